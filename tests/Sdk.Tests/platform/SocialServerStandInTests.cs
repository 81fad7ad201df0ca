using Drovane.Engine;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests.StandIns;

public class SocialServerStandInTests
{
    private const string File = """
        {
          "user": {"id": "me", "username": "banker", "display_name": "The Banker", "devices": ["d-1"], "location": "DE"},
          "leaderboards": [
            {"id": "global", "create_time": "2026-01-05T10:00:00Z", "metadata": {"title": "All time"}, "record_count": 250,
             "records": [{"owner_id": "me", "username": "banker", "score": "3700", "metadata": {"display_name": "The Banker"}}]},
            {"id": "weekly", "metadata": "{\"title\":\"This week\"}"}
          ],
          "tournaments": [
            {"id": "open", "title": "Open cup", "can_enter": true, "start_time": "2026-03-01T00:00:00Z", "duration": 86400},
            {"id": "closed", "title": "Closed cup", "can_enter": false},
            {"id": "mine", "title": "Already in", "can_enter": true, "joined": true}
          ],
          "notifications": [
            {"id": "n-1", "code": 2, "subject": "Prize", "content": {"prize": 250}, "create_time": "2026-03-01T00:00:00Z"},
            {"id": "n-2", "code": 1, "subject": "News"}
          ],
          "avatars": ["https://a.example/1.png", "https://a.example/2.png"],
          "push": [{"after_seconds": 2, "id": "p-2", "code": 1}, {"after_seconds": 1, "id": "p-1", "code": 2, "content": {"prize": 5}}],
          "fail": ["connect_socket"]
        }
        """;

    [Fact]
    public async Task The_file_gives_the_player_the_boards_the_tournaments_the_notifications_and_the_pictures()
    {
        var server = SocialServerStandIn.FromJson(File);

        Assert.Equal(("me", "banker", "The Banker", "d-1"), (server.User.Id, server.User.Username, server.User.DisplayName, server.User.Devices![0]));
        var boards = (await server.GetLeaderboards(false)).Leaderboards!;
        Assert.Equal(["All time", "This week"], boards.Select(b => b.GetTitle()));
        Assert.Equal("global", server.DefaultLeaderboardId);
        Assert.Equal(new DateTime(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc), boards[0].CreateDateUtc);
        Assert.Equal(["Open cup", "Closed cup", "Already in"], (await server.GetTournaments(null, null, false)).Tournaments!.Select(t => t.Title));
        var notes = (await server.ListNotifications(100, null)).Notifications!;
        Assert.Equal((NotificationCode.EarnedReward, "250"), (notes[0].Code, SocialJson.TextOf(notes[0].ContentDict, "prize")));
        Assert.Equal(2, server.Avatars.Count);
        Assert.True(server.ConnectSocket().IsFaulted);
    }

    [Fact]
    public async Task A_board_is_ranked_by_score_and_pages_around_the_player_with_cursors_that_go_on()
    {
        var server = SocialServerStandIn.FromJson(File);
        var page = (await server.ListLeaderboardRecordsAroundMe("global", null, 100, null, false));

        Assert.Equal("250", page.RankCount);
        var records = page.Records!;
        Assert.Equal(100, records.Count);
        int mine = records.FindIndex(r => r.OwnerId == "me");
        Assert.Equal("The Banker", records[mine].DisplayName);
        Assert.Equal(50, mine);
        Assert.Equal(Enumerable.Range(int.Parse(records[0].Rank!), 100).Select(n => n.ToString()), records.Select(r => r.Rank));
        Assert.True(records.Zip(records.Skip(1)).All(p => long.Parse(p.First.Score!) >= long.Parse(p.Second.Score!)));

        var next = (await server.ListLeaderboardRecordsAroundMe("global", null, 100, page.NextCursor, false));
        Assert.Equal(int.Parse(records[^1].Rank!) + 1, int.Parse(next.Records![0].Rank!));
        Assert.Null((await server.ListLeaderboardRecords("global", null, null, 100, "200", false)).NextCursor);
    }

    [Fact]
    public async Task Joins_follow_the_entry_rules_scores_need_a_join_and_deleted_notifications_are_gone_from_the_next_list()
    {
        var server = SocialServerStandIn.FromJson(File);
        Assert.True((await server.JoinTournament("open")));
        Assert.False((await server.JoinTournament("closed")));
        Assert.True((await server.JoinTournament("mine")));
        Assert.False((await server.JoinTournament("nowhere")));

        Assert.True(server.SubmitScoreToTournament("closed", 5, 0, null).IsFaulted);
        var record = (await server.SubmitScoreToTournament("open", 5, 0, new() { ["iap"] = 1 }));
        Assert.Equal(("1", "5", "The Banker"), (record.Rank, record.Score, record.DisplayName));
        Assert.Equal("3700", (await server.SubmitScoreToLeaderboard(5, 0, null)).Score);

        Assert.True((await server.DeleteNotifications(["n-1"])));
        Assert.Equal(["n-2"], (await server.ListNotifications(100, null)).Notifications!.Select(n => n.Id));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"user\": {\"id\": \"me\"}}", true)]
    [InlineData("[1, 2]", false)]
    [InlineData("{\"leaderboards\": ", false)]
    public void Without_a_readable_file_no_adapter_is_registered_and_with_one_the_sdk_starts_it_after_its_other_adapters(string? file, bool registered)
    {
        using var w = SdkWorld.Start(settingsJson: "{\"logLevel\": \"Debug\"}");
        if (file is not null) System.IO.File.WriteAllText(Path.Combine(w.DataPath, SocialServerStandIn.FileName), file);

        var server = SocialServerStandIn.Load(w.DataPath);

        Assert.Equal(registered, server is not null);
        Assert.Same(server, Talpex.NakamaAdapter);
        if (file is not null && !registered) Assert.Contains(w.LinesAt(LogLevel.Warning), l => l.Contains("no social service is configured"));
        if (!registered) return;
        Assert.Equal(AdapterLoader.All.Max(a => a.Order), server!.Order);
        server.Initialize(null, null);
        Assert.True(server.IsInitialized);
    }

    [Fact]
    public void The_files_pushes_arrive_their_seconds_after_the_start_in_order()
    {
        using var w = SdkWorld.Start(settingsJson: "{\"logLevel\": \"Debug\"}");
        var server = SocialServerStandIn.FromJson(File);
        var heard = new List<(string?, int)>();
        server.OnReceivedNotification += n => heard.Add((n.Id, w.World.Clock.FrameCount));
        server.Initialize(null, null);
        w.StepFrames(50);
        Assert.Empty(heard);
        w.StepFrames(20);
        Assert.Equal(["p-1"], heard.Select(h => h.Item1));
        w.StepFrames(60);
        Assert.Equal(["p-1", "p-2"], heard.Select(h => h.Item1));
    }
}
