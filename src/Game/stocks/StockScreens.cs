/*
 * Draws the stock market and turns presses into steps on StockManager, which owns the offers, the
 * wallet and the rules. A row fetches its stock's record, has an offer drawn when there is none,
 * and hands the same record object to its button, so both read one state. A press runs from the
 * button's click through its event to the row, which calls the manager for the record's state and
 * then redraws. The wallet strip listens to the manager's wallet event. On the HUD, one component
 * polls for finished investments and opens the panel, while another remembers whether the market
 * has been opened to the player.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Stocks;

/// <summary>The full-screen stock market: one row per stock and the wallet strip.</summary>
public sealed class StockPanel : UIPanel
{
    public const int OverrideSortingOrder = 5;

    public SmartButton? closeButton;
    public StockWalletUIPart? stockWalletUIPart;
    public List<StockUIPart> stockUIParts = new();
    public GameObject? overrideCanvasGo;
    public Canvas? overrideCanvas;
    /// <summary>
    /// Holds the order the override canvas had just before the latest opening replaced it; the
    /// value set here only stands until then.
    /// </summary>
    public int sortingOrder = 3;

    /// <summary>
    /// The same key goes to both SetButton calls, off when closing starts and on once the panel has
    /// completely opened, so the two calls act on one entry.
    /// </summary>
    public const int CloseKey = 1;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        if (closeButton is not null) closeButton.onButtonPressed += Close;
    }

    public override void HandleOpening()
    {
        base.HandleOpening();
        if (overrideCanvasGo is not null)
        {
            // The canvas is looked up, or added when the object has none, at the first opening and
            // then kept in the field.
            overrideCanvas ??= overrideCanvasGo.GetComponent<Canvas>() ?? overrideCanvasGo.AddComponent(new Canvas());
            sortingOrder = overrideCanvas.SortOrder;
            overrideCanvas.SortOrder = OverrideSortingOrder;
        }
    }

    public override void HandleClosing()
    {
        closeButton?.SetButton(false, CloseKey);
        base.HandleClosing();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        closeButton?.SetButton(true, CloseKey);
    }

    /// <summary>
    /// Gives null when no row in the list shows this stock.
    /// </summary>
    public StockUIPart? GetRow(StockType type) => stockUIParts.Find(r => r.stockType == type);
}

/// <summary>One stock's row: lock cover or offer, risk needle, wait or countdown, and the button that carries out the next step.</summary>
public sealed class StockUIPart : Component, ISaveData
{
    public StockType stockType;
    public UIText returnText = null!;
    public UIText durationText = null!;
    public StockButton stockButton = null!;
    public GameObject countDownFillCounterParent = null!;
    public UIImage countDownFillImage = null!;
    public CountDown countDown = null!;
    public Transform riskImage = null!;
    /// <summary>The needle's tip, placed on the dial at the needle's angle (pictures are drawn unturned).</summary>
    public UIRect? riskTip;
    public float riskTipRadius = 20f;
    public GameObject unAvailableGo = null!;
    public UIText reachLevelText = null!;
    /// <summary>Where a collection's notes fly from.</summary>
    public Transform? flySource;

    /// <summary>
    /// This is the manager's own record, not a copy: Invest, ApplySkip and Collect change it in
    /// place and the row sees it at once. Offer puts a new object in the map, so the row must take
    /// over what Offer returns.
    /// </summary>
    private StockSaveData? _stockSaveData;

    /// <summary>
    /// Also serves as the preference key that marks this stock as already shown to the player.
    /// </summary>
    public string DataKey => stockType.ToString();

    public StockSaveData? GetStockSaveData() => _stockSaveData;

    private static StockManager? Manager => StockManager.Instance;

    protected override void OnCreate()
    {
        stockButton.onButtonPressed += OnButtonPressed;
        countDown.onCountDownFinished += OnCountDownFinished;
    }

    // From its start to its destruction, whether shown or not.
    protected override void OnFirstFrame() => Subscribe(BankTransitionManager.BankBought, OnBankBought);

    protected override void OnDestroyed()
    {
        stockButton.onButtonPressed -= OnButtonPressed;
        countDown.onCountDownFinished -= OnCountDownFinished;
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(XpManager.LevelUpgraded, HandleUIs);
        HandleUIs();
    }

    /// <summary>
    /// Buying a bank makes the manager replace its whole save object, so the record held here would
    /// belong to the old bank. Only the reference is renewed; the texts and button follow at the
    /// next HandleUIs.
    /// </summary>
    private void OnBankBought(BankType bank) => LoadData();

    public void SaveData()
    {
        if (_stockSaveData is { } record) Manager?.SetStockSaveData(stockType, record);
    }

    public void LoadData() => _stockSaveData = Manager?.LoadStockSaveData(stockType);

    /// <summary>
    /// Redraws the whole row from the manager's current data. It can run at any time and
    /// repeatedly: on activation, on a level-up, after a press and when the countdown ends.
    /// </summary>
    public void HandleUIs()
    {
        if (Manager is not { } manager) return;
        var data = manager.GetStockData(stockType);
        // A locked row stops here, before an offer is drawn or the first showing is reported, so
        // neither happens until the level is reached.
        if (XpManager.CurrentLevel < data.requiredLevel)
        {
            unAvailableGo.SetActive(true);
            reachLevelText.Text = data.requiredLevel.ToString(CultureInfo.InvariantCulture);
            return;
        }
        unAvailableGo.SetActive(false);

        var prefs = World.Prefs;
        // The flag is stored under the stock's name, so the Show event goes out once per stock and
        // not at each redraw.
        if (prefs.GetInt(DataKey) != 1)
        {
            prefs.SetInt(DataKey, 1);
            prefs.Save();
            AnalyticsManager.SendStockRewardedEvent(stockType, BasicEventType.Show);
        }

        LoadData();
        // isInit is false for a fresh record and again after Collect, which is how a collected
        // stock gets its next offer on the redraw that follows.
        if (_stockSaveData is not { isInit: true }) _stockSaveData = manager.Offer(stockType);
        var record = _stockSaveData;

        returnText.Text = ReturnText(data.riskType, record.possibleEarningAmounts);
        float angle = StockManager.GetRiskRotate(data.riskType);
        riskImage.LocalEulerAngles = new Vector3(0f, 0f, angle);
        if (riskTip is not null)
        {
            // Counter-clockwise from up, as the needle turns.
            float rad = angle * MathF.PI / 180f;
            // Zero degrees points up and positive angles lean left, hence the minus on the sine.
            // For a green stock at 55 degrees and a radius of 20, the tip lands at about (-16.4,
            // 11.5); red mirrors it to (16.4, 11.5).
            riskTip.AnchoredPosition = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * riskTipRadius;
            if (riskTip.GetComponent<UIImage>() is { } tip) tip.Color = RiskColor(data.riskType);
        }
        // The record must be handed over first, because HandleButton draws from it and does
        // nothing without one.
        stockButton.InitButton(record);
        stockButton.HandleButton();

        bool invested = record.currentState == StockState.Invested;
        durationText.GameObject.SetActive(!invested);
        countDownFillCounterParent.SetActive(invested);
        switch (record.currentState)
        {
            case StockState.WaitingToInvest:
                durationText.Text = string.Format(CultureInfo.InvariantCulture, "{0} min", data.durationMinutes);
                break;
            case StockState.Invested:
                var now = World.WallClock.GetUtcNow();
                var remaining = record.RemainingAt(now);
                countDown.Stop();
                countDown.Play((int)remaining.TotalSeconds);
                double full = record.FullDuration.TotalSeconds;
                double left = (record.collectEndTime - record.collectStartTime).TotalSeconds;
                double elapsed = (now - record.collectStartTime).TotalSeconds;
                // Time removed by ads counts as time passed. With a full wait of 600 s, one skip
                // of 120 s and 60 s gone by, left is 480 and the bar starts at (600 - 480 + 60) /
                // 600 = 0.3; the remaining 420 s then fill the other 0.7. A wait of zero length
                // shows a full bar.
                float from = full > 0 ? (float)Math.Clamp((full - left + elapsed) / full, 0, 1) : 1f;
                // An earlier redraw may have left a tween running on this image; without stopping
                // it, two tweens would set the fill at once.
                Tween.KillTarget(countDownFillImage);
                countDownFillImage.FillAmount = from;
                countDownFillImage.DoFillAmount(1f, (float)remaining.TotalSeconds).SetEase(Ease.Linear).SetLink(GameObject);
                break;
            case StockState.WaitingToCollect:
                durationText.Text = "Done!";
                break;
        }
    }

    public static Rgba RiskColor(StockRiskType risk) => risk switch
    {
        StockRiskType.Green => Rgba.FromHex("#2ECC71"),
        StockRiskType.Yellow => Rgba.FromHex("#F1C40F"),
        _ => Rgba.FromHex("#E74C3C"),
    };

    /// <summary>"$x or $y" in the risk's colours; a green stock shows its sure amount alone.</summary>
    public static string ReturnText(StockRiskType risk, IntPair pair)
    {
        // The second number of the pair is the one shown in green; the first appears only for
        // yellow and red stocks, in the risk's colour.
        string green = "<color=green>$" + pair.y.ToKiloFormat() + "</color>";
        if (risk == StockRiskType.Green) return green;
        string low = risk == StockRiskType.Yellow ? "<color=yellow>" : "<color=red>";
        return low + "$" + pair.x.ToKiloFormat() + "</color>" + " or " + green;
    }

    public void OnButtonPressed()
    {
        if (Manager is not { } manager || _stockSaveData is not { } record) return;
        // The sound is chosen before the switch, since Invest and Collect change the state of this
        // same record.
        SoundManager.Instance?.PlaySound(record.currentState == StockState.WaitingToCollect ? SoundType.CustomerServedCheckout : SoundType.ButtonClick);
        switch (record.currentState)
        {
            case StockState.WaitingToInvest:
                // The result can be ignored: a refused investment leaves the record as it was, and
                // the redraw below shows it unchanged.
                manager.Invest(stockType);
                break;
            case StockState.Invested:
                manager.Skip(stockType, success =>
                {
                    // The answer comes through a callback, when the row may be gone or hidden. A
                    // hidden row needs no redraw here, because OnActivate does it when the row is
                    // shown again.
                    if (success && this.Exists() && GameObject.ActiveInHierarchy) HandleUIs();
                });
                // Leaves without the redraw and save below: the callback redraws, and ApplySkip
                // has the manager save the shortened wait.
                return;
            case StockState.WaitingToCollect:
                int paid = manager.Collect(stockType);
                // Collect gives 0 when the stock was not ready, and an outcome of 0 has nothing to
                // show either, so no notes fly in those cases.
                if (paid > 0) FlyToWallet();
                break;
        }
        // After a collection this draws the next offer and replaces the held record, so the save
        // that follows stores the new offer.
        HandleUIs();
        SaveData();
    }

    public void OnCountDownFinished()
    {
        // The manager checks the wall clock itself. If time is still left, the state stays
        // Invested and the redraw below starts the countdown again from what remains.
        Manager?.FinishWaiting(stockType);
        LoadData();
        stockButton.InitButton(_stockSaveData);
        stockButton.HandleButton();
        HandleUIs();
        SaveData();
    }

    /// <summary>
    /// Only for show: Collect has already paid the money, so a missing mover, source or target just
    /// drops the flight.
    /// </summary>
    private void FlyToWallet()
    {
        if (UIManager.Instance?.uiToUIObjectMover is not { } mover || flySource is null) return;
        if (UIManager.Instance?.stockPanel?.stockWalletUIPart?.balanceText is not { } target) return;
        mover.SendObjects(flySource, target.Transform, 6, 0.8f, 0.06f);
    }
}

/// <summary>A row's button: invest (orange, or grey while unaffordable), skip by an ad (blue), or collect (green).</summary>
public sealed class StockButton : Component
{
    public static readonly UISprite GreenSprite = new(Rgba.FromHex("#43A047"));
    public static readonly UISprite OrangeSprite = new(Rgba.FromHex("#F08A24"));
    public static readonly UISprite BlueSprite = new(Rgba.FromHex("#3D8BD9"));
    public static readonly UISprite GreySprite = new(Rgba.FromHex("#8A939C"));

    public event Action? onButtonPressed;
    public UIImage bg = null!;
    public UIButton button = null!;
    public UIText headerText = null!;
    public UIText costText = null!;
    public GameObject rewardedContainer = null!;
    public GameObject defaultContainer = null!;
    public UISprite greenSprite = GreenSprite, orangeSprite = OrangeSprite, blueSprite = BlueSprite, greySprite = GreySprite;

    /// <summary>
    /// The same object the row holds. It stays null until InitButton is called, and the drawing
    /// methods return early until then.
    /// </summary>
    private StockSaveData? _stockSaveData;

    public bool IsClickable => button.Interactable;

    protected override void OnCreate() => button.onClick += OnButtonPressed;

    protected override void OnActivate()
    {
        SubscribeWhileActive(CurrencyManager.CurrencyEarned, OnCurrencyChanged);
        SubscribeWhileActive(CurrencyManager.CurrencySpend, OnCurrencyChanged);
    }

    private void OnCurrencyChanged(CurrencyType type, int amount)
    {
        // Money matters only while the offer is open. In the other states this repaint would cover
        // the blue or green button and could disable it.
        if (type == CurrencyType.Money && _stockSaveData is { currentState: StockState.WaitingToInvest }) HandleButtonClickabilityForWaitingToInvest();
    }

    public void InitButton(StockSaveData? record) => _stockSaveData = record;

    public void HandleButton()
    {
        if (_stockSaveData is not { } record) return;
        bool invested = record.currentState == StockState.Invested;
        rewardedContainer.SetActive(invested);
        defaultContainer.SetActive(!invested);
        switch (record.currentState)
        {
            case StockState.WaitingToInvest:
                HandleButtonClickabilityForWaitingToInvest();
                headerText.Text = "INVEST";
                break;
            case StockState.Invested:
                blueSprite.ApplyTo(bg);
                button.Interactable = true;
                break;
            case StockState.WaitingToCollect:
                greenSprite.ApplyTo(bg);
                button.Interactable = true;
                headerText.Text = "COLLECT";
                // Here the player first learns which outcome was drawn; until now the row has
                // named only the possible amounts.
                costText.Text = string.Format(CultureInfo.InvariantCulture, "${0}", record.selectedEarnAmount);
                break;
        }
    }

    /// <summary>
    /// Kept apart from HandleButton so that a change of money can refresh colour, price and
    /// clickability alone. This only governs the look and the press; Invest checks the money again.
    /// </summary>
    public void HandleButtonClickabilityForWaitingToInvest()
    {
        if (_stockSaveData is not { } record) return;
        bool affordable = CurrencyManager.HasCurrency(CurrencyType.Money, record.costAmount);
        (affordable ? orangeSprite : greySprite).ApplyTo(bg);
        button.Interactable = affordable;
        string price = string.Format(CultureInfo.InvariantCulture, "${0}", record.costAmount);
        costText.Text = affordable ? price : "<color=red>" + price + "</color>";
    }

    public void OnButtonPressed()
    {
        onButtonPressed?.Invoke();
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }
}

/// <summary>The wallet strip: the balance, what it gained or lost against what was put in, and by how much.</summary>
public sealed class StockWalletUIPart : Component
{
    public static readonly Rgba LossColor = new(1f, 0f, 0f, 1f);
    public static readonly Rgba GainColor = new(0.48f, 0.97f, 0.55f, 1f);

    public const string RiseIcon = "upgrade";
    public const string FallIcon = "arrow_down";

    public UIText balanceText = null!;
    public UIText earnedValue = null!;
    public UIText earnedValuePercentage = null!;
    public UIImage percentageArrow = null!;
    public UIImage earnedArrow = null!;

    protected override void OnActivate()
    {
        SubscribeWhileActive(StockManager.WalletUpdated, OnWalletUpdated);
        HandleUIs();
    }

    public void OnWalletUpdated() => HandleUIs();

    /// <summary>
    /// An investment adds its cost to both totals and a collection adds only the profit to the
    /// balance, so the difference between them is the profit so far. Investing 1000 and collecting
    /// 1250 gives a balance of 1250 and shows "+$250" and "+25%"; collecting 900 instead shows
    /// "-$100" and "-10%". Equal totals count as a gain of zero.
    /// </summary>
    public void HandleUIs()
    {
        if (StockManager.Instance?.GetWallet() is not { } w) return;
        balanceText.Text = string.Format(CultureInfo.InvariantCulture, "${0}", w.balanceAmount);
        bool loss = w.balanceAmount < w.investmentAmount;
        string sign = loss ? "-" : "+";
        // The difference is taken as long so it cannot overflow int, and made absolute because the
        // sign is already written in front.
        earnedValue.Text = string.Format(CultureInfo.InvariantCulture, "{0}${1}", sign, Math.Abs((long)w.balanceAmount - w.investmentAmount));
        // Before the first investment both totals are zero, and the division would give NaN; the
        // strip shows 0% instead.
        double percentage = w.investmentAmount == 0 ? 0 : ((double)w.balanceAmount / w.investmentAmount - 1) * 100;
        earnedValuePercentage.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1:F0}%", sign, Math.Abs(percentage));
        var color = loss ? LossColor : GainColor;
        earnedValue.Color = color;
        earnedValuePercentage.Color = color;
        percentageArrow.Color = color;
        earnedArrow.Color = color;
        var turn = new Vector3(0f, 0f, loss ? 180f : 0f);
        percentageArrow.Transform.LocalEulerAngles = turn;
        earnedArrow.Transform.LocalEulerAngles = turn;
        // The flat renderer draws pictures unturned: the arrow's picture shows the fall as well.
        percentageArrow.Icon = earnedArrow.Icon = loss ? FallIcon : RiseIcon;
    }
}

/// <summary>The HUD's stock button: opens the market once it is open at the player's level, with a red dot while an investment is ready.</summary>
public sealed class StockScreenButton : IndicatableButton
{
    public const float CheckSeconds = 5f;
    public const float LevelUpDelay = 0.1f;
    private static readonly GameSecondsWait CheckWait = Wait.Seconds(CheckSeconds);
    private static readonly RealSecondsWait LevelUpWait = Wait.RealSeconds(LevelUpDelay);

    private Routine? _checkCor;
    /// <summary>
    /// Remembers the panel that was subscribed to, so that OnDeactivate removes the handler from
    /// that same one whatever Panel returns by then.
    /// </summary>
    private StockPanel? _panel;

    private StockPanel? Panel => UIManager.Instance?.stockPanel;

    protected override void OnActivate()
    {
        base.OnActivate();
        _panel = Panel;
        if (_panel is not null) _panel.onCompletelyClosed += HandleIndicator;
        SubscribeWhileActive(XpManager.LevelUpgraded, OnLevelUpgraded);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_panel is not null) _panel.onCompletelyClosed -= HandleIndicator;
        _panel = null;
    }

    protected override void HandleButtonClicked()
    {
        if (!StockManager.IsStockSystemAvailable)
        {
            UIManager.Instance?.uiTextFeedBacker?.ShowFeedback("Not enough level!", null, 55f);
            return;
        }
        UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(false, null);
        Panel?.Open();
    }

    /// <summary>
    /// Clears the dot and starts the search afresh, for instance after the panel closes, when the
    /// player may have collected or invested. The old routine is stopped first so that only one is
    /// polling, and an inactive button starts none.
    /// </summary>
    protected override void HandleIndicator()
    {
        StopRoutine(_checkCor);
        redDotHandler.SetIndicator(false, InstanceId);
        if (GameObject.ActiveInHierarchy) _checkCor = StartRoutine(Check());
    }

    private IEnumerator Check()
    {
        while (true)
        {
            if (StockManager.Instance?.IsAnyStockAbleToCollect() == true)
            {
                redDotHandler.SetIndicator(true, InstanceId);
                // Polling ends with the first hit; the dot then stays until HandleIndicator runs
                // again. A stock that becomes ready between two checks is noticed up to about five
                // seconds late.
                yield break;
            }
            yield return CheckWait;
        }
    }

    // The spotlight draws a copy of the button over its darkness: a press on the copy is a press of the button.
    protected override void Tick()
    {
        // Runs each tick because the copy can appear at any moment; the test for an existing relay
        // keeps it to one per copy.
        if (UIManager.Instance?.uiObjectSpotLighter is { } lighter && lighter.SpotlightObject == GameObject
            && lighter.CopyObject is { } copy && copy.GetComponent<SpotlightPressRelay>() is null)
            copy.AddComponent(new SpotlightPressRelay { button = this });
    }

    private void OnLevelUpgraded() => StartRoutine(UnlockAfterLevelUp());

    private IEnumerator UnlockAfterLevelUp()
    {
        yield return LevelUpWait;
        // StockTutorialHandler hears the same level-up and may set its flag only then; the short
        // delay lets it go first, whatever the order of the handlers. This path also reopens the
        // button on a later level-up after a new bank has locked it.
        if (StockManager.IsStockSystemAvailable && StockTutorialHandler.IsStockTutorialDone && !isUnLocked) UnlockButton();
    }
}

/// <summary>Opens the market once: at start when the level is already there, else on the level-up that reaches it.</summary>
public sealed class StockTutorialHandler : Component, IRunService, ISaveData
{
    public const string SaveKey = "is_stock_tutorial_done";

    /// <summary>
    /// Reads false while no handler is registered in the world.
    /// </summary>
    public static bool IsStockTutorialDone => World.Service<StockTutorialHandler>()?._done ?? false;

    private bool _done;
    /// <summary>
    /// True while the level-up subscription stands; it prevents subscribing twice and makes
    /// StopListening harmless to repeat.
    /// </summary>
    private bool _listening;
    private Action? _onLevelUp;

    public string DataKey => SaveKey;

    /// <summary>
    /// The flag has to be loaded before OnActivate reads it to decide whether to listen at all.
    /// </summary>
    protected override void OnCreate() => LoadData();

    protected override void OnActivate()
    {
        if (_done || _listening) return;
        _listening = true;
        SubscribeWhileActive(XpManager.LevelUpgraded, _onLevelUp ??= OnLevelUpgraded);
    }

    protected override void OnDeactivate() => StopListening();

    /// <summary>
    /// Covers a player whose level already suffices when the game starts: the button opens without
    /// animation and no spotlight is requested. Otherwise the level-up subscription stays in place.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (_done || !StockManager.IsStockSystemAvailable) return;
        StopListening();
        _done = true;
        StocksButton?.UnlockButtonWithoutAnim();
        SaveData();
    }

    private static BottomScreenButton? StocksButton => UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(BottomScreenButtonType.Stocks);

    private void OnLevelUpgraded()
    {
        if (_done || !StockManager.IsStockSystemAvailable) return;
        // Only asks the level-up panel for the spotlight. The button itself is unlocked by
        // StockScreenButton, which tests the flag set below.
        if (UIManager.Instance?.levelUpPanel is { } levelUp) levelUp.spotlightStockButton = true;
        StopListening();
        _done = true;
        SaveData();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        if (_onLevelUp is not null) Unsubscribe(XpManager.LevelUpgraded, _onLevelUp);
    }

    public void SaveData() => World.Saves.Save(SaveKey, _done);

    /// <summary>
    /// A missing or unreadable entry counts as not done, so the market's opening is still to come.
    /// </summary>
    public void LoadData() => _done = World.Saves.TryLoad<bool>(SaveKey, out var done) && done;
}
