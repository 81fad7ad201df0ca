using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>A pile of world items. For now only what is counted.</summary>
public class LayoutedStack<T> : Component where T : class
{
    public readonly List<T> readyItems = new();

    public int BarCount => readyItems.Count;
    public bool IsEmpty => readyItems.Count == 0;
}
