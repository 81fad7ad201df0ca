/*
 * Names the kinds of progress that gameplay reports and that a quest key is built on; values run
 * unbroken from 0 to 20, so a default QuestType is Unlock.
 */
namespace Drovane.Game.Progression;

public enum QuestType
{
    Unlock = 0,
    ServeCustomer = 1,
    MakeCalls = 2,
    GetClients = 3,
    ServePrivateBankCustomer = 4,
    MakeBuildingUpgrade = 5,
    MakeGlobalUpgrade = 6,
    EarnMoney = 7,
    CraftGoldBar = 8,
    EarnCurrencyFromFarm = 9,
    BuyFarm = 10,
    UpgradeFarm = 11,
    BuyBank = 12,
    BuyStock = 13,
    ServeMafia = 14,
    GiveCoffee = 15,
    FillTheVault = 16,
    GetOffTheEscalator = 17,
    EarnMoneyFromStocks = 18,
    EarnMoneyFromSpecificStock = 19,
    EarnCurrency = 20,
}
