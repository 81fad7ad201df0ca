namespace Drovane.Game.Foundation;

/// <summary>
/// The pieces the remote records' checks are made of, for <see cref="RemoteManager.TryGetRemoteObject{T}(string, out T, Func{T, string?}?)"/>:
/// each returns what is wrong, or null when the value is sound.
/// </summary>
public static class RemoteRecordChecks
{
    public static string? Missing(object? item, string what) => item is null ? what + " is missing" : null;

    public static string? Known<TEnum>(TEnum value, string what) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? null : $"{what} has the unknown value {value}";

    /// <summary>Null the first time <paramref name="key"/> is seen; a duplicate otherwise.</summary>
    public static string? Once<TKey>(HashSet<TKey> seen, TKey key, string what) =>
        seen.Add(key) ? null : $"{what} {key} is listed twice";

    public static string? Finite(float value, string what) => float.IsFinite(value) ? null : $"{what} is {value}";

    public static string? Positive(float value, string what) => float.IsFinite(value) && value > 0f ? null : $"{what} is {value}, not above 0";

    public static string? Positive(int value, string what) => value > 0 ? null : $"{what} is {value}, not above 0";

    /// <summary>A price: a known currency and an amount that is not negative.</summary>
    public static string? Price(CurrencyGroup? cost, string what) =>
        cost is null ? what + " has no price"
        : Known(cost.currencyType, what + "'s currency") ?? (cost.value < 0 ? $"{what} costs {cost.value}" : null);

    /// <summary>One step of a ladder or of the global track.</summary>
    public static string? Step(UpgradeCostValue? step, string what) =>
        Missing(step, what) ?? Price(step!.cost, what) ?? Finite(step.value, what + "'s value");
}
