/*
 * Runs a desk that uses up folders paper by paper, worked by the player or a hired worker.
 * StartMachine builds a tween sequence under LoopId that either fetches a folder from the stack or
 * fills the ring for the next paper, and the full ring triggers the stamp animation. From there
 * animation events drive the loop: OnStamped, OnTeared, then OnPaperThrow, which builds the next
 * sequence. The worker's events are heard while the desk is active, the player's only while he is
 * in its zone. NewCallDeskItemReceiverTriggerHandler feeds the stack from the player's hands, and
 * NoFolderCameraShowHandler limits the camera looks at a worker's empty desk.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.CallCenter;

/// <summary>
/// A desk of the new call center: folders handed to it pile on its stack; whoever works it opens the top
/// folder and makes one call per paper, each call stamped, torn off and thrown away, each one an online customer.
/// </summary>
public sealed class NewCallDesk : CallDesk, IItemReceiver<WorldFolder>
{
    public const string GiveFoldersText = "GIVE FOLDERS!";
    public const string MaxText = "MAX";
    public const float FolderJumpHeight = 2f;
    public const float FolderJumpSeconds = 0.35f;
    public const float LookZoom = 0.65f;
    public const float LookBlend = 1f;
    public const float LookWait = 1.6f;
    public const float ShakeDelay = 0.2f;
    public const float FeedbackDelay = 0.8f;

    public AnimatedLayoutedStack<WorldFolder> folderStack = null!;
    /// <summary>
    /// The folder being worked on, already taken off the stack, so FolderCount leaves it out. It is
    /// tested with Exists() because the object can be destroyed while this still refers to it.
    /// </summary>
    private WorldFolder? _currentFolder;
    public Transform? currentFolderPlace;
    public GameObject? noFolderIconGo;
    public WorldLabel? folderCapacityText;
    /// <summary>
    /// A jump can be asked for by StartMachine, by an arriving folder and by the end of the
    /// previous folder. While one is running, this turns the others away, so two folders cannot
    /// land on the desk together.
    /// </summary>
    private bool _isFolderJumping;
    public bool isFirstNoFolderShowed;
    /// <summary>
    /// True from the request for a look until the camera starts to move or an arriving folder
    /// cancels it.
    /// </summary>
    private bool _isNoFolderCamShowRequested;

    private PlayerAnimatorController? _subscribedPlayer;
    private NewCallDeskAutomatableMachineWorkerAnimatorController? _subscribedWorker;
    /// <summary>
    /// Each delegate is kept after its first use, so the sequence built for every paper and the
    /// subscriptions reuse it.
    /// </summary>
    private Action? _onStamped, _onTeared, _onPaperThrow, _startJump, _tryAppendMakeFill, _forgetFolder, _endCallIfStackEmpty, _handleCircleSprite;

    public WorldFolder? CurrentFolder => _currentFolder;
    public bool HasCurrentFolderWithPaper => _currentFolder.Exists() && _currentFolder.IsThereAnyPaperLeft();
    /// <summary>
    /// An emptied folder that is still shrinking away does not count, so the no-folder icon can
    /// show before it is gone.
    /// </summary>
    public bool HasAnyFolder => HasCurrentFolderWithPaper || !folderStack.IsEmpty;
    public int FolderCount => folderStack.BarCount;
    public Transform GetStackPoint => folderStack.itemPositions.Count > 0 ? folderStack.itemPositions[0] : folderStack.Transform;
    public bool IsNoFolderCamShowRequested => _isNoFolderCamShowRequested;

    private NewCallDeskAutomatableMachineWorkerAnimatorController? WorkerAnimator =>
        automatableMachineWorkerAnimatorController as NewCallDeskAutomatableMachineWorkerAnimatorController;

    private static PlayerAnimatorController? PlayerAnimator => GlobalObjectManager.Player?.PlayerAnimatorController;

    public void FireFx()
    {
        PlayBurst(successFx);
    }

    // ---- upgrades ----

    public override void InitUpgrades()
    {
        base.InitUpgrades();
        SetCapacity((int)BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.FolderCapacity));
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        base.HandleUpgrades(buildingUpgradeType, value);
        // The cast drops any fraction, so 5.9 gives 5 places.
        if (buildingUpgradeType == BuildingUpgradeType.FolderCapacity) SetCapacity((int)value);
        // Runs for every upgrade type, not only for the folder capacity.
        NotifyOtherCallDeskAboutUpgrade(TwinUpgradeOf(buildingUpgradeType));
    }

    public void SetCapacity(int capacity)
    {
        folderStack.SetCapacity(capacity);
        HandleFolderCapacityText();
    }

    private void HandleFolderCapacityText()
    {
        if (folderCapacityText is not { } label) return;
        // With 3 folders of 5 the text is 3/5, with 5 of 5 it is MAX. The offset below keeps it
        // one step above the pile: 3 folders at 0.1 each put it at 0.4.
        label.Text = folderStack.IsFull ? MaxText : string.Format("{0}/{1}", FolderCount, folderStack.GetCapacity());
        label.Offset = new Vector3(0f, folderStack.itemYOffset * (FolderCount + 1), 0f);
    }

    // ---- life ----

    protected override void OnActivate()
    {
        base.OnActivate();
        folderStack.onItemReceived += OnItemReceived;
        folderStack.onItemRemoved += OnItemRemoved;
        // WorkerAnimator is worked out anew at each use, so the one subscribed to is remembered.
        // OnDeactivate then takes the handlers off the same object even if the worker has changed.
        _subscribedWorker = WorkerAnimator;
        if (_subscribedWorker is { } w) Subscribe(w);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        folderStack.onItemReceived -= OnItemReceived;
        folderStack.onItemRemoved -= OnItemRemoved;
        if (_subscribedWorker is { } w) Unsubscribe(w);
        _subscribedWorker = null;
        UnsubscribePlayer();
    }

    private void Subscribe(NewCallDeskAutomatableMachineWorkerAnimatorController w)
    {
        w.onStamped += _onStamped ??= OnStamped;
        w.onTeared += _onTeared ??= OnTeared;
        w.onPaperThrow += _onPaperThrow ??= OnPaperThrow;
    }

    private void Unsubscribe(NewCallDeskAutomatableMachineWorkerAnimatorController w)
    {
        w.onStamped -= _onStamped;
        w.onTeared -= _onTeared;
        w.onPaperThrow -= _onPaperThrow;
    }

    /// <summary>
    /// Can be called repeatedly: the reference is cleared at the end, and without it nothing
    /// happens.
    /// </summary>
    private void UnsubscribePlayer()
    {
        if (_subscribedPlayer is not { } p) return;
        p.onStamped -= _onStamped;
        p.onTeared -= _onTeared;
        p.onPaperThrow -= _onPaperThrow;
        _subscribedPlayer = null;
    }

    // ---- working ----

    public override void StartMachine()
    {
        if (isWorking) return;
        // Must be set before the sequence runs, because TryAppendMakeFill and the jump to the next
        // folder both give up when the desk is not working.
        isWorking = true;
        SetCalling(HasCurrentFolderWithPaper);
        SetAnimation(true);
        var seq = Tween.Sequence().SetId(LoopId).SetLink(GameObject)
            .AppendCallback(_handleCircleSprite ??= HandleCircleSprite);
        if (circleFiller is not null) seq.Append(OpenRing());
        // A folder left from an earlier stay comes first, to be continued or cleared away if
        // empty. With neither a folder nor a stack the sequence ends here, and OnItemReceived sets
        // the work going again.
        if (_currentFolder.Exists()) AppendNextStep(seq);
        else if (!folderStack.IsEmpty) seq.AppendCallback(_startJump ??= StartFolderJump);
    }

    public override void StopMachine()
    {
        // A desk with a hired worker does not stop, so the lines below act for the player.
        if (!isWorking || hasWorker) return;
        SetAnimation(false);
        PlayerAnimator?.callPaperFlyer?.TryDestroyPaper();
        PlayerAnimator?.SetStamp(false);
        WorkerAnimator?.SetStamp(false);
        WorkerAnimator?.callPaperFlyer?.TryDestroyPaper();
        // A sheet stamped but not yet torn loses its marks. Only Tear lowers the count, so that
        // paper is still there for the next stay.
        if (_currentFolder.Exists()) _currentFolder.UndoStamp();
        SetCalling(false);
        isWorking = false;
        // Ends the sequence and the ring's fill together, since TryAppendMakeFill gives the fill
        // the same id.
        Tween.Kill(LoopId);
        circleFiller?.CloseCircle();
    }

    private void SetAnimation(bool state)
    {
        var type = state ? GetAnimationType() : BuildingAnimationType.None;
        if (hasWorker) automatableMachineWorkerAnimatorController?.SetBuildingAnimationType(type);
        else
        {
            PlayerAnimator?.SetBuildingAnimationType(type);
            // The lock is the reverse of the state: sheets can be made only between start and
            // stop.
            PlayerAnimator?.callPaperFlyer?.LockPaperCreation(!state);
        }
        WorkerAnimator?.callPaperFlyer?.LockPaperCreation(!state);
    }

    private void SetCalling(bool state)
    {
        SetCallProgress(state);
        if (hasWorker) WorkerAnimator?.SetCalling(state);
        else PlayerAnimator?.SetCalling(state, setPhoneModel: true);
    }

    protected override void HandleWorker()
    {
        base.HandleWorker();
        WorkerAnimator?.SetCalling(HasCurrentFolderWithPaper);
    }

    protected override void OnZoneInteracted()
    {
        base.OnZoneInteracted();
        // Leaves early if this player is already subscribed; a second subscription would tear two
        // papers and count two customers for one call.
        if (PlayerAnimator is not { } p || _subscribedPlayer == p) return;
        UnsubscribePlayer();
        _subscribedPlayer = p;
        p.onStamped += _onStamped ??= OnStamped;
        p.onTeared += _onTeared ??= OnTeared;
        p.onPaperThrow += _onPaperThrow ??= OnPaperThrow;
    }

    protected override void OnZoneUnInteracted()
    {
        base.OnZoneUnInteracted();
        UnsubscribePlayer();
    }

    // ---- folders ----

    private void StartFolderJump()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(JumpCurrentFolder());
    }

    /// <summary>
    /// Brings the top folder onto the desk and opens it, then starts the first paper. Both waits
    /// also end if the folder is destroyed on the way, so the routine does not hang and the jump
    /// flag is released.
    /// </summary>
    private IEnumerator JumpCurrentFolder()
    {
        if (_isFolderJumping) yield break;
        _isFolderJumping = true;
        var folder = folderStack.RemoveItem();
        if (folder is null)
        {
            _isFolderJumping = false;
            yield break;
        }
        _currentFolder = folder;
        var place = currentFolderPlace ?? Transform;
        // Keeping the world pose lets the jump start from the folder's place in the pile and end
        // at the local zero of its new parent.
        folder.Transform.SetParent(place, keepWorldPose: true);
        bool landed = false;
        folder.Transform.DoLocalJump(Vector3.Zero, FolderJumpHeight, 1, FolderJumpSeconds).SetLink(folder.GameObject).OnComplete(() => landed = true);
        folder.Transform.DoLocalRotate(Vector3.Zero, FolderJumpSeconds).SetLink(folder.GameObject);
        while (!landed && folder.Exists()) yield return null;
        if (folder.folderAnimatorController is { } anim)
        {
            anim.SetOpened(true);
            while (!anim.IsCompletelyOpened && folder.Exists()) yield return null;
        }
        _isFolderJumping = false;
        // The player may have left during the jump. Nothing is filled then, and the opened folder
        // waits for the next StartMachine.
        TryAppendMakeFill();
        HandleCircleSprite();
    }

    private void TryAppendMakeFill()
    {
        if (!_currentFolder.Exists() || !isWorking) return;
        // A cover that is still moving holds the fill back; JumpCurrentFolder calls again once it
        // is open. A folder without an animator counts as open.
        if (_currentFolder.folderAnimatorController is { IsCompletelyOpened: false }) return;
        SetCalling(true);
        if (circleFiller is { } c) c.MakeFill().SetId(LoopId);
    }

    private void HandleCircleSprite() => noFolderIconGo?.SetActive(!HasAnyFolder);

    /// <summary>The folder's next paper, or, when it is empty, its removal and the next folder's jump.</summary>
    private void AppendNextStep(TweenHandle seq)
    {
        if (!_currentFolder.Exists()) return;
        if (_currentFolder.IsThereAnyPaperLeft())
        {
            seq.AppendCallback(_tryAppendMakeFill ??= TryAppendMakeFill);
            return;
        }
        // Kept in a local because the first callback clears _currentFolder, while the shrink and
        // the kill handler still need the folder.
        var folder = _currentFolder;
        seq.AppendCallback(_forgetFolder ??= () => _currentFolder = null)
            .AppendCallback(_endCallIfStackEmpty ??= () => { if (folderStack.IsEmpty) SetCalling(false); })
            .AppendCallback(_handleCircleSprite ??= HandleCircleSprite);
        var shrink = folder.DestroyFolder();
        // A loop cut short still takes the emptied folder off the desk.
        seq.OnKill(() => { if (folder.Exists() && !shrink.IsActive) folder.DestroyFolder(); });
        // The next folder jumps only after the old one has shrunk. Stack and isWorking are read at
        // that moment, since both can change during the 0.35 seconds.
        seq.Append(shrink)
            .AppendCallback(_startJumpIfWorking ??= () => { if (!folderStack.IsEmpty && isWorking) StartFolderJump(); });
    }

    private Action? _startJumpIfWorking;

    // ---- one paper ----

    protected override void OnFillFinished()
    {
        // A full ring is not yet a call: it turns green and starts the stamp animation, and the
        // customer is counted at the tear.
        if (circleFiller is { } c) c.ChangeFillSprite(c.circleFillerColors.greenSprite);
        if (hasWorker) WorkerAnimator?.Stamp();
        else PlayerAnimator?.Stamp();
    }

    public void OnStamped()
    {
        if (_currentFolder.Exists()) _currentFolder.Stamp();
    }

    public void OnTeared()
    {
        if (_currentFolder.Exists()) _currentFolder.Tear();
        HandleIncreaseCustomer();
    }

    private void HandleIncreaseCustomer()
    {
        if (!isWorking) return;
        QuestManager.ProgressQuest(QuestType.MakeCalls, 1);
        CallCenterManager.IncreaseCustomerCount(1);
        FireFx();
        // Haptic and sound answer the player's own calls. A worker's call gives only the quest
        // step, the customer and the burst.
        if (hasWorker) return;
        HapticManager.GenerateHaptic(HapticType.Success);
        SoundManager.Instance?.PlaySound(SoundType.CallSuccess);
    }

    public void OnPaperThrow()
    {
        // The old loop must be killed before the new one takes the same id; the other way round
        // the new one would be stopped too.
        Tween.Kill(LoopId);
        var seq = Tween.Sequence().SetId(LoopId).SetLink(GameObject);
        if (circleFiller is { } c) seq.Append(c.ResetFillAfterShake());
        if (_currentFolder.Exists()) AppendNextStep(seq);
        CheckNoFolder();
    }

    // ---- receiving ----

    public bool CanReceiveItem() => !folderStack.IsFull && IsUnlocked;

    /// <summary>
    /// Text, icon and jump are not handled here but in OnItemReceived, which the stack raises.
    /// </summary>
    public void ReceiveItem(WorldFolder item) => folderStack.TryAddItem(item);

    public Transform GetReceivePointForWorker() => GetStackPoint;

    private void OnItemRemoved() => HandleFolderCapacityText();

    private void OnItemReceived()
    {
        HandleFolderCapacityText();
        // Wakes a desk that was being worked without folders. With a folder still in work the new
        // one just waits on the stack.
        if (isWorking && !_currentFolder.Exists() && !folderStack.IsEmpty) StartFolderJump();
        HandleCircleSprite();
        if (!_isNoFolderCamShowRequested) return;
        _isNoFolderCamShowRequested = false;
        CameraManager.CancelCameraLook(NoFolderLook);
    }

    /// <summary>
    /// Built anew for the request and for the cancel, but from the same transform, so both name the
    /// same target.
    /// </summary>
    private LookData NoFolderLook => new(currentFolderPlace ?? Transform);

    // ---- the no-folder look ----

    private void CheckNoFolder()
    {
        // Called at the throw, when the emptied folder may still lie on the desk, so the check
        // asks for paper and not for a folder.
        if (!hasWorker || HasCurrentFolderWithPaper || !folderStack.IsEmpty) return;
        if (CallCenterManager.Instance?.noFolderCameraShowHandler is not { } shows || !shows.ShouldShowNoFolderCam()) return;
        _isNoFolderCamShowRequested = true;
        CameraManager.LookTarget(NoFolderLook, LookWait, LookBlend, zoom: false, zoomValue: LookZoom,
            onBlendFinished: () => OnNoFolderLookArrived(shows), shouldWaitBeforeComingBack: true, lockInput: true,
            byPassPopUpControl: false, onBeforeBlendStart: () => _isNoFolderCamShowRequested = false,
            waitingStartDelayDuration: 0f, subscribeAsFirst: false, skipReturnIfQueued: true);
    }

    private void OnNoFolderLookArrived(NoFolderCameraShowHandler shows)
    {
        // Counted on arrival and not on request, so a look cancelled while waiting uses up none of
        // the allowed number.
        shows.OnNoFolderLeftCameraShowed();
        // Both delays run in unscaled time, so a changed time scale does not hold them up. The
        // ring may be gone by then, hence the check.
        Tween.DelayedCall(ShakeDelay, () => { if (circleFiller.Exists()) circleFiller.ShakeFill(); }, unscaled: true);
        Tween.DelayedCall(FeedbackDelay, () => UIManager.Instance?.uiTextFeedBacker?.ShowFeedback(GiveFoldersText), unscaled: true);
    }
}

/// <summary>The pose of a worker hired at a new desk: calling with its phone, stamping, tearing and throwing papers.</summary>
public sealed class NewCallDeskAutomatableMachineWorkerAnimatorController : CallDeskAutomatableMachineWorkerAnimatorController, IAnimationEventReceiver
{
    public static readonly int StampId = Animator.NameToId("Stamp");
    public const float StampScaleSeconds = 0.15f;

    public event Action? onStamped;
    public event Action? onTeared;
    public event Action? onPaperThrow;
    public CallPaperFlyer? callPaperFlyer;
    public Transform? stampObject;
    public GameObject? phoneModel;

    public override void SetCalling(bool state)
    {
        base.SetCalling(state);
        phoneModel?.SetActive(state);
    }

    public void Stamp()
    {
        if (animator.Exists()) animator.SetTrigger(StampId);
    }

    public void OnStamped() => onStamped?.Invoke();

    public void OnTeared()
    {
        // The sheet is in the hand before the desk hears of the tear. At the throw, likewise, it
        // is sent off before the desk builds its next step.
        callPaperFlyer?.InitPaper();
        onTeared?.Invoke();
    }

    public void OnPaperThrowed()
    {
        callPaperFlyer?.FlyPaper();
        onPaperThrow?.Invoke();
    }

    public void OnEnableStamp() => SetStamp(true);
    public void OnDisableStamp() => SetStamp(false);

    public void SetStamp(bool state)
    {
        if (stampObject is not { } stamp) return;
        // Without this, a hide still running would finish later and switch off a stamp that has
        // just been shown.
        stamp.KillTweens();
        if (state)
        {
            stamp.GameObject.SetActive(true);
            stamp.DoScale(1f, StampScaleSeconds).SetEase(Ease.OutBack).SetLink(stamp.GameObject);
        }
        else
        {
            var go = stamp.GameObject;
            stamp.DoScale(0f, StampScaleSeconds).SetEase(Ease.InBack).SetLink(go).OnComplete(() => go.SetActive(false));
        }
    }

    public void OnAnimationEvent(string handler)
    {
        // The names must match letter for letter, OnPaperThrowed included; any other name is
        // ignored.
        switch (handler)
        {
            case "OnStamped": OnStamped(); break;
            case "OnTeared": OnTeared(); break;
            case "OnPaperThrowed": OnPaperThrowed(); break;
            case "OnEnableStamp": OnEnableStamp(); break;
            case "OnDisableStamp": OnDisableStamp(); break;
        }
    }
}

/// <summary>Beside a new desk: while the player stands in it, his folders go onto the desk.</summary>
public sealed class NewCallDeskItemReceiverTriggerHandler : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    public NewCallDesk? newCallDesk;
    private bool _isInteractionStarted;

    public void OnTriggerEnter(Collider other)
    {
        if (_isInteractionStarted || !other.GameObject.CompareTag(PlayerTag) || newCallDesk is null) return;
        // Set only if the stacker accepted the start, so Stop ends just what was really begun.
        if (PlayerFolderStacker.OfPlayer() is { } stacker && stacker.StartDropItemInteraction(newCallDesk)) _isInteractionStarted = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (_isInteractionStarted && other.GameObject.CompareTag(PlayerTag)) Stop();
    }

    /// <summary>
    /// Ends the hand-over if this is switched off while the player stands inside, without relying
    /// on an exit event.
    /// </summary>
    protected override void OnDeactivate()
    {
        if (_isInteractionStarted) Stop();
    }

    private void Stop()
    {
        _isInteractionStarted = false;
        if (newCallDesk is not null) PlayerFolderStacker.OfPlayer()?.StopDropItemInteraction(newCallDesk);
    }
}

/// <summary>How often, and how far apart, the camera may show a desk that has run out of folders.</summary>
public sealed class NoFolderCameraShowerRemoteData
{
    public const int DefaultMaxShowCount = 3;
    public const int DefaultCoolDownBetweenShows = 60;

    public int maxShowCount = DefaultMaxShowCount;
    public int coolDownBetweenShows = DefaultCoolDownBetweenShows;

    /// <summary>
    /// Gives the first problem found, or null if both numbers pass. LoadRemoteData hands it over as
    /// the test of the remote record.
    /// </summary>
    public string? FindProblem() =>
        RemoteRecordChecks.CountOrNone.Check(maxShowCount, "max_show_count") ?? RemoteRecordChecks.Delay.Check(coolDownBetweenShows, "cool_down_between_shows");
}

/// <summary>
/// Limits the looks at desks that ran out of folders: a number of looks for good, and a cool-down between
/// two looks in game time. Both are saved, so quitting and starting again neither shows more looks nor
/// cuts a cool-down short.
/// </summary>
public sealed class NoFolderCameraShowHandler : Component, IRemoteSettable, ISaveData
{
    private int _currentShowedCount;
    private NoFolderCameraShowerRemoteData _noFolderCameraShowerRemoteData = new();
    private bool _isInCd;
    private GameSecondsWait? _cooldownWait;

    public int CurrentShowedCount => _currentShowedCount;
    public bool IsInCoolDown => _isInCd;
    public NoFolderCameraShowerRemoteData Settings => _noFolderCameraShowerRemoteData;

    public string DataKey => SaveKeys.NoFolderShowedCount;
    public string RemoteDataKey => RemoteKeys.NoFolderCameraShowerConfigs;

    protected override void OnCreate()
    {
        // The settings come first because the cool-down wait below is built from them.
        LoadRemoteData();
        LoadData();
        _cooldownWait = Wait.Seconds(_noFolderCameraShowerRemoteData.coolDownBetweenShows);
    }

    protected override void OnFirstFrame()
    {
        // A cool-down that was running when the game was left goes on for what is left of it.
        if (!World.Saves.TryLoad<long>(SaveKeys.NoFolderShowCoolDownEnd, out long endTicks)) return;
        // The saved end is a UTC wall-clock time: with an end at 12:01:00 and a start at 12:00:20,
        // 40 seconds are left.
        double left = (new DateTimeOffset(endTicks, TimeSpan.Zero) - World.WallClock.GetUtcNow()).TotalSeconds;
        // Caps the rest at one full cool-down, in case the clock was set back or the setting was
        // lowered: 100 seconds left with a setting of 60 become 60.
        left = Math.Min(left, _noFolderCameraShowerRemoteData.coolDownBetweenShows);
        if (left <= 0) return;
        _isInCd = true;
        StartRoutine(CoolDown(Wait.Seconds((float)left)));
    }

    public void LoadRemoteData() =>
        _noFolderCameraShowerRemoteData = RemoteManager.TryGetRemoteObject<NoFolderCameraShowerRemoteData>(RemoteDataKey, out var remote, r => r.FindProblem()) && remote is not null
            ? remote
            : new NoFolderCameraShowerRemoteData();

    public void LoadData() => _currentShowedCount = World.Saves.Load(DataKey, 0);

    public void SaveData() => World.Saves.Save(DataKey, _currentShowedCount);

    /// <summary>
    /// A maximum of 0 allows no look at all, and one lowered below the saved count stops further
    /// looks.
    /// </summary>
    public bool IsMaxShowCountReached() => _currentShowedCount >= _noFolderCameraShowerRemoteData.maxShowCount;

    public bool ShouldShowNoFolderCam() => !_isInCd && !IsMaxShowCountReached();

    public void OnNoFolderLeftCameraShowed()
    {
        _currentShowedCount++;
        SaveData();
        var end = World.WallClock.GetUtcNow().AddSeconds(_noFolderCameraShowerRemoteData.coolDownBetweenShows);
        // The end is saved as a time of day, not as seconds left, so time spent outside the game
        // counts towards the cool-down too.
        World.Saves.Save(SaveKeys.NoFolderShowCoolDownEnd, end.UtcTicks);
        _isInCd = true;
        StartRoutine(CoolDown(_cooldownWait));
    }

    private IEnumerator CoolDown(Wait? wait)
    {
        yield return wait;
        _isInCd = false;
    }
}
