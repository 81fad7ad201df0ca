/*
 * Checks that one instance exists per SDK run, for two kinds of object: the session tracker, which
 * several threads may ask for, and a scene service, played here by Probe. Probe is found or
 * created through the services of the current world, so its instance depends on which run is
 * active. Each test therefore starts its own world and compares references within it or with the
 * next one.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class SingletonTests
{
    // Shaped as the SDK's scene services are (the core, the overlay, the modules).
    public sealed class Probe : Component, IRunService
    {
        /// <summary>
        /// Looks the service up on each read and keeps no static copy, so a new run cannot get the
        /// old run's object. After the quit notice the result may be missing despite the non-null
        /// type, hence the Exists checks.
        /// </summary>
        public static Probe Instance => World.Current.Services.FindOrCreate<Probe>()!;
        bool IRunService.KeepAcrossScenes => true;
        bool IRunService.WarnOnDuplicate => true;
    }

    [Fact]
    public void A_run_tracker_is_made_once_however_many_of_the_runs_threads_ask_at_the_same_time_and_anew_in_the_next_run()
    {
        const int threads = 16;
        // Each thread writes its own slot, so no lock is needed; the joins below make the writes
        // visible here.
        var seen = new SessionUtils[threads];
        SessionUtils first;
        using (var sdk = SdkWorld.Start())
        {
            // Holds the threads until all 16 have arrived, so that their first reads collide.
            using var go = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                seen[i] = SessionUtils.Instance;
            })).ToList();
            workers.ForEach(w => w.Start());
            workers.ForEach(w => w.Join());
            first = SessionUtils.Instance;
            Assert.All(seen, s => Assert.Same(first, s));
        }
        using (SdkWorld.Start()) Assert.NotSame(first, SessionUtils.Instance);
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

        // The whole second object goes, not just its component.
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
            // Quitting leaves a living instance reachable; what stops is making a new one, as the
            // next lines show by destroying it first.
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
        // Inactive objects are included, so a probe created but switched off would be counted too.
        world.FindAll(found, includeInactive: true);
        return found.Count;
    }
}
