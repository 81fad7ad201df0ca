/*
 * Lets the player carry notes from money stacks to the vault with a hand-held tool.
 * PlayerMoneyTransporterHandler wires the gun when it is given a player, and trigger callbacks
 * then record the stacks and the vault within reach. Each Tick reads those records and calls
 * HandleCollecting or HandleDropping, which turn elapsed time into a number of notes to move. A
 * set of disabling keys decides whether the tool is in the hands at all, while the interacting
 * state opens and closes it for work. Flights in and out are counted, because the tool normally
 * closes only after the last one has ended.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>Timings of a stacker that takes items in and hands them out.</summary>
public class BasicItemAddRemoveDurationContainer
{
    public float removeItemInterval;
    public float addItemDuration;
    public float addItemInterval;
}

/// <summary>Timings of a carrier that takes items in and pays them out.</summary>
public sealed class DetailedItemAddRemoveDurationContainer : BasicItemAddRemoveDurationContainer
{
    /// <summary>
    /// Base length of a paid note's flight; MoneyGun multiplies it by 5, so the default 0.2 gives
    /// 1.
    /// </summary>
    public float removeItemDuration = 0.2f;

    public DetailedItemAddRemoveDurationContainer()
    {
        removeItemInterval = 0.06f;
        addItemDuration = 0.35f;
        addItemInterval = 0.08f;
    }
}

public sealed class CarriersDurationContainer
{
    public DetailedItemAddRemoveDurationContainer playerMoneyCollectDurations = new();
    public DetailedItemAddRemoveDurationContainer workerMoneyCollectDurations = new();
    public DetailedItemAddRemoveDurationContainer superWorkerMoneyCollectDurations = new();
}

public sealed class MoneyGunRemoteData
{
    public int increaseCapacityPercentage;

    /// <summary>The gun keeps more than half its bag, so a bag of one note still rounds to one; at most eleven times it.</summary>
    public static readonly RemoteRange IncreaseCapacityPercentage = RemoteRange.Above(-50, 1000);

    /// <summary>
    /// LoadRemoteData passes this to TryGetRemoteObject as the check for a received value, so the
    /// range above limits what Capacity is given from there.
    /// </summary>
    public static string? FindProblem(MoneyGunRemoteData d) =>
        IncreaseCapacityPercentage.Check(d.increaseCapacityPercentage, "increase_capacity_percentage");
}

/// <summary>The bag of a money tool: it counts the notes still flying in.</summary>
public class MoneyTransporterStack : LayoutedStack<WorldMoney>
{
    public float addDuration = 0.35f;

    /// <summary>The tool's intake points.</summary>
    public List<Transform> moneyMovePoses = new();

    public bool isThereAnyAnimRunning;
    /// <summary>
    /// Flights started but not yet ended. OnFlightStarted and OnFlightEnded change it together with
    /// isThereAnyAnimRunning, so both must be called in pairs.
    /// </summary>
    protected int _runningAnimCount;

    protected void OnFlightStarted()
    {
        _runningAnimCount++;
        isThereAnyAnimRunning = true;
    }

    /// <summary>A flight in ended: landed, or cut short by the note being paid out on the way.</summary>
    protected void OnFlightEnded()
    {
        // Only the last flight clears the flag: with three notes in the air the count goes 2, 1, 0
        // and the flag drops at 0. Resetting to 0 keeps a surplus call from leaving a negative
        // count that would put later flights off by one.
        _runningAnimCount--;
        if (_runningAnimCount > 0) return;
        _runningAnimCount = 0;
        isThereAnyAnimRunning = false;
    }
}

/// <summary>The money gun's bag: each note jumps into the gun's intake and is kept there, hidden.</summary>
public sealed class MoneyGunStack : MoneyTransporterStack
{
    public const float JumpHeight = 2f;

    /// <summary>
    /// Ended flights wait here for reuse, so a steady stream of notes does not create new delegates
    /// for each one. A new flight is built only when the pool is empty.
    /// </summary>
    private readonly Stack<IntakeFlight> _freeFlights = new();

    public override void HandleAnim(WorldMoney item, Vector3 localMovePoint)
    {
        var parent = item.Transform.Parent;
        // Without an intake point or a parent there is no local target to fly to, so the base
        // animation takes over. It does not go through OnFlightStarted, so closing the tool does
        // not wait for it.
        if (moneyMovePoses.Count == 0 || parent is null)
        {
            base.HandleAnim(item, localMovePoint);
            return;
        }
        // Flown in the parent's space, so the note keeps up with the player walking.
        var to = parent.InverseTransformPoint(moneyMovePoses[0].Position);
        var flight = _freeFlights.Count > 0 ? _freeFlights.Pop() : new IntakeFlight(this);
        // The callbacks read this field when they run, so it has to be set before the tweens below
        // can fire them.
        flight.note = item;
        OnFlightStarted();
        var t = item.Transform;
        t.DoLocalRotate(Vector3.Zero, addDuration).SetEase(Ease.Linear);
        t.DoScale(1f, addDuration).SetEase(Ease.InBack);
        // Only the jump carries callbacks. The three tweens share one duration, and hooking a
        // single one keeps each note counted once. Landed reports the arrival to the bag; Ended
        // also covers a flight that was cut short, for which no arrival is reported.
        t.DoLocalJump(to, JumpHeight, 1, addDuration).SetEase(Ease.Linear).OnComplete(flight.Landed).OnKill(flight.Ended);
    }

    /// <summary>
    /// Callbacks for one note in the air. The delegates are built once and look up the current note
    /// through the field, so the same pair can serve one note after another.
    /// </summary>
    private sealed class IntakeFlight
    {
        public WorldMoney? note;
        public readonly Action Landed;
        public readonly Action Ended;

        public IntakeFlight(MoneyGunStack bag)
        {
            Landed = () =>
            {
                if (note is not null) bag.OnItemReceived(note);
            };
            Ended = () =>
            {
                // The note is dropped and the count lowered before the flight returns to the pool,
                // so a flight taken from there carries nothing over from its last note.
                note = null;
                bag.OnFlightEnded();
                bag._freeFlights.Push(this);
            };
        }
    }
}

/// <summary>The tool's own opening; work waits until it is completely open.</summary>
public abstract class MoneyTransporterAnimatorController : Component
{
    public bool isCompletelyOpened;

    public abstract void SetOpened(bool state);

    protected override void OnDeactivate() => isCompletelyOpened = false;
}

public sealed class MoneyGunAnimatorController : MoneyTransporterAnimatorController
{
    public Transform? lid;

    public const float LidSeconds = 0.35f;
    public static readonly Vector3 OpenedLid = new(0f, 0f, 90f);

    private Action? _onOpened;

    /// <summary>
    /// The flag falls at once in both directions, so CanDropCollect refuses work from the first
    /// moment of closing and until an opening has finished. Without a lid there is nothing to wait
    /// for and the flag takes the requested state directly.
    /// </summary>
    public override void SetOpened(bool state)
    {
        isCompletelyOpened = false;
        if (lid is null)
        {
            isCompletelyOpened = state;
            return;
        }
        // The old swing is killed first, so an opening overtaken by a close does not set the flag
        // later. Only the opening swing gets a completion callback.
        lid.KillTweens();
        var swing = lid.DoLocalRotate(state ? OpenedLid : Vector3.Zero, LidSeconds)
            .SetEase(state ? Ease.OutBack : Ease.InBack).SetLink(lid.GameObject);
        if (state) swing.OnComplete(_onOpened ??= () => isCompletelyOpened = true);
    }
}

/// <summary>
/// A hand-held tool that takes notes off money stacks while its bag has room and pays them into the vault
/// while the wallet's money is below capacity; each paid note is credited at once.
/// </summary>
public abstract class PlayerMoneyTransporter<TStack, TAnimator> : Component, IPlayerAttachment, IMoneyTransporter, ITriggerStayHandler, ITriggerExitHandler
    where TStack : MoneyTransporterStack
    where TAnimator : MoneyTransporterAnimatorController
{
    public const string BagFullText = "Empty The Bag!";
    public const string VaultFullText = "VAULT IS FULL!";
    /// <summary>
    /// Each key stands for one separate reason to keep the tool away. Start and bank purchase use
    /// fixed numbers, the room uses InstanceId and the skin InstanceId plus 11, so lifting one
    /// reason leaves the others in force.
    /// </summary>
    public const int StartKey = -15;
    public const int BankBoughtKey = 1;
    public const int SkinKeyOffset = 11;
    public const float ShowDelay = 0.35f;
    public const float ShowSeconds = 0.5f;
    public const float HideSeconds = 0.3f;

    public DetailedItemAddRemoveDurationContainer moneyCollectDurations = new();
    public GameObject? model;
    public Transform? popPosition;
    public TStack moneys = null!;
    public TAnimator moneyTransporterAnimatorController = null!;
    public bool isActiveTransporter;
    public Vault? currentDroppingVault;

    // Per instance: only one tool of a class lives at a time, and no state leaks between worlds.
    private readonly HashSet<int> _isDisabledKeys = new() { StartKey };
    private readonly HashSet<MoneyStack> _currentCollectingMoneyStacks = new();
    private readonly List<MoneyStack> _stacksCopy = new();
    /// <summary>
    /// True once the growth has finished, or at once without a model. While it is false
    /// SetIsInteracting ignores requests, so no work starts in a tool that is still growing or
    /// already shrinking.
    /// </summary>
    private bool _isCompletelyActive;
    private bool _isInteractCorRunning;
    private bool _activateMoneyTransporterOnEnable;
    /// <summary>
    /// Time saved up towards the next note. Each moved note takes one interval off, so the
    /// remainder carries over to later frames and the pace does not depend on the frame rate.
    /// </summary>
    private float _pickItemTimer;
    private float _removeItemTimer;
    /// <summary>
    /// Paid notes still on their way. Their money is already credited, so this count only holds the
    /// tool open.
    /// </summary>
    private int _removingAnimCount;
    private Action? _onShowStarted;
    private Action? _onShown;
    private Action? _onHidden;
    private PredicateWait? _whileAnyFlightLeft;

    public Player? Player { get; set; }
    public bool IsInteracting { get; private set; }
    public bool IsInVault => currentDroppingVault.Exists();
    public bool IsActive => _isDisabledKeys.Count == 0 && isActiveTransporter;
    public bool IsShown => _isCompletelyActive;
    public bool HasAnyCollectableMoneyStack
    {
        // A stack that has run empty can still be in the set, so the size of the set alone does
        // not answer this.
        get
        {
            foreach (var s in _currentCollectingMoneyStacks)
                if (s.NoteCount > 0) return true;
            return false;
        }
    }

    public bool HasAnyDroppableMoneyStack => IsInVault && !moneys.IsEmpty;
    public int FlyingNotes => _removingAnimCount;
    public bool HoldsKey(int key) => _isDisabledKeys.Contains(key);

    private int FeedbackKey => InstanceId;

    protected override void OnCreate()
    {
        if (model is not null) model.Transform.LocalScale = Vector3.Zero;
        if (GameManager.Instance is { } gm) moneyCollectDurations = gm.allSettings.otherSettings.carriersDurationContainer.playerMoneyCollectDurations;
        // The flight duration is copied into the bag once, here, while the two intervals are read
        // from moneyCollectDurations each time notes are moved.
        moneys.addDuration = moneyCollectDurations.addItemDuration;
        moneys.SetLayerLimit(0);
    }

    protected override void OnFirstFrame()
    {
        HandleCapacity();
        // Lifts the key the set starts with, which brings the tool out unless a room or skin event
        // has already added a key of its own.
        SetTransporter(true, StartKey);
        Subscribe(Map.BankTransitionManager.BankBought, OnBankBought);
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);
        SubscribeWhileActive(GameManager.RoomChanged, OnRoomChanged);
        SubscribeWhileActive(SkinManager.SkinChanged, OnSkinChanged);
        if (_activateMoneyTransporterOnEnable)
        {
            _activateMoneyTransporterOnEnable = false;
            // Only the room and skin keys are stale after a purchase; carried coffee or folders still hold theirs.
            _isDisabledKeys.Remove(InstanceId);
            _isDisabledKeys.Remove(InstanceId + SkinKeyOffset);
            // Adding the key first guarantees a non-empty set, so the next call sees the last key
            // go and plays the show again. With an empty set it would return early and the model
            // would not be animated.
            _isDisabledKeys.Add(BankBoughtKey);
            SetTransporter(true, BankBoughtKey);
        }
    }

    protected override void OnDeactivate()
    {
        // Dropped here rather than left to trigger exits, so reactivation starts with no
        // remembered stacks or vault. Interaction also ends at once, without waiting for flights.
        _currentCollectingMoneyStacks.Clear();
        currentDroppingVault = null;
        HideText();
        DisableInteraction();
    }

    private void OnBankBought(BankType bank)
    {
        // Only notes the purchase; OnActivate sorts out the keys the next time the tool is
        // activated.
        if (isActiveTransporter) _activateMoneyTransporterOnEnable = true;
    }

    private void OnRoomChanged(RoomType room) => SetTransporter(room is RoomType.Bank or RoomType.CallCenter, InstanceId);
    private void OnSkinChanged(SkinType skin) => SetTransporter(skin == SkinType.Bank, InstanceId + SkinKeyOffset);

    private void OnUpgraded(GlobalUpgradeType type, float value)
    {
        if (type == GlobalUpgradeType.PlayerMoneyCapacity) HandleCapacity();
    }

    /// <summary>
    /// The tool is available only while no key is held. Releasing a key shows it only if that was
    /// the last one: with the room and skin keys both held, a return to the bank room lifts the
    /// first and the tool stays away until the skin key goes too. Releasing a key that was not held
    /// changes nothing.
    /// </summary>
    public void SetTransporter(bool state, int key)
    {
        if (state)
        {
            bool wasActive = _isDisabledKeys.Count == 0;
            _isDisabledKeys.Remove(key);
            if (wasActive || _isDisabledKeys.Count > 0) return;
            SetTransporterAnim(true);
            PlayerAnimator?.SetHasTransporter(true);
        }
        else
        {
            // Add returns false for a key already held, so repeating the same reason does not
            // restart the shrink.
            if (!_isDisabledKeys.Add(key)) return;
            SetAnimators(false);
            // Put away mid-work, it stops once its flights have landed, so it opens afresh when it comes back.
            if (IsInteracting) EndInteraction();
            HideText();
            SetTransporterAnim(false);
            PlayerAnimator?.SetHasTransporter(false);
        }
    }

    private PlayerAnimatorController? PlayerAnimator => Player?.PlayerAnimatorController;

    /// <summary>Grows the tool into the hands after a short pause, or shrinks it away; work waits for the growth to end.</summary>
    private void SetTransporterAnim(bool state)
    {
        if (model is null)
        {
            _isCompletelyActive = state;
            return;
        }
        var t = model.Transform;
        // Stops the opposite tween, so a shrink overtaken by a new show does not reach its end and
        // deactivate the model.
        t.KillTweens();
        if (state)
        {
            t.DoScale(1f, ShowSeconds).SetDelay(ShowDelay).SetEase(Ease.OutBack).SetLink(model)
                .OnStart(_onShowStarted ??= OnShowStarted)
                .OnComplete(_onShown ??= () => _isCompletelyActive = true);
        }
        else
        {
            _isCompletelyActive = false;
            t.DoScale(0f, HideSeconds).SetEase(Ease.InQuad).SetLink(model)
                .OnComplete(_onHidden ??= () => model?.SetActive(false));
        }
    }

    /// <summary>
    /// A finished shrink leaves the model inactive, so the next growth has to switch it on again.
    /// </summary>
    private void OnShowStarted() => model?.SetActive(true);

    public virtual int GetCapacity() => (int)GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerMoneyCapacity);

    public void HandleCapacity() => moneys.SetCapacity(GetCapacity());

    protected override void Tick()
    {
        // isActiveTransporter is set by the handler once it has wired the gun, so an unwired tool
        // does nothing here.
        if (!isActiveTransporter || !IsActive) return;
        bool atStack = HasAnyCollectableMoneyStack;
        if (atStack)
        {
            SetText(moneys.IsFull, BagFullText);
            if (moneys.IsFull) SetIsInteracting(false);
            else HandleCollecting(World.Clock.DeltaTime);
        }
        bool canPay = HasAnyDroppableMoneyStack;
        if (canPay)
        {
            bool maxed = CurrencyManager.IsMaxed(CurrencyType.Money);
            SetText(maxed, VaultFullText);
            if (maxed) SetIsInteracting(false);
            else HandleDropping(World.Clock.DeltaTime);
        }
        if (!atStack && !canPay) SetIsInteracting(false);
    }

    private void SetText(bool state, string text) => UIManager.Instance?.uiTextFeedBacker?.SetDynamicFeedback(FeedbackKey, state, text);
    private void HideText() => SetText(false, BagFullText);

    // A tool without a player has no arm pose to wait for.
    private bool CanDropCollect() => moneyTransporterAnimatorController.isCompletelyOpened && _isCompletelyActive
        && PlayerAnimator is not { isMoneyTransporterAnimCompletelyOpened: false };

    public void HandleCollecting(float delta)
    {
        // Requested before the readiness check, because this request is what starts the opening
        // that CanDropCollect waits for. No time is saved up while the tool opens, so there is no
        // burst of notes afterwards.
        SetIsInteracting(true);
        if (!CanDropCollect()) return;
        _pickItemTimer += delta;
        // Whole intervals that fit into the saved time. At an interval of 0.08, a timer of 0.05
        // gives 0 notes; another 0.05 makes 0.10, which gives 1 note and leaves 0.02.
        int k = (int)MathF.Floor(_pickItemTimer / moneyCollectDurations.addItemInterval);
        _stacksCopy.Clear();
        _stacksCopy.AddRange(_currentCollectingMoneyStacks);
        // Walks a copy, because emptied stacks are taken out of the set inside the loop.
        foreach (var stack in _stacksCopy)
        {
            for (int i = 0; i < k; i++)
            {
                if (stack.NoteCount <= 0)
                {
                    _currentCollectingMoneyStacks.Remove(stack);
                    continue;
                }
                // Checked before every note, since the bag can fill up partway through; the note
                // must not leave its stack unless there is room for it.
                if (moneys.IsFull) return;
                var note = stack.moneys!.RemoveItem();
                if (note is null) return;
                moneys.TryAddItem(note);
                _pickItemTimer -= moneyCollectDurations.addItemInterval;
            }
        }
    }

    public void HandleDropping(float delta)
    {
        SetIsInteracting(true);
        if (!CanDropCollect()) return;
        _removeItemTimer += delta;
        // Same reckoning as in HandleCollecting: at an interval of 0.06, a timer of 0.13 pays 2
        // notes and leaves 0.01.
        int k = (int)MathF.Floor(_removeItemTimer / moneyCollectDurations.removeItemInterval);
        for (int i = 0; i < k; i++)
        {
            // Checked again for each note, because every payment both empties the bag and raises
            // the wallet towards its cap.
            if (moneys.IsEmpty || CurrencyManager.IsMaxed(CurrencyType.Money)) return;
            var note = moneys.RemoveItem();
            if (note is null) return;
            // Credited as the note leaves the bag, so the flight is only for show and its outcome
            // does not affect the money.
            CurrencyManager.EarnCurrency(CurrencyType.Money, EconomyManager.WorldMoneyValue);
            _removingAnimCount++;
            // Notes are kept hidden in the bag, so the note is switched on and placed at the pop
            // point before it flies.
            note.GameObject.SetActive(true);
            if (popPosition is not null)
            {
                note.Transform.SetParent(popPosition, false);
                note.Transform.LocalPosition = Vector3.Zero;
                note.Transform.LocalRotation = Quaternion.Identity;
            }
            HandleRemoveMoneyAnim(note, () => OnNoteLanded(note));
            _removeItemTimer -= moneyCollectDurations.removeItemInterval;
        }
    }

    private void OnNoteLanded(WorldMoney note)
    {
        _removingAnimCount = Math.Max(0, _removingAnimCount - 1);
        // A note already back in the pool is inactive and must not be returned twice.
        if (!note.Exists() || !note.GameObject.ActiveSelf) return;
        WorldMoney.Release(note);
    }

    /// <summary>Flies a paid note to the vault; <paramref name="landed"/> runs when it arrives.</summary>
    protected abstract void HandleRemoveMoneyAnim(WorldMoney note, Action landed);

    /// <summary>
    /// Tick calls this every frame, so a repeated state returns at once. While the tool is closing
    /// IsInteracting is still true, so a new request to work is ignored until the flights have
    /// landed; the next Tick can then open it afresh.
    /// </summary>
    private void SetIsInteracting(bool state)
    {
        if (state == IsInteracting || !_isCompletelyActive) return;
        if (state)
        {
            IsInteracting = true;
            SetAnimators(true);
            return;
        }
        EndInteraction();
    }

    private void EndInteraction()
    {
        // One closing routine at a time; DisableInteraction clears this flag when the closing is
        // done.
        if (_isInteractCorRunning) return;
        _isInteractCorRunning = true;
        // An inactive object closes at once instead of waiting in a routine.
        if (GameObject.ActiveInHierarchy) StartRoutine(DisableWhenFlightsLanded());
        else DisableInteraction();
    }

    // Notes still flying in or out keep the tool open until they land.
    private IEnumerator DisableWhenFlightsLanded()
    {
        // The wait is built once and reused, and its predicate reads the live counters on each
        // check.
        yield return _whileAnyFlightLeft ??= Wait.While(() => moneys.isThereAnyAnimRunning || _removingAnimCount > 0);
        DisableInteraction();
    }

    private void DisableInteraction()
    {
        IsInteracting = false;
        _isInteractCorRunning = false;
        SetAnimators(false);
    }

    private void SetAnimators(bool state)
    {
        PlayerAnimator?.SetTransporterOpened(state);
        SetTransporterAnimator(state);
    }

    protected virtual void SetTransporterAnimator(bool state) => moneyTransporterAnimatorController.SetOpened(state);

    public void OnTriggerStay(Collider other)
    {
        if (other.GameObject.TryGetComponentInParent<MoneyStack>(out var stack))
        {
            // Runs on stay rather than only on entry, so a stack that was emptied and dropped is
            // picked up again when new notes arrive while the player is still standing there.
            if (stack.NoteCount > 0) _currentCollectingMoneyStacks.Add(stack);
        }
        else if (other.GameObject.TryGetComponentInParent<Vault>(out var vault)) currentDroppingVault = vault;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.TryGetComponentInParent<MoneyStack>(out var stack))
        {
            _currentCollectingMoneyStacks.Remove(stack);
            if (_currentCollectingMoneyStacks.Count == 0)
            {
                SetIsInteracting(false);
                HideText();
            }
        }
        else if (other.GameObject.TryGetComponentInParent<Vault>(out var vault) && vault == currentDroppingVault)
        {
            currentDroppingVault = null;
            SetIsInteracting(false);
            HideText();
        }
    }
}

/// <summary>The player's money gun: its bag grows by a remote percentage and paid notes fly an arc to the vault.</summary>
public sealed class MoneyGun : PlayerMoneyTransporter<MoneyGunStack, MoneyGunAnimatorController>, IRemoteSettable
{
    public const string RemoteKey = "money_gun_configs";

    private int _extraCapacityPercentage;

    public string RemoteDataKey => RemoteKey;

    protected override void OnFirstFrame()
    {
        // The base step sets a capacity while the extra percentage is still 0, so it is set again
        // once the remote value is loaded.
        base.OnFirstFrame();
        LoadRemoteData();
        HandleCapacity();
    }

    public void LoadRemoteData()
    {
        // Takes the remote value first, then the offline settings, and without a GameManager a
        // fresh object whose 0 percent leaves the capacity unchanged.
        var data = RemoteManager.TryGetRemoteObject<MoneyGunRemoteData>(RemoteKey, out var remote, MoneyGunRemoteData.FindProblem) && remote is not null
            ? remote
            : GameManager.Instance?.allSettings.otherSettings.offlineMoneyGunRemoteData ?? new MoneyGunRemoteData();
        _extraCapacityPercentage = data.increaseCapacityPercentage;
    }

    /// <summary>
    /// Rounds to the nearest whole note, with halves going to the even number: 10 notes at 25
    /// percent make 12.5 and give 12, while 6 notes make 7.5 and give 8. At -49 percent a bag of 1
    /// makes 0.51 and still gives 1.
    /// </summary>
    public static int Capacity(int baseCapacity, int extraPercentage) =>
        (int)MathF.Round(baseCapacity * (extraPercentage + 100f) / 100f, MidpointRounding.ToEven);

    public override int GetCapacity() => Capacity(base.GetCapacity(), _extraCapacityPercentage);

    /// <summary>Shooting into the vault needs no lid: the gun counts as open at once.</summary>
    protected override void SetTransporterAnimator(bool state)
    {
        // Only the lid is skipped; CanDropCollect still waits for the tool to be fully shown and
        // for the player's arm pose.
        if (state && HasAnyDroppableMoneyStack) moneyTransporterAnimatorController.isCompletelyOpened = true;
        else base.SetTransporterAnimator(state);
    }

    protected override void HandleRemoveMoneyAnim(WorldMoney note, Action landed)
    {
        var vault = BuildingManager.Instance?.GetBuilding<Vault>(BuildingType.Vault);
        // Without a vault the note's own position is the target, so the flight still runs and its
        // landing is still reported.
        var target = vault is not null ? vault.PalettePoint.Position : note.Transform.Position;
        // Taken off the gun before flying, so the player's movement does not drag the note along.
        if (GlobalObjectManager.Instance is { } root) note.Transform.SetParent(root.Transform, true);
        note.Transform.DoArcMissileMove(target, moneyCollectDurations.removeItemDuration * 5f, 5f, 1f, Vector3.UnitY, Vector3.UnitX, 8f)
            .OnComplete(landed);
    }
}

/// <summary>The player's money tool holder: forwards the tool contract and relays its bag's events.</summary>
public sealed class PlayerMoneyTransporterHandler : Component, IMoneyTransporter, IPlayerAttachment, ICharacterSetter
{
    public MoneyGun? moneyGun;
    private IMoneyTransporter? _currentPlayerMoneyTransporter;
    private Player? _player;

    public event Action? OnItemRemoved;
    public event Action? OnItemReceived;

    public Player? Player
    {
        get => _player;
        set
        {
            _player = value;
            // Wires the gun only once, since a second pass would subscribe the relays twice and
            // raise each event double. It also needs moneyGun to be set before the player is
            // assigned.
            if (moneyGun is null || _currentPlayerMoneyTransporter is not null) return;
            moneyGun.Player = value;
            moneyGun.moneys.onItemReceived += RaiseReceived;
            moneyGun.moneys.onItemRemoved += RaiseRemoved;
            moneyGun.isActiveTransporter = true;
            _currentPlayerMoneyTransporter = moneyGun;
            value?.PlayerAnimatorController?.SetHasMoneyGun(true);
        }
    }

    public void SetCharacterRef(Character character) => Player = character as Player;

    public bool IsInteracting => _currentPlayerMoneyTransporter?.IsInteracting ?? false;
    public bool IsInVault => _currentPlayerMoneyTransporter?.IsInVault ?? false;
    public void SetTransporter(bool state, int key) => _currentPlayerMoneyTransporter?.SetTransporter(state, key);

    private void RaiseReceived() => OnItemReceived?.Invoke();
    private void RaiseRemoved() => OnItemRemoved?.Invoke();

    protected override void OnDestroyed()
    {
        // Mirrors the guard in the Player setter, so the relays are removed only if they were
        // added.
        if (moneyGun is null || _currentPlayerMoneyTransporter is null) return;
        moneyGun.moneys.onItemReceived -= RaiseReceived;
        moneyGun.moneys.onItemRemoved -= RaiseRemoved;
    }
}
