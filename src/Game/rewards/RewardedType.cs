using System.Runtime.Serialization;

namespace Drovane.Game.Rewards;

/// <summary>The rewarded offers. Remote values give a kind by its name or number; the booster kinds also by their data names.</summary>
public enum RewardedType
{
    Investor = 0,
    GoldCase = 1,
    Magnet = 2,
    Jetpack = 3,
    MoneyBag = 4,
    CrafterButton = 5,
    AddDigiNumber = 6,
    [EnumMember(Value = "digi_booster_earn_money")] DigiBoosterEarnMoney = 7,
    [EnumMember(Value = "digi_booster_speed")] DigiBoosterSpeed = 8,
    [EnumMember(Value = "digi_booster_starting_money")] DigiBoosterStartingMoney = 9,
}
