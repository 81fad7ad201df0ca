/*
 * Checks how the SDK settings get their values: from built-in defaults, from a JSON file in the
 * run's data folder, and from three environment variables that override the file. Tests that read
 * the shared settings run their body through WithoutEnvironment, which clears those variables
 * first and restores them afterwards. Inside the body, SdkWorld.Start opens a run with the given
 * JSON and TalpexSettings.Instance is then read. The environment has to be arranged before that
 * start. Two further tests need no run: one checks the JSON handed to the plugin, the other the
 * sample file in the repository.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>
/// Environment variables belong to the whole process. xUnit runs test classes of one collection one
/// after another, so others in this collection do not see the values changed here.
/// </summary>
[Collection(ProcessEnvironment.Name)]
public class SettingsTests
{
    /// <summary>
    /// The names that WithoutEnvironment clears and restores. A variable set in a test but absent
    /// from this list would leak into later tests.
    /// </summary>
    private static readonly string[] Variables = [TalpexSettings.ApiUrlVariable, TalpexSettings.AppIdVariable, TalpexSettings.AppSecretVariable];

    [Fact]
    public void Without_a_file_or_environment_the_settings_are_the_defaults_and_the_sdk_is_offline()
    {
        WithoutEnvironment(() =>
        {
            // Started inside the body, so the variables are already gone when the settings are
            // read, and disposed before they come back.
            using var sdk = SdkWorld.Start();
            var settings = TalpexSettings.Instance!;
            Assert.Equal(("", "", ""), (settings.appId, settings.appSecret, settings.ApiUrl));
            Assert.True(settings.isConsentFlowActive);
            Assert.True(settings.isBannerBackgroundTransparent);
            Assert.Equal(TalpexSettings.DefaultLogLevel, settings.logLevel);
        });
    }

    [Fact]
    public void The_environment_wins_over_the_file()
    {
        WithoutEnvironment(() =>
        {
            // No clean-up is needed here: the surrounding WithoutEnvironment puts the earlier
            // values back, even when an assertion fails.
            Environment.SetEnvironmentVariable(TalpexSettings.AppIdVariable, "env-app");
            Environment.SetEnvironmentVariable(TalpexSettings.AppSecretVariable, "env-secret");
            Environment.SetEnvironmentVariable(TalpexSettings.ApiUrlVariable, "http://127.0.0.1:5000");
            using var sdk = SdkWorld.Start(settingsJson: "{\"appId\": \"file-app\", \"appSecret\": \"file-secret\", \"isCmpDebugActive\": true}");
            var settings = TalpexSettings.Instance!;
            Assert.Equal(("env-app", "env-secret", "http://127.0.0.1:5000"), (settings.appId, settings.appSecret, settings.ApiUrl));
            // This value comes from the file alone, which shows that the environment replaces
            // single values and not the file as a whole.
            Assert.True(settings.isCmpDebugActive);
        });
    }

    [Fact]
    public void The_file_in_the_data_folder_is_read_once_per_run()
    {
        WithoutEnvironment(() =>
        {
            // The address is padded with a space on both sides, and the value read back has none.
            using var sdk = SdkWorld.Start(settingsJson: "{\"appId\": \"file-app\", \"useExplicitApiUrl\": true, \"explicitApiUrl\": \" http://backend.test \"}");
            var settings = TalpexSettings.Instance!;
            Assert.Equal(("file-app", "http://backend.test"), (settings.appId, settings.ApiUrl));
            // Changes the file behind the running SDK. Getting the same object back proves that
            // the settings are kept in memory for the run.
            File.WriteAllText(Path.Combine(sdk.DataPath, TalpexSettings.FileName), "{\"appId\": \"changed\"}");
            Assert.Same(settings, TalpexSettings.Instance);
        });
    }

    /// <summary>
    /// Three ways to fail: text that breaks off after a colon, well-formed JSON whose logLevel
    /// cannot be converted, and a value without quotes. Each carries the secret, so an error that
    /// repeats the parser's message or the input would be caught.
    /// </summary>
    [Theory]
    [InlineData("{\"appSecret\": \"SECRET-VALUE\", \"appId\": ")]
    [InlineData("{\"appSecret\": \"SECRET-VALUE\", \"logLevel\": \"SECRET-VALUE\"}")]
    [InlineData("{\"appSecret\": SECRET-VALUE}")]
    public void An_unreadable_file_gives_the_defaults_with_one_error_that_does_not_quote_it(string text)
    {
        WithoutEnvironment(() =>
        {
            using var sdk = SdkWorld.Start(settingsJson: text);
            var settings = TalpexSettings.Instance!;
            // In the second case the secret stands before the bad logLevel, so an empty secret
            // shows that a half-read object is thrown away.
            Assert.Equal("", settings.appSecret);
            var error = Assert.Single(sdk.LinesAt(LogLevel.Error));
            Assert.Contains(TalpexSettings.FileName, error);
            // Searches the lines of every level, not just the error.
            Assert.DoesNotContain(sdk.Lines, l => l.Message.Contains("SECRET"));
            Assert.True(File.Exists(Path.Combine(sdk.DataPath, TalpexSettings.FileName)), "the user's file is left as it is");
        });
    }

    [Fact]
    public void Ids_and_keys_are_read_without_surrounding_white_space_and_the_secret_stays_out_of_its_text()
    {
        WithoutEnvironment(() =>
        {
            using var sdk = SdkWorld.Start(settingsJson:
                "{\"appSecret\": \"hidden\", \"applovinMaxAndroidRewardedAdUnitId\": \"unit-1 \\n\", \"adjustAndroidAppToken\": \"\\ttoken\", \"facebookAppId\": \" fb \"}");
            var settings = TalpexSettings.Instance!;
            // The white space includes a newline and a tab, written as JSON escapes: "unit-1 \n"
            // is read as "unit-1".
            Assert.Equal(("unit-1", "token", "fb"), (settings.ApplovinMaxRewardedAdUnitId, settings.AdjustAppToken, settings.FacebookAppId));
            // Trimming belongs to reading the property. Assigning stores the text untouched in the
            // field, spaces included.
            settings.FacebookAppId = " as given ";
            Assert.Equal(" as given ", settings.facebookAppId);
            Assert.DoesNotContain("hidden", settings.ToString());
        });
    }

    [Theory]
    [InlineData(true, true, "{\"isConsentFlowActive\":true,\"isCmpDebug\":true}")]
    [InlineData(false, true, "{\"isConsentFlowActive\":false,\"isCmpDebug\":true}")]
    [InlineData(true, false, "{\"isConsentFlowActive\":true,\"isCmpDebug\":false}")]
    public void The_plugin_gets_the_consent_switches_as_json(bool consentFlow, bool cmpDebug, string json)
    {
        var settings = new TalpexSettings { isConsentFlowActive = consentFlow, isCmpDebugActive = cmpDebug };
        // Compares the exact text, so key order and spacing count too. The key is isCmpDebug
        // although the field is isCmpDebugActive.
        Assert.Equal(json, settings.GetInternalJsonSettings());
    }

    [Fact]
    public void The_sample_in_the_repository_holds_no_real_credentials()
    {
        var sample = Path.Combine(RepositoryRoot(), "talpex-settings.sample.json");
        var text = File.ReadAllText(sample);
        // Read as a plain dictionary, so the check sees the keys and values as written in the
        // file, without defaults filled in.
        var settings = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, object>>(text)!;
        Assert.Contains("appId", settings.Keys);
        Assert.StartsWith("<", (string)settings["appSecret"]);
        Assert.False(File.Exists(Path.Combine(RepositoryRoot(), TalpexSettings.FileName)));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding the solution file.
    /// Above the root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Drovane.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Repository not found.");
    }

    private static void WithoutEnvironment(Action body)
    {
        // Taken before anything is cleared. An unset variable is saved as null, and setting null
        // removes a variable, so it ends up unset again. The body must finish its work before it
        // returns, because the values are restored right after.
        var saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var v in Variables) Environment.SetEnvironmentVariable(v, null);
            body();
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
