/*
 * Starts games on data folders whose quest list the tests write themselves, then checks how
 * reports, freezes, saves and changed lists move quest progress. QuestLists builds the list from
 * nested dictionaries, writes it as a remote value and reads the outcome back through
 * QuestManager.Instance, so its lookups need a started game. The tests either report straight to
 * QuestManager.ProgressQuest or act through the currency and upgrade managers. Restart tests
 * dispose one game and start another on the same folder, which carries both the saves and the list
 * across.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json;

namespace Drovane.Game.Tests;

/// <summary>A quest list written as the remote value "quests", for a game started on that folder.</summary>
internal static class QuestLists
{
    /// <summary>
    /// Arguments left out are written as the zero value of their enum, not as null. The tests find
    /// the same quests with a QuestKey that leaves those fields out, so a zero in the list has to
    /// read as "not set".
    /// </summary>
    public static object Mini(QuestType type, int value, int xp = 1, BuildingType? building = null, BuildingUpgradeType? upgrade = null,
        BankType? bank = null, CurrencyType? currency = null, Map.FarmType? farm = null, Map.FarmUpgradeType? farmUpgrade = null) => new Dictionary<string, object>
    {
        ["quest_key"] = new Dictionary<string, object?>
        {
            ["quest_type"] = type,
            ["building_type"] = building ?? default,
            ["building_upgrade_type"] = upgrade ?? default,
            ["farm_type"] = farm ?? default,
            ["farm_upgrade_type"] = farmUpgrade ?? default,
            ["bank_type"] = bank ?? default,
            ["currency_type"] = currency ?? default,
        },
        ["value"] = value,
        ["exp_earn_count"] = xp,
        ["header_text"] = type + " " + value,
    };

    public static object MainQuest(int reward, params object[] minis) => new Dictionary<string, object>
    {
        ["mini_quests"] = minis,
        ["reward"] = new CurrencyGroup(CurrencyType.Money, reward),
    };

    /// <summary>
    /// Each call makes a new folder. A test that restarts the game has to keep the returned path,
    /// since a second call would start without the saves of the first.
    /// </summary>
    public static string Folder(params object[] mains)
    {
        var dir = TestGame.NewDataFolder();
        Write(dir, mains);
        return dir;
    }

    /// <summary>
    /// The list goes in as a JSON string under its key, not as a nested object. Called between two
    /// games on one folder, it changes the list while the saves stay.
    /// </summary>
    public static void Write(string dir, params object[] mains) =>
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [QuestManager.RemoteKey] = Json(mains) });

    /// <summary>The remote value "quests" for <paramref name="mains"/>.</summary>
    public static string Json(params object[] mains) => JsonConvert.SerializeObject(mains, JsonConventions.Create());

    /// <summary>
    /// Looked up on each access, so after a restart it gives the running game's manager. It is null
    /// until a starting game has created one.
    /// </summary>
    public static QuestManager Quests => QuestManager.Instance!;

    /// <summary>
    /// Finds completed mini quests too, as long as their main quest is the active one. A key
    /// outside that main quest throws with its name, so a mistyped key doesn't pass for zero
    /// progress.
    /// </summary>
    public static MiniQuestProgressData Active(QuestKey key) =>
        Quests.TryGetActiveMiniQuest(key, out var data) ? data! : throw new InvalidOperationException($"{key} is not active");

    /// <summary>
    /// Reads what has been saved, which lags behind the progress in memory until the frame ends.
    /// Null when no quest state is saved.
    /// </summary>
    public static QuestSaveData? Saved(TestGame game) => game.World.Saves.Load<QuestSaveData?>(QuestManager.SaveKey, null, QuestManager.SaveFile);
}

public class QuestEngineTests
{
    private static readonly QuestKey EarnMoney = new(QuestType.EarnMoney);
    private static readonly QuestKey UnlockCheckout2 = new(QuestType.Unlock, BuildingType.Checkout2);
    private static readonly QuestKey Tickets = new(QuestType.EarnCurrency, CurrencyType: CurrencyType.Ticket);

    /// <summary>
    /// The first main quest holds three kinds of report. The second holds goals a player can have
    /// met, wholly or in part, before it starts. The 5 on the Unlock quest is a target the game has
    /// to bring down to 1.
    /// </summary>
    private static string TwoQuestFolder() => QuestLists.Folder(
        QuestLists.MainQuest(50, QuestLists.Mini(QuestType.EarnMoney, 1000), QuestLists.Mini(QuestType.Unlock, 5, building: BuildingType.Checkout2),
            QuestLists.Mini(QuestType.EarnCurrency, 3, currency: CurrencyType.Ticket)),
        QuestLists.MainQuest(0,
            QuestLists.Mini(QuestType.MakeBuildingUpgrade, 3, building: BuildingType.Checkout1, upgrade: BuildingUpgradeType.Income),
            QuestLists.Mini(QuestType.MakeBuildingUpgrade, 5, building: BuildingType.TicketMachine1, upgrade: BuildingUpgradeType.WorkerWorkDuration),
            QuestLists.Mini(QuestType.MakeGlobalUpgrade, 4),
            QuestLists.Mini(QuestType.Unlock, 1, building: BuildingType.Checkout1),
            QuestLists.Mini(QuestType.Unlock, 1, building: BuildingType.Atm1),
            QuestLists.Mini(QuestType.BuyBank, 1, bank: BankType.Bank1),
            QuestLists.Mini(QuestType.BuyBank, 1, bank: BankType.Bank2)));

    [Fact]
    public void Only_a_report_with_exactly_the_key_of_an_active_mini_quest_advances_it_and_never_past_its_target()
    {
        using var game = TestGame.StartInBank(TwoQuestFolder());
        var unlock = QuestLists.Active(UnlockCheckout2);
        // Unlock quests need one report, whatever the list says.
        Assert.Equal(1, unlock.maxAmount);

        // Three near misses: another building, no building, and the right building with an upgrade
        // type added. The whole key has to match, so a surplus field misses just as a wrong one
        // does.
        QuestManager.ProgressQuest(QuestType.Unlock, 1, BuildingType.Checkout1);
        QuestManager.ProgressQuest(QuestType.Unlock, 1);
        QuestManager.ProgressQuest(QuestType.Unlock, 1, BuildingType.Checkout2, BuildingUpgradeType.Income);
        Assert.Equal(0, unlock.CurrentAmount);
        QuestManager.ProgressQuest(QuestType.Unlock, 1, BuildingType.Checkout2);
        Assert.True(unlock.isCompleted);

        var money = QuestLists.Active(EarnMoney);
        int progressed = 0;
        money.onQuestProgressed += () => progressed++;
        CurrencyManager.EarnCurrency(CurrencyType.Money, 950);
        // 950 + 200 would be 1150, but the amount stops at the target of 1000 and the quest
        // completes. The next 200 change nothing and raise no event, so the count stays at 2.
        CurrencyManager.EarnCurrency(CurrencyType.Money, 200);
        Assert.Equal((1000, true, 2), (money.CurrentAmount, money.isCompleted, progressed));
        CurrencyManager.EarnCurrency(CurrencyType.Money, 200);
        Assert.Equal((1000, 2), (money.CurrentAmount, progressed));
    }

    [Fact]
    public void Reports_before_the_first_bank_has_loaded_are_dropped()
    {
        using var game = TestGame.Start(TwoQuestFolder());
        // Stops in the gap where the manager exists but is not initialised, which a game started
        // with StartInBank has already passed.
        Assert.True(game.RunUntil(() => QuestManager.Instance is not null, maxFrames: 600));
        Assert.False(game.IsBootFinished);
        Assert.False(QuestLists.Quests.IsInit);
        QuestManager.ProgressQuest(QuestType.EarnMoney, 600);
        QuestManager.ProgressQuest(QuestType.Unlock, 1, BuildingType.Checkout2);
        Assert.True(game.RunUntil(() => game.IsBootFinished, maxFrames: 1200));

        // Zero here means the early reports were not queued and replayed once the bank loaded.
        Assert.Equal(0, QuestLists.Active(EarnMoney).CurrentAmount);
        Assert.False(QuestLists.Active(UnlockCheckout2).isCompleted);
    }

    [Fact]
    public void Money_earned_under_a_frozen_key_never_counts_and_counting_resumes_at_the_unfreeze()
    {
        using var game = TestGame.StartInBank(TwoQuestFolder());
        var money = QuestLists.Active(EarnMoney);
        var tickets = QuestLists.Active(Tickets);
        // The freeze holds for this one key, so the ticket earned below still counts.
        QuestManager.FreezeSpecificQuestProgressions(EarnMoney);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 300);
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 1);
        Assert.Equal((0, 1), (money.CurrentAmount, tickets.CurrentAmount));

        QuestManager.UnFreezeSpecificQuestProgressions(EarnMoney);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 100);
        // 100 and not 400: the 300 earned during the freeze are not made up for.
        Assert.Equal(100, money.CurrentAmount);
    }

    [Fact]
    public void A_main_quest_starts_from_what_the_player_already_has_and_its_progress_survives_a_restart()
    {
        var dir = TwoQuestFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            // These upgrades are bought while the first main quest is active, so no mini quest is
            // there to count them. The second main quest has to read its starting amounts from the
            // player's state.
            for (int i = 0; i < 3; i++) BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income);
            for (int i = 0; i < 2; i++) BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration);
            GlobalUpgradesManager.MakeUpgrade();
            GlobalUpgradesManager.MakeUpgrade();
            // Moves on although the first main quest's mini quests are unfinished.
            QuestLists.Quests.ProgressNextMainQuest();

            var started = QuestLists.Quests.GetActiveMainQuests().MiniQuests.Select(m => (m.questKey.QuestType, m.CurrentAmount, m.isCompleted)).ToList();
            Assert.Equal(
            [
                (QuestType.MakeBuildingUpgrade, 3, true),
                (QuestType.MakeBuildingUpgrade, 2, false),
                // Two bought: the player's global-upgrade level is 3.
                (QuestType.MakeGlobalUpgrade, 3, false),
                (QuestType.Unlock, 1, true),
                (QuestType.Unlock, 0, false),
                // The bank being played is bought, the next one is not.
                (QuestType.BuyBank, 1, true),
                (QuestType.BuyBank, 0, false),
            ], started);

            // Raises the global level from 3 to the target of 4, showing that reports add to the
            // starting amount.
            GlobalUpgradesManager.MakeUpgrade();
            Assert.True(QuestLists.Active(new QuestKey(QuestType.MakeGlobalUpgrade)).isCompleted);
            BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration);
            game.StepFrames(2);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(1, QuestLists.Quests.currentMainQuestIndex);
            Assert.Equal(3, QuestLists.Active(new QuestKey(QuestType.MakeBuildingUpgrade, BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration)).CurrentAmount);
            Assert.True(QuestLists.Active(new QuestKey(QuestType.MakeGlobalUpgrade)).isCompleted);
        }
    }

    [Fact]
    public void The_bank_sections_count_main_quests_by_position_up_to_the_one_that_buys_the_next_bank()
    {
        object Plain() => QuestLists.MainQuest(0, QuestLists.Mini(QuestType.GiveCoffee, 1));
        object Closing(BankType bank) => QuestLists.MainQuest(0, QuestLists.Mini(QuestType.BuyBank, 1, bank: bank), QuestLists.Mini(QuestType.GiveCoffee, 1));
        // The bank a section's closing quest names plays no part: the third bank here still closes the first section.
        using var game = TestGame.StartInBank(QuestLists.Folder(Plain(), Plain(), Closing(BankType.Bank3), Plain(), Closing(BankType.Bank3)));
        var quests = QuestLists.Quests;
        var seen = new List<(int, int)>();
        for (int i = 0; i < 5; i++)
        {
            // The second section is played in the bank its closing quest bought.
            if (i == 3) BankKit.BuyUntilBought(game, BankType.Bank2);
            // The list splits after its third and fifth main quests, into sections of 3 and 2. The
            // fourth is therefore place 1 of 2: none completed in its section, plus one.
            seen.Add((quests.GetCompletedQuestCountForCurrentBank() + 1, quests.GetTotalQuestCountForCurrentBank()));
            quests.ProgressNextMainQuest();
        }
        Assert.Equal([(1, 3), (2, 3), (3, 3), (1, 2), (2, 2)], seen);
        Assert.True(quests.IsQuestsDone());
    }

    [Fact]
    public void Reports_are_written_once_at_the_end_of_their_frame_and_the_last_ones_at_quit()
    {
        var dir = TwoQuestFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            // After this frame the fresh quest is in the save, so the entry read below exists and
            // holds 0.
            game.StepFrames(1);
            QuestManager.ProgressQuest(QuestType.EarnMoney, 10);
            QuestManager.ProgressQuest(QuestType.EarnMoney, 15);
            // Both reports are still only in memory. The next frame writes their sum, 10 + 15 =
            // 25.
            Assert.Equal(0, QuestLists.Saved(game)!.questProgressions![EarnMoney.ToUniqueString()].currentAmount);
            game.StepFrames(1);
            Assert.Equal(25, QuestLists.Saved(game)!.questProgressions![EarnMoney.ToUniqueString()].currentAmount);

            QuestManager.ProgressQuest(QuestType.EarnMoney, 5);
            // No frame is stepped after the last report, so the quit itself has to write the 5
            // that makes 30.
            game.Host.Quit();
        }
        using (var game = TestGame.StartInBank(dir))
            Assert.Equal(30, QuestLists.Active(EarnMoney).CurrentAmount);
    }

    [Fact]
    public void A_saved_file_naming_one_quest_twice_keeps_the_progress_and_the_quest_it_was_on()
    {
        var dir = TwoQuestFolder();
        Directory.CreateDirectory(Path.Combine(dir, "saves"));
        string money = EarnMoney.ToUniqueString(), tickets = Tickets.ToUniqueString();
        // Written by hand because a dictionary can't hold one key twice. The later entry wins:
        // 140, neither 120 nor the sum of 260.
        File.WriteAllText(Path.Combine(dir, "saves", QuestManager.SaveFile + ".json"),
            "{\"quests\": {\"current_quest_index\": 0, \"quest_progressions\": {" +
            $"\"{money}\": {{\"current_amount\": 120}}, \"{tickets}\": {{\"current_amount\": 2}}, \"{money}\": {{\"current_amount\": 140}}" +
            "}}}");
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning && message.Contains("QuestManager")) errors.Add(message);
        }
        // Attached before the game starts, since the save is read during start-up. The game is
        // disposed at the end of the try block, before the handler is detached, so messages from
        // its shutdown count as well.
        Log.Written += Listen;
        try
        {
            using var game = TestGame.StartInBank(dir);
            Assert.Equal(140, QuestLists.Active(EarnMoney).CurrentAmount);
            Assert.Equal(2, QuestLists.Active(Tickets).CurrentAmount);
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Empty(errors);
    }

    /// <summary>
    /// The three main quests differ in both reward and mini quests, so a reward of 20 identifies B
    /// wherever it stands in the list.
    /// </summary>
    private static object A() => QuestLists.MainQuest(10, QuestLists.Mini(QuestType.GiveCoffee, 5));
    private static object B() => QuestLists.MainQuest(20, QuestLists.Mini(QuestType.EarnCurrency, 50, currency: CurrencyType.Ticket), QuestLists.Mini(QuestType.MakeCalls, 9));
    private static object C() => QuestLists.MainQuest(30, QuestLists.Mini(QuestType.ServeMafia, 4));
    /// <summary>
    /// Keeps B's reward and mini quests and adds one, so the saved quest has to be recognised
    /// without its content being identical.
    /// </summary>
    private static object BWithMore() => QuestLists.MainQuest(20, QuestLists.Mini(QuestType.EarnCurrency, 50, currency: CurrencyType.Ticket),
        QuestLists.Mini(QuestType.MakeCalls, 9), QuestLists.Mini(QuestType.CraftGoldBar, 2));

    /// <summary>(what changed, the list the game is started on later, where the quest being played is then).</summary>
    public static TheoryData<string, object[], int> ChangedLists => new()
    {
        { "moved to the front", new[] { B(), A(), C() }, 0 },
        { "moved to the end", new[] { A(), C(), B() }, 2 },
        { "the others dropped", new[] { B() }, 0 },
        { "a mini quest added, the order changed", new[] { C(), A(), BWithMore() }, 2 },
        { "unchanged", new[] { A(), B(), C() }, 1 },
    };

    [Theory]
    [MemberData(nameof(ChangedLists))]
    public void A_remote_list_reordered_or_shortened_since_the_save_keeps_the_quest_being_played_and_its_progress(string change, object[] later, int index)
    {
        var dir = QuestLists.Folder(A(), B(), C());
        using (var game = TestGame.StartInBank(dir))
        {
            // Moves from A to B, at index 1. The 7 tickets then count towards B's 50, and the
            // stepped frames get them saved.
            QuestLists.Quests.ProgressNextMainQuest();
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, 7);
            game.StepFrames(2);
        }
        QuestLists.Write(dir, later);
        using (var game = TestGame.StartInBank(dir))
        {
            // The saved index alone can't give these results. With the others dropped, index 1
            // lies beyond a list of one and B is at 0; moved to the end, index 1 would be C.
            Assert.True(index == QuestLists.Quests.currentMainQuestIndex, $"{change}: at {QuestLists.Quests.currentMainQuestIndex}, not {index}");
            Assert.Equal(7, QuestLists.Active(Tickets).CurrentAmount);
            Assert.Equal(20, QuestLists.Quests.GetActiveMainQuests().reward.value);
        }
    }
}
