using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// Drop zones of small fixtures, bought or not by the rule their scene's building registry gives them,
/// and zones paid for the way the player pays them.
/// </summary>
public static class ZoneKit
{
    /// <summary>The money a zone that is not bought asks.</summary>
    public const int Price = 10;

    /// <summary>The registry's rule for <paramref name="key"/>: open from the start when <paramref name="bought"/>, else <see cref="Price"/> in money.</summary>
    public static BuildingOpeningRequirementTypeMatcher Rule(BuildingType key, bool bought) => new()
    {
        buildingType = key,
        buildingOpeningRequirement = new BuildingOpeningRequirement
        {
            isDefaultUnlocked = bought,
            dropZoneOpeningRequirements = bought ? [] : [new DropZoneOpeningRequirement(CurrencyType.Money, Price)],
        },
    };

    public static BuildingOpeningRequestDatas Rules(params (BuildingType Key, bool Bought)[] zones) =>
        new() { buildingOpeningRequirements = zones.Select(z => Rule(z.Key, z.Bought)).ToList() };

    /// <summary>A registry that carries only the rules, for a fixture whose buildings need not be listed.</summary>
    public static BuildingManager Registry(params (BuildingType Key, bool Bought)[] zones) =>
        new GameObject("BuildingManager").AddComponent(new BuildingManager { buildingOpeningRequestDatas = Rules(zones) });

    /// <summary>
    /// Pays what <paramref name="zone"/> still asks through a real thrower, as the player standing on it does, with
    /// the money earned for it just before (the wallet ends as it was); runs until the zone is bought. A zone not yet
    /// shown is first made available, as the zone before it in its chain does once bought.
    /// </summary>
    public static void Pay(DropZone zone, Func<Func<bool>, bool> runUntil)
    {
        if (!zone.GameObject.ActiveInHierarchy) zone.OpenWithAnim();
        foreach (var c in zone.Controllers.Values)
            if (!c.IsCompleted) CurrencyManager.EarnCurrency(c.dropZoneOpeningRequirement.currencyType, c.Remaining);
        var hand = new GameObject("PayingHand", zone.Transform.Position + CurrencyItemThrower.HandHeight).AddComponent<CurrencyItemThrower>();
        zone.StartThrowingProgress(hand);
        try
        {
            if (!runUntil(() => zone.IsClosing)) throw new InvalidOperationException($"The zone of {zone.key} was not bought.");
        }
        finally
        {
            zone.StopThrowingProgress();
            hand.GameObject.Destroy();
        }
    }

    public static void Pay(DropZone zone, TestGame game) => Pay(zone, c => game.RunUntil(c, maxFrames: 600));

    public static void Pay(DropZone zone, SceneWorld world) => Pay(zone, c => world.RunUntil(c));
}
