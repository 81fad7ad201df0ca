/*
 * Drives the social demo's window: tabs pick the visible list, and a profile panel edits the user.
 * OnCreate hooks the tab buttons, OnActivate subscribes to the adapter's notifications, and
 * OnFirstFrame fills the profile and clicks the leaderboard tab. A tab click runs through
 * OnButtonClick to OpenTab, which switches the visible area and loads a list that has not started
 * yet. A chosen avatar goes to PlayerInfo.SetAvatar and is sent to the server only by SendProfile.
 */
using System.Globalization;
using Drovane.Engine;

namespace TalpexSdk.Samples;

/// <summary>
/// The social demo: four tabs (leaderboards, tournaments, notifications, avatars) over their lists, and the
/// player's profile. Without a game-server adapter it says so in the window, and every list reports it.
/// </summary>
public sealed class NakamaExample : Component
{
    public const string SceneName = "NakamaScene";

    public GameObject? leaderboardContainer, tournamentContainer;
    /// <summary>
    /// Assign the tab buttons before OnCreate, which reads them once to attach handlers. A button
    /// left null is skipped.
    /// </summary>
    public UIButton? btnLeaderboard, btnTournament, btnAvatar, btnNotification;
    public LeaderboardScroller? scrollerLeaderboards;
    public TournamentScroller? scrollerTournaments;
    public NotificationScroller? scrollerNotifications;
    public AvatarScroller? scrollerAvatar;
    public PlayerInfo? playerInfo;

    /// <summary>Shown in the window when no social service is configured.</summary>
    public GameObject? noServiceNotice;

    /// <summary>
    /// The adapter instance subscribed to, kept so that OnDeactivate detaches from that same one
    /// even if Talpex.NakamaAdapter has changed since.
    /// </summary>
    private INakamaAdapter? _subscribed;
    /// <summary>
    /// Each handler is a closure over its own button. Removing it takes the same delegate that was
    /// added, so the pairs are stored.
    /// </summary>
    private readonly List<(UIButton Button, Action Handler)> _tabHandlers = new();

    public UIButton? CurrentTab { get; private set; }

    protected override void OnCreate()
    {
        foreach (var button in (UIButton?[])[btnLeaderboard, btnTournament, btnAvatar, btnNotification])
        {
            if (button is null) continue;
            var tapped = button;
            Action handler = () => OnButtonClick(tapped);
            button.onClick += handler;
            _tabHandlers.Add((button, handler));
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var (button, handler) in _tabHandlers) button.onClick -= handler;
        _tabHandlers.Clear();
    }

    protected override void OnActivate()
    {
        // An adapter that appears later is picked up only at the next activation.
        _subscribed = Talpex.NakamaAdapter;
        if (_subscribed is not null) _subscribed.OnReceivedNotification += OnReceivedNotification;
    }

    protected override void OnDeactivate()
    {
        if (_subscribed is not null) _subscribed.OnReceivedNotification -= OnReceivedNotification;
        _subscribed = null;
    }

    protected override void OnFirstFrame()
    {
        var adapter = Talpex.NakamaAdapter;
        noServiceNotice?.SetActive(adapter is null);
        if (adapter is null) TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
        else
        {
            // Ids stay out of the log.
            TalpexLogger.Log("Nakama user id: " + SocialTexts.Hidden(adapter.User?.Id));
            TalpexLogger.Log("Nakama username: " + adapter.User?.Username);
            if (playerInfo is not null && adapter.User is not null) playerInfo.Setup(adapter.User);
        }
        // The click below sets all four areas through OpenTab. Without a leaderboard button there
        // is no click, and only these two are hidden.
        tournamentContainer?.SetActive(false);
        scrollerNotifications?.GameObject.SetActive(false);
        // As if tapped: everything listening to the tab hears it.
        btnLeaderboard?.OnPointerClick(new PointerEvent(default, default, default, btnLeaderboard.GameObject));
    }

    /// <summary>A pushed notification: an earned reward with a whole-number prize is logged; everything else is ignored.</summary>
    public static void OnReceivedNotification(Notification notification)
    {
        if (notification.Code != NotificationCode.EarnedReward) return;
        var prize = SocialJson.TextOf(notification.ContentDict, "prize");
        // The text "250" logs 250 coins; "2.5", "abc" or a number beyond the int range logs
        // nothing.
        if (prize is not null && int.TryParse(prize, NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
            TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "User earned prize {0} coins.", coins));
    }

    public void OnButtonClick(UIButton button) => SampleTasks.Run(OpenTab(button), nameof(OnButtonClick));

