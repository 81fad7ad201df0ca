using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>Base of every building on a bank floor: its identity, its drop zone and its unlock hook.</summary>
public class BankBuilding : Component
{
    public BuildingType buildingType;
    public DropZone? dropZone;
    /// <summary>Where camera looks and guide arrows aim.</summary>
    public Transform? lookPoint;

    private DropZone? _subscribedZone;

    /// <summary>The building's drop zone reports it bought.</summary>
    public bool IsUnlocked => dropZone.Exists() && dropZone.IsUnlocked;

    protected override void OnCreate()
    {
        if (IsUnlocked)
        {
            IfUnlocked();
            return;
        }
        if (!dropZone.Exists()) return;
        _subscribedZone = dropZone;
        _subscribedZone.onDropZoneUnlocked += HandleZoneUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedZone is { } z) z.onDropZoneUnlocked -= HandleZoneUnlocked;
        _subscribedZone = null;
    }

    private void HandleZoneUnlocked()
    {
        // Reported once: a zone raising its unlock again does not count twice.
        if (_subscribedZone is { } z) z.onDropZoneUnlocked -= HandleZoneUnlocked;
        _subscribedZone = null;
        OnUnlocked();
    }

    /// <summary>Bought during play. Overrides call the base first.</summary>
    protected virtual void OnUnlocked()
    {
        GlobalBuildingManager.HandleBuildingUnlocked(buildingType);
        QuestManager.ProgressQuest(QuestType.Unlock, 1, buildingType);
    }

    /// <summary>Found bought when created.</summary>
    protected virtual void IfUnlocked() { }
}
