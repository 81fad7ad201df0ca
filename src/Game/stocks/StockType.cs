namespace Drovane.Game.Stocks;

/// <summary>The five stocks of the stock market.</summary>
public enum StockType
{
    TipTop = 0,
    Fruit = 1,
    Ooogle = 2,
    Merciles = 3,
    Chabel = 4,
}
