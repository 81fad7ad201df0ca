/*
 * Fills scrolling lists with pages from the social service: leaderboards, tournaments, their
 * ranks, notifications and avatars. A load sets State to Loading, asks the adapter (for avatars,
 * AvatarSource), comes back to the main thread, puts the page into data and then sets State to
 * Loaded; GetItemCount and SetCell read that same data. Each load checks IsDestroyed before it
 * stores its page. Where a cell has actions, SetCell makes the scroller its delegate, so clicks
 * come back here and start async work through SampleTasks.Run. The leaderboard and tournament
 * scrollers swap places with their rank scroller, so that one is hidden while the other shows.
 */
using Drovane.Engine;

namespace TalpexSdk.Samples;

/// <summary>Runs a handler's work to its end on the main thread; a failure goes to the engine's error log.</summary>
internal static class SampleTasks
{
    /// <summary>
    /// The work has already begun when it gets here, as an async method runs up to its first real
    /// wait when it is called. The method is async void, so the click handler returns at once, and
    /// an exception has no caller to go to: the catch must take them all.
    /// </summary>
    public static async void Run(Task work, string what)
    {
        try
        {
            await work.ResumeOnMainThread();
        }
        catch (Exception e)
        {
            Log.Exception(e, what + " failed");
        }
    }
}

/// <summary>The score the demo submits, with the record metadata it sends along.</summary>
internal static class DemoScore
{
    /// <summary>
    /// The Submit buttons in the scene have this number written into their caption as plain text,
    /// so a change here needs the same change there.
    /// </summary>
    public const long Score = 5;
    public const long SubScore = 0;

    /// <summary>
    /// Builds new maps on each call, so a change to the metadata of one submission cannot reach the
    /// next.
    /// </summary>
    public static Dictionary<string, object?> Metadata() => new()
    {
        ["iap"] = new Dictionary<string, object?> { ["avatar_frame"] = 10, ["icon_type"] = 3 },
    };
}

/// <summary>The leaderboards; a leaderboard's ranks open in <see cref="rankScroller"/> over it.</summary>
public sealed class LeaderboardScroller : ScrollDataSource<LeaderboardList>, ICellDelegate<CellItem<Leaderboard>>
{
    /// <summary>
    /// Set by the scene after this component is made. It may be null; then the handlers below only
    /// hide or show the list and load no ranks.
    /// </summary>
    public LeaderboardRankScroller? rankScroller;

    protected override void OnCreate()
    {
        base.OnCreate();
        rankScroller?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The page is a struct, so its list is null until a load has stored one; that counts as zero
    /// rows.
    /// </summary>
    public override int GetItemCount() => data.Leaderboards?.Count ?? 0;

    public override void SetCell(Component cell, int index)
    {
        // A cell of another type, or a page without a list, is left unbound instead of failing.
        if (cell is not LeaderboardCell c || data.Leaderboards is not { } items) return;
        c.Delegate = this;
        c.Configure(items[index], index);
    }

    /// <summary>
    /// True once a new page is held; false without an adapter or when the component was destroyed
    /// during the wait. A failed request goes to Fail and is thrown on as well, so the caller has
    /// to handle it. The old page stays in data then, because data is only assigned after the
    /// request succeeded.
    /// </summary>
    public async Task<bool> GetLeaderboards()
    {
        State = ScrollerViewState.Loading;
        if (AdapterOrReport() is not { } adapter) return false;
        try
        {
            var page = await adapter.GetLeaderboards(byCountry: false).ResumeOnMainThread();
            // The screen can be closed while the request is under way; the answer is then dropped
            // before it touches the list.
            if (IsDestroyed) return false;
            data = page;
            State = ScrollerViewState.Loaded;
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            throw;
        }
    }

    public void OnCellClick(CellItem<Leaderboard> cell) => SocialTexts.NotSupported(nameof(OnCellClick), this);

    public void OnSubmitScoreClick(CellItem<Leaderboard> cell) => SampleTasks.Run(SubmitScore(cell), nameof(OnSubmitScoreClick));

    /// <summary>
    /// The arguments are read from the cell before the wait, so binding the cell to another row
    /// meanwhile does not change what is sent. A missing adapter is only a warning; a failed
    /// request is logged here and again by SampleTasks.Run, since it is rethrown.
    /// </summary>
    private async Task SubmitScore(CellItem<Leaderboard> cell)
    {
        if (Talpex.NakamaAdapter is not { } adapter)
        {
            TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
            return;
        }
        try
        {
            await adapter.SubmitScoreToLeaderboard(cell.Item.Id ?? "", DemoScore.Score, DemoScore.SubScore, DemoScore.Metadata()).ResumeOnMainThread();
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
            throw;
        }
    }

    /// <summary>
    /// Swaps the panels first, so the rank panel with its loading state is on screen while the
    /// records are fetched.
    /// </summary>
    public void OnShowRanksClick(CellItem<Leaderboard> cell)
    {
        scroller?.GameObject.SetActive(false);
        rankScroller?.GameObject.SetActive(true);
        if (rankScroller is not null) SampleTasks.Run(rankScroller.ShowLeaderboardRanks(cell.Item), nameof(OnShowRanksClick));
    }

    public void OnJoinClick(CellItem<Leaderboard> cell) => SocialTexts.NotSupported(nameof(OnJoinClick), this);

    /// <summary>
    /// Wired by the scene to the close button of the rank panel. It only swaps the panels back: the
    /// rank page stays held, and opening the same leaderboard again continues from its cursor.
    /// </summary>
    public void OnRankListCloseClick()
    {
        rankScroller?.GameObject.SetActive(false);
        scroller?.GameObject.SetActive(true);
    }
}

/// <summary>The records of one leaderboard around the player.</summary>
public sealed class LeaderboardRankScroller : ScrollDataSource<LeaderboardRecordList>
{
    public const int Limit = 100;

