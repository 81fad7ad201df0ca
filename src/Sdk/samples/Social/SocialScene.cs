/*
 * Builds the social demo's screen in code and wires it to a NakamaExample component, which gets
 * the tab buttons, list containers, scrollers, player panel and notice through its fields. Build
 * makes the canvas and that component first, since the header, tabs and panels all hook into it.
 * Each list goes through Panel, which joins a list, a cell template, a loading marker and a status
 * line to one scroller; RankPanel adds a header bar to that. ButtonShade dims cell buttons while
 * the screen runs, and DesktopAvatars chooses where the avatar list gets its pictures.
 */
using System.Numerics;
using Drovane.Engine;
using TalpexSdk.Platform;

namespace TalpexSdk.Samples;

/// <summary>
/// The social demo over the SDK demo screen: a header with the way back, four tabs, the lists of the open tab
/// (with their rank lists) on the left and the player's profile on the right.
/// </summary>
public sealed class SocialSceneBuilder : SceneBuilder
{
    /// <summary>
    /// Being const, it needs FileName to be a constant as well; the text follows the file name when
    /// the program is built again.
    /// </summary>
    public const string NoServiceHint = "Put " + SocialServerStandIn.FileName + " in the data folder to try the social features.";

    public override string Name => NakamaExample.SceneName;

    /// <summary>
    /// The layout counts on these three: the lists run from x 20 to 860, which leaves 20 before the
    /// player panel at 880, and from y 130 to 700, where the player panel (76 + 624) ends too.
    /// </summary>
    private const float ListWidth = 840f;
    private const float ListTop = 130f;
    private const float ListHeight = 570f;

    private static readonly Rgba TabIdle = SampleUI.Mist;
    private static readonly Rgba TabOpen = SampleUI.Indigo;

    /// <summary>
    /// The order of calls decides what lies on top, as later children are drawn over earlier ones.
    /// The example component must exist before anything that hooks a handler to it or fills its
    /// fields.
    /// </summary>
    public override void Build(Scene scene)
    {
        var canvas = SampleUI.Canvas("SocialCanvas", 20);
        var screen = SampleUI.Stretch("Screen", canvas.Transform);
        SampleUI.Fill(screen, SampleUI.Ground);
        var example = canvas.AddComponent<NakamaExample>();

        var header = SampleUI.Box("Header", screen.Transform, 0, 0, 1280, 64);
        // The right anchor moves to the parent's far edge and the width delta becomes 0, so the
        // header takes its width from the screen and not from the 1280 given above.
        header.GetComponent<UIRect>()!.AnchorMax = new Vector2(1f, 1f);
        header.GetComponent<UIRect>()!.SizeDelta = new Vector2(0f, 64f);
        SampleUI.Fill(header, SampleUI.Indigo, raycast: false);
        var back = SampleUI.Button(header.Transform, "Back", 16, 10, 110, 44, "Back", SampleUI.Mist, SampleUI.Indigo);
        back.onClick += example.OnGoBackClick;
        SampleUI.Text(header.Transform, "Title", 150, 10, 600, 44, "Social demo", 28, SampleUI.Card);

        var tabs = SampleUI.Box("Tabs", screen.Transform, 20, 76, ListWidth, 44);
        // The order is a contract: the buttons are handed to the example's four tab fields by
        // position further down, so a name put in between would shift the ones after it.
        string[] names = ["Leaderboards", "Tournaments", "Notifications", "Avatars"];
        var buttons = new UIButton[names.Length];
        // A step of 172 with a width of 164 leaves gaps of 8. The tabs start at 0, 172, 344 and
        // 516, and the last ends at 680, clear of the Reload button at 700.
        for (int i = 0; i < names.Length; i++)
            buttons[i] = SampleUI.Button(tabs.Transform, names[i], i * 172f, 0, 164, 44, names[i], TabIdle, SampleUI.Indigo, 19);
        foreach (var tab in buttons)
        {
            // Each handler holds its own tab, so a tap lights that one and not the last of the
            // loop. Nothing is lit here; the colours change when a tab's onClick is raised.
            var tapped = tab;
            tab.onClick += () => Highlight(buttons, tapped);
        }
        (example.btnLeaderboard, example.btnTournament, example.btnNotification, example.btnAvatar) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        var reload = SampleUI.Button(tabs.Transform, "Reload", 700, 0, 140, 44, "Reload", SampleUI.Amber, SampleUI.Ink, 19);
        // Loads the open tab again. The tab is looked up at the click and not when the screen is
        // built, and with no tab open the button does nothing.
        reload.onClick += () =>
        {
            if (example.CurrentTab == example.btnLeaderboard) example.OnGetLeaderboardsClick();
            else if (example.CurrentTab == example.btnTournament) example.OnGetTournamentsClick();
            else if (example.CurrentTab == example.btnNotification) example.OnGetNotificationsClick();
            else if (example.CurrentTab is { } avatar) example.OnButtonClick(avatar);
        };

        // The panels and the notice are placed relative to this box, so moving it moves them all.
        var area = SampleUI.Box("Lists", screen.Transform, 20, ListTop, ListWidth, ListHeight);
        BuildLeaderboards(area.Transform, example);
        BuildTournaments(area.Transform, example);
        example.scrollerNotifications = BuildNotifications(area.Transform);
        example.scrollerAvatar = BuildAvatars(area.Transform);
        example.playerInfo = BuildPlayer(screen.Transform);
        // Made last in the area, so that it lies over the lists when it is shown.
        example.noServiceNotice = BuildNotice(area.Transform);
    }

