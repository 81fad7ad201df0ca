/*
 * Covers trigger notices, collider shapes, overlap queries, layers and the allocation cost of a
 * fixed step. Most tests create a world, place colliders with Body, attach a TriggerLog with Log,
 * step frames and compare the recorded lines with an exact list. Query tests call the static
 * Physics methods directly, often without stepping at all. The last test swaps the text log for
 * integer counters so that its own bookkeeping stays out of the measurement.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

/// <summary>
/// xUnit runs classes that share a collection name one after another, never in parallel. The
/// Physics queries used here are static and take no world, so two worlds alive at once could
/// disturb each other.
/// </summary>
[Collection(RunsAlone.Name)]
public class PhysicsTests
{
    /// <summary>Writes "step:Kind:Other" for every trigger notice its object gets.</summary>
    private sealed class TriggerLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public List<string> Lines { get; } = new();
        /// <summary>
        /// Log points this at the world's frame count, so despite the name, several fixed steps
        /// inside one long frame share the same number.
        /// </summary>
        public Func<int> StepNumber { get; set; } = () => 0;

        public void OnTriggerEnter(Collider other) => Lines.Add($"{StepNumber()}:Enter:{other.Name}");
        public void OnTriggerStay(Collider other) => Lines.Add($"{StepNumber()}:Stay:{other.Name}");
        public void OnTriggerExit(Collider other) => Lines.Add($"{StepNumber()}:Exit:{other.Name}");
    }

    /// <summary>
    /// Takes a collider that is already configured and sets layer and position before adding it, so
    /// the collider never exists at the origin by accident. Rotation and scale are left to the
    /// caller.
    /// </summary>
    private static T Body<T>(string name, Vector3 position, T collider, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent(collider);
    }

    /// <summary>
    /// The log goes on the collider's own object, so it records what that side of the pair hears.
    /// The frame count is read when a notice arrives, not when the log is attached.
    /// </summary>
    private static TriggerLog Log(Collider c, TestWorld t)
    {
        var log = c.GameObject.AddComponent<TriggerLog>();
        log.StepNumber = () => t.World.Clock.FrameCount;
        return log;
    }

    private static readonly Vector3 Far = new(10, 0, 0);

    [Fact]
    public void A_pair_is_told_enter_once_then_stay_each_fixed_step_then_exit_once_on_both_objects()
    {
        using var t = TestWorld.Create();
        var zone = Body("Zone", Vector3.Zero, new SphereCollider { Radius = 1f, IsTrigger = true });
        var walker = Body("Walker", Far, new BoxCollider());
        var zoneLog = Log(zone, t);
        var walkerLog = Log(walker, t);

        t.StepFrames(1);                         // frame 1: apart
        // The default box is a unit cube, so its near face stands at 1.4 - 0.5 = 0.9, inside the
        // sphere's radius of 1 although the box's centre is outside.
        walker.Transform.Position = new Vector3(1.4f, 0, 0);
        t.StepFrames(3);                         // frames 2-4: the box's face is within the sphere
        walker.Transform.Position = Far;
        t.StepFrames(2);                         // frames 5-6: apart

        Assert.Equal(["2:Enter:Walker", "3:Stay:Walker", "4:Stay:Walker", "5:Exit:Walker"], zoneLog.Lines);
        Assert.Equal(["2:Enter:Zone", "3:Stay:Zone", "4:Stay:Zone", "5:Exit:Zone"], walkerLog.Lines);
    }

    [Fact]
    public void Notices_follow_the_fixed_step_not_the_frame()
    {
        using var t = TestWorld.Create();
        var zone = Body("Zone", Vector3.Zero, new SphereCollider { IsTrigger = true });
        Body("Walker", Vector3.Zero, new SphereCollider());
        var log = Log(zone, t);

        // The extra millisecond keeps rounding from leaving the third step just short. All three
        // steps run in frame 1, which gives one Enter and two Stays with the same number.
        t.StepFrames(1, TestWorld.Frame * 3 + 0.001f); // one long frame: three fixed steps
        // These are frames 2 to 5. Three quarters of a step plus the leftover millisecond is still
        // too little, so the step falls in the fourth short frame and its Stay is numbered 5.
        t.StepFrames(4, TestWorld.Frame / 4);   // four short frames: one fixed step between them

        Assert.Equal(["1:Enter:Walker", "1:Stay:Walker", "1:Stay:Walker", "5:Stay:Walker"], log.Lines);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Only_pairs_with_a_trigger_are_noticed(bool firstIsTrigger, bool secondIsTrigger)
    {
        using var t = TestWorld.Create();
        var a = Body("A", Vector3.Zero, new SphereCollider { IsTrigger = firstIsTrigger });
        Body("B", new Vector3(0.5f, 0, 0), new BoxCollider { IsTrigger = secondIsTrigger });
        // The log sits on A in every row, so the row where only B is a trigger shows that a plain
        // collider is told about the trigger touching it.
        var log = Log(a, t);

        t.StepFrames(2);

        Assert.Equal(firstIsTrigger || secondIsTrigger ? ["1:Enter:B", "2:Stay:B"] : [], log.Lines);
    }

    /// <summary>
    /// Ending the whole object takes the walker's TriggerLog down together with its collider, while
    /// ending only the collider leaves the log active to hear the exit.
    /// </summary>
    public static TheoryData<string, bool> Endings => new()
    {
        // how the walker ends; whether the walker's own object still hears the exit
        { "disable collider", true },
        { "destroy collider", true },
        { "deactivate object", false },
        { "destroy object", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Disabling_or_destroying_either_side_ends_the_pair_with_one_exit(string ending, bool walkerHearsExit)
    {
        using var t = TestWorld.Create();
        var zone = Body("Zone", Vector3.Zero, new SphereCollider { IsTrigger = true });
        var walker = Body("Walker", Vector3.Zero, new SphereCollider());
        var zoneLog = Log(zone, t);
        var walkerLog = Log(walker, t);
        t.StepFrames(2);

        switch (ending)
        {
            case "disable collider": walker.Enabled = false; break;
            case "destroy collider": walker.Destroy(); break;
            case "deactivate object": walker.GameObject.SetActive(false); break;
            case "destroy object": walker.GameObject.Destroy(); break;
        }
        // The first of these steps must deliver the exit, and the other two must add nothing,
        // which is how a repeated exit would show up.
        t.StepFrames(3);

        // The exit line still carries the walker's name, so Name has to stay readable on a
        // collider whose object has already been destroyed.
        Assert.Equal(["1:Enter:Walker", "2:Stay:Walker", "3:Exit:Walker"], zoneLog.Lines);
        Assert.Equal(walkerHearsExit ? ["1:Enter:Zone", "2:Stay:Zone", "3:Exit:Zone"] : ["1:Enter:Zone", "2:Stay:Zone"], walkerLog.Lines);
        // Checks the stored pairs as well as the notices: a contact left behind would be silent
        // here but still counted.
        Assert.Equal(0, t.World.GetSystem<PhysicsSystem>()!.ContactCount);
    }

    [Fact]
    public void A_trigger_disabled_and_enabled_again_between_steps_exits_and_enters_again()
    {
        using var t = TestWorld.Create();
        var zone = Body("Zone", Vector3.Zero, new SphereCollider { IsTrigger = true });
        Body("Walker", Vector3.Zero, new SphereCollider());
        var log = Log(zone, t);
        t.StepFrames(1);

        // No step runs between these two lines, so the collider looks unchanged at the next step.
        // The toggle must still break the contact, with the exit delivered before the new enter,
        // both in step 2.
        zone.Enabled = false;
        zone.Enabled = true;
        t.StepFrames(2);

        Assert.Equal(["1:Enter:Walker", "2:Exit:Walker", "2:Enter:Walker", "3:Stay:Walker"], log.Lines);
    }

    [Fact]
    public void A_collider_disabled_by_an_earlier_handler_in_the_same_step_gets_no_enter_and_no_exit()
    {
        using var t = TestWorld.Create();
        var zone = Body("Zone", Vector3.Zero, new SphereCollider { IsTrigger = true });
        // Late is created first, yet the test passes only if the zone's pair with Early is
        // dispatched before its pair with Late. Keep both the creation order and the x positions
        // when editing this setup.
        var late = Body("Late", new Vector3(0.2f, 0, 0), new SphereCollider());
        var early = Body("Early", new Vector3(-0.2f, 0, 0), new SphereCollider());
        var log = Log(zone, t);
        var killer = early.GameObject.AddComponent<Killer>();
        // Must be set before the first step, since the killer acts on its first Enter. That notice
        // comes from the zone, because Early and Late are both plain colliders and form no noticed
        // pair.
        killer.Victim = late;
        t.StepFrames(3);

        Assert.DoesNotContain(log.Lines, l => l.EndsWith(":Late", StringComparison.Ordinal));
        // Shows that the zone kept working, so the missing lines for Late are not just the result
        // of an empty log.
        Assert.Contains("3:Stay:Early", log.Lines);
    }

    private sealed class Killer : Component, ITriggerEnterHandler
    {
        public Collider Victim { get; set; } = null!;
        public void OnTriggerEnter(Collider other) => Victim.Enabled = false;
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        using var t = TestWorld.Create();
        using var logs = new LogCapture();
        var zone = Body("Zone", Vector3.Zero, new SphereCollider { IsTrigger = true });
        // Added before the log on the same object, so that if handlers are called in the order
        // they were added, the exception strikes before the log's turn.
        zone.GameObject.AddComponent<Thrower>();
        var log = Log(zone, t);
        Body("Walker", Vector3.Zero, new SphereCollider());

        t.StepFrames(1);

        Assert.Equal(["1:Enter:Walker"], log.Lines);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("Thrower"));
    }

    private sealed class Thrower : Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    // ---- shapes -----------------------------------------------------------------------------------

    public static TheoryData<string, Vector3, bool> RotatedPlank => new()
    {
        // a plank 2 long and 0.2 thick, turned 45 degrees clockwise seen from above, against a 0.1 sphere
        { "along its length", new Vector3(0.6f, 0, -0.6f), true },
        { "at its tip", new Vector3(0.74f, 0, -0.74f), true },
        { "beyond its tip", new Vector3(0.85f, 0, -0.85f), false },
        { "across it, inside its bounds", new Vector3(0.5f, 0, 0.5f), false },
        { "just off its side", new Vector3(0.13f, 0, 0.13f), true },
        { "clear of its side", new Vector3(0.16f, 0, 0.16f), false },
    };

    /// <summary>
    /// Yaw 45 turns the plank's length towards (0.71, 0, -0.71). The probe at 0.74 is therefore
    /// 1.05 along it, 0.05 past the tip and within the 0.1 radius, while 0.85 gives 1.20 and
    /// misses. Sideways, 0.13 is 0.18 from the axis, 0.08 off the face, and 0.16 is 0.23, which is
    /// 0.13 off.
    /// </summary>
    [Theory]
    [MemberData(nameof(RotatedPlank))]
    public void Box_colliders_turn_with_their_object(string where, Vector3 probe, bool hit)
    {
        using var t = TestWorld.Create();
        var plank = Body("Plank", Vector3.Zero, new BoxCollider { Size = new Vector3(2f, 1f, 0.2f) });
        plank.Transform.EulerAngles = new Vector3(0, 45, 0);
        var results = new Collider[4];

        // Asked before any step has run, so the query has to use the rotation set just above
        // rather than one picked up by the simulation.
        int sphereHits = Physics.OverlapSphereNonAlloc(probe, 0.1f, results, LayerMask.Everything);
        // Created only after the query, because the probe body fills the same sphere and could
        // otherwise be counted in it.
        var probeBody = Body("Probe", probe, new SphereCollider { Radius = 0.1f, IsTrigger = true });
        var log = Log(probeBody, t);
        t.StepFrames(1);

        Assert.True((sphereHits == 1) == hit, where);
        Assert.Equal(hit ? ["1:Enter:Plank"] : [], log.Lines);
    }

    /// <summary>
    /// The cube is itself turned by 45 degrees, so along x and z its corner reaches 0.71 from its
    /// centre. At z = 0.78 the corner comes to 0.07, inside the query's half thickness of 0.1, and
    /// at 0.85 it stops at 0.14. In the 45 degree rows the cube meets the query face on: 1.41 - 0.5
    /// = 0.91, short of the half length 1 but far beyond the half thickness.
    /// </summary>
    public static TheoryData<float, Vector3, bool> TurnedBoxQueries => new()
    {
        // a query box 2 x 1 x 0.2 turned about y against a unit cube at the probe point
        { 45f, new Vector3(1f, 0, -1f), true },
        { 45f, new Vector3(1f, 0, 1f), false },   // inside the query's bounds, off its side
        { -45f, new Vector3(1f, 0, 1f), true },
        { 90f, new Vector3(0, 0, 1.45f), true },
        { 90f, new Vector3(1.6f, 0, 0), false },
        { 0f, new Vector3(1.45f, 0, 0), true },
        { 0f, new Vector3(0, 0, 0.78f), true },   // only the cube's turned corner reaches the box
        { 0f, new Vector3(0, 0, 0.85f), false },
    };

    [Theory]
    [MemberData(nameof(TurnedBoxQueries))]
    public void Box_queries_turn_with_their_orientation(float yaw, Vector3 cubeAt, bool hit)
    {
        using var t = TestWorld.Create();
        var cube = Body("Cube", cubeAt, new BoxCollider());
        cube.Transform.EulerAngles = new Vector3(0, 45, 0); // the cube's corner points along each axis
        var results = new Collider[2];

        // The second argument is half extents, so (1, 0.5, 0.1) describes the 2 x 1 x 0.2 box.
        int n = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1f, 0.5f, 0.1f), results, Angles.Euler(0, yaw, 0), LayerMask.Everything);

        Assert.Equal(hit ? 1 : 0, n);
    }

    [Theory]
    [InlineData(0f, -1.9f, true)]   // local centre (1, 0, 0) under yaw 90 and scale 2 lands at z = -2
    [InlineData(0f, -2.9f, true)]
    [InlineData(0f, -3.2f, false)]
    [InlineData(1.9f, 0f, false)]   // where the centre would be without the turn
    public void A_box_centre_and_size_live_in_the_scaled_and_turned_local_space(float x, float z, bool hit)
    {
        using var t = TestWorld.Create();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("Child", parent.Transform);
        // Scale 2 applies to both values: the centre lies 2 units out and the cube is 2 wide, so
        // after the turn it spans z from -3 to -1. Probes at -1.9 and -2.9 are inside and -3.2 is
        // outside.
        child.AddComponent(new BoxCollider { Center = new Vector3(1, 0, 0), Size = new Vector3(1, 1, 1) });

        int n = Physics.OverlapSphereNonAlloc(new Vector3(x, 0, z), 0.01f, new Collider[1], LayerMask.Everything);

        Assert.Equal(hit ? 1 : 0, n);
    }

    [Theory]
    [InlineData(1f, 3f, 1f, 1.45f, true)]    // the largest axis sets the radius, in every direction
    [InlineData(1f, 3f, 1f, 1.55f, false)]
    [InlineData(-2f, 1f, 1f, 0.95f, true)]   // a mirrored axis counts by its size
    [InlineData(1f, 1f, 1f, 0.55f, false)]
    public void A_sphere_radius_scales_with_the_largest_scale_axis(float sx, float sy, float sz, float probeX, bool hit)
    {
        using var t = TestWorld.Create();
        // Radius 0.5 times the largest axis by magnitude: scale (1, 3, 1) gives 1.5 even along x,
        // where the scale is only 1, and (-2, 1, 1) gives 1.
        var ball = Body("Ball", Vector3.Zero, new SphereCollider { Radius = 0.5f });
        ball.Transform.LocalScale = new Vector3(sx, sy, sz);

        // A query radius of zero makes this a point test, so the hit depends on the ball's size
        // alone.
        int n = Physics.OverlapSphereNonAlloc(new Vector3(probeX, 0, 0), 0f, new Collider[1], LayerMask.Everything);

        Assert.Equal(hit ? 1 : 0, n);
    }

    // ---- queries ----------------------------------------------------------------------------------

    [Fact]
    public void Queries_see_transforms_as_they_are_now_and_skip_disabled_colliders()
    {
        using var t = TestWorld.Create();
        var a = Body("A", Far, new SphereCollider());
        var b = Body("B", Vector3.Zero, new SphereCollider());
        var results = new Collider[4];
        t.StepFrames(1);

        // No step follows these two changes. A query answering from the last step would still find
        // b at the origin and a far away.
        a.Transform.Position = Vector3.Zero;
        b.Enabled = false;

        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, results, LayerMask.Everything));
        Assert.Same(a, results[0]);
    }

    [Theory]
    [InlineData(5, 3, true, 3)]
    [InlineData(5, 8, true, 5)]
    [InlineData(5, 0, true, 0)]
    [InlineData(5, 8, false, 3)]   // two of the five are triggers
    [InlineData(5, 2, false, 2)]
    public void Non_allocating_queries_stop_at_the_array_length_and_can_skip_triggers(int bodies, int capacity, bool includeTriggers, int expected)
    {
        using var t = TestWorld.Create();
        // Bodies 1 and 3 are the triggers, and the last body is at x = 0.4, so all five overlap
        // both queries and only the capacity and the trigger flag limit the count.
        for (int i = 0; i < bodies; i++) Body($"B{i}", new Vector3(i * 0.1f, 0, 0), new BoxCollider { IsTrigger = i % 2 == 1 });
        var results = new Collider[capacity];

        // A skipped trigger must not use up a slot: with capacity 2 and triggers left out, the
        // array still fills with two plain colliders.
        int spheres = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, LayerMask.Everything, includeTriggers);
        Assert.Equal(expected, spheres);
        Assert.All(results.Take(spheres), c => Assert.True(includeTriggers || !c.IsTrigger));
        Assert.Equal(spheres, results.Take(spheres).Distinct().Count());

        int boxes = Physics.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, results, Quaternion.Identity, LayerMask.Everything, includeTriggers);
        Assert.Equal(expected, boxes);
    }

    [Theory]
    [InlineData(new[] { "Player" }, "P")]
    [InlineData(new[] { "Player", "Zone" }, "P,Z")]
    [InlineData(new[] { "Default", "Collectible" }, "D,C")]
    [InlineData(new[] { "Customer", "NoSuchLayer" }, "")]
    public void Queries_keep_to_the_layers_of_their_mask(string[] layerNames, string expected)
    {
        using var t = TestWorld.Create();
        Body("D", Vector3.Zero, new SphereCollider(), Layers.Default);
        Body("P", Vector3.Zero, new SphereCollider(), Layers.Player);
        Body("Z", Vector3.Zero, new SphereCollider(), Layers.Zone);
        Body("C", Vector3.Zero, new SphereCollider(), Layers.Collectible);
        // C# shifts an int by only the low five bits, so 1 << 40 equals 1 << 8. Without a range
        // check this body would pass as layer 8, and the count for Everything below would be 5
        // instead of 4.
        Body("Out of range", Vector3.Zero, new SphereCollider(), 40);
        var results = new Collider[8];

        // An unknown name adds no bits to the mask, and no body is on the Customer layer, so the
        // last row finds nothing.
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, LayerMask.GetMask(layerNames));
        // This comparison depends on order: bodies at the same point have to come back in the
        // order they were created.
        Assert.Equal(expected, string.Join(",", results.Take(n).Select(c => c.Name)));

        Assert.Equal(4, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, LayerMask.Everything));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, LayerMask.Nothing));
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, (1 << Layers.Player) | (1 << Layers.Zone)));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Player", 6)]
    [InlineData("Zone", 7)]
    [InlineData("Worker", 8)]
    [InlineData("Customer", 9)]
    [InlineData("Collectible", 10)]
    public void The_fixed_layer_names_map_both_ways(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
        Assert.True(LayerMask.GetMask(name).Contains(layer));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(32)]
    public void Unnamed_layers_have_no_name_and_no_name_finds_them(int layer)
    {
        Assert.Equal("", Layers.LayerToName(layer));
        Assert.Equal(-1, Layers.NameToLayer(""));
        // Lookup by name is case-sensitive; "Player" is layer 6.
        Assert.Equal(-1, Layers.NameToLayer("player"));
        // Contains has to check the range itself, because shifting by 32 wraps round to bit 0 and
        // shifting by -1 to bit 31.
        Assert.Equal(layer is >= 0 and < 32, LayerMask.Everything.Contains(layer));
    }

    [Fact]
    public void A_collider_finds_components_through_its_object_and_parents()
    {
        using var t = TestWorld.Create();
        var building = new GameObject("Building");
        var marker = building.AddComponent<TriggerLog>();
        var child = new GameObject("Zone", building.Transform);
        var collider = child.AddComponent(new BoxCollider { IsTrigger = true });

        // The marker is on the parent only, so the search has to climb from the collider's object.
        // When nothing matches it yields null instead of throwing.
        Assert.Same(marker, collider.GetComponentInParent<TriggerLog>());
        Assert.Null(collider.GetComponentInParent<Camera>());
    }

    // ---- steady state -----------------------------------------------------------------------------

    private sealed class Counter : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        /// <summary>
        /// Plain integers, because building text lines as TriggerLog does would allocate on every
        /// notice.
        /// </summary>
        public int Enters;
        public int Stays;
        public int Exits;

        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Sways along x with a period of one second of fixed steps.</summary>
    private sealed class Swayer : Component
    {
        public Vector3 Home;
        public float Phase;

        protected override void FixedTick()
        {
            // Wraps at 1, so 60 steps make one full sway of 3 units to either side. The position
            // is worked out from Home each time, so rounding errors do not push the body away from
            // its place.
            Phase = (Phase + 1f / 60f) % 1f;
            Transform.Position = Home + new Vector3(3f * MathF.Sin(Phase * MathF.Tau), 0, 0);
        }
    }

    [Fact]
    public void Fixed_steps_allocate_nothing_with_a_few_hundred_colliders_once_warm()
    {
        using var t = TestWorld.Create();
        var counters = new List<Counter>();
        for (int i = 0; i < 300; i++)
        {
            // A grid of 20 columns and 15 rows, 2 units apart; body 20 starts the second row at
            // (0, 0, 2).
            var home = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            var go = new GameObject($"Body{i}");
            go.Transform.Position = home;
            // Every fifth body, 60 in all, is a swaying trigger. At home it reaches 0.8 and
            // touches no neighbour, so the contacts come from the 3 unit sway across the boxes
            // beside it.
            if (i % 5 == 0)
            {
                go.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
                counters.Add(go.AddComponent<Counter>());
                // Phases are spread over the whole cycle so that enters and exits are scattered
                // across the steps rather than coming in bursts.
                go.AddComponent(new Swayer { Home = home, Phase = i / 300f });
            }
            else
            {
                go.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
                go.Transform.EulerAngles = new Vector3(0, i * 7 % 90, 0);
            }
        }
        // Three full sways, so each pair that can meet has already met and any buffers that grow
        // with use have reached their size.
        t.StepFrames(180);
        // Summing with LINQ allocates, so these totals are taken before the byte counter is read,
        // and the later ones after it.
        int entersBefore = counters.Sum(c => c.Enters);
        int exitsBefore = counters.Sum(c => c.Exits);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the measured steps did real work, since an idle simulation would also
        // allocate nothing.
        Assert.True(counters.Sum(c => c.Enters) - entersBefore > 100);
        Assert.True(counters.Sum(c => c.Exits) - exitsBefore > 100);
    }
}
