using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// Whether the number-merge game is open to the player. The game itself is not there yet, so
/// it is never open unless something activates it for the current run.
/// </summary>
public static class GlobalDigiManager
{
    private sealed class Activation
    {
        public bool IsOn;
    }

    /// <summary>True once the number-merge game has been made available in this run.</summary>
    public static bool IsDigiSystemActivated => World.CurrentOrNull is { } w && w.Services.TryGet(out Activation a) && a.IsOn;

    /// <summary>Raised when the number-merge game becomes available.</summary>
    public static event Action? OnDigiSceneActivated { add => DigiSceneActivated.Add(value); remove => DigiSceneActivated.Remove(value); }
    public static readonly EventSlot<Action> DigiSceneActivated = new(nameof(OnDigiSceneActivated));

    internal static void Activate()
    {
        World.Current.Services.Get<Activation>().IsOn = true;
        DigiSceneActivated.Handlers?.Invoke();
    }
}