    /// <summary>
    /// Paints all tabs on every tap, so the one lit before goes back to idle without being
    /// remembered. A tab without an image or a text simply keeps that part as it is.
    /// </summary>
    private static void Highlight(UIButton[] tabs, UIButton open)
    {
        foreach (var tab in tabs)
        {
            bool isOpen = tab == open;
            if (tab.GetComponent<UIImage>() is { } face) face.Color = isOpen ? TabOpen : TabIdle;
            if (tab.GameObject.GetComponentInChildren<UIText>() is { } ink) ink.Color = isOpen ? SampleUI.Card : SampleUI.Indigo;
        }
    }

    // A list panel: the data source on the panel, its list, a loading marker and a status line.
    private static T Panel<T>(Transform parent, string name, Vector2 cellSize, int columns, Func<Transform, Component> cell, float top = 0f) where T : Component, new()
    {
        // The top space is taken off the height so the panel still ends at the bottom of the area:
        // a top of 54 gives a height of 516.
        var panel = SampleUI.Box(name, parent, 0, top, ListWidth, ListHeight - top);
        SampleUI.List(panel.Transform, 0, 0, ListWidth, ListHeight - top, cellSize, columns, cell);
        // Centred by hand: 840 / 2 - 110 puts the 220 wide box at 310 to 530. It starts hidden,
        // and the scroller receives it below.
        var loading = SampleUI.Box("Loading", panel.Transform, ListWidth / 2 - 110, 40, 220, 44, active: false);
        SampleUI.Fill(loading, SampleUI.Amber, 12f, raycast: false);
        SampleUI.Label(SampleUI.Stretch("Label", loading.Transform), "Loading...", 20, SampleUI.Ink, TextAlign.Center);
        var status = SampleUI.Text(panel.Transform, "Status", 20, 100, ListWidth - 40, 40, "", 20, SampleUI.Muted, TextAlign.Center);
        var source = panel.AddComponent<T>();
        // T is only known to be a Component, so the two fields can be reached only through the
        // concrete type. A new kind of scroller needs its own case here; without one it compiles,
        // but its loading marker and status line stay unset.
        switch (source)
        {
            case LeaderboardScroller s: (s.loadingObject, s.statusText) = (loading, status); break;
            case LeaderboardRankScroller s: (s.loadingObject, s.statusText) = (loading, status); break;
            case TournamentScroller s: (s.loadingObject, s.statusText) = (loading, status); break;
            case TournamentRankScroller s: (s.loadingObject, s.statusText) = (loading, status); break;
            case NotificationScroller s: (s.loadingObject, s.statusText) = (loading, status); break;
            case AvatarScroller s: (s.loadingObject, s.statusText) = (loading, status); break;
        }
        return source;
    }

