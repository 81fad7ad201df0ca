/*
 * Checks the settings popup from its toggles to the support mail it opens, and the toggle control
 * on its own. Popup tests run a whole game on a data folder and click real screen positions;
 * starting a second game on the same folder stands for a restart. Links are caught by replacing
 * the static UrlOpener.Open hook, which has to be put back to null afterwards because it outlives
 * a single game. The toggle tests at the end use a small fixture with fixed geometry, so knob
 * positions and frame counts can be worked out exactly.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class SettingsPopupTests
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the popup of the game now running.
    /// </summary>
    private static SettingsPopup Popup => UIManager.Instance!.settingsPopup!;

    /// <summary>
    /// The popup's controls ignore clicks until it is completely open, so tests that use them go
    /// through here first.
    /// </summary>
    private static void OpenFully(TestGame game)
    {
        Popup.Open();
        Assert.True(game.RunUntil(() => Popup.isCompletelyOpened, maxFrames: 60));
    }

    /// <summary>Clicks the middle of an element of the running game.</summary>
    private static void Click(TestGame game, Component element)
    {
        // The centre is found on a 1280 by 720 canvas whose Y grows upwards, then flipped for the
        // pointer: a centre at Y 100 is clicked at 620. One frame down and one frame up make the
        // click, so each call advances the game by two frames.
        var (min, max) = element.GetComponent<UIRect>()!.CanvasRect(new Vector2(1280f, 720f));
        var at = (min + max) / 2f;
        var screen = new Vector2(at.X, 720f - at.Y);
        game.World.Input.SetPointer(screen, true);
        game.StepFrames(1);
        game.World.Input.SetPointer(screen, false);
        game.StepFrames(1);
    }

    private static SettingsToggle Toggle(SettingsType type) => Popup.GetSettingsPart(type)!.settingsToggle;

    [Fact]
    public void The_toggles_start_from_the_defaults_and_the_players_choices_survive_a_restart()
    {
        // Both runs share this folder; it is the one thing that carries the choices from the first
        // to the second.
        var dir = TestGame.NewDataFolder();
        var changes = new List<(SettingsType, bool)>();
        void Changed(SettingsType type, bool state) => changes.Add((type, state));
        try
        {
            // The block disposes the first game before the second one starts on the same folder.
            using (var game = TestGame.StartInBank(dir))
            {
                // Heard in this run only: the restart below is a new world with its own listeners.
                SettingsPopup.OnSettingsChanged += Changed;
                OpenFully(game);
                Assert.Equal((true, true, false), (Toggle(SettingsType.Music).CurrentState, Toggle(SettingsType.Sound).CurrentState, Toggle(SettingsType.Haptic).CurrentState));
                Assert.Equal("v" + AppInfo.Current.Version, Popup.versionText!.Text);
                Click(game, Toggle(SettingsType.Music));
                Click(game, Toggle(SettingsType.Haptic));
                // Checks order as well as content: one report per click, each carrying the new
                // state.
                Assert.Equal(new[] { (SettingsType.Music, false), (SettingsType.Haptic, true) }, changes);
            }
            using (var game = TestGame.StartInBank(dir))
            {
                // Read before the popup is opened, which shows that the saved choices reach the
                // managers at start and not through the popup.
                Assert.False(MusicManager.Instance!.isAudioEnabled);
                Assert.True(SoundManager.Instance!.isAudioEnabled);
                Assert.True(HapticManager.IsHapticsEnabled);
                OpenFully(game);
                Assert.Equal((false, true, true), (Toggle(SettingsType.Music).CurrentState, Toggle(SettingsType.Sound).CurrentState, Toggle(SettingsType.Haptic).CurrentState));
            }
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException must not turn the test's
            // result into a failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_control_waits_for_the_popup_to_be_completely_open()
    {
        using var game = TestGame.StartInBank();
        var links = new List<string>();
        UrlOpener.Open = links.Add;
        int changes = 0;
        void Changed(SettingsType type, bool state) => changes++;
        SettingsPopup.OnSettingsChanged += Changed;
        try
        {
            Popup.Open();
            // Follows Open directly. The two clicks take four frames together, so both land while
            // the popup is still animating.
            Click(game, Toggle(SettingsType.Sound));
            Click(game, Popup.contactUsButton);
            Assert.Equal(0, changes);
            Assert.Empty(links);
            Assert.True(Toggle(SettingsType.Sound).CurrentState);

            Assert.True(game.RunUntil(() => Popup.isCompletelyOpened, maxFrames: 60));
            Click(game, Popup.closeButton);
            // IsOpened turns false as soon as closing begins, so the next click arrives during the
            // closing animation.
            Assert.False(Popup.IsOpened);
            Click(game, Toggle(SettingsType.Sound)); // closing: locked again
            Assert.Equal(0, changes);
        }
        finally
        {
            // These handlers are static and would otherwise reach into later tests.
            SettingsPopup.OnSettingsChanged -= Changed;
            UrlOpener.Open = null;
        }
    }

    /// <summary>
    /// The first row is a bare address and is used as it stands. The others each carry a character
    /// that could add something to the link or a second recipient: a question mark, an ampersand, a
    /// comma or a line break. For those the whole value is dropped in favour of the built-in
    /// address, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("care@studio.example", "mailto:care@studio.example?subject=")]
    [InlineData("evil@attacker.example?cc=victim@target.example", "mailto:support@drovane.example?subject=")]
    [InlineData("evil@attacker.example&bcc=victim@target.example", "mailto:support@drovane.example?subject=")]
    [InlineData("evil@attacker.example,victim@target.example", "mailto:support@drovane.example?subject=")]
    [InlineData("evil@attacker.example\nbcc: victim@target.example", "mailto:support@drovane.example?subject=")]
    public void The_contact_button_mails_only_a_plain_remote_address_and_otherwise_the_built_in_one(string remote, string linkStart)
    {
        var dir = TestGame.NewDataFolder();
        // Written before the game starts, so the value is already in the folder when MailedLink
        // launches it.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [DrovaneExtensions.ContactUsMailRemoteKey] = remote });
        try
        {
            var link = MailedLink(dir);
            Assert.StartsWith(linkStart, link, StringComparison.Ordinal);
            Assert.DoesNotContain("victim", link, StringComparison.Ordinal);
            Assert.Contains("&body=", link, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The one link the contact button of a fresh game in <paramref name="dir"/> opens.</summary>
    private static string MailedLink(string dir)
    {
        var links = new List<string>();
        UrlOpener.Open = links.Add;
        try
        {
            using var game = TestGame.StartInBank(dir);
            OpenFully(game);
            Click(game, Popup.contactUsButton);
            // Fails on no link as well as on more than one, so a click that opens two mails is
            // noticed.
            return Assert.Single(links);
        }
        finally
        {
            UrlOpener.Open = null;
        }
    }

    /// <summary>The body's "Talpex ID" and "IDFV" lines of a support mail opened in a fresh game in <paramref name="dir"/>.</summary>
    private static (string TalpexId, string VendorId) MailedIds(string dir)
    {
        var link = MailedLink(dir);
        // Six is the length of "&body=". The text is cut out first and unescaped afterwards, so
        // escaped characters in the body cannot be mistaken for link syntax.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        // Returns what follows the label, so "IDFV: abc" gives "abc". Single throws if the label
        // is missing or appears on two lines.
        string Line(string label) => body.Split('\n').Single(l => l.StartsWith(label, StringComparison.Ordinal))[label.Length..];
        return (Line("Talpex ID: "), Line("IDFV: "));
    }

    [Fact]
    public void The_support_mail_names_the_install_by_ids_that_stay_the_same_across_runs()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            var first = MailedIds(dir);
            Assert.Matches("^[0-9A-Z]{26}$", first.TalpexId); // the client id stands in until a backend assigns one
            Assert.True(Guid.TryParse(first.VendorId, out _), first.VendorId);
            Assert.True(File.Exists(Path.Combine(dir, TalpexSdk.TalpexCore.DataFolderName, "TalpexId.json")));

            // Each call runs a new game on the folder, so this compares both ids across a restart.
            Assert.Equal(first, MailedIds(dir));

            // A second folder acts as another install; without it, ids that were the same
            // everywhere would pass the check above.
            var other = TestGame.NewDataFolder();
            try
            {
                var elsewhere = MailedIds(other);
                Assert.NotEqual(first.TalpexId, elsewhere.TalpexId);
                Assert.NotEqual(first.VendorId, elsewhere.VendorId);
            }
            finally
            {
                try { Directory.Delete(other, recursive: true); } catch (IOException) { }
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One text does not parse as JSON at all; the other parses but holds no usable id. Both must
    /// lead to a fresh client id.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"talpexId\": null, \"clientId\": null}")]
    public void An_unreadable_id_file_gives_a_new_client_id_and_is_kept_aside(string text)
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir, TalpexSdk.TalpexCore.DataFolderName)).FullName;
            File.WriteAllText(Path.Combine(folder, "TalpexId.json"), text);
            // The vendor id file also gets content that is not a GUID, so both ids have to be
            // replaced in the same start.
            File.WriteAllText(Path.Combine(folder, TalpexSdk.Platform.DeviceIdentity.VendorIdFileName), "../../etc");

            var ids = MailedIds(dir);
            Assert.Matches("^[0-9A-Z]{26}$", ids.TalpexId);
            Assert.True(Guid.TryParse(ids.VendorId, out _), ids.VendorId);
            // The replacements must have been stored, or the second run would make up new ones.
            Assert.Equal(ids, MailedIds(dir));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("mailto:support@drovane.example", true)]
    [InlineData("https://attacker.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_mail_links_are_handed_to_the_platform(string url, bool opened)
    {
        var links = new List<string>();
        UrlOpener.Open = links.Add;
        try
        {
            Assert.Equal(opened, UrlOpener.OpenUrl(url));
            // The hook's list is compared too, so a refused link has to return false and also
            // leave the hook uncalled.
            Assert.Equal(opened ? [url] : [], links);
        }
        finally
        {
            UrlOpener.Open = null;
        }
    }

    // ---- the toggle ----------------------------------------------------------------------------------

    private sealed class ToggleFixture : IDisposable
    {
        /// <summary>
        /// Disposed through the fixture, so each test holds a single using for the whole setup.
        /// </summary>
        public readonly UiWorld Ui;
        public SettingsToggle Toggle = null!;
        public readonly List<bool> Toggled = new();

        public ToggleFixture()
        {
            Ui = new UiWorld(c =>
            {
                // The track starts at 100, 100 and measures 120 by 56, which puts its centre at
                // 160, 128, the point Click uses. Changing one means changing the other.
                var track = UiWorld.Rect("Track", c, 100f, 100f, 120f, 56f);
                var knob = new GameObject("Knob", track.Transform).AddComponent(new UIRect());
                var fill = new GameObject("Fill", track.Transform).AddComponent(new UIImage());
                Toggle = track.AddComponent(new SettingsToggle
                {
                    handleTrans = knob,
                    enabledHandleTransPosX = 90f,
                    disabledHandleTransPosX = 30f,
                    fillImage = fill,
                });
            });
            // Attached after the world is built, because Toggle is assigned inside the build
            // callback.
            Toggle.onToggled += Toggled.Add;
        }

        public float X => Toggle.handleTrans.AnchoredPosition.X;
        public void Click() => Ui.Click(160f, 128f);
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_toggle_ignores_clicks_until_its_state_is_known_and_while_locked()
    {
        using var t = new ToggleFixture();
        // No state has been set yet, so this click must go unreported; the one further down is
        // stopped by the lock instead.
        t.Click();
        t.Toggle.SetToggleState(true);
        t.Toggle.toggleLocked = true;
        t.Click();
        Assert.Empty(t.Toggled);
        // Position and fill show the enabled state, so the locked click has not moved the knob
        // either.
        Assert.Equal((90f, 1f), (t.X, t.Toggle.fillImage!.FillAmount));
    }

    [Fact]
    public void A_click_slides_the_knob_over_a_quarter_second_and_setting_the_current_state_moves_nothing()
    {
        using var t = new ToggleFixture();
        t.Toggle.SetToggleState(true);
        // Asks for an animated slide to the state already shown. Two frames later the knob must
        // still be at 90, not restarted from the other end.
        t.Toggle.SetSlide(true, animate: true);
        t.Ui.W.StepFrames(2);
        Assert.Equal(90f, t.X);

        t.Click();
        Assert.Equal(new[] { false }, t.Toggled);
        // After 0.1 seconds the knob must be strictly between its ends, which rules out a jump.
        t.Ui.Seconds(0.1f);
        Assert.InRange(t.X, 31f, 89f);
        // Brings the total to 0.27 seconds, just past the quarter second, so the knob must rest
        // exactly at 30 with an empty fill.
        t.Ui.Seconds(0.17f);
        Assert.Equal((30f, 0f), (t.X, t.Toggle.fillImage!.FillAmount));
    }

    [Fact]
    public void A_second_click_midway_turns_the_knob_round_from_where_it_is_in_proportionally_less_time()
    {
        using var t = new ToggleFixture();
        t.Toggle.SetToggleState(true);
        t.Click();
        t.Ui.Seconds(0.1f);
        float travelled = 90f - t.X;
        t.Click();
        int frames = 0;
        // The limit of 60 frames ends the loop if the knob never arrives, and the range check
        // below then fails.
        while (t.X < 90f && frames < 60)
        {
            t.Ui.W.StepFrames(1);
            frames++;
        }
        Assert.Equal(new[] { false, true }, t.Toggled);
        // Share of the 60 unit track already covered, times the full duration, times 60 frames per
        // second. With a quarter second duration, 24 units travelled give 24 / 60 * 0.25 * 60 = 6
        // frames for the way back.
        float expected = travelled / 60f * SettingsToggle.ToggleDuration * 60f;
        Assert.InRange(frames, expected - 1f, expected + 2f);
        // A full slide of a quarter second takes about 15 frames, so staying under 14 shows the
        // return was shortened.
        Assert.True(frames < 14);
    }
}
