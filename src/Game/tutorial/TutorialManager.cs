using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Tutorial;

/// <summary>
/// The starter tutorial: a saved index into the ordered list of steps. On every bank load it repairs what the
/// steps already passed did, then starts the current step a second later; each finished step moves the index on
/// and saves it.
/// </summary>
public sealed partial class TutorialManager : Component, IGameService, ISaveData
{
    public static TutorialManager? Instance => World.Service<TutorialManager>();

    public const string SaveKey = "tutorial";
    // Steps whose wallet top-up has been given, per bank: a top-up is paid once, not at every load.
    public const string ToppedUpSaveKey = "tutorial_topped_up_steps";
    public const int BottomButtonsLockKey = 51234;
    public const int CurrentQuestUILockKey = 214512;
    public const int TutorialZoneLockKey = UpgradeAbleBuilding.TutorialCloseKey;
    public const float StartDelay = 1f;
    public const float YOffsetForScreenQuestButton = 50f;
    public const float YOffsetForQuestClaimButton = 40f;
    public const float YOffsetForMakeUpgradeButton = 65f;
    public const float YOffsetForDropZone = 1f;
    public const float YOffsetForBuildingUpgradeZone = 2.3f;
    public const float YOffsetForGoldNode = 0.6f;
    public const float YOffsetForGoldRewardedButton = 0.4f;
    public const float YOffsetForPickGoldCarrier = 1f;

    public int currentTutorialLevel;
    public LocalTutorialList tutorialList = LocalTutorialList.LoadDefaults();

    public static event Action? OnTutorialDone { add => TutorialDone.Add(value); remove => TutorialDone.Remove(value); }
    public static readonly EventSlot<Action> TutorialDone = new(nameof(OnTutorialDone));

    // Every step run has its number: a handler of an older run, or a second finish of the same run, advances nothing.
    private int _stepRun;
    private int _finishedRun = -1;
    private readonly List<Action> _stepCleanups = new();
    private List<string> _toppedUp = new();
    private Routine? _delayedStart;

    public string DataKey => SaveKey;

    /// <summary>True once the current index has passed the last step; true as well where no tutorial runs.</summary>
    public static bool IsTutorialDone => Instance is not { } m || m.IsDone;

    public bool IsDone => currentTutorialLevel >= tutorialList.tutorialList.Count;

    /// <summary>The step now playing, or null when done.</summary>
    public TutorialStepType? CurrentStep => IsDone ? null : tutorialList.tutorialList[Math.Clamp(currentTutorialLevel, 0, tutorialList.tutorialList.Count - 1)];

