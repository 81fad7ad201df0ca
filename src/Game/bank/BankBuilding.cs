using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>Base of every building on a bank floor: its identity and its drop zone.</summary>
public class BankBuilding : Component
{
    public BuildingType buildingType;
    public DropZone? dropZone;

    /// <summary>The building's drop zone reports it bought.</summary>
    public bool IsUnlocked => dropZone.Exists() && dropZone.IsUnlocked;
}
