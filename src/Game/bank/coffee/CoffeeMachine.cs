using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>
/// A coffee cup, carried in stacks. Cups come from one pool parked under the wallet, which outlives every
/// bank; a cup drunk or thrown away goes back to it, full size again.
/// </summary>
public sealed class WorldCoffee : StackableItem, IPoolable
{
    // The pool this cup came from and its wallet; a cup of a wallet gone (another run, a small scene) is destroyed.
    private ObjectPool<WorldCoffee>? _pool;
    private CurrencyManager? _poolOwner;

    /// <summary>A cup under the holder: from the pool, or made by <paramref name="make"/> when it is empty or there is no wallet (small scenes).</summary>
    public static WorldCoffee Get(Transform holder, Func<Transform, WorldCoffee> make)
    {
        var owner = CurrencyManager.Instance;
        if (!owner.Exists()) return make(holder);
        var pool = owner.World.Services.PoolOf(owner, make)!;
        var cup = pool.Get(holder);
        cup._pool = pool;
        cup._poolOwner = owner;
        return cup;
    }

    public override void Discard()
    {
        if (_pool is { } pool && _poolOwner.Exists() && ReferenceEquals(_poolOwner, CurrencyManager.Instance)) pool.Return(this);
        else GameObject.Destroy();
    }

    public void OnSpawn() { }

    public void OnDespawn()
    {
        Transform.KillTweens();
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}

/// <summary>The coffee machine: it brews cups, and the player standing at it collects them.</summary>
public sealed class CoffeeMachine : ItemSpawnerMachine<WorldCoffee>
{
    protected override void OnZoneInteracted() => PlayerCoffeeStacker.OfPlayer()?.StartCollectItemInteraction(this);

    protected override void OnZoneUnInteracted() => PlayerCoffeeStacker.OfPlayer()?.StopCollectItemInteraction(this);
}
