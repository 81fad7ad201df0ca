using Drovane.Engine;

namespace Drovane.Game.Stocks;

/// <summary>The running totals of all money put into and taken out of the stocks of the current bank.</summary>
public sealed class StockWalletData
{
    public int investmentAmount;
    public int returnAmount;
    public int balanceAmount;
}

/// <summary>One stock's offer and investment in the current bank. Times are UTC.</summary>
public sealed class StockSaveData
{
    public bool isInit;
    public DateTimeOffset collectStartTime = DateTimeOffset.MinValue;
    public DateTimeOffset collectEndTime = DateTimeOffset.MaxValue;
    public DateTimeOffset realEndTime = DateTimeOffset.MaxValue;
    public int costAmount;
    public int selectedEarnAmount;
    public IntPair possibleEarningAmounts;
    public StockState currentState = StockState.WaitingToInvest;

    /// <summary>The wait without ad skips.</summary>
    public TimeSpan FullDuration => currentState == StockState.WaitingToInvest || realEndTime < collectStartTime ? TimeSpan.Zero : realEndTime - collectStartTime;

    /// <summary>What is left of the wait at <paramref name="now"/>: never below zero, never more than the full wait.</summary>
    public TimeSpan RemainingAt(DateTimeOffset now)
    {
        if (currentState != StockState.Invested) return TimeSpan.Zero;
        var left = collectEndTime - now;
        if (left < TimeSpan.Zero) return TimeSpan.Zero;
        var full = FullDuration;
        return left > full ? full : left;
    }
}

public sealed class StockGeneralSaveData
{
    public StockWalletData stockWalletData = new();
    public Dictionary<StockType, StockSaveData> stockSaveDataMap = new();
}

/// <summary>
/// The stock market of the current bank: its settings (local, or per member from the remote record), the saved
/// offers and wallet, and the steps of an investment. Buying the next bank wipes the offers and the wallet.
/// </summary>
public sealed class StockManager : Component, IRunService, ISaveData, IRemoteSettable
{
    public const string SaveKey = "stock";
    public const string SaveFile = "stock";
    public const string RemoteKey = "stock";

    internal static readonly EventSlot<Action> WalletUpdated = new(nameof(OnWalletUpdated));

    /// <summary>Raised after every change of the wallet.</summary>
    public static event Action? OnWalletUpdated { add => WalletUpdated.Add(value); remove => WalletUpdated.Remove(value); }

    public static StockManager? Instance => World.Service<StockManager>();

    public List<StockSettingsBankTypeMatcher> stockSettingsPerBankTypes = new();

    private readonly Dictionary<BankType, StockSettings> _stockSettingsPerBankMap = new();
    private readonly Dictionary<StockType, StockData> _stockDataMap = new();
    public StockGeneralSaveData stockGeneralSaveData = new();

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    private DateTimeOffset Now => World.WallClock.GetUtcNow();

