/*
 * Supplies the options that a debug panel lists for a running game: attributes carry the page,
 * order, range and step, and the options class reads and changes the game's managers. It keeps
 * little state of its own, namely the amounts and choices set before a button is pressed, so shown
 * values are fetched from the managers on each read. A typical action fetches its manager, does
 * nothing if there is none, acts, then raises the changed names through Notify and in some cases
 * asks the panel to close through Hide. The host component given to the constructor serves for
 * lookups in the world and for delayed messages.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Rewards;

/// <summary>The debug panel's page an option is shown on.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class CategoryAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Lower first within the category; options without one count as 0.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class SortAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The range an edited number is held in.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NumberRangeAttribute(double min, double max) : Attribute
{
    /// <summary>
    /// The attribute stores the two ends and clamps nothing itself; whoever edits the property
    /// through the panel has to apply them. Code that sets the property directly is not held to the
    /// range.
    /// </summary>
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The step of the plus and minus buttons.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class IncrementAttribute(double step) : Attribute
{
    public double Step { get; } = step;
}

/// <summary>The seven values of the main camera's framing, as the copy command writes them.</summary>
public record struct CameraValueContainer
{
    public Vector3Value body;
    public Vector3Value aim;
    public float fov;
}

public record struct Vector3Value(float x, float y, float z);

/// <summary>
/// What the debug panel offers: each public property is a shown value (read-only) or a setting, each public
/// method without arguments a button. After an action that changes a shown value, the value's name is raised
/// on <see cref="PropertyChanged"/> so that the panel reads it again. Only rooms that exist have options.
/// </summary>
public sealed class SROptions
{
    public const int DigiCanvasKey = 41231;
    public const string CheatedFeedback = "ALL DATAS ARE DELETED\n BECAUSE YOU CHEATED";
    public const float FeedbackFontSize = 55f;

    /// <summary>Raised with a member's name when its value changed.</summary>
    public event Action<string>? PropertyChanged;

    /// <summary>Asked to close the panel, by the options that hand play back.</summary>
    public event Action? HideRequested;

    private readonly Component _host;

    public SROptions(Component host) => _host = host;

    /// <summary>
    /// The name must match the property exactly, so callers pass nameof and a renamed property
    /// keeps working. With no subscriber the call does nothing.
    /// </summary>
    private void Notify(string name) => PropertyChanged?.Invoke(name);
    private void Hide() => HideRequested?.Invoke();

    /// <summary>
    /// Each link may be null, for instance when no UI is loaded; the message is then dropped
    /// without an error.
    /// </summary>
    private static void Feedback(string text) => UIManager.Instance?.uiTextFeedBacker?.ShowFeedback(text, null, FeedbackFontSize);

    /// <summary>
    /// The delay ignores the time scale, so the message still arrives while the game is paused by a
    /// scale of zero. Callers also call Hide, which means the text comes up after the panel was
    /// asked to close.
    /// </summary>
    private void FeedbackLater(float seconds, string text) => CoroutineExecuter.InvokeDelayed(_host, seconds, () => Feedback(text), ignoreTimeScale: true);

    // ---- Mafia -------------------------------------------------------------------------------------

    [Category("Mafia"), Sort(-1)]
    public void DestroyAllCustomer() => BankCustomerManager.Instance?.DestroyAllCustomer();

    [Category("Mafia"), Sort(-1)]
    public void RestoreAllCustomer() => BankCustomerManager.Instance?.SpawnCustomerAgain();

    // The raid options act in the third bank only.
    private static MafiaSpawner? RaidInBank3 =>
        BankTransitionManager.GetCurrentBank() == BankType.Bank3 ? MafiaSpawner.Instance : null;

    /// <summary>
    /// Outside the third bank, or without a spawner there, the press does nothing and the panel
    /// stays open, because Hide is reached only after the entrance was scheduled.
    /// </summary>
    [Category("Mafia"), Sort(-1)]
    public void PlayFirstMafiaSequence()
    {
        if (RaidInBank3 is not { } raid) return;
        raid.ScheduleFirstMafiaEntrance();
        Hide();
    }

    [Category("Mafia"), Sort(-1)]
    public void PlayTimedMafiaGame()
    {
        if (RaidInBank3 is not { } raid) return;
        raid.ScheduleMafiaEntrance();
        Hide();
    }

    [Category("Mafia"), Sort(-1)]
    public void ResetMafiaVisitCount()
    {
        // Writes straight into the raid's save container. In another bank nothing is reset, and
        // the name raised below merely makes the panel read 0 again.
        if (RaidInBank3 is { } raid) raid.mafiaSaveContainer.currentVisitCount = 0;
        Notify(nameof(CurrentMafiaVisitCount));
    }

    /// <summary>
    /// Also 0 when the current bank is not the third or has no spawner, so a 0 here does not prove
    /// that no visit was counted.
    /// </summary>
    [Category("Mafia"), Sort(2)]
    public int CurrentMafiaVisitCount => RaidInBank3?.VisitCount ?? 0;

    // ---- Currency ----------------------------------------------------------------------------------

    [Category("Currency"), Sort(1), NumberRange(0, 1000), Increment(10)]
    public int IncrementAmount { get; set; } = 10;

    /// <summary>
    /// Six balances go into one text, which is why each wallet action needs to raise only this
    /// name. The invariant culture keeps the format the same whatever language the device uses.
    /// </summary>
    [Category("Currency"), Sort(0)]
    public string CurrencyAmounts =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Money: {0}\nGold Bar: {1}\nDiamond: {2}\nTicket: {3}\nGold Ore: {4}\nDigi Money: {5}",
            Amount(CurrencyType.Money), Amount(CurrencyType.GoldBar), Amount(CurrencyType.Diamond), Amount(CurrencyType.Ticket),
            Amount(CurrencyType.GoldOre), Amount(CurrencyType.DigiMoney));

    private static int Amount(CurrencyType type) => CurrencyManager.GetCurrentCurrencyAmount(type);

    /// <summary>
    /// This and the next four buttons differ only in the currency; the amount comes from
    /// IncrementAmount and is cut to the free capacity in AddCurrencyControlly.
    /// </summary>
    [Category("Currency"), Sort(2)] public void AddMoney() => AddCurrencyControlly(CurrencyType.Money);
    [Category("Currency"), Sort(2)] public void AddGoldBar() => AddCurrencyControlly(CurrencyType.GoldBar);
    [Category("Currency"), Sort(2)] public void AddTicket() => AddCurrencyControlly(CurrencyType.Ticket);
    [Category("Currency"), Sort(2)] public void AddDigiMoney() => AddCurrencyControlly(CurrencyType.DigiMoney);
    [Category("Currency"), Sort(2)] public void AddDiamond() => AddCurrencyControlly(CurrencyType.Diamond);

    [Category("Currency"), Sort(2)]
    public void AddGoldOre()
    {
        AddCurrencyControlly(CurrencyType.GoldOre);
        // Comes after the earning, so the backpack is redrawn with the new ore already in the
        // wallet.
        RefreshBackPack();
    }

    /// <summary>
    /// Shared by the fill and the empty buttons, and through SpendEveryCurrency by ChangeBank. A
    /// new currency that is not added here is skipped by all three.
    /// </summary>
    private static readonly CurrencyType[] EveryCurrency =
        [CurrencyType.Diamond, CurrencyType.Money, CurrencyType.GoldBar, CurrencyType.GoldOre, CurrencyType.Ticket, CurrencyType.DigiMoney];

    [Category("Currency"), Sort(2)]
    public void MaxOutEveryCurrency()
    {
        foreach (var c in EveryCurrency)
        {
            // The room left is what gets earned: a currency with 30 left receives 30. One that is
            // full, or over its capacity, gives 0 or less and is skipped.
            int left = CurrencyManager.GetLeftAmount(c);
            if (left > 0) CurrencyManager.EarnCurrency(c, left);
        }
        RefreshBackPack();
        Notify(nameof(CurrencyAmounts));
    }

    [Category("Currency"), Sort(2)]
    public void SpendEveryCurrency()
    {
        foreach (var c in EveryCurrency)
        {
            // The whole balance is taken out through the manager's own spending call; an empty
            // currency is skipped, so no spend of 0 is made.
            int have = CurrencyManager.GetCurrentCurrencyAmount(c);
            if (have > 0) CurrencyManager.SpendCurrency(c, have);
        }
        RefreshBackPack();
        Notify(nameof(CurrencyAmounts));
    }

    /// <summary>
    /// Earns IncrementAmount, reduced to what still fits. With 10 asked and 4 left, the capacity
    /// test is true and 4 is earned; with nothing left, Max turns the amount into 0 and no earning
    /// call is made. The balance text is raised in each case.
    /// </summary>
    private void AddCurrencyControlly(CurrencyType type)
    {
        // A local copy is reduced, so the setting shown in the panel keeps the number that was
        // typed.
        int amount = IncrementAmount;
        if (CurrencyManager.WillExceedCapacity(type, amount)) amount = Math.Max(0, CurrencyManager.GetLeftAmount(type));
        if (amount > 0) CurrencyManager.EarnCurrency(type, amount);
        Notify(nameof(CurrencyAmounts));
    }

    /// <summary>
    /// Searches the world on each call instead of keeping a reference, so it copes with a scene
    /// that has no backpack by doing nothing.
    /// </summary>
    private void RefreshBackPack() => _host.World.FindFirst<BackPack>()?.HandleVisuals();

    // ---- Level -------------------------------------------------------------------------------------

    [Category("Level"), Sort(-1)]
    public int CurrentLevel => XpManager.CurrentLevel;

    [Category("Level"), Sort(-1)]
    public string CurrentXp => XpManager.CurrentXp + "/" + XpManager.MaxXp;

    [Category("Level"), NumberRange(0, 100)]
    public int IncrementXpAmount { get; set; } = 1;

    [Category("Level")]
    public void EarnXp()
    {
        // Both names are raised afterwards, so the panel is right whether or not the gain also
        // changed the level.
        XpManager.EarnXp(IncrementXpAmount);
        Notify(nameof(CurrentXp));
        Notify(nameof(CurrentLevel));
    }

    [Category("Level")]
    public void UpgradeLevel()
    {
        XpManager.UpgradeLevel();
        Notify(nameof(CurrentLevel));
        Notify(nameof(CurrentXp));
    }

    // ---- Camera Settings ---------------------------------------------------------------------------

    private static VirtualCamera? MainVCam => CameraManager.Instance?.mainVCamera.OrNull();

    /// <summary>
    /// Without a camera manager the value reads false and an edit is dropped.
    /// </summary>
    [Category("Camera Settings")]
    public bool ByPassCameraLooks
    {
        get => CameraManager.Instance?.byPassCameraLooks ?? false;
        set { if (CameraManager.Instance is { } m) m.byPassCameraLooks = value; }
    }

    /// <summary>
    /// The three Body values are the axes of the camera's follow offset and the three Aim values
    /// those of its tracked object offset. They are read live from the camera, or as 0 when there
    /// is none. The setters pass the axis as 0, 1 or 2 to SetBody or SetAim.
    /// </summary>
    [Category("Camera Settings")] public float BodyX { get => MainVCam?.FollowOffset.X ?? 0f; set => SetBody(0, value); }
    [Category("Camera Settings")] public float BodyY { get => MainVCam?.FollowOffset.Y ?? 0f; set => SetBody(1, value); }
    [Category("Camera Settings")] public float BodyZ { get => MainVCam?.FollowOffset.Z ?? 0f; set => SetBody(2, value); }
    [Category("Camera Settings")] public float AimX { get => MainVCam?.TrackedObjectOffset.X ?? 0f; set => SetAim(0, value); }
    [Category("Camera Settings")] public float AimY { get => MainVCam?.TrackedObjectOffset.Y ?? 0f; set => SetAim(1, value); }
    [Category("Camera Settings")] public float AimZ { get => MainVCam?.TrackedObjectOffset.Z ?? 0f; set => SetAim(2, value); }

    [Category("Camera Settings"), NumberRange(0, 1000)]
    public float Fov
    {
        get => MainVCam?.FieldOfView ?? 0f;
        set
        {
            // Without a main camera the edit is dropped and no change is announced.
            if (MainVCam is not { } cam) return;
            cam.FieldOfView = value;
            HandleCamSettingsChange();
        }
    }

    /// <summary>
    /// Vector3 is a value type, so With returns a changed copy that must be assigned back before
    /// the camera sees it. The other two axes keep their current values, and the camera manager is
    /// told only after the assignment.
    /// </summary>
    private void SetBody(int axis, float value)
    {
        if (MainVCam is not { } cam) return;
        cam.FollowOffset = With(cam.FollowOffset, axis, value);
        HandleCamSettingsChange();
    }

    /// <summary>
    /// The same read, replace and write back as SetBody, on the offset of the point the camera aims
    /// at.
    /// </summary>
    private void SetAim(int axis, float value)
    {
        if (MainVCam is not { } cam) return;
        cam.TrackedObjectOffset = With(cam.TrackedObjectOffset, axis, value);
        HandleCamSettingsChange();
    }

    /// <summary>
    /// Replaces one component and keeps the rest: axis 1 with value 5 turns (1, 2, 3) into (1, 5,
    /// 3). Any axis other than 0 and 1 is taken as Z, so a wrong index raises no error.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value) => axis switch { 0 => v with { X = value }, 1 => v with { Y = value }, _ => v with { Z = value } };

    /// <summary>
    /// Reads through the panel's own properties, so the copy holds exactly the numbers shown; with
    /// no main camera all seven are 0.
    /// </summary>
    [Category("Camera Settings"), Sort(-1)]
    public void CopyCameraSettings() => new CameraValueContainer
    {
        body = new Vector3Value(BodyX, BodyY, BodyZ),
        aim = new Vector3Value(AimX, AimY, AimZ),
        fov = Fov,
    }.CopyJson();

    [Category("Camera Settings"), Sort(-1)]
    public void ResetCameraToDefault()
    {
        UpdateCamValues();
        if (CameraManager.Instance is { } m && MainVCam is { } cam)
        {
            // A room without camera data leaves both offsets as they are; the field of view is
            // still set back.
            if (CameraManager.CurrentRoomCamData is { } data)
            {
                cam.TrackedObjectOffset = data.aimOffset;
                cam.FollowOffset = data.bodyOffset;
            }
            cam.FieldOfView = m.DefaultFov;
        }
        // Raised once more after the camera was written, since the names raised at the start made
        // the panel read the values from before the reset.
        UpdateCamValues();
        HandleCamSettingsChange();
    }

    /// <summary>
    /// The common last step of each framing change, through which the camera manager learns that an
    /// offset or the field of view moved.
    /// </summary>
    private static void HandleCamSettingsChange() => CameraManager.OnCamRotateChanged();

    /// <summary>
    /// Must name each property that ResetCameraToDefault can change. A setting added to the reset
    /// but not here would keep its old number in the panel.
    /// </summary>
    private void UpdateCamValues()
    {
        Notify(nameof(BodyX));
        Notify(nameof(BodyY));
        Notify(nameof(BodyZ));
        Notify(nameof(AimX));
        Notify(nameof(AimY));
        Notify(nameof(AimZ));
        Notify(nameof(Fov));
    }

    // ---- Scene -------------------------------------------------------------------------------------

    [Category("Scene"), Sort(1)]
    public string CurrentBank => BankTransitionManager.GetCurrentBank().ToString();

    /// <summary>
    /// Setting this only stores the choice; nothing in the game changes until ChangeBank is
    /// pressed.
    /// </summary>
    [Category("Scene"), Sort(-4)]
    public BankType ChangingBankName { get; set; } = BankType.Bank1;

    /// <summary>
    /// Wipes the quests, the XP and the wallet, passes the quests up to the one that buys the bank and buys it
    /// without its price. Refused, with nothing wiped, for the current bank or one without a scene to play in.
    /// </summary>
    [Category("Scene"), Sort(-3)]
    public void ChangeBank()
    {
        // Taken once, so the checks, the quest skip, the purchase and the refusal text all work
        // with the same bank.
        var bank = ChangingBankName;
        // All refusals are decided before the first delete below, which is what keeps a refused
        // change from wiping anything.
        if (BankTransitionManager.Instance is not { } transitions || bank == BankTransitionManager.GetCurrentBank() || !bank.HasOwnScene())
        {
            Feedback(bank + " cannot be changed to");
            Hide();
            return;
        }
        // The saved quests go first, so that LoadData finds none and InitQuests then builds on the
        // emptied state. Loading before the delete would bring the old progress back.
        ComponentExtensions.DeleteAll(QuestManager.SaveKey);
        if (QuestManager.Instance is { } quests)
        {
            quests.LoadData();
            quests.InitQuests();
        }
        // The same order for the XP: delete the save, reload the manager, then raise the XP event
        // so that its listeners take up the reloaded numbers.
        ComponentExtensions.DeleteAll(XpManager.SaveKey);
        XpManager.Instance?.LoadData();
        XpManager.RaiseXpEarned(false);
        SpendEveryCurrency();
        // Works on the quests reloaded above, so it has to follow the wipe; skipping earlier would
        // be undone by the reload. The wallet is already emptied here, which does not hinder the
        // purchase because that takes no price.
        QuestManager.Instance?.SkipQuestTillBankBuy(bank);
        transitions.BuyBankForFree(bank);
        Notify(nameof(CurrentBank));
        // Shown one second later, while the panel is asked to close at once.
        FeedbackLater(1f, CheatedFeedback);
        Hide();
    }

    /// <summary>Opens the number-merge scene over the bank, or closes it when it is the one shown.</summary>
    [Category("Scene"), Sort(-3)]
    public void SwitchBetweenDigiScene()
    {
        // Three cases: the merge scene is current and is unloaded; it is not loaded at all and is
        // loaded; or it is loaded without being current, and nothing happens to it. The panel
        // closes in each.
        if (GameSceneManager.CurrentScene == SceneType.DigiMerge) GameSceneManager.UnLoadScene(SceneType.DigiMerge);
        else if (!GameSceneManager.IsSceneLoaded(SceneType.DigiMerge)) GameSceneManager.LoadScene(SceneType.DigiMerge);
        Hide();
    }

    // ---- Quest -------------------------------------------------------------------------------------

    [Category("Quest"), Sort(-1)]
    public void CompleteAllMiniQuests() => QuestManager.Instance?.CompleteActiveQuests();

    [Category("Quest"), Sort(-1)]
    public void SkipMainQuest()
    {
        // With no manager or no quest left there is nothing to advance, so the method leaves
        // before raising names.
        if (QuestManager.Instance is not { } quests || quests.IsQuestsDone()) return;
        quests.ProgressNextMainQuest();
        // Asked a second time because the step just made may have finished the last main quest, in
        // which case the quest button is closed.
        if (quests.IsQuestsDone()) UIManager.Instance?.questScreenButton?.Close();
        Notify(nameof(MainQuestIndex));
        Notify(nameof(CurrentMiniQuestCount));
    }

    [Category("Quest"), Sort(2)]
    public int MainQuestIndex => QuestManager.Instance?.currentMainQuestIndex ?? 0;

    /// <summary>
    /// IsQuestsDone is tested before the active main quest is fetched, so a finished quest line
    /// counts as 0 instead of being asked for a quest it no longer has.
    /// </summary>
    [Category("Quest"), Sort(2)]
    public int CurrentMiniQuestCount => QuestManager.Instance is { } q && !q.IsQuestsDone() ? q.GetActiveMainQuests().MiniQuests.Count() : 0;

    // ---- Ads ---------------------------------------------------------------------------------------

    [Category("Ads")]
    public bool ByPassInter
    {
        get => AdsManager.Instance?.byPassInter ?? false;
        set { if (AdsManager.Instance is { } m) m.byPassInter = value; }
    }

    /// <summary>
    /// Reads and writes the flag on the ads manager itself; with no manager it shows false and
    /// ignores the edit.
    /// </summary>
    [Category("Ads")]
    public bool ByPassRewarded
    {
        get => AdsManager.Instance?.byPassRewarded ?? false;
        set { if (AdsManager.Instance is { } m) m.byPassRewarded = value; }
    }

    /// <summary>
    /// No callback is passed here or to the rewarded ad below, so neither button learns how the ad
    /// ended.
    /// </summary>
    [Category("Ads")] public void ShowInter() => AdsManager.ShowInterWithoutControls(null);
    [Category("Ads")] public void ShowRewarded() => AdsManager.ShowRewardedWithoutControls(null);
    [Category("Ads")] public void OpenAdPanel() => TalpexSdk.Talpex.ApplovinMaxAdapter?.ShowMediationDebugger();

    [Category("Ads")]
    public bool ToggleBanner
    {
        // Reads the manager's own flag, not the value last set here, so a banner shown or hidden
        // by other code is reported too.
        get => AdsManager.isBannerCurrentlyActive;
        set
        {
            if (value) AdsManager.ShowBannerAd();
            else AdsManager.HideBannerAd();
        }
    }

    // ---- Tutorial ----------------------------------------------------------------------------------

    [Category("Tutorial"), Sort(2)]
    public int CurrentTutorialStepIndex => TutorialManager.Instance?.currentTutorialLevel ?? 0;

    /// <summary>
    /// Stops the running step before asking for a new one, then lets the manager update what
    /// follows the tutorial. The index is raised last, when these calls have settled it.
    /// </summary>
    [Category("Tutorial")]
    public void SkipStarterTutorialStep()
    {
        if (TutorialManager.Instance is not { } t) return;
        t.StopCurrentTutorial();
        t.TryStartNewTutorial();
        t.HandlePostTutorialElements();
        Notify(nameof(CurrentTutorialStepIndex));
    }

    [Category("Tutorial")]
    public void SkipStarterTutorial()
    {
        if (TutorialManager.Instance is not { } t) return;
        // Set before the done handler and the save, so both run with the new level. Unlike the
        // single step skip, no new tutorial is tried afterwards.
        t.currentTutorialLevel = 999;
        TutorialManager.HandleTutorialDone();
        t.SaveData();
        t.StopCurrentTutorial();
        t.HandlePostTutorialElements();
        Notify(nameof(CurrentTutorialStepIndex));
    }

    /// <summary>
    /// Each of these four looks its tutorial up in the world and does nothing if the component is
    /// not there. They raise no name and leave the panel open.
    /// </summary>
    [Category("Tutorial")] public void SkipCallCenterTutorial() => _host.World.FindFirst<CallCenterTutorial>()?.CompleteTutorial();
    [Category("Tutorial")] public void SkipCoffeeTutorial() => _host.World.FindFirst<CoffeeTutorial>()?.CompleteTutorial();
    [Category("Tutorial")] public void SkipXRayTutorial() => _host.World.FindFirst<XRayTutorial>()?.CompleteTutorial();
    [Category("Tutorial")] public void SkipDigiTutorial() => _host.World.FindFirst<DigiMergeTutorial>()?.CompleteTutorial();

    // ---- CallCenter --------------------------------------------------------------------------------

    [Category("CallCenter"), NumberRange(0, 1000)]
    public int CurrentCallCenterCustomerCount => CallCenterManager.CustomerCount;

    [Category("CallCenter"), Increment(10)]
    public int CallCenterCustomerEarnAmount { get; set; } = 10;

    [Category("CallCenter")]
    public void EarnCallCenterCustomer()
    {
        // Adds the amount from the setting above; the count is then raised so that the panel reads
        // the manager again.
        CallCenterManager.IncreaseCustomerCount(CallCenterCustomerEarnAmount);
        Notify(nameof(CurrentCallCenterCustomerCount));
        Hide();
    }

    // ---- _IDs --------------------------------------------------------------------------------------

    [Category("_IDs")] public string FirebaseId => RemoteManager.FirebaseId ?? "";
    /// <summary>
    /// Nothing is copied while no clipboard writer has been set.
    /// </summary>
    [Category("_IDs")] public void CopyFirebaseId() => JsonExtensions.ClipboardWriter?.Invoke(FirebaseId);
    [Category("_IDs")] public string TalpexId => TalpexSdk.Talpex.TalpexId;
    [Category("_IDs")] public void CopyTalpexId() => JsonExtensions.ClipboardWriter?.Invoke(TalpexId);

    // ---- Rewarded ----------------------------------------------------------------------------------

    [Category("Rewarded")]
    public RewardedType OpeningPopupType { get; set; } = RewardedType.Investor;

    /// <summary>
    /// Passed to the popup as the place it was opened from; it plays no part in choosing or
    /// checking the popup.
    /// </summary>
    [Category("Rewarded")]
    public RewardedPlaceType OpeningRewardedPlaceType { get; set; } = RewardedPlaceType.Offer;

    [Category("Rewarded")]
    public void OpenRewardedPopup()
    {
        // Runs in three stages: two types are turned away before any lookup, one type is given its
        // content, and then each remaining type goes through the same checks and opening.
        var type = OpeningPopupType;
        if (type is RewardedType.Jetpack or RewardedType.CrafterButton)
        {
            FeedbackLater(0.1f, "unsupported rewarded type");
            Hide();
            return;
        }
        // This popup needs its reward ball before it opens, so a multiplier of 1.1 is handed over
        // first. There is no return here: the general path below does the opening, and the message
        // is scheduled even if that path then refuses.
        if (type == RewardedType.AddDigiNumber)
        {
            FeedbackLater(0.1f, "bumper is placeholder");
            UIManager.GetRewardedPopUp<Merge.AddDigiNumberRewardedPopup>(type)?.SetRewardBall(new Merge.DigiData(Merge.DigiType.Multiplier, 1.1f));
        }
        // Looked up again under the base type, which is all that the checks and the opening need.
        // A missing popup, or either check answering false, leads to the failure message instead.
        var popup = UIManager.GetRewardedPopUp<RewardedPopUp>(type);
        if (popup is not null && popup.BaseCanOpen() && popup.ConditionalCanOpen()) popup.OpenPopUp(OpeningRewardedPlaceType, true);
        else FeedbackLater(0.1f, "somehow popup cannot open");
        Hide();
    }

    // ---- Events ------------------------------------------------------------------------------------

    [Category("Events")]
    public bool ByPassEventSending
    {
        get => AnalyticsManager.IsEventSendingLocked;
        set => AnalyticsManager.IsEventSendingLocked = value;
    }
}
