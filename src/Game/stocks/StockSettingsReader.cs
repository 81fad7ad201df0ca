/*
 * Merge copies the local settings, then overwrites the copy with each remote value that passes its
 * check. The Try helpers do the checking and report failure by returning false, and MergeData
 * applies them to one stock. Whatever is not taken is named in the kept list, so a caller can tell
 * which parts of the record had no effect.
 */
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Stocks;

/// <summary>
/// Lays a remote stock-market record over the local one member by member: a member that is missing, of the wrong
/// kind or out of range keeps its local value, so a partial record never zeroes a price or a wait.
/// </summary>
public static class StockSettingsReader
{
    /// <summary>
    /// Seven days in minutes, 10080, the longest wait a remote record may set.
    /// </summary>
    public const int MaxMinutes = 7 * 24 * 60;

    public static StockSettings Merge(JObject remote, StockSettings local, out List<string> kept)
    {
        kept = new List<string>();
        // Copy also duplicates the matchers and their lists, so the in-place edits below never
        // reach the caller's local settings.
        var result = local.Copy();
        if (TryInt(remote, "stock_system_available_level", 0, int.MaxValue, out int level)) result.stockSystemAvailableLevel = level;
        else kept.Add("stock_system_available_level");
        if (TryInt(remote, "stock_rewarded_time_skip_percentage", 1, 100, out int skip)) result.stockRewardedTimeSkipPercentage = skip;
        else kept.Add("stock_rewarded_time_skip_percentage");

        if (remote["stock_type_data_matchers"] is not JArray matchers)
        {
            kept.Add("stock_type_data_matchers");
            return result;
        }
        for (int i = 0; i < matchers.Count; i++)
        {
            string at = $"stock_type_data_matchers[{i}]";
            // Without a recognised type there is no stock name to report, so the array index is
            // used.
            if (matchers[i] is not JObject m || !TryEnum(m["stock_type"], out StockType type))
            {
                kept.Add(at);
                continue;
            }
            // A type listed twice lands on the same entry, and the later valid values win. A type
            // absent locally starts from the SerializableStockData defaults, such as cost 1 and
            // one minute.
            var entry = result.stockTypeDataMatchers.Find(e => e.stockType == type);
            if (entry is null) result.stockTypeDataMatchers.Add(entry = new StockDataTypeMatcher { stockType = type });
            if (m["stock_data"] is not JObject data)
            {
                kept.Add(at + ".stock_data");
                continue;
            }
            MergeData(data, entry.stockData, $"{type.GetEnumMemberValue()}.", kept);
        }
        return result;
    }

    /// <summary>
    /// Members are judged one by one: a new cost is not compared with the return amounts here.
    /// Reported names look like "tip_top.cost_amount".
    /// </summary>
    private static void MergeData(JObject remote, SerializableStockData d, string prefix, List<string> kept)
    {
        if (TryInt(remote, "required_level", 0, int.MaxValue, out int level)) d.requiredLevel = level; else kept.Add(prefix + "required_level");
        if (TryInt(remote, "duration_minutes", 1, MaxMinutes, out int minutes)) d.durationMinutes = minutes; else kept.Add(prefix + "duration_minutes");
        if (TryInt(remote, "cost_amount", 1, int.MaxValue, out int cost)) d.costAmount = cost; else kept.Add(prefix + "cost_amount");
        if (TryEnum(remote["risk_type"], out StockRiskType risk)) d.riskType = risk; else kept.Add(prefix + "risk_type");
        if (TryPairs(remote["multi_return_amounts"], out var pairs)) d.multiReturnAmounts = pairs; else kept.Add(prefix + "multi_return_amounts");
        if (TryInts(remote["single_return_amounts"], out var singles)) d.singleReturnAmounts = singles; else kept.Add(prefix + "single_return_amounts");
    }

    /// <summary>
    /// The range is tested on the long before the cast, so 3000000000 is refused and does not wrap
    /// to a negative int. A quoted "5" or a 5.0 is not an Integer token and is refused too.
    /// </summary>
    private static bool TryInt(JObject o, string name, int min, int max, out int value)
    {
        value = 0;
        if (o[name] is not JValue { Type: JTokenType.Integer } v) return false;
        long n = v.Value<long>();
        if (n < min || n > max) return false;
        value = (int)n;
        return true;
    }

    /// <summary>
    /// Zero is allowed, as a return may be nothing at all.
    /// </summary>
    private static bool TryAmount(JToken? token, out int value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer } v) return false;
        long n = v.Value<long>();
        if (n < 0 || n > int.MaxValue) return false;
        value = (int)n;
        return true;
    }

    /// <summary>
    /// Compares exactly with the EnumMember text: "tip_top" matches, "TipTop" or the number 0 does
    /// not.
    /// </summary>
    private static bool TryEnum<T>(JToken? token, out T value) where T : struct, Enum
    {
        value = default;
        if (token is not JValue { Type: JTokenType.String } v) return false;
        string text = v.Value<string>()!;
        foreach (var candidate in Enum.GetValues<T>())
            if (candidate.GetEnumMemberValue() == text)
            {
                value = candidate;
                return true;
            }
        return false;
    }

    /// <summary>
    /// All or nothing: one bad item rejects the array, and the caller then ignores the partly
    /// filled list. An empty array is valid and replaces the local list with an empty one.
    /// </summary>
    private static bool TryPairs(JToken? token, out List<IntPair> pairs)
    {
        pairs = new List<IntPair>();
        if (token is not JArray array) return false;
        foreach (var item in array)
        {
            if (item is not JObject o || !TryAmount(o["x"], out int x) || !TryAmount(o["y"], out int y)) return false;
            pairs.Add(new IntPair(x, y));
        }
        return true;
    }

    /// <summary>
    /// Follows the same rule as TryPairs, for plain integers.
    /// </summary>
    private static bool TryInts(JToken? token, out List<int> values)
    {
        values = new List<int>();
        if (token is not JArray array) return false;
        foreach (var item in array)
        {
            if (!TryAmount(item, out int v)) return false;
            values.Add(v);
        }
        return true;
    }
}
