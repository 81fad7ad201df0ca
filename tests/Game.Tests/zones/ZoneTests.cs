/*
 * Tests how zones find, accept and release whoever stands in them, and what the filling, closing,
 * seat and upgrade zones add to that. Most tests create an empty world, put a zone and a Walker
 * into it with Place and NewWalker, and then step frames. Zones look for visitors only on every
 * fifth frame, so a move shows up a few frames late and the tests either step past a poll or count
 * with FramesUntil. Tests that use the real player or the upgrade zone set the static
 * InputManager.Joystick and clear it again in a finally block.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

public class ZoneTests
{
    /// <summary>Something zones notice: a small sphere on the player layer with a body to turn.</summary>
    private sealed class Walker : Component, IZoneInteractable
    {
        public int Interactions;
        public int Cancellations;
        /// <summary>
        /// Empty by default, which leaves nothing to forbid an interaction; a test adds an entry to
        /// block the walker.
        /// </summary>
        public Dictionary<PlayerCanInteractConditionTypes, bool> CanInteractStates { get; } = new();
        public Transform? RotateTransform { get; set; }
        public void Interact(Zone zone) => Interactions++;
        public void CancelInteraction() => Cancellations++;
    }

    /// <summary>
    /// Records the frame number of each overlap query and then lets the base class answer, so
    /// polling can be observed without changing what the zone does.
    /// </summary>
    private sealed class CountingZone : CircleZone
    {
        public readonly List<int> Frames = new();

        public override int GetOverLappedCount()
        {
            Frames.Add(World.Clock.FrameCount);
            return base.GetOverLappedCount();
        }
    }

    private static SceneWorld World()
    {
        var w = new SceneWorld(("Floor", _ => { }));
        w.Load(0);
        return w;
    }

    /// <summary>
    /// Takes a zone whose fields are already set by its initialiser, so the settings are in place
    /// before the component joins an object in the world. The world must be loaded first.
    /// </summary>
    private static T Place<T>(T zone, Vector3 at = default) where T : Zone
    {
        var go = new GameObject(typeof(T).Name, at);
        return go.AddComponent(zone);
    }

    private static FillingZone Ring() => Place(new FillingZone { zoneRadius = 1.5f, zoneCompleteDuration = 1f });

    /// <summary>
    /// Makes the body a child of the walker, so that a test can tell a turn of the body from a move
    /// of the walker itself.
    /// </summary>
    private static Walker NewWalker(Vector3 at, int layer = Layers.Player)
    {
        var go = new GameObject("Walker", at) { Layer = layer };
        go.AddComponent(new SphereCollider { Radius = 0.4f });
        var body = new GameObject("Body", go.Transform);
        return go.AddComponent(new Walker { RotateTransform = body.Transform });
    }

    /// <summary>
    /// Checks before each step, so a condition that already holds gives 0. If it does not hold in
    /// time the method throws, which keeps a timeout from being taken for a measured count.
    /// </summary>
    private static int FramesUntil(SceneWorld w, Func<bool> condition, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            w.StepFrames(1);
        }
        throw new Xunit.Sdk.XunitException("The condition never held.");
    }

    [Fact]
    public void Standing_in_a_ring_for_its_fill_time_completes_it_once()
    {
        using var w = World();
        var zone = Ring();
        int completed = 0, started = 0;
        zone.onZoneInteracted += () => completed++;
        zone.onFillStarted += () => started++;
        var walker = NewWalker(Vector3.Zero);

        w.StepFrames(60);
        Assert.True(zone.isInteracted);
        Assert.Equal((1, 1, 0), (started, walker.Interactions, completed));
        // Sixty frames equal the one-second fill time, but filling starts only at the poll that
        // notices the walker, so the ring is still a little short. Ten more frames cover that
        // delay.
        Assert.InRange(zone.FillAmount, 0.85f, 0.99f);
        w.StepFrames(10);
        Assert.Equal(1, completed);
        Assert.Equal(1f, zone.FillAmount);
        // Two more seconds inside the full ring must not complete it again.
        w.StepFrames(120);
        Assert.Equal(1, completed);
        Assert.Equal(zone.FillAmount, zone.fillImage!.LocalScale.X);
    }

    [Fact]
    public void Leaving_empties_the_ring_four_times_as_fast_and_coming_back_fills_only_the_rest()
    {
        using var w = World();
        var zone = Ring();
        int cancelled = 0, completed = 0;
        zone.onFillCancelled += () => cancelled++;
        zone.onZoneInteracted += () => completed++;
        var walker = NewWalker(Vector3.Zero);
        FramesUntil(w, () => zone.isInteracted);
        // The frames needed for half the ring give the measured filling speed on which the
        // emptying estimate below is based.
        int filling = FramesUntil(w, () => zone.FillAmount >= 0.5f);

        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        FramesUntil(w, () => !zone.isInteracted);
        Assert.Equal((1, 1), (cancelled, walker.Cancellations));
        // Read after the zone has noticed the exit, because the ring goes on filling until that
        // poll.
        float left = zone.FillAmount;
        int emptying = FramesUntil(w, () => zone.FillAmount <= 0f);
        // Filling this amount takes left * filling / 0.5 frames, and emptying a quarter of that.
        // With 0.5 left and 30 frames for half a ring, that is 7.5 frames, give or take two.
        Assert.InRange(emptying, left * filling / 0.5f / 4f - 2f, left * filling / 0.5f / 4f + 2f);

        walker.Transform.Position = Vector3.Zero;
        FramesUntil(w, () => zone.isInteracted);
        // Forty frames fill about two thirds of the ring, well short of completing it.
        w.StepFrames(40);
        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        FramesUntil(w, () => !zone.isInteracted);
        float halfEmpty = zone.FillAmount;
        // The walker returns before the next poll, so the ring drains for about five frames at
        // 4/60 each, roughly a third of the ring, and is not yet empty when filling resumes.
        w.StepFrames(2);
        walker.Transform.Position = Vector3.Zero;
        FramesUntil(w, () => zone.isInteracted);
        float back = zone.FillAmount;
        Assert.True(back < halfEmpty && back > 0f);
        int rest = FramesUntil(w, () => completed > 0);
        // Only the missing part is filled: coming back at 0.4, for example, should take about 36
        // frames and not 60.
        Assert.InRange(rest, (1f - back) * 60f - 2f, (1f - back) * 60f + 2f);
    }

    [Fact]
    public void Zones_poll_every_fifth_frame()
    {
        using var w = World();
        var zone = Place(new CountingZone());
        w.StepFrames(31);
        // Thirty-one consecutive frames hold six or seven multiples of five, depending on the
        // number they start from.
        Assert.InRange(zone.Frames.Count, 6, 7);
        Assert.All(zone.Frames, f => Assert.Equal(0, f % Zone.PollInterval));
    }

    [Theory]
    [InlineData(Layers.Worker, 10)]
    [InlineData(Layers.Customer, 40)]
    [InlineData(Layers.Default, 40)]
    public void A_crowd_in_the_zone_does_not_hide_the_player(int crowdLayer, int crowd)
    {
        using var w = World();
        var zone = Place(new CircleZone { zoneRadius = 1f });
        // The crowd is placed before the walker and at the same point, so a search that kept only
        // the first few colliders could fill up before it reached the player.
        for (int i = 0; i < crowd; i++)
        {
            var other = new GameObject("Other", Vector3.Zero) { Layer = crowdLayer };
            other.AddComponent(new SphereCollider { Radius = 0.4f });
        }
        var walker = NewWalker(Vector3.Zero);
        w.StepFrames(10);
        Assert.True(zone.isInteracted);
        Assert.Same(walker, zone.currentInteractable);
    }

    [Fact]
    public void A_zone_accepts_nobody_while_a_condition_entry_is_false()
    {
        using var w = World();
        var zone = Place(new CircleZone { zoneRadius = 1f });
        var walker = NewWalker(Vector3.Zero);
        walker.CanInteractStates[PlayerCanInteractConditionTypes.CanInteractBecauseMovement] = false;
        w.StepFrames(10);
        Assert.False(zone.isInteracted);
        walker.CanInteractStates[PlayerCanInteractConditionTypes.CanInteractBecauseMovement] = true;
        // Five frames are one polling interval, enough for the zone to notice that the entry has
        // changed.
        w.StepFrames(5);
        Assert.True(zone.isInteracted);
    }

    [Fact]
    public void A_stick_held_when_its_world_ended_does_not_walk_the_next_worlds_player()
    {
        // The joystick is static and is left held on purpose when this world is disposed. The next
        // world must start without it, or its player would walk off with no input.
        using (new SceneWorld())
        {
            var held = new FakeStick();
            held.Push(1f, 0f);
            InputManager.Joystick = held;
        }
        PlayerCharacter player = null!;
        using var w = new SceneWorld(("Player", _ => player = PlayerBuilder.CreatePlayer()));
        w.Load(0);
        var start = player.Transform.Position;
        w.StepFrames(30);
        Assert.False(player.characterMovement!.isMoving);
        Assert.Equal(start, player.Transform.Position);
        Assert.Null(InputManager.Joystick);
    }

    [Fact]
    public void A_walking_player_is_not_accepted_until_it_stands_still()
    {
        PlayerCharacter player = null!;
        using var w = new SceneWorld(("Player", _ => player = PlayerBuilder.CreatePlayer()));
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        try
        {
            w.Load(0);
            // The radius is large enough that six frames of walking cannot leave the zone, so a
            // refusal can come only from the movement.
            var zone = Place(new CircleZone { zoneRadius = 20f }, player.Transform.Position);
            w.StepFrames(10);
            Assert.True(zone.isInteracted);
            Assert.IsType<ZoneInteractor>(zone.currentInteractable);

            stick.Push(1f, 0f);
            w.StepFrames(6);
            Assert.True(player.characterMovement!.isMoving);
            Assert.False(zone.isInteracted);

            stick.Release();
            w.StepFrames(6);
            Assert.True(zone.isInteracted);
        }
        finally
        {
            InputManager.Joystick = null;
        }
    }

    [Fact]
    public void A_disabled_zone_lets_its_interactor_go()
    {
        using var w = World();
        var zone = Place(new FillingZone { zoneRadius = 1f });
        int left = 0;
        zone.onZoneUnInteracted += () => left++;
        var walker = NewWalker(Vector3.Zero);
        w.StepFrames(10);

        zone.GameObject.SetActive(false);
        // Asserted without stepping a frame: disabling the object releases the walker itself and
        // does not wait for a poll. The ten frames at the end check that the release is not
        // repeated.
        Assert.False(zone.isInteracted);
        Assert.Null(zone.currentInteractable);
        Assert.Equal((1, 1), (left, walker.Cancellations));
        w.StepFrames(10);
        Assert.Equal(1, left);
    }

    [Fact]
    public void Two_close_keys_shrink_the_model_on_the_first_and_grow_it_back_only_without_both()
    {
        using var w = World();
        var zone = Place(new CloseAbleZone { zoneRadius = 1f });
        var model = zone.model!;
        NewWalker(Vector3.Zero);
        w.StepFrames(10);
        Assert.Equal(new Vector3(CloseAbleZone.OpenScale), model.LocalScale);

        zone.SetModel(false, 1);
        // The zone locks in the same call, before the model has begun to shrink, so nobody is
        // accepted during the animation.
        Assert.True(zone.IsLocked);
        w.StepFrames(30);
        Assert.False(zone.isInteracted);
        Assert.False(model.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, model.LocalScale);

        zone.SetModel(false, 2);
        // Key 1 is given back while key 2 still holds the zone closed, so the model has to stay
        // hidden. Closing is counted by key and not by the last call.
        zone.SetModel(true, 1);
        w.StepFrames(30);
        Assert.True(zone.IsClosed);
        Assert.False(model.GameObject.ActiveSelf);

        zone.SetModel(true, 2);
        // The model is active from the first frame of growing, but the lock stays until it has its
        // full size, somewhere between 10 and 25 frames later.
        Assert.True(model.GameObject.ActiveSelf);
        w.StepFrames(10);
        Assert.True(zone.IsLocked, "locked while it grows");
        Assert.False(zone.isInteracted);
        w.StepFrames(15);
        Assert.False(zone.IsLocked);
        Assert.True(Vector3.Distance(new Vector3(CloseAbleZone.OpenScale), model.LocalScale) < 1e-4f);
        w.StepFrames(5);
        Assert.True(zone.isInteracted);
    }

    [Fact]
    public void Closing_without_animation_takes_effect_at_once()
    {
        using var w = World();
        var zone = Place(new CloseAbleZone { zoneRadius = 1f });
        var model = zone.model!;

        zone.SetModel(false, 7, animate: false);
        // Compared directly after the call with no frame in between, since without animation the
        // scale, the visibility and the lock must change together.
        Assert.Equal((Vector3.Zero, false, true), (model.LocalScale, model.GameObject.ActiveSelf, zone.IsLocked));
        zone.SetModel(true, 7, animate: false);
        Assert.Equal((new Vector3(CloseAbleZone.OpenScale), true, false), (model.LocalScale, model.GameObject.ActiveSelf, zone.IsLocked));
    }

    [Fact]
    public void The_seat_turns_the_player_over_the_fill_time_and_moves_it_into_place()
    {
        using var w = World();
        var seat = new GameObject("Seat", new Vector3(1f, 0f, 0.5f));
        seat.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var zone = Place(new SnapZone { zoneRadius = 2f, zoneCompleteDuration = 1f, directionObject = seat });
        var walker = NewWalker(new Vector3(0f, 0.3f, 0f));
        var body = walker.RotateTransform!;
        w.StepFrames(1);
        // The seat object only supplies a position and a direction, and it is hidden once the zone
        // runs.
        Assert.False(seat.ActiveSelf);

        FramesUntil(w, () => zone.isInteracted);
        w.StepFrames(15);
        // The walker takes the seat's x and z but keeps its own height of 0.3.
        Assert.True(Vector3.Distance(new Vector3(1f, 0.3f, 0.5f), walker.Transform.Position) < 1e-3f);
        w.StepFrames(15);
        // About 30 of the 60 fill frames have passed, so the body should be near 45 of its 90
        // degrees.
        Assert.InRange(body.EulerAngles.Y, 40f, 50f);
        w.StepFrames(35);
        Assert.True(zone.IsZoneFillCompleted);
        Assert.InRange(body.EulerAngles.Y, 89.5f, 90.5f);
    }

    [Fact]
    public void A_locked_seat_polls_only_two_seconds_of_real_time_after_it_is_unlocked()
    {
        using var w = World();
        var zone = Place(new SnapZone { zoneRadius = 1f, zoneLocked = true });
        NewWalker(Vector3.Zero);
        w.StepFrames(30);
        Assert.False(zone.isInteracted);

        // With scaled time stopped, only a delay measured in real time can still run out.
        w.World.Clock.TimeScale = 0f;
        zone.UnlockZoneWithDelay();
        // The 110 frames are about 1.8 seconds, still inside the delay. Twenty more pass two
        // seconds and leave time for a poll.
        w.StepFrames(110);
        Assert.False(zone.isInteracted);
        w.StepFrames(20);
        Assert.True(zone.isInteracted);
    }

    [Fact]
    public void A_cancelled_upgrade_fill_cannot_start_again_until_the_joystick_is_used()
    {
        using var game = TestGame.StartInBank();
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        try
        {
            // Far from the bank's own floor, so that this walker alone decides what the zone does.
            var far = new Vector3(200f, 0f, 200f);
            var zone = Place(new BuildingUpgradeZone { zoneRadius = 1f }, far);
            var walker = NewWalker(far);
            game.StepFrames(10);
            Assert.True(zone.isInteracted);

            // Leaving in the middle of the fill cancels it and locks the zone, so standing there
            // again for 30 frames is not enough.
            walker.Transform.Position = far + new Vector3(5f, 0f, 0f);
            game.StepFrames(10);
            walker.Transform.Position = far;
            game.StepFrames(30);
            Assert.False(zone.isInteracted);
            Assert.True(zone.IsLocked);

            // The walker does not read the stick, so it stays in the zone. The push itself is what
            // lifts the lock, after which the next poll accepts the walker again.
            stick.Push(1f, 0f);
            game.StepFrames(3);
            stick.Release();
            game.StepFrames(10);
            Assert.True(zone.isInteracted);
        }
        finally
        {
            InputManager.Joystick = null;
        }
    }
}
