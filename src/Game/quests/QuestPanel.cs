using Drovane.Engine;

namespace Drovane.Game.Quests;

/// <summary>
/// The slide-up list of the active main quest: one row per mini quest, the main reward with the share of claimed
/// rows, and the bank section's counter, name and icon. When every row is claimed it pays the main reward once
/// and starts the next main quest.
/// </summary>
public sealed class QuestPanel : BottomShowPanel
{
    public const string CountFormat = "({0}/{1})";
    public const float FillDuration = 0.35f;
    public const float RewardIconScale = 1.5f;

    /// <summary>Makes one row under the given parent.</summary>
    public Func<Transform, QuestPartUI> partTemplate = null!;
    public LayoutGroup questPartUIsParent = null!;
    public UIImage rewardFill = null!;
    public CurrencyUIGroup reward = null!;
    public UIText remainingQuestText = null!;
    public UIText remainingMainQuestText = null!;
    public UIImage? bankIconImage;
    public UIText? bankNameText;
    /// <summary>The X in the header.</summary>
    public UIButton? closeButton;

    private readonly List<QuestPartUI> _partUis = new();
    // A press that began outside the card, and where: released there again without a drag, it closes the list.
    private bool _pressedOutside;
    private System.Numerics.Vector2 _pressedAt;
    private const float ClickSlop = 12f;
    private int _openedFrame = -1;
    private readonly Action _updateProgress;
    private bool _isRewardFlying;

    public QuestPanel() => _updateProgress = UpdateProgress;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        if (closeButton is not null) closeButton.onClick += Close;
    }

    // A click beside the card closes the list; a drag there is the stick's, which closes it too.
    protected override void Tick()
    {
        if (!IsOpened || IsCompletelyClosed)
        {
            _pressedOutside = false;
            return;
        }
        // The click that opened the list is not a click beside it.
        if (World.Clock.FrameCount <= _openedFrame) return;
        var input = World.Input;
        if (input.PointerDown)
        {
            _pressedAt = input.PointerPosition;
            _pressedOutside = !TouchAreas.Contains(container, _pressedAt);
        }
        // A quick click may press and release within one frame.
        if (input.PointerUp && _pressedOutside)
        {
            _pressedOutside = false;
            if (System.Numerics.Vector2.Distance(_pressedAt, input.PointerPosition) <= ClickSlop
                && !TouchAreas.Contains(container, input.PointerPosition)) Close();
        }
    }

    public IReadOnlyList<QuestPartUI> Parts => _partUis;

    /// <summary>The main reward is on its way to the wallet.</summary>
    public bool IsRewardFlying => _isRewardFlying;

    public override void HandleOpening()
    {
        base.HandleOpening();
        _openedFrame = World.Clock.FrameCount;
        _pressedOutside = false;
        if (QuestManager.Instance is not { } quests) return;
        var active = quests.GetActiveMainQuests();
        reward.Init(active.reward, zeroText: true, setIcon: true);
        foreach (var data in Ordered(active)) AddPart(data);
        remainingMainQuestText.Text = string.Format(CountFormat, quests.GetCompletedQuestCountForCurrentBank() + 1, quests.GetTotalQuestCountForCurrentBank());
        questPartUIsParent.Rebuild();
        UpdateProgress();
        var bank = BankUIHelper.GetBankUIContainer(quests.GetBankTypeForCurrentMainQuest());
        if (bankIconImage is not null) bankIconImage.Icon = bank.bankIcon;
        if (bankNameText is not null) bankNameText.Text = bank.bankName;
    }

    // Completed and unclaimed first, then in progress, then claimed; list order within each.
    private static IEnumerable<MiniQuestProgressData> Ordered(MappedMainQuestData active)
    {
        foreach (var m in active.MiniQuests) if (m.isCompleted && !m.isClaimed) yield return m;
        foreach (var m in active.MiniQuests) if (!m.isCompleted && !m.isClaimed) yield return m;
        foreach (var m in active.MiniQuests) if (m.isClaimed) yield return m;
    }

    private void AddPart(MiniQuestProgressData data)
    {
        var part = partTemplate(questPartUIsParent.Transform);
        part.SetPart(data);
        _partUis.Add(part);
        data.onQuestClaimed += _updateProgress;
    }

    /// <summary>The row of the mini quest with this key; the first row when none has it; null without rows.</summary>
    public QuestPartUI? GetQuestPart(QuestKey key)
    {
        foreach (var part in _partUis)
            if (part.currentProgressData?.questKey == key) return part;
        return _partUis.Count > 0 ? _partUis[0] : null;
    }

    private void UpdateProgress()
    {
        int n = _partUis.Count, c = 0;
        foreach (var part in _partUis)
            if (part.currentProgressData is { isClaimed: true }) c++;
        float share = n == 0 ? 0f : (float)c / n;
        if (rewardFill.FillAmount > share) rewardFill.FillAmount = 0f;
        Tween.KillTarget(rewardFill);
        rewardFill.DoFillAmount(share, FillDuration).SetLink(GameObject);
        remainingQuestText.Text = string.Format(CountFormat, c, n);
        if (n > 0 && c == n) SendCurrencies();
    }

    private void SendCurrencies()
    {
        if (_isRewardFlying || QuestManager.Instance is not { } quests) return;
        // Marked paid before it flies: a quit during the flight credits what is left, and nothing is paid again after a restart.
        if (!quests.TryMarkMainRewardPaid())
        {
            quests.ProgressNextMainQuest();
            Close();
            return;
        }
        IsLocked = true;
        _isRewardFlying = true;
        var group = quests.GetActiveMainQuests().reward;
        var from = reward.icon.GetComponent<UIRect>() is { } rect ? UIFlyer.CanvasCentre(rect) : System.Numerics.Vector3.Zero;
        void Arrived()
        {
            _isRewardFlying = false;
            QuestManager.Instance?.ProgressNextMainQuest();
            Close();
            IsLocked = false;
        }
        if (UIToUICurrencySender.Instance is { } sender) sender.SendCurrencies(group, from, RewardIconScale, Arrived);
        else
        {
            CurrencyManager.EarnCurrency(group);
            Arrived();
        }
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        UIManager.Instance?.questScreenButton?.FindClosestMiniQuestAndUpdateUI();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        foreach (var part in _partUis)
        {
            if (part.currentProgressData is { } data) data.onQuestClaimed -= _updateProgress;
            if (part.Exists()) part.GameObject.Destroy();
        }
        _partUis.Clear();
    }
}

