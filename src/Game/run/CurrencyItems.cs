namespace Drovane.Game.Run;

/// <summary>The wallet's currencies with their icons, as the global scene sets them.</summary>
public static class CurrencyItems
{
    public static List<CurrencyItem> Create()
    {
        var items = new List<CurrencyItem>();
        foreach (var type in Enum.GetValues<CurrencyType>())
            items.Add(new CurrencyItem { currencyType = type, icon = type.ToString() });
        return items;
    }
}
