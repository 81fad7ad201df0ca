using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// The raid controller of a bank's mafia room: it decides at start-up whether a visit comes, schedules the
/// visits, starts and ends each raid, checks the win, counts won visits and keeps them saved.
/// The first visit is untimed and guided; every later one runs on the raid timer after a cooldown.
/// </summary>
public sealed class MafiaSpawner : Component, IRunService, IRemoteSettable, ISaveData
{
    public const float StartDelaySeconds = 0.1f;
    public const float SuccessDelaySeconds = 0.3f;
    public const int RaidCarrierSlots = 4;

    public static readonly EventSlot<Action> GameStarted = new(nameof(OnGameStarted));
    public static readonly EventSlot<Action<bool>> GameFinished = new(nameof(OnGameFinished));

    /// <summary>A raid started, timed or not, before its bills are thrown.</summary>
    public static event Action? OnGameStarted { add => GameStarted.Add(value); remove => GameStarted.Remove(value); }

    /// <summary>A raid ended: true when it was won.</summary>
    public static event Action<bool>? OnGameFinished { add => GameFinished.Add(value); remove => GameFinished.Remove(value); }

    public static MafiaSpawner? Instance => World.Service<MafiaSpawner>();

    /// <summary>Where quest guidance shows the mafia room.</summary>
    public static Transform? QuestLookPoint => Instance?.questLookPoint;

    public MafiaDirtyMoneyStack dirtyMoneyStack = null!;
    public MafiaCleanMoneyStack cleanMoneyStack = null!;
    public EscalatorBuilding? escalatorBuilding;
    public MafiaMoneyCarrier mafiaMoneyCarrier = null!;
    /// <summary>Where the carrier waits while the player is out of the room.</summary>
    public Transform? idlePoint;
    public LaundryMachineBuilding? laundryMachineBuilding;
    public MafiaSaveData mafiaSaveContainer = new();
    public MafiaEntranceSequence? mafiaEntranceSequence;
    public MafiaSuccessSequence? mafiaSuccessSequence;
    public MafiaFailSequence? mafiaFailSequence;
    public MafiaTimer? mafiaTimer;
    public MafiaConfigs mafiaConfigs = new();
    public Transform? helicopter;
    public List<MafiaCharacter> mafiaCharacters = new();
    public AudioMixerSnapshot? mafiaSnapshot;
    public MafiaTutorial? mafiaTutorial;
    public Transform? questLookPoint;
    public MoneyPipe? moneyPipe;
    public GlassShatter? glassShatter;

    private bool _winCheckAttached;
    private bool _started;
    private bool _entrancePlaying;
    private EscalatorBuilding? _areaSource;
    private DropZone? _waitedZone;

    public bool IsGameOngoing { get; set; }
    /// <summary>The delayed start has run: configs and save are loaded.</summary>
    public bool IsStarted => _started;
    public bool IsEntrancePlaying => _entrancePlaying;
    public bool IsTimedRaid { get; private set; }

    public MafiaConfigs Configs => mafiaConfigs;
    public int VisitCount => mafiaSaveContainer.currentVisitCount;
    public int ExpectedMoneyCount => mafiaConfigs.Target(VisitCount);
    public int GivenMoneyCount => mafiaConfigs.Prize(VisitCount);
    public float GetMafiaTaskDuration => mafiaConfigs.Duration(VisitCount);
    public float GetMafiaWaitDuration => mafiaConfigs.mafiaTaskCooldown;
    public float CleaningDuration => mafiaConfigs.machineCleaningDuration;
    public Transform? Helicopter => helicopter;
    public Transform? DirtyMoneyStackTransform => dirtyMoneyStack.Exists() ? dirtyMoneyStack.Transform : null;

    public string RemoteDataKey => RemoteKeys.MafiaConfigs;
    public string DataKey => SaveKeys.MafiaSpawnerDataKey;

    protected override void OnFirstFrame() =>
        CoroutineExecuter.InvokeDelayed(this, StartDelaySeconds, HandleStart, ignoreTimeScale: true);

    protected override void OnDestroyed()
    {
        if (_areaSource is { } e)
        {
            e.onEnteredMafiaArea -= HandleEnteredMafiaArea;
            e.onExitedMafiaArea -= HandleExitedMafiaArea;
        }
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnEscalatorUnlocked;
        DetachWinCheck();
    }

