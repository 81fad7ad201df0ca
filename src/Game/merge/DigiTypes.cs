/*
 * Fixes the merge game's number kinds, boosters and upgrade tracks, each member with its own text
 * for serializers that honour EnumMember.
 */
using System.Runtime.Serialization;

namespace Drovane.Game.Merge;

/// <summary>The two kinds of number in the merge game.</summary>
public enum DigiType
{
    [EnumMember(Value = "increase")] Increase = 0,
    [EnumMember(Value = "multiplier")] Multiplier = 1,
}

public enum DigiBoosterType
{
    [EnumMember(Value = "earn_money_mult")] EarnMoneyMult = 0,
    [EnumMember(Value = "speed_mult")] SpeedMult = 1,
    [EnumMember(Value = "starting_money_mult")] StartingMoneyMult = 2,
}

/// <summary>
/// Keys the saved upgrade levels in DigiUpgradeManager; a member without a configured track reads
/// as value 0 and cannot be upgraded.
/// </summary>
public enum DigiUpgradeType
{
    [EnumMember(Value = "start_value")] StartValue = 0,
    [EnumMember(Value = "drop_interval")] DropInterval = 1,
    [EnumMember(Value = "drop_speed")] DropSpeed = 2,
}
