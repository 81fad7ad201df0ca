/*
 * Works out how much money and gold the vault can hold. On creation the handler takes the remote
 * table if it passes FindProblem, maps each bank to its list of levels, reads the saved level and
 * lets HandleCapacity pick the entry in force. SetCapacity moves to another level and saves it,
 * and buying a bank resets the saved level. The two capacity properties read only the picked
 * entry, so a changed level shows in them once HandleCapacity has run.
 */
using Drovane.Engine;
using Drovane.Game.Map;

namespace Drovane.Game.Bank;

public sealed class BankCapacityContainer
{
    /// <summary>
    /// Lets the JSON reader make an entry and then fill its fields, and gives the handler a
    /// starting entry with both capacities at 0 until HandleCapacity runs.
    /// </summary>
    public BankCapacityContainer()
    {
    }

    public BankCapacityContainer(int moneyCapacity, int goldCapacity)
    {
        this.moneyCapacity = moneyCapacity;
        this.goldCapacity = goldCapacity;
    }

    public int moneyCapacity;
    public int goldCapacity;
}

public sealed class BankCapacityContainerBankTypeMatcher
{
    public BankType bankType;
    public List<BankCapacityContainer> bankCapacities = new();
}

/// <summary>The vault capacities per bank; entry i of a bank's list is capacity level i.</summary>
public sealed class LocalBankCapacityList : Settings
{
    [Newtonsoft.Json.JsonProperty("containers_per_bank")]
    public List<BankCapacityContainerBankTypeMatcher> bankCapacityContainerBankTypeMatcher = new();

    public static LocalBankCapacityList LoadDefaults() => GameData.Load<LocalBankCapacityList>("bank_capacities.json");

    /// <summary>What would leave the vault without a sound capacity: a gap, an unknown or twice-listed bank, a capacity out of its range.</summary>
    public static string? FindProblem(LocalBankCapacityList list)
    {
        if (list.bankCapacityContainerBankTypeMatcher is not { } banks) return "the list of banks is missing";
        var seen = new HashSet<BankType>();
        for (int i = 0; i < banks.Count; i++)
        {
            string what = "bank entry " + i;
            var bank = banks[i];
            // The order matters: ?? stops at the first problem, so a missing entry is reported
            // before its bank type is read.
            if ((RemoteRecordChecks.Missing(bank, what) ?? RemoteRecordChecks.Known(bank.bankType, what)
                ?? RemoteRecordChecks.Once(seen, bank.bankType, "bank") ?? RemoteRecordChecks.Missing(bank.bankCapacities, what + "'s capacities")) is { } problem) return problem;
            for (int level = 0; level < bank.bankCapacities.Count; level++)
            {
                var c = bank.bankCapacities[level];
                string at = $"{bank.bankType} capacity {level}";
                if ((RemoteRecordChecks.Missing(c, at) ?? RemoteRecordChecks.MoneyCapacity.Check(c.moneyCapacity, at + "'s money")
                    ?? RemoteRecordChecks.GoldCapacity.Check(c.goldCapacity, at + "'s gold")) is { } capacityProblem) return capacityProblem;
            }
        }
        // Null means no problem was found, and LoadRemoteData then takes the table.
        return null;
    }
}

/// <summary>The wallet's money and gold-bar capacities, from the current bank's table and the vault's saved level.</summary>
public sealed class BankCapacityHandler : Component, ICurrencyCapacitySource, ISaveData, IRemoteSettable
{
    public const string RemoteKey = "bank_capacities";
    public const string SaveKey = "current_bank_capacity_level";
    public const int FallbackMoney = 10000;
    public const int FallbackGold = 100;

    public LocalBankCapacityList localBankCapacityList = new();
    private BankCapacityContainer _currentCapacityContainer = new();
    private int _currentBankCapacityLevel;
    private readonly Dictionary<BankType, List<BankCapacityContainer>> _bankCapacityBankTypeMap = new();

    public int MoneyCapacity => _currentCapacityContainer.moneyCapacity;
    public int GoldBarCapacity => _currentCapacityContainer.goldCapacity;
    public int CurrentLevel => _currentBankCapacityLevel;

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    protected override void OnCreate()
    {
        LoadRemoteData();
        _bankCapacityBankTypeMap.Clear();
        foreach (var m in localBankCapacityList.bankCapacityContainerBankTypeMatcher)
        {
            // The first listing of a bank wins; a second one is logged and left out.
            if (!_bankCapacityBankTypeMap.TryAdd(m.bankType, m.bankCapacities))
                Log.Error(string.Format("Bank {0} is listed twice in the capacity table.", m.bankType));
        }
        // The level must be read before HandleCapacity, which clamps it and picks the entry by it.
        LoadData();
        HandleCapacity();
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteSoObject<LocalBankCapacityList>(RemoteKey, out var remote, LocalBankCapacityList.FindProblem) && remote is not null)
            localBankCapacityList = remote;
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    private void OnBankBought(BankType bank)
    {
        // The saved level goes first, because LoadData falls back to 0 only when the key no longer
        // exists.
        ComponentExtensions.DeleteAll(SaveKey);
        LoadData();
    }

    /// <summary>Takes a 1-based capacity level number, as the vault's upgrade ladder gives it.</summary>
    public void SetCapacity(float value)
    {
        // The ladder's 3 becomes list index 2. HandleCapacity clamps a number outside the list
        // before SaveData stores it: with 5 levels, 9 becomes index 8 and is saved as 4.
        _currentBankCapacityLevel = (int)value - 1;
        HandleCapacity();
        SaveData();
    }

    private void HandleCapacity()
    {
        List<BankCapacityContainer>? list = null;
        if (!_bankCapacityBankTypeMap.TryGetValue(BankTransitionManager.GetCurrentBank(), out list))
        {
            // The current bank has no list, so the last one enumerated stands in. With an empty
            // map, list stays null and the fallback of 10000 money and 100 gold applies.
            foreach (var l in _bankCapacityBankTypeMap.Values) list = l;
        }
        if (list is null || list.Count == 0) list = [new BankCapacityContainer(FallbackMoney, FallbackGold)];
        // A level saved with a longer list may lie past the end of this one.
        _currentBankCapacityLevel = Math.Clamp(_currentBankCapacityLevel, 0, list.Count - 1);
        _currentCapacityContainer = list[_currentBankCapacityLevel];
    }

    public void SaveData() => World.Saves.Save(SaveKey, _currentBankCapacityLevel);

    public void LoadData() =>
        _currentBankCapacityLevel = World.Saves.KeyExists(SaveKey) ? World.Saves.Load(SaveKey, 0) : 0;
}
