using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;
using Milestone = Drovane.Game.Hosting.GamePilot.Milestone;

namespace Drovane.Game.Tests;

/// <summary>
/// The pilot plays a new game from an empty folder, with the first-entry ride, the camera's first looks and the
/// tutorial, through the first bank's quests until it has bought the second bank.
/// </summary>
[RunsLong]
public class PilotPlayTests(ITestOutputHelper output)
{
    private const int Minute = 60 * 60;

    [Fact]
    public void From_an_empty_folder_the_pilot_plays_the_tutorial_and_the_quests_and_buys_the_second_bank_within_the_hour()
    {
        using var game = TestGame.StartInBank(revealBanks: true, rewardedLooks: true, tutorial: true);
        var pilot = new GamePilot(game.World, InputManager.Joystick);
        InputManager.Joystick = pilot;
        for (int frame = 0; frame < Minute * 70 && !pilot.Reached.Any(r => r.What == Milestone.Bank2); frame++)
        {
            pilot.Update();
            game.StepFrames(1);
            if (frame % (Minute * 5) == 0)
                output.WriteLine($"{frame / 60} s: level {XpManager.CurrentLevel}, {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money)} money, quest {QuestManager.Instance?.currentMainQuestIndex}: {pilot.Doing}");
        }
        foreach (var (what, at) in pilot.Reached) output.WriteLine($"{what}: {at:0} s");

        float At(Milestone what) => pilot.Reached.Where(r => r.What == what).Select(r => r.At).DefaultIfEmpty(float.NaN).First();
        Assert.InRange(At(Milestone.FirstUnlock), 0f, 30f);
        Assert.InRange(At(Milestone.Level3), 0f, 12 * 60f);
        Assert.InRange(At(Milestone.Bank2), 0f, 60 * 60f);
        // Each milestone on the way was reached, in the order a player meets them.
        Assert.Equal([Milestone.FirstUnlock, Milestone.FirstWorker, Milestone.Mine, Milestone.Level3, Milestone.Map, Milestone.Bank2], pilot.Reached.Select(r => r.What));
        Assert.Equal(BankType.Bank2, BankTransitionManager.GetCurrentBank());
        // Every quest before the purchase was played and claimed: the list stands in the second bank's section.
        Assert.True(QuestManager.Instance!.currentMainQuestIndex >= 16, $"quest {QuestManager.Instance.currentMainQuestIndex}");
    }
}
