using System.Text;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RepeatabilityTests
{
    /// <summary>
    /// Plays the first bank's loop with the scripted stick for a fixed span and describes where
    /// everything ended: who came in, where they stand, what the wallet and the piles hold.
    /// </summary>
    private static string PlayAndDescribe(int seconds)
    {
        using var game = TestGame.StartInBank();
        var pilot = new CoreLoopPilot(goal: BuildingType.Atm1);
        InputManager.Joystick = pilot;
        for (int frame = 0; frame < 60 * seconds; frame++)
        {
            pilot.Update();
            game.StepFrames(1);
        }
        var text = new StringBuilder();
        text.Append($"frame {game.World.Clock.FrameCount} stage {pilot.Current} money {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money)};");
        foreach (var c in BankCustomerManager.Instance!.Customers)
            text.Append($" {c.Transform.Position.X:F4},{c.Transform.Position.Z:F4}");
        var checkout = BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        text.Append($"; pile {checkout.moneyStack!.NoteCount}");
        return text.ToString();
    }

    [Fact]
    public void Two_runs_of_the_same_game_in_one_process_end_alike()
    {
        // Customers arrive at random intervals and sit on random chairs, so a source shared by the
        // two runs would part them within seconds.
        string first = PlayAndDescribe(45);
        string second = PlayAndDescribe(45);
        Assert.Equal(first, second);
        Assert.Contains(",", first); // somebody came in: the description compares positions, not nothing
    }
}
