/*
 * Draws the track of global upgrades as a ladder and lets the player buy its next entry.
 * HandleOpening builds the ladder once, then refreshes the card, the level line and the scroll
 * position on each opening. A purchase runs from the card's CostButton, which spends the price, to
 * OnBuy, which makes the upgrade and updates fill, step and card. Entries count from 0 at the
 * bottom while the parts list runs from the top, so entry i sits at position n - 1 - i and needs
 * player level i + 2. The HUD button opens the panel.
 */
using System.Globalization;
using Drovane.Engine;

namespace Drovane.Game.UI;

public enum GlobalUpgradeUIPartState
{
    CanBeBought = 0,
    LevelRequired = 1,
    Bought = 2,
}

/// <summary>What a global-upgrade step and the next-purchase card share: the icon, the level label and the title.</summary>
public abstract class GlobalUpgradeUIPartBase : Component
{
    public UIImage icon = null!;
    public UIText levelText = null!;
    public UIText header = null!;
    public int index;

    public void SetPart(GlobalUpgradesUIData ui, int levelLabel, float previous, float value, GlobalUpgradeType type)
    {
        icon.Icon = ui.icon;
        header.Text = ui.header;
        levelText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", levelLabel);
        HandleValueText(previous, value, type);
    }

    public abstract void HandleValueText(float previous, float value, GlobalUpgradeType type);
}

/// <summary>One step of the global-upgrade ladder, coloured by its state.</summary>
public sealed class GlobalUpgradeUIPart : GlobalUpgradeUIPartBase
{
    public UIText increaseText = null!;
    public UIButton? button;
    public List<GlobalUpgradeUIPartAdjuster> allAdjusters = new();
    public event Action<int>? onPartClicked;

    public GlobalUpgradeUIPartState State { get; private set; }

    protected override void OnCreate()
    {
        // The handler reads index when the click happens, so BuildLadder can set it after the part
        // is created.
        if (button is not null) button.onClick += () => onPartClicked?.Invoke(index);
    }

    public override void HandleValueText(float previous, float value, GlobalUpgradeType type) => increaseText.Text = IncreaseText(previous, value, type);

    /// <summary>
    /// The step's gain: a ratio in percent for the types that multiply, a difference for the others, whole and
    /// shown as a gain even where the value falls (a shorter duration). A ratio over nothing shows the plain difference.
    /// </summary>
    public static string IncreaseText(float previous, float value, GlobalUpgradeType type)
    {
        // A multiplying type going from 2 to 2.5 gives (1.25 - 1) * 100 = 25 and shows "+25%"; a
        // plain type going from 5 to 3 gives -2 and shows "+2".
        double gain = type.IsPercentageUpgrade() && previous != 0f ? ((double)value / previous - 1d) * 100d : (double)value - previous;
        // The cap at int.MaxValue keeps the cast in range for very large gains.
        int shown = (int)Math.Min(int.MaxValue, Math.Abs(Math.Truncate(gain)));
        // && binds before ||: the sign goes on a real ratio, and also on single-percentage types,
        // whose difference carries "%" even when previous is 0.
        string suffix = type.IsPercentageUpgrade() && previous != 0f || type.IsSinglePercentageUpgrade() ? "%" : "";
        return "+" + shown.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    public void SetState(GlobalUpgradeUIPartState state)
    {
        State = state;
        foreach (var a in allAdjusters) a.SetElement(state);
    }
}

/// <summary>The card of the next purchase: the value before and after, and the price or the level it needs.</summary>
public sealed class CurrentGlobalUpgradeUIPart : GlobalUpgradeUIPartBase
{
    public const string MaxedText = "MAXED OUT!";

    public UIText nonUpgradedValue = null!;
    public UIText upgradedValue = null!;
    public GameObject higherLevelReqText = null!;
    public UIText? higherLevelReqLabel;
    public CostButton costButton = null!;
    public GameObject maxedGo = null!;
    public GameObject nonMaxedGo = null!;

