using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>The pay-to-unlock zone of one building. For now only its unlocked state.</summary>
public class DropZone : Component
{
    /// <summary>Whether the building has been bought.</summary>
    public bool IsUnlocked { get; internal set; }

    /// <summary>Raised when the building is bought during play.</summary>
    public event Action? onDropZoneUnlocked;

    /// <summary>Marks the building bought and tells the listeners.</summary>
    internal void SetUnlocked()
    {
        if (IsUnlocked) return;
        IsUnlocked = true;
        onDropZoneUnlocked?.Invoke();
    }
}
