/*
 * Runs the two UI spotlights and the transform mirrorer in a live test world and checks their
 * geometry, touch handling and timing. The spotlight tests start the game in the bank, switch a
 * spotlight on for a target, step frames, then compare canvas rectangles, raycast hits and alpha
 * values. They reach the spotlights through the UIManager singleton, so a game has to be started
 * before any helper is used. The mirrorer test needs no game and runs in an otherwise empty scene.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class SpotlightTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Looked up through the singleton on every use instead of being cached, so each test reads the
    /// spotlight of the game it has just started; with none running, the access throws.
    /// </summary>
    private static UISpotLighter Lighter => UIManager.Instance!.uiSpotLighter!;

    /// <summary>A rectangle with an image on a canvas under the spotlights, placed by its lower-left corner.</summary>
    private static UIRect Element(string name, Vector2 corner, Vector2 size)
    {
        // Each element gets a canvas of its own. The anchor and the last argument are both zero,
        // so corner (500, 200) with size (160, 80) covers x 500 to 660 and y 200 to 280.
        var canvas = new GameObject(name + "Canvas");
        canvas.AddComponent(new Canvas { SortOrder = 30 });
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent(new UIImage());
        return go.AddComponent(new UIRect()).Anchor(Vector2.Zero, corner, size, Vector2.Zero);
    }

    /// <summary>
    /// Canvas y grows upwards while the raycast takes y measured from the top, so canvas point
    /// (580, 240) is tested at (580, 480).
    /// </summary>
    private static GameObject? HitAt(TestGame game, Vector2 canvasPoint) =>
        game.World.GetSystem<UIEventSystem>()!.Raycast(game.World, new Vector2(canvasPoint.X, Screen.Y - canvasPoint.Y));

    private static void AssertRect((Vector2 Min, Vector2 Max) expected, UIRect rect)
    {
        var (min, max) = rect.CanvasRect(Screen);
        Assert.Equal(expected.Min.X, min.X, 2);
        Assert.Equal(expected.Min.Y, min.Y, 2);
        Assert.Equal(expected.Max.X, max.X, 2);
        Assert.Equal(expected.Max.Y, max.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hole_shows_the_target_and_the_four_blockers_take_every_touch_around_it(bool atLeftEdge)
    {
        using var game = TestGame.StartInBank();
        game.StepFrames(1);
        // The edge target spans (0, 300) to (200, 400), which leaves no room on its left; the
        // currency bar covers the case with space on that side.
        var target = atLeftEdge
            ? Element("EdgeTarget", new Vector2(0, 300), new Vector2(200, 100))
            : UIManager.GetActiveCurrencyBar(CurrencyType.Money)!.spotlightArea!;
        var (min, max) = target.CanvasRect(Screen);

        Lighter.SetSpotLight(true, target);

        // The mask is the target's rectangle as fractions of the screen: for the edge target 0,
        // 300/720, 200/1280 and 400/720, about (0, 0.417, 0.156, 0.556).
        Assert.Equal(new Vector4(min.X / Screen.X, min.Y / Screen.Y, max.X / Screen.X, max.Y / Screen.Y), Lighter.MaskRect);
        // The side blockers run the full screen height and the top and bottom ones span only the
        // hole's width, so the four tile the screen around the hole without overlapping.
        AssertRect((Vector2.Zero, new Vector2(min.X, Screen.Y)), Lighter.leftArea);
        AssertRect((new Vector2(max.X, 0), Screen), Lighter.rightArea);
        AssertRect((new Vector2(min.X, max.Y), new Vector2(max.X, Screen.Y)), Lighter.topArea);
        AssertRect((new Vector2(min.X, 0), new Vector2(max.X, min.Y)), Lighter.bottomArea);

        game.StepFrames(1);
        var inside = HitAt(game, (min + max) / 2f);
        Assert.True(inside is not null && inside.Transform.IsChildOf(target.Transform), $"the hole shows {inside?.Name}");
        Assert.Same(Lighter.rightArea.GameObject, HitAt(game, new Vector2(max.X + 5, (min.Y + max.Y) / 2)));
        // Five units above the target could fall off the screen when it sits near the top, so the
        // probe is capped at y 719.
        Assert.Same(Lighter.topArea.GameObject, HitAt(game, new Vector2((min.X + max.X) / 2, MathF.Min(max.Y + 5, Screen.Y - 1))));
        Assert.Same(Lighter.bottomArea.GameObject, HitAt(game, new Vector2((min.X + max.X) / 2, min.Y - 5)));
        // At the left edge the blocker has zero width and no point can hit it, so its extent is
        // checked instead.
        if (atLeftEdge) Assert.Equal(0f, Lighter.leftArea.CanvasRect(Screen).Max.X);
        else Assert.Same(Lighter.leftArea.GameObject, HitAt(game, new Vector2(min.X - 5, (min.Y + max.Y) / 2)));
    }

    [Fact]
    public void Switching_off_during_the_fade_in_fades_to_clear_from_the_colour_reached_and_frees_touches_at_once()
    {
        using var game = TestGame.StartInBank();
        var target = UIManager.GetActiveCurrencyBar(CurrencyType.Money)!.spotlightArea!;
        Lighter.SetSpotLight(true, target);
        var hole = Lighter.MaskRect;
        // A second request while the spotlight is on must leave the hole where the first target
        // put it.
        Lighter.SetSpotLight(true, Element("Other", new Vector2(100, 100), new Vector2(50, 50)));
        Assert.Equal(hole, Lighter.MaskRect);

        game.StepFrames(10);
        Assert.True(Lighter.container.ActiveSelf);
        float reached = Lighter.OverlayColor.A;
        // Ten frames have to land partway through the fade; a finished one would not show where
        // the fade-out starts from.
        Assert.InRange(reached, 0.2f, 0.8f);
        Assert.All(Lighter.overlayParts, p => Assert.Equal(Lighter.OverlayColor, p.Color));

        // No frame is stepped before the next check: the blockers go off inside this call, while
        // the container stays active for the fade.
        Lighter.SetSpotLight(false, null);
        Assert.False(Lighter.leftArea.GameObject.ActiveSelf);
        game.StepFrames(2);
        // If 0.5 was reached, alpha must now lie between 0.3 and 0.49: falling already, but not
        // dropped straight to clear.
        Assert.InRange(Lighter.OverlayColor.A, reached - 0.2f, reached - 0.01f);
        Assert.True(Lighter.container.ActiveSelf);

        game.RunFor(UISpotLighter.FadeDuration + 0.05f);
        Assert.Equal(Rgba.Clear, Lighter.OverlayColor);
        Assert.False(Lighter.container.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_object_spotlight_waits_for_a_camera_look_then_shows_a_copy_that_does_not_press_the_source(bool sourceHasGroup)
    {
        using var game = TestGame.StartInBank();
        var spot = UIManager.Instance!.uiObjectSpotLighter!;
        var source = Element("MapButton", new Vector2(500, 200), new Vector2(160, 80)).GameObject;
        new GameObject("Label", source.Transform).AddComponent(new UIText { Text = "Map" });
        if (sourceHasGroup) source.AddComponent(new CanvasGroup());
        int pressed = 0;
        source.AddComponent(new UIButton()).onClick += () => pressed++;
        try
        {
            CameraManager.LookTarget(new LookData(GlobalObjectManager.Player!.Transform), 30f, 0.5f, lockInput: false);
            Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking));
            spot.SetSpotLight(true, source);
            game.StepFrames(10);
            // While the camera look lasts, the request is held: there is no copy and the source
            // stays fully visible.
            Assert.Null(spot.CopyObject);
            Assert.Equal(1f, source.GetComponent<UIRect>()!.EffectiveAlpha);
        }
        finally
        {
            // Ending the look is what releases the waiting spotlight, and the finally block also
            // ends it when an assertion above fails.
            CameraManager.StopCurrentLooking();
        }
        game.StepFrames(1);
        var copy = spot.CopyObject!;
        Assert.NotNull(copy);
        AssertRect(source.GetComponent<UIRect>()!.CanvasRect(Screen), copy.GetComponent<UIRect>()!);
        Assert.Equal("Map", copy.GetComponentInChildren<UIText>()!.Text);
        // A source without a CanvasGroup is hidden behind its copy, while one that brings its own
        // keeps alpha 1.
        Assert.Equal(sourceHasGroup ? 1f : 0f, source.GetComponent<UIRect>()!.EffectiveAlpha);

        game.RunFor(0.5f);
        // Middle of the source: 500 + 160/2 and 200 + 80/2.
        var centre = new Vector2(580, 240);
        Assert.True(HitAt(game, centre)!.Transform.IsChildOf(copy.Transform));
        var pixel = new Vector2(centre.X, Screen.Y - centre.Y);
        // Press and release fall in separate frames to make a full click, which lands on the copy
        // and must not reach the source's handler.
        game.World.Input.SetPointer(pixel, true);
        game.StepFrames(1);
        game.World.Input.SetPointer(pixel, false);
        game.StepFrames(1);
        Assert.Equal(0, pressed);

        spot.SetSpotLight(false, null);
        // The source is restored within the switch-off call and ends with a CanvasGroup only if it
        // began with one; the copy outlives the call and is gone half a second later.
        Assert.Equal(1f, source.GetComponent<UIRect>()!.EffectiveAlpha);
        Assert.Equal(sourceHasGroup, source.GetComponent<CanvasGroup>() is not null);
        Assert.True(copy.Exists());
        game.RunFor(0.5f);
        Assert.False(copy.Exists());
        Assert.Null(spot.CopyObject);
    }

    [Fact]
    public void A_mirrorer_follows_its_target_and_goes_back_to_where_the_target_was_when_it_is_removed()
    {
        using var w = new SceneWorld(("S", _ => { }));
        w.Load(0);
        var target = new GameObject("Target", new Vector3(1, 2, 3));
        target.Transform.LocalScale = new Vector3(2f);
        var follower = new GameObject("Follower");
        var mirrorer = follower.AddComponent(new HardTransformMirrorer());
        // The target's pose at this call, position (1, 2, 3) and scale 2, is what the follower
        // returns to later, so it must come before the target is moved.
        mirrorer.Mirror(target.Transform);

        target.Transform.Position = new Vector3(5, 0, 0);
        target.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        target.Transform.LocalScale = new Vector3(3f);
        w.StepFrames(1);
        Assert.Equal(new Vector3(5, 0, 0), follower.Transform.Position);
        Assert.Equal(90f, follower.Transform.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(3f), follower.Transform.LossyScale);

        // Destroying the mirrorer puts the follower back immediately, with no frame stepped, and
        // ignores the target's newer pose.
        mirrorer.Destroy();
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
        Assert.Equal(new Vector3(2f), follower.Transform.LossyScale);
    }
}
