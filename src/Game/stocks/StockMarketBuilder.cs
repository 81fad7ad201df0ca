using Drovane.Engine;

namespace Drovane.Game.Stocks;

/// <summary>Builds the stock market into the game: its manager with every bank's local settings.</summary>
public static class StockMarketBuilder
{
    public static StockManager Manager(Transform parent) =>
        new GameObject("StockManager", parent).AddComponent(new StockManager { stockSettingsPerBankTypes = LocalStockSettings.LoadDefaults().ToMatchers() });
}
