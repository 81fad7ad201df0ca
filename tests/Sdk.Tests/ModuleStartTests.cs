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

    public class RecordingAppRating : AppRating
    {
        public override void StartWith(AppRatingConfig config)
        {
            base.StartWith(config);
            _journal?.Add($"rating {config.IsEnabled} {config.IsTimeBased} {config.ShowDelayTime} '{config.StoreId}'");
        }
    }

    public sealed class ThrowingAppRating : AppRating
    {
        public override void StartWith(AppRatingConfig config) => throw new InvalidOperationException("no store");
    }

    /// <summary>The rating module a test watches, placed in the world before the core starts, so its Instance finds it.</summary>
    private static void PlaceRating(bool throws) =>
        new GameObject("AppRating").AddComponent<AppRating>(throws ? new ThrowingAppRating() : new RecordingAppRating());

    private static void RunStartUp(SdkWorld w, Journal journal)
    {
        Talpex.Initialize();
        for (int i = 0; i < 60 && !journal.Entries.Exists(e => e.Contains(": initialized")); i++) w.StepFrames(1);
        w.StepFrames(3);
    }

    private static int FrameOf(Journal journal, string prefix) =>
        int.Parse(journal.Entries.Single(e => e[(e.IndexOf(':') + 2)..].StartsWith(prefix, StringComparison.Ordinal)).Split(':')[0]);

    private static string[] WithoutFrames(Journal journal) => journal.Entries.Select(e => e[(e.IndexOf(':') + 2)..]).ToArray();

    [Fact]
    public void Modules_start_after_the_adapters_analytics_before_initialised_and_the_rating_at_the_end_of_that_frame()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        using var journal = _journal = new Journal();
        TalpexCallbacks.OnSDKInitialized += NoteAnalytics;
        PlaceRating(throws: false);
        try
        {
            RunStartUp(w, journal);
        }
        finally
        {
            TalpexCallbacks.OnSDKInitialized -= NoteAnalytics;
            _journal = null;
        }

        // Without a remote-config adapter, the record's defaults: analytics on, ratings on and not time based, 120 s, the app settings' store id.
        Assert.Equal(new[] { "initialized", "analytics True", "rating True False 120 ''" }, WithoutFrames(journal));
        int initializedAt = FrameOf(journal, "initialized");
        // The rating starts at the end of the frame that raised the callback, never before the next frame's tick.
        Assert.InRange(FrameOf(journal, "rating"), initializedAt, initializedAt + 1);
    }

    // Heard with the initialised callback: the analytics module has been started by then.
    private static void NoteAnalytics() => _journal?.Add("analytics " + Analytics.Instance.StarterConfig.IsEnabled);

    [Fact]
    public void A_module_that_fails_to_start_is_logged_and_start_up_still_finishes()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        using var journal = _journal = new Journal();
        PlaceRating(throws: true);
        RunStartUp(w, journal);
        _journal = null;

        Assert.Equal(new[] { "initialized" }, WithoutFrames(journal));
        Assert.Contains(w.LinesAt(LogLevel.Error), l => l.Contains("Failed to start module: ThrowingAppRating reason: no store"));
        Assert.DoesNotContain(w.LinesAt(LogLevel.Exception), l => l.Contains("Routine of", StringComparison.Ordinal));
        Assert.True(Talpex.IsReady);
        Assert.True(Analytics.Instance.StarterConfig.IsEnabled);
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
