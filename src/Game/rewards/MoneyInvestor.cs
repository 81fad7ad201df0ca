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
            investor.WalkTo(movePos.Position);
            bool full = false;
            float sinceCheck = 0f;
            while (investor.IsWalking)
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
                while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || investor.zone.isInteracted || (popup?.IsOpened ?? false))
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
            investor.SetZone(false);
            investor.PickUpCase();
            yield return _wait.Of(MoneyInvestor.CaseSeconds);
            investor.WalkTo((BankCustomerManager.CustomerEndTrans ?? Transform).Position, leaveOnArrival: true);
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
        if (currentInvestor is not { IsVisiting: true } investor || investor.IsCaseThrown) return;
        OnRewardedShowed();
        investor.ThrowCase(_onCaseDropped);
    }

    private void OnCaseDropped()
    {
        if (currentInvestor is not { IsVisiting: true } investor) return;
        _caseDropped = true;
        investor.SetZone(true);
    }

    private void OnTaken()
    {
        if (!_isListening) return;
        _isListening = false;
        currentInvestor?.zone.SetOn(false);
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

/// <summary>The investor's body, case and ring; it walks by the bank's walkable floor.</summary>
public sealed class MoneyInvestor : Component
{
    public const float CaseSeconds = 0.35f;
    private static readonly int SpeedId = Animator.NameToId("Speed");

    public NavAgent agent = null!;
    public Animator? animator;
    public Transform moneyCase = null!;
    public Transform handTransform = null!;
    public Transform floorSpot = null!;
    public PickupZone zone = null!;
    public GameObject? title;

    public bool IsVisiting { get; private set; }
    public bool IsWalking { get; private set; }
    public bool IsZoneOpen { get; private set; }
    public bool IsCaseThrown { get; private set; }

    private bool _leaveOnArrival;
    private float _caseTime = -1f;
    private bool _caseToFloor;
    private float _zoneTime = -1f;
    private Action? _onCaseDropped;
    private Vector3 _caseFrom;

    protected override void OnCreate()
    {
        zone.Transform.LocalScale = Vector3.Zero;
        zone.SetOn(false);
        zone.onZoneInteracted += OnZoneInteracted;
        title?.SetActive(false);
        Hide();
    }

    // Kept active and shrunk away between visits: waking it again would start its ring's routine anew.
    private void Hide()
    {
        Transform.LocalScale = Vector3.Zero;
        agent.IsStopped = true;
    }

    protected override void OnDestroyed() => zone.onZoneInteracted -= OnZoneInteracted;

    private void OnZoneInteracted()
    {
        if (IsZoneOpen) UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType.Investor)?.OpenPopUp(RewardedPlaceType.Offer, false);
    }

    public void Enter(Vector3 at, Quaternion rotation)
    {
        Transform.LocalScale = Vector3.One;
        IsVisiting = true;
        agent.Warp(at);
        Transform.Rotation = rotation;
        moneyCase.SetParent(handTransform, false);
        moneyCase.LocalPosition = Vector3.Zero;
        _caseTime = -1f;
        IsCaseThrown = false;
    }

    public void WalkTo(Vector3 target, bool leaveOnArrival = false)
    {
        _leaveOnArrival = leaveOnArrival;
        agent.IsStopped = false;
        agent.SetDestination(target);
        IsWalking = true;
    }

    public void Face(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Throws the case onto the floor in front; <paramref name="onDropped"/> runs when it lands.</summary>
    public void ThrowCase(Action onDropped)
    {
        IsCaseThrown = true;
        _onCaseDropped = onDropped;
        _caseFrom = moneyCase.Position;
        _caseToFloor = true;
        _caseTime = 0f;
    }

    public void PickUpCase()
    {
        _caseFrom = moneyCase.Position;
        _caseToFloor = false;
        _caseTime = 0f;
        _onCaseDropped = null;
    }

    public void SetZone(bool state)
    {
        if (state == IsZoneOpen) return;
        IsZoneOpen = state;
        zone.SetOn(false);
        title?.SetActive(state);
        _zoneTime = 0f;
        if (state) AnalyticsManager.SendRewardedEvent(RewardedType.Investor, BasicEventType.Show, null, RewardedPlaceType.Offer);
    }

    protected override void Tick()
    {
        float dt = World.Clock.DeltaTime;
        if (IsWalking)
        {
            animator?.SetFloat(SpeedId, 0.5f);
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + 0.05f)
            {
                IsWalking = false;
                animator?.SetFloat(SpeedId, 0f);
                if (_leaveOnArrival) Leave();
            }
        }
        if (_caseTime >= 0f)
        {
            _caseTime += dt;
            float t = Math.Clamp(_caseTime / CaseSeconds, 0f, 1f);
            var to = _caseToFloor ? floorSpot.Position : handTransform.Position;
            // A short arc from hand to floor or back.
            moneyCase.Position = Vector3.Lerp(_caseFrom, to, t) + new Vector3(0f, 0.6f * MathF.Sin(t * MathF.PI), 0f);
            if (t >= 1f)
            {
                _caseTime = -1f;
                if (!_caseToFloor) moneyCase.LocalPosition = Vector3.Zero;
                var dropped = _onCaseDropped;
                _onCaseDropped = null;
                dropped?.Invoke();
            }
        }
        if (_zoneTime >= 0f)
        {
            _zoneTime += dt;
            float t = Math.Clamp(_zoneTime / CaseSeconds, 0f, 1f);
            float scale = IsZoneOpen ? 1.2f * Easing.Evaluate(Ease.OutBack, t) : 1.2f * (1f - Easing.Evaluate(Ease.InBack, t));
            zone.Transform.LocalScale = new Vector3(scale);
            if (t >= 1f)
            {
                _zoneTime = -1f;
                if (IsZoneOpen) zone.SetOn(true);
            }
        }
    }

    /// <summary>Out of the bank: hidden until the next visit.</summary>
    public void Leave()
    {
        IsVisiting = false;
        IsWalking = false;
        SetZone(false);
        zone.Transform.LocalScale = Vector3.Zero;
        _zoneTime = -1f;
        Hide();
    }
}
