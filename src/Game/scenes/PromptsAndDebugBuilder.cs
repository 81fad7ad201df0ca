using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Scenes;

/// <summary>The session-recording trigger, the update prompt and the debug panel: the managers and their screens.</summary>
public static class PromptsAndDebugBuilder
{
    public static void Managers(Transform managers)
    {
        new GameObject("SmartLookManager", managers).AddComponent<SmartLookManager>();
    }
}
