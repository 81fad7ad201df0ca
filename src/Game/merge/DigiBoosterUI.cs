/*
 * Shows the timed boosters to the player as rows in a side drawer and as rewarded popups. No
 * booster state is kept here: rows and popups read factors, prices and remaining time from
 * DigiBoosterManager and start a booster through its ActivateBooster. The manager's events carry
 * the result back, so a state change redraws the matching row and an activation closes the
 * matching popup or cancels its wait. Without a manager the texts fall back to zero values and
 * activation does nothing.
 */
using System.Globalization;
using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Merge;

/// <summary>The side drawer of the boosters; its button toggles it, and a tap outside it closes it.</summary>
public sealed class DigiBoosterPanel : AnchoredSideContent
{
    public ClickCheckerPanel clickCheckerPanel = null!;
    public UIButton? toggleButton;
    private Action? _close;
    private Action? _toggle;

    protected override void OnCreate()
    {
        CloseImmediately();
        clickCheckerPanel.GameObject.SetActive(false);
        if (toggleButton is not null) toggleButton.onClick += _toggle ??= OnButtonClicked;
    }

    /// <summary>
    /// The delegate is created once and reused. Adding it here and removing it in OnDeactivate
    /// keeps a drawer that is switched off and on again from closing twice on one tap.
    /// </summary>
    protected override void OnActivate() => clickCheckerPanel.onClicked += _close ??= Close;

    protected override void OnDeactivate() => clickCheckerPanel.onClicked -= _close;

    public void OnButtonClicked()
    {
        if (IsOpened) Close();
        else Open();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        // The catcher comes on only once the drawer is fully open and goes off again in
        // HandleClosing, so it does not take taps meant for the game while the drawer is shut.
        clickCheckerPanel.GameObject.SetActive(true);
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        clickCheckerPanel.GameObject.SetActive(false);
    }
}

/// <summary>One booster in the drawer: its factor, and either the buy-or-watch button or the countdown while it runs.</summary>
public sealed class DigiRwrBoosterPart : Component
{
    public DigiBoosterType digiBoosterType;
    public SwitchableButton switchableButton = null!;
    public CountDown countDown = null!;
    public UIText? boostedValueText;
    public UIText boostedValueTextWithName = null!;
    public string valueName = "";
    private Action<bool>? _pressed;

    protected override void OnActivate()
    {
        switchableButton.onButtonPressed += _pressed ??= OnButtonPressed;
        SubscribeWhileActive(DigiBoosterManager.BoosterStateChanged, OnBoosterStateChanged);
        // Redraws on each activation, since the booster may have started or ended while this row
        // was inactive.
        HandleUIs();
    }

    protected override void OnDeactivate() => switchableButton.onButtonPressed -= _pressed;

    private void OnBoosterStateChanged(DigiBoosterType type, float _)
    {
        // The event is raised for whichever booster changed, so other types are ignored. The value
        // it carries is not needed, because HandleUIs reads the manager afresh.
        if (type == digiBoosterType) HandleUIs();
    }

    public void HandleUIs()
    {
        var manager = DigiBoosterManager.Instance;
        DigiBoosterRemoteData? remote = null;
        // True only when the manager exists and holds both the saved state and the tuning; remote
        // may be dereferenced only behind this flag.
        bool has = manager is not null && manager.TryGetBoosterLocalRemoteValues(digiBoosterType, out _, out remote);
        string shown = "x" + (has ? remote!.boostedValue : 0f).ToFormattedString();
        if (boostedValueText is not null) boostedValueText.Text = shown;
        boostedValueTextWithName.Text = shown + " " + valueName;
        bool active = has && manager!.GetIsBoosterActive(digiBoosterType);
        switchableButton.GameObject.SetActive(!active);
        countDown.GameObject.SetActive(active);
        if (active)
        {
            // The countdown is restarted from the manager's end time instead of being left to run
            // on. An end 90.7 seconds ahead gives 90, and one that passed 3 seconds ago gives -3,
            // which is raised to 0.
            countDown.Stop();
            countDown.Play(Math.Max(0, manager!.GetBoosterEndDurationInSeconds(digiBoosterType)));
            return;
        }
        switchableButton.InitButton(new CurrencyGroup(CurrencyType.Ticket, has ? remote!.requestedTicketAmount : 0), false, true);
    }

    public void OnButtonPressed(bool isRewarded)
    {
        AnalyticsManager.SendDigiBoosterEvent(digiBoosterType, isRewarded ? CurrencyType.Rewarded : CurrencyType.Ticket);
        // No redraw is needed here: the activation raises BoosterStateChanged, which comes back to
        // OnBoosterStateChanged and swaps the button for the countdown.
        DigiBoosterManager.Instance?.ActivateBooster(digiBoosterType);
    }
}

