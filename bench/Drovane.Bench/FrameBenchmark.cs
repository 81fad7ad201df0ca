using BenchmarkDotNet.Attributes;
using Drovane.Engine;

namespace Drovane.Bench;

/// <summary>One frame of 10,000 ticking components and 1,000 routines on a shared half-second wait.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private World _world = null!;
    private string _dataPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = BenchWorld.TempDataPath();
        _world = BenchWorld.Create(_dataPath);
        // Past the first wake-up of every routine, so steady state is measured.
        for (int i = 0; i < 120; i++) _world.Step(BenchWorld.Frame);
    }

    [Benchmark]
    public void Step() => _world.Step(BenchWorld.Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }
}