    public UIText? txtLeaderboardId;
    /// <summary>
    /// The leaderboard whose page is in data. Both are assigned together after a successful load,
    /// so a failed one leaves the old pair matching and its cursor usable.
    /// </summary>
    private string? _shownId;

    public override int GetItemCount() => data.Records?.Count ?? 0;

    public override void SetCell(Component cell, int index)
    {
        if (cell is not LeaderboardRecordCell c || data.Records is not { } items) return;
        c.Configure(items[index], index);
    }

    /// <summary>Loads the records around the player; the same leaderboard again goes on from the page held.</summary>
    public async Task ShowLeaderboardRanks(Leaderboard leaderboard)
    {
        State = ScrollerViewState.Loading;
        if (txtLeaderboardId is not null) txtLeaderboardId.Text = leaderboard.Id ?? "";
        if (AdapterOrReport() is not { } adapter) return;
        // A cursor only fits the leaderboard it came from. Opening A, then A again, sends the
        // NextCursor of A's first page; opening B after that sends null and starts anew. A held
        // page without a NextCursor also gives null, so the same leaderboard then starts over.
        string? cursor = _shownId == leaderboard.Id ? data.NextCursor : null;
        try
        {
            var page = await adapter.ListLeaderboardRecordsAroundMe(leaderboard.Id ?? "", null, Limit, cursor, byCountry: false).ResumeOnMainThread();
            if (IsDestroyed) return;
            data = page;
            _shownId = leaderboard.Id;
            State = ScrollerViewState.Loaded;
        }
        catch (Exception e)
        {
            Fail(e);
            throw;
        }
    }
}

/// <summary>The tournaments; joins are sent only when the player presses Join.</summary>
public sealed class TournamentScroller : ScrollDataSource<TournamentList>, ICellDelegate<CellItem<Tournament>>, ITournamentEntries
{
    public TournamentRankScroller? rankScroller;
    /// <summary>
    /// Ids whose latest join was answered with true. They live only in this component and are not
    /// filled from the server's tournament list.
    /// </summary>
    private readonly HashSet<string> _joined = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        rankScroller?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Answers from the set alone, without a request; a null id counts as not joined.
    /// </summary>
    public bool HasJoined(string? tournamentId) => tournamentId is not null && _joined.Contains(tournamentId);

    public override int GetItemCount() => data.Tournaments?.Count ?? 0;

    public override void SetCell(Component cell, int index)
    {
        if (cell is not TournamentCell c || data.Tournaments is not { } items) return;
        c.Delegate = this;
        c.Configure(items[index], index);
    }

    /// <summary>
    /// Follows the same path as GetLeaderboards, including the rethrow after Fail. The joined ids
    /// are not touched, so they outlast a reload of the list.
    /// </summary>
    public async Task<bool> GetTournaments()
    {
        State = ScrollerViewState.Loading;
        if (AdapterOrReport() is not { } adapter) return false;
        try
        {
            var page = await adapter.GetTournaments(null, null, byCountry: false).ResumeOnMainThread();
            if (IsDestroyed) return false;
            data = page;
            State = ScrollerViewState.Loaded;
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            throw;
        }
    }

    public void OnCellClick(CellItem<Tournament> cell) => SocialTexts.NotSupported(nameof(OnCellClick), this);

    public void OnSubmitScoreClick(CellItem<Tournament> cell) => SampleTasks.Run(SubmitScore(cell), nameof(OnSubmitScoreClick));

    private async Task SubmitScore(CellItem<Tournament> cell)
    {
        if (Talpex.NakamaAdapter is not { } adapter)
        {
            TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
            return;
        }
        try
        {
            await adapter.SubmitScoreToTournament(cell.Item.Id ?? "", DemoScore.Score, DemoScore.SubScore, DemoScore.Metadata()).ResumeOnMainThread();
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
            throw;
        }
    }

