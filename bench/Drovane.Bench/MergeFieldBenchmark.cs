using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drovane.Engine;
using Drovane.Game.Merge;

namespace Drovane.Bench;

/// <summary>
/// The merge scene's frame with 200 money chips in flight through its six balls: the fixed step of the field,
/// every chip's contacts and value changes, and the chips' views following their bodies. A chip that is cashed or
/// leaves the field is dropped again from the top, so the count holds.
/// </summary>
[MemoryDiagnoser]
public class MergeFieldBenchmark
{
    private const int Chips = 200;

    private World _world = null!;
    private string _dataPath = null!;
    private DigiPhysicManager _physics = null!;
    private DigiMoneyDropper _dropper = null!;
    private Rng _rng = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = BenchWorld.TempDataPath();
        _world = new World(_dataPath, randomSeed: 7);
        _world.SetBuildList([new DelegateSceneBuilder("Merge", MergeSceneBuilder.Build)]);
        _world.LoadSceneAsync(0);
        _world.Step(BenchWorld.Frame);
        using var _ = _world.Enter();
        var found = new List<DigiMoneyDropper>();
        _world.FindAll(found);
        _dropper = found[0];
        _physics = DigiPhysicManager.Instance!;
        var row = DigiUIManager.Instance!.digiBallSlotsController;
        foreach (var slot in row.slots) slot.HandleBought();
        for (int i = 0; i < row.slots.Count; i++) row.slots[i].AddDigi(new DigiData(i % 2 == 0 ? DigiType.Increase : DigiType.Multiplier, i % 2 == 0 ? 1f : 1.5f));
        _rng = new Rng(11);
        // Fill the pool and the contact lists to their steady size.
        for (int i = 0; i < 600; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        using var _ = _world.Enter();
        while (_physics.LiveChips < Chips)
        {
            var chip = _dropper.DropMoney();
            if (chip is null) break;
            chip.Launch(_physics, new Vector2(_rng.Range(-240f, 240f), _rng.Range(150f, 290f)), 1, 0f);
        }
        _world.Step(BenchWorld.Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
