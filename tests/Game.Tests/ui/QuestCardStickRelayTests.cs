using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>Presses that start on the quest card, which lies over the joystick's surface.</summary>
public class QuestCardStickRelayTests
{
    private static Vector2 CardCentre => TestGame.ScreenPointOf(Screens.Ui.questScreenButton!.container.GetComponent<UIRect>()!);

    private static Vector3 PlayerAt => GlobalObjectManager.Player!.Transform.Position;

    private static JoystickPointerEventsHoster Surface => ((JoystickAdapter)InputManager.Joystick!).joystick.GetComponent<JoystickPointerEventsHoster>()!;

    /// <summary>Presses at the card's centre, moves the finger by <paramref name="drag"/> over a few frames, holds, and lets go there.</summary>
    private static void PressOnCard(TestGame game, Vector2 drag, int holdFrames)
    {
        var from = CardCentre;
        var input = game.World.Input;
        input.SetPointer(from, held: true, pressed: true, released: false);
        game.StepFrames(1);
        Assert.True(Surface.IsCardPressed, "the surface did not press the card");
        for (int i = 1; i <= 6; i++)
        {
            input.SetPointer(from + drag * (i / 6f), held: true);
            game.StepFrames(1);
        }
        game.StepFrames(holdFrames);
        input.SetPointer(from + drag, held: false, pressed: false, released: true);
        game.StepFrames(2);
    }

    [Fact]
    public void A_tap_on_the_card_opens_the_quest_panel_and_walks_nobody()
    {
        using var game = TestGame.StartInBank();
        var start = PlayerAt;
        PressOnCard(game, Vector2.Zero, holdFrames: 3);
        Assert.True(game.RunUntil(() => Screens.Panel.IsOpened, maxFrames: 10));
        Assert.True(Vector3.Distance(start, PlayerAt) < 0.01f, $"the player moved to {PlayerAt}");
    }

    [Theory]
    // Out of the stick's dead zone while the finger stays on the card.
    [InlineData(0f, -40f)]
    // Off the card, up into the hall.
    [InlineData(60f, -300f)]
    public void A_drag_that_starts_on_the_card_walks_the_player_and_opens_nothing(float dx, float dy)
    {
        using var game = TestGame.StartInBank();
        var start = PlayerAt;
        PressOnCard(game, new Vector2(dx, dy), holdFrames: 30);
        Assert.False(Surface.IsCardPressed);
        game.StepFrames(30);
        Assert.False(Screens.Panel.IsOpened);
        Assert.True(Vector3.Distance(start, PlayerAt) > 0.3f, $"the player stayed at {PlayerAt}");
    }

    [Fact]
    public void With_the_stick_switched_off_the_card_takes_its_own_presses()
    {
        using var game = TestGame.StartInBank();
        InputManager.Instance!.SetJoystickActive(false, 77);
        game.StepFrames(1);
        Screens.ClickAt(game, CardCentre);
        Assert.False(Surface.IsCardPressed);
        Assert.True(game.RunUntil(() => Screens.Panel.IsOpened, maxFrames: 10));
    }
}