/// <summary>A rewarded offer of one booster; it refuses to open while its booster runs and closes once it starts.</summary>
public abstract class DigiBoosterRewardedPopup : DigiSceneRewardedPopup
{
    /// <summary>
    /// The one key a subclass supplies; the event filter, the opening check, the reward and the
    /// description numbers all go by it.
    /// </summary>
    public abstract DigiBoosterType BoosterType { get; }

    protected static DigiBoosterManager? Boosters => DigiBoosterManager.Instance;

    protected override void OnFirstFrame() => Subscribe(DigiBoosterManager.BoosterActivated, OnBoosterActivated);

    private void OnBoosterActivated(DigiBoosterType type)
    {
        if (type != BoosterType) return;
        if (IsOpened) Close();
        // An offer still waiting for the screen to clear would sell a booster that already runs.
        else CancelWaitingToOpen();
    }

    /// <summary>
    /// A missing manager counts as a booster that is not running, so the base check alone decides.
    /// </summary>
    public override bool BaseCanOpen() => base.BaseCanOpen() && !(Boosters?.GetIsBoosterActive(BoosterType) ?? false);

    /// <summary>
    /// The activation raises BoosterActivated, which returns to OnBoosterActivated, so the popup is
    /// closed there and not here.
    /// </summary>
    protected override void GainReward() => Boosters?.ActivateBooster(BoosterType);

    protected override void HandleUIs() { }

    protected static bool IsInMergeScene => GameSceneManager.CurrentScene == SceneType.DigiMerge;

    /// <summary>Fills "{value1}" (the factor) and "{value2}" (the duration) in the description's current text.</summary>
    protected void ReplaceDescriptionPlaceholders()
    {
        float boosted = Boosters?.GetBoostedValue(BoosterType) ?? 0f;
        int seconds = Boosters?.GetTotalBoosterDurationInSeconds(BoosterType) ?? 0;
        // With a factor of 2 and 300 seconds, "{value1} cash for {value2}" becomes "x2 cash for
        // 300 secs". A text without the tokens stays as it is.
        description.Text = description.Text
            .Replace("{value1}", string.Format(CultureInfo.CurrentCulture, "x{0}", boosted))
            .Replace("{value2}", string.Format(CultureInfo.CurrentCulture, "{0} secs", seconds));
    }
}

public sealed class DigiEarnMoneyBoosterRewardedPopup : DigiBoosterRewardedPopup
{
    public UIText? worldText;

    public override RewardedType RewardedType => RewardedType.DigiBoosterEarnMoney;
    public override DigiBoosterType BoosterType => DigiBoosterType.EarnMoneyMult;

    protected override void HandleUIs()
    {
        // Outside the merge scene the texts are left untouched, placeholders included.
        if (!IsInMergeScene) return;
        ReplaceDescriptionPlaceholders();
        if (worldText is not null) worldText.Text = string.Format(CultureInfo.CurrentCulture, "x{0}", Boosters?.GetBoostedValue(BoosterType) ?? 0f);
    }
}

public sealed class DigiSpeedBoosterRewardedPopup : DigiBoosterRewardedPopup
{
    public override RewardedType RewardedType => RewardedType.DigiBoosterSpeed;
    public override DigiBoosterType BoosterType => DigiBoosterType.SpeedMult;

    protected override void HandleUIs()
    {
        if (!IsInMergeScene) return;
        ReplaceDescriptionPlaceholders();
    }
}

public sealed class DigiStartingMoneyBoosterRewardedPopup : DigiBoosterRewardedPopup
{
    public UIText? oldMoney;
    public UIText? newMoney;

    public override RewardedType RewardedType => RewardedType.DigiBoosterStartingMoney;
    public override DigiBoosterType BoosterType => DigiBoosterType.StartingMoneyMult;

    protected override void HandleUIs()
    {
        if (!IsInMergeScene) return;
        ReplaceDescriptionPlaceholders();
        float start = DigiUpgradeManager.GetCurrentValueOfAnUpgrade(DigiUpgradeType.StartValue);
        float boosted = Boosters?.GetBoostedValue(BoosterType) ?? 0f;
        if (oldMoney is not null) oldMoney.Text = string.Format(CultureInfo.CurrentCulture, "${0}", start);
        // Previews the boosted start beside the plain one: a start value of 10 with a factor of
        // 1.5 shows "$10" and "$15". Only the boosted amount is rounded to a whole number.
        if (newMoney is not null) newMoney.Text = string.Format(CultureInfo.CurrentCulture, "${0}", DigiRules.RoundToInt(boosted * start));
    }
}
