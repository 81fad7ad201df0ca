namespace Drovane.Game.Map;

/// <summary>
/// Where the map hands its unlock and spotlight of the Map button to the level-up panel, which shows them
/// once it has closed. Without a panel in the game, each hook declines and the map shows them at once.
/// </summary>
internal static class LevelUpPanelHooks
{
    /// <summary>True when an open level-up panel will unlock the Map button, with its show, as it closes.</summary>
    public static bool TryDeferMapUnlock() => false;

    /// <summary>True when an open level-up panel will spotlight the Map button as it closes.</summary>
    public static bool TryDeferMapSpotlight() => false;

    /// <summary>Runs <paramref name="action"/> once the open level-up panel has closed, or now when none is open.</summary>
    public static void WhenPanelClosed(Action action) => action();
}
