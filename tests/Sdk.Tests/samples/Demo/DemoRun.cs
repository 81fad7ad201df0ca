using System.Collections;
using Drovane.Engine;
using TalpexSdk.Samples;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests.Samples.Demo;

/// <summary>A backend that answers the app open with event collection on and records the events it takes.</summary>
internal sealed class EventJournal : ITalpexBackend
{
    public List<(string Name, int Level, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = new();

    public IEnumerator OpenApp(TalpexCore core)
    {
        core.OpenAnswer = new OpenResponse { settings = new AppSettings { isEventCollectionEnabled = true } };
        core.IsOpenRequestSuccess = true;
        core.IsOpenRequestWaiting = false;
        yield break;
    }

    public void CheckHealth(TalpexCore core) { }

    public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters) => Events.Add((name, -1, parameters));

    public void EnqueueEvent(ActivityKind kind, string name, int level, string? levelName, double levelTime,
        IReadOnlyDictionary<string, object>? parameters, string customData = "") => Events.Add((name, level, parameters));
}

/// <summary>The samples started as the window starts them, on a temporary data folder with the files given; it records the log.</summary>
internal sealed class DemoRun : IDisposable
{
    public const string DebugSettings = "{\"logLevel\": \"Debug\", \"appId\": \"app\", \"appSecret\": \"secret\"}";
    public const string AdSettings = "{\"logLevel\": \"Debug\", \"appId\": \"app\", \"appSecret\": \"secret\", \"applovinMaxSdkKey\": \"k\", \"applovinMaxAndroidInterstitialAdUnitId\": \"i\", "
        + "\"applovinMaxAndroidRewardedAdUnitId\": \"r\", \"applovinMaxAndroidBannerAdUnitId\": \"b\", \"applovinMaxAndroidMRecAdUnitId\": \"m\"}";

    private DemoRun(string folder, SampleHost host, EventJournal journal)
    {
        Folder = folder;
        Host = host;
        Journal = journal;
    }

    public string Folder { get; }
    public SampleHost Host { get; }
    public EventJournal Journal { get; }
    public World World => Host.World;
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public static DemoRun Start(string settings = DebugSettings, string? socialServer = null)
    {
        var folder = SdkWorld.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, TalpexSettings.FileName), settings);
        if (socialServer is not null) File.WriteAllText(Path.Combine(folder, Platform.SocialServerStandIn.FileName), socialServer);
        var lines = new List<(LogLevel, string)>();
        Action<LogLevel, string> written = (l, m) => { lock (lines) lines.Add((l, m)); };
        Log.Written += written;
        var host = SampleHost.Start(folder, randomSeed: 1);
        // The core is made before the demo screen's first frame, on a backend that takes events.
        var journal = new EventJournal();
        TalpexCore.Instance.Backend = journal;
        var run = new DemoRun(folder, host, journal) { _written = written };
        run._lines = lines;
        return run;
    }

    private Action<LogLevel, string>? _written;
    private List<(LogLevel, string)> _lines = new();

    public List<string> LinesAt(LogLevel atLeast)
    {
        lock (_lines) return _lines.Where(l => l.Item1 >= atLeast).Select(l => l.Item2).ToList();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(SdkWorld.Frame);
    }

    public void StepUntilReady()
    {
        for (int i = 0; i < 600 && !Talpex.IsReady; i++) Step();
        Assert.True(Talpex.IsReady, "the SDK did not become ready");
    }

    public TalpexExample Demo => World.FindFirst<TalpexExample>()!;

    public void Click(UIButton button)
    {
        var rect = button.GetComponent<UIRect>()!;
        var placement = CanvasPlacement.OnScreen(rect.Canvas!, World.Input.ScreenSize);
        var (min, max) = rect.CanvasRect(placement.CanvasSize);
        var at = placement.ToScreen((min + max) * 0.5f);
        World.Input.SetPointer(at, held: true);
        Step();
        World.Input.SetPointer(at, held: false);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_written is not null) Log.Written -= _written;
        SdkWorld.DeleteFolder(Folder);
    }
}
