/*
 * Checks how the game treats its data folder: a missing one is created, and an unusable one is
 * refused with a one-line message. DataFolder.Problem gives that message, or null when the folder
 * can be used, and GameHost.Start must throw with the same text. A refused start must leave no
 * current world, which is proved by starting a normal game afterwards.
 */
using Drovane.Engine;
using Drovane.Engine.Tests.Support;
using Drovane.Game.Hosting;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class DataFolderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each has its own folder,
    /// deleted in Dispose.
    /// </summary>
    private readonly string _dir = TestGame.NewDataFolder();

    public void Dispose()
    {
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
            // Here the parent is a file, so no folder can be made beneath it.
            case Case.UnderAFile:
                File.WriteAllText(parent, "a file");
                path = Path.Combine(parent, "saves");
                break;
            default:
                Directory.CreateDirectory(parent);
                // The lock must be released before Dispose deletes the tree, hence the finally
                // block below.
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
        // Asking for the problem also creates the folder, including the missing parent "a".
        Assert.Null(DataFolder.Problem(path));
        Assert.True(Directory.Exists(path));
    }
}
