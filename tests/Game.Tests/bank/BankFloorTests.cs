/*
 * Checks the floors of the three banks by asking what was built: paths on the navigation surface,
 * sampled points against the ground pieces, bounds of the wall shapes, gates in the doorways. The
 * theories take a bank's name, which PlanOf turns into a plan and LayoutOf into that plan's
 * layout. Tests that need a live scene put the builder in a SceneWorld callback and load scene 0
 * before they query NavSurface or the registries. The ground pieces and wall segments come
 * straight from BankFloorBuilder and need no scene.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BankFloorTests
{
    public static TheoryData<string> Banks => new(["Bank1", "Bank2", "Bank3"]);

    private static BankLayout LayoutOf(string bank) => PlanOf(bank).Layout;

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_room_can_be_walked_to_from_the_spawn_point_through_its_doors(string bank)
    {
        var layout = LayoutOf(bank);
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(layout)));
        w.Load(0);
        var corners = new List<Vector3>();
        foreach (var room in layout.Rooms)
        {
            Assert.True(NavAgent.CalculatePath(layout.PlayerSpawn, room.Area.Center, NavSurface.AllAreas, corners), $"{room.Name} cannot be reached");
            Assert.True(corners.Count >= 2);
        }
    }

    [Theory]
    [MemberData(nameof(Banks))]
    public void The_ground_lies_only_where_no_floor_or_street_covers_it_and_fills_the_rest(string bank)
    {
        var layout = LayoutOf(bank);
        var pieces = BankFloorBuilder.GroundPieces(layout);
        // Starting 19.75 outside the bounds and stepping by 0.5 keeps the samples at quarter
        // offsets: with MinX at 0 they fall on -19.75, -19.25 and so on, so an edge on a whole or
        // half unit is not hit and Contains need not decide who owns a border.
        var b = layout.Bounds;
        // Points off every edge of the layout's rectangles, the grass's margin included.
        for (float x = b.MinX - 19.75f; x < b.MaxX + 20f; x += 0.5f)
            for (float z = b.MinZ - 19.75f; z < b.MaxZ + 20f; z += 0.5f)
            {
                var p = new Vector3(x, 0f, z);
                bool covered = layout.Street.Contains(p) || layout.RoomAt(p) is not null;
                int under = pieces.Count(piece => piece.Contains(p));
                // Exactly one piece under open ground: a count of 0 there is a hole, 2 is an
                // overlap, and any piece under a room or the street is hidden ground.
                Assert.True(under == (covered ? 0 : 1), $"{under} ground pieces at ({x}, {z}), covered: {covered}");
            }
    }

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_face_a_wall_leaves_out_is_inside_an_opaque_shape_of_the_same_wall(string bank)
    {
        var layout = LayoutOf(bank);
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(layout)));
        w.Load(0);
        var shapes = w.World.Registries.Of<ShapeRenderer>().Items.Where(s => s.GameObject.Name == "Wall").ToList();
        var leaving = shapes.Where(s => s.HiddenFaces != BoxFaces.None).ToList();
        // Without a wall that leaves out a face, the loop below would pass having checked nothing.
        Assert.NotEmpty(leaving);
        foreach (var wall in leaving)
        {
            // The cover test below looks at top faces alone, so no other face may be left out.
            Assert.Equal(BoxFaces.Top, wall.HiddenFaces);
            var (min, max) = Bounds(wall);
            // Some other shape of the wall holds the whole top face inside it, not merely touching it.
            bool covered = wall.GameObject.Components.OfType<ShapeRenderer>().Where(o => o != wall).Any(o =>
            {
                var (lo, hi) = Bounds(o);
                // X and Z may be flush, but Y must lie strictly inside: for a top at 3.0, a cap
                // from 2.9 to 3.1 covers it and one starting at 3.0 does not. The alpha must be
                // full, or the missing face would show through.
                return lo.X <= min.X && hi.X >= max.X && lo.Z <= min.Z && hi.Z >= max.Z && lo.Y < max.Y && hi.Y > max.Y && o.Color.A >= 1f;
            });
            Assert.True(covered, $"the top of the wall at {wall.Transform.Position} shows");
        }
    }

    /// <summary>
    /// Minimum and maximum corners describe the box exactly only while it is axis aligned, so a
    /// turned shape fails here instead of giving bounds that are too wide.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(ShapeRenderer shape)
    {
        Assert.True(FloorOcclusion.TryAxisAligned(shape.ShapeMatrix, out var min, out var max));
        return (min, max);
    }

    /// <summary>
    /// A name without its own arm yields Bank1, so a bank added to Banks needs an arm here too, or
    /// its cases run on the first bank again.
    /// </summary>
    private static BankFloorPlan PlanOf(string bank) => bank switch
    {
        "Bank2" => BankFloorPlan.Bank2,
        "Bank3" => BankFloorPlan.Bank3,
        _ => BankFloorPlan.Bank1,
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_building_stands_in_its_room_with_seat_and_queue_reachable_once_all_stand(string bank)
    {
        var plan = PlanOf(bank);
        BankRoads roads = null!;
        using var w = new SceneWorld(("Bank", scene =>
        {
            BankFloorBuilder.Build(plan.Layout);
            BankManagersBuilder.Build(plan.Bank);
            roads = BankFloorContent.Build(scene, plan);
        }));
        var scene = w.Load(0);
        var registry = BankDropZones.FindRegistry(scene)!;
        // Every building shown at once, as if all were bought: nothing may wall another in.
        foreach (var b in registry.bankBuildings)
        {
            // The building and its Model child have separate active flags; switching on the parent
            // alone would leave a hidden model hidden.
            b.GameObject.SetActive(true);
            b.Transform.Find("Model")?.GameObject.SetActive(true);
        }
        w.StepFrames(1);

        var corners = new List<Vector3>();
        foreach (var (type, at) in plan.Spots)
        {
            var building = registry.bankBuildings.Single(b => b.buildingType == type);
            Assert.Equal(at, building.Transform.Position);
            Assert.Contains(plan.Layout.Rooms, r => r.Room == Drovane.Game.Run.RoomType.Bank && r.Area.Contains(at));
            // Only a snapped building with a zone has a seat to reach; the others are done once
            // position and room are checked.
            if (building is Drovane.Game.Bank.SnappedBuilding { snapZone: { } seat })
                Assert.True(Reachable(plan.Layout.PlayerSpawn, seat.Transform.Position, corners), $"{type}'s seat cannot be reached");
        }
        // Queue dots are tried from the plan's SpawnPoint, while seats and staff spots are tried
        // from the player's spawn.
        foreach (var (type, road) in roads.Roads)
            foreach (var dot in road.dotsByOrder)
                Assert.True(Reachable(plan.SpawnPoint, dot.Transform.Position, corners), $"{type}'s queue cannot be reached at {dot.Transform.Position}");
        var staff = plan.Staff;
        foreach (var (name, at) in new[] { ("carrier rest", staff.CarrierRest), ("super carrier rest", staff.SuperCarrierRest),
                     ("coffee worker rest", plan.CoffeeWorkerRest), ("hall cart spot", staff.CartHallSpot), ("vault cart spot", staff.CartVaultSpot) })
            Assert.True(Reachable(plan.Layout.PlayerSpawn, at, corners), $"the {name} at {at} cannot be reached");
    }

    /// <summary>
    /// Both must hold: the spot itself is walkable, tested at height 0, and a path leads to it. The
    /// path search gets the spot at its own height.
    /// </summary>
    private static bool Reachable(Vector3 from, Vector3 to, List<Vector3> corners) =>
        NavSurface.Current!.IsWalkable(to with { Y = 0f }) && NavAgent.CalculatePath(from, to, NavSurface.AllAreas, corners);

    [Fact]
    public void Walls_cannot_be_walked_through()
    {
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(BankLayouts.Bank1)));
        w.Load(0);
        var surface = NavSurface.Current!;
        foreach (var wall in BankFloorBuilder.WallSegments(BankLayouts.Bank1))
        {
            float mid = (wall.From + wall.To) / 2f;
            // At is the coordinate across the wall and From to To runs along it: an AlongZ wall at
            // 4 from 0 to 6 is probed at (4, 0, 3).
            var p = wall.AlongZ ? new Vector3(wall.At, 0, mid) : new Vector3(mid, 0, wall.At);
            Assert.False(surface.IsWalkable(p), $"wall at {p} is walkable");
        }
        // The counter-check: a surface with nothing walkable would pass the loop above.
        Assert.True(surface.IsWalkable(BankLayouts.Bank1.PlayerSpawn));
    }
}

public class BankRoomGateTests
{
    [Fact]
    public void Every_doorway_into_a_room_of_another_kind_has_a_gate_facing_into_the_front_room()
    {
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(BankLayouts.Bank1)));
        var scene = w.Load(0);
        var gates = new List<Zones.RoomGate>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(gates);
        var kinds = gates.Select(g => (g.backRoom, g.frontRoom)).ToList();
        // The pair is sought in both orders, because either room may be a gate's front.
        Assert.Contains((Run.RoomType.Bank, Run.RoomType.PrivateBank), kinds.Select(k => (k.Item1, k.Item2)).Concat(kinds.Select(k => (k.Item2, k.Item1))));
        Assert.Contains(kinds, k => k.Item1 == Run.RoomType.Mine || k.Item2 == Run.RoomType.Mine);
        foreach (var gate in gates)
        {
            // One unit ahead along the gate's forward must land in its front room; a point outside
            // the rooms fails too.
            var inFront = gate.Transform.Position + gate.Transform.Forward * 1f;
            Assert.Equal(gate.frontRoom, BankLayouts.Bank1.RoomAt(inFront)!.Room);
        }
    }
}
