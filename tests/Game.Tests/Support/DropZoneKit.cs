/*
 * Starts the game in its first bank and gives tests the means to price drop zones, set the money
 * balance and put the player on or off a zone. Opening rules are built first with Rule or Price
 * and handed to Start, which writes them to the data folder before the game runs. The lookups and
 * the money setter are static and act on the running game's managers, so they need a started kit.
 * Disposing the kit disposes its game.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests.Support;

/// <summary>The first bank's drop zones with the player under a fake stick.</summary>
public sealed class DropZoneKit : IDisposable
{
    public TestGame Game { get; }
    public PlayerCharacter Player { get; }
    public FakeStick Stick { get; }

    private DropZoneKit(TestGame game, PlayerCharacter player, FakeStick stick)
    {
        Game = game;
        Player = player;
        Stick = stick;
    }

    /// <summary>Starts in the first bank; <paramref name="rules"/> are remote rules by building data name, e.g. "atm_1".</summary>
    public static DropZoneKit Start(string? dir = null, IReadOnlyDictionary<string, object>? rules = null)
    {
        // The folder is settled here because the rules and the game must share the same one.
        dir ??= TestGame.NewDataFolder();
        // Keys gain the bank's prefix, so "atm_1" is written as "bank_1xatm_1".
        if (rules is not null)
            TestGame.WriteRemoteConfig(dir, rules.ToDictionary(r => "bank_1x" + r.Key, r => r.Value));
        var (game, player, stick) = PlayerKit.StartInBank(dir);
        return new DropZoneKit(game, player, stick);
    }

    /// <summary>
    /// A null before or worker turns its condition off and writes "none" as its value; Rule(50)
    /// therefore asks only for 50 money at level 0.
    /// </summary>
    public static object Rule(int money, int level = 0, bool tutorial = false, string? before = null, string? worker = null,
        string currency = "money") => new Dictionary<string, object>
    {
        ["is_default_unlocked"] = false,
        ["drop_zone_opening_requirements"] = new[] { new Dictionary<string, object> { ["currency_type"] = currency, ["requested_count"] = money } },
        ["required_level"] = level,
        ["has_required_tutorial_step"] = tutorial,
        ["has_required_building_to_unlocked_before"] = before is not null,
        ["required_building_to_unlocked_before"] = before ?? "none",
        ["has_required_building_to_has_worker"] = worker is not null,
        ["required_building_type_to_has_worker"] = worker ?? "none",
    };

    /// <summary>A rule with several currencies and no condition.</summary>
    public static object Price(params (string Currency, int Count)[] price) => new Dictionary<string, object>
    {
        ["is_default_unlocked"] = false,
        ["drop_zone_opening_requirements"] = price.Select(p => new Dictionary<string, object> { ["currency_type"] = p.Currency, ["requested_count"] = p.Count }).ToArray(),
        ["required_level"] = 0,
    };

    public static DropZone Zone(BuildingType type) => BuildingManager.Instance!.GetBuilding(type)!.dropZone!;

    public static BankBuilding Building(BuildingType type) => BuildingManager.Instance!.GetBuilding(type)!;

    /// <summary>
    /// Sets the balance through ordinary spending and earning: with 70 held, SetMoney(50) spends
    /// 70, then earns 50.
    /// </summary>
    public static void SetMoney(int amount)
    {
        CurrencyManager.SpendCurrency(CurrencyType.Money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        CurrencyManager.EarnCurrency(CurrencyType.Money, amount);
    }

    /// <summary>
    /// Places the player directly, without the stick; no frame runs until the test steps the game.
    /// </summary>
    public void StandOn(DropZone zone) => Player.Transform.Position = zone.Transform.Position;

    public void StepAway() => Player.Transform.Position = new System.Numerics.Vector3(-8f, 0f, 8f);

    public void Dispose() => Game.Dispose();
}
