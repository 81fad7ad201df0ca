using Drovane.Game.Bank;

namespace Drovane.Game.Bank;

/// <summary>The VIP room; its pay lands on its money stack.</summary>
public class PrivateBank : BankBuilding
{
    public MoneyStack? moneyStack;

    protected override void OnFirstFrame() => moneyStack?.RestoreAndKeep(buildingType);
}
