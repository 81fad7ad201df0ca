/*
 * Shows the dropper upgrades as rows and buys a level when a row's button is pressed. Opening the
 * panel refreshes each listed row through HandlePart, sinks the finished ones and then rebuilds
 * the layout. A press goes the other way: the row reports it, asks DigiUpgradeManager for the
 * upgrade and redraws itself from the manager's new figures. The rows keep no level or price of
 * their own, only the cached _isMax, which HandlePart must set before the sorting and the overlay
 * can rely on it.
 */
using System.Globalization;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// The slide-up panel of the dropper upgrades. Unlike the other slide-up panels the joystick does not close it (the
/// merge scene has none); a tap outside it does.
/// </summary>
public sealed class DigiUpgradePanel : BottomShowPanel
{
    public List<DigiUpgradeUIPart> parts = new();
    public LayoutGroup partsParent = null!;
    public ClickCheckerPanel clickCheckerPanel = null!;
    /// <summary>
    /// Keeps the handler that OnActivate subscribed, so that OnDeactivate removes that same
    /// delegate and reactivating creates no new one.
    /// </summary>
    private Action? _close;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        clickCheckerPanel.GameObject.SetActive(false);
    }

    protected override void OnActivate() => clickCheckerPanel.onClicked += _close ??= Close;

    protected override void OnDeactivate() => clickCheckerPanel.onClicked -= _close;

    public override void HandleOpening()
    {
        base.HandleOpening();
        HandleOpeningRows();
    }

    private void HandleOpeningRows()
    {
        foreach (var part in parts) part.HandlePart(true);
        SortParts();
        // Comes last because the steps above change the order of the rows and hide or show their
        // elements, which the layout has to take in.
        partsParent.Rebuild();
    }

    /// <summary>Rows at their last level go to the bottom, in list order.</summary>
    public void SortParts()
    {
        // Each finished row is moved to the very end in turn, so they keep their list order: with
        // A and C finished, A, B, C becomes B, A, C.
        foreach (var part in parts) part.SortIfMax();
    }

    public override void OnCompletelyOpened()
    {
        // The outside-tap catcher is on only from the end of the opening until HandleClosing, so a
        // tap during either slide does not call Close.
        clickCheckerPanel.GameObject.SetActive(true);
        base.OnCompletelyOpened();
    }

    public override void HandleClosing()
    {
        clickCheckerPanel.GameObject.SetActive(false);
        base.HandleClosing();
    }

    protected override void SetJoystickControl(bool state) { }
}

/// <summary>One upgrade track in the panel: its level, the value now and next, and the buy-or-watch button.</summary>
public sealed class DigiUpgradeUIPart : Component
{
    public const string LevelFormat = "LV {0}";

    public DigiUpgradeType digiUpgradeType;
    public SwitchableButton switchableButton = null!;
    public UIText value = null!;
    public UIText nextValue = null!;
    public UIText level = null!;
    public GameObject? arrowGo;
    public GameObject maxContainer = null!;
    public UICurrencyClickParticleHandler? uiCurrencyClickParticleHandler;
    /// <summary>
    /// Written only by HandlePart and false until then; IsMax, SortIfMax and HandleOverLay just
    /// read it.
    /// </summary>
    private bool _isMax;
    private Action<bool>? _pressed;

    public bool IsMax => _isMax;

    protected override void OnActivate()
    {
        switchableButton.onButtonPressed += _pressed ??= OnButtonPressed;
        SubscribeWhileActive(DigiUpgradeManager.Upgraded, OnUpgraded);
    }

    protected override void OnDeactivate() => switchableButton.onButtonPressed -= _pressed;

    private void OnUpgraded(DigiUpgradeType type, float _)
    {
        // The event reaches every active row, so the type check picks out this one. Only the
        // overlay is refreshed here, from the cached _isMax; texts and price wait for HandlePart.
        if (type == digiUpgradeType) HandleOverLay();
    }

