using Drovane.Game.Bank;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BankStaffTests
{
    /// <summary>The first bank with its staff placed, its staff room bought and workers hired at its first ticket machine and checkout.</summary>
    private static TestGame StartStaffedBank()
    {
        var dir = TestGame.NewDataFolder();
        var bought = (Dictionary<string, object>)DropZoneKit.Rule(money: 1);
        bought["is_default_unlocked"] = true;
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["bank_1x" + BuildingType.WorkerBuilding.GetEnumMemberValue()] = bought });
        return TestGame.StartInBank(dir);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hired_workers_serve_the_first_machines_alone_and_each_carrier_carries_their_notes_into_the_vault(bool super)
    {
        using var game = StartStaffedBank();
        DropZoneKit.SetMoney(0);
        var ticket = BuildingManager.Instance!.GetBuilding<TicketBuilding>(BuildingType.TicketMachine1)!;
        var checkout = BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        Assert.False(ticket.workerModel!.ActiveSelf);

        BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.BuyWorker);
        Assert.True(ticket.workerModel.ActiveInHierarchy);
        Assert.True(checkout.workerModel!.ActiveInHierarchy);
        Assert.True(ticket.hasWorker && ticket.isMachineStarted);
        Assert.True(checkout.hasWorker && checkout.isMachineStarted);

        // Both carriers are at work; the other one is sent home so that this one meets every note.
        var carriers = new List<CarrierWorker>();
        game.World.FindAll(carriers);
        Assert.Equal(2, carriers.Count);
        Assert.All(carriers, c => Assert.NotNull(c.carrierWorkerBrain.CurrentState));
        var carrier = carriers.Single(c => c is SuperCarrierWorker == super);
        carriers.Single(c => c != carrier).GameObject.SetActive(false);

        bool carried = false;
        // Nobody stands at the machines: the notes come from the hired workers alone.
        Assert.True(game.RunUntil(() =>
        {
            carried |= carrier.workerMoneyCarrier.moneys.BarCount > 0;
            return carried && CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money) >= 4 * EconomyManager.WorldMoneyValue;
        }, maxFrames: 60 * 300), $"carried {carried}, wallet {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money)}");
    }
}