    private static void BuildLeaderboards(Transform area, NakamaExample example)
    {
        var container = SampleUI.Box("LeaderboardContainer", area, 0, 0, ListWidth, ListHeight);
        // Made before the board list, which takes it as its rankScroller. The id text goes to the
        // rank scroller, while the close button goes to the board scroller, as that one swaps the
        // two panels.
        var ranks = RankPanel<LeaderboardRankScroller>(container.Transform, "LeaderboardRanks", out var idText, out var close);
        ranks.txtLeaderboardId = idText;
        var boards = Panel<LeaderboardScroller>(container.Transform, "Leaderboards", new Vector2(ListWidth - 16, 96), 1, LeaderboardCellTemplate);
        boards.rankScroller = ranks;
        close.onClick += boards.OnRankListCloseClick;
        // The rank list lies over the leaderboards.
        container.Transform.SetSiblingIndex(0);
        // The ranks were made before the boards and would lie under them without this step.
        ranks.Transform.SetAsLastSibling();
        example.leaderboardContainer = container;
        example.scrollerLeaderboards = boards;
    }

    /// <summary>
    /// Wired like the leaderboards: the rank scroller shows the id, the tournament scroller handles
    /// the close button.
    /// </summary>
    private static void BuildTournaments(Transform area, NakamaExample example)
    {
        var container = SampleUI.Box("TournamentContainer", area, 0, 0, ListWidth, ListHeight);
        var ranks = RankPanel<TournamentRankScroller>(container.Transform, "TournamentRanks", out var idText, out var close);
        ranks.txtTournamentId = idText;
        var list = Panel<TournamentScroller>(container.Transform, "Tournaments", new Vector2(ListWidth - 16, 118), 1, TournamentCellTemplate);
        list.rankScroller = ranks;
        close.onClick += list.OnRankListCloseClick;
        ranks.Transform.SetAsLastSibling();
        example.tournamentContainer = container;
        example.scrollerTournaments = list;
    }

    /// <summary>
    /// Builds an ordinary panel with 54 left free at the top, stretches the panel over that space,
    /// and then pushes the list back down so that the bar has room.
    /// </summary>
    private static T RankPanel<T>(Transform container, string name, out UIText idText, out UIButton close) where T : Component, new()
    {
        var source = Panel<T>(container, name, new Vector2(ListWidth - 16, 44), 1, RecordCellTemplate, top: 54);
        // The panel reaches up over its header row.
        var rect = source.GetComponent<UIRect>()!;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(ListWidth, ListHeight);
        // Finds the list that Panel has just put under the source. It must be moved after the
        // panel has been moved up, or it would start at the top, under the bar.
        var list = source.GameObject.GetComponentInChildren<RecyclableList>()!.GetComponent<UIRect>()!;
        // Down is negative here. The list begins 54 below the panel's top and is 516 high; the bar
        // takes 46 of the 54, which leaves a gap of 8.
        list.AnchoredPosition = new Vector2(0, -54);
        list.SizeDelta = new Vector2(ListWidth, ListHeight - 54);
        var bar = SampleUI.Box("Bar", source.Transform, 0, 0, ListWidth, 46);
        SampleUI.Fill(bar, SampleUI.Indigo, 10f);
        idText = SampleUI.Text(bar.Transform, "Id", 16, 4, 560, 38, "", 20, SampleUI.Card);
        close = SampleUI.Button(bar.Transform, "Close", ListWidth - 130, 4, 120, 38, "Close", SampleUI.Mist, SampleUI.Indigo, 18);
        return source;
    }

    /// <summary>
    /// Makes one cell for the list, with empty texts that are filled when SetCell configures it.
    /// The positions must fit the 824 by 96 given to Panel: the lowest text ends at 90, the last
    /// button at 810.
    /// </summary>
    private static Component LeaderboardCellTemplate(Transform parent)
    {
        var go = new GameObject("LeaderboardCell", parent);
        go.AddComponent(new UIRect());
        SampleUI.Fill(go, SampleUI.Card, 10f);
        var cell = go.AddComponent<LeaderboardCell>();
        cell.txtTitle = SampleUI.Text(go.Transform, "Title", 16, 8, 460, 32, "", 24, SampleUI.Ink);
        cell.txtDescription = SampleUI.Text(go.Transform, "Description", 16, 42, 460, 24, "", 17, SampleUI.Muted);
        cell.txtId = SampleUI.Text(go.Transform, "Id", 16, 68, 260, 22, "", 15, SampleUI.Muted);
        cell.txtCreateDate = SampleUI.Text(go.Transform, "Created", 290, 68, 180, 22, "", 15, SampleUI.Muted);
        // The button calls its own cell, which knows the row it is showing. The handler can thus
        // be hooked once here and stays right when the cell is bound to another row.
        SampleUI.Button(go.Transform, "Ranks", 500, 26, 150, 44, "Ranks", SampleUI.Indigo, SampleUI.Card).onClick += cell.OnShowRanksClick;
        SampleUI.Button(go.Transform, "Submit", 660, 26, 150, 44, "Submit 5", SampleUI.Mint, SampleUI.Indigo).onClick += cell.OnSubmitScoreClick;
        return cell;
    }