    public void HandleStart()
    {
        helicopter?.GameObject.SetActive(false);
        LoadRemoteData();
        LoadData();
        mafiaTimer?.Init(this);
        mafiaMoneyCarrier.SetCapacity(mafiaConfigs.laundryStackCapacity);
        moneyPipe?.Init(this);
        if (escalatorBuilding is { } esc)
        {
            _areaSource = esc;
            esc.onEnteredMafiaArea += HandleEnteredMafiaArea;
            esc.onExitedMafiaArea += HandleExitedMafiaArea;
        }
        foreach (var c in mafiaCharacters) c.GameObject.SetActive(false);
        _started = true;
        PayOwedPrize(fly: false);

        // Switched off remotely: no visit comes.
        if (!mafiaConfigs.isSystemActive) return;
        if (escalatorBuilding is { IsUnlocked: true })
        {
            if (mafiaTutorial is { IsTutorialCompleted: true } || mafiaTutorial is null)
            {
                if (mafiaSaveContainer.playerLeftOngoingMafiaTask) ScheduleMafiaEntrance();
                else mafiaTimer?.OnMafiaTaskCompleted();
            }
            else
            {
                // The full entrance is shown once: a first visit left unfinished comes back with the short one.
                if (mafiaSaveContainer.playerLeftOngoingMafiaTask) ScheduleEntrance(full: false, timed: false);
                else ScheduleFirstMafiaEntrance();
                mafiaTutorial.StartMafiaTutorial();
            }
        }
        else if (escalatorBuilding?.dropZone is { } zone)
        {
            _waitedZone = zone;
            zone.onDropZoneUnlocked += OnEscalatorUnlocked;
        }
    }