    /// <summary>
    /// Unlike a ladder step, the card shows both values in full rather than their truncated
    /// difference.
    /// </summary>
    public override void HandleValueText(float previous, float value, GlobalUpgradeType type)
    {
        string suffix = Suffix(type);
        nonUpgradedValue.Text = string.Format(CultureInfo.InvariantCulture, "{0}", previous) + suffix;
        upgradedValue.Text = string.Format(CultureInfo.InvariantCulture, "{0}", value) + suffix;
    }

    public static string Suffix(GlobalUpgradeType type) => type switch
    {
        GlobalUpgradeType.PlayerWorkDuration => "s",
        GlobalUpgradeType.PlayerMoneyCapacity => " ",
        GlobalUpgradeType.GlobalMoneyIncomePercentage or GlobalUpgradeType.WorkerWorkDurationPercentage => "%",
        _ => "",
    };
}

/// <summary>Sets one element of a step by the step's state.</summary>
public abstract class GlobalUpgradeUIPartAdjuster : Component
{
    public abstract void SetElement(GlobalUpgradeUIPartState state);
}

public sealed class GlobalUpgradeUIPartColorAdjuster : GlobalUpgradeUIPartAdjuster
{
    public UIImage colorElement = null!;
    public Rgba canBeBoughtColor;
    public Rgba levelRequiredColor;
    public Rgba boughtColor;

    public override void SetElement(GlobalUpgradeUIPartState state)
    {
        // An undefined state matches no case and leaves the colour as it was.
        switch (state)
        {
            case GlobalUpgradeUIPartState.CanBeBought: colorElement.Color = canBeBoughtColor; break;
            case GlobalUpgradeUIPartState.LevelRequired: colorElement.Color = levelRequiredColor; break;
            case GlobalUpgradeUIPartState.Bought: colorElement.Color = boughtColor; break;
        }
    }
}

public sealed class GlobalUpgradeUIPartSpriteAdjuster : GlobalUpgradeUIPartAdjuster
{
    public UIImage spriteElement = null!;
    public string canBeBoughtSprite = "";
    public string levelRequiredSprite = "";
    public string boughtSprite = "";

    public override void SetElement(GlobalUpgradeUIPartState state)
    {
        switch (state)
        {
            case GlobalUpgradeUIPartState.CanBeBought: spriteElement.Icon = canBeBoughtSprite; break;
            case GlobalUpgradeUIPartState.LevelRequired: spriteElement.Icon = levelRequiredSprite; break;
            case GlobalUpgradeUIPartState.Bought: spriteElement.Icon = boughtSprite; break;
        }
    }
}

/// <summary>The ladder's fill: c of n steps bought.</summary>
public sealed class GlobalUpgradeFillHandler : Component
{
    public const float FillSeconds = 0.5f;

    public float squareHeight;
    public UIRect rectTransform = null!;
    public UIImage fillImage = null!;

    /// <summary>
    /// Shortens the bar once by one square; SetFill later measures against this reduced height.
    /// </summary>
    protected override void OnCreate() => rectTransform.SizeDelta = rectTransform.SizeDelta with { Y = rectTransform.SizeDelta.Y - squareHeight };

    /// <summary>The fill for <paramref name="c"/> of <paramref name="n"/>; a ladder of one step is either empty or full.</summary>
    public static float FillAmount(int c, int n, float height, float squareHeight)
    {
        if (n <= 1 || height <= 0f) return n <= 0 ? 0f : Math.Clamp((float)c / n, 0f, 1f);
        // The square height cancels out here, so a step equals height / (n - 1). With height 400
        // and n 5 a step is 100: 3 bought gives 0.75, and 4 or 5 bought both give 1.
        float step = squareHeight + (height - squareHeight * (n - 1)) / (n - 1);
        return Math.Clamp(step * c / height, 0f, 1f);
    }

