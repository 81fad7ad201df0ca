/*
 * Works out how much money one world note gives in the current bank. A remote record, checked with
 * FindProblem, may replace the table in economyData; OnCreate then indexes that table by bank and
 * picks the current bank's entry. Buying a bank switches the entry, and WorldMoneyValue reads it.
 * A missing entry or manager gives 1.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Run;

public sealed class BankEconomyData
{
    public BankEconomyData()
    {
    }

    public BankEconomyData(int worldMoneyValue) => this.worldMoneyValue = worldMoneyValue;

    public int worldMoneyValue;
}

public sealed class EconomyDataBankTypeMatcher
{
    public BankType bankType;
    public BankEconomyData bankEconomyData = new();
}

/// <summary>What one world note is worth in each bank.</summary>
public sealed class EconomyData : Settings
{
    public List<EconomyDataBankTypeMatcher> economyDataBankTypeMatchers = new();

    public static EconomyData LoadDefaults() => GameData.Load<EconomyData>("economy.json");

    /// <summary>What would break the note values: a gap, an unknown or twice-listed bank, a note worth nothing or more than the wallet can hold beside a full vault.</summary>
    public static string? FindProblem(EconomyData data)
    {
        // A deserializer can put null here despite the field initializer, so the list itself is
        // checked before the loop.
        if (data.economyDataBankTypeMatchers is not { } banks) return "the list of banks is missing";
        var seen = new HashSet<BankType>();
        for (int i = 0; i < banks.Count; i++)
        {
            string what = "bank entry " + i;
            var bank = banks[i];
            // The ?? chain stops at the first message, and its order matters: the entry is checked
            // for null before its bankType is read, and bankEconomyData before its
            // worldMoneyValue.
            if ((RemoteRecordChecks.Missing(bank, what) ?? RemoteRecordChecks.Known(bank.bankType, what)
                ?? RemoteRecordChecks.Once(seen, bank.bankType, "bank") ?? RemoteRecordChecks.Missing(bank.bankEconomyData, what + "'s data")
                ?? RemoteRecordChecks.NoteValue.Check(bank.bankEconomyData.worldMoneyValue, what + "'s world_money_value")) is { } problem) return problem;
        }
        return null;
    }
}

/// <summary>The wallet value of one world bank note in the current bank.</summary>
public sealed class EconomyManager : Component, IGameService, IRemoteSettable
{
    public static EconomyManager? Instance => World.Service<EconomyManager>();

    public const string RemoteKey = "economy_data";

    public EconomyData economyData = new();
    private readonly Dictionary<BankType, BankEconomyData> _bankEconomyDataMap = new();
    /// <summary>
    /// Worth 1 per note until OnCreate picks the bank's entry.
    /// </summary>
    private BankEconomyData _currentBankEconomyData = new(1);

    public string RemoteDataKey => RemoteKey;

    /// <summary>Money earned per note in the current bank.</summary>
    public static int WorldMoneyValue => Instance?._currentBankEconomyData.worldMoneyValue ?? 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // Must come before the map is built: the map holds references into economyData, so a later
        // reload alone would leave the old entries in use.
        LoadRemoteData();
        _bankEconomyDataMap.Clear();
        // Assigning through the indexer lets a bank listed twice keep its last entry, where Add
        // would throw.
        foreach (var m in economyData.economyDataBankTypeMatchers) _bankEconomyDataMap[m.bankType] = m.bankEconomyData;
        _currentBankEconomyData = GetEconomyData(BankTransitionManager.GetCurrentBank());
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteSoObject<EconomyData>(RemoteKey, out var remote, EconomyData.FindProblem) && remote is not null) economyData = remote;
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    private void OnBankBought(BankType bank) => _currentBankEconomyData = GetEconomyData(bank);

    public BankEconomyData GetEconomyData(BankType bankType) =>
        _bankEconomyDataMap.TryGetValue(bankType, out var data) ? data : new BankEconomyData(1);
}
