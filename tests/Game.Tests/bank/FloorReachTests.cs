/*
 * Starts the whole game in a prepared, fully built first bank and checks its floor against the
 * bodies standing on it. Two tests examine the layout itself, walkable cells and queue dots. One
 * watches customers walk for a while, and one steers the player from the spawn to each seat or
 * pile. The data folder must be prepared before the game starts, and each test gets a folder and a
 * game of its own.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

/// <summary>The first bank with every building standing: what the player and the customers can reach, and where they stand.</summary>
[RunsLong]
public sealed class FloorReachTests : IDisposable
{
    private readonly string _dir = TestGame.NewDataFolder();
    private readonly TestGame _game;

    public FloorReachTests()
    {
        // The saved state has to be in the folder before the game starts and reads it. The few
        // frames afterwards let the scene settle before a test looks for objects in it.
        BusyBank.Prepare(_dir);
        _game = TestGame.StartInBank(_dir);
        _game.StepFrames(5);
    }

    public void Dispose()
    {
        // The game is shut down before its folder is deleted, so that it no longer uses the files.
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The footprints of all nav blocks, read at the moment of the call. The check for an empty
    /// list matters, as the loops over the bodies would otherwise pass without testing anything.
    /// </summary>
    private List<FloorRect> Bodies()
    {
        var blocks = new List<NavBlock>();
        _game.World.FindAll(blocks);
        Assert.NotEmpty(blocks);
        return blocks.Select(b => b.Footprint()).ToList();
    }

    /// <summary>
    /// Distance on the floor from a point to the nearest edge of a rectangle, zero inside it. For a
    /// rectangle from 0 to 2 on both axes and a point at X 3, Z 3, dx and dz are both 1 and the
    /// result is about 1.41.
    /// </summary>
    private static float DistanceTo(FloorRect r, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(r.MinX - p.X, p.X - r.MaxX));
        float dz = MathF.Max(0f, MathF.Max(r.MinZ - p.Z, p.Z - r.MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Every_walkable_cell_keeps_a_walkers_half_width_off_every_body()
    {
        var surface = NavSurface.Current!;
        // A cell is walkable when its centre is; the centre may lie half a cell closer to the body than the walker's edge.
        float clearance = BankFloorBuilder.WalkerRadius - surface.CellSize * 0.5f - 0.01f;
        foreach (var body in Bodies())
            for (int z = 0; z < surface.Depth; z++)
                for (int x = 0; x < surface.Width; x++)
                {
                    if (!surface.IsWalkable(x, z, NavSurface.AllAreas)) continue;
                    var c = surface.CellCenter(x, z);
                    Assert.True(DistanceTo(body, c) >= clearance, $"the walkable cell at {c} lies {DistanceTo(body, c):0.00} m from the body {body}");
                }
    }

    [Fact]
    public void Every_queue_dot_stands_on_the_floor_clear_of_bodies_and_of_every_other_queue()
    {
        var roads = new List<CustomerRoad>();
        _game.World.FindAll(roads);
        var dots = roads.SelectMany(r => r.dotsByOrder.Select(d => (Road: r.GameObject.Name, At: d.Transform.Position))).ToList();
        // Guards against a bank whose roads were not built, for which the loops below would have
        // little to check.
        Assert.True(dots.Count > 30);
        var bodies = Bodies();
        var surface = NavSurface.Current!;
        foreach (var (road, at) in dots)
        {
            Assert.True(surface.IsWalkable(at), $"{road}'s dot at {at} is off the walkable floor");
            foreach (var body in bodies)
                Assert.True(DistanceTo(body, at) >= BankFloorBuilder.WalkerRadius, $"{road}'s dot at {at} stands {DistanceTo(body, at):0.00} m from the body {body}");
            foreach (var (other, there) in dots)
                if (other != road)
                    Assert.True(Vector3.Distance(at, there) >= BankCustomerRoads.Spacing,
                        $"{road}'s dot at {at} stands {Vector3.Distance(at, there):0.00} m from {other}'s dot at {there}");
        }
    }

    [Fact]
    public void Customers_walking_the_busy_bank_keep_out_of_every_body()
    {
        var bodies = Bodies();
        var customers = new List<Customer>();
        int seen = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            _game.StepFrames(1);
            // Looks at every third frame, 800 of the 2400, which saves time while a walker moves
            // only a little in between.
            if (frame % 3 != 0) continue;
            customers.Clear();
            _game.World.FindAll(customers);
            foreach (var c in customers)
            {
                // Seated customers sit on their chair, not on the floor.
                if (c.Movement?.agent is not { Enabled: true }) continue;
                var at = c.Transform.Position;
                seen++;
                foreach (var body in bodies)
                    Assert.False(DistanceTo(body, at) < 0.2f, $"{c.GameObject.Name} walks at {at}, {DistanceTo(body, at):0.00} m from the body {body}, after {frame} frames");
            }
        }
        // Counts sightings of walking customers, not different customers, and makes sure the loop
        // really had walkers to check.
        Assert.True(seen > 1000);
    }

    public static TheoryData<string> Spots => new(
    [
        "TicketMachine1", "TicketMachine2", "Checkout1", "Checkout2", "Checkout3", "Atm1", "Atm2", "Vault", "HallCartSpot", "VaultCartSpot",
    ]);

    [Theory]
    [MemberData(nameof(Spots))]
    public void From_the_spawn_the_player_walks_to_every_seat_without_getting_stuck(string spot)
    {
        var player = GlobalObjectManager.Player!;
        var target = SpotPosition(spot);
        WalkAndArrive(_game, player, target, spot);
    }

    /// <summary>
    /// Turns a name into the point to walk to. A name of a BuildingType leads to the building: the
    /// vault's own position, a seat's snap zone or the floor beside a pile. Any other name is taken
    /// as that of a cart handler's object, and Single throws unless exactly one matches.
    /// </summary>
    private Vector3 SpotPosition(string spot)
    {
        var buildings = BuildingManager.Instance!;
        if (Enum.TryParse<BuildingType>(spot, out var type))
        {
            var building = buildings.GetBuilding(type)!;
            if (building is Vault vault) return vault.Transform.Position;
            if (building is SnappedBuilding { snapZone: { } seat }) return seat.Transform.Position;
            // A cash machine has no seat: the player comes for its pile, and stands at the pile's edge.
            if (building.GameObject.GetComponentInChildren<MoneyStack>() is { } pile)
            {
                Assert.True(NavSurface.Current!.SamplePosition(pile.Transform.Position, out var edge, 1.5f), $"{spot}'s pile has no floor beside it");
                return edge;
            }
            throw new InvalidOperationException($"{spot} has no seat");
        }
        var handlers = new List<MoneyCarrierHandler>();
        _game.World.FindAll(handlers);
        return handlers.Single(h => h.GameObject.Name == spot).Transform.Position;
    }

    /// <summary>Walks the player with the stick from the bank's spawn, straight along the floor's path; it must get there in about the time the walk takes.</summary>
    internal static void WalkAndArrive(TestGame game, PlayerCharacter player, Vector3 target, string what)
    {
        var plan = BankFloorPlan.Bank1;
        var movement = (PlayerMovement)player.characterMovement!;
        // Puts the player back at the spawn, so the walk starts where the measured path does.
        movement.agent!.Warp(plan.Layout.PlayerSpawn);
        var corners = new List<Vector3>();
        Assert.True(NavAgent.CalculatePath(plan.Layout.PlayerSpawn, target, NavSurface.AllAreas, corners), $"no path to {what} at {target}");
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);

        var stick = new FakeStick();
        // The stick replaces the game's joystick, so the player moves through its normal input and
        // can get caught on things as in play.
        InputManager.Joystick = stick;
        var walker = new PathWalker();
        // One and a half times the ideal walking time plus 2 s, in frames at 60 a second. A path
        // of 12 m at a speed of 4 gives 3 * 1.5 + 2 = 6.5 s, or 390 frames.
        int budget = (int)((length / movement.moveSpeed * 1.5f + 2f) * 60f);
        int frames = 0;
        for (; frames < budget; frames++)
        {
            // Arrival leaves the loop early, so frames stays below budget. Running out of time
            // makes the two equal, which the last assertion reports as stuck.
            if (walker.WalkTo(player.Transform.Position, target)) break;
            stick.Push(walker.Direction.X, walker.Direction.Y);
            game.StepFrames(1);
        }
        stick.Release();
        Assert.True(frames < budget, $"the player did not reach {what} at {target} along {length:0.0} m in {budget / 60f:0.0} s: stuck at {player.Transform.Position}");
    }
}
