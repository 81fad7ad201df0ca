namespace Drovane.Game.Rewards;

/// <summary>The rewarded offers.</summary>
public enum RewardedType
{
    Investor = 0,
    GoldCase = 1,
    Magnet = 2,
    Jetpack = 3,
    MoneyBag = 4,
    CrafterButton = 5,
    AddDigiNumber = 6,
    DigiBoosterEarnMoney = 7,
    DigiBoosterSpeed = 8,
    DigiBoosterStartingMoney = 9,
}
