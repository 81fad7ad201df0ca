using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>
/// Which bank is being played, the state of every bank on the map, when the next one becomes available,
/// and the purchase that replaces the playable bank scene with the new bank's.
/// </summary>
public sealed class BankTransitionManager : Component, IGameService, ISaveData, IRemoteSettable
{
    public static BankTransitionManager? Instance => World.Service<BankTransitionManager>();

    public const string SaveKey = "bank_transtition_data";
    public const string RemoteKey = "bank_transition_data";

    /// <summary>Real seconds between the press and the scene change.</summary>
    public const float SceneChangeDelay = 0.75f;

    public LocalBankTransitionData localBankTransitionData = new();

    private BankTransitionSaveData _bankTransitionSaveData = BankTransitionSaveData.CreateDefault();
    private List<BankOpeningDataMatcher> _bankOpeningDatas = new();
    private readonly Dictionary<BankType, BankOpeningData> _bankRequirementsToUnlock = new();
    private readonly List<BankType> _preAvailabledBanks = new();
    private BankType? _bankBeingBought;

    public static event Action<BankType>? OnBuyBankClicked { add => BuyBankClicked.Add(value); remove => BuyBankClicked.Remove(value); }
    public static readonly EventSlot<Action<BankType>> BuyBankClicked = new(nameof(OnBuyBankClicked));
    public static event Action<BankType>? OnBeforeBankBought { add => BeforeBankBought.Add(value); remove => BeforeBankBought.Remove(value); }
    public static readonly EventSlot<Action<BankType>> BeforeBankBought = new(nameof(OnBeforeBankBought));
    public static event Action<BankType>? OnBankBought { add => BankBought.Add(value); remove => BankBought.Remove(value); }
    public static readonly EventSlot<Action<BankType>> BankBought = new(nameof(OnBankBought));
    public static event Action<BankType>? OnBankMadeAvailable { add => BankMadeAvailable.Add(value); remove => BankMadeAvailable.Remove(value); }
    public static readonly EventSlot<Action<BankType>> BankMadeAvailable = new(nameof(OnBankMadeAvailable));
    public static event Action<BankType>? OnNewBankLoaded { add => NewBankLoaded.Add(value); remove => NewBankLoaded.Remove(value); }
    public static readonly EventSlot<Action<BankType>> NewBankLoaded = new(nameof(OnNewBankLoaded));

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>A purchase has been pressed and its scene change has not completed.</summary>
    public bool IsBuyingBank => _bankBeingBought is not null;

    /// <summary>The bank being played; a scene may name the bank a fresh install starts in.</summary>
    public BankType currentBank
    {
        get => _bankTransitionSaveData.currentBank;
        init => _bankTransitionSaveData.currentBank = value;
    }

    public static BankType GetCurrentBank() => Instance?._bankTransitionSaveData.currentBank ?? BankType.Bank1;

    public static BankState GetBankState(BankType bankType) =>
        Instance is { } m && m._bankTransitionSaveData.currentBankStates.TryGetValue(bankType, out var state) ? state : BankState.UnAvailable;

    public static BankOpeningData GetBankOpeningData(BankType bankType) =>
        Instance is { } m && m._bankRequirementsToUnlock.TryGetValue(bankType, out var data)
            ? data
            : new BankOpeningData { capacityConditionedCostGroups = new List<CapacityConditionedCostGroup>() };

