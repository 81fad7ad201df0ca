/*
 * Exercises the desktop plugin, both behind a started core and built by hand: when it reports
 * ready, what it keeps on disk, which language it reports, and what it answers before and after
 * InitializePlugin. Most tests open an SdkWorld, start the core or the plugin, then compare its
 * answers with files in SdkFolder or with a counter hooked to TalpexCallbacks. A later run is
 * played by disposing one world and starting another on the same data folder. Event handlers and
 * environment variables are put back in finally blocks.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>
/// The locale test changes environment variables of the whole process. xUnit does not run the tests
/// of one collection in parallel with each other, so tests sharing this collection cannot meet the
/// changed values.
/// </summary>
[Collection(ProcessEnvironment.Name)]
public sealed class NativePluginTests
{
    private static readonly DateTimeOffset FirstRun = new(2026, 3, 1, 8, 30, 0, TimeSpan.Zero);

    [Fact]
    public void The_plugin_is_ready_on_the_frame_after_start_up_began_and_not_before()
    {
        using var w = SdkWorld.Start();
        int raised = 0;
        void OnReady() => raised++;
        TalpexCallbacks.OnPluginInitialized += OnReady;
        try
        {
            // Initialize on its own raises nothing. The callback comes with the first stepped
            // frame, and the three frames after that must not raise it again.
            Talpex.Initialize();
            Assert.Equal(0, raised);
            w.StepFrames(1);
            Assert.Equal(1, raised);
            w.StepFrames(3);
            Assert.Equal(1, raised);
        }
        finally
        {
            TalpexCallbacks.OnPluginInitialized -= OnReady;
        }
    }

    [Fact]
    public void The_first_install_time_is_written_once_and_read_back_on_every_later_run()
    {
        // The test picks the folder itself so that both worlds can be given the same one. They
        // share the clock too, which makes the second run a later one.
        var folder = SdkWorld.NewDataFolder();
        var clock = new FakeTimeProvider(FirstRun);
        using (var w = SdkWorld.Start(folder, clock))
        {
            var plugin = w.StartCore().Plugin;
            Assert.Equal(FirstRun.ToUnixTimeMilliseconds(), plugin.GetFirstInstallTime());
        }

        // Had the second run taken the time afresh, it would answer 259,200,000 ms (three days)
        // more than FirstRun.
        clock.Advance(TimeSpan.FromDays(3));
        using (var w = SdkWorld.Start(folder, clock))
        {
            var core = w.StartCore();
            Assert.Equal(FirstRun.ToUnixTimeMilliseconds(), core.GetFirstInstallTime());
            // The file holds the Unix milliseconds as bare digits, so the text is compared with an
            // invariant-culture rendering.
            Assert.Equal(FirstRun.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
                File.ReadAllText(Path.Combine(w.SdkFolder, TalpexDesktopPlugin.FirstInstallTimeFileName)));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// "-5" is a number, yet it is treated like text that is none: a negative time counts as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("-5")]
    public void An_unreadable_first_install_time_is_kept_aside_and_the_time_of_this_run_taken(string content)
    {
        var clock = new FakeTimeProvider(FirstRun);
        using var w = SdkWorld.Start(clock: clock);
        // The bad file must lie in place before the core starts, and at this point the test cannot
        // count on the folder being there.
        Directory.CreateDirectory(w.SdkFolder);
        File.WriteAllText(Path.Combine(w.SdkFolder, TalpexDesktopPlugin.FirstInstallTimeFileName), content);

        var plugin = w.StartCore().Plugin;

        Assert.Equal(FirstRun.ToUnixTimeMilliseconds(), plugin.GetFirstInstallTime());
        // The pattern matches each name that begins with the file's own: the newly written file
        // and the bad one kept under a longer name make two.
        Assert.Equal(2, Directory.GetFiles(w.SdkFolder, TalpexDesktopPlugin.FirstInstallTimeFileName + "*").Length);
    }

    [Fact]
    public void The_device_id_is_random_kept_in_the_sdk_folder_and_the_same_on_the_next_run()
    {
        var folder = SdkWorld.NewDataFolder();
        string first;
        using (var w = SdkWorld.Start(folder))
        {
            first = w.StartCore().VendorId;
            Assert.True(Guid.TryParse(first, out _));
            Assert.Equal(first, File.ReadAllText(Path.Combine(w.SdkFolder, DeviceIdentity.VendorIdFileName)));
        }
        using (var w = SdkWorld.Start(folder))
            Assert.Equal(first, w.StartCore().VendorId);
        // A world on another folder gets another id on the same machine, so the id belongs to the
        // data folder and is not derived from the hardware.
        using (var other = SdkWorld.Start())
            Assert.NotEqual(first, other.StartCore().VendorId);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The language is the part before the first underscore, hyphen, at sign or dot, in lower case:
    /// "fil_PH" gives "fil" and "EN" gives "en". The C and POSIX locales name no language, "x1" has
    /// a digit in it, and empty or null offers nothing, so these give "en".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("pt-BR", "pt")]
    [InlineData("fil_PH", "fil")]
    [InlineData("sr@latin", "sr")]
    [InlineData("EN", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("x1_ZZ", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void The_locale_is_the_language_of_the_system_locale_or_english(string? locale, string expected) =>
        Assert.Equal(expected, TalpexDesktopPlugin.LanguageCode(locale));

    [Fact]
    public void The_locale_comes_from_the_environment()
    {
        var saved = (Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"));
        try
        {
            // By POSIX convention LC_ALL outranks LC_MESSAGES, so a value left there by the
            // machine could hide the one set on the next line.
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", "fr_CA.UTF-8");
            using var w = SdkWorld.Start();
            Assert.Equal("fr", w.StartCore().GetLocale());
        }
        finally
        {
            // A variable that was not set was saved as null, and setting null removes it again.
            Environment.SetEnvironmentVariable("LC_ALL", saved.Item1);
            Environment.SetEnvironmentVariable("LC_MESSAGES", saved.Item2);
        }
    }

    [Fact]
    public void Queries_answer_their_defaults_before_the_plugin_is_up_and_the_device_facts_after()
    {
        using var w = SdkWorld.Start();
        // Built by hand, not through StartCore, so that it can be questioned before
        // InitializePlugin has run.
        var plugin = new TalpexDesktopPlugin(w.SdkFolder, w.World.WallClock, w.Dispatcher, (_, _) => { });
        Assert.Null(plugin.GetAppVersion());
        Assert.Null(plugin.GetAppBuildNumber());
        Assert.Null(plugin.TestBridge("hi"));
        // The memory queries default to 1, not 0. The check after initialisation therefore starts
        // at 2, which a leftover default would fail.
        Assert.Equal(1, plugin.GetMemoryUsage());
        Assert.Equal(1, plugin.GetMemoryUsagePercentage());
        Assert.Equal(0, plugin.GetFirstInstallTime());
        // The SDK version does not depend on initialisation, unlike the app version and build
        // number above.
        Assert.Equal("0.9.1", plugin.GetSdkVersion());

        plugin.InitializePlugin("");
        Assert.Matches(@"^\d+\.\d+\.\d+$", plugin.GetAppVersion());
        Assert.Matches(@"^\d+$", plugin.GetAppBuildNumber());
        Assert.Equal("Talpex Desktop Mode\nTestBridge\nhi", plugin.TestBridge("hi"));
        Assert.InRange(plugin.GetMemoryUsage(), 2, 64 * 1024);
        Assert.InRange(plugin.GetMemoryUsagePercentage(), 0, 100);
        // These two keep answering null and false after initialisation: on the desktop that is the
        // real answer, not a sign that the plugin is still down.
        Assert.Null(plugin.GetAdvertisementId());
        Assert.False(plugin.HasSupportedCmp());
    }

    [Theory]
    [InlineData(false, "Authorized")]
    [InlineData(true, "Denied")]
    public void Consent_reads_as_denied_only_where_the_device_limits_ad_tracking(bool limit, string expected)
    {
        using var w = SdkWorld.Start();
        // The constructor flag alone differs between the two cases, so it decides the status.
        var plugin = new TalpexDesktopPlugin(w.SdkFolder, w.World.WallClock, w.Dispatcher, (_, _) => { }, limitAdTracking: limit);
        plugin.InitializePlugin("");
        Assert.Equal(expected, plugin.GetConsentStatus());
    }

    /// <summary>
    /// Only the first row names the event being counted. The second names another event, and the
    /// rest have no name, are not an object, are cut short or are empty; these must raise nothing
    /// and must not throw out of ReceiveNativeMessage.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"OnPluginInitialized\"}", 1)]
    [InlineData("{\"name\":\"OnCmpCompleted\",\"error\":{\"code\":3}}", 0)]
    [InlineData("{}", 0)]
    [InlineData("[1,2]", 0)]
    [InlineData("{\"name\":", 0)]
    [InlineData("", 0)]
    public void A_forwarded_native_event_raises_only_what_it_names(string json, int raised)
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        int count = 0;
        void OnReady() => count++;
        // Subscribed after StartCore returns, so a ready event raised while it ran is not counted.
        // No frame is stepped afterwards, so the forwarded event has to be raised within the call.
        TalpexCallbacks.OnPluginInitialized += OnReady;
        try
        {
            core.ReceiveNativeMessage("OnForwardEvent", json);
        }
        finally
        {
            TalpexCallbacks.OnPluginInitialized -= OnReady;
        }
        Assert.Equal(raised, count);
    }
}
