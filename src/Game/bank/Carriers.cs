using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A cart: a load of items held by exactly one slot at a time.</summary>
public abstract class Carrier : Component
{
    public abstract void SetCapacity(int capacity);
}

/// <summary>A cart of bank notes; each kind of money cart picks its own timings.</summary>
public class MoneyCarrier : Carrier
{
    public LayoutedStack<WorldMoney> moneys = null!;
    public DetailedItemAddRemoveDurationContainer moneyCollectDurations = new();
    public bool pickItemOnCooldown;
    public bool removeItemOnCooldown;

    protected override void OnCreate() => InitDurations();

    protected virtual void InitDurations() { }

    public override void SetCapacity(int capacity) => moneys.SetCapacity(capacity);
}

/// <summary>
/// The player's money cart: while its trigger touches a money stack it takes notes off it, and in the
/// vault it pays them in, each note credited as it leaves the cart.
/// </summary>
public sealed class PlayerMoneyCarrier : MoneyCarrier, IGlobalUpgradeable, ITriggerStayHandler
{
    public const float NoteRise = 2f;
    public const float NoteShrinkDuration = 0.35f;

    /// <summary>The cart's trigger volume.</summary>
    public Collider? col;

    private GameSecondsWait? _pickWait;
    private GameSecondsWait? _removeWait;

    protected override void InitDurations()
    {
        if (GameManager.Instance is { } gm) moneyCollectDurations = gm.allSettings.otherSettings.carriersDurationContainer.playerMoneyCollectDurations;
        _pickWait = Wait.Seconds(moneyCollectDurations.addItemInterval);
        _removeWait = Wait.Seconds(moneyCollectDurations.removeItemInterval);
    }

    protected override void OnFirstFrame() => HandleUpgrade(GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerMoneyCapacity));

    protected override void OnActivate() => SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);

    /// <summary>Cool-downs end with the routines that hold them.</summary>
    protected override void OnDeactivate()
    {
        pickItemOnCooldown = false;
        removeItemOnCooldown = false;
    }

    public void OnUpgraded(GlobalUpgradeType type, float value)
    {
        if (type == GlobalUpgradeType.PlayerMoneyCapacity) HandleUpgrade(value);
    }

    public void HandleUpgrade(float value) => SetCapacity((int)value);

    /// <summary>Off, the cart neither takes nor pays notes.</summary>
    public void SetCarriersCollectibility(bool state)
    {
        if (col.Exists()) col.Enabled = state;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!moneys.IsFull && !pickItemOnCooldown && other.GameObject.TryGetComponentInParent<MoneyStack>(out var stack))
        {
            if (stack.moneys is not { IsEmpty: false } pile) return;
            StartRoutine(CoolDown(pick: true));
            if (pile.RemoveItem() is { } note) moneys.TryAddItem(note);
            return;
        }
        if (moneys.IsEmpty || removeItemOnCooldown || !other.GameObject.TryGetComponentInParent<Vault>(out _)) return;
        if (CurrencyManager.IsMaxed(CurrencyType.Money)) return;
        StartRoutine(CoolDown(pick: false));
        if (moneys.RemoveItem() is not { } paid) return;
        CurrencyManager.EarnCurrency(CurrencyType.Money, EconomyManager.WorldMoneyValue);
        Vanish(paid);
    }

    private IEnumerator CoolDown(bool pick)
    {
        if (pick) pickItemOnCooldown = true;
        else removeItemOnCooldown = true;
        yield return pick ? _pickWait : _removeWait;
        if (pick) pickItemOnCooldown = false;
        else removeItemOnCooldown = false;
    }

    /// <summary>The paid note rises off the cart, shrinks away and goes back where notes come from.</summary>
    private void Vanish(WorldMoney note)
    {
        var t = note.Transform;
        t.SetParent(Transform, keepWorldPose: true);
        Tween.Sequence()
            .Append(t.DoLocalMove(t.LocalPosition + new Vector3(0f, NoteRise, 0f), moneyCollectDurations.removeItemDuration))
            .Append(t.DoScale(0f, NoteShrinkDuration).SetEase(Ease.InBack))
            .SetLink(note.GameObject)
            .OnComplete(note.ReleaseAction);
    }
}

/// <summary>The mine cart: the gold crafter fills it with bars, which become wallet gold at the transport point.</summary>
public sealed class MineCarrier : Carrier
{
    public AnimatedLayoutedStack<GoldBar> bars = null!;

    public override void SetCapacity(int capacity) => bars.SetCapacity(capacity);

    /// <summary>The crafter's capacity upgrade: the value truncated.</summary>
    public void HandleUpgrade(float value) => SetCapacity((int)value);

    /// <summary>Every bar on the cart becomes one gold bar in the wallet.</summary>
    public void EarnBars()
    {
        int count = bars.BarCount;
        for (int i = 0; i < count; i++)
        {
            if (bars.RemoveItem() is not { } bar) continue;
            CurrencyManager.EarnCurrency(CurrencyType.GoldBar);
            Release(bar);
        }
    }

    /// <summary>Every bar leaves the cart without earning.</summary>
    public void DestroyBars()
    {
        int count = bars.BarCount;
        for (int i = 0; i < count; i++)
            if (bars.RemoveItem() is { } bar) Release(bar);
    }

    private void Release(GoldBar bar)
    {
        if (bars.pool is not null) bars.pool.Return(bar);
        else bar.GameObject.Destroy();
    }
}
