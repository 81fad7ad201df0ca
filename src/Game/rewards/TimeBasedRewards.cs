/*
 * Runs a free-reward track of five slots, where one system owns the settings, the saved claim
 * record and the countdown, and the slots ask it for their prize and state. Creation loads
 * settings and save and numbers the slots; StartTrack then hooks the buttons once, from the first
 * frame or the first showing. A claim pays the slot whose turn it is, moves the dates, saves, and
 * has SetButtonParams derive the visible state from the record. The screen refreshes the track on
 * opening, the HUD button polls the same availability for its red dot, and a tutorial spotlights
 * that button after a building is bought.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Rewards;

/// <summary>The prizes of the five slots in one bank, in slot order.</summary>
public sealed class BankPrize
{
    public BankType bankType;
    /// <summary>
    /// Stored as "prizes" in the JSON. The settings class below has a list with the same C# name,
    /// but that one holds banks and this one the prizes of a single bank by slot.
    /// </summary>
    [Newtonsoft.Json.JsonProperty("prizes")]
    public List<CurrencyGroup> dailyRewardsConfig = new();
}

/// <summary>The free-reward track's settings.</summary>
public sealed class TimeBasedRewardConfigs
{
    /// <summary>
    /// False unless the settings say otherwise, which is what keeps both the track's targets and
    /// the tutorial off without a remote record.
    /// </summary>
    public bool isSystemActive;
    [Newtonsoft.Json.JsonProperty("bank_prizes")]
    public List<BankPrize> dailyRewardsConfig = new();
    /// <summary>
    /// Seconds from one claim to the next; 360 is 6 minutes.
    /// </summary>
    public int intervalBetweenRewards = 360;
    /// <summary>
    /// Seconds from the last claim of a round until the next round opens; 43200 is 12 hours.
    /// </summary>
    public int refreshTime = 43200;
    /// <summary>
    /// Read by the tutorial, which waits for this building to be bought; the track itself does not
    /// use it.
    /// </summary>
    [Newtonsoft.Json.JsonProperty("tutorial_building")]
    public BuildingType building = BuildingType.Atm3;
    /// <summary>
    /// Real seconds between the purchase and the tutorial's first check for a waiting reward.
    /// </summary>
    public float tutorialInvokeDelay = 2f;

    public static TimeBasedRewardConfigs LoadDefaults() => GameData.Load<TimeBasedRewardConfigs>("time_based_rewards.json");

    /// <summary>A record with a bank that lists no prize, a negative prize or a negative wait is refused whole.</summary>
    public static string? FindProblem(TimeBasedRewardConfigs c)
    {
        // Returns the first problem found, or null for a usable record. A wait of 0 passes and
        // makes the next reward due at once.
        if (c.intervalBetweenRewards < 0 || c.refreshTime < 0) return "negative wait";
        foreach (var p in c.dailyRewardsConfig)
        {
            // A bank with fewer than five prizes passes, since PrizeFor repeats the last one. An
            // empty list of banks passes too, because the loop then has nothing to check.
            if (p is null || p.dailyRewardsConfig is null || p.dailyRewardsConfig.Count == 0) return "a bank without prizes";
            if (p.dailyRewardsConfig.Exists(g => g is null || g.value < 0)) return "a missing or negative prize";
        }
        return null;
    }
}

/// <summary>The saved record of claims; its dates are UTC, so a changed clock or time zone gives nothing early.</summary>
public sealed class TimeBasedRewards
{
    /// <summary>
    /// Grows by one with each claim and is not set back when a round ends; the slot comes from the
    /// remainder by five. After 7 claims the track stands at index 2 of its second round.
    /// </summary>
    public int claimedRewardCount;
    public DateTime nextTimeBasedRewardDate;
    /// <summary>
    /// Moved forward by each claim, though it decides the availability only once the round is
    /// complete.
    /// </summary>
    public DateTime nextRefreshDate;
    /// <summary>
    /// True from the fifth claim of a round until RefreshTimeRewards opens the next one.
    /// </summary>
    public bool isClaimedAllRewards;
}

/// <summary>
/// What the claim area shows: the free claim button, nothing but the timer, or the ad button
/// together with the timer.
/// </summary>
public enum TimeBasedRewardedStates
{
    Available = 0,
    WaitingNextRefreshDate = 1,
    WaitingNextTimeBasedRewardDate = 2,
}

/// <summary>
/// The look of a single slot, worked out by GetTargetState from the track's record and not saved.
/// </summary>
public enum DailyRewardState
{
    Claimable = 0,
    Locked = 1,
    AlreadyTaken = 2,
    /// <summary>
    /// This slot is next in turn, but its waiting time is still running.
    /// </summary>
    WillBeClaimed = 3,
}

/// <summary>
/// A track of five rewards claimed one after another, each a fixed time after the previous claim, or at once
/// after a rewarded ad; after the fifth the track starts again a fixed time later.
/// </summary>
public sealed class TimeBasedRewardedSystem : Component, ISaveData, IRemoteSettable
{
    public const string SaveKey = "time_based_reward";
    public const string RemoteKey = "time_based_rewarded_configs";
    /// <summary>
    /// The length of a round. FillRatio's step of 0.25 rests on it, as five points have four gaps
    /// between them, so the two must change together.
    /// </summary>
    public const int SlotCount = 5;

    /// <summary>
    /// The position in this list is the slot number that OnCreate hands out and the index that
    /// Claim pays.
    /// </summary>
    public List<TimeBaseReward> timeBaseRewards = new();
    public SmartButton claimButton = null!;
    public SmartButton claimNowButton = null!;
    public GameObject timerTextParent = null!;
    public UIText timerText = null!;
    public UIImage fillBar = null!;
    public List<GameObject> rewardPoints = new();
    public List<GameObject> systemActiveTargets = new();
    public TimeBasedRewardConfigs timeBasedRewardConfigs = new();

    public TimeBasedRewardedStates timeBasedRewardedState;
    public TimeBasedRewards timeBasedRewardContainer = new();
    /// <summary>
    /// The running countdown, or null when there is none; SetButtonParams stops it before it may
    /// start another.
    /// </summary>
    private Routine? _timer;
    /// <summary>
    /// Set while a rewarded ad is out, so that a second press cannot ask for another ad before the
    /// first has answered.
    /// </summary>
    private bool _isAdRunning;
    private bool _started;

    public event Action? onTimeBasedRewardClaimed;

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    public TimeBasedRewardConfigs Configs => timeBasedRewardConfigs;
    /// <summary>
    /// Runs from 0 to 4. After the fifth claim it is already 0 again, so code that must tell a
    /// finished round from a fresh one has to look at isClaimedAllRewards first.
    /// </summary>
    public int TargetTimeBasedRewardIndex => timeBasedRewardContainer.claimedRewardCount % SlotCount;

    private DateTime Now => World.WallClock.GetUtcNow().UtcDateTime;

    protected override void OnCreate()
    {
        LoadRemoteData();
        LoadData();
        // The slots need their system and number before StartTrack calls Show on them, which reads
        // the prize and the state through both.
        for (int i = 0; i < timeBaseRewards.Count; i++) timeBaseRewards[i].Init(this, i);
    }

    /// <summary>
    /// A missing or refused record leaves the present settings in place.
    /// </summary>
    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<TimeBasedRewardConfigs>(RemoteKey, out var remote, TimeBasedRewardConfigs.FindProblem) && remote is not null)
            timeBasedRewardConfigs = remote;
    }

    public void LoadData()
    {
        var saves = World.Saves;
        if (saves.KeyExists(SaveKey) && saves.TryLoad<TimeBasedRewards>(SaveKey, out var saved) && saved is not null)
        {
            timeBasedRewardContainer = saved;
            // Both dates are brought to UTC on loading, since a stored date can come back marked
            // as local or without a kind.
            timeBasedRewardContainer.nextTimeBasedRewardDate = AsUtc(saved.nextTimeBasedRewardDate);
            timeBasedRewardContainer.nextRefreshDate = AsUtc(saved.nextRefreshDate);
        }
        else
        {
            var now = Now;
            // Without a save both dates are now, so the first reward can be claimed at once.
            timeBasedRewardContainer = new TimeBasedRewards { nextTimeBasedRewardDate = now, nextRefreshDate = now };
        }
    }

    /// <summary>
    /// Comparing two DateTime values ignores their kind, so a local date would be measured against
    /// UTC by its raw clock reading. A local 15:00 in a zone three hours ahead becomes 12:00 UTC; a
    /// date of no known kind is taken to be UTC already and only gets marked so.
    /// </summary>
    private static DateTime AsUtc(DateTime d) => d.Kind switch
    {
        DateTimeKind.Utc => d,
        DateTimeKind.Local => d.ToUniversalTime(),
        _ => DateTime.SpecifyKind(d, DateTimeKind.Utc),
    };

    public void SaveData() => World.Saves.Save(SaveKey, timeBasedRewardContainer);

    protected override void OnFirstFrame() => StartTrack();

    private void StartTrack()
    {
        // Both the first frame and OnShown come here, whichever is earlier. Without this guard the
        // handlers would be added twice and one press would run them twice.
        if (_started) return;
        _started = true;
        claimButton.onButtonPressed += OnFreeClaim;
        claimNowButton.onButtonPressed += OnAdClaim;
        // In an unfinished round the refresh date is moved to a full refreshTime from now. A
        // finished round keeps its saved date, and opens again here if that has passed.
        if (!timeBasedRewardContainer.isClaimedAllRewards)
            timeBasedRewardContainer.nextRefreshDate = Now.AddSeconds(timeBasedRewardConfigs.refreshTime);
        else if (IsTimeRewardsRefreshed()) RefreshTimeRewards();
        foreach (var slot in timeBaseRewards)
        {
            slot.Show();
            slot.claimButton.onButtonPressed += OnSlotPressed;
        }
        if (!timeBasedRewardConfigs.isSystemActive)
            foreach (var target in systemActiveTargets) target.SetActive(false);
    }

    /// <summary>Brings the track up to date each time its screen shows it.</summary>
    public void OnShown()
    {
        // The screen can be shown before the first frame has run, so the start is made sure of
        // here. SetButtonParams comes before UpdatePoints because the points depend on the state
        // it sets.
        StartTrack();
        SetButtonParams();
        fillBar.DoFillAmount(FillRatio, 0.5f).SetEase(Ease.InOutQuad).SetLink(GameObject);
        UpdatePoints();
        foreach (var slot in timeBaseRewards) slot.Show();
    }

    /// <summary>
    /// Ends the countdown when the object goes inactive; the next OnShown starts it again through
    /// SetButtonParams. The button handlers stay hooked, as StartTrack adds them once.
    /// </summary>
    protected override void OnDeactivate()
    {
        StopRoutine(_timer);
        _timer = null;
    }

    /// <summary>
    /// The exact moment of the date counts as due.
    /// </summary>
    public bool IsNextDailyRewardAvailable() => Now >= timeBasedRewardContainer.nextTimeBasedRewardDate;

    public bool IsTimeRewardsRefreshed() => Now >= timeBasedRewardContainer.nextRefreshDate;

    /// <summary>
    /// Picks the date that matters: the refresh date after a complete round, the next reward's date
    /// otherwise. The red dot and the tutorial both rely on this test.
    /// </summary>
    public bool IsAvailableToClaim => timeBasedRewardContainer.isClaimedAllRewards ? IsTimeRewardsRefreshed() : IsNextDailyRewardAvailable();

    /// <summary>
    /// Opens a new round with its first reward due now. The claim count needs no change, because
    /// after a full round it is a multiple of five and already points to slot 0. Nothing is saved
    /// here; after a restart the saved dates lead to the same refresh.
    /// </summary>
    public void RefreshTimeRewards()
    {
        timeBasedRewardContainer.isClaimedAllRewards = false;
        timeBasedRewardContainer.nextTimeBasedRewardDate = Now;
    }

    /// <summary>
    /// Each claimed slot after the first is worth a quarter, and the wait for the next one fills a
    /// further quarter. At index 2 with 180 of 360 seconds left this is 0.25 + 0.5 * 0.25 = 0.375.
    /// A due reward gives 0 at index 0 and 1 at index 4. The inner limits hold the waiting part
    /// between 0 and 1, and Math.Max(1, ...) avoids a division by an interval of 0.
    /// </summary>
    public float FillRatio =>
        (TargetTimeBasedRewardIndex - 1) * 0.25f
        + Math.Min(1f, Math.Max(0f, 1f - (float)(timeBasedRewardContainer.nextTimeBasedRewardDate - Now).TotalSeconds / Math.Max(1, timeBasedRewardConfigs.intervalBetweenRewards))) * 0.25f;

    /// <summary>
    /// Derives the state from the saved record and the clock, so it can be called at any time. It
    /// stops the old countdown first, which keeps two from running side by side, and SetState
    /// starts a new one if the state has a date to wait for.
    /// </summary>
    public void SetButtonParams()
    {
        StopRoutine(_timer);
        _timer = null;
        var c = timeBasedRewardContainer;
        if (!c.isClaimedAllRewards) SetState(IsNextDailyRewardAvailable() ? TimeBasedRewardedStates.Available : TimeBasedRewardedStates.WaitingNextTimeBasedRewardDate);
        else if (IsTimeRewardsRefreshed())
        {
            RefreshTimeRewards();
            SetState(TimeBasedRewardedStates.Available);
            UpdatePoints();
        }
        else SetState(TimeBasedRewardedStates.WaitingNextRefreshDate);
        // The slots are updated last, because the refresh above may have changed the record they
        // read.
        foreach (var slot in timeBaseRewards) slot.SetState(slot.GetTargetState());
    }

    /// <summary>
    /// Shows the controls of one state. The two waiting states also start a countdown to their own
    /// date, so the caller must have stopped the former one, as SetButtonParams does.
    /// </summary>
    private void SetState(TimeBasedRewardedStates state)
    {
        // The claim and the ad's claim share one place: the one that replaces the other under the pointer waits a moment.
        if (state != timeBasedRewardedState)
        {
            claimButton.HoldClicks();
            claimNowButton.HoldClicks();
        }
        timeBasedRewardedState = state;
        switch (state)
        {
            case TimeBasedRewardedStates.Available:
                claimButton.GameObject.SetActive(true);
                claimNowButton.GameObject.SetActive(false);
                timerTextParent.SetActive(false);
                break;
            case TimeBasedRewardedStates.WaitingNextTimeBasedRewardDate:
                claimButton.GameObject.SetActive(false);
                claimNowButton.GameObject.SetActive(true);
                timerTextParent.SetActive(true);
                StartTimer(timeBasedRewardContainer.nextTimeBasedRewardDate);
                break;
            case TimeBasedRewardedStates.WaitingNextRefreshDate:
                claimButton.GameObject.SetActive(false);
                claimNowButton.GameObject.SetActive(false);
                timerTextParent.SetActive(true);
                // All points stay lit for a finished round, although the index has already gone
                // back to 0.
                foreach (var p in rewardPoints) p.SetActive(true);
                StartTimer(timeBasedRewardContainer.nextRefreshDate);
                break;
        }
    }

    private void StartTimer(DateTime target)
    {
        // A countdown is started only on an active object. Otherwise the remaining time is written
        // once, and the next OnShown brings the timer to life.
        if (GameObject.ActiveInHierarchy) _timer = StartRoutine(Countdown(target));
        else timerText.Text = (target - Now).GetDateTimeString();
    }

    private IEnumerator Countdown(DateTime target)
    {
        while (true)
        {
            // The rest is taken anew from the clock on each pass, not counted down, so long frames
            // or a pause add no error.
            var left = target - Now;
            if (left <= TimeSpan.Zero) break;
            timerText.Text = left.GetDateTimeString();
            fillBar.DoFillAmount(FillRatio, 0.5f).SetEase(Ease.InOutQuad).SetLink(GameObject);
            yield return StaticWaits.HalfSecond;
        }
        // Cleared before SetButtonParams, which would otherwise stop the routine it is being
        // called from. That call then moves the track to its next state.
        _timer = null;
        SetButtonParams();
    }

    private void UpdatePoints()
    {
        // The index is 0 after a full round, and the loop below would turn all points off, hence
        // the separate case.
        if (timeBasedRewardedState == TimeBasedRewardedStates.WaitingNextRefreshDate)
        {
            foreach (var p in rewardPoints) p.SetActive(true);
            return;
        }
        // Lights the points of the slots already claimed: index 3 lights points 0, 1 and 2.
        for (int i = 0; i < rewardPoints.Count; i++) rewardPoints[i].SetActive(i < TargetTimeBasedRewardIndex);
    }

    private void OnFreeClaim()
    {
        if (timeBasedRewardedState == TimeBasedRewardedStates.Available) Claim(false);
    }

    private void OnAdClaim()
    {
        // The ad shortens the wait between two rewards but not the wait for a new round, so the
        // state must be the former.
        if (_isAdRunning || timeBasedRewardedState != TimeBasedRewardedStates.WaitingNextTimeBasedRewardDate) return;
        _isAdRunning = true;
        AdsManager.ShowRewardedAd(success =>
        {
            _isAdRunning = false;
            // The answer can come much later. The track may be destroyed or the round complete by
            // then, and in both cases nothing is paid.
            if (success && !IsDestroyed && !timeBasedRewardContainer.isClaimedAllRewards) Claim(true);
        });
    }

    private void OnSlotPressed()
    {
        // The slot that was pressed is not passed on: Claim pays the one whose turn it is. For a
        // finished round Claim tests the refresh date again, so a press before that date pays
        // nothing.
        if (IsNextDailyRewardAvailable() || IsTimeRewardsRefreshed()) Claim(false);
    }

    /// <summary>
    /// The common end of the free claim, the ad claim and a slot press. It does not test the next
    /// reward's date, which is why the callers check first and why an ad can pay early.
    /// </summary>
    private void Claim(bool isRewarded)
    {
        if (timeBasedRewardContainer.isClaimedAllRewards)
        {
            if (!IsTimeRewardsRefreshed()) return;
            RefreshTimeRewards();
        }
        // Taken before the count goes up, so the payment and the analytics event both name the
        // slot being claimed.
        int n = TargetTimeBasedRewardIndex;
        if (n < timeBaseRewards.Count) timeBaseRewards[n].Pay();
        AnalyticsManager.SendTimeBasedRewardEvent(isRewarded, n);
        // One reading of the clock serves both dates, so they are measured from the same moment.
        var now = Now;
        var c = timeBasedRewardContainer;
        c.nextRefreshDate = now.AddSeconds(timeBasedRewardConfigs.refreshTime);
        c.nextTimeBasedRewardDate = now.AddSeconds(timeBasedRewardConfigs.intervalBetweenRewards);
        c.claimedRewardCount++;
        // The fifth claim raises the count from 4 to 5, whose remainder is 0, and closes the
        // round; the sixth gives 1 and leaves the new round open.
        c.isClaimedAllRewards = c.claimedRewardCount % SlotCount == 0;
        fillBar.DoFillAmount(FillRatio, 0.5f).SetEase(Ease.InOutQuad).SetLink(GameObject);
        UpdatePoints();
        SaveData();
        // Raised after the save but before SetButtonParams, so listeners find the new record while
        // timeBasedRewardedState still holds the state from before the claim.
        onTimeBasedRewardClaimed?.Invoke();
        SetButtonParams();
        // Repeated because UpdatePoints reads the state, and SetButtonParams may just have changed
        // it, as it does after the fifth claim.
        UpdatePoints();
    }

    /// <summary>The prize of slot <paramref name="slot"/> in the current bank, or null when the bank lists none.</summary>
    public CurrencyGroup? PrizeFor(int slot)
    {
        var bank = BankTransitionManager.GetCurrentBank();
        // The bank is looked up on each call, so the prizes follow a change of bank. If a bank is
        // listed twice, the first entry is used.
        var entry = timeBasedRewardConfigs.dailyRewardsConfig.Find(p => p is not null && p.bankType == bank);
        // A bank listed without prizes keeps the slot's last prize.
        if (entry?.dailyRewardsConfig is not { Count: > 0 } prizes) return null;
        // A slot past the end of a short list gets its last prize: slot 4 with three prizes reads
        // index 2.
        return prizes[Math.Min(slot, prizes.Count - 1)];
    }
}

/// <summary>One slot of the free-reward track.</summary>
public sealed class TimeBaseReward : Component
{
    public static readonly Rgba ClaimableFrame = new(0.03f, 0.97f, 1f, 1f);

    public UIImage prizeSprite = null!;
    public UIText rewardAmount = null!;
    public UIImage frameColorImage = null!;
    public GameObject alreadyClaimedOverlay = null!;
    public SmartButton claimButton = null!;

    public TimeBasedRewardedSystem timeBasedRewardedSystem = null!;
    public int targetReward;
    /// <summary>
    /// The last prize found for this slot; 100 Money serves until the settings supply one.
    /// </summary>
    private CurrencyGroup _currencyGroup = new(CurrencyType.Money, 100);
    public DailyRewardState currentRewardState;

    private const int StateKey = 1;

    public void Init(TimeBasedRewardedSystem system, int index)
    {
        timeBasedRewardedSystem = system;
        targetReward = index;
    }

    public CurrencyGroup RewardCurrencyGroup
    {
        get
        {
            // Reading also updates the stored prize. When the bank lists none, the field is left
            // alone and the previous prize is returned, so the result is not null.
            if (timeBasedRewardedSystem.PrizeFor(targetReward) is { } prize) _currencyGroup = prize;
            return _currencyGroup;
        }
    }

    /// <summary>
    /// The finished round is tested first, because the index is 0 by then and slot 0 would
    /// otherwise look like the next in turn. With two claims made, slots 0 and 1 are taken, slot 2
    /// is claimable or waiting, and slots 3 and 4 are locked.
    /// </summary>
    public DailyRewardState GetTargetState()
    {
        var s = timeBasedRewardedSystem;
        int n = s.TargetTimeBasedRewardIndex;
        if (s.timeBasedRewardContainer.isClaimedAllRewards || targetReward < n) return DailyRewardState.AlreadyTaken;
        if (targetReward == n) return s.IsNextDailyRewardAvailable() ? DailyRewardState.Claimable : DailyRewardState.WillBeClaimed;
        return DailyRewardState.Locked;
    }

    public void Show()
    {
        var prize = RewardCurrencyGroup;
        // A currency without a sprite shows its name instead.
        prizeSprite.Icon = CurrencyManager.GetSprite(prize.currencyType) ?? prize.currencyType.ToString();
        rewardAmount.Text = "+" + prize.value.ToKiloFormat();
        SetState(GetTargetState());
    }

    public void SetState(DailyRewardState state)
    {
        currentRewardState = state;
        frameColorImage.GameObject.SetActive(state == DailyRewardState.Claimable);
        frameColorImage.Color = state == DailyRewardState.Claimable ? ClaimableFrame : Rgba.White;
        alreadyClaimedOverlay.SetActive(state == DailyRewardState.AlreadyTaken);
        // The slot next in turn has its button switched on even while it waits; OnSlotPressed
        // checks the dates before anything is claimed.
        claimButton.SetButton(state is DailyRewardState.Claimable or DailyRewardState.WillBeClaimed, StateKey);
    }

    public void Pay()
    {
        HapticManager.GenerateHaptic(HapticType.SoftImpact);
        var prize = RewardCurrencyGroup;
        // With a sender in the scene, a new group holding the same prize is handed to it together
        // with a start point for the flight. Without one the wallet is credited directly, so the
        // claim pays either way.
        if (UIToUICurrencySender.Instance is { } sender) sender.SendCurrencies(new CurrencyGroup(prize.currencyType, prize.value), RewardedPopUp.FlightStart(Transform), 1.5f);
        else CurrencyManager.EarnCurrency(prize);
        // An earlier punch may still be running with the slot partly shrunk. Ending it and
        // restoring the scale to 1 lets the new punch start from full size.
        Tween.KillTarget(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
        Transform.DoPunch(PoseChannel.Scale, new System.Numerics.Vector3(-0.2f), 0.2f, 1).SetEase(Ease.InOutQuad).SetLink(GameObject);
    }
}

/// <summary>The screen that holds the free-reward track.</summary>
public sealed class TimeBasedRewardsScreen : UIPopup
{
    public TimeBasedRewardedSystem system = null!;
    public SmartButton closeButton = null!;

    /// <summary>
    /// Added on activation and removed on deactivation, so reopening the screen does not stack
    /// handlers on the close button.
    /// </summary>
    protected override void OnActivate() => closeButton.onButtonPressed += Close;
    protected override void OnDeactivate() => closeButton.onButtonPressed -= Close;

    public override void HandleOpening()
    {
        base.HandleOpening();
        // Follows the base opening, since StartTimer runs a live countdown only when the track's
        // object is active.
        system.OnShown();
    }
}

/// <summary>The bottom HUD button of the free rewards; its red dot tells that a reward can be claimed.</summary>
public sealed class TimeBasedRewardsScreenButton : IndicatableButton
{
    public TimeBasedRewardsScreen screen = null!;
    private Routine? _indicatorCor;

    protected override void HandleButtonClicked() => screen.Open();

    /// <summary>
    /// Left empty because the Indicate routine sets the dot from the clock.
    /// </summary>
    protected override void HandleIndicator() { }

    protected override void OnActivate()
    {
        base.OnActivate();
        // Stops the poll of an earlier activation, so that a single one runs.
        StopRoutine(_indicatorCor);
        _indicatorCor = StartRoutine(Indicate());
    }

    /// <summary>
    /// A reward falls due by time passing, with no event to listen for, so the availability is
    /// polled. The dot can therefore lag behind a claim or a due date by up to five seconds.
    /// </summary>
    private IEnumerator Indicate()
    {
        yield return StaticWaits.OneSecond;
        while (true)
        {
            redDotHandler.SetIndicator(screen.system.IsAvailableToClaim, InstanceId);
            yield return StaticWaits.FiveSeconds;
        }
    }
}

/// <summary>
/// A one-time pointer at the free-reward button: once the remotely named building of the bank is bought and a
/// reward is waiting, the button is spotlit until it is pressed. Without its remote record it stays off.
/// </summary>
public sealed class TimeBasedOfferTutorial : Component, IRemoteSettable
{
    /// <summary>
    /// The tutorial's own copy of the settings, apart from the one the track loads. It starts
    /// switched off, so OnFirstFrame stops there without a remote record.
    /// </summary>
    private TimeBasedRewardConfigs _configs = new();
    /// <summary>
    /// Set only while the unlock handler is hooked to this zone; OnDestroyed uses it to know
    /// whether there is something to unhook.
    /// </summary>
    private Zones.DropZone? _zone;
    private UIButton? _copyButton;

    public string RemoteDataKey => TimeBasedRewardedSystem.RemoteKey;

    /// <summary>The guide is pointing at the button now.</summary>
    public bool IsGuiding { get; private set; }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<TimeBasedRewardConfigs>(RemoteDataKey, out var remote, TimeBasedRewardConfigs.FindProblem) && remote is not null)
            _configs = remote;
    }

    protected override void OnFirstFrame()
    {
        LoadRemoteData();
        if (!_configs.isSystemActive) return;
        // A building bought before this bank was entered never starts the guide.
        if (BuildingManager.Instance?.GetBuilding(_configs.building)?.dropZone.OrNull() is not { IsUnlocked: false } zone) return;
        _zone = zone;
        zone.onDropZoneUnlocked += OnUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (_zone is not null) _zone.onDropZoneUnlocked -= OnUnlocked;
        if (_copyButton is not null) _copyButton.onClick -= OnPressed;
    }

    private void OnUnlocked()
    {
        // Unhooked at the first unlock, so the guide is started once at most in this component's
        // life.
        if (_zone is not null) _zone.onDropZoneUnlocked -= OnUnlocked;
        _zone = null;
        StartRoutine(Guide());
    }

    private IEnumerator Guide()
    {
        yield return Wait.RealSeconds(_configs.tutorialInvokeDelay);
        var system = UIManager.Instance?.timeBasedRewardedSystem;
        // Ends for good if no reward is waiting after the delay; it does not wait for the next
        // one.
        if (system is null || !system.IsAvailableToClaim) yield break;
        while (Player.CameraManager.IsCameraLooking || UIManager.IsAnyNonConflictAbleContentsOpened || GameManager.IsScreenBlocked) yield return null;
        // Tested again because the loop above can last any length of time, and the reward may have
        // been claimed meanwhile.
        if (!system.IsAvailableToClaim) yield break;
        var button = UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(BottomScreenButtonType.FreeRewards);
        var spotlight = UIManager.Instance?.uiObjectSpotLighter;
        if (button is null || spotlight is null) yield break;
        // Comes before CopyObject is read, since the copy belongs to the spotlight that this call
        // turns on.
        spotlight.SetSpotLight(true, button.GameObject);
        IsGuiding = true;
        // The copy over the darkness is what the player presses.
        if (spotlight.CopyObject is { } copy)
        {
            // Uses the button the copy already has, or adds one, so there is a click to listen for
            // in both cases.
            _copyButton = copy.GetComponent<UIButton>() ?? copy.AddComponent(new UIButton());
            _copyButton.onClick += OnPressed;
        }
    }

    /// <summary>
    /// Unhooks the copy before the spotlight goes off, then passes the click on to the real HUD
    /// button, so the press made on the copy has the effect of pressing that button.
    /// </summary>
    private void OnPressed()
    {
        if (_copyButton is not null) _copyButton.onClick -= OnPressed;
        _copyButton = null;
        IsGuiding = false;
        UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(false, null);
        UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(BottomScreenButtonType.FreeRewards)?.OnButtonClicked();
    }
}
