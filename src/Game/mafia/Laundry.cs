/*
 * Turns dirty bills into clean ones and carries them onward. LaundryMachineBuilding reads its two
 * upgrades and passes them down as a number of active MachineModels and their interval. Each
 * active machine polls the shared input stack in Tick and runs one Clean coroutine per bill, which
 * ends by adding a clean bill to the shared output stack. MoneyPipe, switched on at four machines,
 * polls that same output stack and flies bills to another clean stack. The machine count has to be
 * set before the speeds, because speeds are handed to the active machines alone.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// The laundry: up to four washing machines that take dirty bills off the input stack and put clean
/// ones on the output stack; with the fourth machine the money pipe carries clean bills on by itself.
/// "buy_machine" is the number of working machines, "machine_speed" a machine's seconds between two takes.
/// </summary>
public sealed class LaundryMachineBuilding : UpgradeAbleBuilding
{
    public MafiaCleanMoneyStack outputStack = null!;
    public MafiaDirtyMoneyStack inputStack = null!;
    /// <summary>Where the output stack stands for 1, 2, 3 and 4 machines.</summary>
    public List<Transform> outputStackPositions = new();
    public MoneyPipe? moneyPipe;
    /// <summary>
    /// List order is the order of purchase: the first _activeMachineCount entries work and the rest
    /// are off.
    /// </summary>
    public List<MachineModel> machineModels = new();

    /// <summary>
    /// Held within 0 and machineModels.Count, so loops may use it as their bound without another
    /// check.
    /// </summary>
    private int _activeMachineCount;
    private bool _isSpeedUp;

    /// <summary>The tutorial's fast mode: every machine takes and cleans a bill in 0.1 s.</summary>
    public bool IsFast => _isSpeedUp;
    public int ActiveMachineCount => _activeMachineCount;

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(MafiaSpawner.GameStarted, ClearStacks);
    }

    public override void InitUpgrades()
    {
        HandleMachineModels();
        HandleMachineSpeeds();
    }

    public override void HandleUpgrades(BuildingUpgradeType type, float value)
    {
        if (type == BuildingUpgradeType.MachineSpeed) HandleMachineSpeeds();
        else if (type == BuildingUpgradeType.BuyMachine)
        {
            HandleMachineModels();
            // A machine that starts working takes the interval already bought, not the scene's default.
            HandleMachineSpeeds();
        }
    }

    private void HandleMachineModels()
    {
        // The float is cut to an int and then clamped: with four models a value of 6 gives 4, and
        // a negative one gives 0.
        int count = Math.Clamp((int)BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.BuyMachine), 0, machineModels.Count);
        _activeMachineCount = count;
        // Both calls return at once for a machine already in the wanted state, so going from 2 to
        // 3 machines leaves the timers and cleanings of the first two alone.
        for (int i = 0; i < machineModels.Count; i++)
        {
            if (i < count) machineModels[i].Activate(i);
            else machineModels[i].Deactivate();
        }
        if (moneyPipe is { } pipe) pipe.GameObject.SetActive(count == 4);
        // No machine bought: no place of its own, the output stack stays where it is.
        if (count > 0 && outputStackPositions.Count > 0)
        {
            // Three machines read entry 2; when the list is shorter than the count, its last entry
            // is used.
            var at = outputStackPositions[Math.Min(count - 1, outputStackPositions.Count - 1)];
            outputStack.Transform.Position = at.Position;
            outputStack.Transform.Rotation = at.Rotation;
        }
    }

    private void HandleMachineSpeeds()
    {
        float interval = BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.MachineSpeed);
        // The negated test also refuses NaN, which "interval <= 0" would let through; the machines
        // then keep the interval they have.
        if (!(interval > 0f)) return;
        for (int i = 0; i < _activeMachineCount; i++) machineModels[i].SetJumpInterval(interval);
    }

    /// <summary>Empties both stacks and restarts the working machines, dropping the cleanings under way and the bills in the pipe.</summary>
    public void ClearStacks()
    {
        inputStack.ClearStack();
        outputStack.ClearStack();
        // This also ends the Clean routines, which would otherwise drop their bills on the output
        // stack just emptied.
        foreach (var machine in machineModels) machine.ResetMachine();
        moneyPipe?.ClearFlights();
    }

    /// <summary>
    /// Sets a flag that machines read at their next take and at the start of a cleaning; a wait
    /// already running keeps its old length.
    /// </summary>
    public void SpeedUp() => _isSpeedUp = true;
    public void SpeedDown() => _isSpeedUp = false;
}

/// <summary>One washing machine: every interval it takes a dirty bill, which jumps in and comes out clean.</summary>
public sealed class MachineModel : Component
{
    public const float FastSeconds = 0.1f;
    /// <summary>
    /// Added per index on activation, so four machines bought at once start 0, 0.1, 0.2 and 0.3 s
    /// late instead of all taking in one frame.
    /// </summary>
    public const float StartStagger = 0.1f;
    public const float FullRetrySeconds = 0.25f;

    /// <summary>
    /// Null until the first Activate or Deactivate. Neither guard matches null, so that first call
    /// does its work whatever state the scene object began in.
    /// </summary>
    public bool? isActive;
    public float jumpInterval = 0.33f;
    public float leftDuration;
    public LaundryMachineBuilding laundryMachineBuilding = null!;
    public ParticleSystem? _workParticleSystem;
    public Transform? jumpTarget;
    /// <summary>The model that bobs while it works.</summary>
    public Transform? body;

    private int _cleaningCount;
    private GameSecondsWait? _cleaningWait;
    private readonly GameSecondsWait _fastWait = Wait.Seconds(FastSeconds);
    private readonly GameSecondsWait _fullWait = Wait.Seconds(FullRetrySeconds);
    private TweenHandle _fxTween1, _fxTween2;
    private bool _isPlaying;

    public int CleaningCount => _cleaningCount;

    /// <summary>
    /// Read once, so a later change of the spawner's CleaningDuration does not reach this machine.
    /// Without a spawner the 3 s of a fresh MafiaConfigs applies.
    /// </summary>
    protected override void OnFirstFrame() =>
        _cleaningWait = Wait.Seconds(MafiaSpawner.Instance?.CleaningDuration ?? new MafiaConfigs().machineCleaningDuration);

    public void Activate(int index)
    {
        if (isActive == true) return;
        _cleaningCount = 0;
        isActive = true;
        GameObject.SetActive(true);
        // Added to the time left, not assigned: index 2 with 0.1 s left waits 0.3 s.
        leftDuration += index * StartStagger;
        HandleFx();
    }

    public void Deactivate()
    {
        if (isActive == false) return;
        isActive = false;
        GameObject.SetActive(false);
        StopAllRoutines();
        // A stopped Clean never reaches its own decrement, so the count is zeroed by hand;
        // otherwise HandleFx would go on showing a busy machine.
        _cleaningCount = 0;
        HandleFx();
    }

    public void ResetMachine()
    {
        if (isActive != true) return;
        Deactivate();
        Activate(0);
    }

    public void ResetLeftDuration() => leftDuration = laundryMachineBuilding.IsFast ? FastSeconds : jumpInterval;

    public void SetJumpInterval(float interval) => jumpInterval = interval;

    protected override void Tick()
    {
        if (isActive != true) return;
        leftDuration -= World.Clock.DeltaTime;
        if (leftDuration > 0f) return;
        // Restarted before the input is looked at, so a machine that finds no bill waits a full
        // interval before it tries again.
        ResetLeftDuration();
        var input = laundryMachineBuilding.inputStack.moneys;
        if (input.BarCount == 0 || input.RemoveItem() is not { } bill) return;
        // The bill taken goes back at once; a copy makes the jump into the drum.
        var spawner = MafiaSpawner.Instance;
        var from = bill.Transform.Position;
        MafiaBills.Release(spawner, bill);
        StartRoutine(Clean(spawner, from));
    }

    /// <summary>
    /// Runs overlap on one machine: with a take every 0.33 s and 3 s of cleaning about nine bills
    /// are inside together, which is why the busy state is a count and not a flag.
    /// </summary>
    private IEnumerator Clean(MafiaSpawner? spawner, Vector3 from)
    {
        var pool = spawner.Exists() ? MafiaBills.Dirty(spawner!) : null;
        var copy = pool is not null ? pool.Get(null) : MafiaBills.Make<MafiaDirtyMoney>(Transform, MafiaBills.DirtyColor, CurrencyType.MafiaDirtyMoney);
        // With keepWorldPose false the world position is not preserved, so the start point has to
        // be written after the detaching.
        copy.Transform.SetParent(null, keepWorldPose: false);
        copy.Transform.Position = from;
        var jump = copy.Transform.DoJump((jumpTarget ?? Transform).Position, 3f, 1, 0.5f).SetLink(copy.GameObject);
        while (jump.IsActive && !jump.IsComplete) yield return null;
        MafiaBills.Release(spawner, copy);

        _cleaningCount++;
        HandleFx();
        // The speed is chosen here, after the jump; a SpeedUp during the wait does not shorten it.
        yield return laundryMachineBuilding.IsFast ? _fastWait : _cleaningWait ?? _fastWait;
        // A full output stack holds the bill inside: the count stays up, the effects go on, and
        // the clean bill is made once there is room.
        var output = laundryMachineBuilding.outputStack;
        while (output.moneys.IsFull) yield return _fullWait;
        var clean = MafiaBills.Spawn(spawner.Exists() ? MafiaBills.Clean(spawner!) : null, Transform, MafiaBills.CleanColor, CurrencyType.MafiaCleanMoney);
        output.moneys.TryAddItem(clean);
        _cleaningCount--;
        HandleFx();
    }

    /// <summary>
    /// Acts on the change from idle to busy and back; calls in between match neither branch, so it
    /// may be called after each change of the count.
    /// </summary>
    private void HandleFx()
    {
        var child = body ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (_cleaningCount > 0 && !_isPlaying)
        {
            _isPlaying = true;
            _workParticleSystem?.Play();
            if (child is not null && !_fxTween1.IsActive)
            {
                _fxTween1 = child.DoScale(new Vector3(1f, 1.07f, 1f), 0.65f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
                _fxTween2 = child.DoLocalMove(child.LocalPosition + new Vector3(0f, 0.07f, 0f), 0.65f).SetEase(Ease.InCirc).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
            }
        }
        else if (_cleaningCount <= 0 && _isPlaying)
        {
            _isPlaying = false;
            _workParticleSystem?.Stop();
            _fxTween1.Kill();
            _fxTween2.Kill();
            if (child is not null)
            {
                // A killed loop can leave the body anywhere in its swing. The rest pose is fixed
                // as scale one at local zero, so a body has to be built at its parent's origin.
                child.LocalScale = Vector3.One;
                child.LocalPosition = Vector3.Zero;
            }
        }
    }
}

/// <summary>A bill flying through the money pipe.</summary>
public sealed class PipeBill : Component;

/// <summary>
/// The money pipe of the fourth machine: it takes the laundry's clean bills one per entrance interval and
/// flies each along its spline, fluttering, to the raid's clean stack.
/// </summary>
public sealed class MoneyPipe : Component
{
    public SplinePath? splineContainer;
    public float windAmpX = 0.15f, windAmpY = 0.1f, windFreqX = 8f, windFreqY = 11f, phaseRandom = 10f;
    public float selfSpinSpeed = 360f, selfSpinRandomStart = 360f, extraSpinSpeed;
    /// <summary>The space the spline's points are given in; the pipe's own when unset.</summary>
    public Transform? outputLocalSpace;
    public LaundryMachineBuilding laundryMachineBuilding = null!;
    public MafiaCleanMoneyStack laundryOutputStack = null!;
    public MafiaCleanMoneyStack? mafiaCleanMoneyStack;
    public float delayBetweenMoney = 0.33f;
    public float delayTimer;
    public MafiaSpawner? mafiaSpawner;

    public const float EntrySeconds = 0.3f;

    /// <summary>
    /// Bills in the air, entrance leg included. Flight removes its own at the end; ClearFlights
    /// gathers the rest.
    /// </summary>
    private readonly List<PipeBill> _flying = new();

    public int FlyingCount => _flying.Count;

    public void Init(MafiaSpawner spawner)
    {
        mafiaSpawner = spawner;
        delayBetweenMoney = spawner.Configs.pipeEntranceInterval;
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(MafiaSpawner.GameFinished, OnGameFinished);
    }

    private void OnGameFinished(bool won) => ClearFlights();

    /// <summary>
    /// The bills fly without a parent, so hiding the pipe would not hide them.
    /// </summary>
    protected override void OnDeactivate() => ClearFlights();

    /// <summary>Bills still on their way are dropped: they belong to the raid that ended.</summary>
    public void ClearFlights()
    {
        // Routines stop first: a Flight still running would move a bill already handed back.
        StopAllRoutines();
        var pool = PipePool();
        foreach (var bill in _flying)
        {
            if (pool is not null) pool.Return(bill);
            else if (bill.Exists()) bill.GameObject.Destroy();
        }
        _flying.Clear();
    }

    private ObjectPool<PipeBill>? PipePool() => World.Services.PoolOf(this, static t =>
    {
        var go = new GameObject("PipeBill", t);
        ShapeRenderer.Add(go, ShapeKind.Cube, MafiaBills.CleanColor, MafiaBills.BillSize);
        return go.AddComponent(new PipeBill());
    });

    protected override void Tick()
    {
        if (delayTimer > 0f)
        {
            delayTimer -= World.Clock.DeltaTime;
            return;
        }
        var source = laundryOutputStack.moneys;
        if (source.BarCount == 0 || source.RemoveItem() is not { } bill) return;
        // Started by a take alone, so a pipe facing an empty stack looks every frame and picks up
        // the next bill without delay.
        delayTimer = delayBetweenMoney;
        var start = bill.Transform.Position;
        MafiaBills.Release(mafiaSpawner, bill);
        StartRoutine(Flight(start));
    }

    private Transform Space => outputLocalSpace ?? Transform;

    private IEnumerator Flight(Vector3 start)
    {
        var pool = PipePool();
        var bill = pool is not null ? pool.Get(Transform) : new GameObject("PipeBill", Transform).AddComponent(new PipeBill());
        _flying.Add(bill);
        var t = bill.Transform;
        t.SetParent(null, keepWorldPose: false);
        t.Position = start;
        t.Rotation = Quaternion.Identity;
        var path = splineContainer;
        var space = Space;
        var entrance = path is null ? space.Position : space.TransformPoint(path.PositionAt(0f));
        for (float e = 0f; e < EntrySeconds; e += World.Clock.DeltaTime)
        {
            t.Position = Vector3.Lerp(start, entrance, Math.Clamp(e / EntrySeconds, 0f, 1f));
            yield return null;
        }

        float duration = mafiaSpawner?.Configs.pipeTravelDuration ?? 5f;
        var rng = World.Random;
        float phaseX = rng.Range(0f, phaseRandom), phaseY = rng.Range(0f, phaseRandom);
        float spin = rng.Range(0f, selfSpinRandomStart);
        // MafiaConfigs allows a travel time of 0; the loop is then skipped and elapsed / duration
        // is never worked out. A null path skips it too.
        for (float elapsed = 0f; path is not null && elapsed < duration; elapsed += World.Clock.DeltaTime)
        {
            float dt = World.Clock.DeltaTime;
            float u = elapsed / duration;
            var p = path.PositionAt(u);
            var f = Frame(path.TangentAt(u), out var r, out var up);
            var wind = r * (windAmpX * MathF.Sin(elapsed * windFreqX + phaseX)) + up * (windAmpY * MathF.Sin(elapsed * windFreqY + phaseY));
            var rotation = f == Vector3.Zero ? Quaternion.Identity : Angles.LookRotation(f);
            if (selfSpinSpeed != 0f)
            {
                // Summed up in degrees: at 360 a second a 5 s flight turns five times about its
                // own axis.
                spin += selfSpinSpeed * dt;
                rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * Angles.Deg2Rad);
            }
            if (extraSpinSpeed != 0f) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, extraSpinSpeed * dt * Angles.Deg2Rad);
            t.Position = space.TransformPoint(p) + wind;
            t.Rotation = space.Rotation * rotation;
            yield return null;
        }

        // Taken off the list before the return, so a later ClearFlights cannot return it a second
        // time.
        _flying.Remove(bill);
        if (pool is not null) pool.Return(bill);
        else bill.GameObject.Destroy();
        if (mafiaCleanMoneyStack is not { } target) yield break;
        var clean = MafiaBills.Spawn(mafiaSpawner.Exists() ? MafiaBills.Clean(mafiaSpawner!) : null, target.WorkerStackPosition, MafiaBills.CleanColor, CurrencyType.MafiaCleanMoney);
        // The pipe does not wait for room as a machine does: a bill that arrives at a full target
        // is released.
        if (target.moneys.IsFull) MafiaBills.Release(mafiaSpawner, clean);
        else target.moneys.TryAddItem(clean);
    }

    /// <summary>Forward, right and up along a tangent; a degenerate axis is zero.</summary>
    public static Vector3 Frame(Vector3 tangent, out Vector3 right, out Vector3 up)
    {
        var f = tangent.LengthSquared() < 1e-6f ? Vector3.UnitZ : tangent;
        f = Safe(f);
        right = Vector3.Cross(Vector3.UnitY, f);
        // A vertical tangent is parallel to Y and its cross product is zero, so Z steps in: for
        // +Y, right becomes -X and up becomes +Z.
        if (right.LengthSquared() < 1e-6f) right = Vector3.Cross(Vector3.UnitZ, f);
        right = Safe(right);
        up = Safe(Vector3.Cross(f, right));
        return f;

        static Vector3 Safe(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
    }
}
