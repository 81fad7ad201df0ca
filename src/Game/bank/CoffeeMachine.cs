using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A coffee cup, carried in stacks.</summary>
public sealed class WorldCoffee : StackableItem
{
}

/// <summary>The coffee machine: it brews cups, and the player standing at it collects them.</summary>
public sealed class CoffeeMachine : ItemSpawnerMachine<WorldCoffee>
{
    protected override void OnZoneInteracted() => PlayerCoffeeStacker.OfPlayer()?.StartCollectItemInteraction(this);

    protected override void OnZoneUnInteracted() => PlayerCoffeeStacker.OfPlayer()?.StopCollectItemInteraction(this);
}
