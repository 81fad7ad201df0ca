/*
 * Checks where the bank's pickups lie and how they move. The first class measures every pickup
 * spot against buildings, drop zone pads, customer places and other zones, on the floor plane, and
 * gathers all conflicts before it fails. The other two build a pickup from its handler's template,
 * switch it on and off with SetRewarded, and sample its position each frame to check the drop, the
 * idle float and the return to rest.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

/// <summary>Every bank has its pickups, investor and free-reward guide, on floor the player can stand on whatever is bought.</summary>
public sealed class PickupSpotTests(ITestOutputHelper output)
{
    public static TheoryData<BankType> Banks => new() { BankType.Bank1, BankType.Bank2, BankType.Bank3 };

    /// <summary>
    /// Includes inactive objects, so buildings that are not bought yet are measured too.
    /// </summary>
    private static List<T> All<T>(TestGame game) where T : class
    {
        var list = new List<T>();
        game.World.FindAll(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Distance on the floor from a point to a rectangle, ignoring height; 0 when the point is
    /// inside. For a rectangle from 0 to 2 on both axes and a point at X 5, Z 6, the gaps are 3 and
    /// 4 and the result is 5.
    /// </summary>
    private static float DistanceToRect(Vector3 p, FloorRect r)
    {
        float dx = MathF.Max(MathF.Max(r.MinX - p.X, 0f), p.X - r.MaxX);
        float dz = MathF.Max(MathF.Max(r.MinZ - p.Z, 0f), p.Z - r.MaxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_pickup_spot_lies_clear_of_every_building_pad_and_zone_of_its_bank(BankType bank)
    {
        using var game = TestGame.StartInBank();
        // The game starts in the first bank, so only the others need the move.
        if (bank != BankType.Bank1) PlayerKit.GoToBank(game, bank);
        game.StepFrames(2);
        // Fails unless there is exactly one, and returns it.
        var points = Assert.Single(All<WorldAvailablePointsHandler>(game));
        Assert.Single(All<MoneyInvestorHandler>(game));
        Assert.Single(All<TimeBasedOfferTutorial>(game));
        Assert.Single(All<MoneyBagRewardedHandler>(game));
        Assert.Single(All<GoldCaseRewardedHandler>(game));
        Assert.Single(All<MagnetRewardedHandler>(game));

        var spots = points.availablePoints.Select(p => ("pickup", p.Position)).ToList();
        spots.Add(("investor", All<MoneyInvestorHandler>(game)[0].movePos!.Position));
        spots.Add(("vault pickup", points.vaultPosition!.Position));
        Assert.True(points.availablePoints.Count >= 4);
        // The pickup's own zone radius is the clearance, so a player inside the ring isn't also
        // touching something else.
        var ring = BankRewardedBuilder.ZoneRadius;
        var problems = new List<string>();
        var surface = NavSurface.Current!;
        foreach (var (what, at) in spots)
        {
            if (!surface.IsWalkable(at)) problems.Add($"{what} {at} is off the walkable floor");
            foreach (var block in All<NavBlock>(game))
            {
                // The investor's own block is left out, since his spot would otherwise conflict
                // with himself.
                if (block.GameObject.GetComponentInParent<MoneyInvestor>() is not null) continue;
                var d = DistanceToRect(at, block.Footprint(BankFloorBuilder.WalkerRadius));
                if (d < ring) problems.Add($"{what} {at} is {d:0.00} from {block.GameObject.Transform.Parent?.GameObject.Name}/{block.GameObject.Name}");
            }
            foreach (var pad in All<DropZone>(game))
            {
                // The pad is a square around its position: a size of 2 at X 5 reaches from 4 to 6.
                float half = BankDropZones.PadSize / 2f;
                var c = pad.Transform.Position;
                var d = DistanceToRect(at, new FloorRect(c.X - half, c.Z - half, c.X + half, c.Z + half));
                if (d < ring) problems.Add($"{what} {at} is {d:0.00} from {pad.key}'s pad");
            }
            foreach (var dot in All<Bank.CustomerRoadDot>(game))
            {
                // Height is set to 0 on both points so that only the floor distance counts. The
                // walker radius is added to the ring for the person standing at the place.
                var d = Vector3.Distance(at with { Y = 0f }, dot.Transform.Position with { Y = 0f });
                if (d < ring + BankFloorBuilder.WalkerRadius) problems.Add($"{what} {at} is {d:0.00} from a place in {dot.GameObject.Transform.Parent?.GameObject.Name}");
            }
            foreach (var zone in All<CircleZone>(game))
            {
                // Pickup zones belong to the spots being tested, so they are skipped.
                if (zone is PickupZone) continue;
                // Measured to the edge of the zone, so it is negative inside: 3 from the centre of
                // a zone of radius 2 leaves 1.
                var d = Vector3.Distance(at with { Y = 0f }, zone.Transform.Position with { Y = 0f }) - zone.zoneRadius;
                if (d < ring) problems.Add($"{what} {at} is {d:0.00} from {zone.GameObject.Transform.Parent?.GameObject.Name}/{zone.GameObject.Name}");
            }
        }
        // Written out before the assertion, which ends the test, so the full list is kept.
        foreach (var p in problems) output.WriteLine(p);
        Assert.Empty(problems);
    }
}

/// <summary>The money bag drops in from above and bounces onto its spot, then sparkles while it floats.</summary>
public sealed class MoneyBagDropTests
{
    [Fact]
    public void The_bag_falls_onto_its_spot_then_sparkles_and_floats_and_stops_sparkling_when_it_goes()
    {
        using var game = TestGame.StartInBank();
        PlayerKit.GoToBank(game, BankType.Bank2);
        var handler = game.World.FindFirst<MoneyBagRewardedHandler>()!;
        // Builds the bag straight from the template, without waiting for the handler to bring one
        // out.
        var bag = Assert.IsType<MoneyBagRewardedWorldObject>(handler.rewardedWorldObjectTemplate(handler.Transform));
        var floating = bag.transformAnimatingObject!;
        game.StepFrames(1);

        bag.SetRewarded(true);
        // Three frames in, the bag is still high up and already at full size; sparkling must wait
        // for the landing.
        game.StepFrames(3);
        Assert.True(floating.LocalPosition.Y > 3f, $"starts at {floating.LocalPosition.Y}");
        Assert.Equal(Vector3.One, bag.model.LocalScale);
        Assert.False(bag.particleSystem1!.IsPlaying);

        var heights = new List<float>();
        for (int i = 0; i < 54; i++)
        {
            game.StepFrames(1);
            heights.Add(floating.LocalPosition.Y);
        }
        // It lands, bounces up again at least once, and lands for good.
        int landing = heights.FindIndex(h => h < 0.1f);
        Assert.True(landing > 0 && heights.Skip(landing).Any(h => h > 0.3f), string.Join(" ", heights.Select(h => h.ToString("0.00"))));
        // This makes 63 frames since the start, by which time the drop must be over and the
        // sparkle on.
        game.StepFrames(6);
        Assert.True(bag.particleSystem1.IsPlaying);
        game.RunFor(0.5f);
        Assert.True(floating.LocalPosition.Y is > 0f and < RewardedWorldObject.BobHeight + 0.01f);

        bag.SetRewarded(false);
        // No frame is run in between: the sparkle must stop within the call itself.
        Assert.False(bag.particleSystem1.IsPlaying);
    }
}

/// <summary>The bag and the magnet float on their spots while out; the gold case lies still; all come back to rest when hidden.</summary>
public sealed class PickupIdleTests
{
    [Theory]
    [InlineData(RewardedType.MoneyBag, true)]
    [InlineData(RewardedType.Magnet, true)]
    [InlineData(RewardedType.GoldCase, false)]
    public void A_pickup_floats_only_if_its_kind_floats_and_rests_again_once_hidden(RewardedType kind, bool floats)
    {
        using var game = TestGame.StartInBank();
        var handlers = new List<WorldRewardedHandler>();
        game.World.FindAll(handlers);
        var handler = handlers.Single(h => h.RewardedType == kind);
        var pickup = handler.rewardedWorldObjectTemplate(handler.Transform);
        Assert.Equal(kind, pickup.RewardedType);
        // Whether a kind floats is decided by its class, and the movement measured below must
        // agree with it.
        Assert.Equal(floats, pickup is FloatingRewardedWorldObject);
        var floating = pickup.transformAnimatingObject!;
        game.StepFrames(1);

        pickup.SetRewarded(true);
        float highest = 0f, widestTurn = 0f;
        for (int i = 0; i < 60 * 5; i++)
        {
            game.StepFrames(1);
            // Past the bag's drop, the bob alone.
            if (i < 60) continue;
            highest = MathF.Max(highest, floating.LocalPosition.Y);
            // Angles over 180 are turned into negative ones before the size is taken, so a sway to
            // 350 counts as 10 and not as 350.
            widestTurn = MathF.Max(widestTurn, MathF.Abs(Angles.ToEuler(floating.LocalRotation).Y is var y && y > 180f ? y - 360f : y));
        }
        if (floats)
        {
            Assert.InRange(highest, RewardedWorldObject.BobHeight - 0.05f, RewardedWorldObject.BobHeight + 0.001f);
            Assert.InRange(widestTurn, 10f, RewardedWorldObject.SwayDegrees + 0.5f);
        }
        else
        {
            // Exact zeros are right here, because the gold case must not be moved at all.
            Assert.Equal(0f, highest);
            Assert.Equal(0f, widestTurn);
        }
        Assert.Equal(Vector3.One, pickup.model.LocalScale);

        pickup.SetRewarded(false);
        // Hiding takes some frames, so the rest pose is checked only once it has finished.
        Assert.True(game.RunUntil(() => !pickup.IsHiding, maxFrames: 120));
        Assert.Equal(Vector3.Zero, floating.LocalPosition);
        Assert.Equal(Quaternion.Identity, floating.LocalRotation);
        Assert.Equal(Vector3.Zero, pickup.model.LocalScale);
    }
}
