using Drovane.Engine;
using Drovane.Game.Merge;

namespace Drovane.Game.UI;

/// <summary>The game's currency bars by type; shows the number-merge currency once that game is open.</summary>
public sealed class CurrencyBarsController : Component
{
    public List<CurrencyBar> currencyBars = new();

    private readonly Dictionary<CurrencyType, CurrencyBar> _currencyBarsTypeMap = new();

    protected override void OnCreate()
    {
        foreach (var bar in currencyBars) _currencyBarsTypeMap[bar.currencyType] = bar;
    }

    /// <summary>The bar of <paramref name="currencyType"/>, else the first bar; null when there are none.</summary>
    public CurrencyBar? GetCurrencyBar(CurrencyType currencyType)
    {
        if (_currencyBarsTypeMap.TryGetValue(currencyType, out var bar)) return bar;
        foreach (var first in _currencyBarsTypeMap.Values) return first;
        return null;
    }

    protected override void OnActivate()
    {
        SetDigiBar(GlobalDigiManager.IsDigiSystemActivated);
        SubscribeWhileActive(GlobalDigiManager.DigiSceneActivated, OnDigiSceneActivated);
    }

    private void OnDigiSceneActivated() => SetDigiBar(true);

    private void SetDigiBar(bool shown)
    {
        if (_currencyBarsTypeMap.TryGetValue(CurrencyType.DigiMoney, out var bar) && bar.Exists()) bar.GameObject.SetActive(shown);
    }
}