    public void HandlePart(bool isFreshlyOpened)
    {
        var type = digiUpgradeType;
        // A track without data leaves the row exactly as it was, _isMax included.
        if (!DigiUpgradeManager.HasData(type)) return;
        _isMax = DigiUpgradeManager.IsUpgradeMaxLevel(type);
        level.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, DigiUpgradeManager.GetCurrentLevelOfAnUpgrade(type));
        float v = DigiUpgradeManager.GetCurrentValueOfAnUpgrade(type);
        float n = DigiUpgradeManager.GetNextValueOfAnUpgrade(type);
        var c = DigiUpgradeManager.GetNextCostOfAnUpgrade(type);
        // Must run before the texts are made, since it turns both numbers into the unit that the
        // suffix names.
        HandleSpecificValueAdjustments(type, ref v, ref n);
        var (prefix, suffix) = Affixes(type);
        // Each number is formatted with the other one as its argument, so the pair has to be in
        // the same unit by now.
        value.Text = prefix + v.HandleDecimalDueValueString(n) + suffix;
        if (_isMax)
        {
            Sort();
            var rect = value.GetComponent<UIRect>();
            rect.ResetPivot();
            // With the next value and the arrow hidden, the remaining value is centred. The other
            // branch does not undo this, so it relies on a finished track staying finished.
            if (rect is not null) rect.AnchoredPosition = rect.AnchoredPosition with { X = 0f };
            value.Align = TextAlign.Center;
        }
        else
        {
            nextValue.Text = prefix + n.HandleDecimalDueValueString(v) + suffix;
        }
        arrowGo?.SetActive(!_isMax);
        nextValue.GameObject.SetActive(!_isMax);
        switchableButton.InitButton(c, _isMax, isFreshlyOpened);
        HandleOverLay();
    }

    /// <summary>The drop speed reads as its gain over level 0, in percent.</summary>
    public static void HandleSpecificValueAdjustments(DigiUpgradeType type, ref float v, ref float n)
    {
        if (type != DigiUpgradeType.DropSpeed) return;
        float d = DigiUpgradeManager.GetDefaultValueOfAnUpgrade(type);
        // Avoids dividing by zero; both values then stay unconverted.
        if (d == 0f) return;
        // With a default of 2, a current 2.5 and a next 3 become 25 and 50; at the default itself
        // the gain is 0.
        v = (v / d - 1f) * 100f;
        n = (n / d - 1f) * 100f;
    }

    public static (string Prefix, string Suffix) Affixes(DigiUpgradeType type) => type switch
    {
        DigiUpgradeType.StartValue => ("$", ""),
        DigiUpgradeType.DropInterval => ("", "s"),
        _ => ("", "%"),
    };

    public void OnButtonPressed(bool isRewarded)
    {
        var type = digiUpgradeType;
        var currency = isRewarded ? CurrencyType.Rewarded : DigiUpgradeManager.GetNextCostOfAnUpgrade(type).currencyType;
        // Sent before MakeUpgrade, while the manager still holds the old level and the cost being
        // met: a purchase at level 3 is reported as level 4.
        AnalyticsManager.SendDigiUpgradeEvent(type, currency, DigiUpgradeManager.GetCurrentLevelOfAnUpgrade(type) + 1);
        // The upgrade is made the same way for both kinds of press; isRewarded only affects the
        // reported currency and the particles.
        DigiUpgradeManager.MakeUpgrade(type);
        HandlePart(false);
        // HandlePart has just refreshed _isMax, so a press that reaches the last level plays no
        // particles.
        if (!_isMax) uiCurrencyClickParticleHandler?.PlayFx(isRewarded ? CurrencyType.Rewarded : switchableButton.GetCurrentCost().currencyType);
    }

    public void HandleOverLay() => maxContainer.SetActive(_isMax);

    public void Sort() => Transform.SetAsLastSibling();

    public void SortIfMax()
    {
        if (_isMax) Sort();
    }
}

/// <summary>Opens the upgrade panel of the merge scene.</summary>
public sealed class DigiUpgradePanelOpenButton : Component
{
    public UIButton? button;
    private Action? _clicked;

    protected override void OnCreate()
    {
        if (button is not null) button.onClick += _clicked ??= OnClicked;
    }

    /// <summary>
    /// Does nothing while the UI manager or its panel is absent.
    /// </summary>
    public void OnClicked() => DigiUIManager.Instance?.digiUpgradePanel?.Open();
}
