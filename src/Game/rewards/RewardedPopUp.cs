/*
 * Sells the rewarded offers through popups that share one purchase path. OpenPopUp sets the place
 * and the ticket price and opens; HandleOpening lets the subclass fill in its content, and
 * OnCompletelyOpened releases the buttons. A ticket press or a successful ad leads to
 * OnBeforeGainReward, which announces the claim and then calls the subclass's GainReward to pay
 * and close. Subclasses add a 3D preview, a currency amount chosen by bank and level, or the
 * collection of the bank's notes. RewardedPopupController maps each kind to its popup.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Rewards;

/// <summary>
/// A popup that sells one offer for tickets or a rewarded ad. It sends "Show" when asked to, "Skip" when it
/// closes without a claim, and "Buy" when tickets were spent or an ad came back.
/// </summary>
public abstract class RewardedPopUp : UIPopup
{
    public UIText description = null!;
    public CostButton ticketButton = null!;
    public SmartButton adButton = null!;
    public SmartButton closeButton = null!;

    /// <summary>
    /// Silences one closing: HandleClosing sends no "Skip" while it is set, and clears it for the
    /// next opening.
    /// </summary>
    protected bool _byPassSkipEvent;
    private bool _isAdRunning;

    public RewardedPlaceType CurrentPlaceType { get; private set; }

    public abstract RewardedType RewardedType { get; }

    /// <summary>The currency the claim pays, when it pays one: at its capacity the offer cannot be bought.</summary>
    protected virtual CurrencyType? PaidCurrency => null;

    /// <summary>
    /// Identifies this popup when it blocks controls. Key covers opening, closing and claiming, Key
    /// + 1 a full wallet and Key + 2 a running ad, so that lifting one block does not lift another.
    /// </summary>
    private int Key => InstanceId;

    protected override void HandleCreation()
    {
        // Set before the base call, so a closing during creation would not count as a skipped
        // offer.
        _byPassSkipEvent = true;
        base.HandleCreation();
    }

    protected override void OnActivate()
    {
        ticketButton.onButtonPressed += OnTicketPressed;
        adButton.onButtonPressed += OnAdPressed;
        closeButton.onButtonPressed += Close;
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
        SubscribeWhileActive(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    /// <summary>
    /// Removes the three button handlers by hand; the other two subscriptions were made through
    /// SubscribeWhileActive.
    /// </summary>
    protected override void OnDeactivate()
    {
        ticketButton.onButtonPressed -= OnTicketPressed;
        adButton.onButtonPressed -= OnAdPressed;
        closeButton.onButtonPressed -= Close;
    }

    /// <summary>
    /// Decides which loaded scenes close an open popup at once; an override can keep it open over a
    /// side scene.
    /// </summary>
    public virtual bool GetCloseIfSceneCondition(SceneType scene) => scene.IsSideScene();

    public virtual void SetPlaceType(RewardedPlaceType place) => CurrentPlaceType = place;

    /// <summary>
    /// The place must be set before Open, since the analytics events carry it. The price is read on
    /// each opening, so a reloaded price list takes effect the next time. Pickups pass false for
    /// sendShowEvent because they already sent "Show" when they appeared.
    /// </summary>
    public void OpenPopUp(RewardedPlaceType place, bool sendShowEvent)
    {
        SetPlaceType(place);
        ticketButton.InitButton(new CurrencyGroup(CurrencyType.Ticket, RewardedManager.GetTicketCost(RewardedType)));
        Open();
        if (sendShowEvent) AnalyticsManager.SendRewardedEvent(RewardedType, BasicEventType.Show, null, CurrentPlaceType);
    }

    protected abstract void HandleUIs();

    protected abstract void GainReward();

    public override void HandleOpening()
    {
        base.HandleOpening();
        // Both parts stay blocked until OnCompletelyClosed releases them with the same Key; an
        // override that skips the base call there would leave them blocked.
        UIManager.SetUIPartInteractAbility(UIPartType.BottomButtons, false, Key);
        UIManager.SetUIPartInteractAbility(UIPartType.CurrentQuestUI, false, Key);
        SetButtons(false);
        HandleUIs();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        SetButtons(true);
        // The price turns red now if the wallet is short: while the popup held the button it stayed white.
        ticketButton.HandleClickAbility();
        HandleCapacity();
    }

    /// <summary>Where flying rewards start: the centre of <paramref name="t"/> on its canvas.</summary>
    public static System.Numerics.Vector3 FlightStart(Transform t) =>
        t.GameObject.GetComponent<UIRect>() is { } rect ? UIFlyer.CanvasCentre(rect) : t.Position;

    /// <summary>
    /// A close without a claim reports "Skip"; after a claim the flag is set, so the same closing
    /// only resets it.
    /// </summary>
    public override void HandleClosing()
    {
        SetButtons(false);
        base.HandleClosing();
        if (!_byPassSkipEvent) AnalyticsManager.SendRewardedEvent(RewardedType, BasicEventType.Skip, null, CurrentPlaceType);
        else _byPassSkipEvent = false;
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        UIManager.SetUIPartInteractAbility(UIPartType.BottomButtons, true, Key);
        UIManager.SetUIPartInteractAbility(UIPartType.CurrentQuestUI, true, Key);
    }

    private void SetButtons(bool state)
    {
        ticketButton.SetButton(state, Key);
        adButton.SetButton(state, Key);
        closeButton.SetButton(state, Key);
    }

    /// <summary>A reward that would land on a full wallet is not for sale until there is room.</summary>
    private void HandleCapacity()
    {
        // Without a PaidCurrency this is false, and both buy buttons are released.
        bool full = PaidCurrency is { } c && CurrencyManager.IsMaxed(c);
        ticketButton.SetButton(!full, Key + 1);
        adButton.SetButton(!full, Key + 1);
    }

    private void OnCurrencyChanged(CurrencyType type)
    {
        // Room can appear or vanish while the popup is open, so the block is worked out again. A
        // null PaidCurrency matches no type.
        if (IsOpened && type == PaidCurrency) HandleCapacity();
    }

    private bool IsPaidCurrencyFull => PaidCurrency is { } c && CurrencyManager.IsMaxed(c);

    private void OnSceneLoaded(SceneType scene)
    {
        if (IsOpened && GetCloseIfSceneCondition(scene)) CloseImmediately();
    }

    private void OnTicketPressed()
    {
        // No tickets are deducted here: the price was handed to the button by InitButton, and this
        // handler only reports the purchase and passes on the claim.
        AnalyticsManager.SendRewardedEvent(RewardedType, BasicEventType.Buy, CurrencyType.Ticket, CurrentPlaceType);
        OnBeforeGainReward();
    }

    private void OnAdPressed()
    {
        // Refuses a second ad while one runs, and an ad whose reward would find no room.
        if (_isAdRunning || IsPaidCurrencyFull) return;
        _isAdRunning = true;
        adButton.SetButton(false, Key + 2);
        AdsManager.ShowRewardedAd(success =>
        {
            // Cleared before the early returns below, so that a failed or skipped ad can be tried
            // again.
            _isAdRunning = false;
            // The ad can outlast the popup, so this comes before the button is touched.
            if (IsDestroyed) return;
            adButton.SetButton(true, Key + 2);
            // A watched ad is a purchase; one that failed or was skipped bought nothing.
            if (!success) return;
            AnalyticsManager.SendRewardedEvent(RewardedType, BasicEventType.Buy, CurrencyType.Rewarded, CurrentPlaceType);
            if (IsOpened) OnBeforeGainReward();
        });
    }

    private void OnBeforeGainReward()
    {
        RewardedManager.RaiseRewardedClaimed(RewardedType);
        // Must precede GainReward, which may close the popup at once and would otherwise report a
        // claimed offer as skipped.
        _byPassSkipEvent = true;
        if (RewardedManager.Instance is { } manager && manager.TryGetRewardedHandler(RewardedType, out var handler)) handler!.InvokeRewardGained();
        // The reward may still be flying while the popup is open; blocked buttons prevent a second
        // claim in that time.
        SetButtons(false);
        GainReward();
    }
}

/// <summary>A rewarded popup that shows its kind's 3D preview while open.</summary>
public abstract class RenderTextureContainedRewardedPopup : RewardedPopUp
{
    public override void HandleOpening()
    {
        base.HandleOpening();
        // A kind whose GetWorldUIType is null has no preview and opens without one.
        if (RewardedType.GetWorldUIType() is { } preview) UIManager.Instance?.worldUIObjectsHandler?.SetWorldUIObject(preview, true);
    }

    public override void OnCompletelyClosed()
    {
        if (RewardedType.GetWorldUIType() is { } preview) UIManager.Instance?.worldUIObjectsHandler?.SetWorldUIObject(preview, false);
        base.OnCompletelyClosed();
    }
}

/// <summary>Pays one currency amount that depends on the bank and the player's level.</summary>
public abstract class BasicCurrencyRewardedPopUp : RenderTextureContainedRewardedPopup, IRemoteSettable
{
    /// <summary>
    /// Holds the built-in table until an accepted remote one replaces it whole. Banks are not
    /// merged: one the remote table omits pays the 100 that RewardFor falls back to.
    /// </summary>
    public Dictionary<BankType, List<int>> rewardsPerLevelAndBank = DefaultRewards();

    /// <summary>
    /// Set in HandleUIs on opening and paid in GainReward, so the player gets the amount shown even
    /// if the level rises in between.
    /// </summary>
    protected CurrencyGroup _currencyGroup = new();

    public abstract CurrencyType CurrencyToEarn { get; }
    public abstract string RemoteDataKey { get; }

    public CurrencyGroup Reward => _currencyGroup;

    protected override CurrencyType? PaidCurrency => CurrencyToEarn;

    public static Dictionary<BankType, List<int>> DefaultRewards() => new()
    {
        [BankType.Bank1] = [100],
        [BankType.Bank2] = [1000],
        [BankType.Bank3] = [10000],
    };

    protected override void HandleCreation()
    {
        // Loaded before the base creation so that the table is in place for whatever that call
        // triggers.
        LoadRemoteData();
        base.HandleCreation();
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<Dictionary<BankType, List<int>>>(RemoteDataKey, out var remote, FindProblem) && remote is not null)
            rewardsPerLevelAndBank = remote;
    }

    /// <summary>
    /// A missing list or a negative amount refuses the whole table. An empty list passes, and
    /// RewardFor treats it as a single 100.
    /// </summary>
    public static string? FindProblem(Dictionary<BankType, List<int>> map)
    {
        foreach (var (bank, list) in map)
            if (list is null || list.Exists(v => v < 0)) return $"{bank} has a missing or negative reward";
        return null;
    }

    /// <summary>Level 1 takes the first entry; levels past the list's end take the last.</summary>
    public static int RewardFor(Dictionary<BankType, List<int>> table, BankType bank, int level)
    {
        if (!table.TryGetValue(bank, out var list) || list is null) list = [100];
        if (list.Count == 0) list = [100];
        // With [100, 250, 400], level 2 gives index 1 and pays 250; level 9 is cut to 3, gives
        // index 2 and pays 400. Level 0 would give -1, which the clamp raises to 0.
        int index = Math.Clamp(Math.Min(level, list.Count) - 1, 0, list.Count - 1);
        return list[index];
    }

    protected override void HandleUIs()
    {
        _currencyGroup = new CurrencyGroup(CurrencyToEarn, RewardFor(rewardsPerLevelAndBank, BankTransitionManager.GetCurrentBank(), XpManager.CurrentLevel));
        description.Text = string.Format("+{0}<sprite name={1}>", _currencyGroup.value.ToKiloFormat(), CurrencyToEarn);
    }

    protected override void GainReward() => PayAndClose(_currencyGroup);

    /// <summary>
    /// Without a sender the currency is credited directly and the popup closes at once. Otherwise
    /// the sender takes over the reward and receives Close as its callback, so this method does not
    /// close the popup itself.
    /// </summary>
    protected void PayAndClose(CurrencyGroup reward)
    {
        var sender = UIToUICurrencySender.Instance;
        if (sender is null)
        {
            CurrencyManager.EarnCurrency(reward);
            Close();
            return;
        }
        sender.SendCurrencies(reward, FlightStart(description.Transform), 1.5f, Close);
    }
}

/// <summary>
/// Differs from the other currency popups only in its kind, currency and remote key; naming Money
/// also blocks the sale while the money wallet is full.
/// </summary>
public sealed class MoneyBagRewardedPopUp : BasicCurrencyRewardedPopUp
{
    public override RewardedType RewardedType => RewardedType.MoneyBag;
    public override CurrencyType CurrencyToEarn => CurrencyType.Money;
    public override string RemoteDataKey => "money_bag_rewards_per_level";
}

public sealed class GoldCaseRewardedPopup : BasicCurrencyRewardedPopUp
{
    public override RewardedType RewardedType => RewardedType.GoldCase;
    public override CurrencyType CurrencyToEarn => CurrencyType.GoldBar;
    public override string RemoteDataKey => "gold_case_rewards_per_level";
}

/// <summary>The investor's offer: money by bank and level, like the pickups.</summary>
public sealed class MoneyInvestorRewardedPopup : BasicCurrencyRewardedPopUp
{
    public override RewardedType RewardedType => RewardedType.Investor;
    public override CurrencyType CurrencyToEarn => CurrencyType.Money;
    public override string RemoteDataKey => "money_investor_rewards_per_level";
}

/// <summary>Collects every note lying on the bank's money stacks; the vault pays them out.</summary>
public sealed class MagnetRewardedPopup : RenderTextureContainedRewardedPopup
{
    public static event Action<int>? OnRewardedGainWithValue { add => RewardedGainWithValue.Add(value); remove => RewardedGainWithValue.Remove(value); }
    public static readonly EventSlot<Action<int>> RewardedGainWithValue = new(nameof(OnRewardedGainWithValue));

    public override RewardedType RewardedType => RewardedType.Magnet;

    /// <summary>
    /// The popup credits no money itself, but naming it here keeps the offer from being bought
    /// while the wallet is full.
    /// </summary>
    protected override CurrencyType? PaidCurrency => CurrencyType.Money;

    protected override void HandleUIs() => description.Text = "Collect every note!";

    protected override void GainReward()
    {
        int count = 0;
        foreach (var stack in BankManager.GetAllMoneyStacks())
        {
            // Counted before the stack is cleared, or the notes would be missing from the total.
            count += stack.NoteCount;
            stack.moneys?.ClearStack();
        }
        // Passes on the number of notes, not a money amount; it is sent even when the stacks held
        // none.
        RewardedGainWithValue.In(World)?.Invoke(count);
        Close();
    }
}

/// <summary>Finds the popup of each kind of offer; one popup per kind.</summary>
public sealed class RewardedPopupController : Component
{
    public List<RewardedPopUp> rewardedPopUps = new();
    private readonly Dictionary<RewardedType, RewardedPopUp> _rewardedPopUpsMap = new();

    protected override void OnCreate()
    {
        // The first popup listed for a kind is kept, so the order of the list decides between
        // duplicates.
        foreach (var popup in rewardedPopUps)
            if (!_rewardedPopUpsMap.TryAdd(popup.RewardedType, popup)) Log.Warning($"A second popup for {popup.RewardedType} is left out.");
    }

    /// <summary>
    /// Gives null for an unlisted kind, a destroyed popup or one that is not a T, so callers must
    /// check the result.
    /// </summary>
    public T? GetRewardedPopup<T>(RewardedType type) where T : RewardedPopUp =>
        _rewardedPopUpsMap.TryGetValue(type, out var popup) && popup.Exists() ? popup as T : null;
}
