/*
 * Plays the folder chain of the new call center in a running game, from the machine's stack
 * through the player's hands and the desk to the customers made from the papers. PickUp and
 * HandOver warp the player and step frames until a count is reached, so a test enters the call
 * center first, then picks up, hands over and sits down. Results are read from the stacks, the
 * desk, the customer count and the quest reports. The remaining tests change one condition, such
 * as paper count, room, capacity or a locked desk.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The new call center's folders: from the machine into the player's hands, onto a desk, worked paper by paper.</summary>
public class FolderTests
{
    private static readonly BuildingType[] MachineAndDesk = [BuildingType.FolderMachine, BuildingType.NewCallDesk1];

    /// <summary>
    /// Looked up anew at each use, so it belongs to the game that is running now.
    /// </summary>
    private static PlayerFolderStacker Hands => PlayerFolderStacker.OfPlayer()!;

    /// <summary>The folders keep the money gun put away.</summary>
    private static bool GunPutAwayForFolders =>
        ((PlayerMoneyTransporterHandler)GlobalObjectManager.Player!.moneyTransporterHandler!).moneyGun!.HoldsKey(Hands.InstanceId);

    /// <summary>
    /// Waits for at least count folders, so the hands may end up with more if their capacity allows
    /// it. After 240 frames without success it throws with the number carried.
    /// </summary>
    private static void PickUp(FolderMachine machine, TestGame game, int count)
    {
        Warp(machine.snapZone!.Transform.Position);
        if (!game.RunUntil(() => Hands.stack.BarCount >= count, maxFrames: 240)) throw new InvalidOperationException($"carried {Hands.stack.BarCount}");
    }

    /// <summary>
    /// The player is put 1.1 units along the desk's own Z axis, so the spot follows the desk's
    /// position and rotation. The wait ends at count or more folders.
    /// </summary>
    private static void HandOver(NewCallDesk desk, TestGame game, int count)
    {
        Warp(desk.Transform.TransformPoint(new System.Numerics.Vector3(0f, 0f, 1.1f)));
        if (!game.RunUntil(() => desk.FolderCount >= count, maxFrames: 240)) throw new InvalidOperationException($"desk has {desk.FolderCount}");
    }

    [Fact]
    public void Folders_go_from_the_full_machine_into_the_hands_onto_the_desk_and_each_paper_makes_one_customer()
    {
        using var game = StartWithBought(NewCallCenter, null, NoOfficeWorker(), MachineAndDesk);
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        var desk = Building<NewCallDesk>(BuildingType.NewCallDesk1);
        Assert.Equal(BankCallCenterSlots, machine.stack.BarCount);
        // Three papers in each folder is what the later numbers rest on: two folders give 2 x 3 =
        // 6 customers.
        Assert.All(machine.stack.readyItems, f => Assert.Equal(3, f.LeftPaperInside));

        EnterCallCenter(game);
        Assert.Equal(RoomType.CallCenter, GameManager.Instance!.currentRoomType);
        PickUp(machine, game, 2);
        // The player still stands at the machine for this half second, so a count of two
        // afterwards shows that the hands take no third folder.
        game.RunFor(0.5f);
        Assert.Equal(2, Hands.stack.BarCount);
        Assert.True(Hands.IsEnabled);
        Assert.True(GunPutAwayForFolders);
        // The machine makes up for what was taken, one a second.
        game.RunFor(2.2f);
        Assert.Equal(BankCallCenterSlots, machine.stack.BarCount);

        HandOver(desk, game, 2);
        game.RunFor(0.5f);
        Assert.False(Hands.HasItem);
        Assert.Equal("MAX", desk.folderCapacityText!.Text);
        Assert.False(desk.noFolderIconGo!.ActiveSelf);

        SitAt(desk, game);
        // Three customers mark the end of the first folder's papers; six need the desk to go on to
        // the second folder by itself.
        Assert.True(game.RunUntil(() => CallCenterManager.CustomerCount >= 3, maxFrames: 60 * 20));
        Assert.Equal(3, Reported(QuestType.MakeCalls));
        Assert.True(game.RunUntil(() => CallCenterManager.CustomerCount >= 6, maxFrames: 60 * 20));
        // Three more seconds of sitting at the empty desk would reveal a seventh call.
        game.RunFor(3f);
        Assert.Equal(6, CallCenterManager.CustomerCount);
        Assert.Equal(6, Reported(QuestType.MakeCalls));
        Assert.False(desk.HasAnyFolder);
        Assert.Null(desk.CurrentFolder);
        Assert.True(desk.noFolderIconGo.ActiveSelf);
        Assert.False(CallCenterManager.Instance!.IsAnyActiveCallingHappensRn);
    }

    /// <summary>
    /// Taken from the game's own constant, so the expected stack size follows a change made there.
    /// </summary>
    private const int BankCallCenterSlots = CallCenter.BankCallCenter.FolderSlots;

    [Fact]
    public void Standing_up_mid_folder_keeps_the_rest_of_its_papers_on_the_desk_for_the_next_sitting()
    {
        using var game = StartWithBought(NewCallCenter, null, NoOfficeWorker(), MachineAndDesk);
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        var desk = Building<NewCallDesk>(BuildingType.NewCallDesk1);
        EnterCallCenter(game);
        PickUp(machine, game, 1);
        HandOver(desk, game, 1);
        SitAt(desk, game);
        Assert.True(game.RunUntil(() => CallCenterManager.CustomerCount >= 1, maxFrames: 60 * 10));
        StandUp(game);
        // One of the three papers is used up, so the folder stays current with two left.
        var folder = desk.CurrentFolder;
        Assert.NotNull(folder);
        Assert.Equal(2, folder.LeftPaperInside);
        Assert.False(desk.isWorking);
        Assert.False(CallCenterManager.Instance!.IsAnyActiveCallingHappensRn);
        Assert.All(folder.stampedPaperModels, p => Assert.False(p.ActiveSelf));
        // With nobody at the desk, five seconds must add no customer.
        game.RunFor(5f);
        Assert.Equal(1, CallCenterManager.CustomerCount);

        SitAt(desk, game);
        // The two papers left bring the count from 1 to 3. A folder that started over would go on
        // to 4, which the extra two seconds would show.
        Assert.True(game.RunUntil(() => CallCenterManager.CustomerCount >= 3, maxFrames: 60 * 15));
        game.RunFor(2f);
        Assert.Equal(3, CallCenterManager.CustomerCount);
        Assert.Null(desk.CurrentFolder);
    }

    [Fact]
    public void A_folder_without_papers_still_makes_one_call_before_it_is_retired()
    {
        // Zero papers is the edge case: the folder still yields one customer. The four seconds
        // after it show that no second call follows and that the folder does not stay current.
        using var game = StartWithBought("""{"is_new_call_center_active": true, "new_call_center_configs": {"paper_count_per_folder": 0}}""", null, NoOfficeWorker(), MachineAndDesk);
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        var desk = Building<NewCallDesk>(BuildingType.NewCallDesk1);
        EnterCallCenter(game);
        PickUp(machine, game, 1);
        HandOver(desk, game, 1);
        SitAt(desk, game);
        Assert.True(game.RunUntil(() => CallCenterManager.CustomerCount >= 1, maxFrames: 60 * 10));
        game.RunFor(4f);
        Assert.Equal(1, CallCenterManager.CustomerCount);
        Assert.Null(desk.CurrentFolder);
    }

    [Fact]
    public void The_folders_are_shown_only_in_the_call_center_and_a_bank_purchase_drops_them()
    {
        using var game = StartWithBought(NewCallCenter, null, NoOfficeWorker(), MachineAndDesk);
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        EnterCallCenter(game);
        PickUp(machine, game, 2);
        LeaveCallCenter(game);
        Assert.Equal(RoomType.Bank, GameManager.Instance!.currentRoomType);
        Assert.False(Hands.IsEnabled);
        Assert.False(GunPutAwayForFolders);
        // Leaving the room hides the folders and frees the money gun, but the stack keeps both
        // folders for the next visit.
        Assert.Equal(2, Hands.stack.BarCount);
        EnterCallCenter(game);
        Assert.True(Hands.IsEnabled);
        Assert.True(GunPutAwayForFolders);

        // Unlike a change of room, buying the next bank empties the hands.
        BankKit.BuyUntilBought(game, BankType.Bank2);
        Assert.False(Hands.HasItem);
        Assert.False(Hands.IsEnabled);
    }

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. A value of 0 is raised
    /// to 1, so the player can carry at least one folder.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void The_player_carries_as_many_folders_as_the_player_wide_capacity_rounds_to_and_always_one(float value, int capacity)
    {
        using var game = Start(NewCallCenter);
        Hands.OnUpgraded(GlobalUpgradeType.PlayerFolderCapacity, value);
        Assert.Equal(capacity, Hands.stack.GetCapacity());
        // An upgrade of another type must leave the capacity alone, even with a value as large as
        // 9.
        Hands.OnUpgraded(GlobalUpgradeType.PlayerCoffeeCapacity, 9f);
        Assert.Equal(capacity, Hands.stack.GetCapacity());
    }

    [Fact]
    public void A_locked_or_full_desk_refuses_folders_and_the_giver_keeps_them()
    {
        using var game = StartWithBought(NewCallCenter, null, NoOfficeWorker(), MachineAndDesk);
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        var desk = Building<NewCallDesk>(BuildingType.NewCallDesk1);
        // The second desk is not among the bought buildings, so it is locked from the start.
        var locked = Building<NewCallDesk>(BuildingType.NewCallDesk2);
        Assert.False(locked.CanReceiveItem());
        // Must come before the hand-over, or the desk would take both folders.
        desk.SetCapacity(1);
        EnterCallCenter(game);
        PickUp(machine, game, 2);
        HandOver(desk, game, 1);
        // The player keeps standing at the full desk for another second. Of the two folders picked
        // up, one is on the desk and the other must remain in the hands.
        game.RunFor(1f);
        Assert.Equal(1, desk.FolderCount);
        Assert.Equal(1, Hands.stack.BarCount);
        Assert.False(desk.CanReceiveItem());
    }
}
