using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>A currency's icon and world item.</summary>
public sealed class CurrencyItem
{
    public CurrencyType currencyType;
    public string icon = "";
    public Func<GameObject>? worldTemplate;
}

/// <summary>
/// The player's wallet: one balance per currency, capacities for ore, bars and money,
/// saved 3 s of real time after the first change of a burst.
/// </summary>
public sealed class CurrencyManager : ThrottledSaveManager<CurrencyManager>
{
    public static CurrencyManager? Instance => World.Service<CurrencyManager>();

    public const string SaveKey = "currencies";
    public const int DefaultCapacity = 999999;
    public const int FreshRewardedBalance = 9999;

    // The balances of the current run: a wallet's scene may come and go within a run, its balances stay.
    private sealed class Balances
    {
        public readonly Dictionary<CurrencyType, int> Counts = new();
    }

    private static Dictionary<CurrencyType, int> Counts => RunServices.Current.Get<Balances>().Counts;

    public List<CurrencyItem> currencyItemsList = new();
    public Dictionary<CurrencyType, CurrencyItem> currencyItemsMap = new();
    public ICurrencyCapacitySource? bankCapacityHandler;
    private int _goldOreCapacity;

    // Rewards given and still flying to their bar: the disk holds them as the wallet's from the moment they are
    // given, together with whatever marks them given; the balance gets them as they land.
    private readonly Dictionary<CurrencyType, int> _arriving = new();

    public static event Action<CurrencyType, int>? OnCurrencyEarned { add => CurrencyEarned.Add(value); remove => CurrencyEarned.Remove(value); }
    public static readonly EventSlot<Action<CurrencyType, int>> CurrencyEarned = new(nameof(OnCurrencyEarned));
    public static event Action<CurrencyType, int>? OnCurrencySpend { add => CurrencySpend.Add(value); remove => CurrencySpend.Remove(value); }
    public static readonly EventSlot<Action<CurrencyType, int>> CurrencySpend = new(nameof(OnCurrencySpend));
    public static event Action<CurrencyType>? OnCurrencyChanged { add => CurrencyChanged.Add(value); remove => CurrencyChanged.Remove(value); }
    public static readonly EventSlot<Action<CurrencyType>> CurrencyChanged = new(nameof(OnCurrencyChanged));

    public override string DataKey => SaveKey;

    /// <summary>Earns <paramref name="value"/>; a negative earning is refused. The balance stops at the largest amount rather than wrapping.</summary>
    public static void EarnCurrency(CurrencyType currencyType, int value)
    {
        if (value < 0)
        {
            // Losing money is a spend: an earning that would take some away is a caller's mistake.
            Log.Warning($"Refused to earn {value} {currencyType}: an earning cannot be negative.");
            return;
        }
        int amount = value;
        Counts[currencyType] = (int)Math.Min(int.MaxValue, (long)Balance(currencyType) + amount);
        CurrencyEarned.Handlers?.Invoke(currencyType, amount);
        CurrencyChanged.Handlers?.Invoke(currencyType);
        if (currencyType == CurrencyType.Money) QuestManager.ProgressQuest(QuestType.EarnMoney, amount);
        QuestManager.ProgressQuest(QuestType.EarnCurrency, amount, currencyType: currencyType);
        Instance?.SaveData();
    }

    public static void EarnCurrency(CurrencyGroup group) => EarnCurrency(group.currencyType, group.value);

    /// <summary>A reward on its way to the wallet: saved with it now, earned by <see cref="EarnArrived"/> as it lands.</summary>
    public static void ExpectArrival(CurrencyType currencyType, int value)
    {
        if (Instance is not { } m || value <= 0) return;
        m._arriving[currencyType] = (int)Math.Min(int.MaxValue, (long)m.Arriving(currencyType) + value);
        m.SaveData();
    }

    /// <summary>Earns a part of a reward announced by <see cref="ExpectArrival"/>.</summary>
    public static void EarnArrived(CurrencyType currencyType, int value)
    {
        if (Instance is { } m && m._arriving.TryGetValue(currencyType, out int left))
        {
            if (left <= value) m._arriving.Remove(currencyType);
            else m._arriving[currencyType] = left - value;
        }
        EarnCurrency(currencyType, value);
    }

    private int Arriving(CurrencyType type) => _arriving.TryGetValue(type, out int v) ? v : 0;
    public static void EarnCurrency(CurrencyType currencyType) => EarnCurrency(currencyType, 1);

    /// <summary>Spends; callers test the balance first. The balance never goes below zero.</summary>
    public static void SpendCurrency(CurrencyType currencyType, int value)
    {
        int amount = Magnitude(value);
        Counts[currencyType] = Math.Max(0, Balance(currencyType) - amount);
        CurrencySpend.Handlers?.Invoke(currencyType, amount);
        CurrencyChanged.Handlers?.Invoke(currencyType);
        Instance?.SaveData();
    }

