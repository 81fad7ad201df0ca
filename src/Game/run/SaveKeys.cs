namespace Drovane.Game.Run;

/// <summary>Keys of the preference store.</summary>
public static partial class SaveKeys
{
    /// <summary>How often the first-full look of a cash machine has been shown, across all machines and banks.</summary>
    public const string AtmFullShowCount = "atm_full_show_count";
}
