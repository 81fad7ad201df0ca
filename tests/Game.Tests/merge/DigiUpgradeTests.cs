/*
 * Plays the upgrade panel of the merge scene and the static DigiUpgradeManager behind it, with
 * three short tracks given as remote config. The game tests open the panel through its button,
 * find a row by its upgrade type and click that row's buy button. Results are then read from the
 * row's labels, the manager, the dropper and the save store. The panel must be opened, and given
 * time to open, before its rows are clicked. The last test needs no game: it only turns the local
 * lists into JSON and back.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiUpgradeTests
{
    // The start value is priced in tickets, which the falling chips never pay.
    private static Dictionary<string, object> Tracks() => new()
    {
        [DigiUpgradeManager.RemoteKey] = new List<object>
        {
            MergeKit.Track("start_value", 2f, [2.5f, 4f], "ticket"),
            MergeKit.Track("drop_interval", 1f, [0.9f, 0.8f]),
            MergeKit.Track("drop_speed", 1f, [1.25f]),
        },
    };

    /// <summary>
    /// Single makes the lookup strict: a missing row or a second row of the same type throws here
    /// instead of giving a misleading result later.
    /// </summary>
    private static DigiUpgradeUIPart Row(TestGame game, DigiUpgradeType type)
    {
        var rows = new List<DigiUpgradeUIPart>();
        game.World.FindAll(rows);
        return rows.Single(r => r.digiUpgradeType == type);
    }

    private static DigiUpgradePanel OpenPanel(TestGame game)
    {
        // The panel is opened as a player would do it, then 0.6 seconds of game time pass before
        // IsOpened is checked.
        StockKit.Click(game, game.World.FindFirst<DigiUpgradePanelOpenButton>()!);
        game.RunFor(0.6f);
        var panel = DigiUIManager.Instance!.digiUpgradePanel!;
        Assert.True(panel.IsOpened);
        return panel;
    }

    [Fact]
    public void Rows_show_value_and_next_value_until_the_top_where_the_row_goes_last_and_cannot_be_bought()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: Tracks());
        // Enough for both steps of the drop interval, so a refused third purchase can't be blamed
        // on an empty wallet.
        CurrencyManager.EarnCurrency(CurrencyType.DigiMoney, 1000);
        OpenPanel(game);
        var interval = Row(game, DigiUpgradeType.DropInterval);
        var speed = Row(game, DigiUpgradeType.DropSpeed);
        var start = Row(game, DigiUpgradeType.StartValue);
        Assert.Equal(("1.0s", "0.9s", "LV 0"), (interval.value.Text, interval.nextValue.Text, interval.level.Text));
        // Speed is shown as the gain over a multiplier of 1: the default 1 reads 0% and the first
        // step, 1.25, reads 25%.
        Assert.Equal(("0%", "25%"), (speed.value.Text, speed.nextValue.Text));
        Assert.Equal(("$2.0", "$2.5"), (start.value.Text, start.nextValue.Text));

        var dropper = game.World.FindFirst<DigiMoneyDropper>()!;
        int spent = 0;
        CurrencyManager.OnCurrencySpend += (c, v) => spent += c == CurrencyType.DigiMoney ? v : 0;
        AnalyticsManager.ClearSentEvents();
        // Three clicks on a track of two steps: the third finds the top and must neither spend nor
        // raise the level.
        for (int i = 0; i < 3; i++)
        {
            StockKit.Click(game, interval.switchableButton.buyButton);
            game.RunFor(0.4f);
        }
        Assert.Equal(2, DigiUpgradeManager.GetCurrentLevelOfAnUpgrade(DigiUpgradeType.DropInterval));
        // The two steps cost 10 and 20, so a charge for the third click would push the sum past
        // 30.
        Assert.Equal(10 + 20, spent);
        // Each purchase reports the level it bought, in the currency it was paid with.
        Assert.Equal(["digiTime upgrade dmny lv1", "digiTime upgrade dmny lv2"],
            AnalyticsManager.SentEvents.Where(e => e[1] == "digiTime").Select(e => string.Join(" ", e.Skip(1))));
        Assert.Equal(("0.8s", "LV 2"), (interval.value.Text, interval.level.Text));
        Assert.False(interval.nextValue.GameObject.ActiveSelf);
        Assert.True(interval.maxContainer.ActiveSelf);
        Assert.True(interval.switchableButton.IsMaxed);
        // Sibling indexes count from zero, so the last of n children has index n - 1.
        Assert.Equal(interval.Transform.Parent!.ChildCount - 1, interval.Transform.SiblingIndex);
        Assert.Equal(0.8f, dropper.Values.DropCoolDown, 4);
        Assert.Equal(2, game.World.Saves.Load(DigiUpgradeManager.SaveKey, new Dictionary<DigiUpgradeType, int>(), DigiUpgradeManager.SaveFile)[DigiUpgradeType.DropInterval]);

        // A tap outside the panel closes it.
        var panel = DigiUIManager.Instance!.digiUpgradePanel!;
        // With the panel open, the scene's close button shuts only the panel; the merge scene
        // itself must stay loaded, as the last check shows.
        StockKit.Click(game, DigiUIManager.Instance.digiSceneCloseButton);
        game.RunFor(0.6f);
        Assert.False(panel.IsOpened);
        Assert.True(GameSceneManager.IsSceneLoaded(SceneType.DigiMerge));
    }

    /// <summary>
    /// A remote track shorter than the level saved for it reads its last step (not 0, which would stop the dropper),
    /// counts as the top and sells nothing more; the saved level is kept for a track that grows again.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_level_past_a_shorter_track_reads_its_last_step_and_buys_nothing(int savedLevel)
    {
        var dir = TestGame.NewDataFolder();
        var saves = new SaveStore(Path.Combine(dir, "saves"));
        // The level is written and flushed before the game starts, since the game reads this
        // folder at its start. The track has two steps, so 2 is exactly the top, 3 is one past it
        // and 40 is far past it.
        saves.Save(DigiUpgradeManager.SaveKey, new Dictionary<DigiUpgradeType, int> { [DigiUpgradeType.DropInterval] = savedLevel }, DigiUpgradeManager.SaveFile);
        saves.Flush();
        using var game = MergeKit.StartInMerge(dir, remote: Tracks());
        var heard = 0;
        DigiUpgradeManager.OnUpgraded += (_, _) => heard++;
        const DigiUpgradeType type = DigiUpgradeType.DropInterval;

        Assert.Equal(0.8f, DigiUpgradeManager.GetCurrentValueOfAnUpgrade(type));
        Assert.True(DigiUpgradeManager.IsUpgradeMaxLevel(type));
        // Next value and next cost both read 0 at the top, so a 0 here means nothing is left to
        // buy, not a free step.
        Assert.Equal(0f, DigiUpgradeManager.GetNextValueOfAnUpgrade(type));
        Assert.Equal(0, DigiUpgradeManager.GetNextCostOfAnUpgrade(type).value);
        Assert.Equal(0.8f, game.World.FindFirst<DigiMoneyDropper>()!.Values.DropCoolDown, 4);
        // Called directly, without the button, to show that the manager itself refuses: the level
        // stays as saved and no OnUpgraded is raised.
        DigiUpgradeManager.MakeUpgrade(type);
        Assert.Equal(savedLevel, DigiUpgradeManager.GetCurrentLevelOfAnUpgrade(type));
        Assert.Equal(0, heard);

        OpenPanel(game);
        var row = Row(game, type);
        Assert.Equal("0.8s", row.value.Text);
        Assert.True(row.switchableButton.IsMaxed);
        Assert.True(row.maxContainer.ActiveSelf);
        // Types the save lacks start at level 0.
        Assert.Equal(0, DigiUpgradeManager.GetCurrentLevelOfAnUpgrade(DigiUpgradeType.StartValue));
    }

    [Fact]
    public void Buying_an_upgrade_spends_the_price_and_raises_the_level_in_one_save()
    {
        var dir = TestGame.NewDataFolder();
        // The dictionary constructor throws on a repeated key, so the opening rule and the tracks
        // must not share one.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>(MergeKit.OpensAtLevel(1).Concat(Tracks())));
        // The reader returns tickets and level as one pair, so a save that holds only half of the
        // purchase, such as level 1 with the tickets unspent, matches neither the state before nor
        // the state after.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                MergeKit.ShowMerge(game);
                CurrencyManager.EarnCurrency(CurrencyType.Ticket, 100);
                OpenPanel(game);
            },
            act: game => StockKit.Click(game, Row(game, DigiUpgradeType.StartValue).switchableButton.buyButton),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                // A type or currency missing from the save reads as 0, so a folder saved before
                // any purchase still gives a usable pair.
                int level = saves.Load(DigiUpgradeManager.SaveKey, new Dictionary<DigiUpgradeType, int>(), DigiUpgradeManager.SaveFile).GetValueOrDefault(DigiUpgradeType.StartValue);
                int tickets = saves.Load(CurrencyManager.SaveKey, new Dictionary<CurrencyType, int>(), CurrencyManager.SaveKey).GetValueOrDefault(CurrencyType.Ticket);
                return (tickets, level);
            });
        // Starts once more on the same folder, which must by now hold the finished purchase.
        using var again = MergeKit.StartInMerge(dir, remote: Tracks());
        Assert.Equal(1, DigiUpgradeManager.GetCurrentLevelOfAnUpgrade(DigiUpgradeType.StartValue));
        // Level 1's 2.5, times the starting-money booster's 3: 7.5 rounds to the even 8.
        DigiBoosterManager.Instance!.ActivateBooster(DigiBoosterType.StartingMoneyMult);
        Assert.Equal(8, again.World.FindFirst<DigiMoneyDropper>()!.Values.DroppingAmount);
    }

    [Fact]
    public void The_local_lists_copy_to_json_with_data_names_and_read_back_and_unreadable_text_empties_them()
    {
        var tracks = LocalDigiUpgradesList.LoadDefaults();
        string json = tracks.CopyJson();
        Assert.Contains("\"drop_interval\"", json);
        var back = new LocalDigiUpgradesList();
        back.FetchFromJson(json);
        // Comparing the text written after reading with the text first written covers the whole
        // list, without naming its fields.
        Assert.Equal(json, back.CopyJson());
        // Unreadable text must not throw or leave the earlier tracks in place; the list ends up
        // empty.
        back.FetchFromJson("{ not json");
        Assert.Empty(back.digiUpgrades);

        var boosters = LocalDigiBoosterDataList.LoadDefaults();
        json = boosters.CopyJson();
        Assert.Contains("\"starting_money_mult\"", json);
        var again = new LocalDigiBoosterDataList();
        again.FetchFromJson(json);
        Assert.Equal(boosters.digiBoosterDataTypeMatchers, again.digiBoosterDataTypeMatchers);
        again.FetchFromJson("");
        Assert.Empty(again.digiBoosterDataTypeMatchers);
    }
}
