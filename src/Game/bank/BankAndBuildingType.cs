
namespace Drovane.Game.Bank;

/// <summary>
/// One building of one bank (JSON "bank_type", "building_type", enum values by their data names),
/// carried by the remote opening conditions of several features.
/// </summary>
public record struct BankAndBuildingType
{
    public BankType bankType;
    public BuildingType buildingType;

    public BankAndBuildingType(BankType bankType, BuildingType buildingType)
    {
        this.bankType = bankType;
        this.buildingType = buildingType;
    }

    /// <summary>The bank's and the building's data names joined by "x" ("bank_1xcheckout_1").</summary>
    public readonly string ToKey() => BankKeys.Of(bankType, buildingType);
}

/// <summary>
/// The per-bank and per-building keys: data names and fixed words joined with the single
/// letter "x", no other separator, no change of case.
/// </summary>
public static class BankKeys
{
    public const string Separator = "x";
    public const string CustomerSettingsWord = "customer_settings";
    public const string BuildingUpgradesWord = "building_upgrades";
    public const string StockWord = "stock";

    /// <summary>The parts joined with "x".</summary>
    public static string Join(params string[] parts) => string.Join(Separator, parts);

    /// <summary>Bank and building: the drop-zone opening requirement's remote key, "bank_1xcheckout_1".</summary>
    public static string Of(BankType bank, BuildingType building) =>
        Join(bank.GetEnumMemberValue(), building.GetEnumMemberValue());

    /// <summary>The customer settings of a bank, "bank_4xcustomer_settings".</summary>
    public static string CustomerSettings(BankType bank) => Join(bank.GetEnumMemberValue(), CustomerSettingsWord);

    /// <summary>The upgrade ladder of one building, "bank_1xcheckout_1xbuilding_upgrades".</summary>
    public static string BuildingUpgrades(BankType bank, BuildingType building) =>
        Join(bank.GetEnumMemberValue(), building.GetEnumMemberValue(), BuildingUpgradesWord);

    /// <summary>The stock market settings of a bank, "bank_1xstock".</summary>
    public static string Stock(BankType bank) => Join(bank.GetEnumMemberValue(), StockWord);
}
