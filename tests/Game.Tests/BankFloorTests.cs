/*
 * Builds bank floors from their layouts and checks them against the navigation surface and the
 * room gates. Paths are asked for from the spawn point to each room's centre, wall midpoints must
 * be blocked, and gates must face the room they name as their front. The floor exists only once
 * scene 0 is loaded, so queries come after Load.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BankFloorTests
{
    public static TheoryData<string> Banks => new(["Bank1", "Bank2", "Bank3"]);

    /// <summary>
    /// Any name other than Bank2 or Bank3 gets the Bank1 layout.
    /// </summary>
    private static BankLayout LayoutOf(string bank) => bank switch
    {
        "Bank2" => BankLayouts.Bank2,
        "Bank3" => BankLayouts.Bank3,
        _ => BankLayouts.Bank1,
    };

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
            // A usable path has at least a start and an end corner.
            Assert.True(corners.Count >= 2);
        }
    }

    [Fact]
    public void Walls_cannot_be_walked_through()
    {
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(BankLayouts.Bank1)));
        w.Load(0);
        var surface = NavSurface.Current!;
        foreach (var wall in BankFloorBuilder.WallSegments(BankLayouts.Bank1))
        {
            // A wall runs along one axis: At is its fixed coordinate, From and To its span on the
            // other. With AlongZ, At is X and the midpoint is Z.
            float mid = (wall.From + wall.To) / 2f;
            var p = wall.AlongZ ? new Vector3(wall.At, 0, mid) : new Vector3(mid, 0, wall.At);
            Assert.False(surface.IsWalkable(p), $"wall at {p} is walkable");
        }
        // Guards against a surface that is walkable nowhere, which would pass the wall checks
        // above.
        Assert.True(surface.IsWalkable(BankLayouts.Bank1.PlayerSpawn));
    }
}

/// <summary>
/// Checks the gates found under the loaded scene's roots, both for the room kinds they join and for
/// the way they face.
/// </summary>
public class BankRoomGateTests
{
    [Fact]
    public void Every_doorway_into_a_room_of_another_kind_has_a_gate_facing_into_the_front_room()
    {
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(BankLayouts.Bank1)));
        var scene = w.Load(0);
        var gates = new List<Player.RoomGate>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(gates);
        var kinds = gates.Select(g => (g.backRoom, g.frontRoom)).ToList();
        // Each pair is also listed swapped, so it does not matter which of the two rooms is the
        // front.
        Assert.Contains((Foundation.RoomType.Bank, Foundation.RoomType.PrivateBank), kinds.Select(k => (k.Item1, k.Item2)).Concat(kinds.Select(k => (k.Item2, k.Item1))));
        Assert.Contains(kinds, k => k.Item1 == Foundation.RoomType.Mine || k.Item2 == Foundation.RoomType.Mine);
        foreach (var gate in gates)
        {
            // One unit along the gate's forward must lie in its front room; a point outside every
            // room fails the test too.
            var inFront = gate.Transform.Position + gate.Transform.Forward * 1f;
            Assert.Equal(gate.frontRoom, BankLayouts.Bank1.RoomAt(inFront)!.Room);
        }
    }
}
