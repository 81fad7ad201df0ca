/*
 * Drives the social demo scene from the outside: tabs, lists, rank lists, avatars, profile and
 * pushed notifications. A test fills a fake server with Server, passes it to Open, which loads the
 * scene and steps the first frames, and then works through the returned Run. Clicks and queued
 * actions need stepped frames before their results can be read. Results are checked both in the
 * cells and in the call texts the server recorded, so the exact wording of those texts matters
 * here.
 */
using System.Numerics;
using Drovane.Engine;
using TalpexSdk.Samples;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests.Samples.Social;

public class SocialDemoTests
{
    /// <summary>
    /// Several tests read Info lines from the log, which this level lets through.
    /// </summary>
    private const string Debug = "{\"logLevel\": \"Debug\"}";

    /// <summary>
    /// Holds the started world together with the demo found in it; disposing the run disposes the
    /// world.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public required SdkWorld W { get; init; }
        public required NakamaExample Demo { get; init; }
        public FakeSocialServer? Server { get; init; }
        public World World => W.World;
        public void Dispose() => W.Dispose();

        /// <summary>
        /// Works for a row that has a cell at the moment, so scroll it into view first. Look a cell
        /// up again after scrolling or reloading, since cells are reused for other rows.
        /// </summary>
        public T Cell<T>(RecyclableList list, int index) where T : Component => (T)list.CellFor(index)!;

