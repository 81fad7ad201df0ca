namespace Drovane.Game.Bank;

/// <summary>How many notes a checkout's pile holds and how many layers it stacks.</summary>
public sealed class CheckoutMoneyStackData
{
    public int checkoutMoneyCapacity = 40;
    public int maxMoneyStackLayerCount = 5;
}
