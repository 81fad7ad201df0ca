/*
 * Exercises an object pool through a small poolable component that counts its spawn and despawn
 * calls. Each test builds a fresh world, then a pool whose factory makes one new GameObject per
 * item, and drives it with Get and Return.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class ObjectPoolTests
{
    private sealed class Item : Component, IPoolable
    {
        public int Spawns, Despawns;
        public void OnSpawn() => Spawns++;
        public void OnDespawn() => Despawns++;
    }

    private static ObjectPool<Item> NewPool(TestWorld w) =>
        new(new GameObject("Pool").Transform, parent => new GameObject("Item", parent).AddComponent<Item>());

    [Fact]
    public void A_returned_object_is_handed_out_again_once_even_if_returned_twice()
    {
        using var w = TestWorld.Create(_ => { });
        var pool = NewPool(w);
        var a = pool.Get();
        pool.Return(a);
        pool.Return(a);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);

        // The single free entry goes back out first, so the next Get has to create a second
        // object. That leaves a with two spawns and one despawn, because the repeated Return
        // neither queued nor despawned it again.
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
        Assert.Equal((2, 1), (a.Spawns, a.Despawns));
        Assert.Equal(2, pool.Created);
    }

    [Fact]
    public void Destroyed_objects_are_forgotten_rather_than_handed_out()
    {
        using var w = TestWorld.Create(_ => { });
        var pool = NewPool(w);
        var a = pool.Get();
        pool.Return(a);
        a.GameObject.Destroy();
        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.True(b.Exists());

        // The opposite order to the case above: destroyed while handed out, then returned, so
        // Return itself must refuse it.
        b.GameObject.Destroy();
        pool.Return(b);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void An_object_handed_out_under_a_parent_goes_back_under_the_pool()
    {
        using var w = TestWorld.Create(_ => { });
        var pool = NewPool(w);
        var parent = new GameObject("Stack").Transform;
        var a = pool.Get(parent);
        Assert.Same(parent, a.Transform.Parent);
        pool.Return(a);
        Assert.Equal("Pool", a.Transform.Parent!.GameObject.Name);
    }
}
