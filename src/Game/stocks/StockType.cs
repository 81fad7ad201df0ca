using System.Runtime.Serialization;

namespace Drovane.Game.Stocks;

/// <summary>The five stocks of the stock market; the data names are the JSON and remote texts.</summary>
public enum StockType
{
    [EnumMember(Value = "tip_top")] TipTop = 0,
    [EnumMember(Value = "fruit")] Fruit = 1,
    [EnumMember(Value = "ooogle")] Ooogle = 2,
    [EnumMember(Value = "merciles")] Merciles = 3,
    [EnumMember(Value = "chabel")] Chabel = 4,
}

/// <summary>Which return list a stock draws from: a sure gain, at worst breaking even, or a loss or a gain.</summary>
public enum StockRiskType
{
    [EnumMember(Value = "green")] Green = 0,
    [EnumMember(Value = "yellow")] Yellow = 1,
    [EnumMember(Value = "red")] Red = 2,
}

/// <summary>Where one stock stands in its lifecycle.</summary>
public enum StockState
{
    WaitingToInvest = 0,
    Invested = 1,
    WaitingToCollect = 2,
}
