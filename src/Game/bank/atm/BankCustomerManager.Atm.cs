using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>Cash machine customers: called by the machines onto their own roads and not counted among the walk-in customers.</summary>
public sealed partial class BankCustomerManager
{
    /// <summary>Makes a cash machine customer under the given parent.</summary>
    public Func<Transform, AtmCustomer> atmCustomerTemplate = AtmCustomerFactory.Create;

    public AtmCustomer SpawnAtmCustomer(CustomerRoad road)
    {
        var customer = AtmCustomerPool.Get(Transform);
        // Known to the manager so that clearing the bank takes it too.
        _customers.Add(customer);
        customer.customerBrain?.SetLine(road);
        PlaceAtSpawn(customer);
        customer.customerBrain?.MoveToCurrentDot(false);
        return customer;
    }

    /// <summary>A served cash machine customer walks out and its road moves up.</summary>
    public void RemoveAtmCustomer(Customer customer)
    {
        if (customer.Exists()) HandleRemoveCustomer(customer, true);
    }
}
