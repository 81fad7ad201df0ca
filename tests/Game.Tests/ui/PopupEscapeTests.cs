/*
 * Checks which open screen reacts to the escape key and how the quest list responds to clicks
 * around it. The tests start a game in the bank, open screens through a popup's own method, a
 * button or a helper, then feed raw key or pointer state and step frames so the game can read it.
 * Results are read from IsOpened, mostly after enough time for opening or closing to run.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class PopupEscapeTests
{
    /// <summary>A bare popup on a canvas of its own, built the way the game builds its popups.</summary>
    private static UIPopup ExtraPopup(int sortOrder)
    {
        // The sort order is what places this popup above or below the settings, so each extra
        // popup needs a canvas of its own.
        var canvas = UI.UiBuild.Canvas($"ExtraCanvas{sortOrder}", sortOrder);
        var root = UI.UiBuild.Stretch("ExtraPopup", canvas.Transform);
        var content = UI.UiBuild.Stretch("Content", root.Transform);
        return root.AddComponent(new UIPopup { content = content, hasCanvasGroup = false, actionDuration = 0.3f });
    }

    /// <summary>
    /// The key goes down, stays down for the given frames and comes up for one more, so the next
    /// call begins with a released key and counts as a new press.
    /// </summary>
    private static void PressEscape(TestGame game, int heldFrames = 1)
    {
        game.World.Input.SetKey(Key.Escape, true);
        game.StepFrames(heldFrames);
        game.World.Input.SetKey(Key.Escape, false);
        game.StepFrames(1);
    }

    [Theory]
    // Which popups are open before the presses ("S" the settings, "A" one above them, "B" one below),
    // and which are open after each press.
    [InlineData("", ",")]
    [InlineData("S", ",")]
    [InlineData("SA", "S,")]
    [InlineData("SB", "B,")]
    [InlineData("SAB", "SB,B,")]
    [InlineData("A", ",")]
    public void Each_press_of_escape_closes_the_open_popup_on_top_and_nothing_when_none_is_open(string open, string afterEachPress)
    {
        using var game = TestGame.StartInBank();
        var popups = new Dictionary<char, UIPopup>
        {
            ['S'] = UIManager.Instance!.settingsPopup!,
            ['A'] = ExtraPopup(UI.HudBuilder.PopupSortOrder + 10),
            ['B'] = ExtraPopup(UI.HudBuilder.PopupSortOrder - 10),
        };
        game.StepFrames(1);
        foreach (var c in open) popups[c].Open();
        game.StepFrames(30);
        // Letters follow the dictionary's order, S then A then B, not the order of opening; the
        // expected strings must be written the same way.
        string Open() => string.Concat(popups.Where(p => p.Value.IsOpened).Select(p => p.Key));
        Assert.Equal(open, Open());

        var seen = new List<string>();
        // The number of pieces sets the number of presses. For "SAB" the text "SB,B," splits into
        // three: A closes, then S, then B, leaving an empty last piece. A lone "," means two
        // presses that both end with nothing open.
        foreach (var _ in afterEachPress.Split(','))
        {
            // Held for a while, a press is still one press.
            PressEscape(game, heldFrames: 5);
            seen.Add(Open());
        }
        Assert.Equal(afterEachPress, string.Join(",", seen));
    }

    public static TheoryData<string> PanelKinds => ["settings", "free rewards", "quest list", "building upgrades", "global upgrades"];

    /// <summary>
    /// Opens a panel by the route that suits its kind, then runs 0.8 seconds so that a following
    /// press meets a settled screen.
    /// </summary>
    private static UIContent OpenPanel(TestGame game, string kind)
    {
        var ui = UIManager.Instance!;
        UIContent content;
        switch (kind)
        {
            case "settings": content = ui.settingsPopup!; content.Open(); break;
            case "free rewards":
                game.World.FindFirst<Rewards.TimeBasedRewardsScreenButton>()!.OnButtonClicked();
                content = game.World.FindFirst<Rewards.TimeBasedRewardsScreen>()!;
                break;
            case "quest list": Screens.OpenQuestPanel(game); content = ui.questPanel!; break;
            case "building upgrades": ui.buildingUpgradePanel!.OpenPanel(Bank.BuildingType.TicketMachine1); content = ui.buildingUpgradePanel; break;
            // Takes the remaining kind, "global upgrades"; a new name added to PanelKinds without
            // its own case would land here too.
            default: content = ui.globalUpgradesPanel!; content.Open(); break;
        }
        game.RunFor(0.8f);
        return content;
    }

    [Theory]
    [MemberData(nameof(PanelKinds))]
    public void Escape_closes_each_kind_of_panel(string kind)
    {
        using var game = TestGame.StartInBank();
        var content = OpenPanel(game, kind);
        Assert.True(content.IsOpened, kind);
        PressEscape(game);
        game.RunFor(0.8f);
        Assert.False(content.IsOpened, kind);
        // Nothing left open: the next press does nothing and breaks nothing.
        PressEscape(game);
        Assert.False(content.IsOpened, kind);
    }

    [Theory]
    // where the player clicks while the quest list is up, and whether the list closes
    [InlineData("its close button", true)]
    [InlineData("beside the card", true)]
    [InlineData("beside the card, pressed and released within a frame", true)]
    [InlineData("on the card", false)]
    [InlineData("on the quest card that opened it, pressed and released within a frame", false)]
    public void The_quest_list_closes_from_its_close_button_or_a_click_beside_it(string where, bool closes)
    {
        using var game = TestGame.StartInBank();
        if (where.StartsWith("on the quest card", StringComparison.Ordinal))
        {
            // A quick click on the HUD's card opens the list; the same click must not close it again.
            var card = UIManager.Instance!.questScreenButton!.container;
            var (min, max) = card.GetComponent<UIRect>()!.CanvasRect(Screens.Screen);
            var at = (min + max) / 2f;
            // Canvas coordinates grow upwards and pointer coordinates downwards, hence the flipped
            // Y. Pressed and released are both set with held false, which puts the whole click in
            // one frame.
            game.World.Input.SetPointer(new System.Numerics.Vector2(at.X, Screens.Screen.Y - at.Y), held: false, pressed: true, released: true);
            game.RunFor(0.8f);
            Assert.True(UIManager.Instance.questPanel!.IsOpened);
            // This case ends here, because the click itself did the opening and there is no second
            // click to judge.
            return;
        }
        var panel = (QuestPanel)OpenPanel(game, "quest list");
        switch (where)
        {
            case "its close button": Screens.Click(game, panel.closeButton!); break;
            case "beside the card": Screens.ClickAt(game, new System.Numerics.Vector2(40f, 200f)); break;
            case "beside the card, pressed and released within a frame":
                // Same point as the slower click beside the card, but down and up fall in a single
                // frame.
                game.World.Input.SetPointer(new System.Numerics.Vector2(40f, 200f), held: false, pressed: true, released: true);
                game.StepFrames(2);
                break;
            default: Screens.Click(game, panel.remainingQuestText); break;
        }
        game.RunFor(0.8f);
        // A case that closes expects IsOpened to be false, so the flag is inverted.
        Assert.Equal(!closes, panel.IsOpened);
    }
}