    public void SetFill(int c, int n, bool instant)
    {
        float amount = FillAmount(c, n, rectTransform.SizeDelta.Y, squareHeight);
        // A fill still animating would overwrite the new amount, so it is killed first.
        Tween.KillTarget(fillImage);
        if (instant) fillImage.FillAmount = amount;
        else fillImage.DoFillAmount(amount, FillSeconds).SetLink(GameObject);
    }
}

/// <summary>The line between the steps the player's level reaches and those it does not.</summary>
public sealed class GlobalUpgradeSeparatorHandler : Component
{
    public UIRect rectTransformParent = null!;
    public UIRect rectTransform = null!;
    public float squareHeight;
    public float offset;

    /// <summary>The separator's local y for level <paramref name="level"/> on a ladder of <paramref name="n"/>; null when hidden.</summary>
    public static float? Position(int level, int n, float parentHeight, float squareHeight, float offset)
    {
        // Entries need levels 2 to n + 1, so from level n + 1 on nothing is left above the line
        // and it is hidden.
        if (level - 1 >= n) return null;
        // One step has no gaps to share out: the line sits at its step.
        float step = n <= 1 ? parentHeight : squareHeight + (parentHeight - squareHeight * n) / (n - 1);
        // With parent height 500, squares of 60 and n 5, the gaps are 50 and a step is 110. At
        // level 4 two entries are out of reach, so y is -(220 - offset); an offset of 25 puts the
        // line at -195, midway in the gap below the second square.
        return -(step * (n - level + 1) - offset);
    }

    public void HandleFill(int level, int n)
    {
        var y = Position(level, n, rectTransformParent.SizeDelta.Y, squareHeight, offset);
        rectTransform.GameObject.SetActive(y is not null);
        if (y is { } at) rectTransform.AnchoredPosition = rectTransform.AnchoredPosition with { Y = at };
    }
}

/// <summary>
/// The global-upgrade screen: the whole track as a ladder (highest step on top) with its fill and the line of the
/// player's level, and below it the card of the next purchase with its price.
/// </summary>
public sealed class GlobalUpgradesPanel : UIPanel
{
    public const float ScrollSeconds = 0.35f;
    public const int LowestSharedPosition = 3;

    public GlobalUpgradeFillHandler fillHandler = null!;
    public GlobalUpgradeSeparatorHandler separatorHandler = null!;
    public LayoutGroup ladderContainer = null!;
    public Func<Transform, GlobalUpgradeUIPart> partTemplate = null!;
    public CurrentGlobalUpgradeUIPart currentGlobalUpgradeUIPart = null!;
    public SmartButton? closeButton;
    public ScrollRect? scrollRect;
    public UIRect scrolledRectTrans = null!;
    public float partHeight;

    private readonly List<GlobalUpgradeUIPart> _globalUpgradeUIParts = new();
    private bool _isInit;

    /// <summary>The ladder's steps, top to bottom.</summary>
    public IReadOnlyList<GlobalUpgradeUIPart> Parts => _globalUpgradeUIParts;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        currentGlobalUpgradeUIPart.costButton.onButtonPressed += OnBuy;
        if (closeButton is not null) closeButton.onButtonPressed += Close;
    }

    protected override void OnActivate() => SubscribeWhileActive(XpManager.LevelUpgraded, OnLevelUpgraded);

    /// <summary>
    /// Without a manager this is a fresh empty list, so callers can read Count without a null
    /// check.
    /// </summary>
    private static List<GlobalUpgradeDataTypeMatcher> Track => GlobalUpgradesManager.Instance?.globalUpgradesSettings.globalUpgradesPerLevel ?? new();

    public override void HandleOpening()
    {
        base.HandleOpening();
        // BuildLadder sets _isInit only once a manager exists, so after an opening without one the
        // next opening tries again.
        if (!_isInit) BuildLadder();
        HandleCurrentUIPart();
        separatorHandler.HandleFill(XpManager.CurrentLevel, Track.Count);
        Scroll(GlobalUpgradesManager.CurrentAllUpgradeLevels + 1, instant: true);
    }

