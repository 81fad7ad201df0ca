using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Player;
using Drovane.Game.Progression;
using Drovane.Game.UI;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>
/// A source whose offer is a pickup lying in the bank: placed near the player, left out for a while, taken
/// away and placed again after a pause; held back while its currency is at capacity.
/// </summary>
public abstract class WorldRewardedHandler : RewardedHandler
{
    public Func<Transform, RewardedWorldObject> rewardedWorldObjectTemplate = null!;

    protected RewardedWorldObject? _currentRewardedWorldObject;
    // One pickup per source, hidden between its appearances, so that coming and going builds nothing.
    private RewardedWorldObject? _pooled;
    private Routine? _manualCor;
    private bool _isShown;
    private bool _isTaken;
    private bool _isListening;
    private RewardedPopUp? _popup;
    private readonly VariableSecondsWait _wait = new();
    private readonly VariableSecondsWait _manualWait = new();
    private readonly Func<bool> _isShownOrGone;
    private readonly Action _onBlendDone;
    private bool _blended;

    protected WorldRewardedHandler()
    {
        _isShownOrGone = () => _isShown || !CurrentPickup.Exists();
        _onBlendDone = () => _blended = true;
    }

    public abstract CurrencyType EarningCurrency { get; }

    public RewardedWorldObject? CurrentPickup => _currentRewardedWorldObject.OrNull();

    public bool IsRewardedOpened => CurrentPickup is { IsOpened: true };
    public override bool IsRewardedActive => IsRewardedOpened;

    public override bool GetWaitingCondition() => CurrencyManager.IsMaxed(EarningCurrency);

    private int PointKey => InstanceId;

    private static WorldAvailablePointsHandler? Points => BankManager.Instance?.worldAvailablePointsHandler.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        onRewardGained += OnTaken;
    }

    public void CreateRewarded(Transform point)
    {
        var pickup = _pooled.OrNull();
        if (pickup is null) _pooled = pickup = rewardedWorldObjectTemplate(point);
        else pickup.Transform.SetParent(point, false);
        pickup.Transform.LocalPosition = Vector3.Zero;
        _currentRewardedWorldObject = pickup;
    }

    protected override IEnumerator StartRewardSeq(bool isFirstShow)
    {
        while (!TutorialManager.IsTutorialDone) yield return StaticWaits.OneSecond;
        yield return _wait.Of(!isFirstRewardedShowed ? GetFirstSpawnDelay() : isFirstShow ? rewardedRemoteData.spawnDelay : rewardedRemoteData.respawnInterval);
        while (true)
        {
            while (GetWaitingCondition()) yield return StaticWaits.OneSecond;
            _isShown = false;
            _isTaken = false;
            _isListening = false;
            _popup = UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType);
            CreateRewarded(Points?.GetClosestPointToPlayer(PointKey) ?? Transform);
            var pickup = _currentRewardedWorldObject!;
            float sinceCheck = 0f;

            if (!isFirstRewardedShowed)
            {
                if (!IsRewardedEverShowedWithCam)
                {
                    _blended = false;
                    CameraManager.LookTarget(new LookData(pickup.zone.Transform), 0.85f, 1f, zoom: false, zoomValue: 0.65f,
                        onBlendFinished: _onBlendDone, onComplete: _onBlendDone, waitOnBlendTillThisCondition: _isShownOrGone);
                    while (!_blended) yield return null;
                }
                isFirstRewardedShowed = true;
                IsRewardedEverShowedWithCam = true;
                SaveData();
            }

            yield return _wait.Of(pickup.SetRewarded(true));
            OnRewardedShowed();
            _isShown = true;
            _isListening = true;
            float elapsed = 0f;
            bool withdrawn = false;
            while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || pickup.zone.isInteracted || (_popup?.IsOpened ?? false))
            {
                elapsed += World.Clock.DeltaTime;
                // The capacity watch: once a second, whatever holds the offer back withdraws it.
                sinceCheck += World.Clock.DeltaTime;
                if (sinceCheck >= 1f)
                {
                    sinceCheck -= 1f;
                    if (GetWaitingCondition())
                    {
                        withdrawn = true;
                        break;
                    }
                }
                yield return null;
            }

            _isListening = false;
            if (withdrawn) Withdraw();
            else
            {
                if (_isTaken && _popup is not null) yield return _wait.Of(_popup.actionDuration);
                yield return _wait.Of(pickup.SetRewarded(false));
                _currentRewardedWorldObject = null;
                Points?.GivePoint(PointKey);
            }
            yield return _wait.Of(rewardedRemoteData.respawnInterval);
        }
    }

    private void OnTaken()
    {
        if (!_isListening) return;
        _isListening = false;
        if (CurrentPickup is { } pickup) pickup.zone.SetOn(false);
        _isTaken = true;
    }

    /// <summary>Takes the pickup away at once: its popup closes, its zone goes off, its spot is free again.</summary>
    private void Withdraw()
    {
        _isListening = false;
        if (_popup is { IsOpened: true }) _popup.Close();
        if (CurrentPickup is { } pickup)
        {
            CameraManager.CancelCameraLook(new LookData(pickup.zone.Transform));
            pickup.zone.SetOn(false);
            pickup.SetRewarded(false);
        }
        _currentRewardedWorldObject = null;
        Points?.GivePoint(PointKey);
    }

    public override void StopRoutines()
    {
        if (CurrentPickup is { } pickup) CameraManager.CancelCameraLook(new LookData(pickup.zone.Transform));
        _currentRewardedWorldObject = null;
        base.StopRoutines();
        StopRoutine(_manualCor);
        _manualCor = null;
    }

    /// <summary>Shows the pickup at once under <paramref name="point"/>, once the offer has come in this bank.</summary>
    public void ShowRewardedManually(Transform point)
    {
        if (!isFirstRewardedShowed || !rewardedRemoteData.isEnabled || GetWaitingCondition()) return;
        if (CurrentPickup is not null) Withdraw();
        StopRoutines();
        _manualCor = StartRoutine(ManualShow(point));
    }

    private IEnumerator ManualShow(Transform point)
    {
        // A pickup still hiding finishes before it is shown again.
        if (_pooled is { IsHiding: true }) yield return _manualWait.Of(RewardedWorldObject.ShowSeconds * 2f);
        CreateRewarded(point);
        var pickup = _currentRewardedWorldObject!;
        _isTaken = false;
        _popup = UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType);
        _isListening = true;
        yield return _manualWait.Of(pickup.SetRewarded(true));
        OnRewardedShowed();
        float elapsed = 0f, sinceCheck = 0f;
        while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || pickup.zone.isInteracted || (_popup?.IsOpened ?? false))
        {
            elapsed += World.Clock.DeltaTime;
            sinceCheck += World.Clock.DeltaTime;
            if (sinceCheck >= 1f)
            {
                sinceCheck -= 1f;
                if (GetWaitingCondition()) break;
            }
            yield return null;
        }
        _isListening = false;
        if (_popup is { IsOpened: true } && GetWaitingCondition()) _popup.Close();
        pickup.zone.SetOn(false);
        yield return _manualWait.Of(pickup.SetRewarded(false));
        _currentRewardedWorldObject = null;
        Points?.GivePoint(PointKey);
        _manualCor = null;
        ResetSeq();
    }
}

