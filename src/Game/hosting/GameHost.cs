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
}

/// <summary>
/// Runs the game without knowing how it is shown: the window, the tests and the benchmarks
/// all start it here and step its frames.
/// </summary>
public sealed class GameHost : IDisposable
{
    private GameHost(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Creates the world with the game's build list and asks for the boot scene; it loads on the first frame.</summary>
    /// <exception cref="DataFolderException">The data folder is a file or cannot be made.</exception>
    public static GameHost Start(GameHostOptions options)
    {
        if (DataFolder.Problem(options.DataDirectory) is { } problem) throw new DataFolderException(problem);
        if (options.StandInAds) StandInAdKeys.WriteIfMissing(options.DataDirectory);
        var world = new World(options.DataDirectory, options.WallClock, options.RandomSeed);
        TalpexBootstrap.BeforeFirstScene();
        world.SetBuildList(BuildList.Create());
        var host = new GameHost(world);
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
        Quit();
        World.Dispose();
    }
}
