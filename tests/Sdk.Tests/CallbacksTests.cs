/*
 * Raises the SDK's static callbacks and checks which handlers run, with what arguments, and what
 * the log then holds. Two ways in are used: InvokeEvent takes a CallbackType and one optional
 * argument object, while ForwardEvent takes JSON whose name picks the event. A world is started
 * first in each test because the log lines are read back from it. The events are static and
 * outlive a test, so handlers are added before the raise and taken off in a finally block, even
 * when the raise itself throws.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class CallbacksTests
{
    [Fact]
    public void A_handler_that_throws_neither_stops_the_other_handlers_nor_reaches_the_raiser()
    {
        using var sdk = SdkWorld.Start();
        var heard = new List<string>();
        Action before = () => heard.Add("before");
        // The failing handler sits between the two good ones, so an entry from the one after it
        // proves that the raise went on past the exception.
        Action throws = () => throw new InvalidOperationException("listener broke");
        Action after = () => heard.Add("after");
        TalpexCallbacks.OnSessionStarted += before;
        TalpexCallbacks.OnSessionStarted += throws;
        TalpexCallbacks.OnSessionStarted += after;
        try
        {
            // An exception escaping from here would fail the test, which is how the second half of
            // the name is checked.
            TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
        }
        finally
        {
            TalpexCallbacks.OnSessionStarted -= before;
            TalpexCallbacks.OnSessionStarted -= throws;
            TalpexCallbacks.OnSessionStarted -= after;
        }

        Assert.Equal(["before", "after"], heard);
        // The error has to name both the event and the exception's message, so that a swallowed
        // failure can still be traced from the log.
        Assert.Contains(sdk.LinesAt(LogLevel.Error), l => l.Contains("OnSessionStarted") && l.Contains("listener broke"));
    }

    [Fact]
    public void Progress_and_id_changes_reach_their_handlers_with_their_arguments_and_are_logged()
    {
        // The lines checked at the end are read at Debug level, hence the debug log settings.
        using var sdk = SdkWorld.Start(settingsJson: SdkWorld.DebugLog);
        (Tag, float, float)? progress = null;
        (string, string, string)? change = null;
        // Kept in a variable because removal needs an equal delegate: writing the same lambda
        // again after -= would remove nothing and leave this one attached for later tests.
        Action<Tag, float, float> onProgress = (t, p, total) => progress = (t, p, total);
        Action<string, string, string> onChange = (o, n, s) => change = (o, n, s);
        TalpexCallbacks.OnLoadingProgress += onProgress;
        TalpexCallbacks.OnTalpexIdChanged += onChange;
        try
        {
            // InvokeEvent has a single argument slot, so several values travel as one tuple and
            // reach the handler as separate parameters.
            TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexFirebase, 0.5f, 0.25f));
            TalpexCallbacks.InvokeEvent(CallbackType.OnTalpexIdChanged, ("old", "new", "server"));
        }
        finally
        {
            TalpexCallbacks.OnLoadingProgress -= onProgress;
            TalpexCallbacks.OnTalpexIdChanged -= onChange;
        }

        Assert.Equal((Tag.TalpexFirebase, 0.5f, 0.25f), progress);
        Assert.Equal(("old", "new", "server"), change);
        var lines = sdk.LinesAt(LogLevel.Debug);
        // 0.5 and 0.25 are exact in binary, so both the equality above and the logged text hold
        // without rounding.
        Assert.Contains("[TalpexSDK] Invoking event: OnLoadingProgress. Params: TalpexFirebase, 0.5, 0.25", lines);
        Assert.Contains("[TalpexSDK] Invoking event: OnTalpexIdChanged. Params: old, new, server", lines);
        // Only the start and the end are compared, which leaves the text that names the listener
        // open.
        Assert.Contains(lines, l => l.StartsWith("[TalpexSDK] Listener has been added to ", StringComparison.Ordinal) && l.EndsWith(" callback: OnLoadingProgress", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row misses the type its callback takes: a string, a tuple of doubles where floats are
    /// needed, no value, a pair instead of three strings, and an int in place of the status enum.
    /// Once boxed, (Tag, double, double) is a different type from (Tag, float, float), and no
    /// numeric conversion bridges them.
    /// </summary>
    public static TheoryData<CallbackType, object?> WrongArguments => new()
    {
        { CallbackType.OnLoadingProgress, "0.5" },
        { CallbackType.OnLoadingProgress, (Tag.TalpexSDK, 0.5, 1.0) },
        { CallbackType.OnLoadingProgress, null },
        { CallbackType.OnTalpexIdChanged, ("a", "b") },
        { CallbackType.OnConsentResulted, 1 },
    };

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void A_callback_raised_with_the_wrong_argument_raises_nothing_and_reports_no_error(CallbackType type, object? argument)
    {
        using var sdk = SdkWorld.Start();
        // One counter serves all three handlers, so an argument that ended up at the wrong event
        // would show as well.
        int raised = 0;
        Action<Tag, float, float> onProgress = (_, _, _) => raised++;
        Action<string, string, string> onChange = (_, _, _) => raised++;
        Action<AuthorizationStatus> onConsent = _ => raised++;
        TalpexCallbacks.OnLoadingProgress += onProgress;
        TalpexCallbacks.OnTalpexIdChanged += onChange;
        TalpexCallbacks.OnConsentResulted += onConsent;
        try
        {
            TalpexCallbacks.InvokeEvent(type, argument);
        }
        finally
        {
            TalpexCallbacks.OnLoadingProgress -= onProgress;
            TalpexCallbacks.OnTalpexIdChanged -= onChange;
            TalpexCallbacks.OnConsentResulted -= onConsent;
        }
        Assert.Equal(0, raised);
        Assert.Empty(sdk.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_callback_type_is_refused()
    {
        using var sdk = SdkWorld.Start();
        // 42 is cast straight to the enum, which C# allows without a check. The parameter name is
        // compared too, so an out-of-range error raised for some other argument would not pass.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TalpexCallbacks.InvokeEvent((CallbackType)42));
        Assert.Equal("eventType", e.ParamName);
    }

    [Fact]
    public void Raising_a_callback_without_handlers_logs_nothing()
    {
        using var sdk = SdkWorld.Start();
        // Drops what start-up wrote, leaving only lines caused by the raise below.
        sdk.Lines.Clear();
        TalpexCallbacks.InvokeEvent(CallbackType.OnTalpexIdChanged, ("a", "b", "c"));
        Assert.DoesNotContain(sdk.LinesAt(LogLevel.Debug), l => l.Contains("OnTalpexIdChanged"));
    }

    /// <summary>
    /// The error depends on the shape of the data and not on the name. "[1, 2]" parses but is no
    /// object, and "not json" does not parse, so both are logged. An object with no name or an
    /// unfamiliar one is passed over silently, and only the known name raises its event.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", false, true)]
    [InlineData("not json", false, true)]
    [InlineData("{}", false, false)]
    [InlineData("{\"name\": \"OnSomethingElse\"}", false, false)]
    [InlineData("{\"name\": \"OnPluginInitialized\"}", true, false)]
    public void Events_pushed_by_the_plugin_are_routed_by_name(string json, bool raisesPluginReady, bool logsError)
    {
        using var sdk = SdkWorld.Start(settingsJson: SdkWorld.DebugLog);
        int ready = 0;
        Action onReady = () => ready++;
        TalpexCallbacks.OnPluginInitialized += onReady;
        try
        {
            TalpexCallbacks.ForwardEvent(json);
        }
        finally
        {
            TalpexCallbacks.OnPluginInitialized -= onReady;
        }
        Assert.Equal(raisesPluginReady ? 1 : 0, ready);
        // Contains on the list compares whole lines, so the message must match exactly, prefix
        // included.
        Assert.Equal(logsError, sdk.LinesAt(LogLevel.Error).Contains("[TalpexSDK]<NativeCallbacks> Failed to forward event due to invalid event data"));
    }
}