    private void OnEscalatorUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnEscalatorUnlocked;
        _waitedZone = null;
        ScheduleFirstMafiaEntrance();
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<MafiaConfigs>(RemoteDataKey, out var remote, MafiaConfigs.FindProblem) && remote is not null)
            mafiaConfigs = remote;
    }

    public void LoadData()
    {
        var saves = World.Saves;
        if (!saves.KeyExists(DataKey))
        {
            mafiaSaveContainer = new MafiaSaveData();
            return;
        }
        if (saves.TryLoad<MafiaSaveData>(DataKey, out var loaded) && loaded is not null && loaded.currentVisitCount >= 0 && loaded.owedPrize >= 0)
        {
            mafiaSaveContainer = loaded;
            return;
        }
        Log.Warning($"The saved raid record \"{DataKey}\" is unreadable; the raids start over from the first visit.");
        mafiaSaveContainer = new MafiaSaveData();
        SaveData();
    }

    public void SaveData() => World.Saves.Save(DataKey, mafiaSaveContainer);

    // ---- scheduling ----------------------------------------------------------------------------------

    /// <summary>The full cinematic entrance, then an untimed raid.</summary>
    public void ScheduleFirstMafiaEntrance() => ScheduleEntrance(full: true, timed: false);

    /// <summary>The short entrance, then a timed raid; the cooldown's end calls it.</summary>
    public void ScheduleMafiaEntrance() => ScheduleEntrance(full: false, timed: true);

    private void ScheduleEntrance(bool full, bool timed)
    {
        // One visit at a time: a second request while one plays or runs is dropped.
        if (_entrancePlaying || IsGameOngoing || mafiaEntranceSequence is not { } entrance) return;
        _entrancePlaying = true;
        Action start = timed ? StartMafiaGame : StartMafiaGameWithoutTimer;
        if (full) entrance.PlayMafiaEntranceSequence(start);
        else entrance.PlayMafiaEntranceSequenceWithoutCamera(start);
    }

    // ---- the raid ------------------------------------------------------------------------------------

    public void StartMafiaGame() => StartRaid(timed: true);

    public void StartMafiaGameWithoutTimer() => StartRaid(timed: false);

    private void StartRaid(bool timed)
    {
        _entrancePlaying = false;
        if (IsGameOngoing) return;
        AnalyticsManager.SendMafiaEvent(BasicEventType.Start);
        AudioMixerSnapshotManager.Instance?.TransitionTo(mafiaSnapshot, 0.5f, true);
        IsGameOngoing = true;
        IsTimedRaid = timed;
        GameStarted.In(World)?.Invoke();
        if (timed)
        {
            dirtyMoneyStack.ClearStack();
            cleanMoneyStack.ClearStack();
            mafiaMoneyCarrier.ClearStack();
        }
        else ClearStacks();
        int target = ExpectedMoneyCount;
        // Room for every bill of the visit, whatever the target.
        dirtyMoneyStack.moneys.SetCapacity(target + 1);
        cleanMoneyStack.moneys.SetCapacity(target + 1);
        ThrowDirtyMoney(target);
        AttachWinCheck();
        if (timed) mafiaTimer?.OnMafiaTaskStarted();
        mafiaSaveContainer.playerLeftOngoingMafiaTask = true;
        SaveData();
    }

    /// <summary>One bill more than the target lands on the dirty stack.</summary>
    public void ThrowDirtyMoney(int count)
    {
        var pool = MafiaBills.Dirty(this);
        var at = dirtyMoneyStack.WorkerStackPosition;
        for (int i = 0; i < count + 1; i++)
        {
            var bill = MafiaBills.Spawn(pool, at, MafiaBills.DirtyColor, CurrencyType.MafiaDirtyMoney);
            if (dirtyMoneyStack.moneys.IsFull) MafiaBills.Release(this, bill);
            else dirtyMoneyStack.moneys.TryAddItem(bill);
        }
    }

    private void AttachWinCheck()
    {
        if (_winCheckAttached) return;
        _winCheckAttached = true;
        cleanMoneyStack.moneys.onItemReceived += CheckWinCondition;
    }

    private void DetachWinCheck()
    {
        if (!_winCheckAttached) return;
        _winCheckAttached = false;
        if (cleanMoneyStack.Exists()) cleanMoneyStack.moneys.onItemReceived -= CheckWinCondition;
    }

    /// <summary>Heard before the arriving bill counts: the raid is won by the bill that comes when the target is already there.</summary>
    private void CheckWinCondition()
    {
        if (IsGameOngoing && cleanMoneyStack.moneys.BarCount >= ExpectedMoneyCount) Win();
    }

    public void Win()
    {
        AnalyticsManager.SendMafiaEvent(BasicEventType.Success);
        QuestManager.ProgressQuest(QuestType.ServeMafia, 1);
        IsGameOngoing = false;
        DetachWinCheck();
        if (AudioMixerSnapshotManager.Instance is { } audio) audio.TransitionToDefault(audio.defaultTransitionTime);
        mafiaTimer?.OnMafiaTaskCompleted();
        GameFinished.In(World)?.Invoke(true);

        // The prize is owed from the moment of the win, in the same save as the visit it pays for:
        // a quit during the cinematic pays it on the next start, and never twice.
        int prize = GivenMoneyCount;
        mafiaSaveContainer.currentVisitCount++;
        mafiaSaveContainer.owedPrize = (int)Math.Min(int.MaxValue, (long)mafiaSaveContainer.owedPrize + prize);
        mafiaSaveContainer.playerLeftOngoingMafiaTask = false;
        SaveData();
        CoroutineExecuter.InvokeDelayed(this, SuccessDelaySeconds, () =>
        {
            cleanMoneyStack.ClearStack();
            if (mafiaSuccessSequence is { } success) success.PlayMafiaSuccessSequence(prize, () => PayOwedPrize(fly: true));
            else PayOwedPrize(fly: false);
        });
    }

    /// <summary>Hands the owed prize to the wallet once: flown from the helicopter, or at once on a start.</summary>
    public void PayOwedPrize(bool fly)
    {
        int owed = mafiaSaveContainer.owedPrize;
        if (owed <= 0) return;
        mafiaSaveContainer.owedPrize = 0;
        SaveData();
        var group = new CurrencyGroup(CurrencyType.Money, owed);
        if (fly && UIToUICurrencySender.Instance is { } sender && mafiaSuccessSequence is { } success)
            sender.SendCurrencies(group, success.PrizeStart(), 1.5f);
        else CurrencyManager.EarnCurrency(group);
    }

    /// <summary>The raid timer ran out.</summary>
    public void Fail()
    {
        if (!IsGameOngoing) return;
        AnalyticsManager.SendMafiaEvent(BasicEventType.Fail);
        IsGameOngoing = false;
        DetachWinCheck();
        GameFinished.In(World)?.Invoke(false);
        mafiaFailSequence?.PlayMafiaFailSequence();
        mafiaTimer?.OnMafiaTaskCompleted();
        ClearStacks();
        mafiaSaveContainer.playerLeftOngoingMafiaTask = false;
        SaveData();
    }

    public void ClearStacks()
    {
        dirtyMoneyStack.ClearStack();
        cleanMoneyStack.ClearStack();
        mafiaMoneyCarrier.ClearStack();
        laundryMachineBuilding?.ClearStacks();
    }

    // ---- the player in the room ----------------------------------------------------------------------

    private void HandleEnteredMafiaArea()
    {
        if (MafiaCarrierHandler.OfPlayer() is { } handler) handler.AddCarrier(mafiaMoneyCarrier);
    }

    private void HandleExitedMafiaArea()
    {
        if (MafiaCarrierHandler.OfPlayer() is { } handler) handler.RemoveCarrier();
        if (idlePoint is null || !mafiaMoneyCarrier.Exists()) return;
        var t = mafiaMoneyCarrier.Transform;
        t.SetParent(idlePoint, keepWorldPose: true);
        t.DoLocalRotate(new Vector3(0f, 180f, 0f), 0.3f).SetLink(t.GameObject);
        t.DoLocalMove(Vector3.Zero, 0.3f).SetLink(t.GameObject);
    }
}

