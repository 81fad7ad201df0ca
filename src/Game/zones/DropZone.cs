/*
 * Runs a zone from load to purchase: it fetches the rule, restores saved progress into one
 * controller per currency, locks the zone while conditions are unmet and opens the building once
 * everything is paid. Init does the loading and must run before the controllers are consulted;
 * OnFirstFrame, Open, OpenWithAnim and IsUnlocked see to that. HandleOpeningConditions can be run
 * again at any time, and the condition events lead back to it. Two kinds of lock exist: IsLocked
 * follows the conditions and drives the sign, while _dropLocks blocks paying for as long as any
 * key is held. HandleUnlocking ends the zone's life and hands over to nextDropZones.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>
/// The pay-to-unlock zone of one building: its rule, its saved progress, the conditions that lock it,
/// the chain of zones that follow it and the unlocking sequence.
/// </summary>
public partial class DropZone : Component, IOpenable, ICurrencyDropZone, IRemoteSettable
{
    public const string LevelText = "Reach level {0}!";
    public const string TutorialText = "Complete tutorial!";
    public const float LockAnimDuration = 0.5f;
    public const float ClosingDelay = 0.15f;

    public BuildingType key;
    public bool isDefaultEnabled;
    public List<GameObject> closingSceneObjects = new();
    public List<GameObject> openingSceneObjects = new();
    public List<DropZone> nextDropZones = new();
    public DropZoneOpeningObjectsAnimator? dropZoneOpeningObjectsAnimator;
    public DropZoneAnimator? dropzoneAnimator;
    public DropZoneUI? dropZoneUI;
    public DropZoneLockFeedBacker? dropZoneLockFeedBacker;
    public Transform? dropZoneJumpPoint;
    public GameObject? lockedObject;

    /// <summary>Raised at load when the zone is found already bought.</summary>
    public event Action? ifDropZoneUnlocked;
    /// <summary>Raised when the building is bought during play.</summary>
    public event Action? onDropZoneUnlocked;
    public event Action? onOpeningObjectsEnabled;
    public event Action<bool>? onLockStateChanged;

    public bool IsLocked { get; private set; }

    /// <summary>
    /// Each holder uses its own key derived from DropLockId: the plain id for SetDropAbility, plus
    /// 1 for an ad, plus 2 for unlocking. Releasing one leaves the others in force.
    /// </summary>
    private readonly HashSet<int> _dropLocks = new();
    private BuildingOpeningRequirement _dropZoneOpeningRequirement;
    /// <summary>
    /// Lets IsBoughtBySavedData load the rule once without running Init, which would show or hide
    /// objects.
    /// </summary>
    private bool _hasRule;
    private readonly Dictionary<CurrencyType, DropZoneOpeningRequirementController> _dropZoneOpeningRequirementControllers = new();
    private bool _isInit;
    private bool _isClosing;
    private bool _hasStarted;
    /// <summary>
    /// These two flags and _waitedZone record live subscriptions, so that repeated evaluation does
    /// not subscribe twice and hiding removes exactly what was added.
    /// </summary>
    private bool _waitsForLevel;
    private bool _waitsForWorker;
    private DropZone? _waitedZone;
    private bool _isTutorialStepReleased;

    public bool IsDropAbilityLocked => _dropLocks.Count > 0;
    public bool IsOpened { get => dropzoneAnimator is { } a && a.IsOpened; set { } }
    public bool IsClosing => _isClosing;
    public BuildingOpeningRequirement Rule => _dropZoneOpeningRequirement;
    public IReadOnlyDictionary<CurrencyType, DropZoneOpeningRequirementController> Controllers => _dropZoneOpeningRequirementControllers;

    /// <summary>Whether the building has been bought.</summary>
    public bool IsUnlocked
    {
        get
        {
            // A zone that was never shown, or is asked while its scene is still being built, answers from its
            // rule and the saved progress: starting it early would hide it before its first frame.
            if (!_isInit && (!GameObject.ActiveInHierarchy || !_hasStarted)) return IsBoughtBySavedData();
            if (!_isInit) Init();
            return _dropZoneOpeningRequirement.isDefaultUnlocked || IsAllReqsCompleted();
        }
    }

    public string RemoteDataKey =>
        BankTransitionManager.GetCurrentBank().GetEnumMemberValue() + "x" + key.GetEnumMemberValue();

    /// <summary>The preference key of the availability flag: per bank, so a later bank starts over.</summary>
    public string AvailabilityKey => BankTransitionManager.GetCurrentBank() + "_" + key;

    /// <summary>
    /// Only the presence of the key counts; its stored value is not read.
    /// </summary>
    public bool IsAvailable => World.Prefs.HasKey(AvailabilityKey);

    protected int DropLockId => GameObject.InstanceId;

    protected override void OnFirstFrame()
    {
        // Set before anything else, because IsUnlocked answers from saved data alone until the
        // zone has started or been initialised.
        _hasStarted = true;
        Init();
        bool s = IsAllReqsCompleted();
        if (s)
        {
            ifDropZoneUnlocked?.Invoke();
            // Open passes the call on through zones that are already bought, so the chain is
            // walked until it meets one still to be paid.
            foreach (var next in nextDropZones) if (next.Exists()) next.Open();
        }
        dropZoneOpeningObjectsAnimator?.SetWithoutAnimation(s);
        SetObjects(!s);
        HandleObjects(s);
    }

    // Condition events are not heard while hidden: on showing again, catch up and listen again.
    protected override void OnActivate()
    {
        // Before Init there is no rule to evaluate; Init makes the first evaluation itself.
        if (!_isInit) return;
        HandleOpeningConditions();
        ResumeCallCenterRequirement();
    }

    protected override void OnDeactivate()
    {
        UnsubscribeConditions();
        UnsubscribeCustomers();
    }

    public void Init()
    {
        // The order below matters: the rule is needed by every later step, availability decides
        // whether a lock can take hold, and the controllers must exist before the display reads
        // them.
        if (_isInit) return;
        LoadRemoteData();
        if (!isDefaultEnabled) isDefaultEnabled = IsAvailable;
        // Availability is known first, so an available zone locks on its unmet conditions.
        HandleOpeningConditions();
        // Writes the completed progress before the controllers are built, so that they load as
        // already paid.
        if (_dropZoneOpeningRequirement.isDefaultUnlocked) CompleteAllReqs();
        SetObjects(isDefaultEnabled);
        _dropZoneOpeningRequirementControllers.Clear();
        foreach (var req in _dropZoneOpeningRequirement.dropZoneOpeningRequirements)
            _dropZoneOpeningRequirementControllers[req.currencyType] =
                new DropZoneOpeningRequirementController(req, SaveManager.LoadDropZoneProgression(key, req.currencyType));
        BuildDisplay();
        HandleCallCenterRequirement();
        _isInit = true;
    }

    public void LoadRemoteData()
    {
        // Sources are tried in order: the remote rule, with FindProblem handed over as its check,
        // then the local rule for this building, then a fixed price of 3 GoldBar.
        if (RemoteManager.TryGetRemoteObject<BuildingOpeningRequirement>(RemoteDataKey, out var remote, BuildingOpeningRequirement.FindProblem))
            _dropZoneOpeningRequirement = remote;
        else
            _dropZoneOpeningRequirement = BuildingManager.Instance?.GetDropZoneOpeningRequirements(key) ?? FallbackRule();
        // The loops over the price need a list. An empty one means there is nothing to pay, so the
        // zone counts as bought.
        _dropZoneOpeningRequirement.dropZoneOpeningRequirements ??= new List<DropZoneOpeningRequirement>();
        _hasRule = true;
    }

    private static BuildingOpeningRequirement FallbackRule() => new()
    {
        dropZoneOpeningRequirements = [new DropZoneOpeningRequirement(CurrencyType.GoldBar, 3)],
    };

    private bool IsBoughtBySavedData()
    {
        // Works from the rule and the save only; it builds no controllers and touches no scene
        // objects, so a hidden zone can be asked without side effects on its display.
        if (!_hasRule) LoadRemoteData();
        if (_dropZoneOpeningRequirement.isDefaultUnlocked) return true;
        foreach (var req in _dropZoneOpeningRequirement.dropZoneOpeningRequirements)
            if (!SaveManager.LoadDropZoneProgression(key, req.currencyType).Within(req.requestedCount).isRequirementCompleted) return false;
        return true;
    }

    public bool IsAllReqsCompleted()
    {
        // With no controllers the answer is true. That is right for an empty price, but before
        // Init it would be true for any zone, so callers initialise first.
        foreach (var c in _dropZoneOpeningRequirementControllers.Values)
            if (!c.IsCompleted) return false;
        return true;
    }

    public void CompleteAllReqs()
    {
        foreach (var req in _dropZoneOpeningRequirement.dropZoneOpeningRequirements)
        {
            SaveManager.LoadDropZoneProgression(key, req.currencyType);
            SaveManager.SaveDropZone(key, req.currencyType, new DropZoneProgression(true, req.requestedCount), saveImmediately: true);
        }
    }

    /// <summary>Every requirement is completed or the wallet holds what it still lacks.</summary>
    public bool CanCoverAllOfCurrencies()
    {
        foreach (var c in _dropZoneOpeningRequirementControllers.Values)
            if (!c.IsCompleted && !CurrencyManager.HasCurrency(c.dropZoneOpeningRequirement.currencyType, c.Remaining)) return false;
        return true;
    }

    private void BuildDisplay()
    {
        if (dropZoneUI is null) return;
        // Two or more currencies, or a customer count beside the price, call for the single-line
        // layout.
        bool singleLine = _dropZoneOpeningRequirementControllers.Count >= 2 || _dropZoneOpeningRequirement.hasRequiredCallCenterCustomerCount;
        foreach (var c in _dropZoneOpeningRequirementControllers.Values)
            dropZoneUI.Init(c.dropZoneOpeningRequirement, c.dropZoneProgression.currentCount, singleLine);
        UpdateFillImageWithOverallProgress();
    }

    // ---- Opening conditions ----

    public void HandleOpeningConditions()
    {
        // Every condition is checked even after one has failed, so the player is shown all that is
        // missing. Each failing one adds its text and, where the condition ends with an event,
        // subscribes once; each met one takes its text away again.
        var rule = _dropZoneOpeningRequirement;
        bool locked = false;
        var feedback = dropZoneLockFeedBacker;
        string levelText = string.Format(LevelText, rule.requiredLevel);
        if (XpManager.CurrentLevel < rule.requiredLevel)
        {
            if (!_waitsForLevel) { Subscribe(XpManager.LevelUpgraded, OnLevelUpgraded); _waitsForLevel = true; }
            feedback?.AddFeedBack(levelText);
            locked = true;
        }
        else feedback?.RemoveFeedBack(levelText);
        if (rule.hasRequiredBuildingToHasWorker)
        {
            if (BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(rule.requiredBuildingTypeToHasWorker, BuildingUpgradeType.BuyWorker) < 1)
            {
                if (!_waitsForWorker) { Subscribe(BuildingUpgradeManager.Upgraded, OnBuildingUpgraded); _waitsForWorker = true; }
                feedback?.AddFeedBack(WorkerText(rule.requiredBuildingTypeToHasWorker));
                locked = true;
            }
            else feedback?.RemoveFeedBack(WorkerText(rule.requiredBuildingTypeToHasWorker));
        }
        if (rule.hasRequiredBuildingToUnlockedBefore)
        {
            // A required building that cannot be found, or has no drop zone, counts as met, so the
            // zone does not wait for an event that could not come.
            if (BuildingManager.Instance?.GetBuilding(rule.requiredBuildingToUnlockedBefore)?.dropZone is { } before && !before.IsUnlocked)
            {
                if (_waitedZone is null) { before.onDropZoneUnlocked += OnUnlocked; _waitedZone = before; }
                feedback?.AddFeedBack(BuildingText(rule.requiredBuildingToUnlockedBefore));
                locked = true;
            }
            else feedback?.RemoveFeedBack(BuildingText(rule.requiredBuildingToUnlockedBefore));
        }
        if (rule.hasRequiredTutorialStep && !_isTutorialStepReleased)
        {
            feedback?.AddFeedBack(TutorialText);
            locked = true;
        }
        // Goes to SetLock and not to LockZone, because LockZone(false) would record the tutorial
        // step as released.
        SetLock(locked);
    }

    /// <summary>
    /// The same text is used to add and to remove a feedback line, so both calls must build it
    /// here.
    /// </summary>
    public static string WorkerText(BuildingType type) => "Buy worker for " + type.GetUIName() + "!";
    public static string BuildingText(BuildingType type) => "Unlock " + type.GetUIName() + "!";

    private void OnLevelUpgraded()
    {
        // Stays subscribed until the level is reached: with level 5 required, the rise to 4
        // returns here and the rise to 5 goes on.
        if (XpManager.CurrentLevel < _dropZoneOpeningRequirement.requiredLevel) return;
        Unsubscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        // Cleared before the conditions are evaluated again, so that the evaluation may subscribe
        // afresh if it has to.
        _waitsForLevel = false;
        HandleOpeningConditions();
    }

    private void OnBuildingUpgraded(BuildingType building, BuildingUpgradeType type, float value)
    {
        // The event reports upgrades of any building and type; only a worker bought for the
        // required building matters.
        if (type != BuildingUpgradeType.BuyWorker || building != _dropZoneOpeningRequirement.requiredBuildingTypeToHasWorker) return;
        Unsubscribe(BuildingUpgradeManager.Upgraded, OnBuildingUpgraded);
        _waitsForWorker = false;
        HandleOpeningConditions();
    }

    private void OnUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnUnlocked;
        _waitedZone = null;
        HandleOpeningConditions();
    }

    private void UnsubscribeConditions()
    {
        if (_waitsForLevel) Unsubscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        if (_waitsForWorker) Unsubscribe(BuildingUpgradeManager.Upgraded, OnBuildingUpgraded);
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnUnlocked;
        _waitsForLevel = _waitsForWorker = false;
        _waitedZone = null;
    }

    // ---- Locks ----

    /// <summary>Tutorial code calls it with false to release a zone that waits for a tutorial step.</summary>
    public void LockZone(bool state)
    {
        // A release holds for good: evaluating the conditions again must not lock the zone behind the step once more.
        if (!state && isDefaultEnabled) _isTutorialStepReleased = true;
        SetLock(state);
    }

    private void SetLock(bool state)
    {
        // An unavailable zone ignores locks altogether, and a repeated state does nothing, so the
        // animation and the camera look run only on a real change.
        if (!isDefaultEnabled || IsLocked == state) return;
        // Changes at once, while the sign follows: a lock shows straight away, a release only
        // after the camera has turned to the zone.
        IsLocked = state;
        if (state) HandleLock(true);
        else LookAtZone(() => HandleLock(false));
    }

    /// <summary>Turns the camera to the zone for a second, then runs <paramref name="then"/> once; at once without a camera service.</summary>
    private void LookAtZone(Action then)
    {
        if (CameraManager.Instance is null)
        {
            then();
            return;
        }
        bool done = false;
        void Once()
        {
            if (done) return;
            done = true;
            then();
        }
        // The end of the look also runs it, so a look that is cut short cannot keep the zone shut.
        CameraManager.LookTarget(new LookData(dropzoneAnimator?.Transform ?? Transform), 1f, 1f, onBlendFinished: Once, onComplete: Once);
    }

    private void HandleLock(bool state)
    {
        if (lockedObject is null) return;
        // Paying is blocked or allowed as the animation starts, not when it ends.
        SetDropAbility(!state);
        var sign = lockedObject.Transform;
        // Stops a lock or release animation still running, so that two do not pull the sign's
        // scale in opposite directions.
        sign.KillTweens();
        var ease = state ? Ease.OutBack : Ease.InBack;
        // One full turn on top of the present angle, so the sign ends facing as it began: from 30
        // degrees it turns to 390.
        var spin = sign.LocalEulerAngles + new System.Numerics.Vector3(0, 360, 0);
        if (state)
        {
            // The price display and icon give way before the sign grows, and come back only when
            // it has shrunk to nothing.
            dropZoneUI?.Close();
            dropzoneAnimator?.CloseIcon();
            lockedObject.SetActive(true);
        }
        sign.DoScale(state ? 1f : 0f, LockAnimDuration).SetEase(ease).SetLink(GameObject).OnComplete(() =>
        {
            if (!state)
            {
                lockedObject.SetActive(false);
                dropzoneAnimator?.OpenIcon();
                dropZoneUI?.Open();
            }
            // Listeners hear of the change after the animation, and get IsLocked as it is then,
            // not the state this call began with.
            onLockStateChanged?.Invoke(IsLocked);
        });
        sign.DoLocalRotate(spin, LockAnimDuration, RotateMode.FullAngles).SetEase(ease).SetLink(GameObject);
    }

    public void SetDropLock(bool state, int lockKey)
    {
        if (state) _dropLocks.Add(lockKey);
        else _dropLocks.Remove(lockKey);
    }

    public bool HasDropLock(int lockKey) => _dropLocks.Contains(lockKey);

    public void SetDropAbility(bool state)
    {
        // Touches its own key alone, so allowing drops here does not end an ad lock or the lock
        // set on unlocking.
        SetDropLock(!state, DropLockId);
        if (state) dropzoneAnimator?.Open();
        else dropzoneAnimator?.Close();
    }

    // ---- Showing, chains ----

    public void SetStartState() => GameObject.SetActive(isDefaultEnabled);

    private void SetObjects(bool state)
    {
        // The sign appears only on a shown zone that is locked, so callers settle the conditions
        // before showing it.
        if (lockedObject is not null) lockedObject.SetActive(state && IsLocked);
        if (state)
        {
            // The object is activated before its animator opens and, in the other branch,
            // deactivated after the animator closes.
            GameObject.SetActive(true);
            dropzoneAnimator?.Open();
        }
        else
        {
            dropzoneAnimator?.Close();
            GameObject.SetActive(false);
        }
        if (dropZoneUI is not null) dropZoneUI.GameObject.SetActive(state);
    }

    private void HandleObjects(bool state)
    {
        foreach (var o in openingSceneObjects) if (o.Exists()) o.SetActive(state);
        foreach (var o in closingSceneObjects) if (o.Exists()) o.SetActive(!state);
    }

    public void Open()
    {
        // A zone reached through a chain may never have had its first frame, so it is initialised
        // here.
        if (!_isInit) Init();
        if (IsAllReqsCompleted())
        {
            // A bought zone hides itself and passes the call to its followers; an unpaid one shows
            // itself and the walk ends there.
            foreach (var next in nextDropZones) if (next.Exists()) next.Open();
            SetObjects(false);
            HandleObjects(true);
        }
        else
        {
            SetObjects(true);
            HandleObjects(false);
        }
    }

    public void Close() => SetObjects(false);

    public void OpenWithAnim()
    {
        if (!_isInit) Init();
        if (IsAllReqsCompleted()) return;
        // Must precede the evaluation below, since SetLock ignores zones that are not available.
        // The preference keeps the zone available when Init runs again later in the same bank.
        isDefaultEnabled = true;
        World.Prefs.SetInt(AvailabilityKey, 1);
        World.Prefs.Save();
        // Conditions evaluated while the zone was unavailable could not lock it: evaluate them again.
        HandleOpeningConditions();
        SetObjects(true);
    }

    // ---- Unlocking ----

    private void ControlUnlockState()
    {
        // Reached when the last flying item lands. _isClosing is set on the first pass, which
        // keeps the building from being unlocked twice.
        if (!_isClosing && IsAllReqsCompleted()) HandleUnlocking();
    }

    private void HandleUnlocking()
    {
        // A separate key keeps paying blocked even if SetDropAbility(true) is called while the
        // zone is closing.
        SetDropLock(true, DropLockId + 2);
        _isClosing = true;
        // A hidden zone skips the closing sequence but still raises the event and reports the
        // purchase.
        if (GameObject.ActiveInHierarchy) StartRoutine(Closing());
        // Progress is already complete here, so a zone waiting on this one finds IsUnlocked true
        // when it evaluates its conditions again.
        onDropZoneUnlocked?.Invoke();
        SoundManager.Instance?.PlaySound(SoundType.BuildingUnlock);
        HapticManager.GenerateHaptic(HapticType.HeavyImpact);
        var price = new List<CurrencyGroup>(_dropZoneOpeningRequirement.dropZoneOpeningRequirements.Count);
        // Reports the whole price from the rule, not the last payment.
        foreach (var r in _dropZoneOpeningRequirement.dropZoneOpeningRequirements) price.Add(new CurrencyGroup(r.currencyType, r.requestedCount));
        AnalyticsManager.SendBuildingUnlockEvent(key, price);
    }

    private IEnumerator Closing()
    {
        yield return Wait.Seconds(ClosingDelay);
        dropzoneAnimator?.Close();
        // Gives the zone time to fold away before the building appears, falling back to the
        // default duration without an animator.
        yield return Wait.Seconds(dropzoneAnimator?.openingDuration ?? DropZoneAnimator.DefaultOpeningDuration);
        dropZoneOpeningObjectsAnimator?.Animate(null);
        foreach (var next in nextDropZones) if (next.Exists()) next.OpenWithAnim();
        HandleObjects(true);
        onOpeningObjectsEnabled?.Invoke();
        // Comes last because it deactivates the object this routine runs on; the followers and
        // scene objects must be handled before it.
        SetObjects(false);
    }
}
