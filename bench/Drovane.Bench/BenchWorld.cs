/*
 * Builds the world that the frame measurements step: a single scene that fills itself with
 * spinning objects, the first of which also run a routine. Create loads that scene and steps once
 * before handing the world over. Callers step it on at the fixed Frame length, then dispose it and
 * delete the folder named by TempDataPath.
 */
using System.Collections;
using Drovane.Engine;

namespace Drovane.Bench;

/// <summary>A loaded scene of ticking components and routines that wait forever on one shared wait.</summary>
internal static class BenchWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(string dataPath, int tickers = 10_000, int routines = 1_000)
    {
        var world = new World(dataPath);
        world.SetBuildList([new DelegateSceneBuilder("Bench", _ => Build(tickers, routines))]);
        world.LoadSceneAsync(0);
        world.Step(Frame);
        return world;
    }

    private static void Build(int tickers, int routines)
    {
        // One wait object serves all the routines, so looping on it creates no new wait at each
        // wake-up.
        var shared = Wait.Seconds(0.5f);
        for (int i = 0; i < tickers; i++)
        {
            var go = new GameObject("Ticker");
            go.AddComponent<Spinner>();
            if (i < routines) go.AddComponent(new Pulser(shared));
        }
    }

    public static string TempDataPath() => Path.Combine(Path.GetTempPath(), "drovane-bench", Guid.NewGuid().ToString("N"));
}

internal sealed class Spinner : Component
{
    public float Angle;

    /// <summary>
    /// The remainder keeps the angle below 360; a delta of 1/60 s adds 1.5 degrees.
    /// </summary>
    protected override void Tick() => Angle = (Angle + 90f * World.Clock.DeltaTime) % 360f;
}

/// <summary>Starts its routine on its first frame, as game code does.</summary>
internal sealed class Pulser(GameSecondsWait every) : Component
{
    public int Pulses;

    protected override void OnFirstFrame() => StartRoutine(Pulse());

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return every;
            Pulses++;
        }
    }
}