/// <summary>The raid's countdown: the seconds of a timed raid on screen, then the cooldown to the next visit, hidden.</summary>
public sealed class MafiaTimer : Component
{
    public const float FadeSeconds = 0.35f;

    public UIText? timerText;
    public CanvasGroup? timerCanvasGroup;
    public MafiaSpawner? mafiaSpawner;

    private Routine? _countdown;
    private readonly GameSecondsWait _tick = Wait.Seconds(1f);
    private int _shownSeconds = -1;

    /// <summary>Whole seconds left on the running countdown.</summary>
    public float Remaining { get; private set; }
    public bool IsCounting => _countdown is { IsDone: false };
    public bool IsRaidCountdown { get; private set; }

    /// <summary>A tick spent under a screen, a camera look or a side scene does not count.</summary>
    public static bool IsHeld =>
        UIManager.IsAnyNonConflictAbleContentsOpened || CameraManager.IsCameraLooking || GameSceneManager.IsAnySideSceneOpened;

    public void Init(MafiaSpawner spawner)
    {
        mafiaSpawner = spawner;
        if (timerCanvasGroup is { } g) g.Alpha = 0f;
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
        SubscribeWhileActive(GameSceneManager.SceneUnLoaded, OnSceneUnLoaded);
    }

    private void OnSceneLoaded(SceneType scene) => timerCanvasGroup?.GameObject.SetActive(!scene.IsSideScene());

    private void OnSceneUnLoaded(SceneType scene) => timerCanvasGroup?.GameObject.SetActive(scene.IsSideScene());

    public void OnMafiaTaskStarted()
    {
        Fade(1f);
        Restart(mafiaSpawner?.GetMafiaTaskDuration ?? 0f, raid: true);
    }

    public void OnMafiaTaskCompleted()
    {
        Stop();
        Fade(0f);
        Restart(mafiaSpawner?.GetMafiaWaitDuration ?? 0f, raid: false);
    }

    public void SetNextExpectedArrival() => OnMafiaTaskCompleted();

    public void Stop()
    {
        if (_countdown is { } r) StopRoutine(r);
        _countdown = null;
    }

    private void Fade(float alpha)
    {
        if (timerCanvasGroup is not { } g) return;
        Tween.KillTarget(g);
        g.DoFade(alpha, FadeSeconds).SetLink(g.GameObject);
    }

    private void Restart(float seconds, bool raid)
    {
        Stop();
        IsRaidCountdown = raid;
        _countdown = StartRoutine(Countdown(seconds, raid));
    }

    private IEnumerator Countdown(float duration, bool raid)
    {
        Remaining = duration;
        while (Remaining > 0f)
        {
            Show((int)MathF.Floor(Remaining));
            yield return _tick;
            if (!IsHeld) Remaining -= 1f;
        }
        Remaining = 0f;
        Show(0);
        _countdown = null;
        if (mafiaSpawner is not { } spawner) yield break;
        if (raid) spawner.Fail();
        else spawner.ScheduleMafiaEntrance();
    }

    // Every whole second a countdown may show, made once: the label changes each second.
    private static readonly Lazy<string[]> Texts = new(() =>
    {
        var texts = new string[(int)MafiaConfigs.MaxSeconds + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = OtherExtensions.GetDateTimeString(i);
        return texts;
    });

    private void Show(int seconds)
    {
        if (timerText is null || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        var texts = Texts.Value;
        timerText.Text = texts[Math.Clamp(seconds, 0, texts.Length - 1)];
    }
}
