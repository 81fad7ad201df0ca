using Drovane.Engine;
using Drovane.Game.Scenes;
using TalpexSdk;

namespace Drovane.Game.Hosting;

public sealed record GameHostOptions(string DataDirectory)
{
    /// <summary>The wall clock for offline earnings and timers that span runs; the system clock when null.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>Seed of the world's random source; taken from the clock when null. Fixed, a stepped run repeats exactly.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// A folder without the SDK's settings gets the stand-in ad keys (a player's folder); off for the runs that
    /// measure or stage the game, whose ads would freeze it.
    /// </summary>
    public bool StandInAds { get; init; }

    /// <summary>The folder's lock, taken by the caller before it started on the folder; the host takes one when null. Released with the host.</summary>
    public DataFolderLock? FolderLock { get; init; }

    /// <summary>Takes the stores' writes; the data folder's files when null.</summary>
    public Engine.DataDisk? Disk { get; init; }
}

/// <summary>
/// Runs the game without knowing how it is shown: the window, the tests and the benchmarks
/// all start it here and step its frames.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly DataFolderLock _folderLock;

    private GameHost(World world, DataFolderLock folderLock)
    {
        World = world;
        _folderLock = folderLock;
    }

    public World World { get; }

    /// <summary>Creates the world with the game's build list and asks for the boot scene; it loads on the first frame.</summary>
    /// <exception cref="DataFolderException">The data folder is a file, cannot be made, or another game runs on it.</exception>
    public static GameHost Start(GameHostOptions options)
    {
        if (DataFolder.Problem(options.DataDirectory) is { } problem)
        {
            options.FolderLock?.Dispose();
            throw new DataFolderException(problem);
        }
        var folderLock = options.FolderLock ?? DataFolderLock.Take(options.DataDirectory);
        // Only once the folder is this game's: another game's folder is left as it is.
        if (options.StandInAds) StandInAdKeys.WriteIfMissing(options.DataDirectory);
        World world;
        try
        {
            world = new World(options.DataDirectory, options.WallClock, options.RandomSeed, options.Disk);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        TalpexBootstrap.BeforeFirstScene();
        world.SetBuildList(BuildList.Create());
        var host = new GameHost(world, folderLock);
        world.LoadSceneAsync(BuildList.BootIndex);
        return host;
    }

    public void Step(float realDeltaSeconds) => World.Step(realDeltaSeconds);

    /// <summary>The window is closing: focus is lost first, then every component hears the quit notice.</summary>
    public void Quit()
    {
        if (World.IsQuitting) return;
        World.NotifyFocus(false);
        World.Quit();
    }

    public void Dispose()
    {
        try
        {
            Quit();
            World.Dispose();
        }
        finally
        {
            _folderLock.Dispose();
        }
    }
}