public sealed class MoneyBagRewardedHandler : WorldRewardedHandler
{
    public override string RemoteDataKey => "money_bag_values";
    public override string DataKey => "is_first_money_bag_came";
    public override RewardedType RewardedType => RewardedType.MoneyBag;
    public override CurrencyType EarningCurrency => CurrencyType.Money;

    public override bool GetWaitingCondition() =>
        base.GetWaitingCondition()
        || RewardedManager.Instance is { } m && m.TryGetRewardedHandler(RewardedType.Investor, out var investor) && investor!.IsRewardedActive;
}

public sealed class GoldCaseRewardedHandler : WorldRewardedHandler
{
    public override string RemoteDataKey => "gold_case_values";
    public override string DataKey => "is_first_gold_case_came";
    public override RewardedType RewardedType => RewardedType.GoldCase;
    public override CurrencyType EarningCurrency => CurrencyType.GoldBar;

    protected override void SubEvents() => Bank.BankCapacityController.OnMaxCapacityCamShowed += OnMaxCapacityCamShowed;

    protected override void UnSubEvents() => Bank.BankCapacityController.OnMaxCapacityCamShowed -= OnMaxCapacityCamShowed;

    private void OnMaxCapacityCamShowed()
    {
        if (BankManager.Instance?.worldAvailablePointsHandler?.vaultPosition is { } vault) ShowRewardedManually(vault);
    }
}

public sealed class MagnetRewardedHandler : WorldRewardedHandler
{
    public override string RemoteDataKey => "magnet_values";
    public override string DataKey => "is_first_magnet_came";
    public override RewardedType RewardedType => RewardedType.Magnet;
    public override CurrencyType EarningCurrency => CurrencyType.Money;

    public override bool GetWaitingCondition() => base.GetWaitingCondition() || BankManager.GetStackedMoneyCount() <= 0;
}