/// <summary>One mini quest in the quest panel: its icon, title, progress and XP, with Find and Complete.</summary>
public sealed class QuestPartUI : Component
{
    public const string ClaimedText = "CLAIMED!";
    public const string CompleteText = "COMPLETE";
    public const float XpFlightDuration = 0.75f;
    public const float XpFlightDelay = 0.0001f;

    public UIImage icon = null!;
    public UIText headerText = null!;
    public UIText valueText = null!;
    public UIText expValueText = null!;
    public SmartButton completeButton = null!;
    public SmartButton findButton = null!;
    public List<GameObject> claimedObjects = new();
    public UIText claimedButtonText = null!;
    public UISprite normalButtonSprite;
    public UISprite claimedButtonSprite;
    public UIImage? completeButtonImage;
    /// <summary>Where the XP icons start.</summary>
    public UIRect xpImage = null!;
    public Transform? arrowPoint;
    public MiniQuestProgressData? currentProgressData;

    public event Action? onButtonClicked;
    public event Action? onDestroy;

    private readonly Action _updatePart;

    public QuestPartUI() => _updatePart = UpdatePart;

    protected override void OnCreate()
    {
        completeButton.onButtonPressed += OnCompleteButtonClicked;
        findButton.onButtonPressed += OnFindButtonClicked;
    }

    public void SetPart(MiniQuestProgressData data)
    {
        currentProgressData = data;
        icon.Icon = data.sprite;
        headerText.Text = QuestScreenButton.TwoLines(data.headerText);
        expValueText.Text = "x" + data.expToEarn;
        UpdatePart();
        data.onQuestProgressed += _updatePart;
    }

    public void UpdatePart()
    {
        if (currentProgressData is not { } data) return;
        valueText.Text = "(" + data.CurrentAmount.ToKiloFormat() + "/" + data.maxAmount.ToKiloFormat() + ")";
        findButton.GameObject.SetActive(!data.isCompleted);
        completeButton.GameObject.SetActive(data.isCompleted);
        completeButton.SetButton(!data.isClaimed, InstanceId);
        foreach (var go in claimedObjects) go.SetActive(data.isClaimed);
        claimedButtonText.Text = data.isClaimed ? ClaimedText : CompleteText;
        if (completeButtonImage is not null) (data.isClaimed ? claimedButtonSprite : normalButtonSprite).ApplyTo(completeButtonImage);
    }

    public void OnFindButtonClicked()
    {
        onButtonClicked?.Invoke();
        if (currentProgressData is { } data) QuestManager.Instance?.questFindHandler.Find(data.questKey);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        SoundManager.Instance?.PlaySound(SoundType.ButtonClick);
    }

    public void OnCompleteButtonClicked()
    {
        if (currentProgressData is not { isCompleted: true, isClaimed: false } data) return;
        int xp = data.expToEarn;
        var xpManager = XpManager.Instance;
        // In the bucket first, saved at once: XP still flying when the game ends is granted at the next start.
        xpManager?.XpBucket.AddToBucket(xp);
        var target = UIManager.Instance?.levelBar?.XpTarget;
        if (xp > 0 && target is not null && UIManager.Instance?.uiToUIObjectMover is { } mover && mover.GameObject.ActiveInHierarchy)
            mover.SendObjects(xpImage.Transform, target, xp, XpFlightDuration, XpFlightDelay, onArrive: static () =>
            {
                var m = XpManager.Instance;
                if (m is null || m.XpBucket.Amount <= 0) return;
                m.XpBucket.RemoveFromBucket(1);
                XpManager.EarnXp(1);
            });
        else if (xp > 0 && xpManager is not null)
        {
            xpManager.XpBucket.RemoveFromBucket(xp);
            XpManager.EarnXp(xp);
        }
        onButtonClicked?.Invoke();
        data.Claim();
        UpdatePart();
        Sort();
        // Every row below this one has moved up under the pointer.
        HoldRowClicks(Transform.Parent);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        SoundManager.Instance?.PlaySound(SoundType.BuildingUnlock);
    }

    /// <summary>Moves the row to the end of its list.</summary>
    public void Sort() => Transform.SetAsLastSibling();

    /// <summary>The rows' buttons drop clicks for a moment after the list has moved.</summary>
    public static void HoldRowClicks(Transform? rows)
    {
        if (rows is null) return;
        foreach (var child in rows.Children)
            if (child.GameObject.GetComponent<QuestPartUI>() is { } row)
            {
                row.findButton.HoldClicks();
                row.completeButton.HoldClicks();
            }
    }

    protected override void OnDestroyed()
    {
        onDestroy?.Invoke();
        if (currentProgressData is { } data) data.onQuestProgressed -= _updatePart;
    }
}
