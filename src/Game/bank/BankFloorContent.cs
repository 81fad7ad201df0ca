using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>The buildings, zones, customer roads, staff, coffee and carts every bank floor has, laid out by its plan.</summary>
public static class BankFloorContent
{
    public static BankRoads Build(Scene scene, BankFloorPlan plan)
    {
        var roads = BankCustomerRoads.Build(plan, BankDropZones.Build(scene, plan));
        BankVaultBuilder.Build(scene);
        BankMachines.Build(scene, plan, roads);
        // Coffee, carts and staff find the serving buildings in the registry; the upgrade pads keep clear of all of them.
        BankCoffee.Build(scene);
        BankCarts.Build(plan);
        BankCallCenter.Build(scene, plan);
        Vip.VipRoomBuilder.Build(scene, plan, roads.Manager.Transform);
        BankStaff.Build(scene, plan);
        BankUpgradeZones.Build(scene);
        return roads;
    }
}
