namespace Drovane.Game.Bank;

/// <summary>The customer roads. No data names: never stored.</summary>
public enum CustomerRoadType
{
    /// <summary>Queue of a ticket machine.</summary>
    TicketMachine = 0,
    /// <summary>Queue of a checkout.</summary>
    Checkout = 1,
    /// <summary>The waiting area with chairs.</summary>
    Idle = 2,
    /// <summary>Queue of an ATM.</summary>
    Atm = 3,
    /// <summary>Queue of an x-ray machine.</summary>
    XRay = 4,
    /// <summary>No road: a customer's previous serving road before it has been on one. No road has this type.</summary>
    None = 5,
}
