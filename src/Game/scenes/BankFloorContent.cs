using Drovane.Engine;

namespace Drovane.Game.Scenes;

/// <summary>The buildings, zones and customer roads every bank floor has, laid out by its plan.</summary>
public static class BankFloorContent
{
    public static BankRoads Build(Scene scene, BankFloorPlan plan)
    {
        var roads = BankCustomerRoads.Build(plan, BankDropZones.Build(scene, plan));
        BankVaultBuilder.Build(scene);
        BankMachines.Build(scene, plan, roads);
        return roads;
    }
}
