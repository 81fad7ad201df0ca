using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Run;

/// <summary>Building unlocks as notifications that outlive the bank scene, and unlock questions that name a bank.</summary>
public sealed class GlobalBuildingManager : Component, IGameService
{
    public static GlobalBuildingManager? Instance => World.Service<GlobalBuildingManager>();

    public static event Action<BuildingType>? onBuildingUnlocked { add => BuildingUnlocked.Add(value); remove => BuildingUnlocked.Remove(value); }
    public static readonly EventSlot<Action<BuildingType>> BuildingUnlocked = new(nameof(onBuildingUnlocked));

    /// <summary>(bank, building) of every unlock during play.</summary>
    public static event Action<BankType, BuildingType>? onBuildingUnlockedInThisBank { add => BuildingUnlockedInThisBank.Add(value); remove => BuildingUnlockedInThisBank.Remove(value); }
    public static readonly EventSlot<Action<BankType, BuildingType>> BuildingUnlockedInThisBank = new(nameof(onBuildingUnlockedInThisBank));

    public static void HandleBuildingUnlocked(BuildingType type)
    {
        BuildingUnlocked.Handlers?.Invoke(type);
        BuildingUnlockedInThisBank.Handlers?.Invoke(BankTransitionManager.GetCurrentBank(), type);
    }

    /// <summary><see cref="BuildingType.None"/> always passes; otherwise the current bank's building, false while no bank is loaded.</summary>
    public static bool IsBuildingUnlocked(BuildingType type)
    {
        if (type == BuildingType.None) return true;
        if (!GameSceneManager.IsAnyPlayableSceneLoaded()) return false;
        return BuildingManager.Instance?.GetBuilding(type) is { } building && building.IsUnlocked;
    }

    public static bool IsBuildingUnlocked(BankAndBuildingType bankAndBuilding) =>
        IsBuildingUnlocked(bankAndBuilding.bankType, bankAndBuilding.buildingType);

    /// <summary>Only the current bank's buildings can answer: another bank's are never unlocked here.</summary>
    public static bool IsBuildingUnlocked(BankType bank, BuildingType type) =>
        bank == BankTransitionManager.GetCurrentBank() && IsBuildingUnlocked(type);
}
