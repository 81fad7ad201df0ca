/*
 * Base for bank buildings whose upgrades are bought at a zone that opens the shared upgrade panel.
 * On the first frame it closes the zone if the tutorial is not done, lets the subclass apply its
 * saved upgrades through InitUpgrades, and then checks for the maximum level. Later purchases
 * arrive through OnUpgraded, which passes those of this building to HandleUpgrades and checks the
 * maximum again. A subclass that overrides OnFirstFrame, OnActivate or OnDeactivate must call the
 * base method to keep this working.
 */
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A building with upgrades: it follows its own purchases and closes its upgrade zone while maxed or before the tutorial.</summary>
public abstract class UpgradeAbleBuilding : BankBuilding, IUpgradeAbleBuilding
{
    /// <summary>
    /// The tutorial and the maximum level each close the zone under their own key, so finishing the
    /// tutorial lifts its own closing and leaves the maxed one to HandleMaxUpgrades.
    /// </summary>
    public const int TutorialCloseKey = 11251241;
    public const int MaxedCloseKey = 12412;

    public BuildingUpgradeZone? upgradePopupZone;
    public virtual BuildingUpgradeZone? UpgradePopupZone { get => upgradePopupZone; set => upgradePopupZone = value; }

    public virtual void RegisterUpgradeEvents() => Subscribe(BuildingUpgradeManager.Upgraded, OnUpgraded);
    public virtual void UnRegisterUpgradeEvents() => Unsubscribe(BuildingUpgradeManager.Upgraded, OnUpgraded);
    public virtual void OnUpgradeZoneInteracted() => UIManager.Instance?.buildingUpgradePanel?.OpenPanel(buildingType);

    public virtual void OnUpgradeZoneUnInteracted()
    {
        if (UIManager.Instance?.buildingUpgradePanel is not { } panel) return;
        // The panel is shared by the buildings, so a waiting opening is cancelled only if it was
        // requested for this building type.
        if (panel.IsOpened) panel.Close();
        // Left before a held-back opening came: it must not open behind the player.
        else if (panel.IsWaitingToOpen && panel.CurrentBuildingType == buildingType) panel.CancelWaitingToOpen();
    }

    protected override void OnFirstFrame()
    {
        if (!TutorialManager.IsTutorialDone && upgradePopupZone is { } zone)
        {
            zone.SetModel(false, TutorialCloseKey, animate: false);
            Subscribe(TutorialManager.TutorialDone, OnTutorialDone);
        }
        InitUpgrades();
        HandleMaxUpgrades(animate: false);
        if (upgradePopupZone is { } z)
        {
            z.onZoneInteracted += OnUpgradeZoneInteracted;
            z.onZoneUnInteracted += OnUpgradeZoneUnInteracted;
        }
    }

    protected override void OnActivate() => RegisterUpgradeEvents();
    protected override void OnDeactivate() => UnRegisterUpgradeEvents();

    private void OnTutorialDone()
    {
        Unsubscribe(TutorialManager.TutorialDone, OnTutorialDone);
        upgradePopupZone?.SetModel(true, TutorialCloseKey);
    }

    /// <summary>Maxed when every upgrade type of the building is at its last level.</summary>
    public bool IsAllUpgradesMaxed()
    {
        var types = BuildingUpgradeManager.GetUpgradeTypesForBuilding(buildingType);
        // All is true for an empty list, so without the count check a building with no upgrade
        // types would count as maxed and have its zone closed. A null list also gives false.
        return types is { Count: > 0 } && types.All(t => BuildingUpgradeManager.IsUpgradeMaxLevel(buildingType, t));
    }

    protected void HandleMaxUpgrades(bool animate)
    {
        bool maxed = IsAllUpgradesMaxed();
        upgradePopupZone?.SetModel(!maxed, MaxedCloseKey, animate);
        // The first-frame check passes animate as false and so leaves the panel alone; a purchase
        // that reaches the last level closes it.
        if (animate && maxed && UIManager.Instance?.buildingUpgradePanel is { IsOpened: true } panel) panel.Close();
    }

    public virtual void OnUpgraded(BuildingType building, BuildingUpgradeType type, float value)
    {
        // Other buildings' upgrades are not ours.
        if (building != buildingType) return;
        HandleUpgrades(type, value);
        HandleMaxUpgrades(animate: true);
    }

    public abstract void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value);
    public abstract void InitUpgrades();
}
