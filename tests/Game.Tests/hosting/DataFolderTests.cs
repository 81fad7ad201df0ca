/*
 * Checks how a game start deals with its data folder: one that can't be used, one that is missing,
 * and one locked by another game or process. DataFolder.Problem gives the reason as text or null,
 * and GameHost.Start throws a DataFolderException with that same text. The tests share a fresh
 * folder per test instance, which Dispose removes at the end, so locks and immutable marks have to
 * be released before then.
 */
using Drovane.Engine;
using Drovane.Engine.Tests.Support;
using Drovane.Game.Hosting;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class DataFolderTests : IDisposable
{
    private readonly string _dir = TestGame.NewDataFolder();

    public void Dispose()
    {
        // A folder that can't be deleted for an I/O reason is left behind and doesn't fail the
        // test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public enum Case { FileInItsPlace, UnderAFile, UnderAnImmutableFolder }

    [Theory]
    [InlineData(Case.FileInItsPlace)]
    [InlineData(Case.UnderAFile)]
    [InlineData(Case.UnderAnImmutableFolder)]
    public void A_data_folder_that_cannot_be_used_is_said_in_one_line_and_no_game_is_left_running(Case kind)
    {
        var parent = Path.Combine(_dir, "parent");
        string path;
        IDisposable? locked = null;
        switch (kind)
        {
            case Case.FileInItsPlace:
                path = Path.Combine(_dir, "saves");
                File.WriteAllText(path, "a file");
                break;
            case Case.UnderAFile:
                // The parent is itself a file here, so no folder can be made beneath it.
                File.WriteAllText(parent, "a file");
                path = Path.Combine(parent, "saves");
                break;
            default:
                Directory.CreateDirectory(parent);
                // The handle is kept so that the finally block can lift the mark, without which
                // the folder could not be cleaned up.
                locked = FileConditions.Immutable(parent);
                path = Path.Combine(parent, "saves");
                break;
        }
        try
        {
            var problem = DataFolder.Problem(path);
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
            Assert.Contains(path, problem);

            var thrown = Assert.Throws<DataFolderException>(() => GameHost.Start(new GameHostOptions(path) { RandomSeed = TestGame.RandomSeed }));
            Assert.Equal(problem, thrown.Message);
            // A refused start must not leave a current world behind, or the next start would meet
            // it.
            Assert.False(World.HasCurrent);
        }
        finally
        {
            locked?.Dispose();
        }
        // Nothing of the refused start stands in the way of the next one.
        using var game = TestGame.Start();
        game.StepFrames(2);
    }

    [Fact]
    public void A_missing_data_folder_is_made()
    {
        var path = Path.Combine(_dir, "a", "b");
        // The check also makes the folder, parents included, so null means the folder is there and
        // ready for use.
        Assert.Null(DataFolder.Problem(path));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_in_one_line_and_the_first_plays_on()
    {
        using (var game = TestGame.Start(_dir))
        {
            game.StepFrames(2);
            var world = game.World;
            var thrown = Assert.Throws<DataFolderException>(() => GameHost.Start(new GameHostOptions(_dir) { RandomSeed = TestGame.RandomSeed }));
            Assert.DoesNotContain('\n', thrown.Message);
            Assert.Contains(_dir, thrown.Message);
            Assert.Contains("Another game is running", thrown.Message);
            // World.Current is static, so the refused start could have replaced it. The first game
            // must still own the very same object.
            Assert.Same(world, World.Current);
            game.StepFrames(2);
        }
        // The lock goes with the game that held it.
        using var next = TestGame.Start(_dir);
        next.StepFrames(2);
    }

    [Fact]
    public void A_folder_locked_by_a_process_that_is_killed_is_free_at_once()
    {
        var lockFile = Path.Combine(_dir, DataFolderLock.FileName);
        // Another process holds the same OS lock on the folder's lock file, as a running game does.
        using var holder = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("flock", ["--close", lockFile, "sleep", "60"]) { UseShellExecute = false })!;
        try
        {
            // The child process needs a moment to take the lock. Each lock won here in the
            // meantime is given back at once, so that the child can get it, for up to five
            // seconds.
            var deadline = Environment.TickCount64 + 5000;
            while (TryTake() is { } free && Environment.TickCount64 < deadline) free.Dispose();
            Assert.Null(TryTake());
        }
        finally
        {
            // With --close the sleep command doesn't inherit the lock, which is held by the flock
            // process. Killing the tree ends both, and WaitForExit makes sure the holder is gone
            // before the lock is tried.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        using var taken = TryTake();
        Assert.NotNull(taken);
        Assert.True(taken.IsHeld);

        // Turns a refusal into null, so the callers can poll without handling exceptions.
        DataFolderLock? TryTake()
        {
            try { return DataFolderLock.Take(_dir); }
            catch (DataFolderException) { return null; }
        }
    }
}
