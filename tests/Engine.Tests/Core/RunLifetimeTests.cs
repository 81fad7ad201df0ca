/*
 * Checks that subscriptions, run services, pools, the current world and log listeners stay bound
 * to the component, world or flow that owns them. Most tests build a world, raise the Paid event
 * or look up a service, then deactivate or destroy objects and look at what is left. The later
 * tests use extra threads, since the current world and the log listeners depend on where the code
 * runs. Barriers and joins fix the order there, so the results do not hang on scheduling.
 */
using Drovane.Engine;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests.Core;

public class RunLifetimeTests
{
    /// <summary>
    /// One static slot serves all the tests and both threads; its handlers are looked up per world,
    /// through In(world) or, for the current world, Handlers.
    /// </summary>
    private static readonly EventSlot<Action<int>> Paid = new("Paid");

    private sealed class Payee : Component
    {
        public readonly List<int> Heard = new();
        public bool WhileActive;

        protected override void OnActivate()
        {
            // Runs on each activation, so the handler dropped by a deactivation is taken again.
            if (WhileActive) SubscribeWhileActive(Paid, Heard.Add);
        }

        protected override void OnCreate()
        {
            // Runs once in the component's life, so switching the object off and on neither drops
            // nor doubles this handler.
            if (!WhileActive) Subscribe(Paid, Heard.Add);
        }
    }

    private sealed class Bank : Component, IRunService
    {
        public int Creations;
        protected override void OnCreate() => Creations++;
    }

