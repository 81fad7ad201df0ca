/*
 * Gives a small test world the settings and managers that a bank scene expects, without starting
 * the whole game. It loads the default settings, replaces the note-drop durations and, on request,
 * the building upgrades, then creates the managers with the settings already in place. A scene's
 * build step can call it before adding buildings that read these values.
 */
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// The game's settings as a small world's bank scene reads them, with the managers that read them: the note-drop
/// durations, and when given, the notes one checkout's customer pays: its income at the bottom of its ladder and the pet's bonus.
/// </summary>
public static class BankSettingsKit
{
    public static void Add(float checkoutDrop = 0f, float atmDrop = 0f, (BuildingType Checkout, int Notes)? checkoutNotes = null)
    {
        var settings = SettingsContainer.LoadDefaults();
        settings.otherSettings.buildingMoneyDropDurationsContainer = new BuildingMoneyDropDurationsContainer
        {
            checkoutTotalMoneyDropDuration = checkoutDrop,
            atmTotalMoneyDropDuration = atmDrop,
        };
        // Without a notes pair, the default upgrade settings stay as loaded and no upgrade manager
        // is made.
        if (checkoutNotes is { } start)
        {
            // Replaces the upgrade table as a whole: afterwards it holds one income entry, for the
            // given checkout in the first bank.
            settings.buildingUpgradesSettings = new BuildingUpgradesSettings
            {
                buildingUpgradeDataTypeMatchers =
                [
                    new BankTypeBuildingTypesMatcher
                    {
                        bankType = BankType.Bank1,
                        buildingUpgradeDataTypeMatchers = new BuildingUpgrades
                        {
                            buildingUpgradeDataTypeMatchers =
                            [
                                new BuildingUpgradeDataTypeMatcher
                                {
                                    buildingType = start.Checkout,
                                    buildingUpgradeDatas =
                                    [
                                        new BuildingUpgradeData
                                        {
                                            // The pet's bonus is taken off here because the
                                            // checkout adds it back: for 10 notes and a bonus of
                                            // 1, the income is 9. The bonus is read at this
                                            // moment, so a change to it afterwards would shift the
                                            // notes paid.
                                            buildingUpgradeType = BuildingUpgradeType.Income,
                                            defaultValue = start.Notes - Map.PurchasedPet.GetTotalIncomePercentageBonus(),
                                        },
                                    ],
                                },
                            ],
                        },
                    },
                ],
            };
        }
        // Comes first and carries its settings from construction, so the managers made after it
        // can find them.
        new GameObject("GameManager").AddComponent(new GameManager { allSettings = settings });
        new GameObject("BankManager").AddComponent<BankManager>();
        if (checkoutNotes is not null) new GameObject("BuildingUpgradeManager").AddComponent<BuildingUpgradeManager>();
    }
}
