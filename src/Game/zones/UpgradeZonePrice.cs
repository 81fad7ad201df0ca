using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>
/// The price over a building's upgrade pad: what its cheapest upgrade that can be bought now costs, red while the
/// wallet is short of it, and, to a player near the pad, how much is missing. A player sees what the pad asks
/// before walking onto it.
/// </summary>
public sealed class UpgradeZonePrice : Component
{
    public const string MissingFormat = "need <sprite name={0}>{1}";
    public const float PaidHeight = 50f;
    public const float ShortHeight = 84f;
    /// <summary>How near the player must be, on the floor, for the missing amount to show.</summary>
    public const float NearDistance = 4f;
    /// <summary>The missing amount is rewritten at most this often while the wallet moves.</summary>
    public const float MissingEvery = 0.25f;

    /// <summary>The label's back, as tall as the lines it holds.</summary>
    public UIRect? pill;
    public UIText price = null!;
    public UIText missing = null!;

    private UpgradeAbleBuilding? _building;
    private readonly Action<BuildingType, BuildingUpgradeType, float> _onUpgraded;

    // What the label shows now: the wallet moves all the time, the texts are rewritten only when what they say changes.
    private bool? _shownAffordable;
    private int _shownMissing = -1;
    private float _nextMissingAt;

    public UpgradeZonePrice() => _onUpgraded = (_, _, _) => Refresh();

    /// <summary>The upgrade the pad advertises, with its price; none when every upgrade is maxed or covered.</summary>
    public (BuildingUpgradeType Upgrade, CurrencyGroup Cost)? Shown { get; private set; }

    protected override void OnActivate()
    {
        SubscribeWhileActive(BuildingUpgradeManager.Upgraded, _onUpgraded);
        Refresh();
    }

    /// <summary>Finds the cheapest upgrade again and writes its price.</summary>
    public void Refresh()
    {
        _building ??= GameObject.GetComponentInParent<UpgradeAbleBuilding>();
        Shown = _building is null ? null : Cheapest(_building.buildingType);
        _shownAffordable = null;
        _shownMissing = -1;
        missing.Text = "";
        if (Shown is not { } shown)
        {
            price.Text = "";
            pill?.GameObject.SetActive(false);
            return;
        }
        pill?.GameObject.SetActive(true);
        price.Text = $"<sprite name={shown.Cost.currencyType}>{shown.Cost.value.ToKiloFormat()}";
        UpdateShortfall();
    }

    protected override void Tick() => UpdateShortfall();

    private void UpdateShortfall()
    {
        if (Shown is not { } shown) return;
        int lacking = Math.Max(0, shown.Cost.value - CurrencyManager.GetCurrentCurrencyAmount(shown.Cost.currencyType));
        bool affordable = lacking == 0;
        if (affordable != _shownAffordable)
        {
            _shownAffordable = affordable;
            price.Color = PriceColors.For(affordable);
        }
        bool wanted = !affordable && IsPlayerNear();
        if (!wanted)
        {
            if (_shownMissing < 0) return;
            _shownMissing = -1;
            missing.Text = "";
            if (pill is not null) pill.SizeDelta = pill.SizeDelta with { Y = PaidHeight };
            return;
        }
        if (lacking == _shownMissing || (_shownMissing >= 0 && World.Clock.Time < _nextMissingAt)) return;
        if (_shownMissing < 0 && pill is not null) pill.SizeDelta = pill.SizeDelta with { Y = ShortHeight };
        _shownMissing = lacking;
        _nextMissingAt = World.Clock.Time + MissingEvery;
        missing.Text = string.Format(MissingFormat, shown.Cost.currencyType, lacking.ToKiloFormat());
    }

    private bool IsPlayerNear()
    {
        if (GlobalObjectManager.Player is not { } player) return false;
        var d = player.Transform.Position - Transform.Position;
        return new Vector2(d.X, d.Z).LengthSquared() <= NearDistance * NearDistance;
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
