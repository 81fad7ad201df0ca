/*
 * Exercises the debug panel: who may open it, how it pauses the game, and what its options do to
 * the bank, wallet, quests, scenes and clipboard. Most tests write a settings file with the tester
 * mark into a new data folder, start the bank from it, and then call the option methods on the
 * panel's Options object directly instead of clicking. The results are read from static managers
 * such as CurrencyManager and QuestManager, which belong to the running game, so each game is
 * disposed at the end of its test.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public sealed class DebugPanelTests
{
    /// <summary>
    /// Builds the JSON by hand: testerBuild becomes the isDebug value, and the service keys are
    /// pasted in as ready-made members, so that constant must carry neither outer braces nor a
    /// leading comma. It has to run before the game starts from the folder.
    /// </summary>
    private static void WriteSettings(string dir, bool testerBuild) =>
        File.WriteAllText(Path.Combine(dir, TalpexSdk.TalpexSettings.FileName),
            "{\"logLevel\": \"Suppress\", \"isDebug\": " + (testerBuild ? "true" : "false") + ", " + TestGame.StandInServiceKeys + "}");

    private static TestGame StartWithPanel(bool testerBuild = true)
    {
        var dir = TestGame.NewDataFolder();
        WriteSettings(dir, testerBuild);
        return TestGame.StartInBank(dir);
    }

    /// <summary>
    /// Returns null despite its type when the build has no panel, so call it only on a game started
    /// with the tester mark.
    /// </summary>
    private static DebugPanel Panel(TestGame game) => game.World.FindFirst<DebugPanel>()!;

    /// <summary>
    /// Holds the key for one frame and lets it go for another. The second frame matters: without
    /// it, two calls in a row could look like one long press, and the second would not toggle the
    /// panel.
    /// </summary>
    private static void PressF1(TestGame game)
    {
        game.World.Input.SetKey(Key.F1, true);
        game.StepFrames(1);
        game.World.Input.SetKey(Key.F1, false);
        game.StepFrames(1);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_panel_is_allowed_in_a_debug_build_or_a_tester_build_only(bool debugBuild, bool testerBuild, bool allowed) =>
        Assert.Equal(allowed, DebugPanelGate.IsAllowed(debugBuild, testerBuild));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_tester_mark_a_release_build_has_no_panel_and_F1_does_nothing(bool testerBuild)
    {
        using var game = StartWithPanel(testerBuild);
        // The expected result depends on how the tests are built. In a debug build both rows
        // expect a panel; only in a release build does the false row check that the panel is
        // missing and that F1 adds no pause.
        bool expected = DebugPanelGate.IsDebugBuild || testerBuild;
        Assert.Equal(expected, game.World.FindFirst<DebugPanel>() is not null);
        PressF1(game);
        Assert.Equal(expected, GameManager.IsPausedBy(GameManager.DebugPanelPauseKey));
    }

    [Fact]
    public void F1_opens_the_panel_over_the_bank_paused_with_its_twelve_categories_and_closes_it_again()
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        PressF1(game);
        Assert.True(panel.IsShown);
        // The panel stops game time while it is open, and the second press must bring the scale
        // back to 1.
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Equal(["Mafia", "Currency", "Level", "Camera Settings", "Scene", "Quest", "Ads", "Tutorial", "CallCenter", "_IDs", "Rewarded", "Events"], panel.Categories);
        PressF1(game);
        Assert.False(panel.IsShown);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    /// <summary>
    /// The rows are amount, space left under the cap, and amount really added. With 50 to give and
    /// room for 10, the wallet ends at the cap, 10 higher; with no room it stays as it was.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 4)]
    [InlineData(10, 0, 0)]
    [InlineData(10, 50, 10)]
    public void AddMoney_gives_the_amount_or_the_space_left_and_the_shown_amounts_follow(int amount, int spaceLeft, int added)
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        int cap = CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money);
        int have = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        // Brings the balance to exactly cap - spaceLeft from either side, earning what is missing
        // or spending what is over, so the test doesn't depend on the starting money.
        if (cap - spaceLeft > have) CurrencyManager.EarnCurrency(CurrencyType.Money, cap - spaceLeft - have);
        else CurrencyManager.SpendCurrency(CurrencyType.Money, have - (cap - spaceLeft));
        // The category is opened before the money is added, so the text check further down proves
        // that a label already on screen is refreshed.
        panel.Show();
        panel.SelectCategory("Currency");
        panel.Options.IncrementAmount = amount;
        panel.Options.AddMoney();
        Assert.Equal(cap - spaceLeft + added, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        // The line break closes the number; without it an expected 10 would also match a shown
        // 100.
        Assert.StartsWith("Money: " + (cap - spaceLeft + added) + "\n", panel.ValueTexts[nameof(SROptions.CurrencyAmounts)].Text);
    }

    [Fact]
    public void A_range_setting_moves_by_its_step_and_stops_at_its_ends()
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        var option = panel.AllOptions.Single(o => o.Name == nameof(SROptions.IncrementAmount));
        // Reads the range and step from the option itself: 0 to 1000 by 10. The first nudge gives
        // 20, so the setting starts at 10.
        Assert.Equal((DebugOption.OptionKind.Setting, 0d, 1000d, 10d), (option.Kind, option.Min!.Value, option.Max!.Value, option.Step));
        option.Nudge(panel.Options, 1);
        Assert.Equal(20, panel.Options.IncrementAmount);
        // Two hundred steps of 10 would move the value by 2000, twice the range, so both loops
        // must run into an end and stay there.
        for (int i = 0; i < 200; i++) option.Nudge(panel.Options, 1);
        Assert.Equal(1000, panel.Options.IncrementAmount);
        for (int i = 0; i < 200; i++) option.Nudge(panel.Options, -1);
        Assert.Equal(0, panel.Options.IncrementAmount);
        var bank = panel.AllOptions.Single(o => o.Name == nameof(SROptions.ChangingBankName));
        // This relies on the untouched starting value of ChangingBankName, from which one step
        // back must give Bank4.
        bank.Nudge(panel.Options, -1);
        Assert.Equal(BankType.Bank4, panel.Options.ChangingBankName);
        Assert.Equal(DebugOption.OptionKind.Value, panel.AllOptions.Single(o => o.Name == nameof(SROptions.CurrentBank)).Kind);
    }

    [Fact]
    public void ChangeBank_wipes_quests_xp_and_wallet_passes_the_quests_to_the_bank_purchase_and_buys_it_without_its_price()
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        // Gives the player XP, tickets, gold bars and finished quests first, so there is something
        // to wipe.
        XpManager.EarnXp(3);
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 7);
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, 2);
        var quests = QuestManager.Instance!;
        quests.CompleteActiveQuests();
        panel.Show();
        int xpEvents = 0;
        // The event is static, so the handler is removed in the finally block even if ChangeBank
        // throws. Count is a local function and may be declared further down.
        XpManager.OnXpEarned += Count;
        try
        {
            panel.Options.ChangingBankName = BankType.Bank2;
            panel.Options.ChangeBank();
        }
        finally
        {
            XpManager.OnXpEarned -= Count;
        }
        void Count(bool _) => xpEvents++;

        // Wiped, then passed on: the active main quest is the one that buys the second bank.
        Assert.True(xpEvents >= 1);
        Assert.Contains(quests.GetActiveMainQuests().MiniQuests, m => m.questKey.QuestType == QuestType.BuyBank && m.questKey.BankType == BankType.Bank2);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
        Assert.False(panel.IsShown);

        // A second later the player is told why everything is gone.
        game.RunFor(1.1f);
        var texts = new List<UIText>();
        game.World.FindAll(texts);
        Assert.Contains(texts, t => t.Text == SROptions.CheatedFeedback);

        // Waits for both conditions, because the scene alone could already be Bank2 while its boot
        // is still going on. The purchase is checked only after that.
        Assert.True(game.RunUntil(() => game.IsBootFinished && GameSceneManager.CurrentScene == SceneType.Bank2, maxFrames: 1200));
        Assert.Equal(BankType.Bank2, BankTransitionManager.GetCurrentBank());
        Assert.Equal(BankState.Bought, BankTransitionManager.GetBankState(BankType.Bank2));
    }

    [Fact]
    public void ChangeBank_to_the_current_bank_wipes_nothing()
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        XpManager.EarnXp(3);
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 7);
        // Snapshot of all that a real bank change would wipe; it is compared as one tuple after
        // the call.
        int level = XpManager.CurrentLevel, xp = XpManager.CurrentXp, tickets = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket);
        int questIndex = QuestManager.Instance!.currentMainQuestIndex;
        panel.Options.ChangingBankName = BankType.Bank1;
        panel.Options.ChangeBank();
        // Sixty frames give a delayed wipe or scene change time to show up before the comparison.
        game.StepFrames(60);
        Assert.Equal((level, xp, tickets, questIndex), (XpManager.CurrentLevel, XpManager.CurrentXp, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket),
            QuestManager.Instance!.currentMainQuestIndex));
        Assert.Equal(BankType.Bank1, BankTransitionManager.GetCurrentBank());
    }

    [Fact]
    public void An_option_that_hands_play_back_closes_the_panel_and_the_game_resumes()
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        // Showing the panel pauses the game under its own key. The option must both add the 30
        // customers and release that key, which is why the pause is checked as well as the panel.
        panel.Show();
        panel.Options.CallCenterCustomerEarnAmount = 30;
        int before = CallCenter.CallCenterManager.CustomerCount;
        panel.Options.EarnCallCenterCustomer();
        Assert.Equal(before + 30, CallCenter.CallCenterManager.CustomerCount);
        Assert.False(panel.IsShown);
        Assert.False(GameManager.IsPausedBy(GameManager.DebugPanelPauseKey));
    }

    [Fact]
    public void SwitchBetweenDigiScene_opens_the_merge_scene_over_the_bank_and_a_second_switch_brings_every_canvas_back()
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        var handlers = new List<UI.UIPartHandler>();
        game.World.FindAll(handlers);
        // Collected before the switch, so the list holds the bank's canvases. It must not be
        // empty, because Assert.All passes on an empty list.
        var canvases = handlers.Where(h => h.uiPartType == UIPartType.AllCanvases).ToList();
        Assert.NotEmpty(canvases);

        panel.Show();
        panel.Options.SwitchBetweenDigiScene();
        Assert.False(panel.IsShown);
        Assert.True(game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.DigiMerge));
        game.StepFrames(2);
        Assert.All(canvases, c => Assert.False(c.IsShown));

        // The first switch closed the panel, so it is shown again before the second one.
        panel.Show();
        panel.Options.SwitchBetweenDigiScene();
        // Waits until the merge scene is unloaded, not just until the current scene changes, and
        // then expects the same canvases back.
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.DigiMerge)));
        Assert.Equal(SceneType.Bank1, GameSceneManager.CurrentScene);
        Assert.All(canvases, c => Assert.True(c.IsShown));
    }

    [Fact]
    public void SkipXRayTutorial_completes_the_running_station_lesson_for_good()
    {
        var dir = TestGame.NewDataFolder();
        WriteSettings(dir, testerBuild: true);
        // Both games use the same folder. The first must be flushed and disposed before the second
        // starts, since the second learns of the completed lesson only from the saved data.
        using (var game = XRayKit.StartInSecondBank(dir, BuildingType.XRay1))
        {
            var tutorial = game.World.FindFirst<XRay.XRayTutorial>()!;
            // The skip is called only once the lesson is running, so the test covers stopping a
            // live lesson and not just marking an idle one.
            Assert.True(game.RunUntil(() => tutorial.IsRunning, maxFrames: 60 * 40));
            Panel(game).Options.SkipXRayTutorial();
            Assert.True(tutorial.IsTutorialCompleted);
            Assert.False(tutorial.IsRunning);
            game.World.FlushStores();
        }
        using (var again = XRayKit.StartInSecondBank(dir))
            Assert.True(again.World.FindFirst<XRay.XRayTutorial>()!.IsTutorialCompleted);
    }

    [Fact]
    public void The_options_of_a_category_come_in_sort_order_then_as_declared()
    {
        // Reads the options from the type alone, with no game started. The comparison covers order
        // and count, so a new option in this category has to be added to the list.
        var level = DebugOption.Read(typeof(SROptions)).Where(o => o.Category == "Level").Select(o => o.Name);
        Assert.Equal([nameof(SROptions.CurrentLevel), nameof(SROptions.CurrentXp), nameof(SROptions.IncrementXpAmount), nameof(SROptions.EarnXp),
            nameof(SROptions.UpgradeLevel)], level);
    }

    [Fact]
    public void The_camera_copy_puts_the_seven_values_on_the_clipboard_as_json_and_the_id_copy_the_id()
    {
        using var game = StartWithPanel();
        var options = Panel(game).Options;
        var copied = new List<string>();
        var before = JsonExtensions.ClipboardWriter;
        // The clipboard goes through a static delegate. Here it fills a list instead, and the
        // finally block puts the old writer back so other tests don't write into this one.
        JsonExtensions.ClipboardWriter = copied.Add;
        try
        {
            options.BodyY = 12.5f;
            options.Fov = 40f;
            options.CopyCameraSettings();
            options.CopyTalpexId();
        }
        finally
        {
            JsonExtensions.ClipboardWriter = before;
        }
        // The entries follow the order of the calls: the camera JSON first, the id second.
        var json = Newtonsoft.Json.Linq.JObject.Parse(copied[0]);
        Assert.Equal((12.5f, 40f), ((float)json["body"]!["y"]!, (float)json["fov"]!));
        Assert.Equal(["body", "aim", "fov"], json.Properties().Select(p => p.Name));
        Assert.Equal(TalpexSdk.Talpex.TalpexId, copied[1]);
    }

    /// <summary>
    /// A null feedback marks the row where the popup opens; the other two expect no popup and a
    /// message on screen. The panel closes in every row, before the result is known.
    /// </summary>
    [Theory]
    [InlineData(RewardedType.Investor, true, null)]
    [InlineData(RewardedType.Jetpack, false, "unsupported rewarded type")]
    [InlineData(RewardedType.AddDigiNumber, false, "somehow popup cannot open")]
    public void OpenRewardedPopup_opens_the_kinds_popup_or_says_why_not_and_hands_play_back(RewardedType type, bool opens, string? feedback)
    {
        using var game = StartWithPanel();
        var panel = Panel(game);
        panel.Show();
        panel.Options.OpeningPopupType = type;
        panel.Options.OpenRewardedPopup();
        Assert.False(panel.IsShown);
        game.RunFor(0.2f);
        // A popup that doesn't exist counts as not opened, because the pattern is false for null.
        Assert.Equal(opens, UIManager.GetRewardedPopUp<RewardedPopUp>(type) is { IsOpened: true });
        if (feedback is null) return;
        var texts = new List<UIText>();
        game.World.FindAll(texts);
        Assert.Contains(texts, t => t.Text == feedback);
    }
}