    /// <summary>
    /// Serves both rank lists, as their SetCell methods both bind a LeaderboardRecordCell. The
    /// contents take 6 to 38 of the 44 high row.
    /// </summary>
    private static Component RecordCellTemplate(Transform parent)
    {
        var go = new GameObject("RecordCell", parent);
        go.AddComponent(new UIRect());
        var ground = SampleUI.Fill(go, SampleUI.Card, 8f);
        // Background and colour are set before the component is added, so they are in place from
        // its first moment; the texts and the picture follow after.
        var cell = go.AddComponent(new LeaderboardRecordCell { background = ground, ownColor = SampleUI.Mint });
        var avatar = SampleUI.Box("Avatar", go.Transform, 110, 6, 32, 32);
        cell.imageAvatar = SampleUI.Fill(avatar, SampleUI.Mist, 16f, raycast: false);
        cell.txtRank = SampleUI.Text(go.Transform, "Rank", 16, 6, 90, 32, "", 20, SampleUI.Indigo);
        cell.txtUsername = SampleUI.Text(go.Transform, "Name", 156, 6, 460, 32, "", 20, SampleUI.Ink);
        cell.txtScore = SampleUI.Text(go.Transform, "Score", 620, 6, 190, 32, "", 20, SampleUI.Ink, TextAlign.Right);
        return cell;
    }

    /// <summary>
    /// The cell is 118 high. Join (470 to 630) and Submit (640 to 810) share the upper row, and
    /// Ranks spans both, 470 to 810, from 64 to 106.
    /// </summary>
    private static Component TournamentCellTemplate(Transform parent)
    {
        var go = new GameObject("TournamentCell", parent);
        go.AddComponent(new UIRect());
        SampleUI.Fill(go, SampleUI.Card, 10f);
        var cell = go.AddComponent<TournamentCell>();
        cell.txtTitle = SampleUI.Text(go.Transform, "Title", 16, 8, 440, 32, "", 24, SampleUI.Ink);
        cell.txtDescription = SampleUI.Text(go.Transform, "Description", 16, 42, 440, 24, "", 17, SampleUI.Muted);
        cell.txtId = SampleUI.Text(go.Transform, "Id", 16, 88, 200, 22, "", 15, SampleUI.Muted);
        cell.txtStartDate = SampleUI.Text(go.Transform, "Start", 16, 66, 210, 22, "", 15, SampleUI.Muted);
        cell.txtEndDate = SampleUI.Text(go.Transform, "End", 230, 66, 210, 22, "", 15, SampleUI.Muted);
        // Join and Submit are also kept in fields of the cell, so it can reach them later; Ranks
        // is only hooked up.
        cell.btnJoin = SampleUI.Button(go.Transform, "Join", 470, 12, 160, 42, TournamentCell.JoinText, SampleUI.Mint, SampleUI.Indigo);
        cell.btnJoin.onClick += cell.OnJoinClick;
        cell.btnSubmitScore = SampleUI.Button(go.Transform, "Submit", 640, 12, 170, 42, "Submit 5", SampleUI.Amber, SampleUI.Ink);
        cell.btnSubmitScore.onClick += cell.OnSubmitScoreClick;
        SampleUI.Button(go.Transform, "Ranks", 470, 64, 340, 42, "Ranks", SampleUI.Indigo, SampleUI.Card).onClick += cell.OnShowRanksClick;
        // Added after the three buttons, because ButtonShade collects the buttons only once, when
        // it is created.
        go.AddComponent<ButtonShade>();
        return cell;
    }

