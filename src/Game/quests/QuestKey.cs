using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Quests;

/// <summary>
/// A quest type and the optional parts that make a quest's key. An absent part is distinct from every value,
/// so a report that carries a part the quest lacks matches nothing.
/// </summary>
public readonly record struct QuestKey(
    QuestType QuestType,
    BuildingType? BuildingType = null,
    BuildingUpgradeType? BuildingUpgradeType = null,
    FarmType? FarmType = null,
    FarmUpgradeType? FarmUpgradeType = null,
    StockType? StockType = null,
    BankType? BankType = null,
    CurrencyType? CurrencyType = null)
{
    public const string NullPart = "null";
    public const string InvalidStringMessage = "Invalid QuestKey string: ";
    private const int PartCount = 8;

    public override int GetHashCode()
    {
        unchecked
        {
            int hash = (int)QuestType;
            hash = (hash * 397) ^ Part(BuildingType);
            hash = (hash * 397) ^ Part(BuildingUpgradeType);
            hash = (hash * 397) ^ Part(FarmType);
            hash = (hash * 397) ^ Part(FarmUpgradeType);
            hash = (hash * 397) ^ Part(StockType);
            hash = (hash * 397) ^ Part(BankType);
            hash = (hash * 397) ^ Part(CurrencyType);
            return hash;
        }
    }

    // Every part is an int enum; read as its value without boxing, since keys are hashed on every report.
    private static int Part<T>(T? value) where T : struct, Enum => value is { } v ? System.Runtime.CompilerServices.Unsafe.As<T, int>(ref v) : 0;

    /// <summary>The key as the save record names it: the type and each part by identifier, "null" for an absent one.</summary>
    public string ToUniqueString() =>
        string.Format("{0}-{1}-{2}-{3}-{4}-{5}-{6}-{7}", QuestType, Name(BuildingType), Name(BuildingUpgradeType), Name(FarmType),
            Name(FarmUpgradeType), Name(StockType), Name(BankType), Name(CurrencyType));

    private static string Name<T>(T? value) where T : struct, Enum => value is { } v ? v.ToString() : NullPart;

    /// <summary>Reads a key written by <see cref="ToUniqueString"/>; a wrong part count or an unknown name throws.</summary>
    public static QuestKey FromUniqueString(string text)
    {
        var parts = text.Split('-');
        if (parts.Length != PartCount) throw new ArgumentException(InvalidStringMessage + text);
        return new QuestKey(Enum.Parse<QuestType>(parts[0]), Parse<BuildingType>(parts[1]), Parse<BuildingUpgradeType>(parts[2]),
            Parse<FarmType>(parts[3]), Parse<FarmUpgradeType>(parts[4]), Parse<StockType>(parts[5]), Parse<BankType>(parts[6]),
            Parse<CurrencyType>(parts[7]));
    }

    /// <summary>Like <see cref="FromUniqueString"/>, but false for any text it cannot read.</summary>
    public static bool TryFromUniqueString(string text, out QuestKey key)
    {
        key = default;
        var parts = text.Split('-');
        if (parts.Length != PartCount || !Enum.TryParse<QuestType>(parts[0], out var type) || !Enum.IsDefined(type)) return false;
        if (!TryPart<BuildingType>(parts[1], out var building) || !TryPart<BuildingUpgradeType>(parts[2], out var upgrade)
            || !TryPart<FarmType>(parts[3], out var farm) || !TryPart<FarmUpgradeType>(parts[4], out var farmUpgrade)
            || !TryPart<StockType>(parts[5], out var stock) || !TryPart<BankType>(parts[6], out var bank)
            || !TryPart<CurrencyType>(parts[7], out var currency))
            return false;
        key = new QuestKey(type, building, upgrade, farm, farmUpgrade, stock, bank, currency);
        return true;
    }

    private static T? Parse<T>(string part) where T : struct, Enum => part == NullPart ? null : Enum.Parse<T>(part);

    private static bool TryPart<T>(string part, out T? value) where T : struct, Enum
    {
        value = null;
        if (part == NullPart) return true;
        // Identifiers only: a number or an undefined name is not a part this game writes.
        if (!Enum.TryParse<T>(part, out var parsed) || !Enum.IsDefined(parsed) || char.IsDigit(part[0]) || part[0] == '-') return false;
        value = parsed;
        return true;
    }
}
