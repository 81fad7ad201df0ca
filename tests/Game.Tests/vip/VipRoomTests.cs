/*
 * Checks the VIP room from the outcome draw up to a full paid visit. One test calls the draw
 * directly with a seeded generator, another reads the carpet's walkability, and the rest start a
 * game with the room bought and drive the player by warps and stick pushes. A visit runs in a
 * fixed order: the VIP waits at the stand, is taken, crosses the carpet, and its stations are
 * worked before it gets up and the cooldown begins. Room and Handler are static lookups, so a game
 * has to be started before they are read.
 */
using Drovane.Game.Tests.Support;
using Drovane.Engine;

using static Drovane.Game.Tests.Vip.VipKit;

namespace Drovane.Game.Tests.Vip;

/// <summary>The VIP room in the first bank: its dice, its schedule and a whole visit.</summary>
public class VipRoomTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(37f)]
    [InlineData(99f)]
    [InlineData(100f)]
    public void Every_visit_has_at_least_one_success_and_drawn_tasks_follow_the_rate(float rate)
    {
        // The fixed seed makes the 4000 counted draws the same on each run, so the tolerance below
        // cannot fail by chance from one run to the next.
        var random = new Rng(7);
        int drawnSuccesses = 0, drawn = 0;
        for (int visit = 0; visit < 2000; visit++)
        {
            bool any = false;
            for (int i = 0; i < 3; i++)
            {
                bool success = PrivateBank.DrawTaskOutcome(rate, isLast: i == 2, anySuccessBefore: any, random);
                // Only the first two draws count towards the rate, since the last must succeed
                // when the others failed. At rate 0 that gives 2000 successes in 6000 draws, about
                // 33%, if it were counted, against 0 in 4000 without it.
                if (i < 2) { drawn++; if (success) drawnSuccesses++; }
                any |= success;
            }
            Assert.True(any, $"visit {visit} had no success at {rate}%");
        }
        // Three points either way is about four standard deviations at 37% over 4000 draws. At 0
        // and 100 the measured share can only touch the rate from one side.
        Assert.InRange(drawnSuccesses / (float)drawn * 100f, rate - 3f, rate + 3f);
    }

    [Fact]
    public void No_upgrade_pad_lies_on_the_carpet_and_the_carpet_runs_from_the_stand_into_the_room()
    {
        using var game = TestGame.StartInBank();
        var surface = NavSurface.Current!;
        var pads = new List<BuildingUpgradeZone>();
        // Inactive pads are included because a pad that is hidden now would still block the escort
        // once it is shown.
        game.World.FindAll(pads, includeInactive: true);
        // The check over all pads passes on an empty list, so this makes sure there is something
        // to check.
        Assert.NotEmpty(pads);
        Assert.All(pads, pad => Assert.False(surface.IsWalkable(pad.Transform.Position, PlayerGroundChecker.CarpetArea), $"a pad at {pad.Transform.Position} is on the carpet"));
        var points = VipRoomBuilder.CarpetPoints(BankLayouts.Bank1);
        Assert.All(points, p => Assert.True(surface.IsWalkable(p, PlayerGroundChecker.CarpetArea), $"{p} is off the carpet"));
        Assert.True(VipRoomBuilder.InsideRoom(BankLayouts.Bank1).Contains(points[^1]));
        // Walkable from end to end on the carpet alone.
        var corners = new List<System.Numerics.Vector3>();
        Assert.True(NavAgent.CalculatePath(points[0], points[^1], PlayerGroundChecker.CarpetArea, corners));
    }

    [Fact]
    public void A_visit_due_when_the_room_is_made_comes_in_that_run()
    {
        // The default start saves the guided visit as done but no time for the next visit, which
        // is what makes a visit due at once.
        using var game = StartWithRoom();
        Assert.False(Room.IsCustomerInCoolDown);
        Assert.True(game.RunUntil(() => Handler.currentCustomer is not null, maxFrames: 120), "no VIP came for the visit due at creation");
        Assert.True(Handler.privateCar!.isCarDriving);
    }

    [Fact]
    public void Leaving_a_station_before_its_circle_is_full_resets_it_and_turns_the_chair_back()
    {
        // Three seconds per task leaves room to get up midway; with the kit's default of half a
        // second the station would be complete before the 0.7 seconds below are over.
        using var game = StartWithRoom(taskSeconds: 3f);
        BringVipToRoom(game);
        var task = Room.GetTask(PrivateBankTaskType.PlaySaxophone)!;
        var chair = Room.chairParent!;
        CallCenterKit.Warp(task.snapZone!.Transform.Position);
        Assert.True(game.RunUntil(() => task.InUse, maxFrames: 60 * 3), "the seat never took the player");
        game.RunFor(0.7f);
        // The angle is compared around the circle, so a chair at 359.5 degrees with a target of 0
        // is 0.5 off and passes.
        Assert.InRange(AngleBetween(chair.LocalEulerAngles.Y, task.chairDegree), 0f, 1f);
        Assert.True(task.circleFiller!.GetFillAmount() > 0f);

        CallCenterKit.StandUp(game);
        Assert.False(task.InUse);
        Assert.False(task.isCompleted);
        Assert.Equal(0f, task.circleFiller.GetFillAmount());
        // The chair gets time to turn back before its heading is compared with 0, while the circle
        // has to be empty as soon as the player is up.
        game.RunFor(0.6f);
        Assert.InRange(AngleBetween(chair.LocalEulerAngles.Y, 0f), 0f, 1f);

        CallCenterKit.Warp(task.snapZone.Transform.Position);
        Assert.True(game.RunUntil(() => task.isCompleted, maxFrames: 60 * 4), "coming back did not finish the station");
    }

    [Fact]
    public void A_watched_ad_on_the_skip_pad_ends_the_cooldown_and_the_vip_comes()
    {
        // The folder is made here and not by the kit, because the ad options must be in it before
        // the game starts.
        var dir = TestGame.NewDataFolder();
        TestGame.WriteAdMediationOptions(dir);
        using var game = StartWithRoom(dir, nextVisitIn: 600);
        game.StepFrames(10);
        Assert.True(Room.IsCustomerInCoolDown);
        Assert.True(Room.countDownParent!.ActiveSelf);
        // The 600 seconds are counted from the wall clock of the kit's first, short run, so
        // starting again and ten frames may use up a little of them, but less than ten seconds.
        Assert.InRange(Room.countDown!.Remaining, 590f, 600f);
        Assert.Null(Handler.currentCustomer);

        // Sent events are held statically, so those from the start are cleared to leave only what
        // the skip and the new visit send.
        AnalyticsManager.ClearSentEvents();
        CallCenterKit.Warp(Room.skipZone!.Transform.Position);
        Assert.True(game.RunUntil(() => !Room.IsCustomerInCoolDown, maxFrames: 60 * 10), "the ad never skipped the cooldown");
        Assert.True(game.RunUntil(() => Handler.currentCustomer is not null, maxFrames: 60 * 2), "no VIP came after the skip");
        Assert.False(Room.countDownParent.ActiveSelf);
        var sent = AnalyticsManager.SentGaEvents;
        Assert.Contains(sent, e => e.EndsWith(":vipTime:booster:rwr:buy", StringComparison.Ordinal));
        Assert.Contains(sent, e => e.EndsWith(":vipRoom:customer:null:show", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_carpet_drops_the_vip_and_its_zone_picks_it_up_again()
    {
        using var game = StartWithRoom();
        var vip = WaitAtStand(game);
        // The speed is read before the escort starts, because the carpet multiplies it and the
        // later comparison needs the plain walking value.
        float walking = CallCenterKit.Player.PlayerMovement!.moveSpeed;
        TakeVip(game);
        var escorter = CallCenterKit.Player.GetComponent<PlayerCustomerEscorter>()!;
        Assert.True(escorter.IsEscorting);
        Assert.Equal(SkinType.PrivateRoom, SkinManager.CurrentSkin);
        Assert.Equal(PlayerCustomerEscorter.CarpetSpeedMultiplier * walking, CallCenterKit.Player.PlayerMovement.moveSpeed, 3);

        // One foot beside the carpet is already off it, with the other still on.
        var stand = VipRoomBuilder.CarpetPoints(BankLayouts.Bank1)[0];
        CallCenterKit.Warp(stand + new System.Numerics.Vector3(VipRoomBuilder.CarpetHalfWidth + 0.4f, 0f, 0f));
        var checker = CallCenterKit.Player.GetComponent<PlayerGroundChecker>()!;
        Assert.Equal(1, checker.FeetOnCarpet());
        // One foot off is enough to drop the VIP, and it must happen within 30 frames.
        Assert.True(game.RunUntil(() => vip.privateCustomerPickHandler!.IsPicked == false, maxFrames: 30), "the VIP stayed picked off the carpet");
        Assert.False(escorter.IsEscorting);
        Assert.Equal(SkinType.Bank, SkinManager.CurrentSkin);
        Assert.True(vip.privateCustomerZoneHandler!.IsZoneOpened);
        Assert.True(vip.privateCustomerUIHandler!.IsPopupOpen);

        // The VIP stays where it was dropped with its own zone open, so the player goes to it and
        // not back to the stand.
        CallCenterKit.Warp(vip.Transform.Position);
        Assert.True(game.RunUntil(() => vip.privateCustomerPickHandler!.IsPicked, maxFrames: 60 * 3), "the re-pick zone did not resume the escort");
        Assert.True(escorter.IsEscorting);
        Assert.False(vip.privateCustomerZoneHandler.IsZoneOpened);
    }

    [Fact]
    public void A_whole_visit_pays_successes_times_income_onto_the_stack_once()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteAdMediationOptions(dir);
        using var game = StartWithRoom(dir);
        QuestManager.ClearReports();
        AnalyticsManager.ClearSentEvents();
        // The type is read before the visit is played, as the VIP is gone by the time it is
        // compared. It stays null if no VIP exists yet, which the check near the end catches.
        var firstType = Handler.currentCustomer?.privateCustomerTypeHandler?.CurrentType;
        BringVipToRoom(game);
        var points = VipRoomBuilder.CarpetPoints(BankLayouts.Bank1);
        int notesBefore = Room.moneyStack!.moneys!.BarCount;
        // The pay is worked out before any station is used: with two successes the pile must grow
        // by twice the income, one bar per unit.
        int expected = Room.SuccessCount() * Room.Income;
        foreach (var task in Room.privateBankTasks)
        {
            game.RunFor(0.5f);
            CallCenterKit.Warp(task.snapZone!.Transform.Position);
            Assert.True(game.RunUntil(() => task.isCompleted, maxFrames: 60 * 5), $"{task.taskType} never completed");
            CallCenterKit.StandUp(game);
        }
        Assert.True(game.RunUntil(() => !Room.HasCustomerInside, maxFrames: 60 * 10), "the VIP never got up");
        // Exact equality also catches a visit that pays twice.
        Assert.Equal(notesBefore + expected, Room.moneyStack.moneys.BarCount);
        Assert.Equal(1, CallCenterKit.Reported(QuestType.ServePrivateBankCustomer));
        Assert.True(Room.IsCustomerInCoolDown);
        Assert.True(game.RunUntil(() => Handler.currentCustomer is null, maxFrames: 60));

        // The floor's collectors take the pay off the room's pile, as a checkout's.
        var pile = Room.moneyStack.Transform.Position;
        // The way out passes a point 1.6 to the side of the next-to-last carpet point, at the
        // depth of the last one.
        var door = points[^1] with { X = points[^2].X - 1.6f };
        // Walking starts at the second point, so the player's own position only fills the first
        // place. The condition is never true, so each leg is walked and the result is ignored.
        WalkAlong(game, [CallCenterKit.Player.Transform.Position, door, points[^2], pile with { Z = pile.Z - 0.9f }], () => false);
        game.RunFor(2f);
        var gun = ((PlayerMoneyTransporterHandler)CallCenterKit.Player.moneyTransporterHandler!).moneyGun!;
        Assert.True(Room.moneyStack.moneys.BarCount < notesBefore + expected, $"nobody took the pay off the pile: bag {gun.moneys.BarCount}/{gun.moneys.GetCapacity()}");
        // Only the part after the last colon is kept, so an event ending in customer:null:taken
        // becomes taken. The list is made before the skip, since the next VIP's arrival adds a
        // show event.
        var visitEvents = AnalyticsManager.SentGaEvents.Where(e => e.Contains(":vipRoom:customer:null:")).Select(e => e[(e.LastIndexOf(':') + 1)..]).ToList();
        Assert.Equal(["taken", "complete"], visitEvents);

        // The next VIP, called at once with an ad, is of the other kind.
        CallCenterKit.Warp(Room.skipZone!.Transform.Position);
        Assert.True(game.RunUntil(() => Handler.currentCustomer is not null, maxFrames: 60 * 10), "the ad skip brought no VIP");
        Assert.NotNull(firstType);
        Assert.Equal(PrivateBankHandler.NextType(firstType.Value), Handler.currentCustomer!.privateCustomerTypeHandler!.CurrentType);
    }
}