    private static NotificationScroller BuildNotifications(Transform area)
    {
        // The template is written in place, as only this list uses it. Cells are 70 high, and the
        // Delete button takes 14 to 56 of that.
        return Panel<NotificationScroller>(area, "Notifications", new Vector2(ListWidth - 16, 70), 1, parent =>
        {
            var go = new GameObject("NotificationCell", parent);
            go.AddComponent(new UIRect());
            SampleUI.Fill(go, SampleUI.Card, 10f);
            var cell = go.AddComponent<NotificationCell>();
            cell.txtSubject = SampleUI.Text(go.Transform, "Subject", 16, 6, 560, 32, "", 22, SampleUI.Ink);
            cell.txtId = SampleUI.Text(go.Transform, "Id", 16, 40, 300, 24, "", 15, SampleUI.Muted);
            cell.txtCreateDate = SampleUI.Text(go.Transform, "Created", 330, 40, 250, 24, "", 15, SampleUI.Muted);
            SampleUI.Button(go.Transform, "Delete", 660, 14, 150, 42, "Delete", SampleUI.Coral, SampleUI.Card).onClick += cell.OnDeleteClick;
            return cell;
        });
    }

    private static AvatarScroller BuildAvatars(Transform area)
    {
        // Four columns of 200 take 800 of the 840, which leaves 40 for spacing.
        var avatars = Panel<AvatarScroller>(area, "Avatars", new Vector2(200, 160), 4, parent =>
        {
            var go = new GameObject("AvatarCell", parent);
            go.AddComponent(new UIRect());
            var frame = SampleUI.Fill(go, SampleUI.Mist, 14f);
            var face = SampleUI.Box("Avatar", go.Transform, 50, 14, 100, 100);
            var avatar = SampleUI.Fill(face, SampleUI.Card, 50f, raycast: false);
            // Head and body are children of the round face and are centred in its width of 100: 32
            // + 18 and 20 + 30 both give 50.
            SampleUI.Fill(SampleUI.Box("Head", face.Transform, 32, 18, 36, 36), SampleUI.Indigo.WithAlpha(0.5f), 18f, raycast: false);
            SampleUI.Fill(SampleUI.Box("Body", face.Transform, 20, 60, 60, 32), SampleUI.Indigo.WithAlpha(0.5f), 14f, raycast: false);
            var caption = SampleUI.Text(go.Transform, "Caption", 8, 120, 184, 30, "", 16, SampleUI.Ink, TextAlign.Center);
            var tick = SampleUI.Fill(SampleUI.Box("Tick", go.Transform, 160, 8, 32, 32), SampleUI.Mint, 16f, raycast: false);
            // A mark inside the tick: on the selected frame the tick takes the frame's colour.
            SampleUI.Fill(SampleUI.Box("Mark", tick.Transform, 8, 8, 16, 16), SampleUI.Indigo, 8f, raycast: false);
            // The button sits on the cell's root, so the whole cell can be clicked; the parts
            // inside are made with raycast off so that they do not take the click from it.
            var select = go.AddComponent<UIButton>();
            // Added last: the cell takes its parts when it is created.
            var cell = go.AddComponent(new AvatarCell { frame = frame, avatar = avatar, caption = caption, tick = tick, selectButton = select });
            return cell;
        });
        // Without a backend the desktop's pictures come from the social server stand-in's file.
        avatars.AvatarSource = DesktopAvatars.Fetch;
        return avatars;
    }

