using Drovane.Engine;
using Drovane.Engine.Tests.Support;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class UnsavedProgressNoticeTests
{
    private static bool NoticeUp() =>
        UIManager.Instance?.uiTextFeedBacker is { } f
        && f.dynamicTextParent.GameObject.GetComponentsInChildrenList<UIText>().Any(t => t.Text == UnsavedProgressNotice.Text);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_cannot_be_written_is_logged_once_shown_once_and_the_game_plays_on(bool playedBefore)
    {
        var dir = TestGame.NewDataFolder();
        TestGame.QuietSdk(dir);
        if (playedBefore)
        {
            using var first = TestGame.StartInBank(dir);
            first.RunFor(1f);
        }
        var lines = new List<(LogLevel Level, string Message)>();
        // Debug lines are off in the window; each further file that fails leaves one there.
        void Listen(LogLevel level, string message)
        {
            // A stand-in service's own record (the design events' among them) says once that it cannot be kept.
            if (level <= LogLevel.Debug || message.EndsWith("the service goes on without its record.", StringComparison.Ordinal)) return;
            // The SDK's news of its services (an attribution answer) comes whenever its stand-in answers, before the bank or after.
            if (level == LogLevel.Info && message.StartsWith("[TalpexSDK]", StringComparison.Ordinal)) return;
            lines.Add((level, message));
        }
        int shown = 0;
        bool up = false;
        Log.Written += Listen;
        try
        {
            using (FileConditions.Immutable(dir))
            using (playedBefore ? FileConditions.Immutable(Path.Combine(dir, "saves")) : null)
            {
                using var game = TestGame.StartInBank(dir);
                int atBank = lines.Count;
                // Ten seconds of play that changes what is saved, as earning does.
                for (int i = 0; i < 600; i++)
                {
                    if (i % 60 == 0) CurrencyManager.EarnCurrency(CurrencyType.Money, 1);
                    game.StepFrames(1);
                    bool now = NoticeUp();
                    if (now && !up) shown++;
                    up = now;
                }
                Assert.Equal(10, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
                Assert.True(game.World.UnsavedProgress.IsNotKept);
                Assert.False(up, "the notice is still up");
                Assert.True(atBank == lines.Count, string.Join(" / ", lines.Skip(atBank).Select(l => $"{l.Level}: {l.Message}")));
            }
        }
        finally
        {
            Log.Written -= Listen;
            Directory.Delete(dir, recursive: true);
        }
        Assert.Equal(1, shown);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Exception);
        Assert.Single(lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_data_folder_that_can_be_written_shows_no_notice()
    {
        using var game = TestGame.StartInBank();
        for (int i = 0; i < 120; i++)
        {
            game.StepFrames(1);
            Assert.False(NoticeUp());
        }
        Assert.False(game.World.UnsavedProgress.IsNotKept);
    }
}
