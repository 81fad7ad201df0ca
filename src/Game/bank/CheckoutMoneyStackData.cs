
namespace Drovane.Game.Bank;

/// <summary>How many notes a checkout's pile holds and how many layers it stacks.</summary>
public sealed class CheckoutMoneyStackData
{
    public int checkoutMoneyCapacity = 40;
    public int maxMoneyStackLayerCount = 5;

    /// <summary>A pile that holds nothing, or stacks no layer, stops the checkout's income.</summary>
    public static string? FindProblem(CheckoutMoneyStackData d) =>
        RemoteRecordChecks.Count.Check(d.checkoutMoneyCapacity, "checkout_money_capacity")
        ?? RemoteRecordChecks.Count.Check(d.maxMoneyStackLayerCount, "max_money_stack_layer_count");
}
