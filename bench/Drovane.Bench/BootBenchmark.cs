using BenchmarkDotNet.Attributes;
using Drovane.Game.Hosting;

namespace Drovane.Bench;

/// <summary>
/// From launch to the first playable frame of the first bank, headless and without a backend:
/// the processor time it costs, stepping 60 frames a second. The frames it takes are printed:
/// at 60 fps they are the part of the wait that the window cannot shorten.
/// </summary>
[MemoryDiagnoser]
public class BootBenchmark
{
    private string _dir = "";

    [IterationSetup]
    public void NewFolder() => _dir = Directory.CreateTempSubdirectory("drovane-boot-").FullName;

    [IterationCleanup]
    public void RemoveFolder() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public int BootToFirstPlayableFrame()
    {
        using var host = GameHost.Start(new GameHostOptions(_dir));
        int frames = RunToBank(host);
        return frames;
    }

    public static int RunToBank(GameHost host) => BusyBank.StepToBank(host);

    /// <summary>A quick figure without the benchmark runner: frames and milliseconds to the bank.</summary>
    public static int Quick()
    {
        var dir = Directory.CreateTempSubdirectory("drovane-boot-").FullName;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var host = GameHost.Start(new GameHostOptions(dir));
            int frames = RunToBank(host);
            clock.Stop();
            Console.WriteLine($"first playable frame after {frames} frames ({frames / 60f:0.00} s at 60 fps); {clock.Elapsed.TotalMilliseconds:0} ms of processor time to get there");

            for (int i = 0; i < 600; i++) host.Step(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) host.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"idle bank: {bytes / 600.0:0.##} bytes allocated per frame");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
