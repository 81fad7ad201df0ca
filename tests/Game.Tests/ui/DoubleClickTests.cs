using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

/// <summary>
/// A double click on a button that changes what it does, or on a row that moves away, lands its second click on
/// whatever took the place under the pointer: that click is dropped, and a click a moment later acts again.
/// </summary>
public class DoubleClickTests
{
    /// <summary>What one case clicks and how its effects are counted.</summary>
    private sealed record Case(TestGame Game, Vector2 At, Func<int> Effects);

    private static Vector2 Centre(Component element)
    {
        var (min, max) = element.GetComponent<UIRect>()!.CanvasRect(Screens.Screen);
        var at = (min + max) / 2f;
        return new Vector2(at.X, Screens.Screen.Y - at.Y);
    }

    private static Case FreeReward()
    {
        var game = TestGame.StartInBank();
        game.World.FindFirst<TimeBasedRewardsScreenButton>()!.OnButtonClicked();
        game.RunFor(0.6f);
        var system = UIManager.Instance!.timeBasedRewardedSystem!;
        Assert.Equal(TimeBasedRewardedStates.Available, system.timeBasedRewardedState);
        // The claim and the ad's claim stand in the same place; each paid slot counts.
        return new Case(game, Centre(system.claimButton), () => system.timeBasedRewardContainer.claimedRewardCount);
    }

    private static Case QuestComplete()
    {
        var game = TestGame.StartInBank(QuestLists.Folder(
            QuestLists.MainQuest(500, QuestLists.Mini(QuestType.GiveCoffee, 1, xp: 1), QuestLists.Mini(QuestType.EarnCurrency, 2, xp: 1, currency: CurrencyType.Ticket),
                QuestLists.Mini(QuestType.Unlock, 1, xp: 1, building: BuildingType.Checkout2)),
            QuestLists.MainQuest(0, QuestLists.Mini(QuestType.ServeMafia, 1))));
        QuestManager.ProgressQuest(QuestType.GiveCoffee, 1);
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 2);
        Screens.OpenQuestPanel(game);
        var panel = Screens.Panel;
        Assert.True(panel.Parts.Take(2).All(p => p.currentProgressData is { isCompleted: true, isClaimed: false }));
        // Claiming the top row sends it last: the next completed row moves up under the pointer.
        return new Case(game, Centre(panel.Parts[0].completeButton), () => panel.Parts.Count(p => p.currentProgressData is { isClaimed: true }));
    }

    public static TheoryData<string> Cases => ["the free reward's CLAIM, then CLAIM NOW in its place", "a quest's COMPLETE, then the next row moved up"];

    private static Case Start(string name) => name.StartsWith("the free reward", StringComparison.Ordinal) ? FreeReward() : QuestComplete();

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_second_click_of_a_double_click_lands_on_nothing_new_and_a_later_click_acts(string name)
    {
        var c = Start(name);
        using var game = c.Game;
        game.WatchAdsToEnd = true;
        int before = c.Effects();

        Screens.ClickAt(game, c.At);
        int afterFirst = c.Effects();
        Assert.True(afterFirst == before + 1, $"{name}: the first click did {afterFirst - before}");
        // A quick double click: the second one comes a few frames later, at the same place.
        game.StepFrames(4);
        Screens.ClickAt(game, c.At);
        game.StepFrames(2);
        Assert.True(c.Effects() == afterFirst, $"{name}: the second click did {c.Effects() - afterFirst}");

        game.RunFor(UIButton.ChangeHoldSeconds + 0.1f);
        Screens.ClickAt(game, c.At);
        game.StepFrames(10);
        Assert.True(c.Effects() > afterFirst, $"{name}: a click after the moment did nothing");
    }
}
