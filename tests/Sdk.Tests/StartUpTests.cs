/*
 * Runs SDK start-up frame by frame and checks the order of its phases, its waits and its handling
 * of adapters. Talpex.Initialize begins the work and the stepped frames carry it on. A test may
 * swap the backend on the core in between, before the first frame. Recorder notes callbacks and
 * marked log lines as one list of phases, and FakeAdapter plays adapters that succeed, fail, throw
 * or finish late. AdapterLoader is static, so tests that run the whole start-up clear it first and
 * register their adapters before Initialize.
 */
using System.Collections;
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class StartUpTests
{
    /// <summary>A backend stand-in: records what start-up asks and answers the app open at once or never.</summary>
    private sealed class RecordingBackend(List<string> record, bool answers) : ITalpexBackend
    {
        /// <summary>
        /// Game times of the checks, not real ones, as the interval is counted in game time.
        /// </summary>
        public List<float> HealthChecksAt { get; } = new();

        public IEnumerator OpenApp(TalpexCore core)
        {
            record.Add("open");
            // Clearing this flag is what ends the core's wait. The coroutine itself finishes in
            // both cases, so with answers false the time-out has to end the wait.
            if (answers) core.IsOpenRequestWaiting = false;
            yield break;
        }

        public void CheckHealth(TalpexCore core) => HealthChecksAt.Add(World.Current.Clock.Time);

        /// <summary>
        /// Events share the list with the open requests, so a test that expects just "open" also
        /// proves that no event was queued.
        /// </summary>
        public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters) =>
            record.Add("event " + name);
    }

    /// <summary>Everything start-up raises through the hub, and its lines that mark a phase, in the order they came.</summary>
    private sealed class Recorder : IDisposable
    {
        /// <summary>
        /// Fragments searched for in log lines. A line is recorded from the fragment to its end,
        /// which drops a prefix but keeps details such as a failure reason.
        /// </summary>
        private static readonly string[] Marks =
        {
            "Using ClientId as TalpexId", "There are no talpex adapters installed.", "All adapters initialized successfully.",
            "One or more adapters failed to initialize.", "Failed to initialize adapter: ",
        };

        public List<string> Phases { get; } = new();
        public bool IdFileAtReady { get; private set; }
        public bool CacheAtReady { get; private set; }
        public bool ReadyBeforeLastProgress { get; private set; }
        public bool SplashUpAtInitialized { get; private set; }
        /// <summary>
        /// Stays -1 until start-up reports that it is done; tests step until it is 0 or more.
        /// </summary>
        public int InitializedAtFrame { get; private set; } = -1;

        /// <summary>
        /// Has to be created before Talpex.Initialize, or the earliest phases could be missed.
        /// </summary>
        public Recorder()
        {
            TalpexCallbacks.OnLoadingProgress += OnProgress;
            TalpexCallbacks.OnSessionStarted += OnSession;
            TalpexCallbacks.OnSDKInitialized += OnInitialized;
            Log.Written += OnLine;
        }

        private void OnProgress(Tag tag, float progress, float total)
        {
            Phases.Add($"progress {tag} {progress} {total}");
            // Adapters report a progress of 1 as well, so the tag is needed to pick out the SDK's
            // own last step. The state is read inside the callback because it may change right
            // afterwards: IsReady is still false here and true by the time of OnInitialized.
            if (tag == Tag.TalpexSDK && progress == 1f)
            {
                ReadyBeforeLastProgress = Talpex.IsReady;
                IdFileAtReady = FileUtils.IsFileExists(FileType.TalpexId);
                CacheAtReady = FileUtils.IsFileExists(FileType.OpenResponseCache);
            }
        }

        private void OnSession() => Phases.Add("session");

        private void OnInitialized()
        {
            // A wrong order gets a text of its own, so it shows up as a mismatch in the list of
            // phases.
            Phases.Add(Talpex.IsReady ? "initialized" : "initialized before ready");
            SplashUpAtInitialized = TalpexUI.IsSplashShowing;
            InitializedAtFrame = World.Current.Clock.FrameCount;
        }

        private void OnLine(LogLevel level, string message)
        {
            foreach (var mark in Marks)
            {
                // The first fragment found wins, so a line is recorded at most once.
                int at = message.IndexOf(mark, StringComparison.Ordinal);
                if (at >= 0)
                {
                    Phases.Add(message[at..]);
                    return;
                }
            }
        }

        /// <summary>
        /// The events are static: without this, the recorder would go on collecting the phases of
        /// later tests.
        /// </summary>
        public void Dispose()
        {
            TalpexCallbacks.OnLoadingProgress -= OnProgress;
            TalpexCallbacks.OnSessionStarted -= OnSession;
            TalpexCallbacks.OnSDKInitialized -= OnInitialized;
            Log.Written -= OnLine;
        }
    }

    /// <summary>
    /// Implements three interfaces so that several instances can be registered side by side, as the
    /// loader takes one adapter for an interface.
    /// </summary>
    public sealed class FakeAdapter(string name, int order, bool awaited, List<string> record) : BaseAdapter, IFirst, ISecond, IThird
    {
        /// <summary>
        /// Later has no case in OnInitialize: the adapter stays pending until the test calls
        /// Complete.
        /// </summary>
        public enum Outcome { Succeed, Fail, Throw, Later }

        public Outcome Mode { get; init; }

        public override int Order => order;
        public override bool WaitForInitialize => awaited;
        protected override string Tag => name;
        /// <summary>
        /// The string property Tag hides the enum of the same name inside this class, so the enum
        /// needs its namespace.
        /// </summary>
        protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexFirebase;

        protected override void OnInitialize()
        {
            record.Add("start " + name);
            // Reported before the outcome, so the adapter does not yet count as finished in the
            // total that goes with it.
            ReportProgress(1f);
            switch (Mode)
            {
                case Outcome.Succeed: InvokeOnInitialized(true, ""); break;
                case Outcome.Fail: InvokeOnInitialized(false, "no service"); break;
                // Nothing reports an outcome here. Turning the exception into a failed one is left
                // to the caller in the base class.
                case Outcome.Throw: throw new InvalidOperationException("broken");
            }
        }

        public void Complete(bool success, string message = "") => InvokeOnInitialized(success, message);

        public override string ToString() => name;
    }

    public interface IFirst : IAdapter;
    public interface ISecond : IAdapter;
    public interface IThird : IAdapter;

    private static void StepUntil(SdkWorld w, Func<bool> done, int maxFrames = 2000)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (int i = 0; i < maxFrames && !done(); i++) w.StepFrames(1);
        Assert.True(done());
    }

    [Fact]
    public void Offline_the_first_run_goes_through_every_phase_in_order_and_the_splash_keeps_its_minimum()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        // Shown by the test, while the hide comes from start-up itself: HideSplash is not called
        // here.
        TalpexUI.Instance.SplashView!.Show();
        float shownAt = w.World.Clock.RealTime;
        using var rec = new Recorder();

        Talpex.Initialize();
        StepUntil(w, () => rec.InitializedAtFrame >= 0);

        // The expected order: the id falls back to the client id, the session starts, progress
        // reaches 1, and the adapters get their turn after that.
        Assert.Equal(new[]
        {
            "progress TalpexSDK 0 0", "progress TalpexSDK 0.25 0", "progress TalpexSDK 0.5 0",
            "Using ClientId as TalpexId - server TalpexId not available", "session", "progress TalpexSDK 1 0",
            "There are no talpex adapters installed.", "initialized",
        }, rec.Phases);
        Assert.False(rec.ReadyBeforeLastProgress);
        // The id and the cached answer are on disk by the time progress reaches 1, even with no
        // server involved.
        Assert.True(rec.IdFileAtReady);
        Assert.True(rec.CacheAtReady);
        // Nothing answers without a backend address, so start-up does not sit out the open time-out.
        Assert.InRange(rec.InitializedAtFrame, 1, 10);
        Assert.Equal(Talpex.ClientId, Talpex.TalpexId);
        Assert.Equal("", TalpexCore.Instance.CountryCode);
        Assert.False(TalpexCore.Instance.AppSettings.isEventCollectionEnabled);

        // Start-up ends within a few frames, well inside the splash's minimum, so the splash is
        // still up and goes later by itself.
        Assert.True(rec.SplashUpAtInitialized);
        StepUntil(w, () => !TalpexUI.IsSplashShowing);
        Assert.InRange(w.World.Clock.RealTime - shownAt, 1.5f - 1e-4f, 1.5f + 2 * SdkWorld.Frame);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, TalpexCore.OpenTimeout)]
    public void The_open_wait_ends_on_the_frame_after_an_attempt_ends_or_after_the_time_out(bool answers, float waited)
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        var record = new List<string>();
        using var rec = new Recorder();
        Talpex.Initialize();
        var backend = new RecordingBackend(record, answers);
        // Initialize does not open the app yet, so a backend set before the first frame is the one
        // that gets the request.
        TalpexCore.Instance.Backend = backend;

        float openAt = -1f, settledAt = -1f;
        for (int i = 0; i < 1000 && settledAt < 0; i++)
        {
            w.StepFrames(1);
            // Both times are taken after a frame. When the request and the next phase fall into
            // the same frame the difference is 0, which is the lower limit for an answered
            // request.
            if (openAt < 0 && record.Contains("open")) openAt = w.World.Clock.Time;
            if (rec.Phases.Contains("progress TalpexSDK 0.5 0")) settledAt = w.World.Clock.Time;
        }

        Assert.Equal(new[] { "open" }, record);
        // With no answer, the wait must last the full OpenTimeout; two frames of slack cover the
        // stepping.
        Assert.InRange(settledAt - openAt, waited, waited + 2 * SdkWorld.Frame);
        StepUntil(w, () => rec.InitializedAtFrame >= 0);
    }

    [Fact]
    public void The_health_check_runs_a_second_after_start_up_and_then_every_five_minutes_of_game_time()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        Talpex.Initialize();
        var backend = new RecordingBackend(new List<string>(), answers: true);
        TalpexCore.Instance.Backend = backend;
        w.StepFrames(1);
        float startedAt = w.World.Clock.Time;

        // 601 / 0.25 + 1 = 2405 frames, or 601.25 s. That covers the checks due near 1, 301 and
        // 601 s but not a fourth near 901 s. Frames of 0.25 s stay below the cap of a third of a
        // second, so game time is not cut short.
        w.StepFrames((int)(601f / 0.25f) + 1, dt: 0.25f);

        Assert.Equal(3, backend.HealthChecksAt.Count);
        Assert.InRange(backend.HealthChecksAt[0] - startedAt, 1f, 1f + 0.3f);
        // The wait can end up to one frame of 0.25 s late; the rest of the slack is for float
        // rounding.
        Assert.InRange(backend.HealthChecksAt[1] - backend.HealthChecksAt[0], 300f - 0.01f, 300f + 0.26f);
        Assert.InRange(backend.HealthChecksAt[2] - backend.HealthChecksAt[1], 300f - 0.01f, 300f + 0.26f);
    }

    [Fact]
    public void A_required_block_stops_start_up_for_good_after_the_splash_was_asked_to_go()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        using var rec = new Recorder();
        Talpex.Initialize();
        TalpexCore.Instance.Backend = new BlockingBackend();

        w.StepFrames(600);

        Assert.False(Talpex.IsReady);
        Assert.DoesNotContain("initialized", rec.Phases);
        // Start-up passes the open request at 0.5 and does not reach 1, so the block takes hold
        // between the two.
        Assert.Contains("progress TalpexSDK 0.5 0", rec.Phases);
        Assert.DoesNotContain("progress TalpexSDK 1 0", rec.Phases);
    }

    private sealed class BlockingBackend : ITalpexBackend
    {
        public IEnumerator OpenApp(TalpexCore core)
        {
            // The answer, the success flag and the end of the wait are set with no yield between
            // them, so the core cannot see the wait over without the block.
            core.OpenAnswer = new OpenResponse { compliance = new ComplianceGroup { blocked = new BaseComplianceData { isRequired = true } } };
            core.IsOpenRequestSuccess = true;
            core.IsOpenRequestWaiting = false;
            yield break;
        }

        public void CheckHealth(TalpexCore core)
        {
        }

        public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters)
        {
        }
    }

    [Fact]
    public void Adapters_start_by_order_each_awaited_one_before_the_next_and_the_others_may_finish_after_initialised()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        var record = new List<string>();
        // Registered first but with order 2, so starting in order of registration would be
        // noticed. The adapter "same order" shares the 2 and is expected after this one, as it was
        // registered later.
        var late = new FakeAdapter("late", 2, awaited: false, record) { Mode = FakeAdapter.Outcome.Later };
        var awaited = new FakeAdapter("awaited", 0, awaited: true, record) { Mode = FakeAdapter.Outcome.Later };
        var same = new FakeAdapter("same order", 2, awaited: false, record) { Mode = FakeAdapter.Outcome.Succeed };
        AdapterLoader.AddAdapter<IFirst>(late);
        AdapterLoader.AddAdapter<ISecond>(awaited);
        AdapterLoader.AddAdapter<IThird>(same);
        using var rec = new Recorder();

        Talpex.Initialize();
        w.StepFrames(30);
        // After 30 frames the pending awaited adapter still holds back the other two, and with
        // them the end of start-up.
        Assert.Equal(new[] { "start awaited" }, record);
        Assert.Equal(-1, rec.InitializedAtFrame);

        awaited.Complete(true);
        StepUntil(w, () => rec.InitializedAtFrame >= 0, 10);
        Assert.Equal(new[] { "start awaited", "start late", "start same order" }, record);
        // Still pending, so it does not raise the totals below: 0 of 3 have finished when
        // "awaited" reports, and 1 of 3 when "late" and "same order" do. The success line appears
        // regardless, as start-up does not wait for this adapter.
        Assert.False(late.IsFinishedInitialization);
        Assert.Contains("All adapters initialized successfully.", rec.Phases);

        // Progress totals count the adapters finished so far out of all three.
        Assert.Equal(new[] { "progress TalpexFirebase 1 0", "progress TalpexFirebase 1 0.33333334", "progress TalpexFirebase 1 0.33333334" },
            rec.Phases.Where(p => p.StartsWith("progress TalpexFirebase", StringComparison.Ordinal)));

        late.Complete(true);
        Assert.True(late.IsInitialized);
    }

    [Theory]
    [InlineData(FakeAdapter.Outcome.Fail, "no service")]
    [InlineData(FakeAdapter.Outcome.Throw, "broken")]
    public void A_failing_adapter_is_logged_and_start_up_still_starts_the_rest_and_finishes(FakeAdapter.Outcome failure, string reason)
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        var record = new List<string>();
        // Awaited, so start-up would hang here if a failure or an exception did not count as
        // finishing.
        var failing = new FakeAdapter("failing", 1, awaited: true, record) { Mode = failure };
        AdapterLoader.AddAdapter<IFirst>(new FakeAdapter("first", 0, awaited: false, record) { Mode = FakeAdapter.Outcome.Later });
        AdapterLoader.AddAdapter<ISecond>(failing);
        AdapterLoader.AddAdapter<IThird>(new FakeAdapter("after", 5, awaited: false, record) { Mode = FakeAdapter.Outcome.Later });
        using var rec = new Recorder();

        Talpex.Initialize();
        StepUntil(w, () => rec.InitializedAtFrame >= 0, 30);

        Assert.Equal(new[] { "start first", "start failing", "start after" }, record);
        // The message names the adapter by its type, not by its tag. The filter starts at the
        // first failure and leaves out progress, so the list shows what follows the failure.
        Assert.Equal(new[]
        {
            "Failed to initialize adapter: FakeAdapter reason: " + reason, "One or more adapters failed to initialize.", "initialized",
        }, rec.Phases.SkipWhile(p => !p.StartsWith("Failed", StringComparison.Ordinal)).Where(p => !p.StartsWith("progress", StringComparison.Ordinal)));
        // Finished and initialized are separate: a failed adapter has ended its start-up without
        // becoming usable.
        Assert.True(failing.IsFinishedInitialization);
        Assert.False(failing.IsInitialized);
        Assert.Contains(w.LinesAt(LogLevel.Error), l => l.Contains("Failed to initialize adapter: FakeAdapter reason: " + reason));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "no service")]
    public void A_subscriber_that_comes_after_the_outcome_still_hears_it_once(bool success, string message)
    {
        using var w = SdkWorld.Start();
        var adapter = new FakeAdapter("a", 0, awaited: true, new List<string>()) { Mode = FakeAdapter.Outcome.Later };
        var early = new List<(bool, string)>();
        var late = new List<(bool, string)>();
        adapter.Initialize((s, m) => early.Add((s, m)), null);
        adapter.Complete(success, message);
        // A second, opposite outcome is dropped; the first one stands for early and late
        // subscribers alike.
        adapter.Complete(!success, "again");

        // Subscribing after the outcome calls the handler right away, with the stored result and
        // message. No frame is stepped here.
        adapter.OnInitialized += (s, m) => late.Add((s, m));

        Assert.Equal(new[] { (success, message) }, early);
        Assert.Equal(new[] { (success, message) }, late);
    }

    [Fact]
    public void An_adapter_that_already_started_only_warns_when_started_again()
    {
        using var w = SdkWorld.Start();
        var record = new List<string>();
        var adapter = new FakeAdapter("a", 0, awaited: false, record) { Mode = FakeAdapter.Outcome.Succeed };
        adapter.Initialize(null, null);
        int heard = 0;
        // The handler of a repeated start is not called, although the adapter has already
        // succeeded. Code that wants the past outcome has to subscribe to OnInitialized instead.
        adapter.Initialize((_, _) => heard++, null);

        Assert.Equal(new[] { "start a" }, record);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_second_adapter_under_the_same_interface_is_ignored()
    {
        using var w = SdkWorld.Start();
        AdapterLoader.Clear();
        var record = new List<string>();
        var first = new FakeAdapter("first", 0, awaited: false, record);
        AdapterLoader.AddAdapter<IFirst>(first);
        AdapterLoader.AddAdapter<IFirst>(new FakeAdapter("second", 0, awaited: false, record));

        Assert.Same(first, AdapterLoader.GetAdapter<IFirst>());
        // Adapters are found by the interface they were added under. The first one implements
        // ISecond too, yet a lookup by it gives null.
        Assert.Null(AdapterLoader.GetAdapter<ISecond>());
        Assert.Single(AdapterLoader.All);
    }
}
