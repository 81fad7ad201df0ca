using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Player;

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
    /// <remarks>
    /// The camera has shown every rewarded pickup once unless <paramref name="rewardedLooks"/>, so that the first
    /// pickup's look does not take the camera and the stick in tests about other things.
    /// </remarks>
    /// <remarks>
    /// The store rating counts as already asked unless <paramref name="ratingPrompt"/>, so that its dialog does not
    /// cover the screen in tests about other things.
    /// </remarks>
    public static TestGame Start(string? dataDirectory = null, TimeProvider? wallClock = null, bool revealBanks = false, bool rewardedLooks = false, bool tutorial = false,
        DataDisk? disk = null, bool ratingPrompt = false)
    {
        bool owns = dataDirectory is null;
        dataDirectory ??= NewDataFolder();
        QuietSdk(dataDirectory);
        var host = GameHost.Start(new GameHostOptions(dataDirectory) { WallClock = wallClock, RandomSeed = RandomSeed, Disk = disk ?? ThrowawayDisk.Instance });
        if (!revealBanks) MarkBanksRevealed(host.World.Saves);
        if (!rewardedLooks) MarkRewardedLooksSeen(host.World.Prefs);
        if (!tutorial) MarkTutorialDone(host.World.Saves);
        if (!ratingPrompt && !host.World.Saves.KeyExists(Rewards.AppRatingController.SaveKey)) host.World.Saves.Save(Rewards.AppRatingController.SaveKey, true);
        // The merge scene's first lesson puts numbers on its board and locks its balls: it counts as done unless the folder says otherwise.
        if (!host.World.Saves.KeyExists(DigiMergeTutorial.SaveKey)) host.World.Saves.Save(DigiMergeTutorial.SaveKey, true);
        return new TestGame(host, dataDirectory, owns);
    }

    /// <summary>Starts the game and runs it to its first playable frame in the bank.</summary>
    public static TestGame StartInBank(string? dataDirectory = null, TimeProvider? wallClock = null, bool revealBanks = false, bool rewardedLooks = false, bool tutorial = false,
        DataDisk? disk = null, bool ratingPrompt = false)
    {
        var game = Start(dataDirectory, wallClock, revealBanks, rewardedLooks, tutorial, disk, ratingPrompt);
        game.RunToBank();
        return game;
    }

    /// <summary>
    /// Starts the game from a save in which every bank up to <paramref name="bank"/> is bought and <paramref name="bank"/>
    /// is played, as after its purchase, and runs it to that bank.
    /// </summary>
    public static TestGame StartInBank(BankType bank, string? dataDirectory = null)
    {
        var game = Start(dataDirectory);
        game.World.Saves.Save(Map.BankTransitionManager.SaveKey, BankKit.BoughtUpTo(bank));
        game.RunToBank();
        return game;
    }

    private void RunToBank()
    {
        if (!RunUntil(() => IsBootFinished, maxFrames: 1200))
            throw new InvalidOperationException("The game did not reach its bank.");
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
        WriteAdMediationOptions(dataDirectory);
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

    /// <summary>
    /// The stand-in ad service with loads that take no time and ads that may be closed on their first frame, so that
    /// a rewarded flow answers within a few frames; a test that wants other switches writes the file first.
    /// </summary>
    public static void WriteAdMediationOptions(string dataDirectory, string switches = "\"load_seconds\": 0, \"ad_seconds\": 0")
    {
        var path = Path.Combine(dataDirectory, TalpexSdk.Platform.AdMediationOptions.FileName);
        if (!File.Exists(path)) File.WriteAllText(path, "{" + switches + "}");
    }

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
            var key = bank + Bank.BankRevealer.DataKeySuffix;
            if (!saves.KeyExists(key)) saves.Save(key, true);
        }
    }

    private static void MarkRewardedLooksSeen(PreferenceStore prefs)
    {
        foreach (var key in (string[])["is_first_money_bag_came", "is_first_gold_case_came", "is_first_magnet_came", "is_first_investor_came"])
        {
            var flag = Rewards.RewardedHandler.CameraFlagPrefix + key;
            if (!prefs.HasKey(flag)) prefs.SetInt(flag, 1);
        }
    }

    /// <summary>
    /// A player past the starter tutorial, as its saved index records, unless the folder already holds one:
    /// tests about other things are not led around by its arrow.
    /// </summary>
    private static void MarkTutorialDone(SaveStore saves)
    {
        if (saves.KeyExists(Tutorial.TutorialManager.SaveKey)) return;
        saves.Save(Tutorial.TutorialManager.SaveKey, int.MaxValue / 2);
        MarkTutorialZonesBought(saves, int.MaxValue / 2);
    }

    /// <summary>
    /// Saves the starter tutorial's index the next start in <paramref name="dataDirectory"/> resumes at, with the
    /// first bank's zones that the passed steps had the player buy.
    /// </summary>
    public static void SaveTutorialLevel(string dataDirectory, int level, bool buyPassedZones = true)
    {
        var store = new SaveStore(Path.Combine(dataDirectory, "saves"));
        store.Save(Tutorial.TutorialManager.SaveKey, level);
        if (buyPassedZones) MarkTutorialZonesBought(store, level);
        store.Flush();
    }

    private static void MarkTutorialZonesBought(SaveStore saves, int level)
    {
        var zones = saves.Load<Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>?>(SaveManager.SaveKey, null, SaveManager.SaveKey)
            ?? new Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>();
        foreach (var (type, step) in new[] { (BuildingType.TicketMachine1, Tutorial.TutorialStepType.UnlockFirstTicketMachine), (BuildingType.Checkout1, Tutorial.TutorialStepType.UnlockFirstCheckout) })
            if (level > (int)step && !zones.ContainsKey(type))
                zones[type] = new Dictionary<CurrencyType, DropZoneProgression> { [CurrencyType.Money] = new(true, int.MaxValue) };
        saves.Save(SaveManager.SaveKey, zones, SaveManager.SaveKey);
    }

    public static string NewDataFolder() => TestFolders.New();

    /// <summary>The bank scene is set and the boot scene is gone.</summary>
    public bool IsBootFinished =>
        GameSceneManager.Instance is not null
        && GameSceneManager.CurrentScene.IsPlayableScene()
        && World.GetLoadedScene(Scenes.BuildList.BootIndex) is null;

    /// <summary>
    /// While on (the default), the player watches every stand-in ad to its end and presses its close control the
    /// frame it shows. A test that leaves ads to the player itself turns this off.
    /// </summary>
    public bool WatchAdsToEnd { get; set; } = true;

    private TalpexSdk.Platform.AdMediationSdk? _adService;

    /// <summary>The stand-in ad on screen, if any.</summary>
    public TalpexSdk.Platform.AdOverlayView? ShowingAd
    {
        get
        {
            if (!_adService.Exists()) _adService = World.FindFirst<TalpexSdk.Platform.AdMediationSdk>();
            return _adService.Exists() ? _adService!.Showing : null;
        }
    }

    // The headless window's size, as the screen tests click it.
    private static readonly System.Numerics.Vector2 ScreenSize = new(1280f, 720f);

    private bool _holdingAdClose;
    private System.Numerics.Vector2 _adClosePoint;

    /// <summary>Where on the screen a click lands on <paramref name="element"/>: its centre, y down, in its world's window.</summary>
    public static System.Numerics.Vector2 ScreenPointOf(Component element)
    {
        var rect = element.GetComponent<UIRect>()!;
        var screen = element.World.Input.ScreenSize;
        if (rect.Canvas is not { IsWorldSpace: false } canvas)
        {
            var (lo, hi) = rect.CanvasRect(ScreenSize);
            var mid = (lo + hi) / 2f;
            return new(mid.X, ScreenSize.Y - mid.Y);
        }
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        var at = (min + max) / 2f * canvas.ScaleFactor(screen);
        return new(at.X, screen.Y - at.Y);
    }

    // The press and the release go through the real pointer, a frame each, as a player's click does.
    private void Step(float delta)
    {
        Host.Step(delta);
        if (_holdingAdClose)
        {
            _holdingAdClose = false;
            World.Input.SetPointer(_adClosePoint, false);
            World.Input.LiftPointer();
            return;
        }
        if (WatchAdsToEnd && ShowingAd is { } ad && ad.CloseButton.GameObject.ActiveInHierarchy)
        {
            _adClosePoint = ScreenPointOf(ad.CloseButton);
            _holdingAdClose = true;
            World.Input.SetPointer(_adClosePoint, true);
        }
    }

    public void StepFrames(int frames, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float delta = Frame) => StepFrames((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="limit"/> of wall time has passed: for
    /// work done off the frames (a socket, another thread), which a count of frames cannot bound on a busy machine.
    /// </summary>
    public bool RunUntilOnWallClock(Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Step(Frame);
        }
        return true;
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float delta = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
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
