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
    private Routine? _manualCor;
    private bool _isShown;
    private bool _isTaken;
    private RewardedPopUp? _popup;
    private readonly Action _onTaken;

    protected WorldRewardedHandler() => _onTaken = OnTaken;

    public abstract CurrencyType EarningCurrency { get; }

    public RewardedWorldObject? CurrentPickup => _currentRewardedWorldObject.OrNull();

    public bool IsRewardedOpened => CurrentPickup is { IsOpened: true };
    public override bool IsRewardedActive => IsRewardedOpened;

    public override bool GetWaitingCondition() => CurrencyManager.IsMaxed(EarningCurrency);

    private int PointKey => InstanceId;

    private static WorldAvailablePointsHandler? Points => BankManager.Instance?.worldAvailablePointsHandler.OrNull();

    public void CreateRewarded(Transform point)
    {
        var pickup = rewardedWorldObjectTemplate(point);
        pickup.Transform.LocalPosition = Vector3.Zero;
        _currentRewardedWorldObject = pickup;
    }

    protected override IEnumerator StartRewardSeq(bool isFirstShow)
    {
        while (!TutorialManager.IsTutorialDone) yield return StaticWaits.OneSecond;
        float first = !isFirstRewardedShowed ? GetFirstSpawnDelay() : isFirstShow ? rewardedRemoteData.spawnDelay : rewardedRemoteData.respawnInterval;
        yield return Wait.Seconds(first);
        while (true)
        {
            while (GetWaitingCondition()) yield return StaticWaits.OneSecond;
            _isShown = false;
            _isTaken = false;
            _popup = UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType);
            this.ResetCoroutine(ref _controlCor, CapacityWatcher());
            var point = Points?.GetClosestPointToPlayer(PointKey) ?? Transform;
            CreateRewarded(point);
            var pickup = _currentRewardedWorldObject!;

            if (!isFirstRewardedShowed)
            {
                if (!IsRewardedEverShowedWithCam)
                {
                    bool blended = false;
                    CameraManager.LookTarget(new LookData(pickup.zone.Transform), 0.85f, 1f, zoom: false, zoomValue: 0.65f,
                        onBlendFinished: () => blended = true, onComplete: () => blended = true,
                        waitOnBlendTillThisCondition: () => _isShown || !CurrentPickup.Exists());
                    while (!blended) yield return null;
                }
                isFirstRewardedShowed = true;
                IsRewardedEverShowedWithCam = true;
                SaveData();
            }

            yield return Wait.Seconds(pickup.SetRewarded(true));
            OnRewardedShowed();
            _isShown = true;
            onRewardGained += _onTaken;
            float elapsed = 0f;
            while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || pickup.zone.isInteracted || (_popup?.IsOpened ?? false))
            {
                elapsed += World.Clock.DeltaTime;
                yield return null;
            }

            StopRoutine(_controlCor);
            onRewardGained -= _onTaken;
            if (_isTaken && _popup is not null) yield return Wait.Seconds(_popup.actionDuration);
            yield return Wait.Seconds(pickup.SetRewarded(false));
            _currentRewardedWorldObject = null;
            Points?.GivePoint(PointKey);
            yield return Wait.Seconds(rewardedRemoteData.respawnInterval);
        }
    }

    private void OnTaken()
    {
        onRewardGained -= _onTaken;
        if (CurrentPickup is { } pickup) pickup.zone.Enabled = false;
        _isTaken = true;
    }

    /// <summary>Withdraws the pickup the moment it must not be out any more.</summary>
    private IEnumerator CapacityWatcher()
    {
        while (true)
        {
            yield return StaticWaits.OneSecond;
            if (!GetWaitingCondition()) continue;
            Withdraw();
            ResetSeq();
            yield break;
        }
    }

    private void Withdraw()
    {
        onRewardGained -= _onTaken;
        if (_popup is { IsOpened: true }) _popup.Close();
        if (CurrentPickup is { } pickup)
        {
            pickup.zone.Enabled = false;
            pickup.SetRewarded(false);
        }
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
        if (CurrentPickup is { IsOpened: true }) Withdraw();
        StopRoutines();
        _manualCor = StartRoutine(ManualShow(point));
    }

    private IEnumerator ManualShow(Transform point)
    {
        CreateRewarded(point);
        var pickup = _currentRewardedWorldObject!;
        _isTaken = false;
        _popup = UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType);
        onRewardGained += _onTaken;
        _controlCor = StartRoutine(CapacityWatcher());
        yield return Wait.Seconds(pickup.SetRewarded(true));
        OnRewardedShowed();
        float elapsed = 0f;
        while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || pickup.zone.isInteracted || (_popup?.IsOpened ?? false))
        {
            elapsed += World.Clock.DeltaTime;
            yield return null;
        }
        onRewardGained -= _onTaken;
        yield return Wait.Seconds(pickup.SetRewarded(false));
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
