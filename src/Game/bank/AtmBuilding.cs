namespace Drovane.Game.Bank;

/// <summary>A cash machine with its own queue; notes land on its money stack.</summary>
public class AtmBuilding : BankBuilding
{
    public MoneyStack? moneyStack;
}
