using BenchmarkDotNet.Attributes;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Bench;

/// <summary>Making every clip of the game, as a start-up does once.</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmark
{
    [Benchmark]
    public SoundLibrary Synthesize() => new();
}

/// <summary>
/// One frame of 64 playing sources (half looping) into mixer groups during a snapshot transition, with
/// volumes changing and a one-shot every frame. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmark
{
    private const int Sources = 64;

    private World _world = null!;
    private string _dataPath = null!;
    private AudioSource[] _sources = null!;
    private AudioClip _shot = null!;
    private AudioMixerSnapshot _quiet = null!, _loud = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = BenchWorld.TempDataPath();
        _world = new World(_dataPath);
        var mixer = AudioSystem.Of(_world).Mixer;
        var groups = new[] { mixer.AddGroup("A"), mixer.AddGroup("B") };
        _quiet = mixer.AddSnapshot("Quiet").SetVolume(groups[0], -20f);
        _loud = mixer.AddSnapshot("Loud");
        var clip = new AudioClip("loop", new float[22050], 22050);
        _shot = new AudioClip("shot", new float[2205], 22050);
        _sources = new AudioSource[Sources];
        for (int i = 0; i < Sources; i++)
        {
            _sources[i] = new GameObject("Source").AddComponent(new AudioSource { Clip = clip, Loop = i % 2 == 0, OutputGroup = groups[i % 2] });
            _sources[i].Play();
        }
        for (int i = 0; i < 120; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        int n = _frame++;
        var s = _sources[n % Sources];
        s.Volume = (n % 10) / 10f;
        s.PlayOneShot(_shot);
        if (!s.IsPlaying) s.Play();
        if (n % 60 == 0) (n % 120 == 0 ? _quiet : _loud).TransitionTo(0.5f);
        _world.Step(BenchWorld.Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }
}
