/*
 * Starts a whole game on a new data folder and checks how XP turns into levels, rewards, events
 * and saved bucket contents. Most tests write a small level table as remote config, start the game
 * in the bank, then drive the static XpManager and read its state back. The config has to be on
 * disk before the game starts, so the write comes first in each set-up. XpEvents listens on static
 * events, so it is disposed with the test that made it.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.UI;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class XpTests
{
    /// <summary>
    /// The member names are the keys the level table is written with, so renaming one changes the
    /// data handed to the game.
    /// </summary>
    private static object Row(int need, int money) => new
    {
        xp_to_get = need,
        rewards_when_level_up = new[] { new { currency_type = "money", value = money } },
    };

    /// <summary>The game with the level table given as remote needs (each row pays 100 x its level).</summary>
    private static TestGame StartWithTable(params int[] needs)
    {
        var dir = TestGame.NewDataFolder();
        // The index counts from zero, hence i + 1: needs of 10, 20, 30 give rows that pay 100, 200
        // and 300.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["xp_data"] = needs.Select((n, i) => Row(n, 100 * (i + 1))).ToArray(),
        });
        return TestGame.StartInBank(dir);
    }

    private sealed class XpEvents : IDisposable
    {
        public readonly List<bool> Earned = new();
        public int LevelUps;

        public XpEvents()
        {
            XpManager.OnXpEarned += Earned.Add;
            XpManager.OnLevelUpgraded += OnLevel;
            // Drops what the game start has already sent, so create this after the game and before
            // the XP under test is earned.
            AnalyticsManager.ClearSentEvents();
        }

        private void OnLevel() => LevelUps++;

        public void Dispose()
        {
            // Earned.Add makes a new delegate here, but delegates are equal by target and method,
            // so this removes the one added above. It works only while Earned stays the same list.
            XpManager.OnXpEarned -= Earned.Add;
            XpManager.OnLevelUpgraded -= OnLevel;
        }
    }

    [Fact]
    public void A_large_gain_passes_several_levels_and_carries_the_surplus()
    {
        using var game = StartWithTable(10, 20, 30);
        using var events = new XpEvents();
        // 35 is 10 for level 1, 20 for level 2 and 5 left over, so the player stands at level 3
        // with 5 of 30. The gain raises one XP event but two level events.
        XpManager.EarnXp(35);

        Assert.Equal((3, 5), (XpManager.CurrentLevel, XpManager.CurrentXp));
        Assert.Equal(new[] { true }, events.Earned);
        Assert.Equal(2, events.LevelUps);
        // Level 3 also opens the merge game, whose own event follows the level events.
        Assert.Equal(new[] { "level1", "level2" }, AnalyticsManager.SentEvents.Select(e => e[1]).Where(e => e.StartsWith("level", StringComparison.Ordinal)));
        Assert.Equal(30, XpManager.MaxXp);
    }

    [Fact]
    public void The_level_up_panel_keeps_the_rewards_before_any_other_listener_hears_the_level_up()
    {
        using var game = StartWithTable(10, 20, 30);
        var saves = game.World.Saves;
        // -1 means the listener was not called at all, which 0, called but with nothing saved,
        // could not be told from.
        int keptWhenHeard = -1;
        void Heard() => keptWhenHeard = saves.Load<List<CurrencyGroup>?>(LevelUpPanel.SaveKey, null)?.Sum(g => g.value) ?? 0;
        XpManager.OnLevelUpgraded += Heard;
        // Taken up again after the listener above, the panel still goes first.
        var panel = Screens.LevelUp.GameObject;
        panel.SetActive(false);
        panel.SetActive(true);

        XpManager.UpgradeLevel();

        Assert.Equal(100, keptWhenHeard);
        XpManager.OnLevelUpgraded -= Heard;
    }

    [Fact]
    public void The_last_level_collects_nothing_and_raises_nothing()
    {
        using var game = StartWithTable(10, 20, 30);
        // 55 XP ends at level 3 with 25 of 30. The next 10 makes 35, which passes the last row,
        // and the surplus of 5 is dropped instead of kept at level 4.
        XpManager.EarnXp(10 + 20 + 25);
        using var events = new XpEvents();
        XpManager.EarnXp(10);
        Assert.Equal((4, 0), (XpManager.CurrentLevel, XpManager.CurrentXp));
        Assert.Equal(0, XpManager.MaxXp);

        // Forgets what the step to level 4 raised, so the checks below speak only of XP earned at
        // the last level.
        events.Earned.Clear();
        events.LevelUps = 0;
        XpManager.EarnXp(100);
        Assert.Equal((4, 0), (XpManager.CurrentLevel, XpManager.CurrentXp));
        Assert.Empty(events.Earned);
        Assert.Equal(0, events.LevelUps);
    }

    [Theory]
    [InlineData(new[] { 10, 0 }, 10, 3)]    // the last row needs nothing: the loop still ends
    [InlineData(new[] { 5, 0, 7 }, 5, 3)]   // a free level in between is passed at once
    public void A_level_that_needs_no_xp_does_not_loop_forever(int[] needs, int gain, int expectedLevel)
    {
        using var game = StartWithTable(needs);
        // With needs 10, 0 a gain of 10 clears level 1, then level 2 costs nothing and level 3 is
        // past the table. With 5, 0, 7 the player stops at level 3, which still needs 7.
        XpManager.EarnXp(gain);
        Assert.Equal(expectedLevel, XpManager.CurrentLevel);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 100)]
    [InlineData(3, 200)]
    [InlineData(10, 300)]
    public void Level_up_rewards_are_those_for_reaching_the_level(int level, int money)
    {
        using var game = StartWithTable(10, 20, 30);
        // The reward for reaching a level is in the row before it: level 3 pays row 2, which is
        // 200. Levels outside the table take the nearest row, so 1 gives 100 and 10 gives 300.
        Assert.Equal(money, XpManager.Instance!.GetLevelUpRewards(level).Single().value);
    }

    [Fact]
    public void Xp_left_in_the_bucket_stays_saved_until_it_is_granted_three_real_seconds_after_start()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["xp_data"] = new[] { Row(100, 1) } });
        // This run only puts 4 XP in the save, and is closed before the next one opens the same
        // folder.
        using (var first = TestGame.StartInBank(dir)) first.World.Saves.Save(XpBucket.SaveKey, 4);

        // Quit a second after the restart: the XP has not been paid, so the bucket still holds it.
        using (var quick = TestGame.Start(dir))
        {
            Assert.True(quick.RunUntil(() => XpManager.Instance is not null));
            quick.RunFor(1f);
            Assert.Equal(0, XpManager.CurrentXp);
            Assert.Equal(4, quick.World.Saves.Load(XpBucket.SaveKey, -1));
        }

        // The three seconds count from the XP manager's start, which the loading screen still covers.
        using var game = TestGame.Start(dir);
        Assert.True(game.RunUntil(() => XpManager.Instance is not null));
        // With game time stopped, a delay counted in game time would not end. The checks at 2.5
        // and 3.5 seconds then close in on the three from both sides.
        game.World.Clock.TimeScale = 0f; // real time drives it
        game.RunFor(2.5f);
        Assert.Equal(0, XpManager.CurrentXp);
        Assert.Equal(4, game.World.Saves.Load(XpBucket.SaveKey, -1));
        game.RunFor(1f);
        Assert.Equal(4, XpManager.CurrentXp);
        Assert.Equal(0, game.World.Saves.Load(XpBucket.SaveKey, -1));

        var bucket = XpManager.Instance!.XpBucket;
        bucket.AddToBucket(4);
        // Taking 9 from 4 stops at 0 and does not go to -5.
        bucket.RemoveFromBucket(9);
        Assert.Equal(0, bucket.Amount);
    }

    [Fact]
    public void A_remote_table_of_the_wrong_type_falls_back_to_the_local_one()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["xp_data"] = "not a table" });
        using var game = TestGame.StartInBank(dir);
        var local = LocalXpList.LoadDefaults();
        // A new player stands at level 1, so the XP needed now is that of the first local row.
        Assert.Equal(local.xpDatas[0].xpToGet, XpManager.MaxXp);
    }
}
