/*
 * Tests the SDK logger's prefixes, its level filter, and the hiding of ids, bodies and the app
 * secret. Except for the prefix table, each test starts a simulated world with a chosen settings
 * text, logs through the static logger, and compares the level and message pairs the world
 * collected. Some tests clear those lines after the start, so that only their own output is
 * compared.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class LoggerTests
{
    private const string Suppressed = "{\"logLevel\": \"Suppress\"}";
    private const string Debugging = "{\"logLevel\": \"Debug\"}";

    /// <summary>
    /// A null tag leaves the brackets out, while an empty one still prints an empty pair.
    /// </summary>
    [Theory]
    [InlineData(null, "[TalpexSDK]")]
    [InlineData("Session", "[TalpexSDK]<Session>")]
    [InlineData("", "[TalpexSDK]<>")]
    public void The_prefix_carries_the_tag_in_angle_brackets(string? tag, string prefix) =>
        Assert.Equal(prefix, TalpexLogger.AppendPrefix(tag));

    [Fact]
    public void At_debug_every_kind_of_line_is_written_at_its_level()
    {
        using var sdk = SdkWorld.Start(settingsJson: Debugging);
        TalpexLogger.Log("x", "Session");
        TalpexLogger.Log(42);
        TalpexLogger.LogWarning("careful");
        TalpexLogger.LogError("broken", "CMP");
        TalpexLogger.LogException(new InvalidOperationException("bad state"));

        Assert.Contains((LogLevel.Info, "[TalpexSDK]<Session> x"), sdk.Lines);
        Assert.Contains((LogLevel.Info, "[TalpexSDK] 42"), sdk.Lines);
        Assert.Contains((LogLevel.Warning, "[TalpexSDK] careful"), sdk.Lines);
        Assert.Contains((LogLevel.Error, "[TalpexSDK]<CMP> broken"), sdk.Lines);
        // One LogException call yields two entries: this error line, whose tag is the prefix
        // itself, and a separate entry at exception level.
        Assert.Contains((LogLevel.Error, "[TalpexSDK]<[TalpexSDK]> Exception msg: bad state"), sdk.Lines);
        Assert.Contains(sdk.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("bad state"));
    }

    [Fact]
    public void Suppressed_only_LogAlways_writes()
    {
        using var sdk = SdkWorld.Start(settingsJson: Suppressed);
        // Drops whatever starting the world has logged; the check at the end compares the complete
        // list.
        sdk.Lines.Clear();
        TalpexLogger.Log("x");
        TalpexLogger.LogWarning("x");
        TalpexLogger.LogError("x");
        TalpexLogger.LogException(new Exception("x"));
        TalpexLogger.LogAlways("kept");
        TalpexLogger.LogAlways("warned", TalpexLogType.Warning, "AppUpdate");
        // 7 is passed as an undefined log type: the call must neither write nor throw, so this
        // line is missing from the expected list.
        TalpexLogger.LogAlways("nowhere", (TalpexLogType)7);

        Assert.Equal([(LogLevel.Info, "[TalpexSDK] kept"), (LogLevel.Warning, "[TalpexSDK]<AppUpdate> warned")], sdk.Lines);
    }

    /// <summary>
    /// An empty settings object and a missing file both hide the values, so showing them takes an
    /// explicit Debug entry.
    /// </summary>
    [Theory]
    // the settings file, whether ids and bodies are written
    [InlineData("{\"logLevel\": \"Debug\"}", true)]
    [InlineData("{\"logLevel\": \"Suppress\"}", false)]
    [InlineData("{}", false)]
    [InlineData(null, false)]
    public void Ids_and_bodies_are_written_only_when_the_settings_file_itself_chose_the_debug_level(string? settings, bool shown)
    {
        using var sdk = SdkWorld.Start(settingsJson: settings);
        sdk.Lines.Clear();
        TalpexLogger.LogAlways("id " + TalpexLogger.Id("user-42") + " body " + TalpexLogger.Body("{\"talpexId\":\"user-42\"}"));
        var line = Assert.Single(sdk.Lines).Message;
        Assert.Equal(shown, line.Contains("user-42"));
        // The body text {"talpexId":"user-42"} is 22 characters long; only that length is shown,
        // while the id is replaced by a fixed phrase.
        if (!shown) Assert.Equal("[TalpexSDK] id (id hidden) body (22 chars)", line);
    }

    [Fact]
    public void The_app_secret_is_masked_in_every_line()
    {
        // A fresh random part in each run means a match in the log can't be a coincidence.
        var secret = "s3cr3t-" + Guid.NewGuid().ToString("N");
        using var sdk = SdkWorld.Start(settingsJson: "{\"logLevel\": \"Debug\", \"appSecret\": \"" + secret + "\"}");
        // Reads the settings before anything below is logged, and stops here if none are present.
        Assert.NotNull(TalpexSettings.Instance);
        TalpexLogger.Log("signing with " + secret);
        TalpexLogger.LogAlways(secret, TalpexLogType.Error);
        TalpexLogger.LogException(new InvalidOperationException("key " + secret + " refused"));

        // Covers the exception entries too, where the secret is part of the exception's own
        // message.
        Assert.DoesNotContain(sdk.Lines, l => l.Message.Contains(secret));
        Assert.Contains((LogLevel.Info, "[TalpexSDK] signing with ***"), sdk.Lines);
    }
}
