using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>
/// The visiting investor: walks in from the customers' entrance, throws a money case on the floor at a fixed
/// spot and waits beside it; a ring around the case opens the investor's rewarded popup. After a while, or
/// once the reward is taken, the investor picks the case up and walks out. No investor comes while money is full.
/// </summary>
public sealed class MoneyInvestorHandler : RewardedHandler
{
    /// <summary>The first look waits this long at most for the case to land.</summary>
    public const float CaseLandingTimeout = 3f;

    /// <summary>The throw, the lift and the ring's growing each take this long.</summary>
    public const float CaseSeconds = 0.35f;

    public Func<Transform, MoneyInvestor> investorTemplate = null!;
    public Transform movePos = null!;

    public MoneyInvestor? currentInvestor;
    // One investor for the whole bank, hidden between visits.
    private MoneyInvestor? _pooled;
    private bool _isTaken;
    private bool _isListening;
    private bool _caseDropped;
    private float _lookWait;
    private LookData? _look;
    private readonly Func<bool> _lookMayReturn;
    private readonly VariableSecondsWait _wait = new();
    private readonly Action _onCaseDropped;
    private Action? _onLeft;

    public MoneyInvestorHandler()
    {
        // The look comes back once the case is down, or when it never lands: the investor left, or the wait ran out.
        _onCaseDropped = OnCaseDropped;
        _lookMayReturn = () => _caseDropped || currentInvestor is not { IsVisiting: true } || (_lookWait += World.Clock.DeltaTime) >= CaseLandingTimeout;
    }

    public override string RemoteDataKey => "money_investor_values";
    public override string DataKey => "is_first_investor_came";
    public override RewardedType RewardedType => RewardedType.Investor;

    public override bool IsRewardedActive => currentInvestor is { IsZoneOpen: true };

    public override bool GetWaitingCondition() => CurrencyManager.IsMaxed(CurrencyType.Money);

    protected override void OnCreate()
    {
        base.OnCreate();
        onRewardGained += OnTaken;
        _pooled = investorTemplate(Transform);
        _onLeft = _pooled.Leave;
        AnalyticsManager.PrepareRewardedEvent(RewardedType.Investor, BasicEventType.Show, null, RewardedPlaceType.Offer);
    }

    protected override IEnumerator StartRewardSeq(bool isFirstShow)
    {
        while (!TutorialManager.IsTutorialDone) yield return StaticWaits.OneSecond;
        yield return _wait.Of(!isFirstRewardedShowed ? GetFirstSpawnDelay() : isFirstShow ? rewardedRemoteData.spawnDelay : rewardedRemoteData.respawnInterval);
        while (true)
        {
            while (GetWaitingCondition()) yield return StaticWaits.OneSecond;
            var popup = UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType.Investor);
            _caseDropped = false;
            _isTaken = false;
            var investor = currentInvestor = _pooled!;
            var spawn = BankCustomerManager.CustomerSpawnTrans ?? Transform;
            investor.Enter(spawn.Position, spawn.Rotation);
            investor.Movement.Move(movePos.Position);
            bool full = false;
            float sinceCheck = 0f;
            while (investor.Movement.isMoving)
            {
                if (Watch(ref sinceCheck)) { full = true; break; }
                yield return null;
            }
            if (!full)
            {
                investor.Face(movePos.Rotation);
                yield return StaticWaits.OneInTenSecond;
                yield return StaticWaits.OneInTenSecond;

                if (!isFirstRewardedShowed)
                {
                    isFirstRewardedShowed = true;
                    SaveData();
                }
                if (IsRewardedEverShowedWithCam) ThrowCase();
                else
                {
                    _lookWait = 0f;
                    _look = new LookData(investor.Transform);
                    CameraManager.LookTarget(_look, 0.85f, 1f, zoom: false, zoomValue: 0.65f,
                        onBlendFinished: ThrowCase, onComplete: ThrowCase, waitOnBlendTillThisCondition: _lookMayReturn,
                        onWaitFinished: () => IsRewardedEverShowedWithCam = true);
                }
                _isListening = true;
                float elapsed = 0f;
                while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || investor.moneyInvestorZoneHandler.zone.isInteracted || (popup?.IsOpened ?? false))
                {
                    elapsed += World.Clock.DeltaTime;
                    if (Watch(ref sinceCheck)) { full = true; break; }
                    yield return null;
                }
                _isListening = false;
                if (!full && _isTaken && popup is not null) yield return _wait.Of(popup.actionDuration);
            }
            _isListening = false;
            CancelLook();
            investor.moneyInvestorZoneHandler.SetZone(false);
            investor.moneyCase.SetIsInFloor(false);
            yield return _wait.Of(CaseSeconds);
            investor.Movement.Move((BankCustomerManager.CustomerEndTrans ?? Transform).Position, _onLeft!);
            yield return _wait.Of(rewardedRemoteData.respawnInterval);
        }
    }

    /// <summary>The capacity watch, once a second: money at capacity sends the investor away; an open popup stays and still pays.</summary>
    private bool Watch(ref float sinceCheck)
    {
        sinceCheck += World.Clock.DeltaTime;
        if (sinceCheck < 1f) return false;
        sinceCheck -= 1f;
        return GetWaitingCondition();
    }

    private void ThrowCase()
    {
        if (currentInvestor is not { IsVisiting: true } investor || investor.moneyCase.IsInFloor) return;
        OnRewardedShowed();
        investor.AnimatorController.Throw();
        investor.moneyCase.SetIsInFloor(true);
        var caseAnimator = investor.moneyCase.moneyInvestorCaseAnimatorController;
        // Once: a case caught in the air on an earlier visit left its listener on.
        caseAnimator.onCaseDropped -= _onCaseDropped;
        caseAnimator.onCaseDropped += _onCaseDropped;
    }

    private void OnCaseDropped()
    {
        if (currentInvestor is not { IsVisiting: true } investor) return;
        investor.moneyCase.moneyInvestorCaseAnimatorController.onCaseDropped -= _onCaseDropped;
        _caseDropped = true;
        investor.moneyInvestorZoneHandler.SetZone(true);
    }

    private void OnTaken()
    {
        if (!_isListening) return;
        _isListening = false;
        currentInvestor?.moneyInvestorZoneHandler.zone.SetOn(false);
        _isTaken = true;
    }

    private void CancelLook()
    {
        if (_look is null) return;
        CameraManager.CancelCameraLook(_look);
        _look = null;
    }

    public override void StopRoutines()
    {
        CancelLook();
        currentInvestor = null;
        base.StopRoutines();
    }
}

