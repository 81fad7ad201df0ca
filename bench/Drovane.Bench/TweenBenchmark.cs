/*
 * Fills a world with looping tweens of four kinds and adds a batch of short moves each frame, to
 * time updating, creating and finishing tweens together. Setup starts the endless ones, then runs
 * Step 120 times so that short moves are already finishing as fast as they are made. Step creates
 * its moves first and then advances the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drovane.Engine;

namespace Drovane.Bench;

/// <summary>
/// One frame of 2,000 endless tweens and sequences, with 50 short moves made every frame that
/// finish and go back to the pool. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Endless = 2_000;
    private const int MadePerFrame = 50;

    private World _world = null!;
    private string _dataPath = null!;
    private Transform[] _movers = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = BenchWorld.TempDataPath();
        _world = new World(_dataPath);
        for (int i = 0; i < Endless; i++)
        {
            var t = new GameObject("Tweened").Transform;
            // The remainder splits the 2,000 objects evenly, 500 to each kind.
            switch (i % 4)
            {
                case 0: t.DoMove(new Vector3(i, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DoScale(2f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart); break;
                case 2: t.DoLocalRotate(new Vector3(0, 360, 0), 2f, RotateMode.FullAngles).SetLoops(-1, LoopType.Incremental); break;
                default:
                    Tween.Sequence()
                        .Append(t.DoJump(new Vector3(0, 0, 3), 1f, 2, 0.5f))
                        .Join(t.DoPunch(PoseChannel.Scale, Vector3.One, 0.5f))
                        .AppendInterval(0.1f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _movers = new Transform[MadePerFrame];
        for (int i = 0; i < MadePerFrame; i++) _movers[i] = new GameObject("Mover").Transform;
        // Fill the pool and grow the lists to their steady size.
        for (int i = 0; i < 120; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        // A move of 0.05 s lasts about three frames, so a mover gets its next one before that time
        // is up. Since 50 leaves 1 when divided by 7, a mover's target x shifts by one each frame:
        // the first goes to 0, 1, 2 and so on.
        for (int i = 0; i < MadePerFrame; i++)
            _movers[i].DoLocalMove(new Vector3(_next++ % 7, 0, 0), 0.05f).SetEase(Ease.InOutSine);
        _world.Step(BenchWorld.Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }
}