    public void OnShowRanksClick(CellItem<Tournament> cell)
    {
        scroller?.GameObject.SetActive(false);
        rankScroller?.GameObject.SetActive(true);
        if (rankScroller is not null) SampleTasks.Run(rankScroller.ShowTournamentRanks(cell.Item), nameof(OnShowRanksClick));
    }

    public void OnJoinClick(CellItem<Tournament> cell) => SampleTasks.Run(Join(cell), nameof(OnJoinClick));

    /// <summary>
    /// Has no catch of its own: a failed request goes straight to SampleTasks.Run and leaves the
    /// joined ids as they were. An answer of false takes the id out, even if an earlier join had
    /// put it in.
    /// </summary>
    private async Task Join(CellItem<Tournament> cell)
    {
        if (Talpex.NakamaAdapter is not { } adapter)
        {
            TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
            return;
        }
        var id = cell.Item.Id ?? "";
        bool joined = await adapter.JoinTournament(id).ResumeOnMainThread();
        if (IsDestroyed) return;
        if (joined) _joined.Add(id);
        else _joined.Remove(id);
        // The page itself has not changed, only the answer of HasJoined, so the rows are shown
        // again without a new request.
        ReloadData();
    }

    public void OnRankListCloseClick()
    {
        rankScroller?.GameObject.SetActive(false);
        scroller?.GameObject.SetActive(true);
    }
}

/// <summary>The records of one tournament around the player.</summary>
public sealed class TournamentRankScroller : ScrollDataSource<TournamentRecordList>
{
    public const int Limit = 100;

    public UIText? txtTournamentId;
    /// <summary>
    /// Moves together with data, after success only; it decides whether the held cursor may be
    /// used.
    /// </summary>
    private string? _shownId;

    public override int GetItemCount() => data.Records?.Count ?? 0;

    public override void SetCell(Component cell, int index)
    {
        if (cell is not LeaderboardRecordCell c || data.Records is not { } items) return;
        c.Configure(items[index], index);
    }

    /// <summary>
    /// Loads the records around the player, and pages like the leaderboard ranks: the same id
    /// continues from NextCursor, another id starts without a cursor.
    /// </summary>
    public async Task ShowTournamentRanks(Tournament tournament)
    {
        State = ScrollerViewState.Loading;
        if (txtTournamentId is not null) txtTournamentId.Text = tournament.Id ?? "";
        if (AdapterOrReport() is not { } adapter) return;
        string? cursor = _shownId == tournament.Id ? data.NextCursor : null;
        try
        {
            var page = await adapter.ListTournamentRecordsAroundMe(tournament.Id ?? "", null, Limit, cursor, byCountry: false).ResumeOnMainThread();
            if (IsDestroyed) return;
            data = page;
            _shownId = tournament.Id;
            State = ScrollerViewState.Loaded;
        }
        catch (Exception e)
        {
            Fail(e);
            throw;
        }
    }
}

/// <summary>The player's notifications; a cell's delete button deletes its notification on the server.</summary>
public sealed class NotificationScroller : ScrollDataSource<NotificationList>, ICellDelegate<CellItem<Notification>>
{
    public const int Limit = 100;

    /// <summary>
    /// One delegate kept for the component's life, so that SetCell need not make a new one at each
    /// binding. It is set in the constructor because a field initializer cannot refer to an
    /// instance method.
    /// </summary>
    private readonly Action<NotificationCell> _onDelete;

    public NotificationScroller() => _onDelete = OnDelete;

    public override int GetItemCount() => data.Notifications?.Count ?? 0;

    public override void SetCell(Component cell, int index)
    {
        if (cell is not NotificationCell c || data.Notifications is not { } items) return;
        c.Delegate = this;
        // Once per cell, however often it is bound again.
        c.OnDelete -= _onDelete;
        c.OnDelete += _onDelete;
        c.Configure(items[index], index);
    }

