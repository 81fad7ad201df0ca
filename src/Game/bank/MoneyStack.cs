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

    /// <summary>The trigger volume by which collectors find the pile.</summary>
    public Collider? col;

    /// <summary>Notes on the pile; none when the pile is missing.</summary>
    internal int NoteCount => moneys.Exists() ? moneys.BarCount : 0;

    /// <summary>Off, nobody can take notes from the pile.</summary>
    public void SetInteractAbility(bool state)
    {
        if (col.Exists()) col.Enabled = state;
    }

    public Collider? GetCollider() => col;
}
