using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>
/// The price over a building's upgrade pad: what its cheapest upgrade that can be bought now costs and, while the
/// wallet is short of it, how much is missing. A player sees what the pad asks before walking onto it.
/// </summary>
public sealed class UpgradeZonePrice : Component
{
    public const string MissingFormat = "need <sprite name={0}>{1}";
    public const float PaidHeight = 50f;
    public const float ShortHeight = 84f;

    /// <summary>The label's back, as tall as the lines it holds.</summary>
    public UIRect? pill;
    public UIText price = null!;
    public UIText missing = null!;

    private UpgradeAbleBuilding? _building;
    private readonly Action<CurrencyType> _onCurrency;
    private readonly Action<BuildingType, BuildingUpgradeType, float> _onUpgraded;

    public UpgradeZonePrice()
    {
        _onCurrency = _ => Refresh();
        _onUpgraded = (_, _, _) => Refresh();
    }

    /// <summary>The upgrade the pad advertises, with its price; none when every upgrade is maxed or covered.</summary>
    public (BuildingUpgradeType Upgrade, CurrencyGroup Cost)? Shown { get; private set; }

    protected override void OnActivate()
    {
        CurrencyManager.OnCurrencyChanged += _onCurrency;
        BuildingUpgradeManager.OnUpgraded += _onUpgraded;
        Refresh();
    }

    protected override void OnDeactivate()
    {
        CurrencyManager.OnCurrencyChanged -= _onCurrency;
        BuildingUpgradeManager.OnUpgraded -= _onUpgraded;
    }

    public void Refresh()
    {
        _building ??= GameObject.GetComponentInParent<UpgradeAbleBuilding>();
        Shown = _building is null ? null : Cheapest(_building.buildingType);
        if (Shown is not { } shown)
        {
            price.Text = "";
            missing.Text = "";
            pill?.GameObject.SetActive(false);
            return;
        }
        pill?.GameObject.SetActive(true);
        int have = CurrencyManager.GetCurrentCurrencyAmount(shown.Cost.currencyType);
        bool affordable = have >= shown.Cost.value;
        price.Text = $"<sprite name={shown.Cost.currencyType}>{shown.Cost.value.ToKiloFormat()}";
        price.Color = PriceColors.For(affordable);
        missing.Text = affordable ? "" : string.Format(MissingFormat, shown.Cost.currencyType, (shown.Cost.value - have).ToKiloFormat());
        if (pill is not null) pill.SizeDelta = pill.SizeDelta with { Y = affordable ? PaidHeight : ShortHeight };
    }

    public static (BuildingUpgradeType, CurrencyGroup)? Cheapest(BuildingType building)
    {
        (BuildingUpgradeType, CurrencyGroup)? best = null;
        foreach (var upgrade in BuildingUpgradeManager.GetUpgradeTypesForBuilding(building) ?? [])
        {
            if (BuildingUpgradeManager.IsUpgradeMaxLevel(building, upgrade) || BuildingUpgradeUIPart.IsCovered(building, upgrade)) continue;
            if (BuildingUpgradeManager.GetNextCostOfAnUpgrade(building, upgrade) is not { } cost) continue;
            if (best is not { } b || cost.value < b.Item2.value) best = (upgrade, cost);
        }
        return best;
    }
}
