/*
 * Covers the camera ride shown on first entering a bank, and the letterbox bars. RevealWorld loads
 * a bank scene beside the camera rig, and tests advance time in seconds to look at the delay, the
 * ride and the state after it. While a reveal is pending or running the joystick is locked, and
 * the saved flag is written only at the end, which decides whether the next entry reveals again.
 * One test repeats this in the full game across a restart, and the last drives MovieEffect
 * directly.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class BankRevealTests
{
    /// <summary>
    /// The save key that marks the first bank as revealed; the tests read it to see whether a ride
    /// was completed.
    /// </summary>
    private const string Bank1Key = "Bank1is_revealed";

    /// <summary>The camera rig, then a bank scene (build position 1) whose revealer rides 2 s along a short path.</summary>
    private sealed class RevealWorld : IDisposable
    {
        public readonly CameraWorld C;
        /// <summary>
        /// Set by the scene's build callback, so it is null until EnterBank has run.
        /// </summary>
        public BankRevealer Revealer = null!;

        public RevealWorld()
        {
            C = new CameraWorld(("Bank", _ =>
            {
                var rider = new GameObject("RevealPath");
                var animator = rider.AddComponent(new SplineAnimator
                {
                    Path = new SplinePath([new Vector3(0f, 0f, -12f), new Vector3(6f, 0f, 0f), new Vector3(0f, 0f, 8f)]),
                    Duration = 2f,
                });
                Revealer = new GameObject("BankRevealer").AddComponent(new BankRevealer { revealPathAnimator = animator });
            }));
        }

        public void EnterBank() => C.W.Load(1);
        public void LeaveBank() => C.W.Unload(1);
        /// <summary>
        /// True only when the key exists and holds true, so a missing key counts as not saved.
        /// </summary>
        public bool Saved => C.World.Saves.TryLoad<bool>(Bank1Key, out var v) && v;
        /// <summary>
        /// The live camera must follow the path's rider; a camera look at anything else does not
        /// count.
        /// </summary>
        public bool RidesThePath => CameraManager.IsCameraLooking && C.Live?.Follow == Revealer.revealPathAnimator.Transform;

        public void Dispose() => C.Dispose();
    }

    [Fact]
    public void The_first_entry_rides_the_path_with_all_ui_hidden_and_the_joystick_locked_and_saves_the_bank_as_revealed()
    {
        using var r = new RevealWorld();
        var c = r.C;
        r.EnterBank();
        Assert.True(CameraWorld.Locked);
        // Not yet riding at 1.4 s but riding at 1.6 s, which pins the start of the ride between
        // the two.
        c.Seconds(1.4f);
        Assert.False(CameraManager.IsCameraLooking);

        c.Seconds(0.2f);
        Assert.True(r.RidesThePath);
        c.Seconds(1f);
        Assert.True(r.RidesThePath);
        Assert.False(c.AllCanvases.IsShown);
        Assert.Equal(0f, c.AllCanvases.canvasGroup.Alpha);
        Assert.True(CameraWorld.Locked);
        var rider = r.Revealer.revealPathAnimator;
        // About one second into a two-second ride, so progress should be near the middle; the wide
        // range absorbs the exact start time.
        Assert.True(rider.IsPlaying && rider.NormalizedTime is > 0.2f and < 0.8f);
        Assert.False(r.Saved);

        c.RunUntilIdle();
        Assert.True(r.Saved);
        Assert.True(r.Revealer.IsRevealed);
        Assert.True(c.AllCanvases.IsShown);
        Assert.False(CameraWorld.Locked);

        // The saves outlive the scene, so the second entry finds the flag; 3 s is well past the
        // delay in which a ride would have begun.
        r.LeaveBank();
        r.EnterBank();
        Assert.False(CameraWorld.Locked);
        c.Seconds(3f);
        Assert.False(CameraManager.IsCameraLooking);
    }

    [Theory]
    [InlineData(1f)]   // in the delay before the ride
    [InlineData(2.5f)] // during the ride
    public void Leaving_the_bank_before_the_reveal_ends_lets_go_of_the_ui_and_the_joystick_and_the_next_entry_reveals_again(float leaveAfter)
    {
        using var r = new RevealWorld();
        var c = r.C;
        r.EnterBank();
        c.Seconds(leaveAfter);
        r.LeaveBank();

        // No frame is stepped after leaving, so the unload itself has to release the camera look,
        // the joystick and the canvases.
        Assert.False(CameraManager.IsCameraLooking);
        Assert.False(CameraWorld.Locked);
        Assert.True(c.AllCanvases.IsShown);
        c.Seconds(1f);
        Assert.Same(c.Rig.mainVCamera, c.Live);
        Assert.False(r.Saved);

        r.EnterBank();
        Assert.True(CameraWorld.Locked);
        Assert.True(c.RunUntil(() => r.RidesThePath, maxSeconds: 2f));
    }

    [Fact]
    public void A_popup_open_when_the_reveal_is_due_holds_it_back_until_the_popup_closes()
    {
        using var r = new RevealWorld();
        var c = r.C;
        c.Popup.Open();
        r.EnterBank();
        // Four seconds is far beyond the usual delay, so only the open popup can be holding the
        // ride back. The joystick stays locked meanwhile.
        c.Seconds(4f);
        Assert.False(CameraManager.IsCameraLooking);
        Assert.True(CameraWorld.Locked);

        c.Popup.Close();
        // The ride must follow within 0.55 s of the popup closing, so the full delay is not waited
        // out again.
        Assert.True(c.RunUntil(() => r.RidesThePath, maxSeconds: 0.55f));
    }

    [Fact]
    public void In_the_game_the_first_entry_of_the_first_bank_hides_the_hud_during_the_ride_and_a_restart_skips_it()
    {
        // Both games share this folder, so the second one starts from the save the first one
        // wrote.
        var dir = TestGame.NewDataFolder();
        try
        {
            using (var game = TestGame.StartInBank(dir, revealBanks: true))
            {
                var hud = UIManager.Instance!.generalCanvas!.GetComponent<CanvasGroup>()!;
                Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 200));
                game.RunFor(1f);
                Assert.Equal(0f, hud.Alpha);
                Assert.True(InputManager.IsJoystickLocked);
                Assert.True(game.RunUntil(() => !CameraManager.IsCameraLooking, maxFrames: 1800));
                Assert.True(game.World.Saves.TryLoad<bool>(Bank1Key, out var saved) && saved);
                game.RunFor(0.5f);
                Assert.Equal(1f, hud.Alpha);
                Assert.False(InputManager.IsJoystickLocked);
            }
            using (var game = TestGame.StartInBank(dir, revealBanks: true))
            {
                game.RunFor(3f);
                Assert.False(CameraManager.IsCameraLooking);
                Assert.False(InputManager.IsJoystickLocked);
            }
        }
        finally
        {
            // A folder that cannot be deleted is ignored, so cleanup does not hide the test's own
            // result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // ---- the letterbox ------------------------------------------------------------------------------

    [Fact]
    public void The_letterbox_hides_all_canvases_under_its_key_while_its_bars_slide_in_and_gives_them_back_as_they_slide_out()
    {
        using var c = new CameraWorld();
        var movie = new GameObject("Letterbox").AddComponent(new MovieEffect
        {
            top = Bar("Top", 90f),
            bottom = Bar("Bottom", -90f),
            openingDuration = 1f,
        });
        // Records each notice in order as part, shown and key.
        var parts = new List<(UIPartType, bool, int)>();
        void Part(UIPartType p, bool s, int k) => parts.Add((p, s, k));
        UIManager.OnUIPartSet += Part;
        try
        {
            movie.Open();
            // The repeated Open must add no second notice; one hide and one show under the same
            // key have to balance.
            movie.Open();
            Assert.Equal([(UIPartType.AllCanvases, false, 4123)], parts);
            Assert.False(c.AllCanvases.IsShown);
            // Slightly longer than the one-second opening, so both bars have come to rest at 0.
            c.Seconds(1.1f);
            Assert.True(movie.top.GameObject.ActiveSelf && movie.bottom.GameObject.ActiveSelf);
            Assert.Equal(0f, Y(movie.top));
            Assert.Equal(0f, Y(movie.bottom));

            movie.Close();
            movie.Close();
            Assert.Equal([(UIPartType.AllCanvases, false, 4123), (UIPartType.AllCanvases, true, 4123)], parts);
            // Halfway through closing the bars must still be active; they are switched off only
            // once they are back at 90 and -90, checked at 1.1 s.
            c.Seconds(0.5f);
            Assert.True(movie.top.GameObject.ActiveSelf);
            c.Seconds(0.6f);
            Assert.False(movie.top.GameObject.ActiveSelf || movie.bottom.GameObject.ActiveSelf);
            Assert.Equal(90f, Y(movie.top));
            Assert.Equal(-90f, Y(movie.bottom));
            Assert.True(c.AllCanvases.IsShown);
        }
        finally { UIManager.OnUIPartSet -= Part; }
    }

    /// <summary>
    /// Makes an inactive bar 90 units high, shifted by its own height to its hidden position.
    /// Starting inactive lets the test see Open switch it on.
    /// </summary>
    private static UIImage Bar(string name, float hiddenY)
    {
        var go = new GameObject(name, active: false);
        go.AddComponent(new UIRect { SizeDelta = new Vector2(0f, 90f), AnchoredPosition = new Vector2(0f, hiddenY) });
        return go.AddComponent(new UIImage());
    }

    private static float Y(UIImage bar) => bar.GetComponent<UIRect>()!.AnchoredPosition.Y;
}