        /// <summary>Runs the action within the next frame, as a button's handler runs, then steps one more.</summary>
        public void InFrame(Action action)
        {
            W.Dispatcher.Enqueue(action);
            W.StepFrames(2);
        }
    }

    /// <summary>
    /// The adapter and the build list have to be in place before the load, because the stepped
    /// frames already open the first tab and request its list. A null server leaves the social
    /// adapter unregistered.
    /// </summary>
    private static Run Open(FakeSocialServer? server)
    {
        var w = SdkWorld.Start(settingsJson: Debug);
        if (server is not null) AdapterLoader.AddAdapter<INakamaAdapter>(server);
        w.World.SetBuildList([new SocialSceneBuilder()]);
        w.World.LoadSceneAsync(0);
        w.StepFrames(3);
        return new Run { W = w, Demo = w.World.FindFirst<NakamaExample>()!, Server = server };
    }

    /// <summary>
    /// The two leaderboards are there in any case, "global" in row 0 and "weekly" in row 1; the
    /// other lists hold as many entries as asked for.
    /// </summary>
    private static FakeSocialServer Server(int tournaments = 0, int notifications = 0, int records = 0)
    {
        var s = new FakeSocialServer();
        s.Leaderboards.Add(new Leaderboard { Id = "global", Metadata = "{\"title\":\"All time\"}", CreateTime = "2026-01-05T10:00:00Z" });
        s.Leaderboards.Add(new Leaderboard { Id = "weekly", Metadata = "{\"title\":\"This week\"}" });
        // One tournament in three cannot be entered: rows 0 and 1 are open, row 2 is closed, row 3
        // is open again.
        for (int i = 0; i < tournaments; i++)
            s.Tournaments.Add(new Tournament { Id = "t-" + i, Title = "Cup " + i, CanEnter = i % 3 != 2, StartTime = "2026-03-01T00:00:00Z", Duration = 86_400 });
        for (int i = 0; i < notifications; i++)
            s.Notifications.Add(new Notification { Id = "n-" + i, Subject = "Note " + i, CreateTime = "2026-03-01T00:00:00Z" });
        // Ranks count from 1 and scores fall from 1000, so row 1 is "P1" with rank 2 and score
        // 999.
        for (int i = 0; i < records; i++)
            s.Records.Add(new LeaderboardRecord { Rank = (i + 1).ToString(), Score = (1000 - i).ToString(), Metadata = "{\"display_name\":\"P" + i + "\"}" });
        return s;
    }

    /// <summary>
    /// Scrolls to the last row in small steps, running the check after each one, then returns to
    /// the top so that callers can read the first rows again.
    /// </summary>
    private static void ScrollThrough(Run r, RecyclableList list, Action check)
    {
        var scroll = list.GetComponent<ScrollRect>()!;
        // The step limit ends the loop if the list stops moving; the assertion after it then fails
        // instead of the test hanging.
        for (int i = 0; i < 2000 && list.VisibleRange.Last < list.ItemCount - 1; i++)
        {
            scroll.ScrollBy(new Vector2(0, 61f));
            r.W.StepFrames(1);
            check();
        }
        Assert.Equal(list.ItemCount - 1, list.VisibleRange.Last);
        // Far more than the length of the list, so one step back reaches the top.
        scroll.ScrollBy(new Vector2(0, -1e6f));
        r.W.StepFrames(1);
        check();
    }

    [Fact]
    public void The_first_frame_opens_the_leaderboard_tab_and_a_tab_loads_its_list_once_while_the_reload_buttons_load_again()
    {
        using var r = Open(Server(tournaments: 2));
        var s = r.Server!;
        Assert.Equal(ScrollerViewState.Loaded, r.Demo.scrollerLeaderboards!.State);
        Assert.Equal(2, r.Demo.scrollerLeaderboards.Scroller!.ActiveCellCount);
        Assert.Equal("All time", r.Cell<LeaderboardCell>(r.Demo.scrollerLeaderboards.Scroller, 0).txtTitle!.Text);
        Assert.Equal("01/05/2026", r.Cell<LeaderboardCell>(r.Demo.scrollerLeaderboards.Scroller, 0).txtCreateDate!.Text);
        Assert.False(r.Demo.tournamentContainer!.ActiveSelf);

        // The tournament tab is opened twice and the leaderboard tab is returned to once, yet each
        // list has been requested a single time. The leaderboard request dates from the first
        // frame.
        r.W.Click(r.Demo.btnTournament!);
        r.W.Click(r.Demo.btnLeaderboard!);
        r.W.Click(r.Demo.btnTournament!);
        Assert.True(r.Demo.tournamentContainer.ActiveSelf);
        Assert.False(r.Demo.leaderboardContainer!.ActiveSelf);
        Assert.Equal(1, s.Calls.Count(c => c == "get_leaderboards"));
        Assert.Equal(1, s.Calls.Count(c => c == "get_tournaments"));

        // The reload handler skips the once-per-tab rule, so the count goes from 1 to 2.
        r.InFrame(() => r.Demo.OnGetLeaderboardsClick());
        r.W.StepFrames(1);
        Assert.Equal(2, s.Calls.Count(c => c == "get_leaderboards"));
    }

    [Fact]
    public void A_failed_load_marks_its_list_failed_keeps_its_data_and_its_tab_does_not_retry()
    {
        var server = Server();
        // Matches the plain call text, so tournament requests fail while leaderboards still load.
        server.Failing.Add("get_tournaments");
        using var r = Open(server);
        r.W.Click(r.Demo.btnTournament!);
        r.W.StepFrames(1);
        Assert.Equal(ScrollerViewState.Failed, r.Demo.scrollerTournaments!.State);
        Assert.False(r.Demo.scrollerTournaments.loadingObject!.ActiveSelf);
        // The failure ends the tab's handler, in the engine's error log.
        Assert.Contains(r.W.LinesAt(LogLevel.Exception), l => l.Contains("get_tournaments failed"));

        // Coming back to the failed tab sends nothing: a failed load counts as the tab's one load,
        // and the count stays at 1 until the reload below.
        r.W.Click(r.Demo.btnLeaderboard!);
        r.W.Click(r.Demo.btnTournament!);
        Assert.Equal(1, server.Calls.Count(c => c == "get_tournaments"));
        r.InFrame(() => r.Demo.OnGetTournamentsClick());
        r.W.StepFrames(1);
        Assert.Equal(2, server.Calls.Count(c => c == "get_tournaments"));

        // The leaderboards had loaded before, so this failure hits a filled list: the state turns
        // to Failed but the two items stay.
        server.Failing.Add("get_leaderboards");
        r.InFrame(() => r.Demo.OnGetLeaderboardsClick());
        r.W.StepFrames(1);
        Assert.Equal(ScrollerViewState.Failed, r.Demo.scrollerLeaderboards!.State);
        Assert.Equal(2, r.Demo.scrollerLeaderboards.GetItemCount());
    }

    [Fact]
    public void Binding_and_scrolling_tournament_cells_sends_no_join_and_pressing_join_sends_one_and_shows_the_player_in()
    {
        using var r = Open(Server(tournaments: 300));
        var s = r.Server!;
        r.W.Click(r.Demo.btnTournament!);
        var list = r.Demo.scrollerTournaments!.Scroller!;
        // The empty check is enough here, as the point is to bind cells for rows down to the last.
        // Binding must not send a request by itself.
        ScrollThrough(r, list, () => { });
        Assert.DoesNotContain(s.Calls, c => c.StartsWith("join", StringComparison.Ordinal));

        var open = r.Cell<TournamentCell>(list, 0);
        var closed = r.Cell<TournamentCell>(list, 2);
        // Row 0 can be entered and row 2 cannot, since 2 % 3 is 2. Both still read "Join", and
        // neither accepts a score before the player is in.
        Assert.Equal((true, "Join", false), (open.btnJoin!.Interactable, JoinText(open), open.btnSubmitScore!.Interactable));
        Assert.Equal((false, "Join", false), (closed.btnJoin!.Interactable, JoinText(closed), closed.btnSubmitScore!.Interactable));
        // The start on 1 March plus 86,400 seconds, which is one day, gives 2 March. The fake sets
        // no end time.
        Assert.Equal("End Date: 03/02/2026", open.txtEndDate!.Text);

        r.W.Click(open.btnJoin);
        r.W.StepFrames(1);
        Assert.Equal(["join t-0"], s.Calls.Where(c => c.StartsWith("join", StringComparison.Ordinal)));
        // Looked up again, because the row may be served by another cell once the list has been
        // refreshed.
        open = r.Cell<TournamentCell>(list, 0);
        Assert.Equal((false, "Joined", true), (open.btnJoin!.Interactable, JoinText(open), open.btnSubmitScore!.Interactable));

        // Scrolling away and back reuses the cells, so "Joined" can only survive if it is kept
        // with the row's data and not in the cell.
        ScrollThrough(r, list, () => { });
        Assert.Single(s.Calls, c => c.StartsWith("join", StringComparison.Ordinal));
        Assert.Equal("Joined", JoinText(r.Cell<TournamentCell>(list, 0)));

        r.W.Click(r.Cell<TournamentCell>(list, 0).btnSubmitScore!);
        Assert.Contains("submit_tournament t-0 5", s.Calls);
    }

    /// <summary>
    /// Finds a button below the component by its object name; First throws if there is none, which
    /// ends the test at the wrong name.
    /// </summary>
    private static UIButton ButtonIn(Component under, string name)
    {
        var buttons = new List<UIButton>();
        under.GameObject.GetComponentsInChildren(buttons);
        return buttons.First(b => b.Name == name);
    }

    /// <summary>
    /// The caption is a text component found under the button's own object.
    /// </summary>
    private static string JoinText(TournamentCell cell) => cell.btnJoin!.GameObject.GetComponentInChildren<UIText>()!.Text;

    [Fact]
    public void A_notification_cell_has_one_delete_handler_however_often_it_is_bound_and_a_deleted_notification_stays_listed()
    {
        using var r = Open(Server(notifications: 40));
        r.W.Click(r.Demo.btnNotification!);
        var list = r.Demo.scrollerNotifications!.Scroller!;
        // Cells are bound again and again while scrolling. If binding added a handler without
        // dropping the old one, the count would pass 1 and a single press would delete more than
        // one notification.
        ScrollThrough(r, list, () =>
        {
            var (first, last) = list.VisibleRange;
            // The last visible index is inclusive.
            for (int i = first; i <= last; i++)
            {
                var cell = r.Cell<NotificationCell>(list, i);
                Assert.Equal("Note " + i, cell.txtSubject!.Text);
                Assert.Equal(1, cell.DeleteListenerCount);
            }
        });

        var first = r.Cell<NotificationCell>(list, 0);
        r.InFrame(first.OnDeleteClick);
        r.W.StepFrames(1);
        Assert.Equal(["delete n-0"], r.Server!.Calls.Where(c => c.StartsWith("delete", StringComparison.Ordinal)));
        Assert.Contains(r.W.LinesAt(LogLevel.Info), l => l.EndsWith("Notification n-0 is deleted successfully"));
        // The server confirmed the deletion, but the row is not taken out of the loaded list, so
        // all 40 remain.
        Assert.Equal(40, r.Demo.scrollerNotifications.GetItemCount());
        Assert.Contains("list_notifications 100 -", r.Server.Calls);
    }

    [Fact]
    public void A_rank_list_opens_over_its_leaderboard_around_the_player_and_reopening_the_same_board_goes_on_from_its_page()
    {
        var server = Server(records: 30);
        // The record is replaced by a changed copy. Its owner id equals the id of the fake
        // server's user, which makes row 3 the player's own.
        server.Records[3] = server.Records[3] with { OwnerId = "u-1" };
        using var r = Open(server);
        var s = r.Server!;
        var boards = r.Demo.scrollerLeaderboards!;
        var ranks = boards.rankScroller!;
        r.W.Click(ButtonIn(r.Cell<LeaderboardCell>(boards.Scroller!, 0), "Ranks"));
        r.W.StepFrames(1);

        // The rank list takes the place of the board list: one is hidden while the other shows.
        Assert.False(boards.Scroller!.GameObject.ActiveSelf);
        Assert.True(ranks.GameObject.ActiveSelf);
        Assert.Equal("global", ranks.txtLeaderboardId!.Text);
        var cell = r.Cell<LeaderboardRecordCell>(ranks.Scroller!, 1);
        Assert.Equal(("P1", "#2", "999"), (cell.txtUsername!.Text, cell.txtRank!.Text, cell.txtScore!.Text));
        // The player's own record stands out, and a cell reused for another record does not keep it.
        var own = r.Cell<LeaderboardRecordCell>(ranks.Scroller!, 3);
        Assert.Equal(own.ownColor, own.background!.Color);
        Assert.NotEqual(cell.ownColor, cell.background!.Color);

        boards.OnRankListCloseClick();
        Assert.True(boards.Scroller.GameObject.ActiveSelf);
        // The second opening of "global" goes on from the cursor "next" that the first page
        // returned. Changing to "weekly" drops that cursor and starts with "-" again.
        r.InFrame(() => boards.OnShowRanksClick(r.Cell<LeaderboardCell>(boards.Scroller, 0)));
        r.InFrame(() => boards.OnShowRanksClick(r.Cell<LeaderboardCell>(boards.Scroller, 1)));
        Assert.Equal(["around_me global 100 -", "around_me global 100 next", "around_me weekly 100 -"], s.Calls.Where(c => c.StartsWith("around_me", StringComparison.Ordinal)));

        // "weekly" has had its first page, so the next request for it carries the cursor "next"
        // and matches this text exactly.
        s.Failing.Add("around_me weekly 100 next");
        // With the server's records gone, a load that got through could not bring 30 items.
        // Finding 30 afterwards shows that the failed load kept the old page.
        s.Records.Clear();
        r.InFrame(() => _ = ranks.ShowLeaderboardRanks(s.Leaderboards[1]));
        r.W.StepFrames(1);
        Assert.Equal(ScrollerViewState.Failed, ranks.State);
        Assert.Equal(30, ranks.GetItemCount());
    }

    [Fact]
    public void Submitting_a_score_sends_five_with_the_demo_metadata_to_the_cells_leaderboard()
    {
        using var r = Open(Server());
        // Row 1 is the "weekly" board, which is not the default one, so the call text proves that
        // the cell's own id was sent.
        r.InFrame(() => r.Cell<LeaderboardCell>(r.Demo.scrollerLeaderboards!.Scroller!, 1).OnSubmitScoreClick());
        r.W.StepFrames(1);
        // The text reads board id, score 5, sub-score 0 and then the metadata as JSON; a changed
        // key order would also break the match.
        Assert.Contains("submit weekly 5 0 {\"iap\":{\"avatar_frame\":10,\"icon_type\":3}}", r.Server!.Calls);
    }

    [Fact]
    public void Avatars_mark_the_current_picture_a_tap_selects_another_for_the_profile_and_the_tab_fetches_each_time()
    {
        var server = Server();
        // Set before the scene opens, so that the profile and the avatar list both start from this
        // picture.
        server.User.AvatarUrl = "b.png";
        using var r = Open(server);
        int fetches = 0;
        var avatars = r.Demo.scrollerAvatar!;
        // Replaces the avatar request and counts how often it is made.
        avatars.AvatarSource = () =>
        {
            fetches++;
            return Task.FromResult<AvatarResponse?>(new AvatarResponse { avatars = ["a.png", "b.png", "c.png"] });
        };
        r.W.Click(r.Demo.btnAvatar!);
        Assert.Equal([false, true, false], avatars.Data.Select(m => m.IsSelected));
        var b = r.Cell<AvatarCell>(avatars.Scroller!, 1);
        Assert.True(b.tick!.GameObject.ActiveSelf);
        Assert.Equal(b.tick.Color, b.frame!.Color);

        // Tapping the picture already in use keeps it selected; it does not toggle off.
        r.W.Click(b.selectButton!);
        Assert.Equal("b.png", server.User.AvatarUrl);
        Assert.Equal("b.png", r.Demo.playerInfo!.txtFieldAvatar!.Text);

        r.W.Click(r.Cell<AvatarCell>(avatars.Scroller!, 2).selectButton!);
        Assert.Equal([false, false, true], avatars.Data.Select(m => m.IsSelected));
        // The choice is written to the shared user object at once, before any profile update is
        // sent.
        Assert.Equal("c.png", server.User.AvatarUrl);
        Assert.Equal("c.png", r.Demo.playerInfo.txtFieldAvatar.Text);
        Assert.False(r.Cell<AvatarCell>(avatars.Scroller!, 1).tick!.GameObject.ActiveSelf);

        // The avatar tab has no once-only rule like the list tabs: leaving and returning makes the
        // second fetch.
        r.W.Click(r.Demo.btnLeaderboard!);
        r.W.Click(r.Demo.btnAvatar!);
        Assert.Equal(2, fetches);
    }

    [Fact]
    public void Fetching_with_a_picture_that_is_not_offered_and_no_earlier_choice_marks_none()
    {
        var server = Server();
        // This address is not among the offered pictures, so there is nothing to mark and Selected
        // stays null.
        server.User.AvatarUrl = "zzz.png";
        using var r = Open(server);
        r.Demo.scrollerAvatar!.AvatarSource = () => Task.FromResult<AvatarResponse?>(new AvatarResponse { avatars = ["a.png", "b.png"] });
        r.W.Click(r.Demo.btnAvatar!);
        Assert.All(r.Demo.scrollerAvatar.Data, m => Assert.False(m.IsSelected));
        Assert.Null(r.Demo.scrollerAvatar.Selected);
    }

    [Fact]
    public void The_profile_shows_the_user_and_update_sends_the_typed_name_with_the_same_user_name_and_the_avatar_chosen_last()
    {
        var server = Server();
        // Without a display name, the field falls back to the user name "banker".
        server.User.DisplayName = null;
        server.User.AvatarUrl = "a.png";
        using var r = Open(server);
        var info = r.Demo.playerInfo!;
        Assert.Equal(("u-1", "device-1", "banker", "a.png"), (info.txtId!.Text, info.txtDeviceId!.Text, info.txDisplayName!.Text, info.txtFieldAvatar!.Text));

        // Later than the avatar loaded with the user, so "c.png" must be the one that is sent.
        info.SetAvatar("c.png");
        info.txDisplayName.Text = "Vault Queen";
        r.W.Click(ButtonIn(r.World.FindFirst<PlayerInfo>()!, "Update"));
        Assert.Equal(("banker", "Vault Queen", "c.png"), server.Updated);
        Assert.False(info.loadingObject!.ActiveSelf);

        // A failed update must not leave the loading sign on. The error ends up as an Info line
        // with the message thrown by the fake server.
        server.Failing.Add("update_user");
        r.InFrame(() => _ = info.SendProfile());
        r.W.StepFrames(1);
        Assert.Contains(r.W.LinesAt(LogLevel.Info), l => l.EndsWith("update_user failed"));
        Assert.False(info.loadingObject.ActiveSelf);
    }

    /// <summary>
    /// A whole number counts whether it comes as 250 or as the text "300". Words, fractions, a
    /// missing prize and other notification codes give no line, written here as null.
    /// </summary>
    [Theory]
    [InlineData(NotificationCode.EarnedReward, "{\"prize\":250}", "User earned prize 250 coins.")]
    [InlineData(NotificationCode.EarnedReward, "{\"prize\":\"300\"}", "User earned prize 300 coins.")]
    [InlineData(NotificationCode.EarnedReward, "{\"prize\":\"lots\"}", null)]
    [InlineData(NotificationCode.EarnedReward, "{\"prize\":2.5}", null)]
    [InlineData(NotificationCode.EarnedReward, "{}", null)]
    [InlineData(NotificationCode.Announcement, "{\"prize\":250}", null)]
    public void A_pushed_earned_reward_with_a_whole_prize_is_logged_and_anything_else_is_ignored(NotificationCode code, string content, string? line)
    {
        using var r = Open(Server());
        Assert.Equal(1, r.Server!.NotificationListeners);
        // The event calls its listeners directly, so the log can be read without stepping a frame.
        r.Server.Push(new Notification { Code = code, Content = content });
        var said = r.W.LinesAt(LogLevel.Info).Where(l => l.Contains("earned prize")).ToList();
        if (line is null) Assert.Empty(said);
        else Assert.EndsWith(line, Assert.Single(said));
    }

    [Fact]
    public void Going_back_unloads_the_scene_and_its_listeners_go_with_it()
    {
        using var r = Open(Server());
        r.W.Click(ButtonIn(r.World.FindFirst<NakamaExample>()!, "Back"));
        r.W.StepFrames(1);
        Assert.Null(r.World.FindFirst<NakamaExample>());
        // The adapter outlives the scene, so a listener left behind would still be called for a
        // window that is gone.
        Assert.Equal(0, r.Server!.NotificationListeners);
    }

    [Fact]
    public void Without_a_social_adapter_the_window_says_so_and_every_list_and_the_profile_report_it_instead_of_throwing()
    {
        using var r = Open(server: null);
        Assert.True(r.Demo.noServiceNotice!.ActiveSelf);
        Assert.Equal(ScrollerViewState.Failed, r.Demo.scrollerLeaderboards!.State);
        Assert.Equal(SocialTexts.NoService, r.Demo.scrollerLeaderboards.statusText!.Text);

        // The avatar source does not depend on the social adapter. A null response counts as an
        // empty list, so this tab shows the Empty text and not NoService.
        r.Demo.scrollerAvatar!.AvatarSource = () => Task.FromResult<AvatarResponse?>(null);
        foreach (var tab in new[] { r.Demo.btnTournament!, r.Demo.btnNotification!, r.Demo.btnAvatar!, r.Demo.btnLeaderboard! }) r.W.Click(tab);
        r.InFrame(() => r.Demo.OnGetLeaderboardsClick());
        r.InFrame(() => r.Demo.OnGetTournamentsClick());
        r.InFrame(() => r.Demo.OnGetNotificationsClick());
        // The rank lists are called directly, since without loaded boards or tournaments there is
        // no cell whose button could open them.
        r.InFrame(() => _ = r.Demo.scrollerLeaderboards.rankScroller!.ShowLeaderboardRanks(new Leaderboard { Id = "global" }));
        r.InFrame(() => _ = r.Demo.scrollerTournaments!.rankScroller!.ShowTournamentRanks(new Tournament { Id = "t" }));
        r.InFrame(() => r.Demo.playerInfo!.UpdateUser());
        r.W.StepFrames(2);

        Assert.Equal(ScrollerViewState.Failed, r.Demo.scrollerTournaments!.State);
        Assert.Equal(ScrollerViewState.Failed, r.Demo.scrollerNotifications!.State);
        Assert.Equal(SocialTexts.NoService, r.Demo.scrollerTournaments.statusText!.Text);
        Assert.Equal(SocialTexts.Empty, r.Demo.scrollerAvatar.statusText!.Text);
        Assert.Empty(r.W.LinesAt(LogLevel.Error));
        // The missing service is reported as warnings and not as errors. The count is a lower
        // bound, so further warnings do not break the test.
        Assert.True(r.W.LinesAt(LogLevel.Warning).Count(l => l.EndsWith(SocialTexts.NoService)) >= 7);
    }
}
