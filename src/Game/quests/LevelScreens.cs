/*
 * Shows the player's level progress in two places that both listen to XpManager: a HUD bar that
 * animates each XP gain, and a full-screen panel that pays the level-up rewards. On a level-up the
 * panel first saves the rewards, then opens, and unlocks its tap area after a delay. A tap, or a
 * finished ad for double, empties the saved list before the rewards fly off or are credited
 * directly. That saved list is the link between showing, paying and recovering rewards after a
 * restart. EarnMoney quest progress is frozen while rewards are in flight, and a shared flight
 * counter decides when it resumes.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Quests;

/// <summary>The HUD level bar: the level, the XP text and a two-layer fill that follows the XP as it arrives.</summary>
public sealed class LevelBar : Bar
{
    public const float PassiveSeconds = 0.25f;
    public const float FillSeconds = 0.5f;

    public UIText levelText = null!;
    public UIText xpText = null!;
    public Transform xpTarget = null!;
    /// <summary>
    /// True from a level-up XP gain until the bar has filled to its end; meanwhile OnLevelUpgraded
    /// is ignored, so it can't jump the bar to the new level in the middle of the animation.
    /// </summary>
    private bool _skipLevelUpEvent;

    /// <summary>Where the XP icons of claimed quests fly to.</summary>
    public Transform XpTarget => xpTarget;

    protected override void OnActivate()
    {
        SubscribeWhileActive(XpManager.XpEarned, OnXpEarned);
        SubscribeWhileActive(XpManager.LevelUpgraded, OnLevelUpgraded);
    }

    protected override void OnFirstFrame() => ShowDirectly(XpManager.CurrentLevel, XpManager.CurrentXp, XpManager.MaxXp);

    /// <summary>
    /// The tweens are killed before the amounts are set, because a running one would overwrite the
    /// zero on its next step.
    /// </summary>
    public override void ResetFill()
    {
        Tween.KillTarget(fill);
        Tween.KillTarget(passiveFill);
        fill.FillAmount = 0f;
        passiveFill.FillAmount = 0f;
    }

    /// <summary>
    /// The cast to float avoids integer division: 30 of 120 gives 0.25 and 150 of 120 is clamped to
    /// 1. A need of zero or less gives an empty bar instead of a division by zero.
    /// </summary>
    private static float Share(int xp, int need) => need <= 0 ? 0f : Math.Clamp((float)xp / need, 0f, 1f);

    private void ShowDirectly(int level, int xp, int need)
    {
        Tween.KillTarget(fill);
        Tween.KillTarget(passiveFill);
        SetTexts(level, xp, need);
        fill.FillAmount = passiveFill.FillAmount = Share(xp, need);
    }

    private void SetTexts(int level, int xp, int need)
    {
        xpText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", xp, need);
        levelText.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Animate(xpText.Transform);
        Animate(levelText.Transform);
    }

    /// <summary>
    /// Kills a shake still running on the text and restores its scale first; otherwise quick XP
    /// gains would each start from a half-shaken scale and the text could drift in size.
    /// </summary>
    private void Animate(Transform t)
    {
        Tween.KillTarget(t);
        t.LocalScale = Vector3.One;
        t.DoShake(PoseChannel.Scale, new Vector3(0.25f), 0.25f, vibrato: 1, randomness: 90f, fadeOut: true).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    /// <summary>
    /// The passive layer reaches the target in 0.25 s, and only then does the main layer start its
    /// own 0.5 s, so the whole move takes 0.75 s. The callback hangs on the main layer because it
    /// is the one that ends last.
    /// </summary>
    private void FillTo(float target, Action? onComplete = null)
    {
        Tween.KillTarget(fill);
        Tween.KillTarget(passiveFill);
        target = MathF.Min(target, 1f);
        passiveFill.DoFillAmount(target, PassiveSeconds).SetEase(Ease.Linear).SetLink(GameObject);
        var h = fill.DoFillAmount(target, FillSeconds).SetDelay(PassiveSeconds).SetEase(Ease.Linear).SetLink(GameObject);
        if (onComplete is not null) h.OnComplete(onComplete);
    }

    private void OnXpEarned(bool levelUp)
    {
        if (!levelUp)
        {
            ShowEarned();
            return;
        }
        _skipLevelUpEvent = true;
        levelText.Text = XpManager.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // XpManager already holds the new level's numbers here, so the bar first runs to full for
        // the old level, drops to empty, then fills to the new share. With 40 of 200 XP left over
        // it goes to 1, to 0, then to 0.2.
        FillTo(1f, () =>
        {
            _skipLevelUpEvent = false;
            ShowDirectly(XpManager.CurrentLevel, 0, XpManager.MaxXp);
            ShowEarned();
        });
    }

    private void ShowEarned()
    {
        SetTexts(XpManager.CurrentLevel, XpManager.CurrentXp, XpManager.MaxXp);
        FillTo(Share(XpManager.CurrentXp, XpManager.MaxXp));
    }

    private void OnLevelUpgraded()
    {
        if (_skipLevelUpEvent) return;
        ShowDirectly(XpManager.CurrentLevel, XpManager.CurrentXp, XpManager.MaxXp);
    }
}

/// <summary>
/// The full-screen level-up panel: the new level and its rewards, paid by a tap once the delay has passed, or doubled
/// after a rewarded ad. Rewards are saved from the moment they are shown until they are handed to their flights;
/// rewards still saved when a bank scene loads (the game ended before the tap) are credited then.
/// </summary>
public sealed class LevelUpPanel : UIPanel, IRemoteSettable, ISaveData
{
    public const string SaveKey = "level_up_rewards";
    public const string RemoteKey = "level_up_tap_to_close_show_delay";
    public const float SavedRewardsDelay = 0.2f;
    public const float TapTextSeconds = 0.35f;
    public const float RewardIconScale = 1.5f;
    private const int WatchKey = 0;

    private static readonly QuestKey EarnMoneyKey = new(QuestType.EarnMoney);

    /// <summary>Makes one reward entry under the given parent.</summary>
    public Func<Transform, CurrencyUIGroup> rewardTemplate = null!;
    public Transform rewardContainer = null!;
    public UIText levelText = null!;
    public TapArea imageClickHandler = null!;
    public GameObject tapToCloseText = null!;
    public SmartButton rwrButton = null!;

    public bool unlockMapButton;
    public bool spotlightMapButton;
    public bool spotlightStockButton;
    public event Action? onPanelClosed;

    private readonly List<CurrencyUIGroup> _rewards = new();
    /// <summary>
    /// The unpaid rewards, mirrored in the save. Each change to it after loading is followed by
    /// SaveData, and payment clears it before crediting, so one reward is not paid twice.
    /// </summary>
    private List<CurrencyGroup> _safetyCurrencyContainer = new();
    private float _tapToCloseShowDelay;
    /// <summary>
    /// Set around CloseImmediately when a new level-up replaces the panel, so that this close
    /// leaves the button requests pending for the next one.
    /// </summary>
    private bool _skipSpotLighting;
    /// <summary>
    /// Reward flights still in the air, summed over payments, since a second level-up may be paid
    /// before the first one's flights land.
    /// </summary>
    private int _flightsLeft;

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>Rewards shown and saved but not yet handed to their flights.</summary>
    public IReadOnlyList<CurrencyGroup> SavedRewards => _safetyCurrencyContainer;
    public IReadOnlyList<CurrencyUIGroup> Rewards => _rewards;
    public bool IsTapUnlocked => !imageClickHandler.isLocked;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        LoadRemoteData();
        LoadData();
        imageClickHandler.onPointerClicked += OnTapped;
        rwrButton.onButtonPressed += OnWatchPressed;
    }

    protected override void OnActivate()
    {
        SubscribeFirstWhileActive(XpManager.LevelUpgraded, OnLevelUpgraded);
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
    }

    /// <summary>
    /// Takes the delay from the remote value if it is present and passes its check, else from the
    /// game settings, else 1.5 s.
    /// </summary>
    public void LoadRemoteData()
    {
        float fallback = GameManager.Instance?.allSettings.otherSettings.tapToCloseShowDelay ?? 1.5f;
        _tapToCloseShowDelay = RemoteManager.TryGetRemoteObject<float>(RemoteKey, out var remote, v => RemoteRecordChecks.Delay.Check(v, RemoteKey))
            ? remote : fallback;
    }

    /// <summary>
    /// A missing or null save becomes an empty list, and null or non-positive entries are dropped,
    /// so later code can use each entry without checking it.
    /// </summary>
    public void LoadData()
    {
        var saves = World.Saves;
        _safetyCurrencyContainer = saves.KeyExists(SaveKey) ? saves.Load(SaveKey, new List<CurrencyGroup>()) ?? new List<CurrencyGroup>() : new List<CurrencyGroup>();
        _safetyCurrencyContainer.RemoveAll(g => g is null || g.value <= 0);
    }

    public void SaveData() => World.Saves.Save(SaveKey, _safetyCurrencyContainer);

    // Saved the moment the level is reached, so an opening held back by a camera look loses nothing either.
    private void OnLevelUpgraded()
    {
        MakeRewardsSafe(XpManager.Instance?.GetLevelUpRewards(XpManager.CurrentLevel) ?? new List<CurrencyGroup>());
        _skipSpotLighting = true;
        CloseImmediately();
        _skipSpotLighting = false;
        Open();
    }

    /// <summary>
    /// Kills the delayed unlock of an earlier opening, which could otherwise unlock the tap too
    /// soon, then locks both ways of paying until OnCompletelyOpened.
    /// </summary>
    public override void HandleOpening()
    {
        Tween.Kill(InstanceId);
        tapToCloseText.Transform.LocalScale = Vector3.Zero;
        imageClickHandler.isLocked = true;
        rwrButton.SetButton(false, WatchKey);
        levelText.Text = XpManager.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowRewards();
        SoundManager.Instance?.PlaySound(SoundType.LevelUp);
        base.HandleOpening();
    }

    // Appended to what is still unpaid: rewards of a level-up left on screen by the next one are shown and paid with it.
    private void MakeRewardsSafe(List<CurrencyGroup> rewards)
    {
        foreach (var r in rewards)
            if (r.value > 0) _safetyCurrencyContainer.Add(new CurrencyGroup(r.currencyType, r.value));
        SaveData();
    }

    private void ShowRewards()
    {
        ClearRewardEntries();
        foreach (var group in Merged(_safetyCurrencyContainer))
        {
            var entry = rewardTemplate(rewardContainer);
            entry.Init(group, zeroText: true, setIcon: true);
            _rewards.Add(entry);
        }
        if (rewardContainer.GameObject.GetComponent<LayoutGroup>() is { } layout) layout.Rebuild();
    }

    /// <summary>
    /// Sums the groups by currency, in order of first appearance: 50 of one, 5 of another and 30 of
    /// the first give 80 and 5. The sum is made in long and capped at int.MaxValue so it can't wrap
    /// negative. New groups are created, so the saved entries keep their own values.
    /// </summary>
    private static List<CurrencyGroup> Merged(List<CurrencyGroup> groups)
    {
        var merged = new List<CurrencyGroup>();
        foreach (var g in groups)
        {
            var same = merged.Find(m => m.currencyType == g.currencyType);
            if (same is null) merged.Add(new CurrencyGroup(g.currencyType, g.value));
            else same.value = (int)Math.Min(int.MaxValue, (long)same.value + g.value);
        }
        return merged;
    }

    public override void OnCompletelyOpened()
    {
        Tween.Kill(InstanceId);
        // The call carries InstanceId so that a later opening can cancel it. The ad button doesn't
        // wait for this delay and is enabled at once.
        Tween.DelayedCall(_tapToCloseShowDelay, () =>
        {
            imageClickHandler.isLocked = false;
            tapToCloseText.Transform.DoScale(1f, TapTextSeconds).SetEase(Ease.OutBack).SetLink(GameObject);
        }).SetUpdate(true).SetId(InstanceId).SetLink(GameObject);
        rwrButton.SetButton(true, WatchKey);
        base.OnCompletelyOpened();
    }

    private void OnTapped()
    {
        if (!IsOpened || imageClickHandler.isLocked) return;
        Pay(doubled: false);
        Close();
        AnalyticsManager.SendDoubleRewardBuyEvent(BasicEventType.Skip);
    }

    private void OnWatchPressed()
    {
        if (!IsOpened) return;
        // Disabled before the ad starts so that a second press can't request another one; it comes
        // back only if the ad fails while the panel is still open.
        rwrButton.SetButton(false, WatchKey);
        AdsManager.ShowRewardedAd(success =>
        {
            // The panel may have closed while the ad ran, for example through a tap that already
            // paid, so a successful ad then pays nothing more.
            if (!success || !IsOpened)
            {
                if (IsOpened) rwrButton.SetButton(true, WatchKey);
                return;
            }
            Pay(doubled: true);
            Close();
            AnalyticsManager.SendDoubleRewardBuyEvent(BasicEventType.Buy);
        });
    }

    /// <summary>
    /// Hands every saved reward to its flight and forgets it at once: the sender credits whatever has not landed when
    /// the game quits, so nothing is left to pay again later. Earned money stops counting until the last flight lands.
    /// </summary>
    private void Pay(bool doubled)
    {
        var groups = Merged(_safetyCurrencyContainer);
        _safetyCurrencyContainer.Clear();
        SaveData();
        // Returning before the freeze matters: with no flights, OnFlightEnded would not run and
        // nothing here would lift it.
        if (groups.Count == 0) return;
        QuestManager.FreezeSpecificQuestProgressions(EarnMoneyKey);
        // The full count is added before the loop because OnFlightEnded runs at once when there is
        // no sender. With three groups it then steps 3, 2, 1, 0 and unfreezes only at the end;
        // counting one by one would unfreeze after the first.
        _flightsLeft += groups.Count;
        for (int i = 0; i < groups.Count; i++)
        {
            var group = doubled ? groups[i].DoubleIt() : groups[i];
            // Merging keeps a stable order, so group i matches the entry that ShowRewards made at
            // index i. Without such an entry or an icon rectangle the flight starts from zero.
            var from = i < _rewards.Count && _rewards[i].icon.GetComponent<UIRect>() is { } rect ? UIFlyer.CanvasCentre(rect) : Vector3.Zero;
            if (UIToUICurrencySender.Instance is { } sender) sender.SendCurrencies(group, from, RewardIconScale, OnFlightEnded);
            else
            {
                CurrencyManager.EarnCurrency(group);
                OnFlightEnded();
            }
        }
    }

    private void OnFlightEnded()
    {
        _flightsLeft = Math.Max(0, _flightsLeft - 1);
        if (_flightsLeft == 0) QuestManager.UnFreezeSpecificQuestProgressions(EarnMoneyKey);
    }

    public override void HandleClosing()
    {
        imageClickHandler.isLocked = true;
        rwrButton.SetButton(false, WatchKey);
        base.HandleClosing();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        ClearRewardEntries();
        tapToCloseText.Transform.LocalScale = Vector3.Zero;
        // Outside playable scenes the requests are left set and wait for a later close.
        if (!_skipSpotLighting && GameSceneManager.CurrentScene.IsPlayableScene()) ConsumeRequests();
        onPanelClosed?.Invoke();
    }

    /// <summary>
    /// Each flag is cleared before its request is acted on, so a request is handled once, even if
    /// the button can't be found.
    /// </summary>
    private void ConsumeRequests()
    {
        var buttons = UIManager.Instance?.bottomScreenButtonsHandler;
        if (unlockMapButton)
        {
            unlockMapButton = false;
            buttons?.GetScreenButton(BottomScreenButtonType.Map)?.UnlockButton();
        }
        if (spotlightMapButton)
        {
            spotlightMapButton = false;
            UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(true, buttons?.GetScreenButton(BottomScreenButtonType.Map)?.GameObject);
        }
        if (spotlightStockButton)
        {
            spotlightStockButton = false;
            if (buttons?.GetScreenButton(BottomScreenButtonType.Stocks) is { } stocks)
            {
                void Opened()
                {
                    stocks.onCompletelyOpened -= Opened;
                    UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(true, stocks.GameObject);
                }
                // Subscribed before UnlockButton so that an opening that completes at once is not
                // missed. The handler removes itself on its first call, so the spotlight is not
                // repeated on later openings.
                stocks.onCompletelyOpened += Opened;
                stocks.UnlockButton();
            }
        }
    }

    private void ClearRewardEntries()
    {
        foreach (var r in _rewards)
            if (r.Exists()) r.GameObject.Destroy();
        _rewards.Clear();
    }

    /// <summary>
    /// Left empty because HandleOpening plays the level-up sound itself.
    /// </summary>
    protected override void HandlePlaySound() { }

    // Rewards the game ended on before the tap: credited 0.2 s after the bank loads, unless they are on screen now.
    private void OnSceneLoaded(SceneType scene)
    {
        if (!scene.IsPlayableScene()) return;
        CoroutineExecuter.InvokeDelayed(this, SavedRewardsDelay, PaySavedRewards, ignoreTimeScale: true);
    }

    private void PaySavedRewards()
    {
        // An open or waiting panel will pay these rewards itself, so crediting them here as well
        // would pay them twice.
        if (IsOpened || IsWaitingToOpen || _safetyCurrencyContainer.Count == 0) return;
        var groups = new List<CurrencyGroup>(_safetyCurrencyContainer);
        _safetyCurrencyContainer.Clear();
        SaveData();
        // Flights from Pay may already hold the freeze; it is lifted here only if this method
        // imposed it, otherwise those flights would start to count as earned money.
        bool wasFrozen = QuestManager.IsFrozen(EarnMoneyKey);
        QuestManager.FreezeSpecificQuestProgressions(EarnMoneyKey);
        foreach (var g in groups) CurrencyManager.EarnCurrency(g);
        if (!wasFrozen) QuestManager.UnFreezeSpecificQuestProgressions(EarnMoneyKey);
    }
}

/// <summary>A full-panel tap area that can be locked.</summary>
public sealed class TapArea : Component, IPointerClickHandler
{
    public bool isLocked;
    public event Action? onPointerClicked;

    public void OnPointerClick(PointerEvent e)
    {
        if (!isLocked) onPointerClicked?.Invoke();
    }
}
