/*
 * Checks how waiting actions and locks react to the joystick. Start replaces the game's stick with
 * a FakeStick and adds a JoyStickHelper; a test then sets the stick's fields by hand and steps
 * frames so that the helper notices. Locks on a scroll view are tested in the same keyed manner,
 * without the stick.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class JoystickArbitrationTests
{
    /// <summary>
    /// Holds just what the test puts in. SetEnabled does nothing, so the game cannot alter the
    /// input by locking the stick.
    /// </summary>
    private sealed class FakeStick : IJoystick
    {
        public Vector2 Direction { get; set; }
        public bool HasInput { get; set; }
        public void Release() { HasInput = false; Direction = Vector2.Zero; }
        public void SetEnabled(bool enabled) { }
    }

    private static (TestGame Game, JoyStickHelper Helper, FakeStick Stick) Start()
    {
        var game = TestGame.StartInBank();
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        var helper = new GameObject("Helper").AddComponent<JoyStickHelper>();
        return (game, helper, stick);
    }

    [Fact]
    public void Moving_runs_every_pending_action_once_and_withdrawing_the_last_key_runs_none()
    {
        var (game, helper, stick) = Start();
        using var _ = game;
        var ran = new List<string>();
        helper.StartControlJoystickDeadZoneExtend(1, () => ran.Add("a"));
        // Key 1 is already waiting, so this second action is ignored and the first is kept. That
        // is why the expected list holds "a" and "b" but not "again".
        helper.StartControlJoystickDeadZoneExtend(1, () => ran.Add("again"));
        helper.StartControlJoystickDeadZoneExtend(2, () => ran.Add("b"));
        game.StepFrames(10);
        Assert.True(helper.IsWatching);

        stick.HasInput = true;
        stick.Direction = new Vector2(0, 1);
        game.StepFrames(2);
        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.False(helper.IsWatching);

        stick.Release();
        helper.StartControlJoystickDeadZoneExtend(3, () => ran.Add("c"));
        Assert.True(helper.IsWatching);
        // Withdrawing the only key ends the watch without running its action, so the list keeps
        // its two entries.
        helper.StopJoystickControl(3);
        game.StepFrames(5);
        Assert.False(helper.IsWatching);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void A_touch_released_without_moving_fires_the_watch_at_the_release()
    {
        var (game, helper, stick) = Start();
        using var _ = game;
        bool ran = false;
        helper.StartControlJoystickDeadZoneExtend(1, () => ran = true);
        stick.HasInput = true; // pressed, still inside the dead zone
        game.StepFrames(30);
        Assert.False(ran);
        // Direction was zero throughout, so the release alone has to set off the action.
        stick.HasInput = false;
        game.StepFrames(1);
        Assert.True(ran);
    }

    /// <summary>
    /// Frames are a sixtieth of a second: 50 frames are about 0.83 s, past the limit, and 30 are
    /// 0.5 s, short of it.
    /// </summary>
    [Theory]
    [InlineData(true, 50, true)]   // held past 0.75 s
    [InlineData(true, 30, false)]  // held 0.5 s: still waiting
    [InlineData(false, 120, false)] // not touched: waits for a whole next touch
    public void Hold_or_tap(bool holding, int frames, bool ranAfter)
    {
        var (game, helper, stick) = Start();
        using var _ = game;
        bool ran = false;
        stick.HasInput = holding;
        helper.InvokeOnAfterCdOrCondition(() => ran = true);
        game.StepFrames(frames);
        Assert.Equal(ranAfter, ran);
        // In the waiting cases a release, a press and another release follow. That contains a
        // whole new touch, which is what the untouched case needs before its action may run.
        if (ran) return;
        stick.HasInput = false;
        game.StepFrames(1);
        stick.HasInput = true;
        game.StepFrames(1);
        stick.HasInput = false;
        game.StepFrames(1);
        Assert.True(ran);
    }

    [Fact]
    public void A_scroll_view_stays_locked_until_every_key_is_released()
    {
        var (game, _, _) = Start();
        using var g = game;
        var go = new GameObject("Scroll");
        var scroll = go.AddComponent<ScrollRect>();
        var lockable = go.AddComponent(new LockableScrollRect { scrollRect = scroll });
        lockable.SetLock(true, 1);
        lockable.SetLock(true, 2);
        lockable.SetLock(false, 1);
        // Key 1 is free, but key 2 still holds the lock.
        Assert.True(scroll.DragLocked);
        lockable.SetLock(false, 2);
        Assert.False(scroll.DragLocked);
    }
}
