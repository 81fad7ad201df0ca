/*
 * Holds the merge game's tunable tables: when it opens, how the board behaves, what numbers cost
 * and what the ball slots cost. The tables are plain mutable records filled from JSON, and their
 * rules live in the static FindProblem methods, not in the fields. Each FindProblem returns null
 * for a usable record or the text of the first problem it meets, so it has to run before the
 * values are relied on. DigiMergeSettings groups one record of each kind, and its LoadDefaults
 * reads them together from the local file without running those checks.
 */
using Newtonsoft.Json;

namespace Drovane.Game.Merge;

/// <summary>When the merge game opens to the player (remote "digi_merge_opening_conditions").</summary>
public sealed class DigiMergeOpeningConditions
{
    public bool isSystemActive;
    public int levelToReach;
    public int questIndexToReach;
    /// <summary>
    /// The JSON key is spelled out because it differs from the field's name; changing this string
    /// stops existing data from filling the field.
    /// </summary>
    [JsonProperty("bank_and_building_type_to_unlock")] public BankAndBuildingType bankAndBuildingType;
    public float showDelayInSeconds;

    /// <summary>
    /// A member-by-member copy, so setting a flag or number on the copy leaves the source as it
    /// was.
    /// </summary>
    public DigiMergeOpeningConditions Copy() => (DigiMergeOpeningConditions)MemberwiseClone();

    /// <summary>
    /// The ?? chain stops at the first check that gives a message, so a later problem shows only
    /// once the earlier ones are gone.
    /// </summary>
    public static string? FindProblem(DigiMergeOpeningConditions c) =>
        RemoteRecordChecks.Level.Check(c.levelToReach, "the merge game's level")
        ?? RemoteRange.From(0, 10_000).Check(c.questIndexToReach, "the merge game's quest index")
        ?? RemoteRange.From(0, 60).Check(c.showDelayInSeconds, "the merge opener's show delay");
}

public sealed class DigiTypePercentageMatcher
{
    public DigiType digiType;
    public int percentage;
}

/// <summary>The board's shared settings (remote "digi_merge_configs").</summary>
public sealed class DigiMergeConfigs
{
    public List<float> ballCollisionTorqsPerCollision = new();
    public float moneyBallCollideCoolDown;
    public List<DigiTypePercentageMatcher> digiTypePopPercentages = new();
    public int digiNumberNonFrictionModeEnterCount;

    public static string? FindProblem(DigiMergeConfigs c)
    {
        // An absent key keeps the empty list made by the initializer, but an explicit null in the
        // JSON replaces it, and the loops below would throw on it.
        if (c.ballCollisionTorqsPerCollision is null || c.digiTypePopPercentages is null) return "a list of the merge configs is missing";
        // An empty list passes; DigiMoney applies no torque when it is handed one.
        foreach (var t in c.ballCollisionTorqsPerCollision)
            if (RemoteRange.From(-100, 100).Check(t, "a chip's torque") is { } p) return p;
        // The null test comes first so that a null entry is reported rather than dereferenced.
        // Both cases give the same fixed text, and the message in p is dropped.
        foreach (var m in c.digiTypePopPercentages)
            if (m is null || RemoteRange.From(0, 100).Check(m.percentage, "a kind's percentage") is { } p) return "a kind's percentage is out of [0, 100]";
        return RemoteRange.From(0, 60).Check(c.moneyBallCollideCoolDown, "the ball cool-down")
            ?? RemoteRange.From(0, 10_000).Check(c.digiNumberNonFrictionModeEnterCount, "the frictionless hit count");
    }
}

public sealed class BuyDigiNumberIncreaseContainer
{
    public int increaseUntil;
    public int increaseAmount;
}

/// <summary>The price ladder of new numbers (remote "buy_digi_cost_list").</summary>
public sealed class BuyDigiData
{
    public CurrencyType costCurrencyType;
    public int costBaseValue;
    [JsonProperty("buy_digi_number_increase_containers")] public List<BuyDigiNumberIncreaseContainer> buyDigiNumberContainers = new();

    public static string? FindProblem(BuyDigiData d)
    {
        if (d.buyDigiNumberContainers is null) return "the number price steps are missing";
        // Zero is accepted for both numbers: a step of 0 and 0 passes, while an amount of -1 is
        // refused.
        foreach (var s in d.buyDigiNumberContainers)
            if (s is null || s.increaseUntil < 0 || s.increaseAmount < 0) return "a number price step is negative";
        // The base price must be at least 1, unlike the steps above, which may be zero.
        return RemoteRange.From(1, int.MaxValue).Check(d.costBaseValue, "the first number's price");
    }
}

public sealed class DigiBallCostContainer
{
    public bool isPreUnlocked;
    [JsonProperty("cost_currency_type")] public CurrencyType currencyType;
}

public sealed class CurrencyTypeIntListMatcher
{
    public CurrencyType currencyType;
    public List<int> intList = new();
}

/// <summary>The ball row's slots and prices (remote "digi_ball_values").</summary>
public sealed class DigiBallCostData
{
    [JsonProperty("cost_containers")] public List<DigiBallCostContainer> costsContainers = new();
    public List<CurrencyTypeIntListMatcher> costsPerBuyForEachCurrencyType = new();

    public static string? FindProblem(DigiBallCostData d)
    {
        // At least one slot is required, whereas the list of prices per currency may be empty.
        if (d.costsContainers is null || d.costsContainers.Count == 0 || d.costsPerBuyForEachCurrencyType is null) return "the ball slots are missing";
        foreach (var m in d.costsPerBuyForEachCurrencyType)
        {
            // The ?. covers a null entry and a null list inside an entry with one test.
            if (m?.intList is null) return "a ball price list is missing";
            // A price of 0 passes, and so does an empty list.
            foreach (int price in m.intList) if (price < 0) return "a ball price is negative";
        }
        return null;
    }
}

/// <summary>The merge game's local tables, read where a remote value is absent.</summary>
public sealed class DigiMergeSettings
{
    public const string File = "digi_merge.json";

    public DigiMergeOpeningConditions digiMergeOpeningConditions = new();
    public DigiMergeConfigs digiMergeConfigs = new();
    public BuyDigiData buyDigiData = new();
    public DigiBallCostData digiBallCostData = new();

    /// <summary>A fresh copy of the shipped tables.</summary>
    public static DigiMergeSettings LoadDefaults() => GameData.Load<DigiMergeSettings>(File);
}
