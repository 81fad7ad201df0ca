/*
 * Checks the texts that single list cells show after Configure, and what the demo window shows
 * when the server has nothing to list. The cell tests build a cell by hand with the text fields it
 * needs, while the last test loads the whole scene against a fake server with empty lists. In each
 * test the world starts first and is disposed at the end.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Samples;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests.Samples.Social;

public class CellTests
{
    /// <summary>
    /// Pinned, so that the ages computed from it come out exact.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 15, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Ages are cut down to whole units and the plural is kept for one: 90 seconds print as "1
    /// minutes ago", 45 days as "1 months ago".
    /// </summary>
    [Theory]
    [InlineData(30, "30 seconds ago")]
    [InlineData(90, "1 minutes ago")]
    [InlineData(3 * 3600 + 5, "3 hours ago")]
    [InlineData(45 * 86400, "1 months ago")]
    [InlineData(800 * 86400, "2 years ago")]
    public void A_notification_cell_shows_how_long_ago_its_notification_came(int secondsAgo, string expected)
    {
        using var w = SdkWorld.Start(clock: new FakeTimeProvider(Now));
        var cell = new GameObject("Cell").AddComponent(new NotificationCell { txtCreateDate = new GameObject("T").AddComponent(new UIText()) });
        // The round-trip text of a UTC time ends in Z, so reading it back brings in no local
        // offset.
        var created = Now.UtcDateTime.AddSeconds(-secondsAgo).ToString("o");

        cell.Configure(new Notification { Id = "n", CreateTime = created }, 0);

        Assert.Equal(expected, cell.txtCreateDate!.Text);
    }

    /// <summary>
    /// Missing metadata and metadata without a display name both give an empty text; the user name
    /// does not fill in.
    /// </summary>
    [Theory]
    [InlineData("{\"display_name\":\"Ann\"}", "Ann")]
    [InlineData("{\"country\":\"DE\"}", "")]
    [InlineData(null, "")]
    public void A_record_cell_shows_the_display_name_from_the_metadata_not_the_user_name(string? metadata, string shown)
    {
        using var w = SdkWorld.Start();
        var cell = new GameObject("Cell").AddComponent(new LeaderboardRecordCell
        {
            txtUsername = new GameObject("N").AddComponent(new UIText()),
            txtRank = new GameObject("R").AddComponent(new UIText()),
            txtScore = new GameObject("S").AddComponent(new UIText()),
        });

        cell.Configure(new LeaderboardRecord { Username = "ann_1984", Rank = "7", Score = "1200", Metadata = metadata }, 0);

        Assert.Equal((shown, "#7", "1200"), (cell.txtUsername!.Text, cell.txtRank!.Text, cell.txtScore!.Text));
    }

    [Fact]
    public void An_empty_page_or_one_without_its_list_counts_as_empty_and_shows_no_cells()
    {
        using var w = SdkWorld.Start(settingsJson: "{\"logLevel\": \"Debug\"}");
        var server = new FakeSocialServer();
        // Registered before the scene loads, because the frames stepped below already request the
        // leaderboards.
        AdapterLoader.AddAdapter<INakamaAdapter>(server);
        w.World.SetBuildList([new SocialSceneBuilder()]);
        w.World.LoadSceneAsync(0);
        w.StepFrames(3);
        var demo = w.World.FindFirst<NakamaExample>()!;

        Assert.Equal(ScrollerViewState.Loaded, demo.scrollerLeaderboards!.State);
        Assert.Equal(0, demo.scrollerLeaderboards.GetItemCount());
        Assert.Equal(0, demo.scrollerLeaderboards.Scroller!.ActiveCellCount);
        Assert.Equal(SocialTexts.Empty, demo.scrollerLeaderboards.statusText!.Text);
        Assert.Equal(0, demo.scrollerTournaments!.GetItemCount());
        Assert.Equal(0, demo.scrollerNotifications!.GetItemCount());
        Assert.Equal(0, demo.scrollerLeaderboards.rankScroller!.GetItemCount());
    }
}
