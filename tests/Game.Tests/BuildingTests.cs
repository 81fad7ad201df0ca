/*
 * Checks when a bank building counts as unlocked and when that is reported. Buildings are added to
 * a running game next to an existing drop zone, and reports are watched through both the global
 * unlock event and the quest reports. Paying for a zone must report once, while a building whose
 * zone is already bought must stay silent.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Player;
using Drovane.Game.Progression;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BuildingTests
{
    /// <summary>A building placed live beside the scene's zone of <paramref name="type"/>.</summary>
    private static BankBuilding Place(BuildingType type)
    {
        var zone = DropZoneKit.Zone(type);
        var go = new GameObject("Probe" + type);
        return go.AddComponent(new BankBuilding { buildingType = type, dropZone = zone });
    }

    /// <summary>
    /// Counts the entries whose key matches, not any amount stored in them.
    /// </summary>
    private static int UnlockReports(BuildingType type) =>
        QuestManager.ReceivedReports.Count(r => r.Key.QuestType == QuestType.Unlock && r.Key.BuildingType == type);

    [Fact]
    public void Paying_the_drop_zone_reports_the_unlock_once()
    {
        using var kit = DropZoneKit.Start();
        // Clears what the game's start may have reported, so that only this test's unlock is
        // counted.
        QuestManager.ClearReports();
        var building = Place(BuildingType.Atm1);
        var reported = new List<BuildingType>();
        // The same delegate is kept for unsubscribing in the finally block; the event is static,
        // so a listener left on it would outlast this game.
        Action<BuildingType> listener = reported.Add;
        GlobalBuildingManager.onBuildingUnlocked += listener;
        try
        {
            var zone = DropZoneKit.Zone(BuildingType.Atm1);
            // The money is set before the player stands on the zone, so there is something to pay
            // with.
            DropZoneKit.SetMoney(100);
            kit.StandOn(zone);
            Assert.True(kit.Game.RunUntil(() => reported.Count > 0, maxFrames: 600));
            // Runs on after the first report, so that a second one would show up in the counts
            // below.
            kit.Game.RunFor(1.5f);
            Assert.True(building.IsUnlocked);
            Assert.Equal([BuildingType.Atm1], reported);
            Assert.Equal(1, UnlockReports(BuildingType.Atm1));
        }
        finally { GlobalBuildingManager.onBuildingUnlocked -= listener; }
    }

    [Theory]
    [InlineData(BuildingType.Checkout1)]
    [InlineData(BuildingType.TicketMachine1)]
    public void A_building_found_bought_reports_nothing(BuildingType type)
    {
        using var kit = DropZoneKit.Start();
        QuestManager.ClearReports();
        int reported = 0;
        Action<BuildingType> listener = _ => reported++;
        GlobalBuildingManager.onBuildingUnlocked += listener;
        try
        {
            // These zones are already unlocked when the game starts, so the building finds itself
            // bought without a payment.
            var building = Place(type);
            kit.Game.RunFor(0.5f);
            Assert.True(building.IsUnlocked);
            Assert.Equal(0, reported);
            Assert.Equal(0, UnlockReports(type));
        }
        finally { GlobalBuildingManager.onBuildingUnlocked -= listener; }
    }

    [Fact]
    public void A_building_without_a_zone_is_locked()
    {
        using var kit = DropZoneKit.Start();
        var go = new GameObject("Bare");
        // dropZone is left unset, and the building must read as locked rather than throw.
        var building = go.AddComponent(new BankBuilding { buildingType = BuildingType.Atm2 });
        kit.Game.RunFor(0.2f);
        Assert.False(building.IsUnlocked);
    }
}
