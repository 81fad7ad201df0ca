namespace Drovane.Game.Bank;

/// <summary>The building at which a customer pays; notes land on its money stack.</summary>
public class CheckOut : BankBuilding
{
    public MoneyStack? moneyStack;
}
