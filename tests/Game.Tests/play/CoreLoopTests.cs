/*
 * Drives the first bank with an automatic stick until the cash machine is bought, starting with no
 * money. A pilot is installed as the joystick, and each turn of the loop updates it and then steps
 * the game one frame, so that the frame acts on the new stick position. The first test records the
 * stages and checks their order; the second repeats the run with remote values outside their
 * ranges and checks that each was reported and none stopped the purchase. The pilot's current
 * stage tells both loops when to end.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

public class CoreLoopTests(ITestOutputHelper output)
{
    [Fact]
    public void From_an_empty_folder_the_stick_alone_earns_the_price_of_the_cash_machine_and_buys_it()
    {
        using var game = TestGame.StartInBank();
        var pilot = new CoreLoopPilot(goal: BuildingType.Atm1);
        InputManager.Joystick = pilot;
        var stages = new List<CoreLoopPilot.Stage>();
        // The handler is attached before the first update so that no stage change is missed.
        pilot.StageChanged += stages.Add;
        var checkout = BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        int mostOnPile = 0;
        // Nothing in the wallet: the price can only be paid with notes earned at the checkout.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.False(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked);

        bool done = false;
        int frames = 0;
        // The limit is 36,000 frames, ten minutes at 60 frames a second. It turns a stalled loop
        // into a failure that names the stage it stuck at.
        for (; frames < 60 * 600 && !done; frames++)
        {
            pilot.Update();
            game.StepFrames(1);
            // The peak is kept because the player later clears the pile, so a count taken only at
            // the end could be zero even though notes were earned.
            mostOnPile = Math.Max(mostOnPile, checkout.moneyStack!.NoteCount);
            done = pilot.Current == CoreLoopPilot.Stage.Done;
        }
        output.WriteLine($"the cash machine was bought after {frames} frames");

        Assert.True(done, $"the loop stalled at {pilot.Current} after {string.Join(", ", stages)}");
        Assert.True(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked);
        // The machine now stands where the player paid; the player is put beside it, not inside it.
        game.StepFrames(120);
        var player = GlobalObjectManager.Player!;
        // Height is set to zero so that the lookup is made at floor level, whatever the height of
        // the player's own transform.
        Assert.True(Drovane.Engine.NavSurface.Current!.IsWalkable(player.Transform.Position with { Y = 0f }), $"the player stands inside a building at {player.Transform.Position}");
        Assert.True(mostOnPile > 0);
        // Every stage of the loop was played, in order, before the purchase.
        int vault = stages.IndexOf(CoreLoopPilot.Stage.PayIntoVault);
        // IndexOf gives the first time a stage was entered. Stages that come round again later do
        // not affect these comparisons.
        Assert.True(stages.IndexOf(CoreLoopPilot.Stage.ServeAtTicketMachine) < stages.IndexOf(CoreLoopPilot.Stage.ServeAtCheckout));
        Assert.True(stages.IndexOf(CoreLoopPilot.Stage.CollectNotes) < vault);
        Assert.True(vault < stages.IndexOf(CoreLoopPilot.Stage.PayNextZone));
    }

    private const string AtmZone = "bank_1xatm_1";
    private const string CustomerSettings = "bank_1xcustomer_settings";

    /// <summary>
    /// Doubled braces come out as single ones in an interpolated string, so AtmPrice(-40) yields
    /// one money requirement with a requested_count of -40.
    /// </summary>
    private static string AtmPrice(int count) => $"{{\"drop_zone_opening_requirements\": [{{\"currency_type\": \"money\", \"requested_count\": {count}}}]}}";
    private static string NoteValue(int value) => $"{{\"economy_data_bank_type_matchers\": [{{\"bank_type\": \"bank_1\", \"bank_economy_data\": {{\"world_money_value\": {value}}}}}]}}";

    /// <summary>
    /// Remote values that read cleanly but lie outside their ranges, each of which once stalled the loop.
    /// Each record is turned away on its own, so records of different keys share a document (a run is about
    /// 4400 frames); a key appears once per document.
    /// </summary>
    public static TheoryData<Dictionary<string, string>> OutOfRangeDocuments => new()
    {
        new Dictionary<string, string>
        {
            // Each value is the JSON text of a record, kept as a string, which is why plain
            // numbers such as "0" are quoted too.
            [PlayerMovement.RemoteKey] = "0",
            [AtmZone] = AtmPrice(-40),
            [EconomyManager.RemoteKey] = NoteValue(int.MaxValue),
            [CheckOut.RemoteKey] = "{\"checkout_money_capacity\": 0}",
            [BankCapacityHandler.RemoteKey] = "{\"containers_per_bank\": [{\"bank_type\": \"bank_1\", \"bank_capacities\": [{\"money_capacity\": 0}]}]}",
            [CustomerSettings] = "{\"max_customer_count\": 0}",
            [BankManager.RemoteKey] = "{\"checkout_total_money_drop_duration\": 1e9}",
            [MoneyGun.RemoteKey] = "{\"increase_capacity_percentage\": -1000}",
        },
        new Dictionary<string, string>
        {
            [PlayerMovement.RemoteKey] = "-5",
            [AtmZone] = AtmPrice(0),
            [EconomyManager.RemoteKey] = NoteValue(0),
            [CheckOut.RemoteKey] = "{\"checkout_money_capacity\": -5}",
            [CustomerSettings] = "{\"max_customer_count\": -1}",
        },
        new Dictionary<string, string>
        {
            [PlayerMovement.RemoteKey] = "1000",
            [CustomerSettings] = "{\"ticket_machine_max_customer_count\": 0}",
        },
        new Dictionary<string, string> { [PlayerMovement.RemoteKey] = "NaN" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeDocuments))]
    public void With_remote_values_out_of_their_ranges_the_stick_still_buys_the_cash_machine(Dictionary<string, string> document)
    {
        var dir = TestGame.NewDataFolder();
        // The document has to be on disk before the game starts on this folder. Serializing the
        // dictionary escapes each record, so the file holds strings that contain JSON and not
        // nested objects.
        File.WriteAllText(Path.Combine(dir, TalpexSdk.Platform.RemoteConfigService.FileName), Newtonsoft.Json.JsonConvert.SerializeObject(document));
        var rejected = new List<string>();
        // Only warnings that begin with this prefix are kept, so changing the wording of the log
        // message would break the counts at the end.
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.StartsWith("Remote value")) rejected.Add(message);
        }
        // Listening starts before the game does, since values can be turned away while it loads.
        // The event is static, so the handler must come off in the finally block or it would go on
        // collecting lines from later tests.
        Log.Written += Listen;
        try
        {
            using var game = TestGame.StartInBank(dir);
            var pilot = new CoreLoopPilot(goal: BuildingType.Atm1);
            InputManager.Joystick = pilot;
            for (int frames = 0; frames < 60 * 600 && pilot.Current != CoreLoopPilot.Stage.Done; frames++)
            {
                pilot.Update();
                game.StepFrames(1);
            }
            Assert.Equal(CoreLoopPilot.Stage.Done, pilot.Current);
            Assert.True(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked);
        }
        finally
        {
            Log.Written -= Listen;
        }
        // Each key must be named in exactly one warning, and the total must match as well, so a
        // warning about any other value fails the test. The first document has 8 keys and needs
        // exactly 8 warnings.
        foreach (var key in document.Keys) Assert.Single(rejected, line => line.Contains($"\"{key}\""));
        Assert.Equal(document.Count, rejected.Count);
    }
}
