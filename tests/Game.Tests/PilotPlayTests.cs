using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Hosting;
using Drovane.Game.Map;
using Drovane.Game.Progression;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

public class PilotPlayTests(ITestOutputHelper output)
{
    private const int Minute = 60 * 60;

    [Fact]
    public void From_an_empty_folder_the_pilot_follows_the_tutorial_and_the_quests_and_buys_the_second_bank()
    {
        using var game = TestGame.StartInBank(revealBanks: true, rewardedLooks: true, tutorial: true);
        var pilot = new GamePilot(game.World, InputManager.Joystick);
        InputManager.Joystick = pilot;
        int frame = 0;
        int traces = 0;
        UIManager.Instance!.questPanel!.onClosed += () => { if (traces++ < 2) output.WriteLine(Environment.StackTrace); };
        string last = "";
        for (; frame < Minute * 75 && !pilot.Reached.Any(r => r.What == GamePilot.Milestone.Bank2); frame++)
        {
            pilot.Update();
            game.StepFrames(1);
            if (frame % (60 * 20) == 0 || (frame > 60 * 40 && frame < 60 * 50 && frame % 20 == 0))
            {
                var q = QuestManager.Instance;
                string line = $"{frame / 60} s: lv {XpManager.CurrentLevel} money {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money)} quest {q?.currentMainQuestIndex} tut {TutorialManager.Instance?.CurrentStep} doing {pilot.Doing} | {string.Join("; ", q!.GetActiveMainQuests().MiniQuests.Select(m => $"{m.headerText} {m.CurrentAmount}/{m.maxAmount} c{m.isCompleted} k{m.isClaimed}"))} panel {UIManager.Instance!.questPanel!.IsOpened} rows {UIManager.Instance!.questPanel!.Parts.Count} arrow {TutorialManager.Arrow?.Target?.GameObject.Name}";
                if (line != last) output.WriteLine(line);
                last = line;
            }
        }
        foreach (var (what, at) in pilot.Reached) output.WriteLine($"{what}: {at / 60f:0.0} min");
        Assert.Contains(pilot.Reached, r => r.What == GamePilot.Milestone.Bank2);
    }
}
