/*
 * Draws new numbers for the merge board, announces merges, and sells numbers at a rising price. A
 * press of BuyDigiButton has DigiMergeManager draw a DigiData, and HandleAddNewDigi raises it as
 * an event for the board to take. The button then raises and saves its count, and DigiPrices works
 * out the next price from that count. Both components take their settings in OnCreate, from the
 * remote object or else from the defaults of DigiMergeSettings. PriceOf relies on steps in rising
 * order, so the button sorts them on loading, before it asks for a price.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>The merge scene's central manager: the draw of new numbers, the buying and merging events, the board's shared settings.</summary>
public sealed class DigiMergeManager : Component, IRunService, IRemoteSettable
{
    public const string RemoteKey = "digi_merge_configs";

    internal static readonly EventSlot<Action<DigiData>> DigiBought = new(nameof(OnDigiBought));
    internal static readonly EventSlot<Action<DigiData>> DigiMerged = new(nameof(OnDigiMerged));

    public DigiBallCarrier? digiBallCarrier;
    public DigiMaxNumberCalculator? digiMaxNumberCalculator;
    private DigiMergeConfigs _digiMergeConfigs = new();

    public static DigiMergeManager? Instance => World.Service<DigiMergeManager>();

    public string RemoteDataKey => RemoteKey;

    /// <summary>A new number arrives for the board.</summary>
    public static event Action<DigiData>? OnDigiBought { add => DigiBought.Add(value); remove => DigiBought.Remove(value); }

    /// <summary>Every merge, with the merged record.</summary>
    public static event Action<DigiData>? OnDigiMerged { add => DigiMerged.Add(value); remove => DigiMerged.Remove(value); }

    /// <summary>
    /// Passes the view of the merged number, which DigiMerged does not: the tutorial compares it
    /// with the contents of its own two slots to tell whether the right pair was merged.
    /// </summary>
    public event Action<Digi>? OnDigiMergedWithDigi;

    protected override void OnCreate() => LoadRemoteData();

    public void LoadRemoteData() =>
        _digiMergeConfigs = RemoteManager.TryGetRemoteObject<DigiMergeConfigs>(RemoteKey, out var remote, DigiMergeConfigs.FindProblem) && remote is not null
            ? remote
            : DigiMergeSettings.LoadDefaults().digiMergeConfigs;

    public DigiMergeConfigs Configs => _digiMergeConfigs;
    public float GetBallCollideCoolDown() => _digiMergeConfigs.moneyBallCollideCoolDown;
    public List<float> GetCollideTorqList() => _digiMergeConfigs.ballCollisionTorqsPerCollision;
    public int NonFrictionModeEnterCollisionCount() => _digiMergeConfigs.digiNumberNonFrictionModeEnterCount;

    /// <summary>
    /// Listeners on the open manager hear of the merge before those of DigiMerged; without a
    /// manager only the latter are told.
    /// </summary>
    internal static void RaiseMerged(Digi view, DigiData data)
    {
        if (Instance is { } m) m.OnDigiMergedWithDigi?.Invoke(view);
        DigiMerged.Handlers?.Invoke(data);
    }

    /// <summary>
    /// A new number: each odds entry in turn draws 0 to 100 inclusive and chooses its kind below its percentage;
    /// when none chooses, a coin. A given <paramref name="isIncrement"/> decides the kind, the draws still taken.
    /// </summary>
    public static DigiData GetRandomDigiData(Rng random, DigiMergeConfigs configs, bool? isIncrement = null)
    {
        DigiType? chosen = null;
        // The order of the entries matters, because the first success ends the loop. With entries
        // of 30 and 50, a first draw of 0 to 29 takes the first kind, and only a draw of 30 or
        // more lets the second entry draw for itself.
        foreach (var entry in configs.digiTypePopPercentages)
        {
            if (random.Range(0, 101) >= entry.percentage) continue;
            chosen = entry.digiType;
            break;
        }
        chosen ??= random.Range(0, 2) == 0 ? DigiType.Multiplier : DigiType.Increase;
        bool increase = isIncrement ?? chosen == DigiType.Increase;
        return increase ? new DigiData(DigiType.Increase, DigiRules.IncreaseStart) : new DigiData(DigiType.Multiplier, DigiRules.MultiplierStart);
    }

    public DigiData GetRandomDigiData(bool? isIncrement = null) => GetRandomDigiData(World.Random, _digiMergeConfigs, isIncrement);

    /// <summary>Every way of adding a number ends here: the board takes it into its first free slot.</summary>
    public void HandleAddNewDigi(DigiData data) => DigiBought.In(World)?.Invoke(data);

    public void AddNewDigi() => HandleAddNewDigi(GetRandomDigiData());

    public void AddNewDigiWithThisType(DigiType type) => HandleAddNewDigi(GetRandomDigiData(type == DigiType.Increase));
}

/// <summary>The price ladder of new numbers, without overflow: a price past the int range stays at its largest.</summary>
public static class DigiPrices
{
    /// <summary>
    /// Adds up the increases of the first count purchases, each step's rate holding until its
    /// increaseUntil. With a base of 100 and steps of 10 until 5 and 20 until 10, a count of 7
    /// gives 100 + 5 * 10 + 2 * 20 = 190. Past the last step its rate goes on, so a count of 12
    /// gives 250 + 2 * 20 = 290. Without steps the rate is 0 and the base price stays.
    /// </summary>
    public static int PriceOf(BuyDigiData data, int count)
    {
        var steps = data.buyDigiNumberContainers;
        long price = data.costBaseValue;
        long remaining = count;
        long rate = 0;
        int previous = 0;
        foreach (var step in steps)
        {
            rate = step.increaseAmount;
            if (count < step.increaseUntil)
                break;
            long span = step.increaseUntil - previous;
            price += span * step.increaseAmount;
            remaining -= span;
            previous = step.increaseUntil;
        }
        if (remaining > 0) price += rate * remaining;
        return (int)Math.Clamp(price, 0L, int.MaxValue);
    }

    /// <summary>
    /// PriceOf stops at the first step that ends above the count and measures each span from the
    /// step before, so an unsorted list would give wrong prices.
    /// </summary>
    public static void SortSteps(BuyDigiData data) =>
        data.buyDigiNumberContainers.Sort(static (a, b) => a.increaseUntil.CompareTo(b.increaseUntil));
}

/// <summary>Buys a new random number onto the board at a price that rises with every number bought.</summary>
public sealed class BuyDigiButton : CostButton, ISaveData, IRemoteSettable
{
    public const string SaveKey = "bought_digi_count";
    public const string RemoteKey = "buy_digi_cost_list";

    internal static readonly EventSlot<Action<int>> Bought = new(nameof(OnDigiBought));

    public DigiNumberSlotsController board = null!;
    private BuyDigiData _buyDigiData = new();
    private int _boughtDigiCount;

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;
    public int BoughtCount => _boughtDigiCount;

    public static event Action<int>? OnDigiBought { add => Bought.Add(value); remove => Bought.Remove(value); }

    /// <summary>
    /// The price depends on both the steps and the saved count, so HandleCost has to follow the two
    /// loads.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        LoadRemoteData();
        LoadData();
        HandleCost();
    }

    public void LoadRemoteData()
    {
        _buyDigiData = RemoteManager.TryGetRemoteObject<BuyDigiData>(RemoteKey, out var remote, BuyDigiData.FindProblem) && remote is not null
            ? remote
            : DigiMergeSettings.LoadDefaults().buyDigiData;
        DigiPrices.SortSteps(_buyDigiData);
    }

    /// <summary>
    /// A missing count loads as 0 and a negative one is raised to 0, so the price starts at the
    /// base.
    /// </summary>
    public void LoadData() => _boughtDigiCount = Math.Max(0, World.Saves.Load(SaveKey, 0));
    public void SaveData() => World.Saves.Save(SaveKey, _boughtDigiCount);

    protected override void OnActivate()
    {
        base.OnActivate();
        HandleCost();
        SubscribeWhileActive(DigiNumberSlotsController.AddOrRemoved, HandleBoardRoom);
        // The subscription reports only later changes, so the present state of the board is
        // applied once by hand.
        HandleBoardRoom();
    }

    private void HandleBoardRoom() => SetButton(!board.IsFull(), InstanceId + 41);

    private void HandleCost() => InitButton(new CurrencyGroup(_buyDigiData.costCurrencyType, DigiPrices.PriceOf(_buyDigiData, _boughtDigiCount)));

    /// <summary>
    /// Checks the board and the currency again at the press itself, and does nothing if either
    /// fails. The count goes up before the event, the save and the analytics call, so all three
    /// carry the new total. The price is renewed last, after the analytics call has read the
    /// currency of this purchase.
    /// </summary>
    public override void OnButtonPressed()
    {
        if (!IsEnabled || board.IsFull() || !CurrencyManager.HasCurrency(currencyGroup)) return;
        base.OnButtonPressed();
        DigiMergeManager.Instance?.HandleAddNewDigi(DigiMergeManager.Instance.GetRandomDigiData());
        _boughtDigiCount++;
        Bought.In(World)?.Invoke(_boughtDigiCount);
        SaveData();
        AnalyticsManager.SendAddDigiNumberEvent(currencyGroup.currencyType, _boughtDigiCount);
        HandleCost();
    }
}