    /// <summary>
    /// Unlike the other loads, a failure ends here: Fail receives it and the caller gets false, the
    /// same answer as for a missing adapter.
    /// </summary>
    public async Task<bool> ListNotifications()
    {
        State = ScrollerViewState.Loading;
        if (AdapterOrReport() is not { } adapter) return false;
        try
        {
            // Every load starts from the newest: the page's own cursor stays in the data it came with.
            var page = await adapter.ListNotifications(Limit, cursor: null).ResumeOnMainThread();
            if (IsDestroyed) return false;
            data = page;
            State = ScrollerViewState.Loaded;
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void OnDelete(NotificationCell cell) => SampleTasks.Run(Delete(cell), nameof(OnDelete));

    private async Task Delete(NotificationCell cell)
    {
        if (Talpex.NakamaAdapter is not { } adapter)
        {
            TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
            return;
        }
        // Read before the wait, as the cell may show another notification by the time the server
        // answers; the log line then still names the deleted one.
        var id = cell.Item.Id ?? "";
        try
        {
            await adapter.DeleteNotifications([id]).ResumeOnMainThread();
            TalpexLogger.Log("Notification " + id + " is deleted successfully");
        }
        catch (Exception e)
        {
            // Not rethrown, so SampleTasks.Run sees a normal end and the failure is logged once.
            TalpexLogger.LogException(e);
        }
    }

    public void OnCellClick(CellItem<Notification> cell) => SocialTexts.NotSupported(nameof(OnCellClick), this);
    public void OnSubmitScoreClick(CellItem<Notification> cell) => SocialTexts.NotSupported(nameof(OnSubmitScoreClick), this);
    public void OnShowRanksClick(CellItem<Notification> cell) => SocialTexts.NotSupported(nameof(OnShowRanksClick), this);
    public void OnJoinClick(CellItem<Notification> cell) => SocialTexts.NotSupported(nameof(OnJoinClick), this);
}

/// <summary>The avatar choices; exactly one is selected once the player picks one.</summary>
public sealed class AvatarScroller : ScrollDataSource<List<AvatarViewModel>>, ICellDelegate<CellItem<AvatarViewModel>>
{
    /// <summary>
    /// A model from the list, or null before any choice. ReloadData moves it to the model with the
    /// same index in the current list.
    /// </summary>
    private AvatarViewModel? _selected;
    private Action<AvatarViewModel>? _onSelected;

    /// <summary>Where the pictures come from; the SDK backend unless the scene says otherwise.</summary>
    public Func<Task<AvatarResponse?>> AvatarSource { get; set; } = Talpex.GetAvatars;

    public AvatarViewModel? Selected => _selected;

    public override int GetItemCount() => data.Count;

    public override void SetCell(Component cell, int index)
    {
        if (cell is not AvatarCell c) return;
        c.Delegate = this;
        c.Configure(data[index], index);
    }

    /// <summary>
    /// The callback is replaced before the request starts, so it stays set even if the fetch fails;
    /// the list and the selection then remain as they were. A null response or a null picture list
    /// gives an empty list.
    /// </summary>
    public async Task FetchAvatars(string? currentAvatarUrl, Action<AvatarViewModel>? onSelected)
    {
        _onSelected = onSelected;
        State = ScrollerViewState.Loading;
        try
        {
            var response = await AvatarSource().ResumeOnMainThread();
            if (IsDestroyed) return;
            var list = new List<AvatarViewModel>();
            var avatars = response?.avatars ?? [];
            for (int i = 0; i < avatars.Count; i++)
            {
                // With the pictures a, b, a and the current address a, models 0 and 2 are both
                // marked and _selected ends as model 2; the next ReloadData takes the mark off
                // model 0.
                var model = new AvatarViewModel { Url = avatars[i], Index = i, IsSelected = avatars[i] == currentAvatarUrl };
                if (model.IsSelected) _selected = model;
                list.Add(model);
            }
            data = list;
            State = ScrollerViewState.Loaded;
        }
        catch (Exception e)
        {
            Fail(e);
            throw;
        }
    }

    /// <summary>
    /// Brings the marks in line before the rows are shown. Models are compared by index because a
    /// fetch makes new objects: with index 1 selected and marked, models 0 and 2 lose their mark
    /// and model 1 gets it and becomes _selected. If _selected is null or not marked itself, all
    /// marks are cleared.
    /// </summary>
    public override void ReloadData()
    {
        foreach (var model in data)
        {
            if (_selected is { IsSelected: true })
            {
                model.IsSelected = model.Index == _selected.Index;
                if (model.IsSelected) _selected = model;
            }
            else model.IsSelected = false;
        }
        base.ReloadData();
    }

    /// <summary>
    /// A click on the model already selected does nothing, so the callback is not called twice in a
    /// row for one choice. The callback runs before the rows are shown again.
    /// </summary>
    public void OnCellClick(CellItem<AvatarViewModel> cell)
    {
        if (cell.Item == _selected) return;
        _selected = cell.Item;
        _onSelected?.Invoke(cell.Item);
        ReloadData();
    }

    public void OnSubmitScoreClick(CellItem<AvatarViewModel> cell) => SocialTexts.NotSupported(nameof(OnSubmitScoreClick), this);
    public void OnShowRanksClick(CellItem<AvatarViewModel> cell) => SocialTexts.NotSupported(nameof(OnShowRanksClick), this);
    public void OnJoinClick(CellItem<AvatarViewModel> cell) => SocialTexts.NotSupported(nameof(OnJoinClick), this);
}
