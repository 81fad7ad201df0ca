/*
 * Follows the lesson that leads the player out of the merge scene to claim an earned DigiMoney
 * quest. Folder writes the quest lists as remote config, and the game is then started on that
 * folder. The tests change scenes, earn currency or move the main quests on, while AssertPointsAt
 * runs frames until the arrow reaches the wanted target. The lesson waits while its quest is
 * absent, runs while the quest is active and completes once it is claimed.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class CloseDigiSceneTutorialTests
{
    /// <summary>
    /// Taken from the lesson itself, so the tests look up the very quest it follows.
    /// </summary>
    private static readonly QuestKey Key = CloseDigiSceneTutorial.QuestKey;

    /// <summary>
    /// The main quests are played in the order given, and the merge game opens at level 1 so that
    /// no levelling is needed first.
    /// </summary>
    private static string Folder(params object[] mains)
    {
        var dir = TestGame.NewDataFolder();
        var config = MergeKit.OpensAtLevel(1);
        config[QuestManager.RemoteKey] = QuestLists.Json(mains);
        TestGame.WriteRemoteConfig(dir, config);
        return dir;
    }

    /// <summary>
    /// The target is 5, so one EarnCurrency call of 5 completes the quest.
    /// </summary>
    private static object DigiQuest => QuestLists.Mini(QuestType.EarnCurrency, 5, currency: CurrencyType.DigiMoney);
    /// <summary>
    /// A million is never earned in these tests, so this quest stays open beside the other.
    /// </summary>
    private static object MoneyQuest => QuestLists.Mini(QuestType.EarnMoney, 1_000_000);

    private static CloseDigiSceneTutorial Tutorial(TestGame game) => game.World.FindFirst<CloseDigiSceneTutorial>()!;

    /// <summary>
    /// Null stands for a missing arrow, a closed one and one without a target.
    /// </summary>
    private static Transform? Pointed(TestGame game) => Tutorial(game).uiArrowOnboarding is { IsOpened: true } a ? a.Target : null;

    /// <summary>
    /// The target is evaluated once, at the call, so it must already exist; the arrow is read again
    /// every frame. The null check keeps a hidden arrow from matching a missing target.
    /// </summary>
    private static void AssertPointsAt(TestGame game, Transform? target) =>
        Assert.True(game.RunUntil(() => Pointed(game) == target && target is not null, maxFrames: 120), $"points at {Pointed(game)?.GameObject.Name ?? "nothing"}, want {target?.GameObject.Name}, quest {Q()}, running {Tutorial(game).IsRunning} arrow {Tutorial(game).uiArrowOnboarding?.IsOpened}");

    /// <summary>
    /// Used for failure messages only: an earned quest reads "5/5 cTrue", and "none" means it is
    /// not among the active ones.
    /// </summary>
    private static string Q() => QuestManager.Instance!.TryGetActiveMiniQuest(Key, out var d) && d is not null ? $"{d.CurrentAmount}/{d.maxAmount} c{d.isCompleted}" : "none";

    private static Transform QuestButton => Screens.Ui.questScreenButton!.arrowPoint!;

    [Fact]
    public void After_the_quest_is_earned_the_arrow_leads_out_of_the_scene_to_the_quest_and_its_row_until_claimed_even_across_a_restart()
    {
        var dir = Folder(QuestLists.MainQuest(10, DigiQuest, MoneyQuest));
        using (var game = TestGame.StartInBank(dir))
        {
            GameSceneManager.LoadScene(SceneType.DigiMerge);
            // Both conditions are needed: the steps that follow use the scene's UI manager as well
            // as the scene.
            Assert.True(game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.DigiMerge && DigiUIManager.Instance is not null, maxFrames: 600));
            game.RunFor(1f);
            // Being in the scene is not enough to bring up the arrow; the quest must be earned
            // first.
            Assert.Null(Pointed(game));

            CurrencyManager.EarnCurrency(CurrencyType.DigiMoney, 5);
            AssertPointsAt(game, DigiUIManager.Instance!.digiSceneCloseButton.arrowPoint!.Transform);

            DigiUIManager.Instance.digiSceneCloseButton.OnButtonClicked();
            AssertPointsAt(game, QuestButton);

            Screens.OpenQuestPanel(game);
            AssertPointsAt(game, Screens.Panel.GetQuestPart(Key)!.arrowPoint);
            Screens.Panel.Close();
            AssertPointsAt(game, QuestButton);

            // Back into the scene, back to its close button.
            GameSceneManager.LoadScene(SceneType.DigiMerge);
            Assert.True(game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.DigiMerge && DigiUIManager.Instance is not null, maxFrames: 600));
            // The manager is read again because the scene was loaded anew and has its own close
            // button.
            AssertPointsAt(game, DigiUIManager.Instance!.digiSceneCloseButton.arrowPoint!.Transform);
            Assert.False(Tutorial(game).IsTutorialCompleted);
        }

        using (var game = TestGame.StartInBank(dir))
        {
            // Nothing is earned in this second game, so the arrow can only come from the saved
            // quest.
            AssertPointsAt(game, QuestButton);
            Screens.OpenQuestPanel(game);
            var row = Screens.Panel.GetQuestPart(Key)!;
            AssertPointsAt(game, row.arrowPoint);

            Screens.Click(game, row.completeButton);
            Assert.True(row.currentProgressData!.isClaimed);
            Assert.True(game.RunUntil(() => Tutorial(game).IsTutorialCompleted, maxFrames: 120));
            // The lesson ends before the arrow has finished closing, so the arrow gets its own
            // wait.
            Assert.True(game.RunUntil(() => Tutorial(game).uiArrowOnboarding!.IsCompletelyClosed(), maxFrames: 120));
            Assert.True(game.World.Saves.Load(CloseDigiSceneTutorial.SaveKey, false));
        }
    }

    [Fact]
    public void A_quest_that_leaves_before_it_is_earned_is_waited_for_in_the_next_main_quests_instead_of_ending_the_lesson()
    {
        // The lesson's quest is only in the second and fourth main quests, so the lesson should
        // wait, run, wait and run again.
        var dir = Folder(QuestLists.MainQuest(10, MoneyQuest), QuestLists.MainQuest(10, DigiQuest, MoneyQuest), QuestLists.MainQuest(10, MoneyQuest), QuestLists.MainQuest(10, DigiQuest));
        using var game = TestGame.StartInBank(dir);
        game.RunFor(1f);
        var tutorial = Tutorial(game);
        Assert.True(tutorial.IsWaitingForQuest);
        Assert.False(tutorial.IsRunning);

        var quests = QuestManager.Instance!;
        quests.ClaimActiveQuests();
        quests.ProgressNextMainQuest();
        game.StepFrames(2);
        Assert.True(tutorial.IsRunning);

        // Moved on without the quest being earned: the lesson waits for its next showing.
        quests.ProgressNextMainQuest();
        game.RunFor(1f);
        Assert.False(tutorial.IsRunning);
        Assert.True(tutorial.IsWaitingForQuest);
        // Losing the quest unearned must not count as completion, or the fourth main quest would
        // find the lesson over.
        Assert.False(tutorial.IsTutorialCompleted);

        quests.ProgressNextMainQuest();
        game.StepFrames(2);
        Assert.True(tutorial.IsRunning);
        CurrencyManager.EarnCurrency(CurrencyType.DigiMoney, 5);
        // The quest was earned in the bank, so there is no scene to leave and the arrow goes
        // straight to the quest button.
        AssertPointsAt(game, QuestButton);
    }
}
