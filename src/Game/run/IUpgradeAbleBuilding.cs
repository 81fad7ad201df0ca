using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Run;

/// <summary>A building with upgrades: it listens to its own purchases and opens the upgrade popup from its zone.</summary>
public interface IUpgradeAbleBuilding
{
    BuildingUpgradeZone? UpgradePopupZone { get; set; }
    void RegisterUpgradeEvents();
    void UnRegisterUpgradeEvents();
    void OnUpgraded(BuildingType buildingType, BuildingUpgradeType buildingUpgradeType, float value);
    void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value);
    void InitUpgrades();
    void OnUpgradeZoneInteracted();
    void OnUpgradeZoneUnInteracted();
}