    /// <summary>
    /// A plain class rather than a component. Get must return the same instance on each call within
    /// a world, or the counts could not add up over the frames.
    /// </summary>
    private sealed class Tracker
    {
        public int Count;
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 4 })] // kept while inactive, dropped when destroyed
    [InlineData(true, new[] { 1, 4 })]     // dropped while inactive, taken again on activation
    public void A_components_subscriptions_end_with_it(bool whileActive, int[] heard)
    {
        using var t = TestWorld.Create(_ => { });
        var go = new GameObject("payee");
        // The instance is built first so that WhileActive is set before OnCreate and OnActivate
        // read it.
        var payee = go.AddComponent(new Payee { WhileActive = whileActive });
        var world = t.World;

        // Each call passes a different number, so the list of heard values tells exactly which
        // calls arrived: 2 while inactive, 8 after destruction.
        Paid.In(world)?.Invoke(1);
        go.SetActive(false);
        Paid.In(world)?.Invoke(2);
        go.SetActive(true);
        // Still one handler after reactivation: a second subscription would make the payee hear 4
        // twice.
        if (!whileActive) Assert.Equal(1, world.Events.HandlerCount);
        Paid.In(world)?.Invoke(4);
        go.Destroy();
        Paid.In(world)?.Invoke(8);

        Assert.Equal(heard, payee.Heard);
        Assert.Equal(0, world.Events.HandlerCount);
    }

    private sealed class FirstPayee : Component
    {
        public List<string> Log = null!;

        protected override void OnActivate() => SubscribeFirstWhileActive(Paid, _ => Log.Add("first"));
    }

    [Fact]
    public void A_handler_subscribed_first_is_heard_before_the_earlier_ones_until_deactivated()
    {
        using var t = TestWorld.Create(_ => { });
        var heard = new List<string>();
        // Subscribed before the FirstPayee exists, so "first" can lead the list only by being put
        // in front.
        Paid.Add(_ => heard.Add("earlier"));
        var go = new GameObject("first");
        go.AddComponent(new FirstPayee { Log = heard });
        Paid.Add(_ => heard.Add("later"));

        Paid.In(t.World)?.Invoke(1);
        go.SetActive(false);
        Paid.In(t.World)?.Invoke(2);

        // The first call gives three entries in the new order; the second, made while the object
        // is inactive, gives only the two plain handlers in the order they were added.
        Assert.Equal(["first", "earlier", "later", "earlier", "later"], heard);
    }

    [Fact]
    public void A_run_service_is_claimed_once_and_a_duplicate_never_starts()
    {
        using var t = TestWorld.Create(_ => { });
        var first = new GameObject("first").AddComponent<Bank>();
        // Bank is already claimed, so adding this one destroys its object before OnCreate runs,
        // which is why Creations stays 0.
        var second = new GameObject("second").AddComponent<Bank>();

        Assert.Same(first, World.Service<Bank>());
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(0, second.Creations);

        // Destroying the holder gives up the claim; without that the third Bank would be refused
        // like the second.
        first.GameObject.Destroy();
        Assert.Null(World.Service<Bank>());
        var third = new GameObject("third").AddComponent<Bank>();
        Assert.Same(third, World.Service<Bank>());
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_services_events_and_pools_apart()
    {
        var results = new (int Heard, int Count, int Created, bool SawOther)[2];
        var worlds = new World?[2];
        using var bothMade = new Barrier(2);
        using var bothStepped = new Barrier(2);

        void Run(int index)
        {
            using var t = TestWorld.Create(_ => { });
            worlds[index] = World.Current;
            var payee = new GameObject("payee").AddComponent<Payee>();
            var bank = new GameObject("bank").AddComponent<Bank>();
            var pool = World.Current.Services.PoolOf(bank, parent => new GameObject("note", parent).AddComponent<Payee>());
            // Both worlds exist before either raises an event, so a handler leaking across would
            // be heard.
            bothMade.SignalAndWait();
            for (int frame = 0; frame < 30; frame++)
            {
                Paid.Handlers?.Invoke(index + 1);
                RunServices.Current.Get<Tracker>().Count += index + 1;
                // Returning the object before the next Get lets one instance serve all 30 rounds,
                // hence the expected Created of 1.
                pool!.Return(pool.Get());
                t.StepFrames(1);
            }
            // Neither world is disposed while the other is still stepping.
            bothStepped.SignalAndWait();
            results[index] = (payee.Heard.Sum(), RunServices.Current.Get<Tracker>().Count, pool!.Created,
                !ReferenceEquals(World.Service<Bank>(), bank) || !ReferenceEquals(World.Current, worlds[index]));
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var th in threads) th.Start();
        // The time limit makes a thread stuck at a barrier fail the assert instead of blocking the
        // test.
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(30)));

        Assert.NotSame(worlds[0], worlds[1]);
        // Thread 0 adds 1 in each of 30 frames, giving 30; thread 1 adds 2, giving 60. Any event
        // or count crossing over would change these sums.
        Assert.Equal((30, 30, 1, false), results[0]);
        Assert.Equal((60, 60, 1, false), results[1]);
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public void A_world_made_elsewhere_is_current_inside_its_scope_only()
    {
        World? made = null;
        var thread = new Thread(() =>
        {
            // Made on another thread, so it does not become current on the test's thread until
            // Enter is called there.
            made = new World(Path.Combine(Path.GetTempPath(), "drovane-engine-tests", Guid.NewGuid().ToString("N")), randomSeed: 1);
        });
        thread.Start();
        thread.Join();

        Assert.False(World.HasCurrent);
        using (made!.Enter()) Assert.Same(made, World.Current);
        Assert.False(World.HasCurrent);
        made.Dispose();
    }

    [Fact]
    public void A_log_listener_hears_its_own_flow_only()
    {
        var mine = new List<string>();
        var others = new List<string>();
        Action<LogLevel, string> hearMine = (_, m) => mine.Add(m);
        Log.Written += hearMine;
        try
        {
            var other = new Thread(() =>
            {
                Action<LogLevel, string> hearOther = (_, m) => others.Add(m);
                Log.Written += hearOther;
                Log.Info("other");
                Log.Written -= hearOther;
            });
            // Another run's flow: nothing of this one flows into it.
            using (ExecutionContext.SuppressFlow()) other.Start();
            other.Join();
            Log.Info("mine");
            // Started without suppressing the flow, so the execution context passes to this thread
            // and the listener hears it.
            var child = new Thread(() => Log.Info("mine, from a thread it started"));
            child.Start();
            child.Join();
        }
        finally
        {
            // Removed even when something above throws, so the listener does not outlive the test.
            Log.Written -= hearMine;
        }

        Assert.Equal(["mine", "mine, from a thread it started"], mine);
        Assert.Equal(["other"], others);
    }
}
