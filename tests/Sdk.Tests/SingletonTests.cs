using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class SingletonTests
{
    public sealed class Probe : SceneSingleton<Probe>
    {
    }

    public sealed class Counted : Singleton<Counted>
    {
        public static int Made;
        public Counted() => Interlocked.Increment(ref Made);
    }

    [Fact]
    public void A_plain_singleton_is_made_once_however_many_threads_ask_at_the_same_time()
    {
        const int threads = 16;
        var seen = new Counted[threads];
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            seen[i] = Counted.Instance;
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(1, Counted.Made);
        Assert.All(seen, s => Assert.Same(Counted.Instance, s));
    }

    [Fact]
    public void Read_before_any_exists_the_instance_is_made_on_an_object_named_after_its_type_and_kept_across_scenes()
    {
        using var sdk = SdkWorld.Start();
        var probe = Probe.Instance;
        Assert.Equal("Probe", probe.Name);
        Assert.Same(sdk.World.Persistent, probe.GameObject.Scene);
        Assert.Same(probe, Probe.Instance);
    }

    [Fact]
    public void A_second_object_with_the_same_type_is_destroyed_with_a_warning_and_the_first_stays()
    {
        using var sdk = SdkWorld.Start();
        var first = new GameObject("First").AddComponent<Probe>();
        var second = new GameObject("Second");
        second.AddComponent<Probe>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Probe.Instance);
        Assert.Contains((LogLevel.Warning, "Instance of " + typeof(Probe).FullName + " already exists, not creating Second"), sdk.Lines);
    }

    [Fact]
    public void After_the_quit_notice_nothing_is_looked_up_or_made_and_a_new_run_starts_afresh()
    {
        using (var sdk = SdkWorld.Start())
        {
            var probe = Probe.Instance;
            sdk.World.Quit();
            Assert.Same(probe, Probe.Instance);
            probe.GameObject.Destroy();
            Assert.False(Probe.Instance.Exists());
            Assert.Equal(0, CountProbes(sdk.World));
        }
        using (var next = SdkWorld.Start())
            Assert.True(Probe.Instance.Exists());
    }

    private static int CountProbes(World world)
    {
        var found = new List<Probe>();
        world.FindAll(found, includeInactive: true);
        return found.Count;
    }
}
