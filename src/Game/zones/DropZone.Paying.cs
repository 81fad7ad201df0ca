/*
 * Takes payment for a zone in thrown currency items and shows how far the price is covered.
 * StartThrowingProgress starts a routine for each controller; each routine asks ThrowPlan for a
 * split and calls ThrowItem per share. Money is spent and progress recorded at the throw, while
 * the display and the unlock check wait for the landing in UpdateUI. A Rewarded price goes through
 * PayByAd instead, which throws nothing and so checks for unlocking itself. The controllers and
 * the closing flag are shared with the rest of DropZone, so Init must have built the controllers
 * before paying starts.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>What the player's range check sees of a zone it may pay into.</summary>
public interface ICurrencyDropZone
{
    bool IsDropAbilityLocked { get; }
    bool IsLocked { get; }
    void SetDropAbility(bool state);
    void StartThrowingProgress(ICurrencyItemThrower thrower);
    void StopThrowingProgress();
    Transform GetRotatePoint();
    bool CanCoverAnyCurrency();
    void SetZonePreparation(bool state);
    bool IsPrepared { get; set; }
}

/// <summary>Flies world currency items from a character to a point.</summary>
public interface ICurrencyItemThrower
{
    GameObject ThrowItem(CurrencyType currency, Transform target, Action onComplete);
    bool CanThrowItem(CurrencyType currency);
    bool ThrowLock { get; set; }
    void ChangeThrowControl(bool state);
}

public partial class DropZone
{
    public const float RewardedLockSeconds = 1.5f;
    public const float FillTweenDuration = 0.15f;

    public UIImage? preparationImage;
    public UIImage? fillImage;

    public bool isThrowing;
    public bool IsPrepared { get; set; }

    /// <summary>
    /// Null until the first call, so that call passes the equality check in SetZonePreparation
    /// whichever state it asks for.
    /// </summary>
    private bool? _isPreparing;
    private readonly List<Routine> _throwingProcess = new(4);
    /// <summary>
    /// Thrown items that have not landed, by instance id. The building may open only once this is
    /// empty again.
    /// </summary>
    private readonly Dictionary<int, CurrencyGroup> _itemsInAir = new();

    public int ItemsInAirCount => _itemsInAir.Count;

    private static ThrowingSettings Throwing => GameManager.Instance?.allSettings.throwingSettings ?? DefaultThrowing;
    private static readonly ThrowingSettings DefaultThrowing = new();

    public Transform GetRotatePoint() => dropZoneJumpPoint ?? Transform;

    public bool CanCoverAnyCurrency()
    {
        // One unfinished currency that the wallet holds is enough; the full price need not be
        // covered.
        foreach (var c in _dropZoneOpeningRequirementControllers.Values)
            if (!c.IsCompleted && CurrencyManager.HasCurrency(c.dropZoneOpeningRequirement.currencyType)) return true;
        if (!IsAllReqsCompleted()) dropZoneUI?.StartShake();
        return false;
    }

    public void SetZonePreparation(bool state)
    {
        if (_isPreparing == state || (!state && IsUnlocked)) return;
        _isPreparing = state;
        // Emptying runs at a quarter of the filling time: a setting of 2 seconds fills in 2 and
        // empties in 0.5.
        float duration = Throwing.dropZonePreparationDuration * (state ? 1f : 0.25f);
        if (!state) IsPrepared = false;
        if (preparationImage is null)
        {
            if (state) IsPrepared = duration <= 0f;
            // The state is read when the delay ends, so a preparation that was called off
            // meanwhile does not mark the zone prepared.
            if (state && duration > 0f) Tween.DelayedCall(duration, () => IsPrepared = _isPreparing == true).SetLink(GameObject);
            return;
        }
        preparationImage.KillTweens();
        var t = preparationImage.DoFillAmount(state ? 1f : 0f, duration).SetEase(Ease.Linear).SetLink(GameObject);
        if (state) t.OnComplete(() => IsPrepared = true);
    }

    public void StartThrowingProgress(ICurrencyItemThrower thrower)
    {
        dropzoneAnimator?.SetDropZone(true);
        isThrowing = true;
        foreach (var c in _dropZoneOpeningRequirementControllers.Values)
            _throwingProcess.Add(StartRoutine(ThrowRoutine(thrower, c)));
        SoundManager.Instance?.SetContinuousSound(true, SoundType.DropZonePay);
    }

    public void StopThrowingProgress()
    {
        // This stops further throws only. Items already flying stay in _itemsInAir, and their
        // landings still update the display and can open the building.
        foreach (var r in _throwingProcess) StopRoutine(r);
        _throwingProcess.Clear();
        isThrowing = false;
        dropZoneUI?.StopShake();
        dropzoneAnimator?.SetDropZone(false);
        SoundManager.Instance?.SetContinuousSound(false, SoundType.DropZonePay);
    }

    private IEnumerator ThrowRoutine(ICurrencyItemThrower thrower, DropZoneOpeningRequirementController k)
    {
        var c = k.dropZoneOpeningRequirement.currencyType;
        if (c == CurrencyType.Rewarded)
        {
            PayByAd(k);
            yield break;
        }
        // With 10 remaining, 7 in the wallet and at most 3 items, the plan is 7 in total, 2 per
        // item, thrown as 2, 2 and 3.
        var plan = ThrowPlan.For(k.Remaining, CurrencyManager.GetCurrentCurrencyAmount(c), Throwing.maxThrowingItemCount, Throwing.throwingDuration);
        if (plan.Items <= 0) yield break;
        int remaining = plan.Total;
        var wait = plan.Interval > 0f ? Wait.Seconds(plan.Interval) : null;
        for (int i = 0; i < plan.Items; i++)
        {
            int value = i == plan.Items - 1 ? remaining : plan.PerItem;
            ThrowItem(thrower, c, k, value);
            remaining -= value;
            // No wait follows the last item, and with a zero interval all items leave in the same
            // step.
            if (wait is not null && i < plan.Items - 1) yield return wait;
        }
    }

    private void PayByAd(DropZoneOpeningRequirementController k)
    {
        // A key apart from DropLockId, so SetDropAbility(true) cannot lift the lock while it runs.
        int adLock = DropLockId + 1;
        SetDropLock(true, adLock);
        // Not tied to the zone's object: the zone may hide itself before the lock ends.
        Tween.DelayedCall(RewardedLockSeconds, () => SetDropLock(false, adLock), unscaled: true);
        AdsManager.ShowRewardedAd(success =>
        {
            if (!success || IsDestroyed) return;
            k.TryUpdateRequirement(1);
            // No item flies for an ad, so UpdateUI returns before its landing check; the unlock
            // check has to follow here.
            UpdateUI(CurrencyType.Rewarded, 1, null);
            SaveManager.SaveDropZone(key, CurrencyType.Rewarded, k.dropZoneProgression, saveImmediately: false);
            if (IsAllReqsCompleted() && !_isClosing) HandleUnlocking();
        });
    }

    private void ThrowItem(ICurrencyItemThrower thrower, CurrencyType c, DropZoneOpeningRequirementController k, int value)
    {
        CurrencyManager.SpendCurrency(c, value);
        // Declared ahead of the call because the callback captures the variable and reads it on
        // landing. The thrower must therefore run the callback only after ThrowItem has returned.
        GameObject? item = null;
        item = thrower.ThrowItem(c, GetRotatePoint(), () => UpdateUI(c, value, item));
        k.TryUpdateRequirement(value);
        _itemsInAir[item.InstanceId] = new CurrencyGroup(c, value);
        SaveManager.SaveDropZone(key, c, k.dropZoneProgression, saveImmediately: false);
        if (IsAllReqsCompleted() && dropzoneAnimator is not null) dropzoneAnimator.isLockedForSetting = true;
    }

    private void UpdateUI(CurrencyType c, int value, GameObject? item)
    {
        if (dropZoneUI is not null)
        {
            float current = dropZoneUI.GetUiCurrentCount(c), total = dropZoneUI.GetUiTotalCount(c);
            // Snaps to the exact total when this payment reaches it within the tolerance, so
            // rounding in the counters cannot leave the display just short.
            if (current + value >= total - DropZoneOpeningRequirementController.CompletionTolerance) dropZoneUI.UpdateUis(c, (int)total);
            else dropZoneUI.UpdateUisWithIncrease(c, value);
        }
        UpdateFillImageWithOverallProgress();
        if (item is null) return;
        _itemsInAir.Remove(item.InstanceId);
        if (_itemsInAir.Count == 0) ControlUnlockState();
    }

    public void UpdateFillImageWithOverallProgress()
    {
        if (fillImage is null) return;
        float sum = 0f, total = 0f;
        foreach (var r in _dropZoneOpeningRequirement.dropZoneOpeningRequirements)
        {
            if (!_dropZoneOpeningRequirementControllers.TryGetValue(r.currencyType, out var k)) continue;
            // Here sum gathers the price and total what has been paid: prices of 30 and 10 with 15
            // and 5 paid give 20 / 40, a fill of 0.5.
            sum += r.requestedCount;
            total += k.dropZoneProgression.currentCount;
        }
        float fill = sum <= 0f ? 0f : Math.Clamp(total / sum, 0f, 1f);
        fillImage.KillTweens();
        fillImage.DoFillAmount(fill, FillTweenDuration).SetEase(Ease.Linear).SetLink(GameObject);
    }
}

/// <summary>How one payment is split into thrown items: equal shares, the last carrying the rest.</summary>
public readonly record struct ThrowPlan(int Total, int Items, int PerItem, float Interval)
{
    public static ThrowPlan For(int remaining, int wallet, int maxItems, float duration)
    {
        int n = Math.Min(remaining, wallet);
        int items = Math.Min(n, maxItems);
        // Nothing owed, an empty wallet or no allowed items ends here, which also keeps the
        // divisions below from dividing by zero.
        if (items <= 0) return new ThrowPlan(0, 0, 0, 0f);
        int per = Math.Max(1, n / items);
        return new ThrowPlan(n, items, per, items == 1 ? 0f : duration / items);
    }
}
