using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Mafia;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class LaundryTests
{
    private static int Working => Laundry.machineModels.Count(m => m.isActive == true && m.GameObject.ActiveInHierarchy);

    [Fact]
    public void Each_machine_bought_works_at_the_interval_bought_and_the_fourth_opens_the_pipe()
    {
        using var game = Start(Prepare(Quick()));
        game.StepFrames(2);
        Assert.Equal(1, Working);
        Assert.False(Laundry.moneyPipe!.GameObject.ActiveSelf);
        BuildingUpgradeManager.MakeUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.MachineSpeed);
        float bought = BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.MachineSpeed);
        for (int count = 2; count <= 4; count++)
        {
            BuildingUpgradeManager.MakeUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.BuyMachine);
            game.StepFrames(1);
            Assert.Equal(count, Working);
            // A machine that starts working takes the interval already bought.
            Assert.All(Laundry.machineModels.Take(count), m => Assert.Equal(bought, m.jumpInterval));
            Assert.Equal(Laundry.outputStackPositions[count - 1].Position, Laundry.outputStack.Transform.Position);
            Assert.Equal(count == 4, Laundry.moneyPipe.GameObject.ActiveSelf);
        }
    }
}
