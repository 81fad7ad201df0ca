using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// Once the quest of earning DigiMoney is done, the guide arrow leads out of the merge scene (its close button), to
/// the quest button and, with the quest panel open, to that quest's row, until it is claimed. It waits for a main
/// quest that has that quest for as long as it is not claimed, across new main quests and bank loads.
/// </summary>
public sealed class CloseDigiSceneTutorial : BaseTutorial
{
    public const string SaveKey = "is_close_digi_scene_tutorial_completed";
    public const float PollSeconds = 0.5f;

    public static readonly QuestKey QuestKey = new(QuestType.EarnCurrency, CurrencyType: CurrencyType.DigiMoney);

    private QuestScreenButton? questScreenButton;
    private QuestPanel? questPanel;
    private bool wasSceneDigi;
    private bool isOnPanel;
    private bool _listens;

    public override string DataKey => SaveKey;

    /// <summary>Whether it waits for a main quest that has its quest.</summary>
    public bool IsWaitingForQuest => _listens;

    protected override void HandleStartTutorial()
    {
        if (ActiveQuest() is not null) StartTutorial();
        else ListenForQuest();
    }

    private static MiniQuestProgressData? ActiveQuest() =>
        QuestManager.Instance is { } q && q.TryGetActiveMiniQuest(QuestKey, out var data) ? data : null;

    private void ListenForQuest()
    {
        if (_listens || IsTutorialCompleted) return;
        _listens = true;
        Subscribe(QuestManager.NewMainQuestStarted, OnNewMainQuestStarted);
    }

    private void OnNewMainQuestStarted(MappedMainQuestData data)
    {
        if (!data.currentMiniQuestValues.ContainsKey(QuestKey)) return;
        _listens = false;
        Unsubscribe(QuestManager.NewMainQuestStarted, OnNewMainQuestStarted);
        if (!IsTutorialCompleted && !IsRunning) StartTutorial();
    }

    private bool IsArrowOpen => uiArrowOnboarding is { IsOpened: true };

    private bool IsArrowClosed => uiArrowOnboarding is null || uiArrowOnboarding.IsCompletelyClosed();

    private bool IsPanelOpen => questPanel is { IsOpened: true };

    protected override IEnumerator TutorialSeq()
    {
        // Looked up afresh each time: a bank load makes the quest's record anew.
        if (ActiveQuest() is null)
        {
            ListenForQuest();
            yield break;
        }
        while (ActiveQuest() is not { isCompleted: true })
        {
            if (ActiveQuest() is null)
            {
                ListenForQuest();
                yield break;
            }
            yield return null;
        }

        questScreenButton = UIManager.Instance?.questScreenButton;
        questPanel = UIManager.Instance?.questPanel;
        wasSceneDigi = GameSceneManager.CurrentScene != SceneType.DigiMerge;
        isOnPanel = !IsPanelOpen;
        while (true)
        {
            if (ActiveQuest() is not { isClaimed: false })
            {
                CompleteTutorial();
                yield break;
            }
            if (GameSceneManager.CurrentScene == SceneType.DigiMerge)
            {
                if (!wasSceneDigi)
                {
                    if (IsArrowOpen)
                    {
                        uiArrowOnboarding!.SetArrow(false, null, 0f);
                        while (!IsArrowClosed) yield return null;
                        continue;
                    }
                    if (DigiUIManager.Instance?.digiSceneCloseButton.arrowPoint is { } point)
                    {
                        wasSceneDigi = true;
                        isOnPanel = !IsPanelOpen;
                        uiArrowOnboarding?.SetTarget(point.Transform, 0f);
                    }
                }
            }
            else
            {
                if (wasSceneDigi)
                {
                    wasSceneDigi = false;
                    uiArrowOnboarding?.SetArrow(false, null, 0f);
                    while (!IsArrowClosed) yield return null;
                    continue;
                }
                bool open = IsPanelOpen;
                if (open != isOnPanel)
                {
                    if (IsArrowOpen)
                    {
                        uiArrowOnboarding!.SetArrow(false, null, 0f);
                        while (!IsArrowClosed) yield return null;
                        continue;
                    }
                    var target = open ? questPanel?.GetQuestPart(QuestKey)?.arrowPoint : questScreenButton?.arrowPoint;
                    // A panel whose rows are not made yet is tried again at the next look.
                    if (target is not null)
                    {
                        isOnPanel = open;
                        uiArrowOnboarding?.SetTarget(target, 0f);
                    }
                }
            }
            yield return Wait.Seconds(PollSeconds);
        }
    }
}