    /// <summary>
    /// Everything up to the first await runs inside the click itself, so the visible area changes
    /// at once and the load finishes later.
    /// </summary>
    private async Task OpenTab(UIButton button)
    {
        CurrentTab = button;
        // A button that matches none of the four fields hides all the areas and loads nothing.
        bool leaderboards = button == btnLeaderboard, tournaments = button == btnTournament;
        bool avatars = button == btnAvatar, notifications = button == btnNotification;
        tournamentContainer?.SetActive(tournaments);
        leaderboardContainer?.SetActive(leaderboards);
        scrollerNotifications?.GameObject.SetActive(notifications);
        scrollerAvatar?.GameObject.SetActive(avatars);

        // Only a list still in state None is loaded, so returning to a tab neither repeats a
        // finished load nor retries a failed one. Avatars have no such check and are fetched each
        // time their tab opens, starting from the user's current address.
        if (leaderboards && scrollerLeaderboards is { State: ScrollerViewState.None }) await scrollerLeaderboards.GetLeaderboards().ResumeOnMainThread();
        else if (tournaments && scrollerTournaments is { State: ScrollerViewState.None }) await scrollerTournaments.GetTournaments().ResumeOnMainThread();
        else if (notifications && scrollerNotifications is { State: ScrollerViewState.None }) await scrollerNotifications.ListNotifications().ResumeOnMainThread();
        else if (avatars && scrollerAvatar is not null)
            await scrollerAvatar.FetchAvatars(Talpex.NakamaAdapter?.User?.AvatarUrl, model => playerInfo?.SetAvatar(model.Url)).ResumeOnMainThread();
    }

    /// <summary>
    /// Loads whatever state the list is in, unlike the tab, so it can also retry after a failure.
    /// </summary>
    public void OnGetLeaderboardsClick()
    {
        if (scrollerLeaderboards is not null) SampleTasks.Run(scrollerLeaderboards.GetLeaderboards(), nameof(OnGetLeaderboardsClick));
    }

    public void OnGetTournamentsClick()
    {
        if (scrollerTournaments is not null) SampleTasks.Run(scrollerTournaments.GetTournaments(), nameof(OnGetTournamentsClick));
    }

    public void OnGetNotificationsClick()
    {
        if (scrollerNotifications is not null) SampleTasks.Run(scrollerNotifications.ListNotifications(), nameof(OnGetNotificationsClick));
    }

    public void OnGoBackClick()
    {
        var scene = GameObject.Scene;
        // Unloading goes by build index: with index 1 from SampleBuildList, the demo screen at 0
        // stays loaded. A scene with a negative index is left alone.
        if (scene.BuildIndex >= 0) World.UnloadSceneAsync(scene.BuildIndex);
    }
}

/// <summary>The player's profile: id, device, display name and avatar; the update button sends it to the game server.</summary>
public sealed class PlayerInfo : Component
{
    public UIText? txtId, txtDeviceId;
    public UIInputField? txDisplayName, txtFieldAvatar;
    public GameObject? loadingObject;

    /// <summary>
    /// Null until Setup runs; until then SendProfile has nothing to send and returns early.
    /// </summary>
    private User? _user;

    public User? User => _user;

    protected override void OnCreate() => loadingObject?.SetActive(false);

    public void Setup(User user)
    {
        // Keeps the caller's object rather than a copy, so SetAvatar later changes that same
        // object.
        _user = user;
        if (txtId is not null) txtId.Text = user.Id ?? "";
        // Shows the first device only; a null or empty array, or a null first entry, gives an
        // empty text.
        if (txtDeviceId is not null) txtDeviceId.Text = user.Devices is { Length: > 0 } devices ? devices[0] ?? "" : "";
        // The user name stands in only for a null display name; an empty one stays empty. Whatever
        // the field holds is what SendProfile sends as the display name.
        if (txDisplayName is not null) txDisplayName.Text = user.DisplayName ?? user.Username ?? "";
        if (txtFieldAvatar is not null) txtFieldAvatar.Text = user.AvatarUrl ?? "";
    }

    /// <summary>
    /// SendProfile reads the address from the user object, not from the text field, so both are
    /// written here. Before Setup only the field changes.
    /// </summary>
    public void SetAvatar(string? avatarUrl)
    {
        if (_user is not null) _user.AvatarUrl = avatarUrl;
        if (txtFieldAvatar is not null) txtFieldAvatar.Text = avatarUrl ?? "";
    }

    public void UpdateUser() => SampleTasks.Run(SendProfile(), nameof(UpdateUser));

    /// <summary>Sends the user name, the display name as typed and the avatar chosen last.</summary>
    public async Task SendProfile()
    {
        TalpexLogger.Log("UpdateUser");
        var adapter = Talpex.NakamaAdapter;
        // A missing adapter and a profile not yet set up end the same way, before the loading
        // indicator is switched on.
        if (adapter is null || _user is null)
        {
            TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
            return;
        }
        loadingObject?.SetActive(true);
        try
        {
            // Resuming on the main thread matters because the code after the await touches game
            // objects.
            await adapter.UpdateUser(_user.Username, txDisplayName?.Text, _user.AvatarUrl, null).ResumeOnMainThread();
        }
        catch (Exception e)
        {
            // The failure is logged and not rethrown, so a caller awaiting this task sees it
            // complete normally.
            TalpexLogger.Log(e.Message);
        }
        finally
        {
            // The scene can be unloaded while the request is under way, so both this component and
            // the indicator are checked before use.
            if (!IsDestroyed && loadingObject is { IsDestroyed: false }) loadingObject.SetActive(false);
        }
    }
}
