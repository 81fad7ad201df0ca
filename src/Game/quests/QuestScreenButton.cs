/*
 * Keeps a list of the current main quest's mini quests and shows one of them on the card.
 * OnNewMainQuestStarted replaces that list, whether called by its event, on the first frame or
 * after a scene load, and hooks each mini quest's progress and claim events to
 * FindClosestMiniQuestAndUpdateUI, which picks again and redraws. Open and Close switch only
 * IsOpened and the container, so the list and its subscriptions stay live while the card is
 * hidden.
 */
using Drovane.Engine;

namespace Drovane.Game.Quests;

/// <summary>
/// The HUD card of the most relevant unclaimed mini quest: a completed one before any in progress. A press opens
/// the quest panel; the card lifts while the building-upgrade panel is up.
/// </summary>
public sealed class QuestScreenButton : Component, IOpenable
{
    public const float LiftedY = 225f;
    public const float MoveDuration = 0.35f;

    public GameObject container = null!;
    public UIImage icon = null!;
    public UIText header = null!;
    public UIText valueText = null!;
    public UIImage bgImage = null!;
    public UISprite normalSprite;
    public UISprite completedSprite;
    public Rgba normalTextColor;
    public Rgba completedTextColor;
    /// <summary>The shine shown while the quest is completed.</summary>
    public GameObject? uiShiny;
    public RedDotHandler redDot = null!;
    public UIButton button = null!;
    public Transform? arrowPoint;

    private readonly List<MiniQuestProgressData> _currentMiniQuests = new();
    private readonly Action _refresh;
    /// <summary>
    /// Resting height, read once at creation. MoveContainer measures from it rather than from the
    /// current position, so repeated or interrupted lifts don't add up.
    /// </summary>
    private float _homeY;

    public QuestScreenButton() => _refresh = FindClosestMiniQuestAndUpdateUI;

    public bool IsOpened { get; set; } = true;

    /// <summary>The mini quest the card shows, or null.</summary>
    public MiniQuestProgressData? Shown { get; private set; }

    protected override void OnCreate()
    {
        button.onClick += OnButtonClicked;
        if (container.GetComponent<UIRect>() is { } rect) _homeY = rect.AnchoredPosition.Y;
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
        SubscribeWhileActive(QuestManager.NewMainQuestStarted, OnNewMainQuestStarted);
    }

    protected override void OnFirstFrame()
    {
        // Without an initialised manager the container is hidden but IsOpened stays true, so Open
        // would return early; OnNewMainQuestStarted is what shows the card later.
        if (QuestManager.Instance is { IsInit: true } quests) OnNewMainQuestStarted(quests.GetActiveMainQuests());
        else container.SetActive(false);
    }

    private void OnSceneLoaded(SceneType scene)
    {
        // A list that is already filled is left alone, since its events keep it current.
        if (scene.IsPlayableScene() && _currentMiniQuests.Count == 0 && QuestManager.Instance is { } quests)
            OnNewMainQuestStarted(quests.GetActiveMainQuests());
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene != SceneType.MapSelection) return;
        if (isSet) Close();
        else Open();
    }

    private void OnNewMainQuestStarted(MappedMainQuestData data)
    {
        // Unhook before clearing: once the list is emptied, the old mini quests can't be reached
        // from here and would go on triggering redraws. It also keeps a repeated call with the
        // same data from subscribing twice.
        foreach (var m in _currentMiniQuests)
        {
            m.onQuestProgressed -= _refresh;
            m.onQuestClaimed -= _refresh;
        }
        _currentMiniQuests.Clear();
        foreach (var m in data.MiniQuests)
        {
            _currentMiniQuests.Add(m);
            m.onQuestProgressed += _refresh;
            m.onQuestClaimed += _refresh;
        }
        container.SetActive(IsOpened && QuestManager.Instance is { } q && !q.IsQuestsDone());
        FindClosestMiniQuestAndUpdateUI();
    }

    public void RefreshQuestManually() => FindClosestMiniQuestAndUpdateUI();

    public void FindClosestMiniQuestAndUpdateUI()
    {
        MiniQuestProgressData? pick = null;
        // The first match in list order wins. With A in progress and B and C completed, B is
        // picked; the second loop runs only when nothing completed is left to claim.
        foreach (var m in _currentMiniQuests)
            if (!m.isClaimed && m.isCompleted) { pick = m; break; }
        if (pick is null)
            foreach (var m in _currentMiniQuests)
                if (!m.isClaimed) { pick = m; break; }
        // With every mini quest claimed, the card and Shown keep the last pick until a new list
        // arrives.
        if (pick is null) return;
        Shown = pick;
        bool done = pick.isCompleted;
        icon.Icon = pick.sprite;
        // Compares the string instance, not its text, so a progress tick on the same quest skips
        // the line-break search.
        if (!ReferenceEquals(pick.headerText, _headerSource))
        {
            _headerSource = pick.headerText;
            header.Text = TwoLines(pick.headerText);
        }
        valueText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}/{1})", pick.CurrentAmount, pick.maxAmount);
        (done ? completedSprite : normalSprite).ApplyTo(bgImage);
        valueText.Color = done ? completedTextColor : normalTextColor;
        uiShiny?.SetActive(done);
        redDot.SetIndicator(done, InstanceId);
    }

    /// <summary>Titles longer than one short line break at the space nearest their middle, so they keep a readable size.</summary>
    public const int OneLineLength = 22;

    private string? _headerSource;

    /// <summary>
    /// Also used for the quest panel's row titles. "Collect 50 wood from the forest" has 31
    /// characters, so middle is 15; the space at index 15 becomes the line break. Of two equally
    /// near spaces the earlier wins, and null gives an empty string.
    /// </summary>
    public static string TwoLines(string? text)
    {
        if (text is null || text.Length <= OneLineLength || text.Contains('\n')) return text ?? "";
        int middle = text.Length / 2, best = -1;
        bool inTag = false;
        for (int i = 0; i < text.Length; i++)
        {
            // Spaces inside a tag are skipped, because a break there would split the markup. Tag
            // characters still count towards the length and the middle.
            if (text[i] == '<') inTag = true;
            else if (text[i] == '>') inTag = false;
            else if (!inTag && text[i] == ' ' && (best < 0 || Math.Abs(i - middle) < Math.Abs(best - middle))) best = i;
        }
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }

    public void OnButtonClicked()
    {
        if (QuestManager.Instance is { } quests && !quests.IsQuestsDone()) UIManager.Instance?.questPanel?.Open();
    }

    public void Open()
    {
        // Once all quests are done the card stays closed, and IsOpened stays false.
        if (IsOpened || QuestManager.Instance is not { } q || q.IsQuestsDone()) return;
        IsOpened = true;
        container.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpened) return;
        IsOpened = false;
        container.SetActive(false);
    }

    /// <summary>Lifts the card (true) out of the way of a lower panel, or lowers it back.</summary>
    public void MoveContainer(bool state)
    {
        if (container.GetComponent<UIRect>() is not { } rect) return;
        // Stops a move still running under this id, so two tweens don't drive the position at
        // once.
        Tween.Kill(InstanceId);
        // With a home Y of 40, lifting aims for 265 and lowering for 40; X is kept.
        var to = rect.AnchoredPosition with { Y = _homeY + (state ? LiftedY : 0f) };
        rect.DoAnchoredPosition(to, MoveDuration).SetEase(state ? Ease.OutBack : Ease.InBack).SetId(InstanceId).SetLink(GameObject);
    }
}