    public static void SpendCurrency(CurrencyGroup group) => SpendCurrency(group.currencyType, group.value);
    public static void SpendCurrency(CurrencyType currencyType) => SpendCurrency(currencyType, 1);

    public static bool HasCurrency(CurrencyType currencyType, int value) => Balance(currencyType) >= value;
    public static bool HasCurrency(CurrencyGroup group) => HasCurrency(group.currencyType, group.value);
    public static bool HasCurrency(CurrencyType currencyType) => HasCurrency(currencyType, 1);

    public static int GetCurrentCurrencyAmount(CurrencyType currencyType) => Balance(currencyType);

    // int.MinValue has no positive twin: its size is taken as the largest amount.
    private static int Magnitude(int value) => value == int.MinValue ? int.MaxValue : Math.Abs(value);

    private static int Balance(CurrencyType type) => Counts.TryGetValue(type, out int v) ? v : 0;

    public static int GetMaxCapacityAmount(CurrencyType currencyType)
    {
        var m = Instance;
        return currencyType switch
        {
            CurrencyType.GoldOre => m?._goldOreCapacity ?? 0,
            CurrencyType.GoldBar => m?.bankCapacityHandler?.GoldBarCapacity ?? 0,
            CurrencyType.Money => m?.bankCapacityHandler?.MoneyCapacity ?? 0,
            _ => DefaultCapacity,
        };
    }

    public static bool IsMaxed(CurrencyType currencyType) =>
        currencyType is CurrencyType.GoldOre or CurrencyType.GoldBar or CurrencyType.Money
        && Balance(currencyType) >= GetMaxCapacityAmount(currencyType);

    public static int GetLeftAmount(CurrencyType currencyType) =>
        Math.Max(0, GetMaxCapacityAmount(currencyType) - Balance(currencyType));

    public static bool WillExceedCapacity(CurrencyType currencyType, int value) => GetLeftAmount(currencyType) < value;

    public void ChangeCapacity(float value) => bankCapacityHandler?.SetCapacity(value);

    public void ChangeGoldOreCapacity(int goldOreCapacity) => _goldOreCapacity = goldOreCapacity;

    public static string? GetSprite(CurrencyType currencyType) =>
        Instance is { } m && m.currencyItemsMap.TryGetValue(currencyType, out var item) ? item.icon : null;

    public static Func<GameObject>? GetWorldTemplate(CurrencyType currencyType) =>
        Instance is { } m && m.currencyItemsMap.TryGetValue(currencyType, out var item) ? item.worldTemplate : null;

    // The store turns the value into its own copy at once, so the live counts are handed over as they are.
    public override void SaveDataImmediately()
    {
        if (_arriving.Count == 0)
        {
            World.Saves.Save(SaveKey, Counts, SaveKey);
            return;
        }
        var held = new Dictionary<CurrencyType, int>(Counts);
        foreach (var (type, value) in _arriving) held[type] = (int)Math.Min(int.MaxValue, (long)Balance(type) + value);
        World.Saves.Save(SaveKey, held, SaveKey);
    }

    public override void LoadData()
    {
        Counts.Clear();
        _arriving.Clear();
        var saved = World.Saves.Load<Dictionary<CurrencyType, int>?>(SaveKey, null, SaveKey);
        if (saved is not null)
            foreach (var (type, count) in saved) Counts[type] = Math.Max(0, count);
        // Rewarded first: its item must not zero the fresh balance.
        Counts.TryAdd(CurrencyType.Rewarded, FreshRewardedBalance);
        foreach (var item in currencyItemsList) Counts.TryAdd(item.currencyType, 0);
        currencyItemsMap.Clear();
        foreach (var item in currencyItemsList) currencyItemsMap[item.currencyType] = item;
    }
}

/// <summary>Where the wallet's money and gold-bar capacities come from: the vault of the current bank.</summary>
public interface ICurrencyCapacitySource
{
    int MoneyCapacity { get; }
    int GoldBarCapacity { get; }
    void SetCapacity(float value);
}

/// <summary>Moves a leftover diamond balance to tickets at every launch.</summary>
public sealed class DiamondToTicketMigration : Component
{
    protected override void OnFirstFrame()
    {
        int amount = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Diamond);
        if (amount <= 0)
        {
            Log.Info("No Diamonds to migrate.");
            return;
        }
        CurrencyManager.SpendCurrency(CurrencyType.Diamond, amount);
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, amount);
        Log.Info(string.Format("Migrated {0} Diamonds to Tickets.", amount));
    }
}
