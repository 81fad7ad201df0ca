using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>
/// Where the map hands its unlock and spotlight of the Map button to the level-up panel, which shows them
/// once it has closed. Without an open panel, each hook declines and the map shows them at once.
/// </summary>
internal static class LevelUpPanelHooks
{
    private static LevelUpPanel? OpenPanel => UIManager.Instance?.levelUpPanel is { IsOpened: true } panel ? panel : null;

    /// <summary>True when an open level-up panel will unlock the Map button, with its show, as it closes.</summary>
    public static bool TryDeferMapUnlock()
    {
        if (OpenPanel is not { } panel) return false;
        panel.unlockMapButton = true;
        return true;
    }

    /// <summary>True when an open level-up panel will spotlight the Map button as it closes.</summary>
    public static bool TryDeferMapSpotlight()
    {
        if (OpenPanel is not { } panel) return false;
        panel.spotlightMapButton = true;
        return true;
    }

    /// <summary>Runs <paramref name="action"/> once the open level-up panel has closed, or now when none is open.</summary>
    public static void WhenPanelClosed(Action action)
    {
        if (OpenPanel is not { } panel)
        {
            action();
            return;
        }
        void Closed()
        {
            panel.onPanelClosed -= Closed;
            action();
        }
        panel.onPanelClosed += Closed;
    }
}