    /// <summary>
    /// Fills the right side, from 880 to 1260, so 20 stays free at the edge of a 1280 wide screen.
    /// Captions are made and forgotten; only the parts that change are handed to PlayerInfo.
    /// </summary>
    private static PlayerInfo BuildPlayer(Transform screen)
    {
        var panel = SampleUI.Box("Player", screen, 880, 76, 380, 624);
        SampleUI.Fill(panel, SampleUI.Card, 12f);
        var info = panel.AddComponent<PlayerInfo>();
        SampleUI.Text(panel.Transform, "Title", 20, 12, 340, 36, "Player", 26, SampleUI.Ink);
        SampleUI.Text(panel.Transform, "IdCaption", 20, 60, 340, 22, "Id", 16, SampleUI.Muted);
        info.txtId = SampleUI.Text(panel.Transform, "Id", 20, 82, 340, 28, "", 19, SampleUI.Ink);
        SampleUI.Text(panel.Transform, "DeviceCaption", 20, 120, 340, 22, "Device", 16, SampleUI.Muted);
        info.txtDeviceId = SampleUI.Text(panel.Transform, "Device", 20, 142, 340, 28, "", 19, SampleUI.Ink);
        SampleUI.Text(panel.Transform, "NameCaption", 20, 184, 340, 22, "Display name (click to type)", 16, SampleUI.Muted);
        info.txDisplayName = SampleUI.Field(panel.Transform, "DisplayName", 20, 208, 340, 40, "display name");
        SampleUI.Text(panel.Transform, "AvatarCaption", 20, 262, 340, 22, "Avatar (choose one in Avatars)", 16, SampleUI.Muted);
        info.txtFieldAvatar = SampleUI.Field(panel.Transform, "Avatar", 20, 286, 340, 40, "no avatar");
        // The player cannot type here: the avatar is picked in the Avatars tab, as the caption
        // says.
        info.txtFieldAvatar.Interactable = false;
        var update = SampleUI.Button(panel.Transform, "Update", 20, 350, 340, 50, "Update profile", SampleUI.Indigo, SampleUI.Card, 22);
        update.onClick += info.UpdateUser;
        var loading = SampleUI.Box("Updating", panel.Transform, 20, 410, 340, 36, active: false);
        SampleUI.Fill(loading, SampleUI.Amber, 10f, raycast: false);
        SampleUI.Label(SampleUI.Stretch("Label", loading.Transform), "Updating...", 18, SampleUI.Ink, TextAlign.Center);
        info.loadingObject = loading;
        return info;
    }

    /// <summary>
    /// Starts hidden; the example gets it as noServiceNotice and can show it. The width of 760
    /// leaves 40 on both sides of the area, and the texts keep 20 more inside it.
    /// </summary>
    private static GameObject BuildNotice(Transform area)
    {
        var notice = SampleUI.Box("NoService", area, 40, 180, ListWidth - 80, 150, active: false);
        SampleUI.Fill(notice, SampleUI.Coral, 14f, raycast: false);
        SampleUI.Text(notice.Transform, "Message", 20, 20, ListWidth - 120, 50, SocialTexts.NoService, 28, SampleUI.Card, TextAlign.Center);
        SampleUI.Text(notice.Transform, "Hint", 20, 80, ListWidth - 120, 40, NoServiceHint, 18, SampleUI.Card, TextAlign.Center);
        return notice;
    }
}

/// <summary>Greys the buttons of a cell that cannot be pressed now.</summary>
public sealed class ButtonShade : Component
{
    /// <summary>
    /// Filled once in OnCreate and not refreshed, so buttons added under the object later are not
    /// shaded.
    /// </summary>
    private readonly List<UIButton> _buttons = new();

    protected override void OnCreate() => GameObject.GetComponentsInChildren(_buttons);

    /// <summary>
    /// Looks at the state on each tick instead of being told, so code that turns a button on or off
    /// need not know of the shading.
    /// </summary>
    protected override void LateTick()
    {
        foreach (var button in _buttons)
        {
            // The first pass adds the missing group, and later passes find it again. Fading the
            // group dims the button together with its caption.
            var group = button.GetComponent<CanvasGroup>() ?? button.GameObject.AddComponent(new CanvasGroup());
            float alpha = button.Interactable && button.Enabled ? 1f : 0.4f;
            // Written only on a change. The exact comparison of floats works because the value set
            // here is always one of the same two constants, 1 or 0.4.
            if (group.Alpha != alpha) group.Alpha = alpha;
        }
    }
}

/// <summary>The avatar pictures on the desktop: the backend's when it has some, else those of the social server stand-in.</summary>
public static class DesktopAvatars
{
    public static async Task<AvatarResponse?> Fetch()
    {
        var fromBackend = await Talpex.GetAvatars().ResumeOnMainThread();
        if (fromBackend is { avatars.Count: > 0 }) return fromBackend;
        if (Talpex.NakamaAdapter is SocialServerStandIn standIn) return new AvatarResponse { avatars = standIn.Avatars.ToList() };
        return fromBackend;
    }
}
