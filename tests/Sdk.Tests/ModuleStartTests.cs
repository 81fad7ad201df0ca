using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class ModuleStartTests
{
    /// <summary>One line per module start, adapter start and initialised callback, with the frame it came in.</summary>
    private sealed class Journal : IDisposable
    {
        public List<string> Entries { get; } = new();

        public Journal() => TalpexCallbacks.OnSDKInitialized += OnInitialized;

        private void OnInitialized() => Add("initialized");

        public void Add(string entry) => Entries.Add($"{World.Current.Clock.FrameCount}: {entry}");

        public void Dispose() => TalpexCallbacks.OnSDKInitialized -= OnInitialized;
    }

    private static Journal? _journal;

    public class RecordingAnalytics : Analytics
    {
        public override void StartWith(AnalyticsConfig config)
        {
            base.StartWith(config);
            _journal?.Add("analytics " + config.IsEnabled);
        }
    }

    public sealed class ThrowingAnalytics : Analytics
    {
        public override void StartWith(AnalyticsConfig config) => throw new InvalidOperationException("no analytics service");
    }

    public sealed class RecordingAppRating : AppRating
    {
        public override void StartWith(AppRatingConfig config)
        {
            base.StartWith(config);
            _journal?.Add($"rating {config.IsEnabled} {config.IsTimeBased} {config.ShowDelayTime} '{config.StoreId}'");
        }
    }

    private sealed class RemoteAdapter(RemoteConfigData? record, bool awaited) : BaseAdapter, IFirebaseAdapter
    {
        public override bool WaitForInitialize => awaited;
        protected override string Tag => "Remote";
        protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexFirebase;
        protected override void OnInitialize() => InvokeOnInitialized(true, "");
        public void SetRemoteConfigClass(Type? type) { }
        public RemoteConfigData? GetRemoteConfigs() => record;
    }

    /// <summary>The modules a test watches, placed in the world before the core starts, so their Instance finds them.</summary>
    private static void PlaceModules(bool analyticsThrows = false)
    {
        if (analyticsThrows) new GameObject("Analytics").AddComponent<ThrowingAnalytics>();
        else new GameObject("Analytics").AddComponent<RecordingAnalytics>();
        new GameObject("AppRating").AddComponent<RecordingAppRating>();
    }

    private static void RunStartUp(SdkWorld w, Journal journal)
    {
        Talpex.Initialize();
        for (int i = 0; i < 60 && !journal.Entries.Exists(e => e.Contains(": rating ")); i++)
            w.StepFrames(1);
        w.StepFrames(3);
    }

    private static int FrameOf(Journal journal, string prefix) =>
        int.Parse(journal.Entries.Single(e => e[(e.IndexOf(':') + 2)..].StartsWith(prefix, StringComparison.Ordinal)).Split(':')[0]);

    public static TheoryData<string, RemoteConfigData?, string, string> Records => new()
    {
        { "no adapter", null, "analytics True", "rating True False 120 ''" },
        { "an adapter without a record", null, "analytics True", "rating True False 120 ''" },
        {
            "an adapter with a record",
            new RemoteConfigData { IsAnalyticsEnabled = false, IsAppRatingEnabled = false, IsAppRatingTimeBased = true, AppRatingDuration = 30 },
            "analytics False", "rating False True 30 ''"
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Modules_start_after_the_adapters_analytics_before_initialised_and_the_rating_at_the_end_of_that_frame(
        string setup, RemoteConfigData? record, string analytics, string rating)
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        if (setup != "no adapter") AdapterLoader.AddAdapter<IFirebaseAdapter>(new RemoteAdapter(record, awaited: true));
        using var journal = _journal = new Journal();
        PlaceModules();

        RunStartUp(w, journal);

        Assert.Equal(new[] { analytics, "initialized", rating }, journal.Entries.Select(e => e[(e.IndexOf(':') + 2)..]));
        int initializedAt = FrameOf(journal, "initialized");
        Assert.Equal(initializedAt, FrameOf(journal, "analytics"));
        // The rating starts at the end of the frame that raised the callback, never before the next frame's tick.
        Assert.InRange(FrameOf(journal, "rating"), initializedAt, initializedAt + 1);
        Assert.Equal(analytics == "analytics True", Analytics.Instance.IsEnabled);
        _journal = null;
    }

    [Fact]
    public void A_module_that_fails_to_start_is_logged_and_the_next_still_starts_and_initialised_is_raised()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        using var journal = _journal = new Journal();
        PlaceModules(analyticsThrows: true);

        RunStartUp(w, journal);

        Assert.Equal(new[] { "initialized", "rating True False 120 ''" }, journal.Entries.Select(e => e[(e.IndexOf(':') + 2)..]));
        Assert.Contains(w.LinesAt(LogLevel.Error), l => l.Contains("Failed to start module: ThrowingAnalytics reason: no analytics service"));
        Assert.True(Talpex.IsReady);
        _journal = null;
    }

    [Fact]
    public void A_module_made_before_the_core_makes_the_core_and_lives_and_dies_as_its_child()
    {
        using var w = SdkWorld.Start();
        Assert.False(TalpexCore.HasInstance);

        var module = AppRating.Instance;

        Assert.True(TalpexCore.HasInstance);
        Assert.Same(TalpexCore.Instance.Transform, module.Transform.Parent);
        Assert.Same(module, AppRating.Instance);
        // Kept across scenes with the core, not on its own.
        Assert.Same(w.World.Persistent, module.GameObject.Scene);

        TalpexCore.Instance.GameObject.Destroy();
        w.StepFrames(1);
        Assert.True(module.IsDestroyed);
    }
}
