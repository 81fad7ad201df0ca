/*
 * Builds the three bank scenes without a full game and checks where the upgrade pads of their
 * buildings lie. The helpers pair a bank's name with its scene and layout, collect components from
 * the scene's roots, and measure distance on the floor. The test first checks which pads are
 * visible at load, then switches the buildings on and steps a frame, and only then reads the
 * walkable surface. That order matters, because pads must be reachable with the furniture of a
 * fully bought bank in place.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BankUpgradeZoneTests
{
    public static TheoryData<string> Banks => new(["Bank1", "Bank2", "Bank3"]);

    /// <summary>
    /// Names other than Bank2 and Bank3 fall to Bank1, so a new bank needs its own arm here as well
    /// as an entry in Banks.
    /// </summary>
    private static (SceneBuilder Scene, BankLayout Layout) Of(string bank) => bank switch
    {
        "Bank2" => (new Bank2Scene(), BankLayouts.Bank2),
        "Bank3" => (new Bank3Scene(), BankLayouts.Bank3),
        _ => (new Bank1Scene(), BankLayouts.Bank1),
    };

    /// <summary>
    /// Inactive objects are included, because parts of unbought buildings are switched off and
    /// still have to keep clear of the pads.
    /// </summary>
    private static List<T> All<T>(Scene scene) where T : class
    {
        var all = new List<T>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    private static Vector3 MafiaArrival(Scene scene) =>
        All<EscalatorLinkTrigger>(scene).Single(l => l.Name == "ToMafiaRoom").end.Position;

    /// <summary>
    /// Height is left out: (0, 0, 0) and (3, 5, 4) are 5 apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_upgradable_building_gets_a_reachable_pad_in_its_room_clear_of_queues_seats_piles_and_other_pads(string bank)
    {
        var (builder, layout) = Of(bank);
        using var w = new SceneWorld(("Bank", builder.Build));
        var scene = w.Load(0);
        var registry = BankDropZones.FindRegistry(scene)!;
        // The call center's other kind is switched off for the run, its desks on the same spots.
        var upgradable = registry.bankBuildings.OfType<UpgradeAbleBuilding>().Where(b => b.Transform.Parent?.GameObject.ActiveInHierarchy ?? true).ToList();
        // Shown with the building: at once for those bought from the start, not before for the others.
        Assert.All(upgradable, b => Assert.True(b.upgradePopupZone!.GameObject.ActiveInHierarchy == b.IsUnlocked, $"{b.buildingType}'s pad"));
        // Without a locked building the check above would never test a hidden pad.
        Assert.Contains(upgradable, b => !b.IsUnlocked);

        // Every building shown, as if all were bought: bodies take their floor.
        foreach (var b in registry.bankBuildings.Where(b => b.Transform.Parent?.GameObject.ActiveInHierarchy ?? true))
        {
            b.GameObject.SetActive(true);
            b.Transform.Find("Model")?.GameObject.SetActive(true);
        }
        w.StepFrames(1);

        var surface = NavSurface.Current!;
        var pads = upgradable.Select(b => (b.buildingType, Pad: b.upgradePopupZone!)).ToList();
        var dots = All<CustomerRoadDot>(scene);
        var piles = All<MoneyStack>(scene);
        var seats = All<SnapZone>(scene);
        var corners = new List<Vector3>();
        // Assert.All passes on an empty list, so these two lines make sure that known pads were
        // found.
        Assert.Contains(pads, p => p.buildingType == BuildingType.Vault);
        Assert.Contains(pads, p => p.buildingType == BuildingType.TicketMachine1);
        foreach (var (type, pad) in pads)
        {
            var at = pad.Transform.Position;
            var building = registry.GetBuilding(type)!;
            Assert.True(pad.GameObject.ActiveInHierarchy, $"{type}'s pad is hidden once bought");
            Assert.Equal(layout.RoomAt(building.Transform.Position), layout.RoomAt(at));
            // The mafia room is reached by riding the escalator down, not on foot.
            var from = layout.RoomAt(at)?.Room == RoomType.Mafia ? MafiaArrival(scene) : layout.PlayerSpawn;
            Assert.True(surface.IsWalkable(at with { Y = 0f }) && NavAgent.CalculatePath(from, at, NavSurface.AllAreas, corners),
                $"{type}'s pad at {at} cannot be reached");
            // With a radius of 1, a pad must lie 1.4 from queue dots, 1.6 from money piles, 1 plus
            // the seat's own radius from seats, and 2 from other pads. As the loop visits both
            // pads of a pair, the larger radius decides their distance.
            float r = pad.zoneRadius;
            Assert.All(dots, d => Assert.True(Flat(d.Transform.Position, at) >= r + 0.4f, $"{type}'s pad at {at} is in a queue at {d.Transform.Position}"));
            Assert.All(piles, p => Assert.True(Flat(p.Transform.Position, at) >= r + 0.6f, $"{type}'s pad at {at} is at a pile"));
            Assert.All(seats, s => Assert.True(Flat(s.Transform.Position, at) >= r + s.zoneRadius, $"{type}'s pad at {at} overlaps a seat at {s.Transform.Position}"));
            Assert.All(pads.Where(o => o.Pad != pad), o => Assert.True(Flat(o.Pad.Transform.Position, at) >= 2f * r, $"{type}'s pad overlaps {o.buildingType}'s"));
        }
    }
}
