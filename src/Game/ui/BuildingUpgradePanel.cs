using System.Globalization;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Rewards;

namespace Drovane.Game.UI;

/// <summary>
/// The slide-up list of one building's upgrades, opened from the building's upgrade zone. The camera frames
/// the building while it is open; rows are made at each opening and dropped once it is fully closed.
/// </summary>
public sealed class BuildingUpgradePanel : BottomShowPanel
{
    public const float LookBlendDuration = 0.35f;

    /// <summary>Makes one row under the given parent.</summary>
    public Func<Transform, BuildingUpgradeUIPart> partTemplate = null!;
    public LayoutGroup partsParent = null!;
    public UIText? header;
    /// <summary>The visible card, cut to its rows at each opening; its room beyond the rows is kept from creation.</summary>
    public UIRect? card;

    private BuildingType? _currentBuildingType;
    private readonly List<BuildingUpgradeUIPart> _parts = new();
    private readonly Func<bool> _isNoLongerOpen;
    private float _cardChrome;

    public BuildingUpgradePanel() => _isNoLongerOpen = () => !IsOpened;

    public BuildingType? CurrentBuildingType => _currentBuildingType;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        if (card is not null && partsParent.GetComponent<UIRect>() is { } rows) _cardChrome = card.SizeDelta.Y - rows.SizeDelta.Y;
    }

    private static bool IsMapShown => GameSceneManager.CurrentScene == SceneType.MapSelection;

    // The map covers the bank: a building's panel is not shown over it.
    public override bool BaseCanOpen() => base.BaseCanOpen() && !IsMapShown;

    public override bool ConditionalCanOpen() => base.ConditionalCanOpen() && !IsMapShown;

    /// <summary>The live rows in list order, maxed ones last.</summary>
    public IReadOnlyList<BuildingUpgradeUIPart> Parts => _parts;

    /// <summary>
    /// Opens for <paramref name="buildingType"/> now, or, while a camera look or another screen holds it back, as soon
    /// as the way is free.
    /// </summary>
    public void OpenPanel(BuildingType buildingType)
    {
        if (!CanOpen())
        {
            if (IsWaitingToOpen) _currentBuildingType = buildingType;
            return;
        }
        _currentBuildingType = buildingType;
        Open();
    }

    public override void CancelWaitingToOpen()
    {
        base.CancelWaitingToOpen();
        if (!IsOpened) _currentBuildingType = null;
    }

    public bool TryGetBuildingUpgradeUIPart(BuildingType buildingType, BuildingUpgradeType upgradeType, out BuildingUpgradeUIPart? part)
    {
        part = _parts.Find(p => p.buildingType == buildingType && p.buildingUpgradeType == upgradeType);
        return part is not null;
    }

    public override void HandleOpening()
    {
        // A deferred opening finds no building: the request it came from had no effect.
        if (_currentBuildingType is not { } building)
        {
            CloseImmediately();
            return;
        }
        base.HandleOpening();
        if (header is not null) header.Text = BuildingManager.Instance?.GetBuildingName(building) ?? "";

        foreach (var type in BuildingUpgradeManager.GetUpgradeTypesForBuilding(building) ?? [])
        {
            var part = partTemplate(partsParent.Transform);
            part.SetPart(building, type, BuildingUpgradeManager.GetUpgradeUIData(type), isFreshlyOpened: true);
            _parts.Add(part);
        }
        SortMaxedLast();
        LookAtBuilding(building);
        partsParent.Rebuild();
        if (card is not null) card.SizeDelta = card.SizeDelta with { Y = _cardChrome + partsParent.PreferredSize.Y };
        UIManager.Instance?.questScreenButton?.MoveContainer(true);
    }

    public override void HandleClosing()
    {
        UIManager.Instance?.questScreenButton?.MoveContainer(false);
        base.HandleClosing();
    }

    private void SortMaxedLast()
    {
        var maxed = _parts.FindAll(p => p.IsMax);
        _parts.RemoveAll(p => p.IsMax);
        _parts.AddRange(maxed);
        foreach (var part in maxed) part.Sort();
    }

    private void LookAtBuilding(BuildingType building)
    {
        var target = BuildingManager.Instance?.GetBuilding(building);
        var point = building == BuildingType.Vault && target is Vault vault ? vault.wideLookPoint : target?.lookPoint;
        if (point is null) return;
        CameraManager.LookTarget(new LookData(point), waitDuration: 0f, blendDuration: LookBlendDuration, zoom: true,
            zoomValue: building.GetBuildingZoomValue(), waitOnBlendTillThisCondition: _isNoLongerOpen, shouldWaitBeforeComingBack: true,
            lockInput: false, byPassPopUpControl: true, skipReturnIfQueued: false);
    }

    // The quest card stays visible while the panel is up.
    protected override void AdjustOtherUIs(bool state)
    {
        UIManager.SetUIPart(UIPartType.BottomButtons, state, InstanceId);
        UIManager.SetUIPart(UIPartType.LeftBottomButtons, state, InstanceId);
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        _currentBuildingType = null;
        foreach (var part in _parts)
            if (part.Exists()) part.GameObject.Destroy();
        _parts.Clear();
    }
}

