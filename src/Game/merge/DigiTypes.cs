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
    EarnMoneyMult = 0,
    SpeedMult = 1,
    StartingMoneyMult = 2,
}

public enum DigiUpgradeType
{
    StartValue = 0,
    DropInterval = 1,
    DropSpeed = 2,
}
