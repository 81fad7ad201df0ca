/*
 * Runs a long automated play session and checks how soon its milestones come. The pilot takes the
 * joystick's place, decides its input before each frame and records each milestone with the time
 * it was reached. Once the loop ends, the recorded times are held against upper limits, so a
 * change in balance or pacing can fail this test without breaking a feature.
 */
using Drovane.Game.Foundation;
using Drovane.Game.Hosting;
using Drovane.Game.Progression;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;
using Milestone = Drovane.Game.Hosting.GamePilot.Milestone;

namespace Drovane.Game.Tests;

/// <summary>The pilot plays a new game from an empty folder, with the first-entry ride, the camera's first looks and the tutorial.</summary>
public class PilotPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// A minute counted in frames: 60 seconds of 60 frames, or 3600.
    /// </summary>
    private const int Minute = 60 * 60;

    [Fact]
    public void From_an_empty_folder_the_pilot_follows_the_tutorial_into_the_quests_and_reaches_the_first_milestones_in_time()
    {
        using var game = TestGame.StartInBank(revealBanks: true, rewardedLooks: true, tutorial: true);
        var pilot = new GamePilot(game.World, InputManager.Joystick);
        // The pilot is built with the joystick in use until now and then replaces it, so the order
        // of these two steps matters.
        InputManager.Joystick = pilot;
        // Stops at the map milestone, or after 20 minutes of game time (72,000 frames) if the
        // pilot gets stuck.
        for (int frame = 0; frame < Minute * 20 && !pilot.Reached.Any(r => r.What == Milestone.Map); frame++)
        {
            pilot.Update();
            game.StepFrames(1);
            // A progress line each 1800 frames, or 30 s of play, to show where a failed run stood
            // still.
            if (frame % (Minute / 2) == 0)
                output.WriteLine($"{frame / 60} s: level {XpManager.CurrentLevel}, {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money)} money, quest {QuestManager.Instance?.currentMainQuestIndex}, step {TutorialManager.Instance?.CurrentStep}: {pilot.Doing}");
        }
        foreach (var (what, at) in pilot.Reached) output.WriteLine($"{what}: {at:0} s");

        // A search without a match can yield a default entry, hence the comparison of What. A
        // mismatch becomes NaN, which sorts below every number and so fails the range checks.
        float At(Milestone what) => pilot.Reached.FirstOrDefault(r => r.What == what) is { What: var w, At: var t } && w == what ? t : float.NaN;
        Assert.InRange(At(Milestone.FirstUnlock), 0f, 30f);
        Assert.InRange(At(Milestone.FirstWorker), 0f, 12 * 60f);
        Assert.InRange(At(Milestone.Mine), 0f, 12 * 60f);
        Assert.InRange(At(Milestone.Level3), 0f, 12 * 60f);
        Assert.InRange(At(Milestone.Map), 0f, 13 * 60f);
        // The tutorial is over and the quests after it are being played.
        Assert.True(TutorialManager.IsTutorialDone);
        Assert.True(QuestManager.Instance!.currentMainQuestIndex >= 4);
    }
}
