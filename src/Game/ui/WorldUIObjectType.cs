/*
 * Keys under which WorldUIObjectsHandler maps each container, so that a screen can ask for its
 * item by kind.
 */
namespace Drovane.Game.UI;

/// <summary>The 3D objects shown inside screens.</summary>
public enum WorldUIObjectType
{
    MoneyInvestor = 0,
    Magnet = 1,
    GoldSafe = 2,
    LoadingBar = 3,
    JetPack = 4,
    MoneyBag = 5,
    DigiBoosterEarnMoney = 6,
    DigiBoosterSpeed = 7,
    DigiBoosterStartingMoney = 8,
    AddDigiNumber = 9,
    MoneyGun = 10,
}
