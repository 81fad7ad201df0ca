using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BankFloorTests
{
    public static TheoryData<string> Banks => new(["Bank1", "Bank2", "Bank3"]);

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
            float mid = (wall.From + wall.To) / 2f;
            var p = wall.AlongZ ? new Vector3(wall.At, 0, mid) : new Vector3(mid, 0, wall.At);
            Assert.False(surface.IsWalkable(p), $"wall at {p} is walkable");
        }
        Assert.True(surface.IsWalkable(BankLayouts.Bank1.PlayerSpawn));
    }
}
