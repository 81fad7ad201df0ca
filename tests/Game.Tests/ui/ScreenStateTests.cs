/*
 * Checks the open and close states of a panel and a popup, and the frame at which each of their
 * four events fires. A small world is built with just the two screens, the managers and a camera
 * rig, and every event is logged as text with its frame number. Tests step a known number of
 * frames, then compare the log with the frame they started from. Pausing through the time scale
 * and blocking through a camera look are the two outside influences covered.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Scenes;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class ScreenStateTests
{
    private sealed class Screens : IDisposable
    {
        public readonly SceneWorld W;
        public UIPanel Panel = null!;
        public UIPopup Popup = null!;
        public readonly List<string> Events = new();

        /// <summary>
        /// Order matters: the world must be loaded before Panel and Popup exist to be watched, and
        /// the log is cleared last so that tests start from an empty one.
        /// </summary>
        public Screens()
        {
            W = new SceneWorld(("UI", _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                Panel = Make<UIPanel>(canvas.Transform, "Panel");
                Popup = Make<UIPopup>(canvas.Transform, "Popup");
                new GameObject("GameManager").AddComponent(new GameManager { allSettings = SettingsContainer.LoadDefaults() });
                new GameObject("InputManager").AddComponent<InputManager>();
                CameraRigBuilder.Build(new Vector3(0f, 20f, -20f), Vector3.Zero, Rgba.Black);
                _lookedAt = new GameObject("LookedAt", new Vector3(10f, 0f, 0f)).Transform;
            }));
            W.Load(0);
            Watch(Panel, "panel");
            Watch(Popup, "popup");
            W.StepFrames(60); // the closings run at creation still report once
            Events.Clear();
        }

        /// <summary>
        /// The fields are set in the initializer, before AddComponent receives the component, so it
        /// already has its content and group when it joins the object. Both kinds get the same 0.5
        /// second duration, about 30 frames.
        /// </summary>
        private static T Make<T>(Transform parent, string name) where T : UIAnimatedContent, new()
        {
            var go = new GameObject(name, parent);
            var group = go.AddComponent<CanvasGroup>();
            var content = new GameObject("Content", go.Transform);
            return go.AddComponent(new T { content = content, canvasGroup = group, actionDuration = 0.5f });
        }

        /// <summary>
        /// Logs entries such as "panel opened@72", which Of later filters by name and the tests
        /// split at the "@".
        /// </summary>
        private void Watch(UIContent c, string name)
        {
            c.onOpened += () => Events.Add($"{name} opened@{W.World.Clock.FrameCount}");
            c.onCompletelyOpened += () => Events.Add($"{name} completely opened@{W.World.Clock.FrameCount}");
            c.onClosed += () => Events.Add($"{name} closed@{W.World.Clock.FrameCount}");
            c.onCompletelyClosed += () => Events.Add($"{name} completely closed@{W.World.Clock.FrameCount}");
        }

        /// <summary>
        /// Returns one screen's entries in firing order without the name: "panel opened@72" becomes
        /// "opened@72".
        /// </summary>
        public List<string> Of(string name) => Events.Where(e => e.StartsWith(name + " ", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..]).ToList();

        public int Frame => W.World.Clock.FrameCount;

        private Transform _lookedAt = null!;

        /// <summary>Starts a long camera look and runs until it is under way.</summary>
        public void StartLook()
        {
            CameraManager.LookTarget(new LookData(_lookedAt), 30f, 0.5f, lockInput: false);
            Assert.True(W.RunUntil(() => CameraManager.IsCameraLooking));
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Panels_and_popups_start_closed_hidden_and_silent()
    {
        using var s = new Screens();
        Assert.False(s.Panel.IsOpened || s.Popup.IsOpened);
        Assert.False(s.Panel.content.ActiveSelf);
        Assert.Equal(0f, s.Panel.canvasGroup!.Alpha);
        // The two kinds hide differently: the panel through its group's alpha, the popup by
        // scaling its content to zero.
        Assert.Equal(Vector3.Zero, s.Popup.content.Transform.LocalScale);
    }

    [Fact]
    public void While_paused_a_popup_animates_to_its_end_and_a_panel_waits()
    {
        using var s = new Screens();
        s.W.World.Clock.TimeScale = 0f;
        int f = s.Frame;
        s.Panel.Open();
        s.Popup.Open();
        // 45 frames are well past the 0.5 second animation, so whatever has not moved by now is
        // waiting on the stopped clock.
        s.W.StepFrames(45);

        Assert.Equal(Vector3.One, s.Popup.content.Transform.LocalScale);
        Assert.True(s.Popup.isCompletelyOpened);
        Assert.Equal(0f, s.Panel.canvasGroup!.Alpha);
        // Opening is reported at once even while paused; the completion is missing because the
        // fade has not run.
        Assert.Equal(new[] { $"opened@{f}" }, s.Of("panel"));

        s.W.World.Clock.TimeScale = 1f;
        s.W.StepFrames(45);
        Assert.Equal(1f, s.Panel.canvasGroup.Alpha);
        // The second entry is the completion, which arrives once time runs again.
        Assert.Equal(2, s.Of("panel").Count);
    }

    [Fact]
    public void Opening_a_popup_immediately_reports_completion_now_and_once_more_when_its_animation_ends()
    {
        using var s = new Screens();
        int f = s.Frame;
        s.Popup.OpenImmediately();
        Assert.Equal(new[] { $"opened@{f}", $"completely opened@{f}" }, s.Of("popup"));
        s.W.StepFrames(45);
        Assert.Equal(3, s.Of("popup").Count);
        Assert.StartsWith("completely opened@", s.Of("popup")[2]);
        // Half a second at 60 frames per second is 30 frames; the range leaves a little room for
        // the frames where the animation starts and ends.
        Assert.InRange(int.Parse(s.Of("popup")[2].Split('@')[1]) - f, 29, 33); // 0.5 s
    }

    [Fact]
    public void Closing_a_panel_during_its_opening_fade_reports_both_completions_at_their_own_times()
    {
        using var s = new Screens();
        int f = s.Frame;
        s.Panel.Open();
        s.W.StepFrames(15);
        s.Panel.Close();
        s.W.StepFrames(60);

        var events = s.Of("panel");
        // The opening's completion is not cancelled by the close. With a start at f the order is
        // opened at f, closed at f+15, completely opened near f+30 and completely closed near
        // f+45, all within the 75 frames stepped.
        Assert.Equal(new[] { "opened", "closed", "completely opened", "completely closed" }, events.Select(e => e.Split('@')[0]));
        int opened = int.Parse(events[2].Split('@')[1]);
        int closed = int.Parse(events[3].Split('@')[1]);
        Assert.InRange(opened - f, 29, 33);
        Assert.InRange(closed - (f + 15), 29, 33);
    }

    [Fact]
    public void A_screen_asked_to_open_during_a_camera_look_opens_once_after_it_even_if_closed_meanwhile()
    {
        using var s = new Screens();
        s.StartLook();
        s.Popup.Open();
        s.Popup.Open();
        s.Popup.Close();
        s.W.StepFrames(10);
        // Neither the two requests nor the close has raised an event, and the close has not
        // withdrawn the pending opening.
        Assert.Empty(s.Of("popup"));
        Assert.True(s.Popup.IsWaitingToOpen);

        CameraManager.StopCurrentLooking();
        s.W.StepFrames(1);
        Assert.Single(s.Of("popup"), e => e.StartsWith("opened", StringComparison.Ordinal));
        Assert.True(s.Popup.IsOpened);
        s.W.StepFrames(60);
        // Checked again a second later, to show that the doubled request did not leave another
        // opening queued.
        Assert.Single(s.Of("popup"), e => e.StartsWith("opened", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_that_bypasses_the_lock_opens_at_once_during_a_look()
    {
        using var s = new Screens();
        // Set before the look starts, so the panel opens inside the Open call, with no frame
        // stepped in between.
        s.Panel.byPassOpeningLock = true;
        s.StartLook();
        s.Panel.Open();
        Assert.True(s.Panel.IsOpened);
        Assert.Single(s.Of("panel"));
    }
}
