using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Hosting;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// The real game, headless, on a temporary data folder: the real scene builders, stepped
/// frame by frame at 1/60 s unless told otherwise.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The seed of every test world's random source, so each run of a test draws the same numbers.</summary>
    public const int RandomSeed = 20261229;

    private readonly bool _ownsFolder;

    private TestGame(GameHost host, string dataDirectory, bool ownsFolder)
    {
        Host = host;
        DataDirectory = dataDirectory;
        _ownsFolder = ownsFolder;
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public string DataDirectory { get; }

    /// <summary>
    /// Starts the game. Banks count as already revealed unless <paramref name="revealBanks"/>, so that the
    /// first-entry ride does not hold the joystick and hide the UI in tests about other things.
    /// </summary>
    public static TestGame Start(string? dataDirectory = null, TimeProvider? wallClock = null, bool revealBanks = false, bool tutorial = false)
    {
        bool owns = dataDirectory is null;
        dataDirectory ??= NewDataFolder();
        QuietSdk(dataDirectory);
        var host = GameHost.Start(new GameHostOptions(dataDirectory) { WallClock = wallClock, RandomSeed = RandomSeed });
        if (!revealBanks) MarkBanksRevealed(host.World.Saves);
        if (!tutorial) MarkTutorialDone(host.World.Saves);
        return new TestGame(host, dataDirectory, owns);
    }

    /// <summary>Starts the game and runs it to its first playable frame in the bank.</summary>
    public static TestGame StartInBank(string? dataDirectory = null, TimeProvider? wallClock = null, bool revealBanks = false, bool tutorial = false)
    {
        var game = Start(dataDirectory, wallClock, revealBanks, tutorial);
        if (!game.RunUntil(() => game.IsBootFinished, maxFrames: 1200))
            throw new InvalidOperationException("The game did not reach its bank.");
        return game;
    }

    /// <summary>Writes the remote values the next start in <paramref name="dataDirectory"/> will see: key to JSON value.</summary>
    public static void WriteRemoteConfig(string dataDirectory, IReadOnlyDictionary<string, object> values) =>
        File.WriteAllText(Path.Combine(dataDirectory, TalpexSdk.Platform.RemoteConfigService.FileName),
            Newtonsoft.Json.JsonConvert.SerializeObject(values));

    /// <summary>
    /// Keeps the SDK's debug lines (its first-run "no data" warnings among them) out of the lines the game tests count.
    /// Done at every start; a test that makes its folder unwritable calls it first.
    /// </summary>
    public static void QuietSdk(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, TalpexSdk.TalpexSettings.FileName);
        if (!File.Exists(path)) File.WriteAllText(path, "{\"logLevel\": \"Suppress\", " + StandInServiceKeys + "}");
        // An install seen before: its stored id keeps the SDK's first-run fallback warning out as well.
        var sdkFolder = Path.Combine(dataDirectory, TalpexSdk.FileUtils.MainFolderName);
        var ids = Path.Combine(sdkFolder, TalpexSdk.FileUtils.FileNames[TalpexSdk.FileType.TalpexId]);
        if (File.Exists(ids)) return;
        Directory.CreateDirectory(sdkFolder);
        var id = InstallId();
        File.WriteAllText(ids, "{\"talpexId\":\"" + id + "\",\"clientId\":\"" + id + "\"}");
    }

    /// <summary>Keys for the stand-in ad, attribution and app-events services, so that each starts as it does in a configured build.</summary>
    public const string StandInServiceKeys =
        "\"applovinMaxSdkKey\": \"stand-in\", \"applovinMaxAndroidInterstitialAdUnitId\": \"inter\", \"applovinMaxAndroidRewardedAdUnitId\": \"rewarded\", "
        + "\"applovinMaxAndroidBannerAdUnitId\": \"banner\", \"applovinMaxAndroidMRecAdUnitId\": \"mrec\", \"adjustAndroidAppToken\": \"stand-in\", "
        + "\"facebookAppId\": \"stand-in\", \"facebookClientToken\": \"stand-in\"";

    // An id in the SDK's own form, different for each folder.
    private static string InstallId()
    {
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        var bytes = Guid.NewGuid().ToByteArray();
        var id = new char[26];
        id[0] = '0';
        id[1] = '1';
        for (int i = 2; i < id.Length; i++) id[i] = alphabet[(bytes[i % bytes.Length] >> (i / bytes.Length * 3)) & 31];
        return new string(id);
    }

    private static void MarkBanksRevealed(SaveStore saves)
    {
        foreach (var bank in Enum.GetValues<Bank.BankType>())
        {
            var key = bank + Player.BankRevealer.DataKeySuffix;
            if (!saves.KeyExists(key)) saves.Save(key, true);
        }
    }

    /// <summary>
    /// A player past the starter tutorial, as its saved index records, unless the folder already holds one:
    /// tests about other things are not led around by its arrow.
    /// </summary>
    private static void MarkTutorialDone(SaveStore saves)
    {
        if (saves.KeyExists(Progression.TutorialManager.SaveKey)) return;
        saves.Save(Progression.TutorialManager.SaveKey, int.MaxValue / 2);
    }

    /// <summary>Saves the starter tutorial's index the next start in <paramref name="dataDirectory"/> resumes at.</summary>
    public static void SaveTutorialLevel(string dataDirectory, int level)
    {
        var store = new SaveStore(Path.Combine(dataDirectory, "saves"));
        store.Save(Progression.TutorialManager.SaveKey, level);
        store.Flush();
    }

    public static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drovane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The bank scene is set and the boot scene is gone.</summary>
    public bool IsBootFinished =>
        GameSceneManager.Instance is not null
        && GameSceneManager.CurrentScene.IsPlayableScene()
        && World.GetLoadedScene(Scenes.BuildList.BootIndex) is null;

    public void StepFrames(int frames, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Step(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float delta = Frame) => StepFrames((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float delta = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step(delta);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}
