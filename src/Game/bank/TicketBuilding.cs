using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>A walk-in customer's first stop; served customers go on to a checkout.</summary>
public class TicketBuilding : ServeBuilding
{
    protected override void OnFillFinished()
    {
        base.OnFillFinished();
        if (!hasWorker) SoundManager.Instance?.PlaySound(SoundType.TicketServe);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CallIdleCustomersWhenOpened(CustomerRoadType.TicketMachine);
    }

    /// <summary>The served customer goes on to the least busy checkout road, or waits in the idle area.</summary>
    protected override void TransferCustomer(IServable customer)
    {
        if (customer is Customer c) BankCustomerManager.Instance?.TransferCustomerToCheckout(c);
    }

    /// <summary>Raised before every customer of the bank is destroyed.</summary>
    public override void OnAllCustomersDestroyed()
    {
        KillServeTweens();
        currentCustomer = null;
    }
}