    protected override void OnCreate()
    {
        LoadRemoteData();
        foreach (var entry in stockSettingsPerBankTypes) _stockSettingsPerBankMap.TryAdd(entry.bankType, entry.stockSettings);
        LoadData();
        FillStockData();
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    /// <summary>Each bank's remote record replaces the members it carries soundly; the rest stay local.</summary>
    public void LoadRemoteData()
    {
        for (int i = 0; i < stockSettingsPerBankTypes.Count; i++)
        {
            var entry = stockSettingsPerBankTypes[i];
            string key = BankKeys.Stock(entry.bankType);
            if (!RemoteManager.TryGetRemoteObject<Newtonsoft.Json.Linq.JObject>(key, out var remote) || remote is null) continue;
            var merged = StockSettingsReader.Merge(remote, entry.stockSettings, out var kept);
            if (kept.Count > 0)
                Log.Warning($"Remote value \"{key}\": {string.Join(", ", kept)} missing or out of range, the local value stays for each.");
            stockSettingsPerBankTypes[i] = entry with { stockSettings = merged };
        }
    }

    private void FillStockData()
    {
        _stockDataMap.Clear();
        if (GetCurrentStockSettings() is not { } settings) return;
        foreach (var m in settings.stockTypeDataMatchers) _stockDataMap.TryAdd(m.stockType, m.stockData.ConvertToStockData());
    }

    private void OnBankBought(BankType bank)
    {
        ComponentExtensions.DeleteAll(SaveFile);
        LoadData();
        FillStockData();
        WalletUpdated.In(World)?.Invoke();
        if (!IsStockSystemAvailable
            && UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(BottomScreenButtonType.Stocks) is { } button)
            button.LockButtonWithoutAnim();
    }

    // ---- queries ---------------------------------------------------------------------------------------

    public static bool IsStockSystemAvailable =>
        Instance?.GetCurrentStockSettings() is { } s && XpManager.CurrentLevel >= s.stockSystemAvailableLevel;

    public StockSettings? GetCurrentStockSettings()
    {
        if (_stockSettingsPerBankMap.TryGetValue(BankTransitionManager.GetCurrentBank(), out var s)) return s;
        return stockSettingsPerBankTypes.Count > 0 ? stockSettingsPerBankTypes[0].stockSettings : null;
    }

    public StockData GetStockData(StockType stockType) => _stockDataMap.TryGetValue(stockType, out var d) ? d : StockData.Empty;

    public StockSaveData LoadStockSaveData(StockType stockType)
    {
        var map = stockGeneralSaveData.stockSaveDataMap;
        if (!map.TryGetValue(stockType, out var record)) map[stockType] = record = new StockSaveData();
        return record;
    }

    public void SetStockSaveData(StockType stockType, StockSaveData record)
    {
        stockGeneralSaveData.stockSaveDataMap[stockType] = record;
        SaveData();
    }

    public StockWalletData GetWallet() => stockGeneralSaveData.stockWalletData;

    public void OnInvestmentMade(int investAmount)
    {
        var w = GetWallet();
        w.investmentAmount += investAmount;
        w.balanceAmount += investAmount;
        WalletUpdated.In(World)?.Invoke();
        SaveData();
    }

    public void OnInvestmentReturnClaimed(int profitAmount, int returnAmount)
    {
        var w = GetWallet();
        w.returnAmount += returnAmount;
        w.balanceAmount += profitAmount;
        WalletUpdated.In(World)?.Invoke();
        SaveData();
    }

    public bool IsAnyStockAbleToCollect()
    {
        DateTimeOffset? earliest = null;
        foreach (var record in stockGeneralSaveData.stockSaveDataMap.Values)
        {
            if (!record.isInit || record.currentState == StockState.WaitingToInvest) continue;
            if (record.currentState == StockState.WaitingToCollect) return true;
            if (earliest is null || record.collectEndTime < earliest) earliest = record.collectEndTime;
        }
        return earliest is { } end && Now >= end;
    }

    public static float GetRiskRotate(StockRiskType risk) => risk switch
    {
        StockRiskType.Green => 55f,
        StockRiskType.Yellow => 0f,
        _ => -55f,
    };

    // ---- the steps of one investment ---------------------------------------------------------------------

    /// <summary>Draws the offer the record lacks: a pair of outcomes and which of them this offer pays.</summary>
    public StockSaveData Offer(StockType stockType)
    {
        var data = GetStockData(stockType);
        var pair = data.returnAmounts is { Count: > 0 } list ? list[World.Random.Range(0, list.Count)] : default;
        var record = new StockSaveData
        {
            possibleEarningAmounts = pair,
            selectedEarnAmount = World.Random.Range(0, 2) == 0 ? pair.x : pair.y,
            costAmount = data.costAmount,
            isInit = true,
            currentState = StockState.WaitingToInvest,
        };
        SetStockSaveData(stockType, record);
        return record;
    }

    /// <summary>Pays the price and starts the wait; false (nothing changed) when the wallet cannot cover it.</summary>
    public bool Invest(StockType stockType)
    {
        var record = LoadStockSaveData(stockType);
        if (!record.isInit || record.currentState != StockState.WaitingToInvest || !CurrencyManager.HasCurrency(CurrencyType.Money, record.costAmount)) return false;
        record.currentState = StockState.Invested;
        CurrencyManager.SpendCurrency(CurrencyType.Money, record.costAmount);
        OnInvestmentMade(record.costAmount);
        var now = Now;
        record.collectStartTime = now;
        record.collectEndTime = now + TimeSpan.FromMinutes(GetStockData(stockType).durationMinutes);
        record.realEndTime = record.collectEndTime;
        QuestManager.ProgressQuest(QuestType.BuyStock, 1, stockType: stockType);
        AnalyticsManager.SendInvestStockEvent(stockType, CurrencyType.Money);
        SetStockSaveData(stockType, record);
        return true;
    }

    /// <summary>One watched ad takes the same share of the full wait off the end, whatever is left.</summary>
    public void ApplySkip(StockType stockType)
    {
        var record = LoadStockSaveData(stockType);
        if (record.currentState != StockState.Invested) return;
        int percentage = GetCurrentStockSettings()?.stockRewardedTimeSkipPercentage ?? StockSettings.DefaultSkipPercentage;
        long full = record.FullDuration.Ticks;
        long skip = (long)(percentage / 100f * full);
        record.collectEndTime -= TimeSpan.FromTicks(skip);
        AnalyticsManager.SendStockRewardedEvent(stockType, BasicEventType.Buy);
        SetStockSaveData(stockType, record);
    }

    /// <summary>Shows a rewarded ad; on success the wait is shortened. A failed or cancelled ad changes nothing.</summary>
    public void Skip(StockType stockType, Action<bool>? onDone = null) => AdsManager.ShowRewardedAd(success =>
    {
        if (success && this.Exists()) ApplySkip(stockType);
        onDone?.Invoke(success);
    });

    /// <summary>The wait has run out: the stock can be collected.</summary>
    public void FinishWaiting(StockType stockType)
    {
        var record = LoadStockSaveData(stockType);
        if (record.currentState != StockState.Invested || record.RemainingAt(Now) > TimeSpan.Zero) return;
        record.currentState = StockState.WaitingToCollect;
        SetStockSaveData(stockType, record);
    }

    /// <summary>Pays the drawn outcome into the wallet; the next refresh draws a new offer.</summary>
    public int Collect(StockType stockType)
    {
        var record = LoadStockSaveData(stockType);
        if (record.currentState != StockState.WaitingToCollect) return 0;
        int amount = record.selectedEarnAmount;
        record.isInit = false;
        record.currentState = StockState.WaitingToInvest;
        CurrencyManager.EarnCurrency(CurrencyType.Money, amount);
        QuestManager.ProgressQuest(QuestType.EarnMoneyFromStocks, amount);
        QuestManager.ProgressQuest(QuestType.EarnMoneyFromSpecificStock, amount, stockType: stockType);
        OnInvestmentReturnClaimed(amount - record.costAmount, amount);
        AnalyticsManager.SendCollectStockEvent(stockType, CurrencyType.Money);
        SetStockSaveData(stockType, record);
        return amount;
    }

    // ---- save ------------------------------------------------------------------------------------------

    public void SaveData() => World.Saves.Save(SaveKey, stockGeneralSaveData, SaveFile);

    public void LoadData()
    {
        var saves = World.Saves;
        stockGeneralSaveData = saves.KeyExists(SaveKey, SaveFile) && saves.TryLoad<StockGeneralSaveData>(SaveKey, out var loaded, SaveFile) && loaded is not null
            ? loaded
            : new StockGeneralSaveData();
        stockGeneralSaveData.stockWalletData ??= new StockWalletData();
        stockGeneralSaveData.stockSaveDataMap ??= new Dictionary<StockType, StockSaveData>();
        foreach (var type in Enum.GetValues<StockType>()) stockGeneralSaveData.stockSaveDataMap.TryAdd(type, new StockSaveData());
        var now = Now;
        foreach (var record in stockGeneralSaveData.stockSaveDataMap.Values) MendClock(record, now);
    }

    /// <summary>
    /// A clock set back before the investment would leave more to wait than the whole wait: the investment's times
    /// move back with it, so what is left never exceeds the full duration.
    /// </summary>
    private static void MendClock(StockSaveData record, DateTimeOffset now)
    {
        if (record.currentState != StockState.Invested || now >= record.collectStartTime) return;
        var shift = record.collectStartTime - now;
        record.collectStartTime -= shift;
        record.collectEndTime -= shift;
        record.realEndTime -= shift;
    }
}
