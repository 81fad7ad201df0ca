using Drovane.Game.Tests.Support;
using Drovane.Engine;

using static Drovane.Game.Tests.Vip.VipKit;

namespace Drovane.Game.Tests.Vip;

/// <summary>The first, guided visit never leaves the player confined, and a kill mid-visit neither loses nor repeats the pay.</summary>
public class VipVisitSafetyTests
{
    private static NavAgent PlayerAgent => CallCenterKit.Player.PlayerMovement!.agent!;

    /// <summary>Runs the guided visit up to the escort over the carpet, with the player held to it.</summary>
    private static PrivateCustomer GuidedEscort(TestGame game)
    {
        Assert.False(Handler.IsGuidedVisitDone);
        var vip = WaitAtStand(game);
        TakeVip(game);
        Assert.True(Handler.IsPlayerConfined);
        Assert.Equal(PlayerGroundChecker.CarpetArea, PlayerAgent.AreaMask);
        return vip;
    }

    [Fact]
    public void The_guided_escort_keeps_the_player_on_the_carpet_and_lets_go_in_the_room_though_the_trigger_was_missed()
    {
        using var game = StartWithRoom(guidedDone: false);
        var vip = GuidedEscort(game);
        var checker = CallCenterKit.Player.GetComponent<PlayerGroundChecker>()!;

        // Pushing off the carpet's side goes nowhere, and does not drop the VIP.
        SteerToward(new System.Numerics.Vector3(1f, 0f, 0f));
        game.RunFor(1.5f);
        CallCenterKit.Stick.Release();
        Assert.True(NavSurface.Current!.IsWalkable(CallCenterKit.Player.Transform.Position, PlayerGroundChecker.CarpetArea));
        Assert.True(checker.FeetOnCarpet() < 2, "the push never reached the carpet's edge");
        Assert.True(vip.privateCustomerPickHandler!.IsPicked);

        // The room's check never fires: the player is let go all the same once inside the room.
        vip.privateCustomerRoomChecker!.SetCheckingState(false);
        var inside = VipRoomBuilder.InsideRoom(BankLayouts.Bank1);
        Assert.True(WalkAlong(game, VipRoomBuilder.CarpetPoints(BankLayouts.Bank1), () => inside.Contains(CallCenterKit.Player.Transform.Position)),
            "the player never reached the room");
        game.StepFrames(2);
        Assert.False(Handler.IsPlayerConfined);
        Assert.Equal(NavSurface.AllAreas, PlayerAgent.AreaMask);
    }

    [Fact]
    public void A_restart_mid_guided_visit_starts_free_and_runs_the_guided_visit_again()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = StartWithRoom(dir, guidedDone: false))
        {
            GuidedEscort(game);
            game.World.FlushStores();
        }
        using var again = TestGame.StartInBank(dir);
        Assert.Equal(NavSurface.AllAreas, PlayerAgent.AreaMask);
        Assert.False(Handler.IsPlayerConfined);
        Assert.False(Handler.IsGuidedVisitDone);
        // The visit never paid: a new one is due at once.
        Assert.False(Room.IsCustomerInCoolDown);
        Assert.True(again.RunUntil(() => Handler.currentCustomer is not null, maxFrames: 60 * 4), "no VIP came after the restart");
    }

    [Fact]
    public void A_kill_at_any_write_of_the_pay_leaves_it_unpaid_and_due_or_paid_in_full()
    {
        var dir = TestGame.NewDataFolder();
        using (StartWithRoom(dir)) { }
        var disk = new WatchedDisk(dir);
        int before, expected;
        using (var game = TestGame.StartInBank(dir, disk: disk))
        {
            CallCenterKit.Begin(game);
            BringVipToRoom(game);
            before = Room.moneyStack!.moneys!.BarCount;
            expected = Room.SuccessCount() * Room.Income;
            var tasks = Room.privateBankTasks;
            for (int i = 0; i < tasks.Count; i++)
            {
                game.RunFor(0.5f);
                CallCenterKit.Warp(tasks[i].snapZone!.Transform.Position);
                if (i == tasks.Count - 1) disk.Watch(true);
                Assert.True(game.RunUntil(() => tasks[i].isCompleted, maxFrames: 60 * 5));
                CallCenterKit.StandUp(game);
            }
            Assert.True(game.RunUntil(() => !Room.HasCustomerInside, maxFrames: 60 * 10));
            disk.Watch(false);
            Assert.Equal(before + expected, Room.moneyStack.moneys.BarCount);
        }
        Assert.True(disk.Copies.Count >= 3, $"{disk.Copies.Count} writes during the pay");
        // The first, the last and a few between: each restart finds the pay whole or not begun.
        var picks = Enumerable.Range(0, 5).Select(k => disk.Copies[k * (disk.Copies.Count - 1) / 4]).Distinct();
        foreach (var copy in picks)
        {
            using var restarted = TestGame.StartInBank(copy);
            restarted.StepFrames(2);
            int notes = Room.moneyStack!.moneys!.BarCount;
            if (Room.IsCustomerInCoolDown) Assert.Equal(before + expected, notes);
            else Assert.Equal(before, notes);
        }
    }
}
