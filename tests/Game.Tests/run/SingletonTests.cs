/*
 * Tests how World.Service finds a component marked as IGameService: a duplicate removes itself, a
 * service leaves with its scene, lookups still work after Quit, and a thread sees services only
 * inside the world. Three small service types expose the lookup as a static Instance. Each test
 * builds its own SceneWorld and places them through scene callbacks.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class SingletonTests
{
    private sealed class GlobalThing : Component, IGameService
    {
        public static GlobalThing? Instance => World.Service<GlobalThing>();
    }

    private sealed class PerBankThing : Component, IGameService
    {
        public static PerBankThing? Instance => World.Service<PerBankThing>();
    }

    /// <summary>
    /// Kept apart from GlobalThing so that its first lookup comes after Quit, once the component
    /// has been activated. An earlier read would spoil that case.
    /// </summary>
    private sealed class NeverLookedUp : Component, IGameService
    {
        public static NeverLookedUp? Instance => World.Service<NeverLookedUp>();
    }

    /// <summary>
    /// The scene argument goes unused: a new GameObject lands in the scene being built, which the
    /// Roots checks rely on.
    /// </summary>
    private static void Place<T>(Scene _, string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void A_second_instance_destroys_its_own_object_and_the_first_stays()
    {
        using var w = new SceneWorld(
            ("Globals", s => Place<GlobalThing>(s, "First")),
            ("Duplicate", s => Place<GlobalThing>(s, "Second")));
        w.Load(0);
        var first = GlobalThing.Instance;
        w.Load(1);

        Assert.Same(first, GlobalThing.Instance);
        Assert.Equal("First", first!.GameObject.Name);
        var second = w.World.LoadedScenes.Single(s => s.Name == "Duplicate");
        // No roots left means the duplicate's whole object went, not just its component.
        Assert.Empty(second.Roots);
    }

    [Fact]
    public void A_per_bank_manager_is_none_between_banks_and_the_new_one_after()
    {
        using var w = new SceneWorld(
            ("BankA", s => Place<PerBankThing>(s, "A")),
            ("BankB", s => Place<PerBankThing>(s, "B")));
        w.Load(0);
        var a = PerBankThing.Instance;
        Assert.Equal("A", a!.GameObject.Name);

        w.Unload(0);
        // The variable still holds the reference, so Exists is what tells that the component is
        // destroyed.
        Assert.False(a.Exists());
        Assert.Null(PerBankThing.Instance);

        w.Load(1);
        Assert.Equal("B", PerBankThing.Instance!.GameObject.Name);
    }

    [Fact]
    public void After_the_quit_notice_a_found_instance_is_still_returned_and_a_gone_one_is_not_replaced()
    {
        using var w = new SceneWorld(
            ("Globals", s => Place<GlobalThing>(s, "Global")),
            ("Inactive", s => new GameObject("Sleeper", active: false).AddComponent<NeverLookedUp>()));
        w.Load(0);
        var found = GlobalThing.Instance;
        w.World.Quit();
        Assert.Same(found, GlobalThing.Instance);

        // Removes the found instance after Quit, so the lookup below must give null and not create
        // a new one.
        w.Unload(0);
        var sleeper = w.Load(1).Roots[0];
        sleeper.SetActive(true); // registers itself at creation, not through a search
        Assert.Null(GlobalThing.Instance);
        Assert.NotNull(NeverLookedUp.Instance);
    }

    [Fact]
    public void An_unrelated_thread_sees_none_until_it_enters_the_world()
    {
        using var w = new SceneWorld(("Globals", s => Place<GlobalThing>(s, "Global")));
        w.Load(0);
        var found = GlobalThing.Instance;
        Assert.NotNull(found);

        (GlobalThing? Outside, GlobalThing? Inside) seen = default;
        var other = new Thread(() =>
        {
            var outside = GlobalThing.Instance;
            using (w.World.Enter()) seen = (outside, GlobalThing.Instance);
        });
        // Not started from the world's flow: nothing flows in.
        using (ExecutionContext.SuppressFlow()) other.Start();
        // Waits until the thread has written its result before it is read.
        other.Join();

        Assert.Null(seen.Outside);
        Assert.Same(found, seen.Inside);
    }
}
