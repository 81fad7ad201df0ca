/*
 * Tests where a player must stand, and for how long, before drop zones and seats react, and how
 * camera looks hold payment back. Most tests start a bank through DropZoneKit with one priced ATM,
 * give the player exactly that price, place or steer them with Warp and the fake stick, and read
 * the balance afterwards. Money is read from the static CurrencyManager, so it belongs to
 * whichever game is running. The last two tests start the game directly, to follow an arrival in
 * the third bank and to check each bank's spawn points against its zones.
 */
using System.Numerics;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>
/// Zones answer to where the character's feet are on the floor, and a drop zone takes money only from a
/// player who has stopped on it under their own control.
/// </summary>
public sealed class ZoneFootingTests
{
    /// <summary>
    /// Used both as the ATM's cost and as the player's whole balance, so a balance below it means
    /// that the pad took something.
    /// </summary>
    private const int Price = 40;

    private static DropZoneKit StartAtAtm() => DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(Price) });

    /// <summary>
    /// Puts the player at a point in one step, through the agent's own Warp when the movement has
    /// an agent and by writing the transform otherwise.
    /// </summary>
    private static void Warp(DropZoneKit kit, Vector3 at)
    {
        if (kit.Player.characterMovement is PlayerMovement { agent: { } agent }) agent.Warp(at);
        else kit.Player.Transform.Position = at;
    }

    private static int Money => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);

    /// <summary>
    /// Half of the 2.2 pad is 1.1, so the paying rows stand 0.1 inside an edge and the others 0.4
    /// outside it.
    /// </summary>
    public static TheoryData<string, float, float, bool> PadSpots => new()
    {
        // case, feet offset from the pad's centre (x, z), pays; the pad is 2.2 wide
        { "feet just inside the east edge", 1.0f, 0f, true },
        { "feet just inside the south edge, nearest the camera", 0f, -1.0f, true },
        { "feet a step east of the pad", 1.5f, 0f, false },
        { "feet a step south of the pad, the body drawn over its edge", 0f, -1.5f, false },
        { "feet a step north of the pad", 0f, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(PadSpots))]
    public void A_drop_zone_takes_money_only_from_a_player_whose_feet_stand_on_its_pad(string @case, float x, float z, bool pays)
    {
        using var kit = StartAtAtm();
        DropZoneKit.SetMoney(Price);
        Warp(kit, DropZoneKit.Zone(BuildingType.Atm1).Transform.Position + new Vector3(x, 0f, z));
        kit.Game.RunFor(3f);
        // Compares two booleans so that one assertion serves both kinds of row: a pad that should
        // pay must have lowered the balance, and any other must have left it whole.
        Assert.True(pays == (Money < Price), $"{@case}: {Money} left");
    }

    /// <summary>
    /// With a radius of 0.6 the distances are 0.45, 0.7, 0.85 and 1.0. The seat must therefore
    /// accept feet slightly past its circle, with the limit somewhere between 0.1 and 0.25 beyond
    /// the radius.
    /// </summary>
    public static TheoryData<string, float, bool> SeatSpots => new()
    {
        // case, feet distance from the seat's centre (the seat's drawn radius is 0.6), taken
        { "feet inside the circle", BankMachines.SeatRadius - 0.15f, true },
        { "feet on the rim", BankMachines.SeatRadius + 0.1f, true },
        { "feet past the rim, the body drawn over the circle", BankMachines.SeatRadius + 0.25f, false },
        { "feet a step outside", BankMachines.SeatRadius + 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(SeatSpots))]
    public void A_serve_seat_takes_the_player_whose_feet_are_on_its_circle(string @case, float distance, bool taken)
    {
        using var kit = StartAtAtm();
        var seat = DropZoneKit.Building(BuildingType.Checkout1).GetComponent<ServeBuilding>()!.snapZone!;
        // Approached from the camera's side, where the body is drawn above the feet.
        Warp(kit, seat.Transform.Position - new Vector3(0f, 0f, distance));
        kit.Game.RunFor(1f);
        Assert.True(taken == seat.isInteracted, @case);
    }

    [Fact]
    public void Walking_across_a_pad_or_pausing_on_it_for_a_moment_pays_nothing_standing_on_it_pays()
    {
        using var kit = StartAtAtm();
        DropZoneKit.SetMoney(Price);
        var pad = DropZoneKit.Zone(BuildingType.Atm1).Transform.Position;
        // Starts 1.4 short of the west edge. To pass the east edge the player has to cover 3.6
        // units in the 1.8 seconds below, and the position check proves that the pad was really
        // crossed before the balance is compared.
        Warp(kit, pad - new Vector3(2.5f, 0f, 0f));
        kit.Game.StepFrames(2);

        // Straight across, at walking speed, and out the other side.
        kit.Stick.Push(1f, 0f);
        kit.Game.RunFor(1.8f);
        Assert.True(kit.Player.Transform.Position.X > pad.X + BankDropZones.PadSize / 2f, $"walked to {kit.Player.Transform.Position}");
        Assert.Equal(Price, Money);

        // Back onto the pad, a short pause, and on.
        kit.Stick.Push(-1f, 0f);
        kit.Game.RunUntil(() => kit.Player.Transform.Position.X < pad.X + 0.3f, maxFrames: 120);
        kit.Stick.Release();
        // This stop is shorter than the standing time a pad asks for, and walking on must discard
        // it instead of leaving it to count towards the next stop.
        kit.Game.RunFor(0.3f);
        kit.Stick.Push(-1f, 0f);
        kit.Game.RunFor(1.5f);
        Assert.Equal(Price, Money);

        // Back once more, and standing still.
        kit.Stick.Push(1f, 0f);
        kit.Game.RunUntil(() => kit.Player.Transform.Position.X > pad.X - 0.3f, maxFrames: 120);
        kit.Stick.Release();
        Assert.True(kit.Game.RunUntil(() => Money < Price, maxFrames: 60), "a standing player waits more than a second");
    }

    [Fact]
    public void While_a_camera_look_holds_the_stick_a_player_standing_on_a_pad_pays_nothing_and_pays_once_it_ends()
    {
        using var kit = StartAtAtm();
        DropZoneKit.SetMoney(Price);
        // The player is already in place when the look begins, so the look alone can be what keeps
        // the pad from taking money.
        kit.StandOn(DropZoneKit.Zone(BuildingType.Atm1));
        bool over = false;
        CameraManager.LookTarget(new LookData(DropZoneKit.Building(BuildingType.Vault).Transform), waitDuration: 3f, blendDuration: 0.5f, onComplete: () => over = true);
        kit.Game.StepFrames(1);
        Assert.True(CameraManager.IsCameraLooking);
        Assert.True(kit.Game.RunUntil(() => over, maxFrames: 60 * 8));
        // Checked on the frame the look reports its end: the time stood during the look must not
        // have paid. The 90 frames after it leave room for a full wait.
        Assert.Equal(Price, Money);
        Assert.True(kit.Game.RunUntil(() => Money < Price, maxFrames: 90));
    }

    [Fact]
    public void A_look_asked_for_while_the_player_walks_waits_until_they_stop_and_the_walk_goes_on_meanwhile()
    {
        using var kit = StartAtAtm();
        Warp(kit, new Vector3(-4f, 0f, -4f));
        kit.Game.StepFrames(2);
        kit.Stick.Push(0f, 1f);
        kit.Game.RunFor(0.3f);
        var before = kit.Player.Transform.Position;
        CameraManager.LookTarget(new LookData(DropZoneKit.Building(BuildingType.Vault).Transform), waitDuration: 0.5f, blendDuration: 0.5f);

        // The look was requested before this walk, yet it must neither start nor lock the stick.
        // Covering more than 2.5 units in 1.5 seconds shows that the player was not slowed to a
        // halt.
        kit.Game.RunFor(1.5f);
        Assert.False(CameraManager.IsCameraLooking);
        Assert.False(InputManager.IsJoystickLocked);
        Assert.True(kit.Player.Transform.Position.Z > before.Z + 2.5f, $"walked from {before} to {kit.Player.Transform.Position}");

        kit.Stick.Release();
        // Together the two bounds place the start of the look between half a second and a second
        // and a half after the stick is released.
        Assert.False(kit.Game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 30), "a stop to turn is not cut into");
        Assert.True(kit.Game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 60));
    }

    [Fact]
    public void Arriving_in_the_third_bank_for_the_first_time_with_money_and_no_input_spends_nothing_through_its_tour()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level: 30, money: 0);
        using var game = TestGame.StartInBank(dir, revealBanks: true);
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        // Waits out the looks of the first bank, so that the one detected after the move belongs
        // to the arrival.
        game.RunUntil(() => !CameraManager.IsCameraLooking && !InputManager.IsJoystickLocked, maxFrames: 60 * 60);
        PlayerKit.GoToBank(game, BankType.Bank3);
        // Given only after the move, so the whole sum is there to be spent while the tour runs.
        // The stick is never pushed, which leaves the player standing where they were placed.
        DropZoneKit.SetMoney(500);

        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 60 * 10), "no arrival tour");
        Assert.True(game.RunUntil(() => !CameraManager.IsCameraLooking && !InputManager.IsJoystickLocked, maxFrames: 60 * 60));
        // Five more seconds of standing still with control restored would be long enough for a pad
        // under the player to charge.
        game.RunFor(5f);
        Assert.Equal(500, Money);
    }

    [Fact]
    public void Every_bank_places_the_player_clear_of_every_zone()
    {
        using var game = TestGame.StartInBank();
        foreach (var bank in new[] { BankType.Bank1, BankType.Bank2, BankType.Bank3 })
        {
            if (bank != BankType.Bank1) PlayerKit.GoToBank(game, bank);
            var spots = new List<Vector3> { BankFloorPlan.Of(bank).Layout.PlayerSpawn };
            // The third bank has a second starting point for the first entrance, and it has to be
            // clear as well.
            if (bank == BankType.Bank3) spots.Add(FirstUnlockPositionSetter.FirstEntrancePosition);
            foreach (var spot in spots)
            {
                var pads = new List<DropZone>();
                // Inactive zones are included because one that is switched on later must not
                // appear under a player who is standing at the spawn point.
                game.World.FindAll(pads, includeInactive: true);
                var zones = new List<OverLappedZone>();
                game.World.FindAll(zones, includeInactive: true);
                foreach (var zone in pads)
                {
                    var c = zone.Transform.Position;
                    // The pad is treated as a square widened by the reach of the feet. A spot is
                    // on it only when both x and z lie within this distance, so being clear on one
                    // axis is enough.
                    float half = BankDropZones.PadSize / 2f + OverLappedZone.FeetReach;
                    Assert.False(MathF.Abs(spot.X - c.X) <= half && MathF.Abs(spot.Z - c.Z) <= half, $"{bank}: {spot} on {zone.key}'s pad");
                }
                foreach (var zone in zones)
                    Assert.False(zone.ContainsFeet(spot), $"{bank}: {spot} in {zone.GameObject.Name}");
            }
        }
    }
}
