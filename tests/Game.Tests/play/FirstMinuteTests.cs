/*
 * Times how long a player who wastes no steps needs to buy the first building from an empty
 * folder. The pilot steers as the joystick, one update before each frame, and the frame counter
 * serves as the clock for both the stage log and the final limit.
 */
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

public class FirstMinuteTests(ITestOutputHelper output)
{
    private const int Minute = 60 * 60;

    [Fact]
    public void From_an_empty_folder_a_player_walking_straight_to_each_spot_buys_the_first_building_within_a_minute()
    {
        using var game = TestGame.StartInBank();
        var pilot = new CoreLoopPilot(goal: BuildingType.Atm1);
        InputManager.Joystick = pilot;
        int frame = 0;
        var stages = new List<string>();
        // The lambda reads the shared counter when a stage changes, so a change at frame 90 is
        // logged as 1.5s.
        pilot.StageChanged += s => stages.Add($"{frame / 60f:0.0}s {s}");
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));

        // Running to twice the limit lets a slow run finish and report its real time.
        for (; frame < Minute * 2 && pilot.Current != CoreLoopPilot.Stage.Done; frame++)
        {
            pilot.Update();
            game.StepFrames(1);
        }
        output.WriteLine(string.Join(Environment.NewLine, stages));

        Assert.True(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked, $"not bought after {frame / 60f:0.0} s: {string.Join(", ", stages)}");
        Assert.True(frame < Minute, $"the first building took {frame / 60f:0.0} s of game time: {string.Join(", ", stages)}");
    }
}
