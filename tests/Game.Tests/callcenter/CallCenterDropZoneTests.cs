/*
 * Starts the real game with a remote rule that makes the first ATM's drop zone ask for online
 * customers, then raises the customer count and watches the zone's lock, its text line and the
 * money it takes. Rule builds the remote entry, and StandOnZone measures payment by putting the
 * player on the zone with enough money. The tests cover the normal unlock with a camera look, a
 * zone that another condition also locks, a count restored from a save, and a zone without the
 * rule.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>A drop zone whose rule asks for online customers takes no payment until the call center has made them.</summary>
public class CallCenterDropZoneTests
{
    private const string AtmZone = "bank_1xatm_1";

    /// <summary>
    /// The entry is keyed by the zone's id and asks for 40 money. In this raw string single braces
    /// are JSON and doubled ones insert a value. A level above zero adds a second condition that
    /// can keep the zone locked after the customers are there.
    /// </summary>
    private static Dictionary<string, object> Rule(int customers, int level = 0) => new()
    {
        [AtmZone] = JToken.Parse($$"""
            {"drop_zone_opening_requirements": [{"currency_type": "money", "requested_count": 40}], "required_level": {{level}},
             "has_required_call_center_customer_count": true, "required_call_center_customer_count": {{customers}}}
            """),
    };

    /// <summary>
    /// Looked up on each access rather than stored, because a test may start a second game with its
    /// own buildings.
    /// </summary>
    private static DropZone Zone => BuildingManager.Instance!.GetBuilding(BuildingType.Atm1)!.dropZone!;

    private static UIText Line => Zone.dropZoneUI!.CallCenterCustomerText!;

    /// <summary>The player stands on the zone with money for a while; what it took.</summary>
    private static int StandOnZone(TestGame game)
    {
        // Earning 100 covers the price of 40, so a result of zero means the zone refused the
        // money, not that the player had none. The balance is read after earning, so the gift does
        // not distort the difference.
        CurrencyManager.EarnCurrency(CurrencyType.Money, 100);
        int before = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        Warp(Zone.Transform.Position);
        game.RunFor(3f);
        return before - CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
    }

    [Fact]
    public void The_zone_takes_no_money_until_the_count_is_reached_then_the_camera_shows_it_open_and_its_line_turns_green()
    {
        using var game = Start(more: Rule(2));
        Assert.True(Zone.HasDropLock(Zone.CustomerLockKey));
        Assert.Equal("<sprite=0>\u00A02", Line.Text);
        Assert.Equal(DropZoneUI.CustomerRed, Line.Color);
        Assert.Equal(0, StandOnZone(game));

        // The player still holds the unspent money, so he is moved off the zone before it opens.
        // Otherwise it could take its payment before the last StandOnZone measures it.
        Warp(new System.Numerics.Vector3(-2f, 0f, -6f));
        game.RunFor(0.5f);
        CallCenterManager.IncreaseCustomerCount(1);
        game.RunFor(0.2f);
        Assert.True(Zone.HasDropLock(Zone.CustomerLockKey));
        CallCenterManager.IncreaseCustomerCount(1);
        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 30));
        // Released once the camera has arrived.
        Assert.True(Zone.HasDropLock(Zone.CustomerLockKey));
        Assert.True(game.RunUntil(() => !Zone.HasDropLock(Zone.CustomerLockKey), maxFrames: 60 * 3));
        Assert.Equal(DropZoneUI.CustomerGreen, Line.Color);
        Assert.False(Zone.IsWaitingForCustomers);
        game.RunFor(3f);
        Assert.True(StandOnZone(game) > 0);
    }

    [Fact]
    public void Customers_made_while_another_condition_locks_the_zone_release_their_lock_at_once_without_a_look()
    {
        using var game = Start(more: Rule(1, level: 5));
        Assert.True(Zone.IsLocked);
        Assert.True(Zone.HasDropLock(Zone.CustomerLockKey));
        CallCenterManager.IncreaseCustomerCount(1);
        // No frame runs between the increase and these checks, so the lock has to go inside the
        // increase call itself. The zone stays locked by the level rule alone.
        Assert.False(Zone.HasDropLock(Zone.CustomerLockKey));
        Assert.Equal(DropZoneUI.CustomerGreen, Line.Color);
        Assert.False(CameraManager.IsCameraLooking);
        Assert.True(Zone.IsLocked);
    }

    [Fact]
    public void A_count_reached_in_an_earlier_run_leaves_the_zone_open_with_its_line_green()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = Start(dir: dir, more: Rule(3)))
        {
            CallCenterManager.IncreaseCustomerCount(3);
            game.RunFor(3.5f);
            game.World.FlushStores();
        }
        using (var game = Start(dir: dir, more: Rule(3)))
        {
            // This run makes no customers, so the open lock and the green line can only come from
            // the 3 saved in the folder.
            Assert.False(Zone.HasDropLock(Zone.CustomerLockKey));
            Assert.Equal(DropZoneUI.CustomerGreen, Line.Color);
            Assert.True(StandOnZone(game) > 0);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_zone_without_the_rule_shows_no_customer_line_and_takes_money_from_the_start()
    {
        using var game = Start();
        Assert.Null(Zone.dropZoneUI!.CallCenterCustomerText);
        Assert.False(Zone.HasDropLock(Zone.CustomerLockKey));
        Assert.True(StandOnZone(game) > 0);
    }
}
