/*
 * Times two things on one world of boxes, trigger zones and moving spheres: a world step with the
 * walkers moved, and a batch of box overlap queries. Setup places the colliders and then runs Step
 * 240 times, so measuring starts with the lists already grown. Step writes the walkers' new
 * positions before the world steps, so that step works on the new places; ZonePolls moves nothing
 * and queries the walkers where the last step left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drovane.Engine;

namespace Drovane.Bench;

/// <summary>
/// A bank floor's worth of colliders: 300 static boxes (walls, machines, stacks), 60 trigger zones
/// and 40 walkers that cross them. One fixed step finds and reports every trigger contact; the
/// queries are the zones' polls. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int Statics = 300;
    private const int Zones = 60;
    private const int Walkers = 40;

    private World _world = null!;
    private string _dataPath = null!;
    private Transform[] _walkers = null!;
    private static readonly LayerMask Customers = LayerMask.GetMask("Customer");
    /// <summary>
    /// One buffer serves all the polls, so a query needs no new array; only the returned counts are
    /// used, never the colliders left in it.
    /// </summary>
    private readonly Collider[] _results = new Collider[16];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = BenchWorld.TempDataPath();
        _world = new World(_dataPath);
        // The fixed seed gives the same layout on each run, which keeps figures comparable. An
        // extra draw anywhere below shifts all later placements.
        var rng = new Rng(7);
        for (int i = 0; i < Statics; i++)
        {
            var go = new GameObject("Static");
            go.Transform.Position = new Vector3(rng.Range(-30f, 30f), 0.5f, rng.Range(-20f, 20f));
            go.Transform.EulerAngles = new Vector3(0, rng.Range(0f, 90f), 0);
            go.AddComponent(new BoxCollider { Size = new Vector3(rng.Range(0.5f, 3f), 1f, rng.Range(0.5f, 3f)) });
        }
        for (int i = 0; i < Zones; i++)
        {
            var go = new GameObject("Zone") { Layer = Layers.Zone };
            go.Transform.Position = new Vector3(rng.Range(-30f, 30f), 0.5f, rng.Range(-20f, 20f));
            go.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 2f), IsTrigger = true });
            go.AddComponent<ContactCounter>();
        }
        _walkers = new Transform[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("Walker") { Layer = Layers.Customer };
            go.AddComponent(new SphereCollider { Radius = 0.4f });
            _walkers[i] = go.Transform;
        }
        // Grow the contact table and the notice lists to their steady size.
        for (int i = 0; i < 240; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        for (int i = 0; i < _walkers.Length; i++)
        {
            // Walkers stay within 28 in x and 18 in z, inside the 30 by 20 area where the boxes
            // are centred. The index offsets the phase, and the factor 0.7 slows the z cycle
            // against x, so a path is not a plain ellipse.
            float a = (_frame + i * 37) * 0.01f;
            _walkers[i].Position = new Vector3(28f * MathF.Sin(a + i), 0.5f, 18f * MathF.Cos(a * 0.7f + i));
        }
        _world.Step(BenchWorld.Frame);
    }

    [Benchmark]
    public int ZonePolls()
    {
        int found = 0;
        // Query centres lie one unit apart on z = 0, from x = -30 to 29.
        for (int i = 0; i < Zones; i++)
            found += Physics.OverlapBoxNonAlloc(new Vector3(i - 30f, 0.5f, 0f), new Vector3(1f, 0.5f, 1f), _results, Quaternion.Identity, Customers);
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }
}

internal sealed class ContactCounter : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public int Inside;

    public void OnTriggerEnter(Collider other) => Inside++;
    public void OnTriggerExit(Collider other) => Inside--;
}
