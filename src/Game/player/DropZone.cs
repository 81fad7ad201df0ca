using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>The pay-to-unlock zone of one building. For now only its unlocked state.</summary>
public class DropZone : Component
{
    /// <summary>Whether the building has been bought.</summary>
    public bool IsUnlocked { get; internal set; }
}
