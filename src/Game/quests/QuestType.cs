/*
 * Gives each kind of quest a fixed number and, through EnumMember, a snake_case name for
 * serializers that honour that attribute. The two are independent, so data may refer to a kind by
 * either, and both must stay stable.
 */
using System.Runtime.Serialization;

namespace Drovane.Game.Quests;

/// <summary>What a mini quest counts. Values, identifiers and data names are part of the stored and remote formats.</summary>
public enum QuestType
{
    /// <summary>
    /// Zero is also the default of the enum, so a field that was never set reads as Unlock.
    /// </summary>
    [EnumMember(Value = "unlock")] Unlock = 0,
    [EnumMember(Value = "serve_customer")] ServeCustomer = 1,
    [EnumMember(Value = "make_calls")] MakeCalls = 2,
    [EnumMember(Value = "get_clients")] GetClients = 3,
    [EnumMember(Value = "serve_private_bank_customer")] ServePrivateBankCustomer = 4,
    [EnumMember(Value = "make_building_upgrade")] MakeBuildingUpgrade = 5,
    [EnumMember(Value = "make_global_upgrade")] MakeGlobalUpgrade = 6,
    [EnumMember(Value = "earn_money")] EarnMoney = 7,
    [EnumMember(Value = "craft_gold_bar")] CraftGoldBar = 8,
    [EnumMember(Value = "earn_currency_from_farm")] EarnCurrencyFromFarm = 9,
    [EnumMember(Value = "buy_farm")] BuyFarm = 10,
    [EnumMember(Value = "upgrade_farm")] UpgradeFarm = 11,
    [EnumMember(Value = "buy_bank")] BuyBank = 12,
    [EnumMember(Value = "buy_stock")] BuyStock = 13,
    [EnumMember(Value = "serve_mafia")] ServeMafia = 14,
    [EnumMember(Value = "give_coffee")] GiveCoffee = 15,
    [EnumMember(Value = "fill_the_vault")] FillTheVault = 16,
    [EnumMember(Value = "get_off_the_escalator")] GetOffTheEscalator = 17,
    [EnumMember(Value = "earn_money_from_stocks")] EarnMoneyFromStocks = 18,
    [EnumMember(Value = "earn_money_from_specific_stock")] EarnMoneyFromSpecificStock = 19,
    /// <summary>
    /// A new kind should take the next free number, 21; reusing or shifting numbers would change
    /// the meaning of values already stored.
    /// </summary>
    [EnumMember(Value = "earn_currency")] EarnCurrency = 20,
}
