/*
 * Runs the mine workers, from their tuning record to the coroutines that move ore and carts.
 * MineWorker.SetAttachmentRefs wires the parts together, then MineWorkerBrain starts on its first
 * frame and steps through MineWorkerStates, each job starting its successor or falling back to
 * SearchTask. The ore count in MineWorkerStack is the state they share: BreakRock fills it,
 * DepositResources empties it, and its change event redraws the WorkerBackpack. A swing goes from
 * the brain to the animator, and only the clip's impact event reaches the pickaxe. Tuning is
 * copied when a worker is set up and started, so the manager must load it first.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Newtonsoft.Json;

namespace Drovane.Game.Mine;

/// <summary>The mine workers' tuning: ores carried, walking speed and seconds between swings.</summary>
public sealed class MineWorkerConfigs
{
    // One set of defaults, for a new record and for a missing or unreadable remote one alike.
    public const int DefaultWorkerCapacity = 3;
    public const float DefaultMovementSpeed = 1.5f;
    public const float DefaultWorkSpeed = 2f;

    /// <summary>
    /// The initialisers run before json values are laid over them, so a key absent from the json
    /// leaves its default in place.
    /// </summary>
    [JsonProperty("worker_capacity")] public int workerCapacity = DefaultWorkerCapacity;
    [JsonProperty("movement_speed")] public float movementSpeed = DefaultMovementSpeed;
    [JsonProperty("work_speed")] public float workSpeed = DefaultWorkSpeed;

    /// <summary>
    /// Kept out of the json because CopyJson serialises this same object; otherwise each copy would
    /// contain the previous one as an escaped string.
    /// </summary>
    [JsonIgnore]
    public string? CopiedJson { get; private set; }

    /// <summary>What would stop the workers: an empty backpack, standing still, or swinging without pause.</summary>
    public static string? FindProblem(MineWorkerConfigs c)
    {
        if (c.workerCapacity < 1) return "worker_capacity is below 1";
        // Written as a negated "greater than" so that NaN is caught too: a comparison with NaN is
        // false, so "movementSpeed <= 0" would let it through. Infinity passes the first test and
        // needs its own.
        if (!(c.movementSpeed > 0f) || float.IsInfinity(c.movementSpeed)) return "movement_speed is not a positive number";
        if (!(c.workSpeed > 0f) || float.IsInfinity(c.workSpeed)) return "work_speed is not a positive number";
        return null;
    }

    public void CopyJson() => CopiedJson = JsonExtensions.CopyJson(this);

    /// <summary>Takes the speeds of <paramref name="json"/>; the capacity stays.</summary>
    public void FetchFromJson(string json)
    {
        // Json that cannot be parsed leaves the record exactly as it was.
        if (!JsonExtensions.FetchFromJson<MineWorkerConfigs>(json, out var parsed) || parsed is null) return;
        movementSpeed = parsed.movementSpeed;
        workSpeed = parsed.workSpeed;
    }
}

/// <summary>Holds the one tuning record every mine worker reads; created before the workers.</summary>
public sealed class MineWorkerManager : Component, IGameService, IRemoteSettable
{
    public static MineWorkerManager? Instance => World.Service<MineWorkerManager>();

    public const string RemoteKey = "mine_worker_configs";

    private sealed class RunState
    {
        public MineWorkerConfigs Config = new();
    }

    /// <summary>
    /// The record belongs to the current run's services, not to the manager component, so callers
    /// need no manager instance to read it. Loading replaces the whole object; read it through this
    /// property rather than keeping a reference.
    /// </summary>
    public static MineWorkerConfigs MineWorkerConfig => RunServices.Current.Get<RunState>().Config;

    public string RemoteDataKey => RemoteKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The base call can leave this component destroyed, and a destroyed manager must not
        // replace the run's record.
        if (IsDestroyed) return;
        LoadRemoteData();
    }

    /// <summary>
    /// The remote record is used whole or not at all: FindProblem is handed over as its check, and
    /// if no record is obtained fresh defaults take its place. A remote capacity of 0, for example,
    /// is reported as a problem. Workers already running keep the capacity and speeds they copied
    /// earlier.
    /// </summary>
    public void LoadRemoteData() =>
        RunServices.Current.Get<RunState>().Config = RemoteManager.TryGetRemoteObject<MineWorkerConfigs>(RemoteKey, out var remote, MineWorkerConfigs.FindProblem) && remote is not null
            ? remote
            : new MineWorkerConfigs();
}

/// <summary>The jobs of a mine worker, taken in order and wrapping.</summary>
public enum MineWorkerStates
{
    /// <summary>
    /// The numeric order is the route that StartNextJob follows, so a state inserted in the middle
    /// changes which job comes after its neighbour.
    /// </summary>
    SearchTask = 0,
    MoveToMine = 1,
    BreakRock = 2,
    MoveToDeposit = 3,
    DepositResources = 4,
    GoToCollectDeposit = 5,
    CollectDeposit = 6,
    GoToDropDeposit = 7,
    DropDeposit = 8,
}

/// <summary>A worker of the mine: it breaks rocks, brings the ores to the crafter and takes full carts to the vault.</summary>
public sealed class MineWorker : Worker
{
    public MineWorkerBrain mineWorkerBrain = null!;
    public PickAxe? pickAxe;
    public MineWorkerStack mineWorkerStack = new();
    public MineWorkerCarrierHandler mineWorkerCarrierHandler = null!;
    public WorkerBackpack workerBackpack = new();

    public MineWorkerMovement? MineWorkerMovement => characterMovement as MineWorkerMovement;
    public MineWorkerAnimatorController? MineWorkerAnimatorController => characterAnimatorController as MineWorkerAnimatorController;

    public override void SetAttachmentRefs()
    {
        // The stack comes before the backpack because it sets the capacity that the backpack's
        // first label shows: with default tuning an empty bag reads 0 of 3, not 0 of the field's
        // initial 4.
        mineWorkerStack.SetCharacterRef(this);
        if (mineWorkerCarrierHandler.Exists()) mineWorkerCarrierHandler.SetCharacterRef(this);
        base.SetAttachmentRefs();
        if (mineWorkerBrain.Exists()) mineWorkerBrain.SetCharacterRef(this);
        if (pickAxe.Exists()) pickAxe.SetCharacterRef(this);
        workerBackpack.SetCharacterRef(this);
    }

    public void WarpToPosition(Vector3 position)
    {
        // A live agent is moved through its own Warp so that its navigation position changes with
        // the object; the transform is written directly only when there is no agent.
        if (MineWorkerMovement?.agent is { } agent && agent.Exists()) agent.Warp(position);
        else Transform.Position = position;
    }
}

/// <summary>The worker's ore count: it claims ores on the floor and hands them to the crafter one by one.</summary>
public sealed class MineWorkerStack : ICharacterSetter
{
    public const int MaxResults = 100;
    public const float FlightSeconds = 0.35f;

    /// <summary>
    /// Counts ores claimed, including those still flying to the bag. The ore objects themselves are
    /// not stored here, which is why RemoveItem asks GoldOre for one.
    /// </summary>
    public int collectedOreCount;
    public Transform backpackTransform = null!;
    public float collectRange = 3f;
    public int maxCapacity = 4;

    private readonly Collider[] _results = new Collider[MaxResults];
    private Action? _landed;

    public event Action? OnStackSizeChanged;

    public bool IsFull => collectedOreCount >= maxCapacity;
    public bool IsEmpty => collectedOreCount == 0;
    /// <summary>
    /// A fraction from 0 to 1 despite the name: 2 ores of 3 give 0.667. A capacity of zero or less
    /// counts as full, which avoids a division by zero and agrees with IsFull.
    /// </summary>
    public float FillPercent => maxCapacity <= 0 ? 1f : (float)collectedOreCount / maxCapacity;

    public void SetCharacterRef(Character character)
    {
        maxCapacity = MineWorkerManager.MineWorkerConfig.workerCapacity;
        BackPack.PrewarmCountTexts(maxCapacity);
        // One delegate is shared by all this worker's ores instead of one being made per flight.
        // It reads the event when an ore lands, so the backpack, which subscribes after this runs,
        // is still notified.
        _landed = () => OnStackSizeChanged?.Invoke();
    }

    public void CheckRange()
    {
        if (IsFull) return;
        int count = Drovane.Engine.Physics.OverlapSphereNonAlloc(backpackTransform.Position, collectRange, _results, MineLayers.CollectibleMask);
        for (int i = 0; i < count; i++)
        {
            var c = _results[i];
            _results[i] = null!;
            // Skips instead of leaving the loop so that the remaining slots are still cleared and
            // the reused buffer keeps no old colliders alive. With 2 of 3 ores held and 4 hits,
            // the first claimable ore fills the bag and the others stay on the floor.
            if (IsFull) continue;
            if (c.Exists() && c.GameObject.TryGetComponentInParent<ICollectible>(out var item) && item.CanTrack) CollectOne(item);
        }
    }

    public void CollectOne(ICollectible item)
    {
        if (item is not GoldOre ore || IsFull) return;
        // Counted at the claim rather than on landing, so ores in flight already use up capacity
        // and the next CheckRange cannot claim too many. The label follows when the flight ends
        // and _landed fires.
        collectedOreCount++;
        ore.StartTracking(backpackTransform, FlightSeconds, 1f, _landed);
    }

    public void TryAddItem(GoldOre item) => collectedOreCount++;

    public GoldOre? RemoveItem()
    {
        if (IsEmpty) return null;
        collectedOreCount--;
        OnStackSizeChanged?.Invoke();
        return GoldOre.Get(backpackTransform);
    }
}

/// <summary>The worker's bag and its "count/capacity" label.</summary>
public sealed class WorkerBackpack : ICharacterSetter
{
    public const string FullText = "<sprite=0><color=red>MAX!</color>";

    public Transform? skinnedMeshRenderer;
    public WorldLabel? oreText;

    private MineWorker? _mineWorker;
    private TweenHandle _fillTween;
    private float _weight;
    private Func<float>? _getWeight;
    private Action<float>? _setWeight;

    /// <summary>The label in the game's rich text.</summary>
    public string Text { get; private set; } = "";

    public float Weight => _weight;

    /// <summary>
    /// Call this once per worker, since each call subscribes the handler again. The two delegates
    /// are set before the subscription because HandleStackSizeChanged relies on them being
    /// non-null.
    /// </summary>
    public void SetCharacterRef(Character character)
    {
        _mineWorker = character as MineWorker;
        _getWeight = () => _weight;
        _setWeight = v =>
        {
            _weight = v;
            // Weight runs from 0 to 100, so the bag grows evenly from 1 to 1.5 times its size: 2
            // ores of 3 give 66.7 and a scale of about 1.33.
            if (skinnedMeshRenderer is { } bag) bag.LocalScale = new Vector3(1f + v / 200f);
        };
        if (_mineWorker is { } w) w.mineWorkerStack.OnStackSizeChanged += HandleStackSizeChanged;
        WriteLabel();
    }

    public void SetActive(bool state)
    {
        if (oreText is { } label) label.Enabled = state;
    }

    public void HandleStackSizeChanged()
    {
        if (oreText is null || _mineWorker is null) return;
        var stack = _mineWorker.mineWorkerStack;
        // The old tween is stopped first so that two never write the weight together. The new one
        // starts from the current weight, so a change in mid-growth carries on without a jump.
        _fillTween.Kill();
        _fillTween = Tween.To(_getWeight!, _setWeight!, stack.FillPercent * 100f, 0.25f).SetEase(Ease.OutQuad).SetLink(_mineWorker.GameObject);
        WriteLabel();
    }

    private void WriteLabel()
    {
        if (_mineWorker is null) return;
        var stack = _mineWorker.mineWorkerStack;
        bool full = stack.IsFull;
        // Two versions of one message are kept: Text holds the markup form, while the world label
        // gets a plain string and shows the full state through its own colour and font size.
        Text = full ? FullText : BackPack.CountText(stack.collectedOreCount, stack.maxCapacity, rich: true);
        if (oreText is { } label)
        {
            label.Text = full ? BackPack.FullPlainText : BackPack.CountText(stack.collectedOreCount, stack.maxCapacity, rich: false);
            label.Color = full ? BackPack.FullColor : BackPack.CountColor;
            label.FontSize = full ? 18f : 14f;
        }
    }
}

/// <summary>The worker's walking: the arrival is checked at the end of every frame.</summary>
public sealed class MineWorkerMovement : WorkerMovement
{
    private MineWorker? _mineWorker;

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        _mineWorker = character as MineWorker;
    }

    protected override void Tick()
    {
        // Passes on a fraction of the agent's speed, so the animator's thresholds hold whatever
        // the tuning: 0.75 units a second at a speed of 1.5 gives 0.5. The speed test prevents a
        // division by zero.
        if (agent.Exists() && agent.Speed > 0f) _mineWorker?.characterAnimatorController?.SetSpeed(agent.Velocity.Length() / agent.Speed);
    }
}

/// <summary>The worker's poses: mining, the swing whose impact hits the rock, and carrying a cart.</summary>
public sealed class MineWorkerAnimatorController : CharacterAnimatorController, IAnimationEventReceiver
{
    /// <summary>
    /// These names must equal the parameters declared in
    /// MineWorkerBuilder.CreateAnimatorController, as they are the only link between this code and
    /// the controller.
    /// </summary>
    public static readonly int IsMining = Animator.NameToId("IsMining");
    public static readonly int Melee = Animator.NameToId("HitMelee");
    public static readonly int IsCarrying = Animator.NameToId("IsCarrying");
    public const string MeleeHitEvent = "OnMeleeHit";

    private MineWorker? _mineWorker;

    public override void SetCharacterRef(Character character) => _mineWorker = character as MineWorker;

    public void SetMining(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsMining, state);
    }

    public void HitMelee()
    {
        if (animator.Exists()) animator.SetTrigger(Melee);
    }

    public void CarryObject(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsCarrying, state);
    }

    public void OnMeleeHit() => _mineWorker?.pickAxe?.OnMeleeAttacked();

    /// <summary>
    /// The swing clip calls in here with the event's name at the moment of impact, so the rock is
    /// struck partway through the stroke and not when HitMelee sets the trigger. Other event names
    /// are ignored.
    /// </summary>
    public void OnAnimationEvent(string handler)
    {
        if (handler == MeleeHitEvent) OnMeleeHit();
    }
}

/// <summary>The cart a mine worker pushes.</summary>
public sealed class MineWorkerCarrierHandler : CarrierHandler<MineCarrier>, ICharacterSetter
{
    private MineWorker? _mineWorker;

    public void SetCharacterRef(Character character) => _mineWorker = character as MineWorker;
}

/// <summary>
/// A mine worker's job loop: find a free rock, break it until the bag is full, unload at the crafter,
/// and when the crafter's cart is full take it to the transport point.
/// </summary>
public sealed class MineWorkerBrain : Component, ICharacterSetter
{
    public Transform? restPoint;

    private bool _isLogicStarted;
    /// <summary>
    /// The rock this worker holds. Drop it through ReleaseNode, which also hands it back to
    /// MineManager, rather than by clearing the field.
    /// </summary>
    private GoldNode? _currentTargetGoldNode;
    private GameSecondsWait _hitSeconds = Wait.Seconds(1f);
    private WorkerJobs<MineWorkerStates>? _jobs;

    public MineWorker? MineWorker { get; private set; }

    private WorkerJobs<MineWorkerStates> Jobs => _jobs ??= new WorkerJobs<MineWorkerStates>(this, GetJobEnumerator);

    /// <summary>
    /// Reads the field, not the Jobs property, so asking for the state does not create the job
    /// runner; it is null until then.
    /// </summary>
    public MineWorkerStates? CurrentState => _jobs?.CurrentState;
    public GoldNode? CurrentTargetGoldNode => _currentTargetGoldNode;
    public bool IsLogicStarted => _isLogicStarted;

    public MineWorkerConfigs MineWorkerConfigs => MineWorkerManager.MineWorkerConfig;

    private static GoldCrafter? Crafter => MineManager.Instance?.goldCrafter;

    public bool HasCrafterCarrier => Crafter is { } c && c.crafterCarrierHandler.HasCarrier;
    public bool IsCarrierFull => Crafter?.crafterCarrierHandler.currentCarrier is { } cart && cart.Exists() && cart.bars.IsFull;
    public bool CanWorkerCarryGoldBars => HasCrafterCarrier && IsCarrierFull;

    public void SetCharacterRef(Character character) => MineWorker = character as MineWorker;

    /// <summary>Off its building's parent, so the worker walks the floor on its own.</summary>
    protected override void OnFirstFrame()
    {
        if (MineWorker is { } w) w.Transform.SetParent(null, keepWorldPose: true);
        StartLogic();
    }

    public void StartLogic()
    {
        // A second call does nothing. Without a MineWorker it returns before the flag is set, so
        // the logic can still be started once SetCharacterRef has run.
        if (_isLogicStarted || MineWorker is not { } worker) return;
        var config = MineWorkerConfigs;
        worker.characterMovement?.SetSpeed(config.movementSpeed);
        // The wait is built once and reused for each swing, so a later change to work_speed does
        // not reach a worker that has started.
        _hitSeconds = Wait.Seconds(config.workSpeed);
        worker.workerBackpack.SetActive(true);
        _isLogicStarted = true;
        StartJob(MineWorkerStates.SearchTask);
    }

    public void StartJob(MineWorkerStates state) => Jobs.StartJob(state);
    public void StartNextJob() => Jobs.StartNextJob();
    public void KillCurrentJob() => Jobs.KillCurrentJob();

    /// <summary>
    /// A job body that has parked is resumed at the top of its outer loop; a new enumerator is made
    /// only when there is none to reuse.
    /// </summary>
    public IEnumerator GetJobEnumerator(MineWorkerStates state) => Jobs.ParkedBody(state) ?? NewJob(state);

    /// <summary>
    /// The last arm takes whatever is not listed, so a new state needs its own arm or it will run
    /// DropDeposit.
    /// </summary>
    private IEnumerator NewJob(MineWorkerStates state) => state switch
    {
        MineWorkerStates.SearchTask => SearchTask(),
        MineWorkerStates.MoveToMine => MoveToMine(),
        MineWorkerStates.BreakRock => BreakRock(),
        MineWorkerStates.MoveToDeposit => MoveToDeposit(),
        MineWorkerStates.DepositResources => DepositResources(),
        MineWorkerStates.GoToCollectDeposit => GoToCollectDeposit(),
        MineWorkerStates.CollectDeposit => CollectDeposit(),
        MineWorkerStates.GoToDropDeposit => GoToDropDeposit(),
        _ => DropDeposit(),
    };

    private bool IsMoving => MineWorker?.characterMovement is { isMoving: true };
    private MineWorkerStack? Stack => MineWorker?.mineWorkerStack;
    private MineWorkerAnimatorController? Anim => MineWorker?.MineWorkerAnimatorController;

    private void WalkTo(Vector3 point) => MineWorker?.characterMovement?.Move(point);

    private void ReleaseNode()
    {
        // A rock that no longer exists is not handed back, only forgotten. Clearing the field
        // makes a repeated call harmless.
        if (_currentTargetGoldNode.Exists()) MineManager.Instance?.ReturnOccupiedNode(_currentTargetGoldNode);
        _currentTargetGoldNode = null;
    }

    private void StopMining()
    {
        ReleaseNode();
        Anim?.SetMining(false);
        MineWorker?.pickAxe?.SetPickAxe(false);
    }

    // Each job is an endless loop that parks after its run, so the brain keeps one routine per job.

    private IEnumerator SearchTask()
    {
        while (true)
        {
            while (!TutorialManager.IsTutorialDone) yield return StaticWaits.FiveSeconds;
            bool walked = false;
            while (true)
            {
                if (MineManager.Instance is { } mine && mine.TryGetTargetNode(out var node) && node is not null)
                {
                    _currentTargetGoldNode = node;
                    // The target and the walk are both set before the next job starts: MoveToMine
                    // reads the target and takes a worker that is not moving for one that has
                    // arrived.
                    WalkTo((node.WorkerMiningPoint ?? node.Transform).Position);
                    StartNextJob();
                    break;
                }
                // The flag sends the worker to its rest point once per search; the later
                // half-second retries only look for a rock and do not restart the walk.
                if (!walked && restPoint is not null) WalkTo(restPoint.Position);
                walked = true;
                yield return StaticWaits.HalfSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator MoveToMine()
    {
        while (true)
        {
            while (true)
            {
                if (!IsMoving)
                {
                    StartNextJob();
                    break;
                }
                // Another hit may have finished the rock during the walk, so the worker turns back
                // at once. On arrival the check is left to BreakRock, which makes it before its
                // first swing.
                if (!_currentTargetGoldNode.Exists() || !_currentTargetGoldNode.CanTakeHit)
                {
                    ReleaseNode();
                    StartJob(MineWorkerStates.SearchTask);
                    break;
                }
                yield return StaticWaits.HalfSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator BreakRock()
    {
        while (true)
        {
            Anim?.SetMining(true);
            MineWorker?.pickAxe?.SetPickAxe(true);
            while (true)
            {
                // Ores are claimed before either exit is tested, so those lying in range are taken
                // even when the rock is spent. A full bag wins over a spent rock; a part-filled
                // one, say 2 of 3, is kept and topped up at the next rock.
                Stack?.CheckRange();
                if (Stack is { IsFull: true } || Stack is null)
                {
                    StopMining();
                    StartNextJob();
                    break;
                }
                if (!_currentTargetGoldNode.Exists() || !_currentTargetGoldNode.CanTakeHit)
                {
                    StopMining();
                    StartJob(MineWorkerStates.SearchTask);
                    break;
                }
                Anim?.HitMelee();
                yield return _hitSeconds;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator MoveToDeposit()
    {
        while (true)
        {
            // With no drop point there is no walk, and a worker standing still passes straight on
            // to DepositResources.
            if (Crafter?.workerDropPoint is { } drop) WalkTo(drop.Position);
            while (IsMoving) yield return StaticWaits.HalfSecond;
            StartNextJob();
            yield return Wait.Park;
        }
    }

    private IEnumerator DepositResources()
    {
        while (true)
        {
            // The crafter is looked up again on each turn, so losing it ends the unloading with
            // the remaining ores still counted. Three ores take three quarter-second steps.
            while (Stack is { IsEmpty: false } stack && Crafter is { } crafter)
            {
                if (stack.RemoveItem() is { } ore) crafter.AddOre(ore);
                yield return StaticWaits.QuarterSecond;
            }
            if (CanWorkerCarryGoldBars) StartNextJob();
            else StartJob(MineWorkerStates.SearchTask);
            yield return Wait.Park;
        }
    }

    private IEnumerator GoToCollectDeposit()
    {
        while (true)
        {
            if (Crafter?.crafterCarrierHandler.zone is { } zone) WalkTo(zone.Transform.Position);
            while (true)
            {
                if (!IsMoving)
                {
                    StartNextJob();
                    break;
                }
                // Another worker may take the cart during the walk, so the trip is dropped as soon
                // as no full cart is waiting.
                if (!CanWorkerCarryGoldBars)
                {
                    StartJob(MineWorkerStates.SearchTask);
                    break;
                }
                yield return StaticWaits.QuarterSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator CollectDeposit()
    {
        while (true)
        {
            yield return StaticWaits.QuarterSecond;
            // RemoveCarrier stands last because it changes the crafter: the cart is detached only
            // once it is known to be full and there is a worker to push it. The test is repeated
            // here since the cart may have gone during the wait.
            if (CanWorkerCarryGoldBars && Crafter is { } crafter && MineWorker is { } worker && crafter.crafterCarrierHandler.RemoveCarrier() is { } cart)
            {
                Anim?.CarryObject(true);
                worker.mineWorkerCarrierHandler.AddCarrier(cart);
                StartNextJob();
            }
            else StartJob(MineWorkerStates.SearchTask);
            yield return Wait.Park;
        }
    }

    private IEnumerator GoToDropDeposit()
    {
        while (true)
        {
            // A missing transport point means no walk; DropDeposit then finds no remover either
            // and offers the cart back to the crafter.
            if (MineManager.Instance?.mineCarrierRemover is { } remover) WalkTo(remover.carrierTransportingHandler.Transform.Position);
            while (IsMoving) yield return StaticWaits.QuarterSecond;
            StartNextJob();
            yield return Wait.Park;
        }
    }

    private IEnumerator DropDeposit()
    {
        while (true)
        {
            Anim?.CarryObject(false);
            yield return StaticWaits.QuarterSecond;
            // Taking the cart from the worker comes first, so its hands are free whichever place
            // receives it. With no cart in hand the worker simply returns to searching.
            if (MineWorker?.mineWorkerCarrierHandler.RemoveCarrier() is { } cart)
            {
                // A cart the transport point cannot take goes back to the crafter rather than stay with the worker.
                if (MineManager.Instance?.mineCarrierRemover is { carrierTransportingHandler.HasCarrier: false } remover) remover.carrierTransportingHandler.AddCarrier(cart);
                else Crafter?.crafterCarrierHandler.AddCarrier(cart);
            }
            StartJob(MineWorkerStates.SearchTask);
            yield return Wait.Park;
        }
    }
}
