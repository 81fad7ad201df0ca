using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Hosting;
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
        pilot.StageChanged += stages.Add;
        var checkout = BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        int mostOnPile = 0;
        // Nothing in the wallet: the price can only be paid with notes earned at the checkout.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.False(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked);

        bool done = false;
        int frames = 0;
        for (; frames < 60 * 600 && !done; frames++)
        {
            pilot.Update();
            game.StepFrames(1);
            mostOnPile = Math.Max(mostOnPile, checkout.moneyStack!.NoteCount);
            done = pilot.Current == CoreLoopPilot.Stage.Done;
        }
        output.WriteLine($"the cash machine was bought after {frames} frames");

        Assert.True(done, $"the loop stalled at {pilot.Current} after {string.Join(", ", stages)}");
        Assert.True(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked);
        // The machine now stands where the player paid; the player is put beside it, not inside it.
        game.StepFrames(120);
        var player = GlobalObjectManager.Player!;
        Assert.True(Drovane.Engine.NavSurface.Current!.IsWalkable(player.Transform.Position with { Y = 0f }), $"the player stands inside a building at {player.Transform.Position}");
        Assert.True(mostOnPile > 0);
        // Every stage of the loop was played, in order, before the purchase.
        int vault = stages.IndexOf(CoreLoopPilot.Stage.PayIntoVault);
        Assert.True(stages.IndexOf(CoreLoopPilot.Stage.ServeAtTicketMachine) < stages.IndexOf(CoreLoopPilot.Stage.ServeAtCheckout));
        Assert.True(stages.IndexOf(CoreLoopPilot.Stage.CollectNotes) < vault);
        Assert.True(vault < stages.IndexOf(CoreLoopPilot.Stage.PayNextZone));
    }
}