/// <summary>One upgrade of a building in the panel: its level, current and next value, and the buy-or-watch button.</summary>
public sealed class BuildingUpgradeUIPart : Component
{
    public const string LevelFormat = "LV {0}";
    public const string DurationSuffix = "s";

    public UIText title = null!;
    public UIText value = null!;
    public UIText nextValue = null!;
    public UIText level = null!;
    public UIImage? icon;
    /// <summary>The arrow between the two values.</summary>
    public GameObject? arrowGo;
    public SwitchableButton switchableButton = null!;
    /// <summary>Covers the row while it cannot be bought.</summary>
    public GameObject maxContainer = null!;
    public UICurrencyClickParticleHandler? uiCurrencyClickParticleHandler;

    public BuildingType buildingType;
    public BuildingUpgradeType buildingUpgradeType;

    private BuildingUpgradeUIData _buildingUpgradeUIData = new();
    private bool _isMax;

    public bool IsMax => _isMax;

    protected override void OnActivate()
    {
        SubscribeWhileActive(BuildingUpgradeManager.Upgraded, OnUpgraded);
        switchableButton.onButtonPressed += OnButtonPressed;
    }

    protected override void OnDeactivate()
    {
        switchableButton.onButtonPressed -= OnButtonPressed;
    }

    /// <summary>Binds the row; a building or upgrade without a ladder leaves it as it is.</summary>
    public void SetPart(BuildingType building, BuildingUpgradeType upgrade, BuildingUpgradeUIData uiData, bool isFreshlyOpened)
    {
        if (!BuildingUpgradeManager.TryGetCostValuesOfAnNextUpgrade(building, upgrade, out var next, out bool isMax)
            || !BuildingUpgradeManager.TryGetCostValuesOfAnCurrentUpgrade(building, upgrade, out var current))
            return;
        _buildingUpgradeUIData = uiData;
        buildingType = building;
        buildingUpgradeType = upgrade;
        _isMax = isMax;

        level.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(building, upgrade));
        title.Text = uiData.name ?? "";
        value.Text = FormatValue(current!.value, next!.value, upgrade);
        if (!isMax) nextValue.Text = FormatValue(next.value, current.value, upgrade);

        nextValue.GameObject.SetActive(!isMax);
        arrowGo?.SetActive(!isMax);
        if (isMax)
        {
            Sort();
            CentreValue();
        }

