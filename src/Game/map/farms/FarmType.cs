/*
 * Names the farms, their upgrades and their states, with fixed numbers and, for farms and
 * upgrades, strings for serializers that honour EnumMember.
 */
using System.Runtime.Serialization;

namespace Drovane.Game.Map;

public enum FarmType
{
    [EnumMember(Value = "market")] Market = 0,
    [EnumMember(Value = "restaurant")] Restaurant = 1,
    [EnumMember(Value = "hair_salon")] HairSalon = 2,
    [EnumMember(Value = "boutique")] Boutique = 3,
    [EnumMember(Value = "hospital")] Hospital = 4,
    [EnumMember(Value = "any")] Any = 5,
    [EnumMember(Value = "mall")] Mall = 6,
    [EnumMember(Value = "hotel")] Hotel = 7,
    [EnumMember(Value = "office")] Office = 8,
}

public enum FarmUpgradeType
{
    [EnumMember(Value = "capacity")] Capacity = 0,
    [EnumMember(Value = "income")] Income = 1,
}

/// <summary>
/// The farm tutorial keeps its arrow on the market's buy part until this reads Bought.
/// </summary>
public enum FarmState
{
    Locked = 0,
    Available = 1,
    Bought = 2,
}
