/*
 * Moves paper folders from the machine that makes them into a character's hands, and handles the
 * single sheets torn out of them. FolderMachine fills its stack and, when its zone is entered or
 * left, tells the player's PlayerFolderStacker to start or stop collecting. The stacker shows or
 * hides the folders by room, seat and payment. A WorldFolder only counts papers and switches
 * models, while its FolderAnimatorController reports when the cover has come to rest, so whoever
 * opens a folder has to wait for that flag. CallPaperFlyer remembers one sheet: InitPaper makes
 * it, then it is either thrown, after which FlyingFolderPaper destroys itself, or removed in the
 * hand.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.CallCenter;

/// <summary>An empty marker of a paper model.</summary>
public sealed class Paper : Component;

/// <summary>A folder of papers: made full in the folder machine, carried, opened on a desk and emptied paper by paper.</summary>
public sealed class WorldFolder : StackableItem
{
    public const float DestroySeconds = 0.35f;

    public FolderAnimatorController? folderAnimatorController;
    private int _leftPaperInside;
    public List<GameObject> stampedPaperModels = new();
    public GameObject? lastPaperModel;

    public int LeftPaperInside => _leftPaperInside;

    /// <summary>
    /// Without a call center record the folder starts with 0 papers, so IsThereAnyPaperLeft is
    /// false at once and a desk clears it away as emptied.
    /// </summary>
    protected override void OnCreate() => Init(CallCenterManager.Configs.newCallCenterConfigs?.paperCountPerFolder ?? 0);

    public void Init(int paperCount) => _leftPaperInside = paperCount;

    public bool IsThereAnyPaperLeft() => _leftPaperInside > 0;

    public void Stamp()
    {
        foreach (var p in stampedPaperModels) p.SetActive(true);
    }

    public void UndoStamp()
    {
        foreach (var p in stampedPaperModels) p.SetActive(false);
    }

    /// <summary>
    /// Counts one paper off and hides the stamp marks, so the next sheet starts unstamped. A folder
    /// of 3 goes to 2, 1 and 0, and only at 0 is the last sheet's model hidden.
    /// </summary>
    public void Tear()
    {
        _leftPaperInside--;
        UndoStamp();
        if (_leftPaperInside <= 0) lastPaperModel?.SetActive(false);
    }

    /// <summary>
    /// Returns the shrink tween so that a caller can chain it into its own sequence. The object is
    /// destroyed when the tween completes, so the caller must not use the folder after that.
    /// </summary>
    public TweenHandle DestroyFolder()
    {
        var go = GameObject;
        return Transform.DoScale(0f, DestroySeconds).SetEase(Ease.InBack).SetLink(go).OnComplete(() => go.Destroy());
    }
}

/// <summary>
/// Opens and closes a folder's cover by "IsOpened" and knows when the cover is fully open or fully shut:
/// the ends of the opening and closing states say so.
/// </summary>
public sealed class FolderAnimatorController : Component, IAnimatorStateListener
{
    public const string OpenedStateName = "Open";
    public const string ClosedStateName = "Close";
    public static readonly int IsOpenedId = Animator.NameToId("IsOpened");
    public static readonly int OpenedNameHash = Animator.NameToId(OpenedStateName);
    public static readonly int ClosedNameHash = Animator.NameToId(ClosedStateName);
    public const float CoverSeconds = 0.25f;

    public Animator? animator;
    /// <summary>The cover, turned open about its spine.</summary>
    public Transform? cover;

    public bool IsCompletelyOpened { get; private set; }
    public bool IsCompletelyClosed { get; private set; } = true;

    /// <summary>
    /// Clears only the flag of the end the cover is leaving; OnStateExit sets the other one later.
    /// While the cover moves both flags are false, so a caller can wait for IsCompletelyOpened.
    /// </summary>
    public void SetOpened(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsOpenedId, state);
        if (state) IsCompletelyClosed = false;
        else IsCompletelyOpened = false;
        if (cover is { } c)
        {
            // This turn is a tween beside the animator and sets no flag. Killing the running one
            // first keeps an opening and a closing turn from pulling at the same rotation.
            c.KillTweens();
            c.DoLocalRotate(new Vector3(0f, 0f, state ? -170f : 0f), CoverSeconds).SetEase(Ease.OutQuad).SetLink(c.GameObject);
        }
    }

    public void OnStateExit(int shortNameHash)
    {
        if (shortNameHash == ClosedNameHash) IsCompletelyClosed = true;
        else if (shortNameHash == OpenedNameHash) IsCompletelyOpened = true;
    }

    /// <summary>
    /// The layer is dropped, so a state with either name sets the flags on whichever layer it ends.
    /// </summary>
    void IAnimatorStateListener.OnStateExit(int stateId, int layer) => OnStateExit(stateId);
}

/// <summary>The folder machine: full of folders from the start, refilled one a second once bought.</summary>
public sealed class FolderMachine : ItemSpawnerMachine<WorldFolder>
{
    public override void HandleCapacityForItemCount()
    {
        base.HandleCapacityForItemCount();
        FillStack();
    }

    public void FillStack()
    {
        // Makes one try per place of capacity, whatever already lies there: with capacity 6 and 4
        // folders it still tries 6 times and leaves each outcome to TrySpawnItem.
        for (int i = 0; i < stack.GetCapacity(); i++) TrySpawnItem();
    }

    protected override void OnZoneInteracted() => PlayerFolderStacker.OfPlayer()?.StartCollectItemInteraction(this);

    protected override void OnZoneUnInteracted() => PlayerFolderStacker.OfPlayer()?.StopCollectItemInteraction(this);
}

/// <summary>The pick-up rectangle in front of the folder machine: it takes the player at once, also walking, and grows while he stands in it.</summary>
public sealed class FolderMachineZone : BoxZone
{
    public const float ResizeSeconds = 0.25f;

    public Transform? scaleContainer;
    public float startPosZ;
    public float endPosZ;
    public float startHeight = 1f;
    public float endHeight = 1.3f;

    /// <summary>
    /// The object's own id marks the resize sequence, so killing by it stops this zone's resize and
    /// not another's.
    /// </summary>
    private int SequenceId => GameObject.InstanceId;

    /// <summary>
    /// Refuses when any condition other than movement is false. Movement false with the rest true
    /// gives true; a single other false gives false.
    /// </summary>
    public override bool CanInteract(IZoneInteractable interactable)
    {
        // Only a moving player is ever refused, and this zone takes him moving.
        if (interactable is not ZoneInteractor) return false;
        foreach (var (type, allowed) in interactable.CanInteractStates)
            if (!allowed && type != PlayerCanInteractConditionTypes.CanInteractBecauseMovement) return false;
        return true;
    }

    protected override void OnZoneInteracted()
    {
        base.OnZoneInteracted();
        CompleteInteraction();
    }

    public override void OnInteractedStateChanged(bool state)
    {
        base.OnInteractedStateChanged(state);
        if (scaleContainer is not { } rect) return;
        rect.KillTweens();
        Tween.Kill(SequenceId);
        var ease = state ? Ease.OutQuart : Ease.InQuart;
        // Read after the kills, so a player who steps out halfway makes the rectangle shrink from
        // the size it has then. Only Z is driven; X and Y keep the values read here.
        var scale = rect.LocalScale;
        var pos = rect.LocalPosition;
        Tween.Sequence()
            .Append(rect.DoScale(scale with { Z = state ? endHeight : startHeight }, ResizeSeconds).SetEase(ease))
            .Join(rect.DoLocalMove(pos with { Z = state ? endPosZ : startPosZ }, ResizeSeconds).SetEase(ease))
            .SetId(SequenceId).SetLink(rect.GameObject);
    }
}

/// <summary>A character's folders; it drops them all and puts them away when a bank is bought.</summary>
public abstract class FolderStacker : ItemStacker<WorldFolder>
{
    protected override void OnFirstFrame() => Subscribe(BankTransitionManager.BankBought, OnBankBought);

    protected override void OnActivate() => CoroutineExecuter.InvokeDelayed(this, 0f, ApplyEnable);

    private void ApplyEnable() => SetEnabled(CanEnable());

    /// <summary>
    /// Calls HandleEnabled directly, so in the player's case the override also brings the money gun
    /// back.
    /// </summary>
    private void OnBankBought(BankType bank)
    {
        stack.ClearStack();
        HandleEnabled(false);
    }
}

/// <summary>
/// The folders in the player's hands: shown only in the call center and while he works no desk; the
/// money gun is put away while they are shown. Its capacity is the player-wide folder capacity.
/// </summary>
public sealed class PlayerFolderStacker : FolderStacker, IPlayerAttachment, IGlobalUpgradeable
{
    public const float ReenableAfterPayingSeconds = 1f;

    public PitchingAudioHandler? pitchingAudioHandler;

    private ZoneInteractor? _zoneInteractor;
    private PlayerDropZoneRangeController? _dropZoneRangeController;
    private Action? _reenable;

    public Player.Player? Player { get; set; }

    /// <summary>
    /// Gives null while there is no player or he carries no stacker, so callers must allow for
    /// that.
    /// </summary>
    public static PlayerFolderStacker? OfPlayer() => GlobalObjectManager.Player?.GetComponent<PlayerFolderStacker>().OrNull();

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        Player = character as Player.Player;
    }

    protected override void OnCreate()
    {
        // Looks for a player on the same object only if no character was set before. The two
        // components below are fetched here because OnActivate subscribes to their events.
        if (Character is null && GetComponent<Player.Player>() is { } player) SetCharacterRef(player);
        _zoneInteractor = GetComponent<ZoneInteractor>();
        _dropZoneRangeController = GetComponent<PlayerDropZoneRangeController>();
        base.OnCreate();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        HandleUpgrade(GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerFolderCapacity));
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameManager.RoomChanged, OnRoomChanged);
        // These two events are added by hand and so must be taken off in OnDeactivate; otherwise a
        // second activation would add each handler twice.
        if (_zoneInteractor is { } z) z.onPlayerInteractedWithSnappedBuilding += OnSeatedChanged;
        if (_dropZoneRangeController is { } r) r.onDropZoneInteractionChanged += OnDropZoneInteractionChanged;
        SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);
        base.OnActivate();
    }

    protected override void OnDeactivate()
    {
        if (_zoneInteractor is { } z) z.onPlayerInteractedWithSnappedBuilding -= OnSeatedChanged;
        if (_dropZoneRangeController is { } r) r.onDropZoneInteractionChanged -= OnDropZoneInteractionChanged;
        base.OnDeactivate();
    }

    /// <summary>
    /// The intervals are turned into wait objects here, so changed timings count only once this has
    /// run again.
    /// </summary>
    protected override void HandleCoolDowns()
    {
        var d = PlayerDurations();
        collectCooldownWfs = Wait.Seconds(d.addItemInterval);
        dropCooldownWfs = Wait.Seconds(d.removeItemInterval);
        stack.addDuration = d.addItemDuration;
    }

    /// <summary>The player's folder timings; the local ones when the record in force has none.</summary>
    public static BasicItemAddRemoveDurationContainer PlayerDurations() =>
        CallCenterManager.Configs.newCallCenterConfigs?.playerFolderDurations
        ?? CallCenterManager.LocalConfigs().newCallCenterConfigs?.playerFolderDurations
        ?? OtherSettings.DefaultCallCenterConfigs().newCallCenterConfigs!.playerFolderDurations!;

    /// <summary>
    /// All three conditions must hold. Without a GameManager the room counts as the bank, so the
    /// answer is false; without a ZoneInteractor the seat check passes.
    /// </summary>
    public override bool CanEnable() =>
        base.CanEnable()
        && _zoneInteractor is not { isPlayerInteractedWithSnappedBuilding: true }
        && (GameManager.Instance?.currentRoomType ?? RoomType.Bank) == RoomType.CallCenter;

    protected override void HandleEnabled(bool state)
    {
        base.HandleEnabled(state);
        Player?.moneyTransporterHandler?.SetTransporter(!state, InstanceId);
    }

    public override void HandleAddItem(IItemDropper<WorldFolder> dropper)
    {
        base.HandleAddItem(dropper);
        Feedback();
    }

    public override void HandleRemoveItem(IItemReceiver<WorldFolder> receiver)
    {
        base.HandleRemoveItem(receiver);
        Feedback();
    }

    public void OnUpgraded(GlobalUpgradeType type, float value)
    {
        if (type == GlobalUpgradeType.PlayerFolderCapacity) HandleUpgrade(value);
    }

    /// <summary>
    /// Serves both the value in force at the first frame and later upgrades. The sound gets the
    /// same maximum as the stack, because Feedback passes it the folder count.
    /// </summary>
    public void HandleUpgrade(float value)
    {
        int capacity = PlayerCoffeeStacker.CapacityOf(value);
        stack.SetCapacity(capacity);
        pitchingAudioHandler?.SetMaxMappedValue(capacity);
    }

    /// <summary>
    /// The argument is ignored: CanEnable reads room and seat afresh, so one change cannot override
    /// the other condition.
    /// </summary>
    private void OnRoomChanged(RoomType room) => SetEnabled(CanEnable());

    private void OnSeatedChanged(bool seated) => SetEnabled(CanEnable());

    private void OnDropZoneInteractionChanged(bool paying)
    {
        if (paying)
        {
            SetEnabled(false);
            return;
        }
        // CanEnable is asked when the second is over, not when it starts, so a room change in
        // between is respected. The player may be destroyed by then, hence the check.
        Tween.DelayedCall(ReenableAfterPayingSeconds, _reenable ??= () => { if (GameObject.Exists()) SetEnabled(CanEnable()); }, unscaled: true);
    }

    private void Feedback()
    {
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        pitchingAudioHandler?.PlayPopSound(stack.BarCount);
    }
}

/// <summary>The paper prop in a hand: made at the tear, thrown at the throw, shrunk away when the work stops.</summary>
public sealed class CallPaperFlyer : Component
{
    public const float ShrinkSeconds = 0.35f;

    public Func<Transform, FlyingFolderPaper>? flyingFolderPaperTemplate;
    public Transform? flyingFolderPaperParent;
    private FlyingFolderPaper? _currentFlyingFolderPaper;
    /// <summary>
    /// A desk sets this when work stops, so a tear event still coming from the animation makes no
    /// new sheet.
    /// </summary>
    private bool _isPaperCreationLocked;

    public FlyingFolderPaper? CurrentPaper => _currentFlyingFolderPaper;
    public bool IsPaperCreationLocked => _isPaperCreationLocked;

    public void LockPaperCreation(bool state) => _isPaperCreationLocked = state;

    public void InitPaper()
    {
        if (_isPaperCreationLocked || flyingFolderPaperTemplate is null) return;
        var parent = flyingFolderPaperParent ?? Transform;
        var paper = flyingFolderPaperTemplate(parent);
        // Parent and local pose are set here, so the sheet sits exactly in the hand wherever the
        // template put it.
        paper.Transform.SetParent(parent, keepWorldPose: false);
        paper.Transform.LocalPosition = Vector3.Zero;
        paper.Transform.LocalRotation = Quaternion.Identity;
        _currentFlyingFolderPaper = paper;
    }

    public void FlyPaper()
    {
        if (_currentFlyingFolderPaper is not { } paper) return;
        // Forgotten before the flight, so a later TryDestroyPaper cannot shrink a sheet that is
        // already in the air.
        _currentFlyingFolderPaper = null;
        if (paper.Exists()) paper.Fly();
    }

    public void TryDestroyPaper()
    {
        if (_currentFlyingFolderPaper is not { } paper) return;
        _currentFlyingFolderPaper = null;
        if (!paper.Exists()) return;
        var go = paper.GameObject;
        paper.Transform.KillTweens();
        paper.Transform.DoScale(0f, ShrinkSeconds).SetEase(Ease.OutBack).SetLink(go).OnComplete(() => go.Destroy());
    }

    public void DestroyPaperImmediately()
    {
        if (_currentFlyingFolderPaper is not { } paper) return;
        _currentFlyingFolderPaper = null;
        if (paper.Exists()) paper.GameObject.Destroy();
    }
}

/// <summary>A torn-off paper: it flies in a high arc to a random spot of the floor, spinning, and vanishes.</summary>
public sealed class FlyingFolderPaper : Component
{
    public const float FlightSeconds = 8f;
    public const float SpinSeconds = 7.2f;
    public const int MaxDraws = 10;

    private bool _isFlying;

    public bool IsFlying => _isFlying;

    public void Fly()
    {
        if (_isFlying) return;
        _isFlying = true;
        var space = CallCenterManager.Instance?.Transform;
        // Leaves the hand but keeps its world pose, so the sheet no longer follows the character.
        // All points below are local to this new parent.
        Transform.SetParent(space, keepWorldPose: true);
        var start = Transform.LocalPosition;
        var rng = World.Random;
        var end = new Vector3(start.X + rng.Range(-4f, 4f), 0f, start.Z + rng.Range(-4f, 4f));
        // Draws again, in a wider square, up to 9 times. The tenth draw is taken without a check,
        // so the search ends even where no floor is found.
        for (int i = 1; i < MaxDraws && !OnFloor(space, end); i++)
            end = new Vector3(start.X + rng.Range(-6f, 6f), 0f, start.Z + rng.Range(-6f, 6f));
        // The curve only bends towards this point and does not reach it. From a start height of 1
        // the control height is 11, and the middle of the curve lies at 0.25 * 1 + 0.5 * 11 + 0 =
        // 5.75.
        var control = new Vector3((start.X + end.X) / 2f, start.Y + 10f, (start.Z + end.Z) / 2f);
        var t = Transform;
        var go = GameObject;
        float at = 0f;
        Tween.Sequence()
            .Append(Tween.To(() => at, v =>
            {
                // The easing is steep at first: about half the curve is covered after 0.8 of the 8
                // seconds, the rest ever more slowly.
                at = v;
                float c = Math.Clamp(v, 0f, 1f), s = 1f - c;
                t.LocalPosition = s * s * start + 2f * s * c * control + c * c * end;
            }, 1f, FlightSeconds).SetEase(Ease.OutExpo))
            .Join(t.DoLocalRotate(new Vector3(2 * 360 + 45, rng.Range(0f, 360f) + 360f, 2 * 360 + 5), SpinSeconds, RotateMode.FullAngles).SetEase(Ease.OutCubic))
            .Join(t.DoPunch(PoseChannel.Scale, new Vector3(0.2f), 0.5f, 4))
            .Append(t.DoScale(0f, 0.3f).SetEase(Ease.InBack))
            .AppendCallback(() => go.Destroy())
            .SetLink(go);
    }

    /// <summary>
    /// Without a navigation surface any spot counts as floor, so the first draw stands.
    /// </summary>
    private static bool OnFloor(Transform? space, Vector3 local)
    {
        var world = space is null ? local : space.TransformPoint(local);
        return NavSurface.Current is not { } surface || surface.SamplePosition(world, out _, 0.1f);
    }
}
