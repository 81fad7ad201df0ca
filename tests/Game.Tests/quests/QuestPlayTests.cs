/*
 * Plays the first bank from an empty data folder with an automatic pilot on the joystick, then
 * starts the game again from the same folder to see that progress was kept. PlayUntil steers frame
 * by frame and hands over to ClaimThroughThePanel whenever the quest card shows a finished quest.
 * The claimed list is shared by the calls and records the order of claims. The joystick is global
 * to the game's input, so whoever replaces it must put the right one back.
 */
using System.Numerics;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

public class QuestPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Reports no movement at all. Swapped in while the panel is used, because moving the stick
    /// closes the quest panel.
    /// </summary>
    private sealed class StillStick : IJoystick
    {
        public Vector2 Direction => Vector2.Zero;
        public bool HasInput => false;
        public void Release() { }
        public void SetEnabled(bool enabled) { }
    }

    /// <summary>Lets go of the stick, claims what the card shows through the quest panel, and takes a level-up's rewards.</summary>
    private static void ClaimThroughThePanel(TestGame game, List<QuestType> claimed)
    {
        // The pilot is kept so that the same one, with its progress, continues after the claim.
        var pilot = InputManager.Joystick;
        InputManager.Joystick = new StillStick();
        // Gives the game time to see the stick at rest before the panel is opened.
        game.StepFrames(2);
        Screens.OpenQuestPanel(game);
        // Recorded before the clicks, since claiming sets isClaimed and the rows would no longer
        // match.
        foreach (var part in Screens.Panel.Parts)
            if (part.currentProgressData is { isCompleted: true, isClaimed: false } data) claimed.Add(data.questKey.QuestType);
        Screens.ClaimAll(game);
        // A reward flies only when the claim completed the main quest, so there may be nothing to
        // wait for.
        if (Screens.Panel.IsRewardFlying) Assert.True(game.RunUntil(() => !Screens.Panel.IsRewardFlying, maxFrames: 400));
        Screens.Panel.Close();
        Assert.True(game.RunUntil(() => Screens.Panel.IsCompletelyClosed, maxFrames: 60));
        // A level-up panel may open after the quest panel has gone; this second lets it appear
        // before it is looked for.
        game.RunFor(1f);
        if (Screens.LevelUp.IsOpened)
        {
            Screens.OpenLevelUpAndWaitForTap(game);
            Screens.TapLevelUp(game);
            // Leaves time for the level-up's rewards to land before play resumes.
            game.RunFor(4f);
        }
        InputManager.Joystick = pilot;
    }

    /// <summary>Plays the loop toward the goal's zone; once it is bought, plays on (serving and banking) until done.</summary>
    private static bool PlayUntil(TestGame game, BuildingType goal, Func<bool> done, List<QuestType> claimed, int maxFrames)
    {
        // Becomes the game's joystick, so the directions it works out in Update are what moves the
        // player.
        var pilot = new CoreLoopPilot(goal: goal);
        InputManager.Joystick = pilot;
        var card = Screens.Ui.questScreenButton!;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            // Checked before each step, and once more after the loop so that the last frame's
            // result counts too.
            if (done()) return true;
            if (card.Shown is { isCompleted: true, isClaimed: false }) ClaimThroughThePanel(game, claimed);
            if (pilot.Current == CoreLoopPilot.Stage.Done)
            {
                // The zone can be bought before the quest is done: another round earns the rest.
                pilot = new CoreLoopPilot(goal: goal);
                // The new pilot must replace the joystick as well as the local variable, or the
                // game would keep reading the finished one.
                InputManager.Joystick = pilot;
            }
            // Steering is decided before the frame runs, so the step uses this frame's direction.
            pilot.Update();
            game.StepFrames(1);
        }
        return done();
    }

    [Fact]
    public void From_an_empty_folder_playing_the_first_banks_loop_completes_the_first_quests_in_order_levels_up_and_is_paid_and_it_all_survives_a_restart()
    {
        var dir = TestGame.NewDataFolder();
        var claimed = new List<QuestType>();
        int moneyBefore, rewardMoney = 0;
        using (var game = TestGame.StartInBank(dir))
        {
            var quests = QuestLists.Quests;
            Assert.Equal(0, quests.currentMainQuestIndex);
            // The quest index and the zone advance separately, so both are required. The limit is
            // 60 * 900 = 54,000 frames.
            Assert.True(PlayUntil(game, BuildingType.Atm1, () => quests.currentMainQuestIndex >= 1 && DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked,
                claimed, 60 * 900), $"stuck at quest {quests.currentMainQuestIndex} after {string.Join(", ", claimed)}");
            output.WriteLine($"after the cash machine: quest {quests.currentMainQuestIndex}, claimed {string.Join(", ", claimed)}");
            Assert.Equal(1, XpManager.CurrentLevel);

            // Adds up only the money among the rewards for reaching level 2, to compare with what
            // lands later.
            foreach (var reward in XpManager.Instance!.GetLevelUpRewards(2))
                if (reward.currencyType == CurrencyType.Money) rewardMoney += reward.value;
            int paidAsReward = 0;
            void Earned(CurrencyType type, int amount)
            {
                // Counts money that arrives while the earn-money quest is frozen, meaning it is
                // not counted as progress.
                if (type == CurrencyType.Money && QuestManager.IsFrozen(new QuestKey(QuestType.EarnMoney))) paidAsReward += amount;
            }
            // The second quest also asks for the ticket machine's worker: earn its price, then hire as the panel's button does.
            var hire = BuildingUpgradeManager.GetNextCostOfAnUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker)!;
            Assert.True(PlayUntil(game, BuildingType.GoldCrafter, () => CurrencyManager.HasCurrency(hire), claimed, 60 * 900), $"{Screens.Money} money");
            CurrencyManager.SpendCurrency(hire);
            BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
            // Subscribed only after the hire, so money earned to pay for the worker is left out.
            CurrencyManager.OnCurrencyEarned += Earned;
            try
            {
                Assert.True(PlayUntil(game, BuildingType.GoldCrafter, () => quests.currentMainQuestIndex >= 2 && !Screens.LevelUp.IsOpened,
                    claimed, 60 * 900), $"stuck at quest {quests.currentMainQuestIndex} after {string.Join(", ", claimed)}");
            }
            finally
            {
                // The event is static, so the handler has to be removed even when an assertion
                // fails, or it would stay attached for later tests.
                CurrencyManager.OnCurrencyEarned -= Earned;
            }
            // The whole payout lands while earning is frozen (notes banked meanwhile may land with it), so none of it counts as earned.
            Assert.True(paidAsReward >= rewardMoney, $"{paidAsReward} of the {rewardMoney} reward landed while frozen");
            output.WriteLine($"claimed in order: {string.Join(", ", claimed)}");

            Assert.Equal([QuestType.ServeCustomer, QuestType.ServeCustomer], claimed.Take(2));
            // The worker and the earnings can finish in either order, so the two claims are sorted
            // before they are compared.
            Assert.Equal([QuestType.MakeBuildingUpgrade, QuestType.EarnMoney], claimed.Skip(2).Take(2).Order());
            Assert.Equal(2, XpManager.CurrentLevel);
            Assert.Empty(Screens.LevelUp.SavedRewards);
            // Read before four more seconds of play, so the comparison after the restart also
            // requires that nothing changed the balance in that time.
            moneyBefore = Screens.Money;
            game.RunFor(4f);
        }
        // The first game has been disposed by now, so what is checked below comes from the data
        // folder alone.
        using (var game = TestGame.StartInBank(dir))
        {
            game.RunFor(1f);
            Assert.Equal(2, QuestLists.Quests.currentMainQuestIndex);
            Assert.Equal(2, XpManager.CurrentLevel);
            Assert.Equal(moneyBefore, Screens.Money);
            Assert.True(DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked);
            Assert.False(Screens.LevelUp.IsOpened);
            Assert.Equal(QuestType.Unlock, Screens.Ui.questScreenButton!.Shown!.questKey.QuestType);
        }
    }
}
