/*
 * Names farms and upgrade tracks with explicit numbers, so reordering members changes no value.
 */
namespace Drovane.Game.Map;

public enum FarmType
{
    Market = 0,
    Restaurant = 1,
    HairSalon = 2,
    Boutique = 3,
    Hospital = 4,
    Any = 5,
    Mall = 6,
    Hotel = 7,
    Office = 8,
}

public enum FarmUpgradeType
{
    Capacity = 0,
    Income = 1,
}
