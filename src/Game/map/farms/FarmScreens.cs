/*
 * Shows the farms on the map and in their popup, and turns taps into calls on FarmManager. A
 * FarmIndicator leads from the tap card to the buy card and the bought card; a purchase or a tap
 * on the bought card opens FarmPopUp. The popup gives its farm to its parts through SetPart and
 * takes it away through ReleasePart, and in between they redraw on FarmManager's events. The
 * store's amount comes from the Farm object's own events, which are added and removed by hand, so
 * the handlers must come off the same object they were put on. FarmModelAdjuster sets the model's
 * look from the bank's and the farm's state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>
/// ReadyToBuy and Buy both belong to a farm in the Available state: the first is the card to tap,
/// the second the one with the price. The card type therefore says more than FarmState does.
/// </summary>
public enum FarmMiniUIType
{
    None = 0,
    ReadyToBuy = 1,
    Buy = 2,
    Bought = 3,
}

public sealed class FarmIndicatorHandler : Component
{
    public List<FarmIndicator> indicators = new();
    private readonly Dictionary<FarmType, FarmIndicator> _indicatorMap = new();

    protected override void OnCreate()
    {
        // If two indicators share a farm, the lookup keeps the first, while SetAll still switches
        // both because it walks the list.
        foreach (var indicator in indicators) _indicatorMap.TryAdd(indicator.farmType, indicator);
    }

    protected override void OnFirstFrame()
    {
        // Covers a start in the map selection scene, where the SceneSet event may have been raised
        // before this component subscribed.
        if (GameSceneManager.CurrentScene == SceneType.MapSelection) SetAll(true);
    }

    protected override void OnActivate() => SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        // Runs on entering and on leaving the map selection, so the same handler shows the
        // indicators and hides them again.
        if (scene == SceneType.MapSelection) SetAll(isSet);
    }

    private void SetAll(bool state)
    {
        foreach (var indicator in indicators) indicator.SetIndicator(state);
    }

    public FarmIndicator? GetFarmIndicator(FarmType farmType) => _indicatorMap.TryGetValue(farmType, out var i) ? i : null;
}

/// <summary>The small cards over a farm: tap to buy, the buy card, and the bought card with the store.</summary>
public sealed class FarmIndicator : Component
{
    public FarmType farmType;
    public FarmMiniUIReadyToBuyPart farmMiniUIReadyToBuyPart = null!;
    public FarmMiniUIBuyPart farmMiniUIBuyPart = null!;
    public FarmMiniUIBoughtPart farmMiniUIBoughtPart = null!;
    public WorldObjectFollowerFromUI worldObjectFollowerFromUI = null!;
    public FarmMiniUIType currentMiniUIType;

    private FarmMiniUIPart? _currentUIPart;
    /// <summary>
    /// Null until HandleState first runs, which lets that first call through even for a Locked
    /// farm. IsLocked treats null as locked.
    /// </summary>
    private FarmState? _farmState;
    private bool _shown;

    public bool IsLocked => _farmState is null or FarmState.Locked;

    protected override void OnCreate()
    {
        // The cards must know their farm before they subscribe or draw, and Init both stores it
        // and draws the card once.
        farmMiniUIBuyPart.Init(farmType);
        farmMiniUIReadyToBuyPart.Init(farmType);
        farmMiniUIBoughtPart.Init(farmType);
    }

    protected override void OnActivate()
    {
        // These two subscriptions end by themselves on deactivation. The cards' own are made
        // through SubscribeMethods and need the matching calls in OnDeactivate, or a second
        // activation would add the handlers twice.
        SubscribeWhileActive(FarmManager.FarmBought, OnFarmBought);
        SubscribeWhileActive(FarmManager.FarmMadeAvailable, OnFarmMadeAvailable);
        farmMiniUIBuyPart.SubscribeMethods();
        farmMiniUIReadyToBuyPart.SubscribeMethods();
        farmMiniUIBoughtPart.SubscribeMethods();
    }

    protected override void OnDeactivate()
    {
        farmMiniUIBuyPart.UnSubscribeMethods();
        farmMiniUIReadyToBuyPart.UnSubscribeMethods();
        farmMiniUIBoughtPart.UnSubscribeMethods();
    }

    /// <summary>
    /// The starting card comes from the saved state; later changes arrive through the two events.
    /// </summary>
    protected override void OnFirstFrame() => StartRoutine(HandleState(FarmManager.GetFarmState(farmType)));

    /// <summary>
    /// An unlisted type such as None gives the card now in use. The result is null when the card is
    /// not of type T, so T has to match the type asked for.
    /// </summary>
    public T? GetMiniUIPart<T>(FarmMiniUIType type) where T : FarmMiniUIPart => (type switch
    {
        FarmMiniUIType.Bought => farmMiniUIBoughtPart,
        FarmMiniUIType.Buy => farmMiniUIBuyPart,
        FarmMiniUIType.ReadyToBuy => farmMiniUIReadyToBuyPart,
        _ => _currentUIPart,
    }) as T;

    public void OpenBuyPart()
    {
        // Records the buy card as current although the farm's state stays Available, so that
        // HandleState closes this card, and not the tap card, once the farm is bought.
        _currentUIPart = farmMiniUIBuyPart;
        currentMiniUIType = FarmMiniUIType.Buy;
        farmMiniUIBuyPart.Open();
    }

    public void SetIndicator(bool state)
    {
        _shown = state;
        GameObject.SetActive(state);
        // The follow target is set when showing, and only if the map scene has this farm with a
        // follow point; otherwise the earlier target stays.
        if (state && MapSceneManager.Instance?.farmHandler.GetFarm(farmType)?.uiFollowPosition is { } point)
            worldObjectFollowerFromUI.target = point;
    }

    private IEnumerator HandleState(FarmState state)
    {
        // The state is stored before the wait below, so a second call with the same state ends
        // here even while the old card is still closing.
        if (_farmState == state) yield break;
        _farmState = state;
        if (_currentUIPart is { } current)
        {
            // The wait lets the old card finish closing, so two cards are not on screen together.
            current.Close();
            yield return Wait.Seconds(current.actionDuration);
        }
        // Locked has no case: at the start no card is current, so nothing opens until the farm
        // becomes available.
        switch (state)
        {
            case FarmState.Bought:
                _currentUIPart = farmMiniUIBoughtPart;
                currentMiniUIType = FarmMiniUIType.Bought;
                break;
            case FarmState.Available:
                _currentUIPart = farmMiniUIReadyToBuyPart;
                currentMiniUIType = FarmMiniUIType.ReadyToBuy;
                break;
        }
        _currentUIPart?.Open();
    }

    private void OnFarmMadeAvailable(FarmType farm)
    {
        if (farm == farmType) StartRoutine(HandleState(FarmState.Available));
    }

    private void OnFarmBought(FarmType farm)
    {
        if (farm != farmType) return;
        StartRoutine(HandleState(FarmState.Bought));
        // Time for the buy card to close and the bought card to open, plus a short margin. With
        // 0.3 seconds for each card the popup opens after 0.7 seconds.
        float delay = farmMiniUIBoughtPart.actionDuration + farmMiniUIBuyPart.actionDuration + 0.1f;
        CoroutineExecuter.InvokeDelayed(this, delay, () => MapSceneManager.Instance?.farmPopUp.OpenPanel(farmType), ignoreTimeScale: true);
    }

    public bool IsShown => _shown;
}

/// <summary>One of a farm indicator's cards.</summary>
public abstract class FarmMiniUIPart : UIPopup
{
    public FarmType farmType;
    private bool _isInit;

    public void Init(FarmType farm)
    {
        // Only the first call counts, so the farm of a card is fixed. It is stored before
        // HandlePart, which reads it.
        if (_isInit) return;
        _isInit = true;
        farmType = farm;
        HandlePart();
    }

    /// <summary>
    /// FarmIndicator calls this pair when it is activated and deactivated. Whatever one adds the
    /// other has to remove; HandlePart redraws the card from current data.
    /// </summary>
    public abstract void SubscribeMethods();
    public abstract void UnSubscribeMethods();
    public abstract void HandlePart();
}

public sealed class FarmMiniUIReadyToBuyPart : FarmMiniUIPart
{
    public UIImage icon = null!;
    public SmartButton tapButton = null!;
    public Transform? arrowPoint;

    public override void SubscribeMethods() => tapButton.onButtonPressed += OnClicked;
    public override void UnSubscribeMethods() => tapButton.onButtonPressed -= OnClicked;

    public override void HandlePart() => icon.Icon = CurrencyManager.GetSprite(FarmManager.GetCurrencyTypeOfAnFarm(farmType));

    public void OnClicked()
    {
        // The buy card opens only after this one has had its closing time. The indicator is looked
        // up when the delay ends, so if the map scene is gone by then nothing happens.
        Close();
        CoroutineExecuter.InvokeDelayed(this, actionDuration,
            () => MapSceneManager.Instance?.farmIndicatorHandler.GetFarmIndicator(farmType)?.OpenBuyPart(), ignoreTimeScale: true);
    }
}

public sealed class FarmMiniUIBuyPart : FarmMiniUIPart
{
    /// <summary>
    /// The button can be off for several reasons, and each passes its own key to SetButton: too few
    /// customers, a price out of reach (key 0) or a purchase already made. Sharing a key would let
    /// one reason overwrite another.
    /// </summary>
    public const int CustomerKey = 51234125;
    public const int PressedKey = 1542131;

    public UIText earningText = null!;
    public UIText headerText = null!;
    public UIText callCenterCustomerText = null!;
    public UIText priceText = null!;
    public SmartButton costButton = null!;
    public Transform? arrowPoint;
    public Transform? arrowPoint2;

    public override void SubscribeMethods()
    {
        // The card follows three sources: Income upgrades change the earning text, the customer
        // count changes the requirement, and the currency changes whether the price can be paid.
        costButton.onButtonPressed += OnButtonPressed;
        Subscribe(FarmManager.Upgraded, OnUpgraded);
        Subscribe(CallCenterManager.CallCenterCustomerCountIncreased, HandlePart);
        Subscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    public override void UnSubscribeMethods()
    {
        costButton.onButtonPressed -= OnButtonPressed;
        Unsubscribe(FarmManager.Upgraded, OnUpgraded);
        Unsubscribe(CallCenterManager.CallCenterCustomerCountIncreased, HandlePart);
        Unsubscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    private void OnUpgraded(FarmType farm, FarmUpgradeType type)
    {
        if (farm == farmType && type == FarmUpgradeType.Income) HandlePart();
    }

    private void OnCurrencyChanged(CurrencyType type) => HandlePrice();

    public override void HandlePart()
    {
        // Before the purchase the Income level is 0, so this reads the first entry of the ladder,
        // the configured default.
        earningText.Text = string.Format("${0:#0} / min", FarmManager.GetCurrentValueOfAnUpgrade(farmType, FarmUpgradeType.Income));
        headerText.Text = FarmingUIElementsHelper.Current?.GetName(farmType) ?? "";
        int required = FarmManager.GetRequiredCustomerCountOfAnFarm(farmType);
        bool met = CallCenterManager.CustomerCount >= required;
        // The non-breaking space keeps the phone icon and the number on one line.
        callCenterCustomerText.Text = string.Format("<sprite name=phone>{0}{1}", '\u00A0', required);
        // Used for green and blue alike, so the text is white when the requirement is met and red
        // when it is not.
        float x = met ? 1f : 0f;
        callCenterCustomerText.Color = new Rgba(1f, x, x, 1f);
        costButton.SetButton(met, CustomerKey);
        HandlePrice();
    }

    private void HandlePrice()
    {
        // A farm without configuration has no price; the text and the button then stay as they
        // are.
        if (FarmManager.GetCostOfAnBuyFarm(farmType) is not { } price) return;
        bool has = CurrencyManager.HasCurrency(price);
        priceText.Text = $"<sprite name={price.currencyType}>{price.value.ToKiloFormat()}";
        priceText.Color = PriceColors.For(has);
        costButton.SetButton(has, 0);
    }

    private void OnButtonPressed()
    {
        // BuyFarm makes the checks again, and on a refusal the card stays open with its button
        // untouched. On success FarmBought has been raised before this call returns, so the
        // indicator is already changing cards.
        if (!FarmManager.BuyFarm(farmType)) return;
        costButton.SetButton(false, PressedKey);
        Close();
    }
}

public sealed class FarmMiniUIBoughtPart : FarmMiniUIPart
{
    public static readonly Rgba NormalBg = Rgba.FromHex("#2E3B4E");
    public static readonly Rgba FulledBg = Rgba.FromHex("#C0392B");

    public UIImage currencyIcon = null!;
    public UIText earnedText = null!;
    public UIImage bg = null!;
    public SmartButton tapButton = null!;
    public Transform? arrowPoint;
    private Farm? _farm;

    public override void HandlePart()
    {
        currencyIcon.Icon = CurrencyManager.GetSprite(FarmManager.GetCurrencyTypeOfAnFarm(farmType));
        // May be null if the map scene is not there yet when Init draws the card; SubscribeMethods
        // then looks again. The defaults show an empty store until a farm is found.
        _farm = MapSceneManager.Instance?.farmHandler.GetFarm(farmType);
        UpdateBg(_farm?.GetMaxState() ?? false);
        UpdateText(_farm?.GetCurrentAmount() ?? 0f);
    }

    public override void SubscribeMethods()
    {
        tapButton.onButtonPressed += OnClicked;
        // Keeps the farm HandlePart found, so UnSubscribeMethods later removes the handlers from
        // the object that got them. The tap button is hooked up before the null check, so it works
        // even without a farm.
        _farm ??= MapSceneManager.Instance?.farmHandler.GetFarm(farmType);
        if (_farm is null) return;
        _farm.onCurrentValueChanged += UpdateText;
        _farm.onMaxStateChanged += UpdateBg;
        // The store may have changed while the card was inactive and received no events, so its
        // text is brought up to date.
        UpdateText(_farm.GetCurrentAmount());
    }

    public override void UnSubscribeMethods()
    {
        tapButton.onButtonPressed -= OnClicked;
        if (_farm is null) return;
        _farm.onCurrentValueChanged -= UpdateText;
        _farm.onMaxStateChanged -= UpdateBg;
    }

    /// <summary>
    /// A mutable struct: the field must not become readonly, because Update would then work on a
    /// copy and report a change each time.
    /// </summary>
    private KiloTextKey _shown;

    // The store changes every frame; its text only when what it reads changes.
    private void UpdateText(float amount)
    {
        if (_shown.Update(amount)) earnedText.Text = amount.ToKiloFormat();
    }
    private void UpdateBg(bool full) => bg.Color = full ? FulledBg : NormalBg;

    public void OnClicked() => MapSceneManager.Instance?.farmPopUp.OpenPanel(farmType);
}

/// <summary>The farm's popup: stars and progress, one upgrade row per type, and the store with its collect button.</summary>
public sealed class FarmPopUp : UIPopup
{
    public FarmPanelTopPart panelTopPart = null!;
    public List<FarmPanelUIPart> farmPanelUIPart = new();
    public FarmPanelMoneyPart farmPanelMoneyPart = null!;
    public UIText header = null!;
    public SmartButton closeButton = null!;
    public Transform? arrowPoint;
    public Transform? closeButtonArrowPoint;

    /// <summary>
    /// Set when the popup is filled and cleared as soon as closing starts, not when it ends.
    /// </summary>
    public FarmType? ShownFarm { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton.onButtonPressed += Close;
        var ui = UIManager.Instance;
        // Added only if missing, and removed in OnDestroyed so that the UI manager does not keep a
        // destroyed popup.
        if (ui is not null && !ui.nonConflictAbleContents.Contains(this)) ui.nonConflictAbleContents.Add(this);
    }

    protected override void OnDestroyed() => UIManager.Instance?.nonConflictAbleContents.Remove(this);

    public void OpenPanel(FarmType farm)
    {
        // Tested before anything is filled in, so a refused call leaves the farm already shown
        // untouched. The parts are filled before Open, so the popup does not appear with the
        // previous farm's data.
        if (!CanOpen()) return;
        HandleUIs(farm);
        Open();
    }

    private void HandleUIs(FarmType farm)
    {
        ShownFarm = farm;
        header.Text = FarmingUIElementsHelper.Current?.GetName(farm) ?? "";
        panelTopPart.SetPart(farm);
        farmPanelMoneyPart.SetPart(farm);
        foreach (var row in farmPanelUIPart) row.SetPart(farm);
    }

    public override void HandleOpening()
    {
        base.HandleOpening();
        // The camera is held still and the map's close button put away while the popup is open;
        // HandleClosing and OnCompletelyClosed undo the two at different moments.
        CameraManager.Instance?.cameraHandlerForSelection?.SetCameraMove(false);
        MapSceneManager.Instance?.mapCloseButton?.Close();
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        ShownFarm = null;
        // Released parts have no farm and so ignore upgrade, star and currency events until the
        // next SetPart.
        panelTopPart.ReleasePart();
        farmPanelMoneyPart.ReleasePart();
        foreach (var row in farmPanelUIPart) row.ReleasePart();
        // The popup may also close because the player leaves the map; the map's close button comes
        // back only if the map selection is still the current scene.
        if (GameSceneManager.CurrentScene == SceneType.MapSelection) MapSceneManager.Instance?.mapCloseButton?.Open();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        // The camera is freed only here, after the closing has ended, so the map does not move
        // under a popup that is still visible.
        if (GameSceneManager.CurrentScene == SceneType.MapSelection) CameraManager.Instance?.cameraHandlerForSelection?.SetCameraMove(true);
    }
}

public abstract class FarmPanelPart : Component
{
    /// <summary>
    /// Null means that no farm is shown. HandleUIs and the event handlers of the parts test it, so
    /// an unassigned part does nothing.
    /// </summary>
    public FarmType? farmType;

    protected override void OnActivate()
    {
        SubscribeWhileActive(FarmManager.Upgraded, OnUpgraded);
        SubscribeWhileActive(FarmManager.StarLevelChanged, OnStarLevelChanged);
    }

    /// <summary>
    /// The base ignores the upgrade type, so a part that shows the whole farm redraws for each of
    /// its upgrades. FarmPanelUIPart narrows this to its own type.
    /// </summary>
    public virtual bool IsWrongFarm(FarmType farm, FarmUpgradeType type) => farmType is not { } shown || shown != farm;

    public virtual void SetPart(FarmType farm)
    {
        farmType = farm;
        HandleUIs();
    }

    public virtual void ReleasePart() => farmType = null;

    public abstract void HandleUIs();

    private void OnUpgraded(FarmType farm, FarmUpgradeType type)
    {
        if (!IsWrongFarm(farm, type)) HandleUIs();
    }

    // A new tier resets every row, so every part of the shown farm redraws.
    private void OnStarLevelChanged(FarmType farm)
    {
        // Goes round IsWrongFarm on purpose of scope: a star touches all upgrade types, and a row
        // would otherwise redraw for its own type alone.
        if (farmType == farm) HandleUIs();
    }
}

public sealed class FarmPanelTopPart : FarmPanelPart
{
    public List<GameObject> currentStars = new();
    public List<GameObject> nextStars = new();
    public UIImage totalQuestsFillImage = null!;
    public UIText totalQuestText = null!;
    public List<UIImage> iconImages = new();
    public GameObject completedPart = null!;
    public GameObject nonCompletedPart = null!;
    private bool _isFarmCompleted;

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(FarmManager.FarmFinished, OnFarmFinished);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
    }

    public override void HandleUIs()
    {
        if (farmType is not { } farm) return;
        // Done before the early return further down, so the right half of the panel shows even for
        // a finished farm, whose stars and progress are not drawn.
        SetCompleted(FarmManager.IsFarmCompleted(farm));
        string? sprite = FarmingUIElementsHelper.Current?.GetSprite(farm);
        foreach (var icon in iconImages) icon.Icon = sprite;
        if (_isFarmCompleted) return;
        // The tier reached is filled; the slots run one star past it, to the tier being worked on.
        int s = FarmManager.GetCurrentStarLevel(farm);
        // At star level 2 with three slots, two stars are filled and all three slots show.
        for (int i = 0; i < currentStars.Count; i++) currentStars[i].SetActive(i < s);
        int next = Math.Min(s + 1, nextStars.Count);
        for (int i = 0; i < nextStars.Count; i++) nextStars[i].SetActive(i < next);
        int sum = FarmManager.GetSumCurrentUpgradeLevelOfFarm(farm);
        int max = FarmManager.GetSumMaxUpgradeLevelOfFarm(farm);
        // The cast comes before the division, so 3 of 12 gives 0.25 and not 0. A tier without
        // steps shows a full bar instead of dividing by zero.
        totalQuestsFillImage.FillAmount = max > 0 ? (float)sum / max : 1f;
        totalQuestText.Text = string.Format("{0}/{1}", sum, max);
    }

    public void HandleCompleteState() => SetCompleted(true);

    private void SetCompleted(bool completed)
    {
        _isFarmCompleted = completed;
        nonCompletedPart.SetActive(!completed);
        completedPart.SetActive(completed);
    }

    private void OnFarmFinished(FarmType farm)
    {
        // FarmFinished is raised before StarLevelChanged, so this switches the panel first; the
        // redraw that follows reads the same result from the record.
        if (farmType == farm && !_isFarmCompleted) HandleCompleteState();
    }
}

public sealed class FarmPanelUIPart : FarmPanelPart
{
    public FarmUpgradeType farmUpgradeType;
    public SmartButton costButton = null!;
    public UIText priceText = null!;
    public UIText levelText = null!;
    public UIText description = null!;

    protected override void OnActivate()
    {
        base.OnActivate();
        costButton.onButtonPressed += OnPressed;
        SubscribeWhileActive(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        costButton.onButtonPressed -= OnPressed;
    }

    public override bool IsWrongFarm(FarmType farm, FarmUpgradeType type) => base.IsWrongFarm(farm, type) || type != farmUpgradeType;

    /// <summary>
    /// Redraws whatever the currency, since an amount earned or spent can change whether the next
    /// step is affordable.
    /// </summary>
    private void OnCurrencyChanged(CurrencyType type) => HandleUIs();

    public override void HandleUIs()
    {
        if (farmType is not { } farm) return;
        int level = FarmManager.GetCurrentLevelOfAnUpgrade(farm, farmUpgradeType);
        int top = FarmManager.GetMaxLevelOfAnUpgrade(farm, farmUpgradeType);
        bool atTop = FarmManager.IsUpgradeAtTop(farm, farmUpgradeType);
        // Values are cut to whole numbers, so 2.9 reads 2. At the top both reads return the last
        // ladder entry.
        int current = (int)FarmManager.GetCurrentValueOfAnUpgrade(farm, farmUpgradeType);
        int next = (int)FarmManager.GetNextValueOfAnUpgrade(farm, farmUpgradeType);
        string text = (FarmingUIElementsHelper.Current?.GetDescription(farmUpgradeType) ?? "").ReplaceTValues(current, next);
        // At the top there is no next value: "from A to B" reads "is A".
        if (atTop) text = text.Replace("from", "is", StringComparison.Ordinal).TruncateAfterWord("is " + current.ToString(CultureInfo.InvariantCulture));
        description.Text = text;
        levelText.Text = string.Format("Level {0}/{1}", level, top);
        if (atTop)
        {
            priceText.Text = "MAX";
            priceText.Color = PriceColors.Affordable;
            // The row's InstanceId is the key in both branches, so leaving the top after a new
            // star switches the same entry back on.
            costButton.SetButton(false, InstanceId);
            return;
        }
        var price = FarmManager.GetNextCurrentCostOfAnUpgrade(farm, farmUpgradeType);
        bool has = CurrencyManager.HasCurrency(price);
        priceText.Text = $"<sprite name={price.currencyType}>{price.value.ToKiloFormat()}";
        priceText.Color = PriceColors.For(has);
        costButton.SetButton(has, InstanceId);
    }

    private void OnPressed()
    {
        // Sound and haptics follow a successful step only. No redraw is needed here, because
        // Upgrade raises the events this row listens to.
        if (farmType is { } farm && FarmManager.Upgrade(farm, farmUpgradeType)) { SoundManager.Instance?.PlaySound(SoundType.ButtonClick); HapticManager.GenerateHaptic(HapticType.LightImpact); }
    }
}

public sealed class FarmPanelMoneyPart : FarmPanelPart
{
    /// <summary>
    /// Two separate reasons to switch the collect button off: less than one unit in the store, or a
    /// full wallet. With a key each, the frequent store updates do not overwrite the wallet's
    /// verdict.
    /// </summary>
    public const int StoreKey = 4123;
    public const int WalletKey = 4124;

    public UIImage earningIcon = null!;
    public SmartButton collectButton = null!;
    public UIImage capacityFill = null!;
    public UIText capacityText = null!;
    public UIText buttonText = null!;
    /// <summary>
    /// Kept from the last HandleUIs so that OnValue, which runs as the store changes, need not look
    /// the ladder up again.
    /// </summary>
    private int _capacity;
    private Farm? _farm;

    protected override void OnActivate()
    {
        base.OnActivate();
        collectButton.onButtonPressed += OnCollect;
        SubscribeWhileActive(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        collectButton.onButtonPressed -= OnCollect;
    }

    public override void SetPart(FarmType farm)
    {
        // The handler is taken off the previous farm first, or its store would go on writing into
        // this panel. The base call comes last because it draws, and drawing reads _farm.
        ReleaseFarm();
        _farm = MapSceneManager.Instance?.farmHandler.GetFarm(farm);
        if (_farm is not null) _farm.onCurrentValueChanged += OnValue;
        base.SetPart(farm);
    }

    public override void ReleasePart()
    {
        ReleaseFarm();
        base.ReleasePart();
    }

    private void ReleaseFarm()
    {
        if (_farm is not null) _farm.onCurrentValueChanged -= OnValue;
        // Cleared as well as unsubscribed, so a second release does nothing and OnCollect stops at
        // its null check.
        _farm = null;
    }

    public override void HandleUIs()
    {
        if (farmType is not { } farm) return;
        earningIcon.Icon = CurrencyManager.GetSprite(FarmManager.GetCurrencyTypeOfAnFarm(farm));
        _capacity = (int)FarmManager.GetCurrentValueOfAnUpgrade(farm, FarmUpgradeType.Capacity);
        // Called directly because the capacity may have changed with the store unchanged, and then
        // no store event is certain to follow.
        OnValue(_farm?.GetCurrentAmount() ?? 0f);
    }

    private KiloTextKey _shown;
    /// <summary>
    /// Starts at -1, which differs from a capacity of 0, so even a farm without capacity gets its
    /// text on the first draw.
    /// </summary>
    private int _shownCapacity = -1;

    private void OnValue(float store)
    {
        // The clamp keeps the bar within its range if the store exceeds the capacity; a capacity
        // of 0 shows an empty bar instead of dividing by zero.
        capacityFill.FillAmount = _capacity > 0 ? Math.Clamp(store / _capacity, 0f, 1f) : 0f;
        // The store changes every frame; its text only when what it reads changes.
        if (_shown.Update(store) | _shownCapacity != _capacity)
        {
            // Reached also when the capacity alone has changed, such as after a Capacity upgrade,
            // since the text shows both numbers.
            _shownCapacity = _capacity;
            capacityText.Text = store.ToKiloFormat() + "/" + _capacity.ToKiloFormat();
        }
        // Collecting needs at least one whole unit: 0.9 leaves the button off.
        collectButton.SetButton(store >= 1f, StoreKey);
        HandleWallet();
    }

    private void OnCurrencyChanged(CurrencyType type)
    {
        // Other currencies cannot change whether this farm's wallet is full, so they are passed
        // over.
        if (farmType is { } farm && type == FarmManager.GetCurrencyTypeOfAnFarm(farm)) HandleWallet();
    }

    private void HandleWallet()
    {
        if (farmType is not { } farm) return;
        bool maxed = CurrencyManager.IsMaxed(FarmManager.GetCurrencyTypeOfAnFarm(farm));
        collectButton.SetButton(!maxed, WalletKey);
        buttonText.Text = maxed ? "VAULT FULL" : "COLLECT";
    }

    /// <summary>The wallet is credited at once; the flying icons that follow are only a show.</summary>
    private void OnCollect()
    {
        if (_farm is null || farmType is not { } farm) return;
        var group = _farm.CollectFarm();
        // An empty collection ends here, with no credit, event, sound or icons.
        if (group.value <= 0) return;
        CurrencyManager.EarnCurrency(group);
        // The icons start from the centre of the earning icon, or from the zero point when it has
        // no UIRect.
        var start = earningIcon.GetComponent<UIRect>() is { } rect ? UIFlyer.CanvasCentre(rect) : Vector3.Zero;
        UIToUICurrencySender.Instance?.ShowCurrencies(group, start, 1.5f);
        // Raised after the wallet is credited, so listeners see the new balance.
        FarmManager.RaiseFarmValueCollected(farm);
        SoundManager.Instance?.PlaySound(SoundType.CustomerServedCheckout);
        HapticManager.GenerateHaptic(HapticType.MediumImpact);
    }
}

/// <summary>A farm model: hidden until its bank is bought, grey until the farm is bought, in colour after.</summary>
public sealed class FarmModelAdjuster : Component
{
    public FarmType farmType;
    public ShapeRenderer meshFilter = null!;
    public MapLook invisibleMesh = MapLook.Invisible;
    public MapLook disabledMesh;
    public MapLook enabledMesh;

    public MapLook CurrentLook { get; private set; }

    protected override void OnFirstFrame()
    {
        // The bank is asked first: until it is bought the model stays invisible, whatever the
        // farm's state.
        if (BankTransitionManager.GetBankState(farmType.GetBankType()) == BankState.Bought)
            SetMesh(FarmManager.GetIsBought(farmType) ? enabledMesh : disabledMesh);
        else SetMesh(invisibleMesh);
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(BankTransitionManager.BuyBankClicked, OnBuyBankClicked);
        SubscribeWhileActive(FarmManager.FarmBought, OnFarmBought);
    }

    private void OnBuyBankClicked(BankType bank)
    {
        // The event itself counts as the purchase, so the bank's state is not read here. A farm of
        // another bank is left as it is.
        if (bank == farmType.GetBankType()) SetMesh(FarmManager.GetIsBought(farmType) ? enabledMesh : disabledMesh);
    }

    private void OnFarmBought(FarmType farm)
    {
        // Sets the look without asking GetIsBought, because BuyFarm raises this event before it
        // stores the Bought state and the answer would still be false.
        if (farm == farmType) SetMesh(enabledMesh);
    }

    public void SetMesh(MapLook look)
    {
        // Remembered so that other code can read the look, which is private to this setter.
        CurrentLook = look;
        look.ApplyTo(meshFilter);
    }
}

/// <summary>What a kilo-formatted amount reads, as a number: a new one means a new text.</summary>
public struct KiloTextKey
{
    /// <summary>
    /// Holds the rounded number, not the text, so comparing two amounts builds no string.
    /// </summary>
    private long _key;
    private bool _set;

    /// <summary>True when <paramref name="amount"/> reads differently from the last amount given.</summary>
    public bool Update(float amount)
    {
        // Below 10,000 the key moves in steps of 0.1: 12.34 gives 123 and 12.36 gives 124. From
        // 10,000 on it moves in steps of 10: 15,239 gives 1,001,523 and 15,241 gives 1,001,524.
        // The added million keeps the ranges apart; without it 100 and 10,000 would both give
        // 1,000 and the change between them would go unnoticed.
        long key = amount < 10_000f ? (long)MathF.Round(amount * 10f) : (long)MathF.Floor(amount / 10f) + 1_000_000L;
        // The flag is needed because an unused key is 0, the same as for an amount of 0; without
        // it a first amount of 0 would count as unchanged and its text would not be written.
        if (_set && key == _key) return false;
        _set = true;
        _key = key;
        return true;
    }
}
