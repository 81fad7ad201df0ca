using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>A walk-in customer's first stop; served customers go on to a checkout.</summary>
public class TicketBuilding : ServeBuilding
{
    /// <summary>Raised with each served customer, to be sent to a checkout road.</summary>
    public event Action<IServable>? onTicketServed;

    protected override void OnFillFinished()
    {
        base.OnFillFinished();
        if (!hasWorker) SoundManager.Instance?.PlaySound(SoundType.TicketServe);
    }

    protected override void TransferCustomer(IServable customer) => onTicketServed?.Invoke(customer);

    /// <summary>Raised before every customer of the bank is destroyed.</summary>
    public override void OnAllCustomersDestroyed()
    {
        KillServeTweens();
        currentCustomer = null;
    }
}
