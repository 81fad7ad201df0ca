/*
 * Exercises extension methods for transforms, interface rectangles, vectors and saves against a
 * small simulated world. Apart from the pure vector test, each test first builds a world with
 * WithManagers, then creates its objects in it, calls the method under test and, for timed moves,
 * advances the clock by hand with StepFrames before it reads positions and callback counts.
 * Nothing moves between those steps, so frame counts stand for durations: about 60 frames make one
 * second. The world is disposed when the test method ends.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class TransformUtilityTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The comparison is strict and a NaN distance fails it, so a broken position cannot pass as a
    /// near one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rejects NaN as well as both infinities, in whichever component they appear.
    /// </summary>
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A world whose one scene holds the game manager and the wallet, the hosts of the moves.</summary>
    private static SceneWorld WithManagers()
    {
        var w = new SceneWorld(("Managers", _ =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
            new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        }));
        // The managers come into being with scene 0, so it has to be loaded before a test starts a
        // move that they host.
        w.Load(0);
        return w;
    }

    /// <summary>
    /// Counts frames through a routine on its own object. If the object is switched off even
    /// briefly, the count falls behind the stepped frames, which a position check could not reveal.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames;

        protected override void OnFirstFrame() => StartRoutine(Count());

        private IEnumerator Count()
        {
            // The loop has no end of its own. Yielding null hands control back until the next
            // frame, so each resume adds exactly one.
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }

    // ---- vectors -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 5f)]    // height above the midpoint
    [InlineData(1f, 10f, 2f)]
    [InlineData(1.3f, 10f, -4.24f)] // the end, lowered by 4 × 4 × 1.3 × 0.3
    [InlineData(-0.2f, 0f, -3.84f)]
    public void Parabola_holds_the_line_to_0_to_1_but_lifts_by_the_unclamped_t(float t, float x, float y)
    {
        // The base point uses t held to 0..1, while the lift is 4 × height × t × (1 − t) with t as
        // given. At 0.5 that is 1 + 4 = 5; at −0.2 the base stays at the start and the lift is 16
        // × −0.2 × 1.2 = −3.84.
        var p = VectorExtensions.Parabola(Vector3.Zero, new Vector3(10, 2, 0), 4f, t);

        Near(new Vector3(x, y, 0), p);
    }

    // ---- transforms ----------------------------------------------------------------------------

    [Fact]
    public void ResetTransformForThis_gives_the_object_the_targets_world_pose_under_its_own_parent()
    {
        using var w = WithManagers();
        // The parent is moved, turned and scaled, so copying the target's local values straight
        // into the object would give a wrong world pose.
        var home = new GameObject("Home", new Vector3(1, 2, 3)).Transform;
        home.Rotation = Angles.Euler(0, 45, 0);
        home.LocalScale = new Vector3(2, 2, 2);
        var obj = new GameObject("Obj", new Vector3(5, 0, 0), home).Transform;
        var counter = obj.GameObject.AddComponent<Counter>();
        // Being inactive, this parent makes the target inactive in the hierarchy too. An object
        // placed under the target, even for a moment, would be switched off with it.
        var away = new GameObject("Away", new Vector3(-4, 0, 9), active: false).Transform;
        away.Rotation = Angles.Euler(10, 20, 30);
        away.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var target = new GameObject("Target", new Vector3(0, 3, 1), away).Transform;
        target.LocalRotation = Angles.Euler(0, 90, 0);
        target.LocalScale = new Vector3(1, 2, 3);
        // Lets the counter's first frame pass and its routine start, so that the baseline taken
        // next grows by one per frame.
        w.StepFrames(2);
        int frames = counter.Frames;

        obj.ResetTransformForThis(target);
        w.StepFrames(2);

        Assert.Same(home, obj.Parent);
        Near(target.Position, obj.Position);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped and a magnitude near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, obj.Rotation)) > 1f - 1e-4f);
        Near(target.LossyScale, obj.LossyScale);
        // The inactive target did not switch the object off on the way.
        Assert.Equal(frames + 2, counter.Frames);
        Assert.Same(w.World.GetLoadedScene(0), obj.GameObject.Scene);
    }

    [Fact]
    public void SetLossyScale_divides_by_the_parents_world_scale_and_skips_a_missing_object()
    {
        using var w = WithManagers();
        var parent = new GameObject("P").Transform;
        parent.LocalScale = new Vector3(2, 4, 0.5f);
        var child = new GameObject("C", parent).Transform;
        var root = new GameObject("R").Transform;
        var flat = new GameObject("F").Transform;
        flat.LocalScale = new Vector3(0, 1, 1);
        var onFlat = new GameObject("OnFlat", flat).Transform;

        // Local scale is the wanted world scale divided by the parent's, axis by axis: 2 / 2, 2 /
        // 4 and 4 / 0.5 give (1, 0.5, 8). These quotients are exact in floating point, which is
        // why the checks below need no tolerance.
        child.SetLossyScale(new Vector3(2, 2, 4));
        root.SetLossyScale(new Vector3(3, 3, 3));
        onFlat.SetLossyScale(new Vector3(5, 5, 5));
        ((Transform?)null).SetLossyScale(Vector3.One);

        Assert.Equal(new Vector3(1, 0.5f, 8), child.LocalScale);
        Assert.Equal(new Vector3(3, 3, 3), root.LocalScale);
        // A parent flattened on x leaves 0 there, not an infinite scale.
        Assert.Equal(new Vector3(0, 5, 5), onFlat.LocalScale);
    }

    [Fact]
    public void StretchToParent_fills_the_parent_with_an_interface_rectangle_and_only_warns_for_a_plain_transform()
    {
        using var w = WithManagers();
        var warnings = new List<string>();
        // Keeps warnings alone, so that messages of other levels cannot upset the exact comparison
        // of the list.
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        var plain = new GameObject("Plain", new Vector3(1, 2, 3)).Transform;
        // Starts pinned to one corner with an offset and a size of its own, so the stretched
        // values checked at the end cannot be there beforehand.
        var rect = new GameObject("Rect").AddComponent<UIRect>().Anchor(new Vector2(0, 1), new Vector2(5, 5), new Vector2(40, 40));

        // The log event is static and outlives the world. The finally block takes the listener off
        // even when a call throws, or it would go on collecting messages from later tests.
        Log.Written += Listen;
        try
        {
            plain.StretchToParent();
            rect.Transform.StretchToParent();
        }
        finally
        {
            Log.Written -= Listen;
        }

        // One entry in the whole list also proves that stretching the real rectangle raised no
        // warning.
        Assert.Equal(["Plain has no UIRect to stretch to its parent."], warnings);
        Assert.Equal(new Vector3(1, 2, 3), plain.LocalPosition);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));
    }

    [Fact]
    public void GetChildren_lists_the_direct_children_in_order_as_objects_transforms_or_one_component_kind()
    {
        using var w = WithManagers();
        var parent = new GameObject("Parent").Transform;
        var a = new GameObject("A", parent);
        var b = new GameObject("B", parent);
        var c = new GameObject("C", parent);
        // A rectangle one level deeper would turn up in the UIRect list if the search went below
        // the direct children.
        new GameObject("Grandchild", a.Transform).AddComponent<UIRect>();
        var rectA = a.AddComponent<UIRect>();
        var rectC = c.AddComponent<UIRect>();

        Assert.Equal([a, b, c], parent.GetChildren<GameObject>());
        Assert.Equal([a.Transform, b.Transform, c.Transform], parent.GetChildren<Transform>());
        // B carries no rectangle and is left out of the result, rather than standing in it as a
        // null.
        Assert.Equal([rectA, rectC], parent.GetChildren<UIRect>());
    }

    [Fact]
    public void FindClosest_skips_missing_entries_prefers_the_first_of_equals_and_is_none_for_an_empty_set()
    {
        using var w = WithManagers();
        // Places a rectangle on the x axis, so its distance from the origin is simply |x|.
        UIRect At(float x) => new GameObject($"At{x}", new Vector3(x, 0, 0)).AddComponent<UIRect>();
        var destroyed = At(0.1f);
        // The reference itself stays non-null after this. At 0.1 it would be the nearest of the
        // set, so the search has to test for destroyed objects and not just for null.
        destroyed.GameObject.Destroy();
        var far = At(5f);
        var first = At(-1f);
        var second = At(1f);

        Assert.Null(Array.Empty<UIRect>().FindClosest(Vector3.Zero));
        // The entries at −1 and 1 tie at distance 1, and the one earlier in the array wins; far,
        // although earlier still, loses at distance 5.
        Assert.Same(first, new UIRect?[] { null, destroyed, far, first, second }.FindClosest(Vector3.Zero));
        Assert.Same(far, new[] { far }.FindClosest(new Vector3(-100, 0, 0)));
    }

    // ---- moves ---------------------------------------------------------------------------------

    [Fact]
    public void MoveCurvy_of_no_duration_lands_at_once_and_calls_back_a_frame_later()
    {
        using var w = WithManagers();
        var item = new GameObject("Item").Transform;
        int calls = 0;

        // With no duration the position is set before the call returns, yet the callback waits for
        // the next frame, so a caller can still store the returned routine first.
        var routine = item.MoveCurvy(0f, new Vector3(7, 8, 0), onComplete: () => calls++);

        Assert.NotNull(routine);
        Assert.Equal(new Vector3(7, 8, 0), item.Position);
        Assert.Equal(0, calls);
        w.StepFrames(1);
        Assert.Equal(1, calls);
        w.StepFrames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void MoveCurvy_bends_only_in_its_plane_counts_real_time_and_goes_on_while_the_object_is_off()
    {
        using var w = WithManagers();
        var item = new GameObject("Item", new Vector3(0, 0, 5)).Transform;
        var target = new Vector3(300, 100, 5);
        int calls = 0;
        // Scaled time stands still from here on, so the item can arrive only if the move counts
        // unscaled time.
        w.World.Clock.TimeScale = 0f;
        item.MoveCurvy(0.5f, target, maxOffset: 200f, onComplete: () => calls++);
        // Switching the item off would end a routine running on the item itself; the move goes on
        // because another object hosts it.
        item.GameObject.SetActive(false);

        // Stays true once a frame has left the line. The cross product tested is 0 on the way to
        // (300, 100), as at (150, 50), and −3000 at (150, 60).
        bool bent = false;
        for (int i = 0; i < 20; i++)
        {
            w.StepFrames(1);
            var p = item.Position;
            Assert.Equal(5f, p.Z, 3);
            // Off the straight line from start to target.
            bent |= MathF.Abs(p.X * 100f - p.Y * 300f) > 1f;
        }
        // Together with the 20 frames above this makes 32, just past the 30 that half a second
        // takes.
        w.StepFrames(12);

        Assert.True(bent);
        Assert.Equal(target, item.Position);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DoGlobalJump_lands_on_the_moving_target_and_calls_back_once()
    {
        using var w = WithManagers();
        var item = new GameObject("Item").Transform;
        var target = new GameObject("Target", new Vector3(10, 0, 0)).Transform;
        int calls = 0;

        Assert.NotNull(item.DoGlobalJump(target, 0.5f, 3f, () => calls++));
        w.StepFrames(15); // about half way
        // The peak of 3 falls at half time; 2.5 leaves room for the frame count not hitting the
        // middle exactly.
        Assert.True(item.Position.Y > 2.5f, $"not lifted: {item.Position}");
        // Moved in mid flight, so landing here shows that the target is read during the jump and
        // not just at its start.
        target.Position = new Vector3(20, 4, 0);
        w.StepFrames(25);

        Assert.Equal(new Vector3(20, 4, 0), item.Position);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(true, false, 1)]  // the item destroyed half way
    [InlineData(false, false, 1)] // the target destroyed half way
    [InlineData(true, true, 0)]   // the item missing from the start
    [InlineData(false, true, 0)]  // the target missing from the start
    public void DoGlobalJump_calls_back_at_once_when_an_object_goes_half_way_and_never_when_one_is_missing_at_the_start(
        bool itemGoes, bool atStart, int expectedCalls)
    {
        using var w = WithManagers();
        var item = new GameObject("Item").Transform;
        var target = new GameObject("Target", new Vector3(10, 0, 0)).Transform;
        var gone = itemGoes ? item : target;
        int calls = 0;
        if (atStart) gone.GameObject.Destroy();

        var routine = item.DoGlobalJump(target, 1f, 3f, () => calls++);
        // A null routine is the sign that the jump was refused, and it is expected exactly when an
        // object was gone beforehand.
        Assert.Equal(atStart, routine is null);
        w.StepFrames(30);
        // Half of the one second flight has passed. The item must stay at this spot once either
        // object is gone, instead of jumping to the end.
        var where = item.Position;
        if (!atStart) gone.GameObject.Destroy();
        w.StepFrames(1);

        Assert.Equal(expectedCalls, calls);
        Assert.Equal(where, item.Position);
        // Longer than the rest of the flight, so a routine still alive would show up as a second
        // callback.
        w.StepFrames(60);
        Assert.Equal(expectedCalls, calls);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(8f, 0f, 6f, false)]
    [InlineData(8f, 0f, 6f, true)]
    public void DoArcMissileMove_ends_on_the_target_facing_along_its_path(float x, float y, float z, bool xForward)
    {
        using var w = WithManagers();
        var note = new GameObject("Note").Transform;
        var target = new Vector3(x, y, z);
        // Noise is switched off so that the path ends exactly on the target. A null axis leaves
        // the default, which the loop checks as Forward.
        note.DoArcMissileMove(target, 1f, noiseStrength: 0f, forwardAxis: xForward ? Vector3.UnitX : null);

        for (int i = 0; i < 30; i++)
        {
            var before = note.Position;
            w.StepFrames(1);
            var step = note.Position - before;
            // A very short step has no dependable direction, and normalizing a zero vector gives
            // NaN.
            if (step.Length() < 1e-3f) continue;
            var facing = xForward ? note.Right : note.Forward;
            // A dot product of 0.999 allows about 2.5 degrees between the facing and the step just
            // made.
            Assert.True(Vector3.Dot(facing, Vector3.Normalize(step)) > 0.999f, $"facing {facing}, moving {step}");
        }
        w.StepFrames(40);

        Near(target, note.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]  // the target is the start
    [InlineData(0f, 6f, 0f)]  // straight up
    public void DoArcMissileMove_to_a_target_with_no_side_to_bend_to_stays_a_real_path(float x, float y, float z)
    {
        using var w = WithManagers();
        var note = new GameObject("Note").Transform;
        var target = new Vector3(x, y, z);
        // With no distance to cover, or a path straight along up, a sideways direction cannot be
        // derived from the path. Normalizing a zero vector there would spread NaN into the
        // position.
        note.DoArcMissileMove(target, 0.5f);

        for (int i = 0; i < 40; i++)
        {
            w.StepFrames(1);
            Assert.True(IsFinite(note.Position), $"frame {i}: {note.Position}");
            Assert.True(note.Position.Y >= 0f);
        }
        // Only the noise (0.5 on each axis at the most) keeps it off the target.
        Near(target, note.Position, 0.5f * MathF.Sqrt(3f) + Tolerance);
    }

    // ---- interface -----------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]         // inside: stays
    [InlineData(600f, 0f, 1f, 580f, 0f)]     // over the right edge
    [InlineData(-700f, -400f, 1f, -580f, -300f)] // off the bottom left corner
    [InlineData(0f, 330f, 1f, 0f, 300f)]     // over the top
    [InlineData(300f, 0f, 2f, 265f, 0f)]     // a parent scaled 2x moves it twice as far
    public void ClampToScreen_moves_the_rectangle_just_inside_the_margin(float x, float y, float parentScale, float expectedX, float expectedY)
    {
        using var w = WithManagers();
        // With a margin of 10 and a half size of 50, the centre may reach 640 − 10 − 50 = 580
        // sideways and 360 − 10 − 50 = 300 upwards. Under the doubled parent the right edge lies
        // at 600 + 100 = 700, which is 70 over the limit of 630, so the local offset drops by 35
        // to 265.
        w.World.Input.ScreenSize = new Vector2(2560, 1440); // twice the canvas's reference: 1280 x 720 canvas units
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<UIRect>().Stretch();
        panel.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var rect = new GameObject("Tip", panel.Transform).AddComponent<UIRect>()
            .Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(100, 100));

        rect.ClampToScreen(10f);

        Assert.Equal(expectedX, rect.AnchoredPosition.X, 3);
        Assert.Equal(expectedY, rect.AnchoredPosition.Y, 3);
        // Checks the outcome a second way, from the edges in canvas units, where the margin leaves
        // 10 to 1270 and 10 to 710.
        var (min, max) = rect.CanvasRect(new Vector2(1280, 720));
        Assert.True(min.X >= 10f - Tolerance && min.Y >= 10f - Tolerance && max.X <= 1270f + Tolerance && max.Y <= 710f + Tolerance);
    }

    // ---- components and saves ------------------------------------------------------------------

    [Fact]
    public void DeleteAll_removes_the_key_and_the_file_and_folder_of_that_name_and_nothing_else()
    {
        using var w = WithManagers();
        var saves = w.World.Saves;
        // The same name is used as a key, as a save file and as a folder, because one DeleteAll
        // call has to clear all three.
        saves.Save("bag", 1);
        saves.Save("kept", 2);
        saves.Save("inside", 3, file: "bag");
        // Writes pending saves out, so that the deletion meets real files and not just values in
        // memory.
        saves.Flush();
        Directory.CreateDirectory(Path.Combine(saves.Folder, "bag"));

        ComponentExtensions.DeleteAll("bag");
        // A name with nothing behind it must pass quietly; an exception here would fail the test.
        ComponentExtensions.DeleteAll("never saved");

        Assert.False(saves.KeyExists("bag"));
        Assert.False(saves.FileExists("bag"));
        Assert.False(saves.DirectoryExists("bag"));
        // The fallback of 0 differs from the saved 2, so a key lost along with the others would be
        // noticed.
        Assert.Equal(2, saves.Load("kept", 0));
    }
}