        if (icon is not null) icon.Icon = string.IsNullOrEmpty(uiData.icon) ? null : uiData.icon;
        switchableButton.InitButton(next.cost, isMax, isFreshlyOpened);
        HandleOverLay();
    }

    private static void Refund(CurrencyGroup? price)
    {
        if (price is not { value: > 0 }) return;
        var money = new Quests.QuestKey(Quests.QuestType.EarnMoney);
        var earned = new Quests.QuestKey(Quests.QuestType.EarnCurrency, CurrencyType: price.currencyType);
        bool moneyFrozen = Quests.QuestManager.IsFrozen(money), earnedFrozen = Quests.QuestManager.IsFrozen(earned);
        Quests.QuestManager.FreezeSpecificQuestProgressions(money);
        Quests.QuestManager.FreezeSpecificQuestProgressions(earned);
        CurrencyManager.EarnCurrency(price);
        if (!moneyFrozen) Quests.QuestManager.UnFreezeSpecificQuestProgressions(money);
        if (!earnedFrozen) Quests.QuestManager.UnFreezeSpecificQuestProgressions(earned);
    }

    /// <summary>A value written with as many decimals as the pair needs (at most two), with the upgrade's unit.</summary>
    public static string FormatValue(float shown, float other, BuildingUpgradeType upgrade) =>
        shown.HandleDecimalDueValueString(other) + (upgrade == BuildingUpgradeType.WorkerWorkDuration ? DurationSuffix : "");

    /// <summary>Moves the row to the end of its list.</summary>
    public void Sort() => Transform.SetAsLastSibling();

    private static void HoldRowClicks(Transform? rows)
    {
        if (rows is null) return;
        foreach (var child in rows.Children) child.GameObject.GetComponent<BuildingUpgradeUIPart>()?.switchableButton.HoldClicks();
    }

    public void SortIfMax()
    {
        if (_isMax) Sort();
    }

    private void CentreValue()
    {
        if (value.GetComponent<UIRect>() is not { } rect) return;
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 0f };
        value.Align = TextAlign.Center;
    }

    private void HandleOverLay() => maxContainer.SetActive(_isMax || IsCovered(buildingType, buildingUpgradeType));

    /// <summary>The upgrade cannot be bought yet: its worker is not hired, or it needs the coffee this bank lacks.</summary>
    public static bool IsCovered(BuildingType building, BuildingUpgradeType upgrade)
    {
        if (upgrade == BuildingUpgradeType.BuyWorker) return false;
        if (building.HasWorkerUpgrade() && upgrade.IsWorkerUpgrade()
            && BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(building, BuildingUpgradeType.BuyWorker) < 1f)
            return true;
        return upgrade == BuildingUpgradeType.WorkerEnergy && CoffeeManager.Instance is not { IsCoffeeSystemActive: true };
    }

    // Hiring a worker uncovers the building's worker rows.
    private void OnUpgraded(BuildingType building, BuildingUpgradeType upgrade, float newValue)
    {
        if (building == buildingType) HandleOverLay();
    }

    /// <summary>The button has already taken the price or played the ad.</summary>
    private void OnButtonPressed(bool isRewarded)
    {
        CurrencyType currency = CurrencyType.Rewarded;
        if (!BuildingUpgradeManager.TryGetCostValuesOfAnNextUpgrade(buildingType, buildingUpgradeType, out var next, out bool isMax) || isMax)
        {
            // Nothing to apply: the price the button took goes back, and does not count as earned.
            if (!isRewarded) Refund(switchableButton.GetCurrentCost());
            return;
        }
        if (!isRewarded) currency = next!.cost.currencyType;
        AnalyticsManager.SendBuildingUpgradeEvent(buildingType, buildingUpgradeType,
            BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(buildingType, buildingUpgradeType) + 1, currency);
        BuildingUpgradeManager.MakeUpgrade(buildingType, buildingUpgradeType);
        SetPart(buildingType, buildingUpgradeType, _buildingUpgradeUIData, isFreshlyOpened: false);
        if (!_isMax) uiCurrencyClickParticleHandler?.PlayFx(currency);
        // A row that maxed went to the end of the list: the rows after it moved up under the pointer.
        else HoldRowClicks(Transform.Parent);
    }
}
