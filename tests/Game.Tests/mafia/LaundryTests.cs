/*
 * Checks the laundry's machines and the carrier that takes bills between its stacks and the
 * spawner's. The machine tests buy upgrades or override the upgrade ladder through remote values,
 * then compare the working machines, their interval, the output stack's place and the pipe. The
 * carrier tests start a raid first, then call the carrier directly or let its trigger collect
 * while the player stands near.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class LaundryTests
{
    /// <summary>
    /// A machine counts only if it is both flagged active and shown in the scene, so a mismatch
    /// between the two lowers the number.
    /// </summary>
    private static int Working => Laundry.machineModels.Count(m => m.isActive == true && m.GameObject.ActiveInHierarchy);

    [Fact]
    public void Each_machine_bought_works_at_the_interval_bought_and_the_fourth_opens_the_pipe()
    {
        using var game = Start(Prepare(Quick()));
        game.StepFrames(2);
        Assert.Equal(1, Working);
        Assert.False(Laundry.moneyPipe!.GameObject.ActiveSelf);
        BuildingUpgradeManager.MakeUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.MachineSpeed);
        // Read once after the speed upgrade and compared with machines bought later, which must
        // start at this interval and not at their default.
        float bought = BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.MachineSpeed);
        for (int count = 2; count <= 4; count++)
        {
            BuildingUpgradeManager.MakeUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.BuyMachine);
            game.StepFrames(1);
            Assert.Equal(count, Working);
            // A machine that starts working takes the interval already bought.
            Assert.All(Laundry.machineModels.Take(count), m => Assert.Equal(bought, m.jumpInterval));
            // The output stack moves along with each purchase. Positions count from zero, so the
            // second machine puts it at index 1.
            Assert.Equal(Laundry.outputStackPositions[count - 1].Position, Laundry.outputStack.Transform.Position);
            Assert.Equal(count == 4, Laundry.moneyPipe.GameObject.ActiveSelf);
        }
    }
}

public class LaundryLadderTests
{
    /// <summary>
    /// One count below the range of machines and one above it: 0 works none, and 9 is cut to the 4
    /// that exist.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 4)]
    public void A_machine_count_off_the_four_machines_works_as_many_as_there_are_and_never_crashes(int bought, int working)
    {
        var ladder = new object[]
        {
            new { building_upgrade_type = "buy_machine", default_value = bought, cost_values = new[] { new { cost = new { currency_type = "money", value = 10 }, value = 1 } } },
            new { building_upgrade_type = "machine_speed", default_value = 0.5f, cost_values = Array.Empty<object>() },
        };
        // Replaces the ladder through a remote value, as buying step by step would not give such
        // counts.
        var remote = new Dictionary<string, object> { [BankKeys.BuildingUpgrades(BankType.Bank1, BuildingType.LaundryMachine)] = ladder };
        using var game = Start(Prepare(Quick(), more: remote));
        var before = Laundry.outputStack.Transform.Position;
        game.StepFrames(2);
        Assert.Equal(working, Laundry.ActiveMachineCount);
        Assert.Equal(working, Laundry.machineModels.Count(m => m.GameObject.ActiveInHierarchy));
        Assert.Equal(working == 4, Laundry.moneyPipe!.GameObject.ActiveSelf);
        // With no machine there is no position to move to, index -1, so the stack must stay where
        // it was.
        if (working == 0) Assert.Equal(before, Laundry.outputStack.Transform.Position);
        // A raid goes on without any machine: bills wait on the input.
        Assert.True(RunUntilRaid(game));
        Deliver<MafiaDirtyMoney>(Laundry.inputStack, 3);
        game.RunFor(3f);
        // Three seconds are enough for the machines to take in the three bills. Without machines
        // the three stay on the input.
        Assert.Equal(working == 0 ? 3 : 0, Laundry.inputStack.moneys.BarCount);
    }
}

public class RaidCarrierTests
{
    [Fact]
    public void The_carrier_never_mixes_dirty_and_clean_bills()
    {
        using var game = Start(Prepare(Quick(target: 5)));
        Assert.True(RunUntilRaid(game));
        float t = game.World.Clock.Time;
        // Two bills, so that one is still on the output after the first is collected. The later
        // refusal to collect there is then due to the mix and not to an empty stack.
        Deliver<MafiaCleanMoney>(Laundry.outputStack, 2);
        Assert.True(RaidCarrier.TryCollect(Laundry.outputStack, t));
        // Holding a clean bill: nothing from the dirty stack, nothing onto the laundry's input.
        Assert.False(RaidCarrier.TryCollect(Spawner.dirtyMoneyStack, t));
        Assert.False(RaidCarrier.TryDrop(Laundry.inputStack, t));
        Assert.True(RaidCarrier.TryDrop(Spawner.cleanMoneyStack, t));
        // The drop has emptied the carrier, which frees it to take the other kind.
        Assert.True(RaidCarrier.TryCollect(Spawner.dirtyMoneyStack, t));
        Assert.False(RaidCarrier.TryCollect(Laundry.outputStack, t));
        Assert.False(RaidCarrier.TryDrop(Spawner.cleanMoneyStack, t));
    }

    [Fact]
    public void The_player_in_the_room_collects_one_bill_each_tenth_of_a_second_up_to_the_capacity()
    {
        using var game = Start(Prepare(Quick(target: 30, capacity: 12)));
        Assert.True(RunUntilRaid(game));
        // Waits for the camera to finish looking elsewhere before the player is moved.
        Assert.True(game.RunUntil(() => !Player.CameraManager.IsCameraLooking, 600));
        var escalator = (EscalatorBuilding)BuildingManager.Instance!.GetBuilding(BuildingType.Escalator)!;
        escalator.InvokeEnteredMafiaArea();
        // Beside the dirty stack: the carrier's own trigger does the work.
        CallCenterKit.Warp(Spawner.dirtyMoneyStack.Transform.Position + new System.Numerics.Vector3(0.9f, 0f, -0.6f));
        game.RunFor(0.55f);
        // At ten bills a second, 0.55 seconds give about five, and the range leaves room for the
        // first contact and frame steps.
        Assert.InRange(RaidCarrier.Count, 4, 7);
        game.RunFor(2f);
        // 2.55 seconds would be time for some 25 bills, so stopping at 12 shows the capacity at
        // work, with 19 left on the stack.
        Assert.Equal(12, RaidCarrier.Count);
        Assert.Equal(31 - 12, Spawner.dirtyMoneyStack.moneys.BarCount);
    }
}
