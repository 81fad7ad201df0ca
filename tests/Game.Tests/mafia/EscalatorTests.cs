/*
 * Rides the escalator between the bank hall and the mafia room and checks what each ride changes:
 * the current room, the player's carrier and the quest report. Ride warps the player onto a lane's
 * start, waits for the traversal to begin and end, and returns its length in game time. The last
 * test covers the cases without a ride, a locked escalator and a walker who isn't the player.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class EscalatorTests
{
    /// <summary>
    /// Looked up afresh at each use, so it follows the current game when a test starts two in turn.
    /// </summary>
    private static EscalatorBuilding Escalator => (EscalatorBuilding)BuildingManager.Instance!.GetBuilding(BuildingType.Escalator)!;

    private static EscalatorLinkTrigger Lane(string name) => Escalator.navMeshLinkGo!.Transform.Find(name)!.GameObject.GetComponent<EscalatorLinkTrigger>()!;

    /// <summary>Steps onto the lane's start and rides it; the seconds the ride held the player.</summary>
    private static float Ride(TestGame game, EscalatorLinkTrigger lane)
    {
        // Standing on the start point is enough to set off the ride; no input is given.
        CallCenterKit.Warp(lane.start.Position);
        var movement = CallCenterKit.Player.PlayerMovement!;
        Assert.True(game.RunUntil(() => movement.isTraversing, 30), "the ride did not start");
        float start = game.World.Clock.Time;
        Assert.True(game.RunUntil(() => !movement.isTraversing, 600), "the ride did not end");
        return game.World.Clock.Time - start;
    }

    [Fact]
    public void Riding_down_enters_the_mafia_room_with_the_carrier_and_riding_up_leaves_it_with_one_report()
    {
        using var game = Start(Prepare(Quick(cooldown: 600)));
        var down = Lane("ToMafiaRoom");
        var up = Lane("ToBankHall");
        Assert.True(Escalator.openEscalator!.ActiveSelf);
        Assert.False(Escalator.closedEscalator!.ActiveSelf);

        float seconds = Ride(game, down);
        float length = Vector3.Distance(down.start.Position, down.end.Position);
        // The ride can't be quicker than length over speed. On top of that come up to two snaps
        // and a tenth of a second of slack: 10 units at speed 5 with a snap of 0.2 must take 2 to
        // 2.5 seconds.
        Assert.InRange(seconds, length / down.traverseSpeed, length / down.traverseSpeed + 2 * down.snapDuration + 0.1f);
        Assert.Equal(RoomType.Mafia, GameManager.Instance!.currentRoomType);
        Assert.Same(RaidCarrier, MafiaCarrierHandler.OfPlayer()!.currentCarrier);
        Assert.True(MafiaCarrierHandler.OfPlayer()!.isInMafiaBuilding);
        Assert.True(Vector3.Distance(CallCenterKit.Player.Transform.Position, down.end.Position) < 1f);

        Ride(game, up);
        Assert.Equal(RoomType.Bank, GameManager.Instance!.currentRoomType);
        Assert.Null(MafiaCarrierHandler.OfPlayer()!.currentCarrier);
        Assert.Equal(1, CallCenterKit.Reported(QuestType.GetOffTheEscalator));
        // The carrier needs a moment to get back under its idle point, so its parent is checked
        // half a second after the ride.
        game.RunFor(0.5f);
        Assert.Same(Spawner.idlePoint, RaidCarrier.Transform.Parent);
    }

    [Fact]
    public void A_locked_escalator_offers_no_ride_and_a_walker_other_than_the_player_never_rides()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            game.StepFrames(10);
            Assert.False(Escalator.IsUnlocked);
            Assert.True(Escalator.closedEscalator!.ActiveSelf);
            Assert.False(Escalator.navMeshLinkGo!.ActiveSelf);
        }

        using var open = Start(Prepare(Quick(cooldown: 600)));
        var lane = Lane("ToMafiaRoom");
        // Has a collider and a nav agent like something that walks, but no PlayerMovement, and
        // stands right on the lane's start.
        var walker = new GameObject("Walker", lane.start.Position, null);
        walker.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
        walker.AddComponent(new NavAgent());
        open.StepFrames(120);
        Assert.Null(walker.GetComponent<PlayerMovement>());
        Assert.False(lane.IsRiding);
        // An exact match: after 120 frames the walker may not have moved at all.
        Assert.Equal(lane.start.Position, walker.Transform.Position);
    }
}
