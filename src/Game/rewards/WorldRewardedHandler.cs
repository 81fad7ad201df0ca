/*
 * Runs the rewards that appear as pickups in the bank, and the magnet's payout at the vault.
 * StartRewardSeq is the central loop: it waits, holds while GetWaitingCondition is true, places
 * the pooled pickup, shows it, and hides it once it is taken or its time is up. Callbacks don't
 * touch that loop directly; they set flags such as _manualPending and _isTaken, which it polls.
 * The subclasses supply keys, currency and further hold conditions, and the gold case can also
 * force a show. MagnetVault stands apart and reacts to the magnet handler's onRewardGained.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.UI;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>
/// A source whose offer is a pickup lying in the bank: placed near the player, left out for a while, taken
/// away and placed again after a pause; held back while its currency is at capacity.
/// </summary>
public abstract class WorldRewardedHandler : RewardedHandler
{
    /// <summary>
    /// Must be set before OnCreate, which calls it to build the pooled pickup. CreateRewarded calls
    /// it again only if that pickup is gone.
    /// </summary>
    public Func<Transform, RewardedWorldObject> rewardedWorldObjectTemplate = null!;

    /// <summary>
    /// Null between appearances, even though the object itself lives on in _pooled.
    /// </summary>
    protected RewardedWorldObject? _currentRewardedWorldObject;
    // One pickup per source, hidden between its appearances, so that coming and going builds nothing.
    private RewardedWorldObject? _pooled;
    /// <summary>
    /// Set by ShowRewardedManually and consumed by the loop, whose waits before placing and while
    /// the pickup is out all check it.
    /// </summary>
    private bool _manualPending;
    // The first-show look at the pickup, while it may still be queued or playing.
    private LookData? _look;
    private Transform? _pickupPoint;

    /// <summary>The spot the current pickup stands on.</summary>
    public Transform? PickupPoint => CurrentPickup is null ? null : _pickupPoint;

    private Transform? _manualPoint;
    private bool _isShown;
    private bool _isTaken;
    /// <summary>
    /// Lets OnTaken count a gain only while a pickup is on offer, so rewards gained at other times
    /// don't mark it as taken.
    /// </summary>
    private bool _isListening;
    private RewardedPopUp? _popup;
    private readonly VariableSecondsWait _wait = new();
    private readonly Func<bool> _isShownOrGone;
    private readonly Action _onBlendDone;
    private bool _blended;

    protected WorldRewardedHandler()
    {
        // Keeps the camera on the spot until the pickup has finished appearing. The second half
        // releases it if the pickup is dropped first, when _isShown would stay false.
        _isShownOrGone = () => _isShown || !CurrentPickup.Exists();
        _onBlendDone = () => _blended = true;
    }

    public abstract CurrencyType EarningCurrency { get; }

    public RewardedWorldObject? CurrentPickup => _currentRewardedWorldObject.OrNull();

    public bool IsRewardedOpened => CurrentPickup is { IsOpened: true };
    public override bool IsRewardedActive => IsRewardedOpened;

    /// <summary>
    /// Polled about once a second, both before placing and while the pickup is out, where true
    /// withdraws it. Overrides should extend the base result and stay cheap.
    /// </summary>
    public override bool GetWaitingCondition() => CurrencyManager.IsMaxed(EarningCurrency);

    /// <summary>
    /// Identifies this source when it asks for a point and when it gives it back, so both calls
    /// must use the same key.
    /// </summary>
    private int PointKey => InstanceId;

    private static WorldAvailablePointsHandler? Points => BankManager.Instance?.worldAvailablePointsHandler.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        onRewardGained += OnTaken;
        // Made once, hidden, with the texts of its event, so that its first appearance builds nothing either.
        _pooled = rewardedWorldObjectTemplate(Transform);
        AnalyticsManager.PrepareRewardedEvent(RewardedType, BasicEventType.Show, null, RewardedPlaceType.Offer);
    }

    /// <summary>
    /// Copies the point's position once, so the pickup won't follow a point that moves later.
    /// Showing it is left to SetRewarded.
    /// </summary>
    public void CreateRewarded(Transform point)
    {
        var pickup = _pooled.OrNull();
        if (pickup is null) _pooled = pickup = rewardedWorldObjectTemplate(Transform);
        // Moved onto the spot rather than hung under it: a spot's first child would build its child list.
        pickup.Transform.Position = point.Position;
        _pickupPoint = point;
        _currentRewardedWorldObject = pickup;
    }

    protected override IEnumerator StartRewardSeq(bool isFirstShow)
    {
        while (!TutorialManager.IsTutorialDone && !_manualPending) yield return StaticWaits.OneSecond;
        // Only the first wait varies: GetFirstSpawnDelay if the offer has never been shown,
        // spawnDelay on a first show after that, otherwise respawnInterval. Later passes use
        // respawnInterval.
        float wait = !isFirstRewardedShowed ? GetFirstSpawnDelay() : isFirstShow ? rewardedRemoteData.spawnDelay : rewardedRemoteData.respawnInterval;
        while (true)
        {
            // A manual show (the gold case at the vault) cuts any wait short.
            for (float t = 0f; t < wait && !_manualPending; t += World.Clock.DeltaTime) yield return null;
            float sinceCheck = 0f;
            while (!_manualPending && GetWaitingCondition())
            {
                for (sinceCheck = 0f; sinceCheck < 1f && !_manualPending; sinceCheck += World.Clock.DeltaTime) yield return null;
            }
            // The request is consumed and the flags reset before placing, so a claim from the last
            // pass can't end this one and a request made from here on triggers another pass.
            bool manual = _manualPending;
            _manualPending = false;
            wait = rewardedRemoteData.respawnInterval;
            _isShown = false;
            _isTaken = false;
            _isListening = manual;
            _popup = UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType);
            // A manual show uses its own point. Otherwise the closest point to the player is
            // taken, or the handler's own transform if there is none.
            CreateRewarded(manual && _manualPoint is { } at ? at : Points?.GetClosestPointToPlayer(PointKey) ?? Transform);
            var pickup = _currentRewardedWorldObject!;

            // Runs until the first appearance has been recorded. The camera look is skipped if one
            // was ever made, but the flags are saved either way, and ShowRewardedManually depends
            // on isFirstRewardedShowed.
            if (!manual && !isFirstRewardedShowed)
            {
                if (!IsRewardedEverShowedWithCam)
                {
                    _blended = false;
                    _look = new LookData(pickup.zone.Transform);
                    CameraManager.LookTarget(_look, 0.85f, 1f, zoom: false, zoomValue: 0.65f,
                        onBlendFinished: _onBlendDone, onComplete: _onBlendDone, waitOnBlendTillThisCondition: _isShownOrGone);
                    while (!_blended) yield return null;
                }
                isFirstRewardedShowed = true;
                IsRewardedEverShowedWithCam = true;
                SaveData();
            }

            // SetRewarded is called once, in the initializer, and returns how many seconds the
            // appearance takes.
            for (float t = 0f, show = pickup.SetRewarded(true); t < show; t += World.Clock.DeltaTime) yield return null;
            OnRewardedShowed();
            _isShown = true;
            _isListening = true;
            float elapsed = 0f;
            bool withdrawn = false;
            sinceCheck = 0f;
            // Time running out or a claim ends the stay, but not while the player is in the zone
            // or the popup is open. With a stay of 30 seconds and a popup open from 29 to 40, the
            // pickup leaves at 40.
            while ((elapsed < rewardedRemoteData.stayDuration && !_isTaken) || pickup.zone.isInteracted || (_popup?.IsOpened ?? false))
            {
                // The flag is left set, so after the withdrawal the next pass skips both waits and
                // places the pickup at the new point.
                if (_manualPending)
                {
                    withdrawn = true;
                    break;
                }
                elapsed += World.Clock.DeltaTime;
                // The capacity watch: once a second, whatever holds the offer back withdraws it.
                sinceCheck += World.Clock.DeltaTime;
                if (sinceCheck >= 1f)
                {
                    // Subtracting keeps the remainder, so a check at 1.02 seconds carries 0.02
                    // over and the checks don't drift.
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
            if (withdrawn)
            {
                Withdraw();
                continue;
            }
            if (_isTaken && _popup is not null) yield return _wait.Of(_popup.actionDuration);
            // The spot is given back only after the hide has played out, so that no other pickup
            // is placed on one still disappearing.
            yield return _wait.Of(pickup.SetRewarded(false));
            _currentRewardedWorldObject = null;
            Points?.GivePoint(PointKey);
        }
    }

    /// <summary>
    /// Clears _isListening first so a second gain is ignored, and switches the zone off so the
    /// pickup can't be used again. The stay loop then sees _isTaken.
    /// </summary>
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
        // Cleared before the popup closes, so a gain raised during the closing isn't counted as a
        // claim.
        _isListening = false;
        if (_popup is { IsOpened: true }) _popup.Close();
        CancelLook();
        if (CurrentPickup is { } pickup)
        {
            pickup.zone.SetOn(false);
            pickup.SetRewarded(false);
        }
        _currentRewardedWorldObject = null;
        Points?.GivePoint(PointKey);
    }

    private void CancelLook()
    {
        if (_look is null) return;
        CameraManager.CancelCameraLook(_look);
        _look = null;
    }

    /// <summary>
    /// Clearing _manualPending keeps an old request from cutting short the waits of a later run.
    /// </summary>
    public override void StopRoutines()
    {
        CancelLook();
        _currentRewardedWorldObject = null;
        base.StopRoutines();
        _manualPending = false;
    }

    /// <summary>Shows the pickup at once under <paramref name="point"/>, once the offer has come in this bank; its loop then goes on from there.</summary>
    public void ShowRewardedManually(Transform point)
    {
        // A request refused here is dropped, not queued.
        if (!isFirstRewardedShowed || !rewardedRemoteData.isEnabled || GetWaitingCondition()) return;
        _manualPoint = point;
        _manualPending = true;
        // A running loop picks the flag up by itself; a new one starts only if there is none or it
        // has ended. The flag is set first so that a new loop skips its waits.
        if (_appearanceCor is not { IsDone: false }) _appearanceCor = StartRoutine(StartRewardSeq(false));
    }
}

public sealed class MoneyBagRewardedHandler : WorldRewardedHandler
{
    public override string RemoteDataKey => "money_bag_values";
    public override string DataKey => "is_first_money_bag_came";
    public override RewardedType RewardedType => RewardedType.MoneyBag;
    public override CurrencyType EarningCurrency => CurrencyType.Money;

    /// <summary>
    /// Also held back, or withdrawn, while the investor offer is active. Without a RewardedManager
    /// only the capacity check counts.
    /// </summary>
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

    protected override void SubEvents() => Subscribe(Bank.BankCapacityController.MaxCapacityCamShowed, OnMaxCapacityCamShowed);

    protected override void UnSubEvents() => Unsubscribe(Bank.BankCapacityController.MaxCapacityCamShowed, OnMaxCapacityCamShowed);

    /// <summary>
    /// Goes through ShowRewardedManually, so the request is dropped if gold is at capacity or the
    /// case has never been shown. Without a vault position nothing happens.
    /// </summary>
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

    /// <summary>
    /// With no stacked money there is nothing to collect, so the magnet isn't placed, and one
    /// already out is withdrawn at the next check.
    /// </summary>
    public override bool GetWaitingCondition() => base.GetWaitingCondition() || BankManager.GetStackedMoneyCount() <= 0;
}

/// <summary>
/// The magnet's payout at the vault: once a magnet is claimed, the camera goes to the vault, the magnet pops up
/// there and the notes it collected fly to the wallet as money.
/// </summary>
public sealed class MagnetVault : Component
{
    public Transform container = null!;

    /// <summary>
    /// A number of notes, not an amount of money; Payout multiplies it by the value of a note.
    /// </summary>
    private int _earnCount;
    private MagnetRewardedHandler? _source;
    private bool _isFinished = true;
    private readonly Func<bool> _finished;

    public MagnetVault() => _finished = () => _isFinished;

    protected override void OnCreate() => container.LocalScale = Vector3.Zero;

    protected override void OnActivate()
    {
        SubscribeWhileActive(MagnetRewardedPopup.RewardedGainWithValue, OnGainWithValue);
        // The magnet handler may not be registered yet; in that case OnRegistered tries again and
        // stops listening once it succeeds.
        if (!TrySubscribe()) SubscribeWhileActive(RewardedManager.RewardedRegistered, OnRegistered);
    }

    protected override void OnDeactivate()
    {
        // Joined with a plain +=, so it has to be removed by hand. Clearing _source lets the next
        // activation look the handler up afresh.
        if (_source is not null) _source.onRewardGained -= OnMagnetClaimed;
        _source = null;
    }

    private bool TrySubscribe()
    {
        if (RewardedManager.Instance is not { } m || !m.TryGetRewardedHandler(RewardedType.Magnet, out var h) || h is not MagnetRewardedHandler magnet) return false;
        _source = magnet;
        magnet.onRewardGained += OnMagnetClaimed;
        return true;
    }

    private void OnRegistered(RewardedType type)
    {
        if (type != RewardedType.Magnet || !TrySubscribe()) return;
        Unsubscribe(RewardedManager.RewardedRegistered, OnRegistered);
    }

    private void OnGainWithValue(int count) => _earnCount = count;

    private void OnMagnetClaimed()
    {
        // Set before the look begins, because the camera stays at the vault until _finished
        // returns true.
        _isFinished = false;
        // Payout normally starts when the camera arrives. If the look completes without reporting
        // that, onComplete starts it instead, so the money is still paid; this flag prevents a
        // second payout.
        bool started = false;
        CameraManager.LookTarget(new LookData(container), 0f, 1f, zoom: false, zoomValue: 0.65f,
            onBlendFinished: () => { started = true; StartRoutine(Payout()); },
            onComplete: () => { if (!started) StartRoutine(Payout()); },
            waitOnBlendTillThisCondition: _finished);
    }

    private IEnumerator Payout()
    {
        // Stops a scale tween left from an earlier payout, which would compete with the new one.
        Tween.KillTarget(container);
        container.DoScale(1f, 0.35f).SetEase(Ease.OutBack).SetLink(GameObject);
        // The three waits add up to two seconds from the start of the pop-up, leaving the magnet
        // at full size for about 1.65.
        yield return StaticWaits.HalfSecond;
        yield return StaticWaits.OneSecond;
        yield return StaticWaits.HalfSecond;
        container.DoScale(0f, 0.35f).SetEase(Ease.InBack).SetLink(GameObject);
        // For example, 12 notes worth 5 each pay 60. The count is then cleared, so a claim without
        // a new count pays nothing.
        var money = new CurrencyGroup(CurrencyType.Money, _earnCount * EconomyManager.WorldMoneyValue);
        _earnCount = 0;
        if (money.value > 0)
        {
            var from = UIManager.Instance?.exampleRectTransform is { } middle ? UI.UIFlyer.CanvasCentre(middle) : Vector3.Zero;
            // Without a sender the money is credited directly, so the payout doesn't depend on the
            // flying animation.
            if (UIToUICurrencySender.Instance is { } sender) sender.SendCurrencies(money, from, 1.5f);
            else CurrencyManager.EarnCurrency(money);
        }
        float send = GameManager.Instance?.allSettings.uiSettings.currencySendDuration ?? 1f;
        // Holds the camera for half the send time, 0.5 seconds with the fallback of 1, before
        // _isFinished lets it leave.
        yield return Wait.Seconds(send / 2f);
        _isFinished = true;
    }
}
