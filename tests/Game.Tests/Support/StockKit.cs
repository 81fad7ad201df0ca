using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests.Support;

/// <summary>The first bank's stock market, on a fake wall clock.</summary>
public static class StockKit
{
    public static readonly DateTimeOffset Noon = MapKit.Noon;

    /// <summary>A remote first-bank market with one stock of the given risk, price, minutes and outcome pairs.</summary>
    public static Dictionary<string, object> OneStockRemote(StockType stock, string risk, int cost, int minutes, params (int X, int Y)[] pairs) => new()
    {
        ["bank_1xstock"] = JToken.FromObject(new Dictionary<string, object>
        {
            ["stock_system_available_level"] = 1,
            ["stock_rewarded_time_skip_percentage"] = 25,
            ["stock_type_data_matchers"] = new[]
            {
                new Dictionary<string, object>
                {
                    ["stock_type"] = stock.GetEnumMemberValue(),
                    ["stock_data"] = new Dictionary<string, object>
                    {
                        ["required_level"] = 1,
                        ["duration_minutes"] = minutes,
                        ["cost_amount"] = cost,
                        ["risk_type"] = risk,
                        ["multi_return_amounts"] = pairs.Select(p => new Dictionary<string, int> { ["x"] = p.X, ["y"] = p.Y }).ToArray(),
                        ["single_return_amounts"] = pairs.Select(p => p.Y).ToArray(),
                    },
                },
            },
        }),
    };

    public static (TestGame Game, FakeTimeProvider Clock) Start(string dir, int level, int money, Dictionary<string, object>? remote = null, FakeTimeProvider? clock = null, bool firstRun = true)
    {
        if (firstRun)
        {
            MapKit.Player(dir, level, money);
            if (remote is not null) TestGame.WriteRemoteConfig(dir, remote);
        }
        clock ??= new FakeTimeProvider(Noon);
        var game = TestGame.StartInBank(dir, clock);
        game.StepFrames(2);
        return (game, clock);
    }

    public static StockManager Manager => StockManager.Instance!;

    public static StockPanel Panel => UIManager.Instance!.stockPanel!;

    public static StockUIPart Row(StockType type) => Panel.GetRow(type)!;

    /// <summary>A player's click on the element: a press and a release through the real pointer, a frame each.</summary>
    public static void Click(TestGame game, Engine.Component element)
    {
        var at = TestGame.ScreenPointOf(element);
        game.World.Input.SetPointer(at, true);
        game.StepFrames(1);
        game.World.Input.SetPointer(at, false);
        game.StepFrames(1);
    }

    /// <summary>Opens the panel from the HUD button, as a player does, and waits until it is open.</summary>
    public static void OpenPanel(TestGame game)
    {
        var button = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton(UI.BottomScreenButtonType.Stocks)!;
        Click(game, button);
        game.RunFor(0.5f);
        if (!Panel.IsOpened) throw new InvalidOperationException("the stock panel did not open");
    }
}
