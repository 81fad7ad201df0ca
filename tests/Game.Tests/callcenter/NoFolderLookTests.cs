/*
 * Tests the camera look that points the player to a worker's desk without folders. RunDry feeds a
 * desk and waits until its worker has used everything up; the tests then read the show count,
 * cool-down and limits through Shows. The count is saved, and the restart test runs several games
 * on one data folder with a fake clock to see that count and cool-down carry over. The last test
 * covers the limits that a remote value may set.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>A hired worker's desk that runs out of folders is shown, a few times and not too often, and the player told "GIVE FOLDERS!".</summary>
public class NoFolderLookTests
{
    /// <summary>
    /// Read through the manager at each use, because the restart test starts several games in a row
    /// and each needs its own handler.
    /// </summary>
    private static NoFolderCameraShowHandler Shows => CallCenterManager.Instance!.noFolderCameraShowHandler!;

    /// <summary>
    /// Looks for a label with exactly this text, case included, anywhere under the feedback parent.
    /// </summary>
    private static bool FeedbackShows(string text) =>
        UIManager.Instance!.uiTextFeedBacker!.feedBackParent.GetComponentsInChildrenList<UIText>().Any(t => t.Text == text);

    /// <summary>The worker at the first desk gets one folder from the player and works it to the end.</summary>
    private static NewCallDesk RunDry(TestGame game, NewCallDesk desk)
    {
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        var hands = PlayerFolderStacker.OfPlayer()!;
        Warp(machine.snapZone!.Transform.Position);
        if (!game.RunUntil(() => hands.stack.BarCount >= 1, maxFrames: 240)) throw new InvalidOperationException("no folder picked up");
        Warp(desk.Transform.TransformPoint(new System.Numerics.Vector3(0f, 0f, 1.1f)));
        if (!game.RunUntil(() => desk.HasAnyFolder, maxFrames: 240)) throw new InvalidOperationException("no folder handed over");
        // Out of the hand-over, so the second folder stays in the hands.
        Warp(machine.snapZone.Transform.Position + new System.Numerics.Vector3(2f, 0f, -1.5f));
        // The worker has to call through all the papers before the desk counts as empty, hence the
        // long limit of 1800 frames.
        if (!game.RunUntil(() => !desk.HasAnyFolder, maxFrames: 60 * 30)) throw new InvalidOperationException("the desk never ran dry");
        return desk;
    }

    [Fact]
    public void A_worker_desk_that_runs_dry_is_shown_once_with_GIVE_FOLDERS_and_not_again_within_the_cool_down()
    {
        using var game = StartWithBought(NewCallCenter, null, NoOfficeWorker(), BuildingType.FolderMachine, BuildingType.NewCallDesk1);
        var desk = Building<NewCallDesk>(BuildingType.NewCallDesk1);
        Hire(BuildingType.NewCallDesk1);
        EnterCallCenter(game);
        RunDry(game, desk);
        Assert.True(game.RunUntil(() => Shows.CurrentShowedCount == 1, maxFrames: 180));
        Assert.Equal(1, game.World.Saves.Load(SaveKeys.NoFolderShowedCount, 0));
        Assert.True(game.RunUntil(() => FeedbackShows(NewCallDesk.GiveFoldersText), maxFrames: 120));
        Assert.True(Shows.IsInCoolDown);

        // The desk runs dry a second time while the cool-down is still going, so the count has to
        // stay at one.
        game.RunFor(4f);
        RunDry(game, desk);
        game.RunFor(3f);
        Assert.Equal(1, Shows.CurrentShowedCount);
    }

    [Fact]
    public void The_count_and_a_running_cool_down_hold_across_restarts()
    {
        var dir = TestGame.NewDataFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 29, 10, 0, 0, TimeSpan.Zero));
        using (var game = TestGame.StartInBank(dir, clock))
        {
            // Reports a show directly, which raises the count and starts the cool-down without a
            // desk having to run dry.
            Shows.OnNoFolderLeftCameraShowed();
            Assert.False(Shows.ShouldShowNoFolderCam());
            // Flushed before the game is disposed, so that the next one finds the count and
            // cool-down in the same folder.
            game.World.FlushStores();
        }
        // Of the 60 seconds, 20 pass while no game runs, which leaves 40. After 38 seconds of play
        // a look is still refused, after 41 it is allowed.
        clock.Advance(TimeSpan.FromSeconds(20));
        using (var game = TestGame.StartInBank(dir, clock))
        {
            Assert.Equal(1, Shows.CurrentShowedCount);
            Assert.False(Shows.ShouldShowNoFolderCam());
            // What was left of the minute runs out in game time.
            game.RunFor(38f);
            Assert.False(Shows.ShouldShowNoFolderCam());
            game.RunFor(3f);
            Assert.True(Shows.ShouldShowNoFolderCam());
            Shows.OnNoFolderLeftCameraShowed();
            game.World.FlushStores();
        }
        // Five minutes outlast the cool-down, so from here on only the count can refuse a look.
        clock.Advance(TimeSpan.FromMinutes(5));
        using (var game = TestGame.StartInBank(dir, clock))
        {
            Assert.Equal(2, Shows.CurrentShowedCount);
            Assert.True(Shows.ShouldShowNoFolderCam());
            Shows.OnNoFolderLeftCameraShowed();
            game.World.FlushStores();
        }
        clock.Advance(TimeSpan.FromMinutes(5));
        using (var game = TestGame.StartInBank(dir, clock))
        {
            // Shows were reported once in each earlier game, three in all, which is the default
            // limit. The look is refused although the cool-down is long over.
            Assert.True(Shows.IsMaxShowCountReached());
            Assert.False(Shows.ShouldShowNoFolderCam());
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// A field missing from the remote value keeps its default, so a count of 1 alone still has 60
    /// seconds between looks. A negative count is not taken over and gives 3.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 60)]
    [InlineData("""{"max_show_count": 1}""", 1, 60)]
    [InlineData("""{"max_show_count": 5, "cool_down_between_shows": 10}""", 5, 10)]
    [InlineData("""{"max_show_count": -1}""", 3, 60)]
    public void The_limits_come_from_the_remote_value_or_three_looks_a_minute_apart(string? remote, int max, int coolDown)
    {
        var more = new Dictionary<string, object>();
        // For null the key is left out altogether, which is the case of no remote value at all.
        if (remote is not null) more[RemoteKeys.NoFolderCameraShowerConfigs] = JToken.Parse(remote);
        using var game = Start(more: more);
        Assert.Equal(max, Shows.Settings.maxShowCount);
        Assert.Equal(coolDown, Shows.Settings.coolDownBetweenShows);
    }
}
