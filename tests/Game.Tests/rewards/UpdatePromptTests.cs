/*
 * Exercises the update prompt driven by AppVersionChecker, from remote config to opened popup. A
 * test writes version entries into a new data folder, starts the game on that folder, and calls
 * RunCheck, which lets the delayed check happen before the checker is read. The config must be
 * written before the start, because the game takes it from the folder. Entry versions are derived
 * from the running app's own version, so "above the app" stays true when that version changes.
 */
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using TalpexSdk.Tests.Support;

namespace Drovane.Game.Tests;

public sealed class UpdatePromptTests
{
    /// <summary>
    /// Minor splits this at the dots and parses the second part, so that part has to be a whole
    /// number. With "1.4.2", Minor(1) gives "1.5.0" and Minor(2) gives "1.6.0".
    /// </summary>
    private static readonly string Current = AppInfo.Current.Version;

    // The current version with its minor part raised by n, and its patch part raised by n.
    private static string Minor(int n) { var p = Current.Split('.'); return $"{p[0]}.{int.Parse(p[1]) + n}.0"; }

    private static Dictionary<string, object> Entry(string type, string popupType = "with_icon", string title = "", string message = "", string image = "") =>
        new() { ["update_type"] = type, ["update_popup_type"] = popupType, ["title"] = title, ["message"] = message, ["image_url"] = image };

    /// <summary>
    /// The extra half second carries the run past the check delay, so the popup decision has been
    /// made when the checker is returned.
    /// </summary>
    private static AppVersionChecker RunCheck(TestGame game)
    {
        game.RunFor(AppVersionChecker.CheckDelaySeconds + 0.5f);
        return game.World.FindFirst<AppVersionChecker>()!;
    }

    [Fact]
    public void A_hard_entry_opens_its_own_texts_and_picture_and_can_be_put_off_on_the_desktop()
    {
        using var server = new PictureServer();
        server.Serve("/hard.png", TestPng.Make(8, 6, (x, _) => ((byte)(x * 30), 120, 200, 255)));
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [AppVersionChecker.RemoteKey] = new Dictionary<string, object>
            {
                [Minor(1)] = Entry("hard", "with_icon", "MUST UPDATE", "The hard entry's text", server.Url("/hard.png")),
                [Minor(2)] = Entry("soft", "without_icon", "Soft title", "The soft entry's text"),
            },
        });
        using var game = TestGame.StartInBank(dir);
        var checker = RunCheck(game);
        // The higher, soft entry is the selected version, yet the type and texts checked below
        // belong to the lower, hard one: a hard entry wins the popup even when a newer soft entry
        // exists.
        Assert.Equal(Minor(2), checker.SelectedAppVersion);
        var popup = checker.Popup!;
        Assert.True(popup.IsOpened);
        Assert.Equal(UpdatePopUpType.WithIcon, checker.updatePopupContainers.First(c => c.popup == popup).upType);
        Assert.Equal(("MUST UPDATE", "The hard entry's text"), (popup.title!.Text, popup.description!.Text));
        Assert.True(popup.closeButton!.GameObject.ActiveInHierarchy);
        // The picture comes over a real socket on another thread, which frames can outrun by far.
        Assert.True(game.RunUntilOnWallClock(() => popup.icon!.Picture is not null, TimeSpan.FromSeconds(30)));
        Assert.Equal((8, 6), (popup.icon!.Picture!.Width, popup.icon.Picture.Height));
        Assert.Equal(1, game.World.Prefs.GetInt(AppVersionChecker.ForceShownPref));
        popup.Close();
        // Closing is not finished at the call, so some frames pass before the popup is read as
        // closed.
        game.StepFrames(30);
        Assert.False(popup.IsOpened);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The second value is a path on the picture server, except "ftp", which makes the test swap
    /// the scheme of an otherwise normal address.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { "not a picture", "/junk" },
        { "missing", "/none.png" },
        { "another scheme", "ftp" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_fails_leaves_the_popup_open_with_its_own_icon(string name, string path)
    {
        _ = name;
        using var server = new PictureServer();
        server.Serve("/junk", "not a png"u8.ToArray(), "text/plain");
        var url = path == "ftp" ? server.Url("/x.png").Replace("http://", "ftp://") : server.Url(path);
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [AppVersionChecker.RemoteKey] = new Dictionary<string, object> { [Minor(1)] = Entry("soft", image: url) },
        });
        using var game = TestGame.StartInBank(dir);
        var popup = RunCheck(game).Popup!;
        Assert.True(popup.IsOpened);
        game.RunFor(1.5f);
        Assert.Null(popup.icon!.Picture);
        Assert.Equal("upgrade", popup.icon.Icon);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("hard", 0)]
    [InlineData("hidden", 1)]
    public void An_entry_not_above_the_app_or_hidden_opens_nothing(string type, int minorAbove)
    {
        var dir = TestGame.NewDataFolder();
        // For 0 the patch part is dropped, so "1.4.2" gives "1.4", which is not above the app. For
        // 1 the version is higher, and only the "hidden" type keeps the popup shut.
        var version = minorAbove == 0 ? string.Join('.', Current.Split('.').Take(2)) : Minor(minorAbove);
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [AppVersionChecker.RemoteKey] = new Dictionary<string, object> { [version] = Entry(type) },
        });
        using var game = TestGame.StartInBank(dir);
        var checker = RunCheck(game);
        Assert.All(checker.updatePopupContainers, c => Assert.False(c.popup.IsOpened));
        // The running version is stored even when no popup opens.
        Assert.Equal(Current, game.World.Prefs.GetString(AppVersionChecker.VersionPref));
        Directory.Delete(dir, true);
    }
}
