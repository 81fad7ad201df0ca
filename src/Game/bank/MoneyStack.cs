using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A building's pile of collectable notes.</summary>
public class MoneyStack : Component
{
    public LayoutedStack<WorldMoney>? moneys;

    /// <summary>Where a carrier worker stands to collect.</summary>
    public Transform? workerStackPosition;

    /// <summary>Notes on the pile; none when the pile is missing.</summary>
    internal int NoteCount => moneys.Exists() ? moneys.BarCount : 0;
}