    public static UIArrowOnboarding? Arrow => UIManager.Instance?.generalTutorialOnboarding.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadData();
    }

    protected override void OnActivate() => SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);

    protected override void OnDestroyed() => RunCleanups();

    public void SaveData()
    {
        World.Saves.Save(SaveKey, currentTutorialLevel);
        World.Saves.Save(ToppedUpSaveKey, _toppedUp);
    }

    public void LoadData()
    {
        currentTutorialLevel = World.Saves.TryLoad<int>(SaveKey, out var level) ? level : 0;
        _toppedUp = World.Saves.TryLoad<List<string>>(ToppedUpSaveKey, out var done) && done is not null ? done : new List<string>();
    }

    private void OnSceneLoaded(SceneType scene)
    {
        if (scene is not (SceneType.Bank1 or SceneType.Bank2 or SceneType.Bank3)) return;
        StopCurrentTutorial();
        if (IsDone) HandleTutorialDone();
        HandlePreTutorialElements();
        HandlePostTutorialElements();
        _delayedStart = CoroutineExecuter.InvokeDelayed(this, StartDelay, StartActiveTutorial, ignoreTimeScale: true);
    }

    public int GetIndexOfTutorialType(TutorialStepType type)
    {
        int i = tutorialList.tutorialList.IndexOf(type);
        return i < 0 ? 0 : i;
    }

    private void HandlePreTutorialElements()
    {
        if (currentTutorialLevel < GetIndexOfTutorialType(TutorialStepType.CollectMoneys))
            UIManager.SetUIPart(UIPartType.CurrentQuestUI, false, CurrentQuestUILockKey);
        if (!IsDone)
        {
            UIManager.SetUIPart(UIPartType.BottomButtons, false, BottomButtonsLockKey);
            UIManager.SetUIPart(UIPartType.LeftBottomButtons, false, BottomButtonsLockKey);
        }
    }

    /// <summary>Repairs what the passed steps did, for a game restarted mid-tutorial or after a skip.</summary>
    public void HandlePostTutorialElements()
    {
        if (GetIndexOfTutorialType(TutorialStepType.UnlockFirstTicketMachine) < currentTutorialLevel) ReleaseZone(BuildingType.TicketMachine1);
        if (GetIndexOfTutorialType(TutorialStepType.UnlockFirstCheckout) < currentTutorialLevel) ReleaseZone(BuildingType.Checkout1);
        if (currentTutorialLevel >= GetIndexOfTutorialType(TutorialStepType.CollectMoneys))
            UIManager.SetUIPart(UIPartType.CurrentQuestUI, true, CurrentQuestUILockKey);
        if (currentTutorialLevel >= GetIndexOfTutorialType(TutorialStepType.HireFirstTicketMachineWorker)) OpenUpgradeZone(BuildingType.TicketMachine1, animate: false);
        if (currentTutorialLevel >= GetIndexOfTutorialType(TutorialStepType.UpgradeVaultSecurity)) OpenUpgradeZone(BuildingType.Vault, animate: false);
    }

    private void ReleaseZone(BuildingType type)
    {
        if (BuildingManager.Instance?.GetBuilding(type)?.dropZone is not { } zone || zone.IsUnlocked) return;
        zone.LockZone(false);
        TopUpWalletFor(type);
    }

    /// <summary>
    /// Makes sure the player can pay <paramref name="type"/>'s opening price: once per building and bank, and again
    /// whenever the wallet lacks what the zone still asks, so that a top-up the wallet no longer holds never strands the player.
    /// </summary>
    public void TopUpWalletFor(BuildingType type)
    {
        var key = BankTransitionManager.GetCurrentBank() + "_" + type;
        if (BuildingManager.Instance is not { } buildings) return;
        // The zone's own rule holds the remote prices; the local table stands in for a zone not built yet.
        var zone = buildings.GetBuilding(type)?.dropZone;
        if (zone is not null && zone.Rule.dropZoneOpeningRequirements is null) zone.LoadRemoteData();
        var rule = zone?.Rule ?? buildings.GetDropZoneOpeningRequirements(type);
        if (rule.dropZoneOpeningRequirements is null) return;
        bool given = _toppedUp.Contains(key);
        bool toppedUp = false;
        foreach (var req in rule.dropZoneOpeningRequirements)
        {
            // What is paid into the zone already is not asked again.
            var paid = SaveManager.LoadDropZoneProgression(type, req.currencyType);
            int owed = paid.isRequirementCompleted ? 0 : Math.Max(0, req.requestedCount - paid.currentCount);
            int have = CurrencyManager.GetCurrentCurrencyAmount(req.currencyType);
            if (have >= owed) continue;
            CurrencyManager.EarnCurrency(req.currencyType, owed - have);
            toppedUp = true;
        }
        if (given)
        {
            if (toppedUp) Log.Info($"[TutorialManager] The wallet lacked the top-up for {type}; it was given again.");
            return;
        }
        _toppedUp.Add(key);
        SaveData();
    }

    private static void OpenUpgradeZone(BuildingType type, bool animate)
    {
        if (BuildingManager.Instance?.GetBuilding(type) is UpgradeAbleBuilding { UpgradePopupZone: { } zone }) zone.SetModel(true, TutorialZoneLockKey, animate);
    }

    private void StartActiveTutorial()
    {
        _delayedStart = null;
        if (IsDone) return;
        int index = Math.Clamp(currentTutorialLevel, 0, tutorialList.tutorialList.Count - 1);
        var step = tutorialList.tutorialList[index];
        int run = ++_stepRun;
        var routine = GetTutorialStep(step, run);
        if (routine is null)
        {
            // An entry this game does not know would hold the HUD and the upgrade zones shut for good.
            Log.Warning($"[TutorialManager] Tutorial step {(int)step} at position {index} is not a known step; it is skipped.");
            FinishStep(run);
            return;
        }
        StartRoutine(routine);
    }

    /// <summary>Moves to the next step, saves, and starts it (or ends the tutorial).</summary>
    public void TryStartNewTutorial()
    {
        RunCleanups();
        _finishedRun = _stepRun;
        currentTutorialLevel++;
        SaveData();
        if (IsDone) HandleTutorialDone();
        else StartActiveTutorial();
    }

    /// <summary>Ends the step run <paramref name="run"/>: only the current run, and only once.</summary>
    private void FinishStep(int run)
    {
        if (run != _stepRun || _finishedRun == run) return;
        TryStartNewTutorial();
    }

    /// <summary>Stops the current step, its handlers and a pending start, and closes the arrow.</summary>
    public void StopCurrentTutorial()
    {
        StopAllRoutines();
        _delayedStart = null;
        RunCleanups();
        _finishedRun = _stepRun;
        Arrow?.SetArrow(false, null, 0f);
    }

    public static void HandleTutorialDone()
    {
        if (IsTutorialDone)
        {
            UIManager.SetUIPart(UIPartType.BottomButtons, true, BottomButtonsLockKey);
            UIManager.SetUIPart(UIPartType.LeftBottomButtons, true, BottomButtonsLockKey);
        }
        TutorialDone.Handlers?.Invoke();
    }

    private void OnCleanup(Action cleanup) => _stepCleanups.Add(cleanup);

    private void RunCleanups()
    {
        for (int i = 0; i < _stepCleanups.Count; i++) _stepCleanups[i]();
        _stepCleanups.Clear();
    }

    private static void ArrowOn(Transform? target, float yOffset)
    {
        if (target is null || Arrow is not { } arrow) return;
        if (arrow.IsOpened) arrow.SetTarget(target, yOffset);
        else arrow.SetArrow(true, target, yOffset);
    }

    private static void ArrowOff() => Arrow?.SetArrow(false, null, 0f);
}
