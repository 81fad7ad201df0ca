/*
 * Plants a damaged save in a new data folder, starts the bank on it and inspects what is on disk
 * afterwards. The table test and the quest test force a write through SaveEverything while the
 * game is alive, and read the files once it is disposed. Listen collects exception lines during
 * the run, which must stay empty. Select reduces the written JSON to the same path=value text as
 * the expectation, so the two compare as strings. The file kept aside is found by its ".corrupt-"
 * suffix, and exactly one is expected.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests;

/// <summary>
/// Every kind of save with one member the game cannot read: the game starts whole, the member takes its default,
/// the rest of the record is written back as it was, and the file as it was is kept aside.
/// </summary>
public class SaveReaderTests
{
    // Past the length a lax reader takes as a number at all.
    private static readonly string Digits400 = "9" + new string('0', 399);

    /// <summary>
    /// The bad member is listed in the expectation only where its outcome is checked, as in
    /// ticket=0; the neighbours show that the rest survived. Two numbers sit just past the limits:
    /// 2147483648 is one above the largest int, and 4294967296 is 2 to the power of 32, which would
    /// wrap to 0 in a 32-bit cast. A level that cannot be read becomes 1, not 0.
    /// </summary>
    public static TheoryData<string, string, string, string> OneBadMember => new()
    {
        // file, its text, the key the game writes back ("*" for the whole file), what it holds after the run (path=value; "none" for absent)
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": {}, \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": [5], \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": \"7\", \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": true, \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": 2.5, \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": 2147483648, \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": " + Digits400 + ", \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "currencies", "{\"currencies\": {\"money\": 96, \"ticket\": 1e400, \"gold_bar\": 4}}", "currencies", "money=96 gold_bar=4 ticket=0" },
        { "xp", "{\"xp\": {\"level\": 2, \"xp\": {}}}", "xp", "level=2 xp=0" },
        { "xp", "{\"xp\": {\"level\": 4294967296, \"xp\": 7}}", "xp", "level=1 xp=7" },
        { "drop_zones", "{\"drop_zones\": {\"atm_1\": {\"money\": {\"is_requirement_completed\": \"yes\", \"current_count\": 7}}, \"checkout_2\": {\"money\": {\"current_count\": 3}}}}",
            "drop_zones", "atm_1.money.current_count=7 atm_1.money.is_requirement_completed=False checkout_2.money.current_count=3" },
        { "drop_zones", "{\"drop_zones\": {\"atm_1\": [], \"checkout_2\": {\"money\": {\"current_count\": 3}}}}", "drop_zones", "checkout_2.money.current_count=3" },
        { "building_upgrades", "{\"building_upgrades\": {\"checkout_1\": {\"income\": 2, \"worker_work_duration\": [1]}}}", "building_upgrades", "checkout_1.income=2" },
        { "global_upgrades", "{\"global_upgrades\": {\"player_money_capacity\": 2, \"player_work_duration\": \"x\"}}", "global_upgrades", "player_money_capacity=2" },
        { "money_piles", "{\"money_piles\": {\"bank_1xcheckout_1\": 12, \"bank_1xcheckout_2\": {}}}", "money_piles", "bank_1xcheckout_1=12" },
        { "farm", "{\"farm\": {\"market\": {\"current_star_index\": 2, \"farm_state\": [], \"current_farm_upgrade_type_index\": {\"income\": 3, \"capacity\": \"x\"}}}}",
            "farm", "market.current_star_index=2 market.current_farm_upgrade_type_index.income=3" },
        // The tutorial's step beside a bad key: its topped-up steps survive.
        { "game", "{\"tutorial\": 999, \"tutorial_topped_up_steps\": [\"first\", {}, \"second\"], \"is_first_coffee_served\": {}, \"is_call_center_ui_ever_opened\": {}}",
            "tutorial_topped_up_steps", "[0]=first [1]=second" },
        { "screen_button_states", "{\"is_Map_screen_button_unlocked\": true, \"is_Stocks_screen_button_unlocked\": {}}", "*", "is_Map_screen_button_unlocked=True" },
        { "game", "{\"tutorial\": 999, \"time_based_reward\": {\"claimed_reward_count\": 3, \"next_refresh_date\": {}, \"is_claimed_all_rewards\": false}}",
            "time_based_reward", "claimed_reward_count=3" },
        { "game", "{\"tutorial\": 999, \"bank_transtition_data\": {\"current_bank_states\": {\"bank_1\": \"Bought\", \"bank_2\": [], \"bank_3\": \"Available\"}, \"current_bank\": \"bank_1\"}}",
            "bank_transtition_data", "current_bank_states.bank_3=Available current_bank=bank_1" },
    };

    [Theory]
    [MemberData(nameof(OneBadMember))]
    public void A_member_that_does_not_read_takes_its_default_the_rest_is_written_back_and_the_file_is_kept_aside(string file, string text, string key, string expected)
    {
        var dir = TestGame.NewDataFolder();
        var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
        File.WriteAllText(Path.Combine(saves, file + ".json"), text);
        // Only exception lines and above are collected, so a warning about the damaged member does
        // not fail the test.
        var failures = Listen(LogLevel.Exception, out var stop);
        try
        {
            // Disposed at the end of the try block, before the finally calls stop, so exceptions
            // logged while the game shuts down are caught as well.
            using var game = TestGame.StartInBank(dir);
            game.StepFrames(2);
            SaveEverything(game);
            game.StepFrames(1);
        }
        finally { stop(); }

        Assert.Empty(failures);
        Assert.True(StrictJsonTree.TryParse(File.ReadAllText(Path.Combine(saves, file + ".json")), out var whole, out _));
        var written = key == "*" ? whole : whole![key];
        Assert.NotNull(written);
        // Expected serves twice, as the list of paths to look up and as the text to match.
        Assert.Equal(expected, Select(written!, expected));
        // Kept aside with every value it held (the harness may have added keys of its own before).
        Assert.True(StrictJsonTree.TryParse(File.ReadAllText(Assert.Single(Directory.GetFiles(saves, file + ".json.corrupt-*"))), out var copy, out _));
        Assert.True(StrictJsonTree.TryParse(text, out var original, out _));
        // Goes through the members of the input and not of the copy, so additional keys in the
        // copy are accepted. The comparison is deep and includes the unreadable member, which must
        // be kept as it was. The name is the message shown on a failure.
        foreach (var (name, value) in (JObject)original!) Assert.True(JToken.DeepEquals(value, copy![name]), name);
    }

    /// <summary>
    /// The saved index cannot be used, so the quest has to be found again through the keys in
    /// quest_progressions.
    /// </summary>
    [Fact]
    public void A_quest_index_above_the_integer_range_keeps_the_progress_and_finds_its_quest_again()
    {
        var quests = LocalQuestList.LoadDefaults().quests;
        // Quest 1 and not 0, because a reader that fell back to 0, or wrapped 4294967296 to 0,
        // would look right for the first quest.
        const int played = 1;
        var progress = new JObject();
        // Every mini quest of the played quest is stored as completed at its target amount, under
        // the same unique string that the final checks look up.
        foreach (var mini in quests[played].miniQuests)
            progress[mini.questKey.ConvertToQuestKey().ToUniqueString()] = new JObject { ["current_amount"] = mini.value, ["is_completed"] = true };
        var text = new JObject
        {
            ["quests"] = new JObject { ["current_quest_index"] = JToken.Parse("4294967296"), ["quest_progressions"] = progress },
        }.ToString(Newtonsoft.Json.Formatting.None);
        var dir = TestGame.NewDataFolder();
        var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
        File.WriteAllText(Path.Combine(saves, QuestManager.SaveFile + ".json"), text);

        var failures = Listen(LogLevel.Exception, out var stop);
        try
        {
            using var game = TestGame.StartInBank(dir);
            game.StepFrames(2);
            // Checked before the game is disposed, since the manager and the active quests belong
            // to the running game.
            Assert.Equal(played, QuestManager.Instance!.currentMainQuestIndex);
            foreach (var mini in quests[played].miniQuests)
                Assert.Equal(mini.value, QuestLists.Active(mini.questKey.ConvertToQuestKey()).CurrentAmount);
            SaveEverything(game);
            game.StepFrames(1);
        }
        finally { stop(); }

        Assert.Empty(failures);
        // Loaded through a new SaveStore on the same folder, so the values come from the file and
        // not from anything the game still held.
        var saved = new SaveStore(saves).Load<QuestSaveData?>(QuestManager.SaveKey, null, QuestManager.SaveFile)!;
        Assert.Equal(played, saved.currentQuestIndex);
        Assert.All(quests[played].miniQuests, m => Assert.Equal(m.value, saved.questProgressions![m.questKey.ConvertToQuestKey().ToUniqueString()].currentAmount));
        // Compared character by character with the planted text, which is stricter than the
        // member-by-member check of the table test.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(saves, QuestManager.SaveFile + ".json.corrupt-*"))));
    }

    /// <summary>
    /// Read as octal, 0500 would be 5 × 64 = 320, which is the amount the assertion rules out. The
    /// strict reader refuses such a number, and the whole file is set aside unchanged.
    /// </summary>
    [Fact]
    public void Leading_zeros_are_not_read_as_octal_the_file_is_kept_aside_whole()
    {
        var dir = TestGame.NewDataFolder();
        var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
        const string text = "{\"currencies\": {\"money\": 0500}}";
        File.WriteAllText(Path.Combine(saves, "currencies.json"), text);
        using (var game = TestGame.StartInBank(dir))
            Assert.NotEqual(320, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(saves, "currencies.json.corrupt-*"))));
    }

    // The calls the game makes when each part of its state changes, all at once, so every record is written back.
    private static void SaveEverything(TestGame game)
    {
        var owners = new List<ISaveData>();
        // Inactive owners are included, because their records have to be written back too.
        game.World.FindAll(owners, includeInactive: true);
        foreach (var owner in owners)
        {
            // Owners with throttled saving are asked for the immediate save: the game is disposed
            // one frame later, and a save held back until then might not be written.
            if (owner is ISaveDataThrottled throttled) throttled.SaveDataImmediately();
            else owner.SaveData();
        }
        // A second interface with its own save call. An object that implements both is found by
        // both searches and saves through each.
        var seconds = new List<ISaveData2>();
        game.World.FindAll(seconds, includeInactive: true);
        foreach (var owner in seconds) owner.SaveData2();
    }

    /// <summary>
    /// Looks up each path of the expectation and prints what the JSON holds there. For "money=96
    /// ticket=0" it reads money and ticket and returns the same text only if both match. Pairs are
    /// split at spaces, so neither a path nor a value may contain one.
    /// </summary>
    private static string Select(JToken root, string expected) => string.Join(' ', expected.Split(' ').Select(pair =>
    {
        var path = pair[..pair.IndexOf('=')];
        // Json.NET prints a boolean as True or False, which is why the expectations write them
        // with a capital letter.
        return $"{path}={(root.SelectToken(path) is { } t ? t.ToString() : "none")}";
    }));

    /// <summary>
    /// The returned list is live and keeps growing until the caller invokes stop, so stop belongs
    /// in a finally.
    /// </summary>
    private static List<string> Listen(LogLevel level, out Action stop)
    {
        var lines = new List<string>();
        void OnWritten(LogLevel l, string message)
        {
            // Locked because log lines may arrive from more than one thread; the tests read the
            // list only after stop.
            if (l >= level) lock (lines) lines.Add(message);
        }
        Log.Written += OnWritten;
        // Delegates made from the same local function compare equal, so this removes the handler
        // added above.
        stop = () => Log.Written -= OnWritten;
        return lines;
    }
}