    private void BuildLadder()
    {
        if (GlobalUpgradesManager.Instance is not { } manager) return;
        _isInit = true;
        var track = Track;
        int n = track.Count, k = GlobalUpgradesManager.CurrentAllUpgradeLevels, level = XpManager.CurrentLevel;
        // Counting down adds the highest entry first, which puts it at the top of the ladder and
        // at position 0 of the list.
        for (int i = n - 1; i >= 0; i--)
        {
            var part = partTemplate(ladderContainer.Transform);
            var type = track[i].globalUpgradeType;
            part.SetPart(manager.GetUpgradeUIData(type), i + 2, manager.GetOneLevelPastValueOfUpgrade(i), track[i].costValue.value, type);
            // Bought is tested first. With 5 entries, 2 bought and level 4, entries 0 and 1 are
            // Bought, entry 2 is CanBeBought because 2 < 3, and entries 3 and 4 are LevelRequired.
            part.SetState(i < k ? GlobalUpgradeUIPartState.Bought : i >= level - 1 ? GlobalUpgradeUIPartState.LevelRequired : GlobalUpgradeUIPartState.CanBeBought);
            part.index = i;
            part.onPartClicked += OnPartClicked;
            _globalUpgradeUIParts.Add(part);
        }
        ladderContainer.Rebuild();
        fillHandler.SetFill(k, n, instant: true);
    }

    private void HandleCurrentUIPart()
    {
        var card = currentGlobalUpgradeUIPart;
        // Returning here keeps Track[k] below from being read when no next entry exists or there
        // is no manager.
        if (GlobalUpgradesManager.NoUpgradeLeft || GlobalUpgradesManager.Instance is not { } manager)
        {
            card.maxedGo.SetActive(true);
            card.nonMaxedGo.SetActive(false);
            card.levelText.Text = CurrentGlobalUpgradeUIPart.MaxedText;
            return;
        }
        card.maxedGo.SetActive(false);
        card.nonMaxedGo.SetActive(true);
        int k = GlobalUpgradesManager.CurrentAllUpgradeLevels;
        var entry = Track[k];
        card.index = k;
        card.SetPart(manager.GetUpgradeUIData(entry.globalUpgradeType), k + 2, manager.GetOneLevelPastValueOfUpgrade(k), entry.costValue.value, entry.globalUpgradeType);
        // InitButton rewrites the price and its colour for the new entry; whether the button is
        // shown at all is then settled by HandleLevelCheck.
        card.costButton.InitButton(entry.costValue.cost);
        HandleLevelCheck();
    }

    private void HandleLevelCheck()
    {
        var card = currentGlobalUpgradeUIPart;
        int k = GlobalUpgradesManager.CurrentAllUpgradeLevels;
        // Entry k needs level k + 2: entry 2 is reachable from level 4, since 2 < 3. Hiding the
        // button is what stops a purchase ahead of the level, as OnBuy does not check it.
        bool reachable = k < XpManager.CurrentLevel - 1;
        card.costButton.GameObject.SetActive(reachable);
        card.higherLevelReqText.SetActive(!reachable);
        if (card.higherLevelReqLabel is not null) card.higherLevelReqLabel.Text = "Reach level " + (k + 2).ToString(CultureInfo.InvariantCulture);
    }

    private void OnBuy()
    {
        // The button has spent the price; an entry the level does not reach is never bought here.
        GlobalUpgradesManager.MakeUpgrade();
        int n = Track.Count, k = GlobalUpgradesManager.CurrentAllUpgradeLevels;
        fillHandler.SetFill(k, n, instant: false);
        // k already counts the new purchase, so the bought entry is k - 1 and sits at n - 1 - (k -
        // 1) = n - k. With n 5 and k 3 that is position 2, entry 2.
        int position = n - k;
        if (position >= 0 && position < _globalUpgradeUIParts.Count) _globalUpgradeUIParts[position].SetState(GlobalUpgradeUIPartState.Bought);
        HandleCurrentUIPart();
        SoundManager.Instance?.PlaySound(SoundType.BuildingUnlock);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }

