/*
 * Creates one BankManagers root for a bank scene and hangs its manager objects and marker points
 * under it. Build picks the bank's layout through Layout and its unlock rules through
 * OpeningRules, then passes them to the components in object initializers, so the components hold
 * their data when they are attached.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Scenes;

/// <summary>Places a bank scene's own managers: registries, upgrade ladders, worker spots.</summary>
public static class BankManagersBuilder
{
    /// <summary>The local unlock rules of one bank, as the table holds them.</summary>
    public sealed class BankOpeningRules
    {
        public BankType bankType;
        public List<BuildingOpeningRequirementTypeMatcher> buildingOpeningRequirements = new();
    }

    public static GameObject Build(BankType bank)
    {
        var root = new GameObject("BankManagers");
        // One loaded instance goes to both the upgrade manager and the building manager, so the
        // two work from the same upgrade data.
        var uiDatas = BuildingUpgradesUIDatas.LoadDefaults();

        new GameObject("BuildingUpgradeManager", root.Transform).AddComponent(new BuildingUpgradeManager { buildingUpgradesUIDatas = uiDatas });
        new GameObject("BuildingManager", root.Transform).AddComponent(new BuildingManager
        {
            buildingUpgradesUIDatas = uiDatas,
            buildingOpeningRequestDatas = OpeningRules(bank),
        });
        new GameObject("BankManager", root.Transform).AddComponent<BankManager>();

        // First throws if the layout has no room of exactly this name, so a bank layout needs a
        // "Staff Room". The two worker spots lie 1.5 either side of its centre, 3 apart along X.
        var staffRoom = Layout(bank).Rooms.First(r => r.Name == "Staff Room").Area;
        var carrierPos = new GameObject("CarrierWorkerPos", staffRoom.Center + new Vector3(-1.5f, 0, 0), root.Transform);
        var superCarrierPos = new GameObject("SuperCarrierWorkerPos", staffRoom.Center + new Vector3(1.5f, 0, 0), root.Transform);
        new GameObject("WorkerManager", root.Transform).AddComponent(new WorkerManager
        {
            carrierWorkerPos = carrierPos.Transform,
            superCarrierWorkerPos = superCarrierPos.Transform,
        });

        var activators = new GameObject("FrustumActivators", root.Transform);
        new GameObject("FrustumManager", root.Transform).AddComponent(new FrustumManager { activatorParent = activators.Transform });
        new GameObject("BankUIManager", root.Transform).AddComponent<BankUIManager>();
        return root;
    }

    /// <summary>
    /// A bank type without a case of its own gets the layout of bank 1.
    /// </summary>
    private static BankLayout Layout(BankType bank) => bank switch
    {
        BankType.Bank2 => BankLayouts.Bank2,
        BankType.Bank3 => BankLayouts.Bank3,
        _ => BankLayouts.Bank1,
    };

    private static BuildingOpeningRequestDatas OpeningRules(BankType bank)
    {
        var all = GameData.Load<List<BankOpeningRules>>("building_opening_requirements.json");
        // Find gives null when the table has no entry for the bank; the manager then gets an empty
        // rule list instead of null.
        var rules = all.Find(r => r.bankType == bank);
        return new BuildingOpeningRequestDatas { buildingOpeningRequirements = rules?.buildingOpeningRequirements ?? new() };
    }
}
