using Drovane.Engine;
using Drovane.Game.Map;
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

    private string? _saveKey;
    private BankType _bank;
    private int _savedCount;

    /// <summary>
    /// Puts back, without animation, the notes the building's pile held when it was last saved (all of
    /// them, even above a capacity lowered since), then keeps its count from now on. Returns the notes put back.
    /// </summary>
    internal int RestoreAndKeep(BuildingType building)
    {
        _bank = BankTransitionManager.GetCurrentBank();
        _saveKey = MoneyPileSaveManager.KeyOf(_bank, building);
        int restored = 0;
        if (moneys.Exists())
        {
            int count = MoneyPileSaveManager.LoadCount(_saveKey);
            for (; restored < count; restored++)
            {
                var note = WorldMoney.Get(moneys.Transform);
                if (moneys is AnimatedLayoutedStack<WorldMoney> animated) animated.AddItemWithoutAnim(note);
                else moneys.AddItemWithoutFullCheck(note);
            }
        }
        _savedCount = NoteCount;
        return restored;
    }

    // After every tick: however the notes came or went this frame, the count saved follows.
    protected override void LateTick()
    {
        if (_saveKey is null) return;
        int count = NoteCount;
        if (count == _savedCount) return;
        _savedCount = count;
        MoneyPileSaveManager.SaveCount(_saveKey, _bank, count);
    }

    /// <summary>Off, nobody can take notes from the pile.</summary>
    public void SetInteractAbility(bool state)
    {
        if (col.Exists()) col.Enabled = state;
    }

    public Collider? GetCollider() => col;
}