    private void OnLevelUpgraded()
    {
        int n = Track.Count, level = XpManager.CurrentLevel;
        separatorHandler.HandleFill(level, n);
        if (!GlobalUpgradesManager.NoUpgradeLeft) HandleLevelCheck();
        // Reaching level L unlocks entry L - 2, at position n - L + 1: with n 5 and level 4,
        // position 2. The bounds keep the index valid, also while the ladder is still unbuilt, and
        // the state test leaves other steps alone.
        if (level - 1 > 0 && level - 1 <= n && n - level + 1 < _globalUpgradeUIParts.Count
            && _globalUpgradeUIParts[n - level + 1] is { State: GlobalUpgradeUIPartState.LevelRequired } part)
            part.SetState(GlobalUpgradeUIPartState.CanBeBought);
    }

    private void OnPartClicked(int index)
    {
        SoundManager.Instance?.PlaySound(SoundType.ButtonClick);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        // index + 1 aims one entry above the clicked one, just as HandleOpening aims one above the
        // next purchase; ScrollPosition clamps it at the top.
        Scroll(index + 1, instant: false);
    }

    /// <summary>The content's y that shows entry <paramref name="j"/>; the lowest four entries share the bottom.</summary>
    public float ScrollPosition(int j)
    {
        int count = _globalUpgradeUIParts.Count;
        if (count == 0) return 0f;
        j = Math.Clamp(j, 0, count - 1);
        // With 10 parts and a pitch of 110, entry 5 gives (9 - 5) * 110 = 440 and entries 0 to 3
        // give 660. Ladders of four parts or fewer come out at zero or below and stay at 0.
        return MathF.Max(0f, (partHeight + ladderContainer.Spacing) * (count - 1 - Math.Max(j, LowestSharedPosition)));
    }

    public void Scroll(int j, bool instant)
    {
        float y = ScrollPosition(j);
        Tween.KillTarget(scrolledRectTrans);
        if (instant)
        {
            scrolledRectTrans.AnchoredPosition = new System.Numerics.Vector2(0f, y);
            return;
        }
        // Dragging is locked while the tween runs so that the two do not both move the content;
        // completion unlocks it.
        if (scrollRect is not null) scrollRect.DragLocked = true;
        scrolledRectTrans.DoAnchoredPosition(new System.Numerics.Vector2(0f, y), ScrollSeconds).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(() => { if (scrollRect is not null) scrollRect.DragLocked = false; });
    }
}

/// <summary>The HUD button of the global-upgrade screen; its red dot shows while the next step can be bought.</summary>
public sealed class GlobalUpgradeScreenButton : IndicatableButton
{
    /// <summary>
    /// True while the three handlers are subscribed. It lets StopListening be called from both
    /// HandleIndicator and OnDeactivate without unsubscribing twice.
    /// </summary>
    private bool _listening;

    protected override void OnActivate()
    {
        base.OnActivate();
        // With nothing left to buy the dot has no reason to turn on, so no event is followed.
        if (GlobalUpgradesManager.NoUpgradeLeft) return;
        _listening = true;
        SubscribeWhileActive(XpManager.LevelUpgraded, HandleIndicator);
        SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);
        SubscribeWhileActive(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Unsubscribe(XpManager.LevelUpgraded, HandleIndicator);
        Unsubscribe(GlobalUpgradesManager.Upgraded, OnUpgraded);
        Unsubscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    private void OnUpgraded(GlobalUpgradeType type, float value) => HandleIndicator();
    private void OnCurrencyChanged(CurrencyType type) => HandleIndicator();

    protected override void HandleIndicator()
    {
        if (GlobalUpgradesManager.NoUpgradeLeft)
        {
            StopListening();
            redDotHandler.SetIndicator(false, InstanceId);
            return;
        }
        var cost = GlobalUpgradesManager.GetCostOfAnNextUpgrade(GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
        // A null cost short-circuits, so HasCurrency is not called with it; otherwise both the
        // wallet and the level must suffice.
        bool on = cost is not null && CurrencyManager.HasCurrency(cost) && XpManager.CurrentLevel >= GlobalUpgradesManager.GetRequiredLevelOfAnCurrentUpgrade();
        redDotHandler.SetIndicator(on, InstanceId);
    }

    protected override void HandleButtonClicked() => UIManager.Instance?.globalUpgradesPanel?.Open();
}
