using System.Globalization;

namespace Drovane.Game.Run;

/// <summary>
/// The range a remote number must lie in: a value outside it (NaN included) is a problem of its record.
/// </summary>
public readonly struct RemoteRange
{
    public readonly double Min;
    public readonly double Max;
    /// <summary>False when the value must lie strictly above <see cref="Min"/>.</summary>
    public readonly bool MinIncluded;

    private RemoteRange(double min, double max, bool minIncluded)
    {
        Min = min;
        Max = max;
        MinIncluded = minIncluded;
    }

    /// <summary>Min &lt;= value &lt;= max.</summary>
    public static RemoteRange From(double min, double max) => new(min, max, true);

    /// <summary>Min &lt; value &lt;= max.</summary>
    public static RemoteRange Above(double min, double max) => new(min, max, false);

    public bool Contains(double value) => (MinIncluded ? value >= Min : value > Min) && value <= Max;

    public string? Check(double value, string what) =>
        Contains(value) ? null : string.Format(CultureInfo.InvariantCulture, "{0} is {1}, outside {2}", what, value, this);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}, {2}]", MinIncluded ? "[" : "(", Min, Max);
}

/// <summary>
/// The pieces the remote records' checks are made of, for <see cref="RemoteManager.TryGetRemoteObject{T}(string, out T, Func{T, string?}?)"/>:
/// each returns what is wrong, or null when the value is sound.
/// <para>
/// Every number of every remote record has a range, and this is where the ranges are written: each record's
/// <c>FindProblem</c> checks each of its numbers against one of the ranges below (or a per-type range beside
/// the record built from them), so a value that reads cleanly but would stall the game is turned away like a
/// malformed one. A new remote record, or a new number in one, gets its range here too.
/// </para>
/// </summary>
public static class RemoteRecordChecks
{
    /// <summary>The largest amount of money a vault may hold.</summary>
    public const int MaxMoneyCapacity = 1_000_000_000;

    /// <summary>The most one note may be worth: a full vault plus one note still fits in the wallet's whole numbers.</summary>
    public const int MaxNoteValue = 1_000_000;

    /// <summary>Walking speeds, in units per second.</summary>
    public static readonly RemoteRange Speed = RemoteRange.Above(0, 50);

    /// <summary>Intervals and durations of work, in seconds: a zero or endless one stalls its loop.</summary>
    public static readonly RemoteRange Duration = RemoteRange.Above(0, 600);

    /// <summary>Waits before something happens, in seconds: none at all is a sound wait.</summary>
    public static readonly RemoteRange Delay = RemoteRange.From(0, 600);

    /// <summary>How many items are carried, piled, stacked or needed.</summary>
    public static readonly RemoteRange Count = RemoteRange.From(1, 10_000);

    /// <summary>How many customers a bank or a line takes.</summary>
    public static readonly RemoteRange Customers = RemoteRange.From(1, 500);

    /// <summary>A count that may be none: workers or machines bought, customers a call center needs.</summary>
    public static readonly RemoteRange CountOrNone = RemoteRange.From(0, 10_000);

    /// <summary>The XP a level needs: a level may be free, passed at once.</summary>
    public static readonly RemoteRange Xp = RemoteRange.From(0, MaxMoneyCapacity);

    /// <summary>Prices and rewards.</summary>
    public static readonly RemoteRange Amount = RemoteRange.From(1, MaxMoneyCapacity);

    /// <summary>A vault's money.</summary>
    public static readonly RemoteRange MoneyCapacity = RemoteRange.From(1, MaxMoneyCapacity);

    /// <summary>A vault's gold bars: a vault may hold none.</summary>
    public static readonly RemoteRange GoldCapacity = RemoteRange.From(0, MaxMoneyCapacity);

    /// <summary>What one note earns.</summary>
    public static readonly RemoteRange NoteValue = RemoteRange.From(1, MaxNoteValue);

    /// <summary>Factors on a speed or a pace.</summary>
    public static readonly RemoteRange Multiplier = RemoteRange.Above(0, 100);

    /// <summary>Shares and bonuses in percent.</summary>
    public static readonly RemoteRange Percentage = RemoteRange.From(0, 100);

    /// <summary>An income bonus in percent.</summary>
    public static readonly RemoteRange BonusPercentage = RemoteRange.From(0, 1000);

    /// <summary>A player level a rule asks for, or a capacity level of the vault.</summary>
    public static readonly RemoteRange Level = RemoteRange.From(0, 1000);

    /// <summary>A value nothing reads.</summary>
    public static readonly RemoteRange Unused = RemoteRange.From(-1_000_000, 1_000_000);

    public static string? Missing(object? item, string what) => item is null ? what + " is missing" : null;

    public static string? Known<TEnum>(TEnum value, string what) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? null : $"{what} has the unknown value {value}";

    /// <summary>Null the first time <paramref name="key"/> is seen; a duplicate otherwise.</summary>
    public static string? Once<TKey>(HashSet<TKey> seen, TKey key, string what) =>
        seen.Add(key) ? null : $"{what} {key} is listed twice";

    /// <summary>A price: a known currency and an amount in <see cref="Amount"/>.</summary>
    public static string? Price(CurrencyGroup? cost, string what) =>
        cost is null ? what + " has no price"
        : Known(cost.currencyType, what + "'s currency") ?? Amount.Check(cost.value, what + "'s price");

    /// <summary>One step of a ladder or of the global track: a price, and a value in <paramref name="range"/>.</summary>
    public static string? Step(UpgradeCostValue? step, RemoteRange range, string what) =>
        Missing(step, what) ?? Price(step!.cost, what) ?? range.Check(step.value, what + "'s value");
}
