
namespace Drovane.Game.Stocks;

/// <summary>A pair of integers: the low and the high outcome of a stock.</summary>
public record struct IntPair(int x, int y);

/// <summary>One stock's offer as authored and as read from JSON.</summary>
public sealed class SerializableStockData
{
    public int requiredLevel;
    public int durationMinutes = 1;
    public int costAmount = 1;
    public StockRiskType riskType = StockRiskType.Green;
    public List<IntPair> multiReturnAmounts = new();
    public List<int> singleReturnAmounts = new();

    public StockData ConvertToStockData()
    {
        var pairs = new List<IntPair>();
        if (riskType == StockRiskType.Green)
            foreach (int v in singleReturnAmounts) pairs.Add(new IntPair(v, v));
        else pairs.AddRange(multiReturnAmounts);
        return new StockData(requiredLevel, durationMinutes, costAmount, riskType, pairs);
    }

    /// <summary>Normalises an authored record: a green stock always gains, a yellow one at worst breaks even, a red one loses or gains.</summary>
    public void HandleValues()
    {
        if (costAmount < 0) costAmount = 1;
        int cost = costAmount;
        switch (riskType)
        {
            case StockRiskType.Green:
                if (singleReturnAmounts.Count == 0) singleReturnAmounts.Add(cost + 1);
                for (int i = 0; i < singleReturnAmounts.Count; i++)
                    if (singleReturnAmounts[i] <= cost || singleReturnAmounts[i] < 0) singleReturnAmounts[i] = cost + 1;
                break;
            case StockRiskType.Yellow:
                if (multiReturnAmounts.Count == 0) multiReturnAmounts.Add(new IntPair(cost, cost + 1));
                for (int i = 0; i < multiReturnAmounts.Count; i++)
                {
                    var p = multiReturnAmounts[i];
                    if (p.x < cost) p.x = cost;
                    if (p.y <= cost) p.y = cost + 1;
                    if (p.y <= p.x) p.y = p.x + 1;
                    multiReturnAmounts[i] = p;
                }
                break;
            case StockRiskType.Red:
                if (multiReturnAmounts.Count == 0) multiReturnAmounts.Add(new IntPair(cost - 1, cost + 1));
                for (int i = 0; i < multiReturnAmounts.Count; i++)
                {
                    var p = multiReturnAmounts[i];
                    if (p.x >= cost || p.x < 0) p.x = cost - 1;
                    if (p.y <= cost) p.y = cost + 1;
                    multiReturnAmounts[i] = p;
                }
                break;
        }
    }

    public void Order()
    {
        if (riskType == StockRiskType.Green) singleReturnAmounts.Sort();
        else multiReturnAmounts.Sort((a, b) => a.x.CompareTo(b.x));
    }

    public SerializableStockData Copy() => new()
    {
        requiredLevel = requiredLevel,
        durationMinutes = durationMinutes,
        costAmount = costAmount,
        riskType = riskType,
        multiReturnAmounts = new List<IntPair>(multiReturnAmounts),
        singleReturnAmounts = new List<int>(singleReturnAmounts),
    };
}

/// <summary>One stock's data in the current bank; a stock the settings do not list has all zeros and no outcomes.</summary>
public sealed record StockData(int requiredLevel, int durationMinutes, int costAmount, StockRiskType riskType, IReadOnlyList<IntPair>? returnAmounts)
{
    public static readonly StockData Empty = new(0, 0, 0, StockRiskType.Green, null);
}

public sealed class StockDataTypeMatcher
{
    public StockType stockType;
    public SerializableStockData stockData = new();
}

/// <summary>One bank's stock market: its five offers, the level from which it opens, the share of a wait one ad skips.</summary>
public sealed class StockSettings : Settings
{
    public const int DefaultSkipPercentage = 25;

    public List<StockDataTypeMatcher> stockTypeDataMatchers = new();
    public int stockSystemAvailableLevel;
    public int stockRewardedTimeSkipPercentage = DefaultSkipPercentage;

    public StockSettings Copy() => new()
    {
        stockTypeDataMatchers = stockTypeDataMatchers.Select(m => new StockDataTypeMatcher { stockType = m.stockType, stockData = m.stockData.Copy() }).ToList(),
        stockSystemAvailableLevel = stockSystemAvailableLevel,
        stockRewardedTimeSkipPercentage = stockRewardedTimeSkipPercentage,
    };
}

public sealed record StockSettingsBankTypeMatcher(BankType bankType, StockSettings stockSettings);

/// <summary>The local stock markets of every bank, as shipped.</summary>
public sealed class LocalStockSettings
{
    public List<LocalStockSettingsEntry> banks = new();

    public static LocalStockSettings LoadDefaults() => GameData.Load<LocalStockSettings>("stocks.json");

    public List<StockSettingsBankTypeMatcher> ToMatchers() => banks.Select(b => new StockSettingsBankTypeMatcher(b.bankType, b.stockSettings)).ToList();
}

public sealed class LocalStockSettingsEntry
{
    public BankType bankType;
    public StockSettings stockSettings = new();
}
