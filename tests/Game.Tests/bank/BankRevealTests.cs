/*
 * Follows a bank's one-time reveal: a delay after entry, a camera ride along a path with the UI
 * hidden and the joystick locked, then a saved flag that stops later rides. RevealWorld pairs the
 * camera rig with a small bank scene for exact timing, while TestGame runs the real first bank for
 * the HUD, the caption and skipping. Both read the result through CameraManager, InputManager and
 * the saves. The letterbox test stands apart and drives a MovieEffect by hand.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class BankRevealTests
{
    private const string Bank1Key = "Bank1is_revealed";

    /// <summary>The camera rig, then a bank scene (build position 1) whose revealer rides 2 s along a short path.</summary>
    private sealed class RevealWorld : IDisposable
    {
        public readonly CameraWorld C;
        /// <summary>
        /// Assigned by the scene builder, so it is usable only after EnterBank.
        /// </summary>
        public BankRevealer Revealer = null!;

        public RevealWorld()
        {
            C = new CameraWorld(("Bank", _ =>
            {
                // The rider carries the animator and is what the camera follows; the revealer only
                // gets a reference to it.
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
        /// A missing entry and a stored false both count as not saved.
        /// </summary>
        public bool Saved => C.World.Saves.TryLoad<bool>(Bank1Key, out var v) && v;
        /// <summary>
        /// The looking flag alone could belong to another target, so the live camera must also
        /// follow this path's rider.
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
        // Brackets the delay before the ride: nothing at 1.4 s, riding at 1.6 s, so it starts
        // about 1.5 s after entry.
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
        // At 2.6 s after entry the 2 s ride has run for 1.0 to 1.2 s, a little past half way; the
        // wide limits leave room for frame steps.
        Assert.True(rider.IsPlaying && rider.NormalizedTime is > 0.2f and < 0.8f);
        // The flag must not be written before the ride ends, or a bank left mid-ride would not be
        // revealed again.
        Assert.False(r.Saved);

        c.RunUntilIdle();
        Assert.True(r.Saved);
        Assert.True(r.Revealer.IsRevealed);
        Assert.True(c.AllCanvases.IsShown);
        Assert.False(CameraWorld.Locked);

        r.LeaveBank();
        r.EnterBank();
        Assert.False(CameraWorld.Locked);
        // Three seconds outlast the start delay, so a ride that was merely waiting would have
        // begun by now.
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

        // Checked with no frame in between: unloading the bank must itself release the camera, the
        // joystick and the UI, since its revealer is gone afterwards.
        Assert.False(CameraManager.IsCameraLooking);
        Assert.False(CameraWorld.Locked);
        Assert.True(c.AllCanvases.IsShown);
        c.Seconds(1f);
        Assert.Same(c.Rig.mainVCamera, c.Live);
        Assert.False(r.Saved);

        r.EnterBank();
        Assert.True(CameraWorld.Locked);
        // Two seconds cover the delay of about 1.5 s, which starts afresh on this entry.
        Assert.True(c.RunUntil(() => r.RidesThePath, maxSeconds: 2f));
    }

    [Fact]
    public void A_popup_open_when_the_reveal_is_due_holds_it_back_until_the_popup_closes()
    {
        using var r = new RevealWorld();
        var c = r.C;
        c.Popup.Open();
        r.EnterBank();
        // Well past the usual start of the ride, so only the open popup can be holding it back;
        // the joystick stays locked meanwhile.
        c.Seconds(4f);
        Assert.False(CameraManager.IsCameraLooking);
        Assert.True(CameraWorld.Locked);

        c.Popup.Close();
        // 0.55 s is shorter than the start delay, so the ride must follow the popup's closing
        // without waiting the whole delay again.
        Assert.True(c.RunUntil(() => r.RidesThePath, maxSeconds: 0.55f));
    }

    [Fact]
    public void In_the_game_the_first_entry_of_the_first_bank_hides_the_hud_during_the_ride_and_a_restart_skips_it()
    {
        // Both games share this folder, which is how the second finds the flag the first saved.
        // The first is disposed before the second starts.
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
                // Gives the HUD half a second to come back, because its alpha is compared with
                // exactly 1.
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
            // A file still in use must not fail the test or replace the assertion that did.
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
        var parts = new List<(UIPartType, bool, int)>();
        void Part(UIPartType p, bool s, int k) => parts.Add((p, s, k));
        // The event is static, so the listener is taken off in the finally block; left on, it
        // would go on collecting from later tests.
        UIManager.OnUIPartSet += Part;
        try
        {
            movie.Open();
            // A repeated Open must do nothing: a second report would make the list below one entry
            // too long. Close is called twice for the same reason.
            movie.Open();
            Assert.Equal([(UIPartType.AllCanvases, false, 4123)], parts);
            Assert.False(c.AllCanvases.IsShown);
            // Just over the opening duration of 1 s, so both bars have arrived at 0 from their
            // offsets of 90 and -90.
            c.Seconds(1.1f);
            Assert.True(movie.top.GameObject.ActiveSelf && movie.bottom.GameObject.ActiveSelf);
            Assert.Equal(0f, Y(movie.top));
            Assert.Equal(0f, Y(movie.bottom));

            movie.Close();
            movie.Close();
            // The canvases are given back as Close is called, with no frame stepped, and under the
            // key that hid them.
            Assert.Equal([(UIPartType.AllCanvases, false, 4123), (UIPartType.AllCanvases, true, 4123)], parts);
            c.Seconds(0.5f);
            // After half a second the bars are still sliding out and must stay active; by 1.1 s
            // they are off and back at their hidden offsets.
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
    /// The bar starts inactive and moved by hiddenY, which equals its height of 90 in size, so it
    /// has a full bar's height to slide.
    /// </summary>
    private static UIImage Bar(string name, float hiddenY)
    {
        var go = new GameObject(name, active: false);
        go.AddComponent(new UIRect { SizeDelta = new Vector2(0f, 90f), AnchoredPosition = new Vector2(0f, hiddenY) });
        return go.AddComponent(new UIImage());
    }

    private static float Y(UIImage bar) => bar.GetComponent<UIRect>()!.AnchoredPosition.Y;
}

/// <summary>The real first bank's reveal: what its caption says, and how a click or a key cuts it short.</summary>
public class BankRevealCaptionTests
{
    private static BankRevealer Revealer(TestGame game) => game.World.FindFirst<BankRevealer>()!;

    private static bool Saved(TestGame game) => game.World.Saves.TryLoad<bool>("Bank1is_revealed", out var v) && v;

    [Fact]
    public void The_ride_names_the_bank_and_each_room_it_passes_and_tells_how_to_skip()
    {
        using var game = TestGame.StartInBank(revealBanks: true);
        var revealer = Revealer(game);
        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 60 * 5));
        game.StepFrames(2);
        Assert.True(revealer.caption!.ActiveInHierarchy);
        Assert.Equal("First Bank", revealer.captionTitle!.Text);
        var said = new List<string>();
        while (CameraManager.IsCameraLooking && said.Count < 100)
        {
            var line = revealer.captionLine!.Text;
            // Keeps only changes of the caption: samples A, A, B, B give A, B. The count is tested
            // first because an empty list has no last element.
            if (said.Count == 0 || said[^1] != line) said.Add(line);
            game.StepFrames(5);
        }
        Assert.Contains(said, l => l.StartsWith("The vault"));
        Assert.Contains(said, l => l.StartsWith("The gold mine"));
        Assert.True(said.Count >= 5, string.Join(" | ", said));
        Assert.False(revealer.caption.ActiveInHierarchy);
        // Found by the child names Panel and Skip, so renaming either in the builder breaks this
        // lookup.
        var hint = revealer.caption.Transform.Find("Panel")!.Find("Skip")!.GameObject.GetComponent<UIText>()!;
        Assert.Equal(Bank.BankRevealBuilder.SkipHint, hint.Text);
    }

    /// <summary>
    /// These words are read by Press, where whatever is neither click nor space is pressed as W.
    /// </summary>
    public static TheoryData<string> Skips => new() { "click", "space", "w" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_click_or_a_key_mid_ride_brings_the_camera_back_at_once_and_the_bank_counts_as_revealed(string how)
    {
        using var game = TestGame.StartInBank(revealBanks: true);
        var revealer = Revealer(game);
        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 60 * 5));
        game.RunFor(2f);
        // Makes sure the ride is still under way, or its natural end could pass for a skip.
        Assert.True(revealer.revealPathAnimator.IsPlaying);

        Press(game, how);
        // 75 frames is far below the 1800 that the restart test grants a whole ride.
        Assert.True(game.RunUntil(() => !CameraManager.IsCameraLooking, maxFrames: 75), "the ride went on");
        Assert.True(Saved(game));
        Assert.False(InputManager.IsJoystickLocked);
        Assert.False(revealer.caption!.ActiveInHierarchy);
        var parts = new List<UIPartDisappearer>();
        game.World.FindAll(parts);
        Assert.All(parts.Where(p => p.uiPartType == UIPartType.AllCanvases), p => Assert.True(p.IsShown));
    }

    [Fact]
    public void A_click_before_the_ride_starts_skips_it_whole()
    {
        using var game = TestGame.StartInBank(revealBanks: true);
        // The lock shows that a reveal is pending; without it, three seconds with no ride would
        // prove nothing about the click.
        Assert.True(InputManager.IsJoystickLocked);
        Press(game, "click");
        game.RunFor(3f);
        Assert.False(CameraManager.IsCameraLooking);
        Assert.True(Saved(game));
        Assert.False(InputManager.IsJoystickLocked);
    }

    /// <summary>
    /// Holds the input for one frame, then runs another after letting go, so the game sees both the
    /// press and the release. With no frame between them, the input would be back at rest before an
    /// update could read it.
    /// </summary>
    private static void Press(TestGame game, string how)
    {
        var input = game.World.Input;
        switch (how)
        {
            case "click":
                input.SetPointer(new System.Numerics.Vector2(640f, 360f), held: true);
                game.StepFrames(1);
                input.SetPointer(new System.Numerics.Vector2(640f, 360f), held: false);
                break;
            default:
                var key = how == "space" ? Key.Space : Key.W;
                input.SetKey(key, held: true);
                game.StepFrames(1);
                input.SetKey(key, held: false);
                break;
        }
        game.StepFrames(1);
    }
}