    /// <summary>The online customers are enough for the bank's buy button.</summary>
    public static bool HasEnoughCustomers(BankType bankType) =>
        CallCenterManager.CustomerCount >= GetBankOpeningData(bankType).requiredCallCenterCustomerToBeAvailable;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadRemoteData();
        LoadData();
        Init();
        ControlIsAlreadyOpenedState();
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(XpManager.LevelUpgraded, HandleBanks);
        SubscribeWhileActive(CallCenterManager.CallCenterCustomerCountIncreased, HandleBanks);
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
    }

    public void LoadRemoteData() =>
        _bankOpeningDatas = RemoteManager.TryGetRemoteObject<List<BankOpeningDataMatcher>>(RemoteKey, out var remote, LocalBankTransitionData.FindProblem)
            ? remote
            : localBankTransitionData.bankOpeningDatas;

    public void LoadData()
    {
        var saves = World.Saves;
        // A fresh install starts in the bank the scene names (the first, unless set otherwise).
        var authored = _bankTransitionSaveData.currentBank;
        if (saves.TryLoad<BankTransitionSaveData>(SaveKey, out var saved) && saved.currentBankStates is not null)
        {
            _bankTransitionSaveData = saved;
        }
        else
        {
            _bankTransitionSaveData = BankTransitionSaveData.CreateDefault();
            if (authored.HasOwnScene())
            {
                _bankTransitionSaveData.currentBankStates[authored] = BankState.Bought;
                _bankTransitionSaveData.currentBank = authored;
            }
        }
        var states = _bankTransitionSaveData.currentBankStates;
        // The first bank is where every game begins.
        states[BankType.Bank1] = BankState.Bought;
        foreach (var entry in _bankOpeningDatas) states.TryAdd(entry.bankType, BankState.UnAvailable);
        // Only a bought bank with a scene of its own can be played.
        var current = _bankTransitionSaveData.currentBank;
        if (!current.HasOwnScene() || !states.TryGetValue(current, out var currentState) || currentState != BankState.Bought)
        {
            Log.Warning($"The saved current bank {current} cannot be played; the first bank is played.");
            _bankTransitionSaveData.currentBank = BankType.Bank1;
        }
    }

    public void SaveData() => World.Saves.Save(SaveKey, _bankTransitionSaveData);

    private void Init()
    {
        _bankRequirementsToUnlock.Clear();
        foreach (var entry in _bankOpeningDatas) _bankRequirementsToUnlock.TryAdd(entry.bankType, entry.bankOpeningData);
    }

    private void ControlIsAlreadyOpenedState()
    {
        foreach (var (bank, data) in _bankRequirementsToUnlock)
            if (GetBankState(bank) == BankState.UnAvailable && XpManager.CurrentLevel >= data.requiredLevelToBeAvailable)
                _preAvailabledBanks.Add(bank);
    }

    // A bank reached while the game was closed becomes available, quietly, once the first bank scene is in.
    private void OnSceneLoaded(SceneType scene)
    {
        if (!scene.IsPlayableScene()) return;
        CompletePaidPurchase();
        if (_preAvailabledBanks.Count == 0) return;
        foreach (var bank in _preAvailabledBanks)
            if (GetBankState(bank) == BankState.UnAvailable) MakeBankAvailable(bank);
        _preAvailabledBanks.Clear();
    }

    private void HandleBanks()
    {
        foreach (var (bank, data) in _bankRequirementsToUnlock)
        {
            if (GetBankState(bank) != BankState.UnAvailable) continue;
            if (XpManager.CurrentLevel < data.requiredLevelToBeAvailable) continue;
            MakeBankAvailable(bank);
            var scene = GameSceneManager.CurrentScene;
            if (scene.IsPlayableScene())
            {
                if (!LevelUpPanelHooks.TryDeferMapSpotlight() && MapButton is { } button)
                    UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(true, button.GameObject);
                if (CameraManager.Instance?.bankTransitionCameraMover is { } mover) mover.move = true;
            }
            else if (scene == SceneType.MapSelection)
            {
                var reached = bank;
                LevelUpPanelHooks.WhenPanelClosed(() => CameraManager.Instance?.bankTransitionCameraMover?.Move(reached));
            }
        }
    }

    private static BottomScreenButton? MapButton =>
        UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(BottomScreenButtonType.Map);

    private void MakeBankAvailable(BankType bank)
    {
        if (MapButton is { isUnLocked: false } button) button.UnlockButtonWithoutAnim();
        _bankTransitionSaveData.currentBankStates[bank] = BankState.Available;
        BankMadeAvailable.In(World)?.Invoke(bank);
        SaveData();
    }

    /// <summary>Why the bank cannot be bought now; null when it can.</summary>
    public string? FindPurchaseProblem(BankType bank)
    {
        if (_bankBeingBought is { } pending) return $"bank {pending} is already being bought";
        if (!bank.HasOwnScene()) return $"bank {bank} has no scene to play in";
        if (GetBankState(bank) != BankState.Available) return $"bank {bank} is {GetBankState(bank)}, not available";
        if (!HasEnoughCustomers(bank)) return $"bank {bank} needs more online customers";
        foreach (var price in GetBankOpeningData(bank).CurrentPrice())
            if (!CurrencyManager.HasCurrency(price)) return $"bank {bank} needs {price.value} {price.currencyType}";
        return null;
    }

    /// <summary>
    /// Charges the bank's price and runs the purchase: the press at once, the scene change 0.75 s of real time
    /// later. Refused, with nothing charged, unless the bank is available, affordable and no purchase is under way.
    /// </summary>
    public bool BuyBank(BankType bank)
    {
        if (FindPurchaseProblem(bank) is { } problem)
        {
            Log.Warning("The bank purchase was refused: " + problem + ".");
            return false;
        }
        foreach (var price in GetBankOpeningData(bank).CurrentPrice()) CurrencyManager.SpendCurrency(price);
        RunPurchase(bank);
        return true;
    }

    /// <summary>
    /// The debug panel's bank change: the same purchase, its events and scene change, without the price and the
    /// bank's availability. Refused while a purchase is under way, and for a bank without a scene or the current one.
    /// </summary>
    public bool BuyBankForFree(BankType bank)
    {
        if (_bankBeingBought is not null || !bank.HasOwnScene() || bank == currentBank) return false;
        RunPurchase(bank);
        return true;
    }

    private void RunPurchase(BankType bank)
    {
        // Saved with the charge (or the debug wipe): a game that ends before the bank is in completes the purchase at its next start.
        _bankTransitionSaveData.bankPaidFor = bank;
        SaveData();
        _bankBeingBought = bank;
        BuyBankClicked.In(World)?.Invoke(bank);
        BeforeBankBought.In(World)?.Invoke(bank);
        StartRoutine(BuyBankCor(bank));
    }

    private IEnumerator BuyBankCor(BankType bank)
    {
        yield return Wait.RealSeconds(SceneChangeDelay);
        GameSceneManager.ChangeScene(bank.GetSceneType(),
            onMiddle: () => HandleBuyingBank(bank),
            onBeforeUnload: () => BeforeBankBought.In(World)?.Invoke(bank),
            onComplete: () =>
            {
                _bankBeingBought = null;
                NewBankLoaded.In(World)?.Invoke(bank);
            });
    }

    // A bank paid for in a game that ended before the bank was in: the purchase goes on without a second charge.
    private void CompletePaidPurchase()
    {
        if (_bankTransitionSaveData.bankPaidFor is not { } paid || _bankBeingBought is not null) return;
        if (GetBankState(paid) == BankState.Bought || !paid.HasOwnScene())
        {
            _bankTransitionSaveData.bankPaidFor = null;
            SaveData();
            return;
        }
        Log.Info($"Completing the purchase of {paid}, paid for before the game ended.");
        _bankBeingBought = paid;
        BeforeBankBought.In(World)?.Invoke(paid);
        StartRoutine(BuyBankCor(paid));
    }

    private void HandleBuyingBank(BankType bank)
    {
        _bankTransitionSaveData.currentBankStates[bank] = BankState.Bought;
        _bankTransitionSaveData.currentBank = bank;
        _bankTransitionSaveData.bankPaidFor = null;
        AnalyticsManager.SendBankBuyEvent(bank);
        QuestManager.ProgressQuest(QuestType.BuyBank, 1, bankType: bank);
        SaveData();
        BankBought.In(World)?.Invoke(bank);
    }
}
