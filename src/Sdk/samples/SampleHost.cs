using Drovane.Engine;
using TalpexSdk.Platform;

namespace TalpexSdk.Samples;

/// <summary>The samples' scenes: the SDK demo screen first, the social demo loaded over it.</summary>
public static class SampleBuildList
{
    public const int DemoIndex = 0;
    public const int SocialIndex = 1;

    public static IReadOnlyList<SceneBuilder> Create() => [new DemoSceneBuilder(), new SocialSceneBuilder()];
}

/// <summary>
/// Runs the SDK's samples instead of the game: the SDK set up as before the game's first scene, the social
/// server stand-in when the data folder has its file, and the demo screen.
/// </summary>
public sealed class SampleHost : IDisposable
{
    private SampleHost(World world, SocialServerStandIn? socialServer)
    {
        World = world;
        SocialServer = socialServer;
    }

    public World World { get; }

    /// <summary>The stand-in game server; none when the data folder has no file for it.</summary>
    public SocialServerStandIn? SocialServer { get; }

    public static SampleHost Start(string dataDirectory, TimeProvider? wallClock = null, int? randomSeed = null)
    {
        var world = new World(dataDirectory, wallClock, randomSeed);
        TalpexBootstrap.BeforeFirstScene();
        // The demo screen shows the start-up on its own overlay.
        TalpexUI.Instance.SplashView?.HideImmediately();
        var socialServer = SocialServerStandIn.Load(dataDirectory);
        world.SetBuildList(SampleBuildList.Create());
        world.LoadSceneAsync(SampleBuildList.DemoIndex);
        return new SampleHost(world, socialServer);
    }

    public void Step(float realDeltaSeconds) => World.Step(realDeltaSeconds);

    public void Dispose()
    {
        if (!World.IsQuitting)
        {
            World.NotifyFocus(false);
            World.Quit();
        }
        World.Dispose();
    }
}
