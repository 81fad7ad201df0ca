/*
 * Carries the SDK's notifications from the code that raises them to the listeners. Subscribing
 * goes through the static events, whose accessors hand the handler to Add or Remove and so to that
 * event's slot. Raising goes through the public InvokeEvent, which picks the slot for a
 * CallbackType, checks the type of the boxed argument and passes the slot's handlers to the
 * private overload with the matching parameters. That overload runs them one at a time through
 * Guarded. Native JSON enters at ForwardEvent, which ends either in InvokeEvent or in CmpService.
 */
using Drovane.Engine;
using System.Globalization;

namespace TalpexSdk;

/// <summary>The SDK's callbacks, one per value.</summary>
public enum CallbackType
{
    OnPluginInitialized = 0,
    OnSDKInitialized = 1,
    OnConsentResulted = 2,
    OnSessionStarted = 3,
    OnSessionEnded = 4,
    OnLoadingProgress = 5,
    /// <summary>
    /// A value added here also needs a case in InvokeEvent's switch, which throws for any value it
    /// doesn't list.
    /// </summary>
    OnTalpexIdChanged = 6,
}

/// <summary>The source of a progress report.</summary>
public enum Tag
{
    TalpexSDK = 0,
    TalpexAdjust = 1,
    TalpexApplovinMax = 2,
    TalpexFacebook = 3,
    TalpexFirebase = 4,
    /// <summary>
    /// The numbering skips 5, so a cast from an int must not assume a contiguous range.
    /// </summary>
    TalpexNakama = 6,
}

/// <summary>
/// The SDK's event hub. Handlers run synchronously on the raising thread; one that throws is logged and
/// neither stops the other handlers nor reaches the raiser.
/// </summary>
public static class TalpexCallbacks
{
    public const string LogPrefix = "NativeCallbacks";
    /// <summary>
    /// Compared, case included, with the "name" of the native JSON in ForwardEvent; a changed
    /// spelling would make that event fall through unhandled.
    /// </summary>
    public const string PluginInitialized = "OnPluginInitialized";
    public const string CmpCompleted = "OnCmpCompleted";

    // The handlers live in each run's hub: a run's listeners never hear another run.
    public static readonly EventSlot<Action> PluginInitializedEvent = new(nameof(OnPluginInitialized));
    /// <summary>
    /// The slot's name only labels the log lines of Add and Remove; nameof keeps it equal to the
    /// public event's name.
    /// </summary>
    public static readonly EventSlot<Action> SdkInitializedEvent = new(nameof(OnSDKInitialized));
    public static readonly EventSlot<Action<AuthorizationStatus>> ConsentResultedEvent = new(nameof(OnConsentResulted));
    public static readonly EventSlot<Action> SessionStartedEvent = new(nameof(OnSessionStarted));
    public static readonly EventSlot<Action> SessionEndedEvent = new(nameof(OnSessionEnded));
    public static readonly EventSlot<Action<Tag, float, float>> LoadingProgressEvent = new(nameof(OnLoadingProgress));
    public static readonly EventSlot<Action<string, string, string>> TalpexIdChangedEvent = new(nameof(OnTalpexIdChanged));

    public static event Action? OnPluginInitialized
    {
        add => Add(PluginInitializedEvent, value);
        remove => Remove(PluginInitializedEvent, value);
    }

    /// <summary>Raised once when start-up and the awaited adapters have finished, whether they succeeded or not.</summary>
    public static event Action? OnSDKInitialized
    {
        add => Add(SdkInitializedEvent, value);
        remove => Remove(SdkInitializedEvent, value);
    }

    public static event Action<AuthorizationStatus>? OnConsentResulted
    {
        add => Add(ConsentResultedEvent, value);
        remove => Remove(ConsentResultedEvent, value);
    }

    public static event Action? OnSessionStarted
    {
        add => Add(SessionStartedEvent, value);
        remove => Remove(SessionStartedEvent, value);
    }

    public static event Action? OnSessionEnded
    {
        add => Add(SessionEndedEvent, value);
        remove => Remove(SessionEndedEvent, value);
    }

    /// <summary>(tag, progress, total progress): the total is the SDK's overall start-up progress, 0 to 1.</summary>
    public static event Action<Tag, float, float>? OnLoadingProgress
    {
        add => Add(LoadingProgressEvent, value);
        remove => Remove(LoadingProgressEvent, value);
    }

    /// <summary>(old id, new id, source).</summary>
    public static event Action<string, string, string>? OnTalpexIdChanged
    {
        add => Add(TalpexIdChangedEvent, value);
        remove => Remove(TalpexIdChangedEvent, value);
    }

    /// <summary>
    /// A null handler is ignored without a log line. For a static method Target is null, so the
    /// line shows nothing where the listener would stand.
    /// </summary>
    private static void Add<T>(EventSlot<T> slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        slot.Add(handler);
        TalpexLogger.Log("Listener has been added to " + handler.Target + " callback: " + slot.Name);
    }

    /// <summary>
    /// The log line is written whether or not the slot held the handler, so it is no proof that
    /// something was removed.
    /// </summary>
    private static void Remove<T>(EventSlot<T> slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        slot.Remove(handler);
        TalpexLogger.Log("Listener has been removed from " + handler.Target + " callback: " + slot.Name);
    }

    public static bool CanInvokeEvent(Delegate? callback) => callback is not null;

    /// <summary>Raises the callback of that type; the argument must be what the callback takes, else nothing is raised.</summary>
    public static void InvokeEvent(CallbackType eventType, object? argument = null)
    {
        switch (eventType)
        {
            case CallbackType.OnPluginInitialized:
                InvokeEvent(PluginInitializedEvent.Handlers, nameof(OnPluginInitialized));
                break;
            case CallbackType.OnSDKInitialized:
                InvokeEvent(SdkInitializedEvent.Handlers, nameof(OnSDKInitialized));
                break;
            case CallbackType.OnSessionStarted:
                InvokeEvent(SessionStartedEvent.Handlers, nameof(OnSessionStarted));
                break;
            case CallbackType.OnSessionEnded:
                InvokeEvent(SessionEndedEvent.Handlers, nameof(OnSessionEnded));
                break;
            case CallbackType.OnConsentResulted:
                // A null argument or one of another type fails the pattern, and the raise is
                // dropped without a log line.
                if (argument is AuthorizationStatus status) InvokeEvent(ConsentResultedEvent.Handlers, nameof(OnConsentResulted), status);
                break;
            case CallbackType.OnLoadingProgress:
                // The tuple's element types must match exactly, as boxing allows no numeric
                // conversion: (Tag.TalpexSDK, 0.5f, 0.25f) is raised, while (Tag.TalpexSDK, 1, 1)
                // holds ints and is dropped.
                if (argument is ValueTuple<Tag, float, float> progress)
                    InvokeEvent(LoadingProgressEvent.Handlers, nameof(OnLoadingProgress), progress.Item1, progress.Item2, progress.Item3);
                break;
            case CallbackType.OnTalpexIdChanged:
                // Null strings inside the tuple still match, so handlers can receive null ids.
                if (argument is ValueTuple<string, string, string> change)
                    InvokeEvent(TalpexIdChangedEvent.Handlers, nameof(OnTalpexIdChanged), change.Item1, change.Item2, change.Item3);
                break;
            default:
                // Unlike a handler's exception, this one does reach the raiser.
                throw new ArgumentOutOfRangeException(nameof(eventType), eventType, null);
        }
    }

    private static void InvokeEvent(Action? callback, string name)
    {
        if (!CanInvokeEvent(callback)) return;
        TalpexLogger.Log("Invoking event: " + name);
        // Calling the combined delegate directly would stop at the first handler that throws, so
        // each is called on its own. The list is a snapshot: a handler added or removed during the
        // raise counts from the next one.
        foreach (var handler in callback!.GetInvocationList())
            Guarded(name, handler, static h => ((Action)h)());
    }

    private static void InvokeEvent<T1>(Action<T1>? callback, string name, T1 arg)
    {
        if (!CanInvokeEvent(callback)) return;
        // Arguments may be ids: written only when the settings chose the Debug level.
        TalpexLogger.Log("Invoking event: " + name + ". Param: " + TalpexLogger.Body(Text(arg)));
        foreach (var handler in callback!.GetInvocationList())
            Guarded(name, handler, h => ((Action<T1>)h)(arg));
    }

    private static void InvokeEvent<T1, T2, T3>(Action<T1, T2, T3>? callback, string name, T1 a, T2 b, T3 c)
    {
        if (!CanInvokeEvent(callback)) return;
        TalpexLogger.Log("Invoking event: " + name + ". Params: " + TalpexLogger.Body(string.Join(", ", Text(a), Text(b), Text(c))));
        foreach (var handler in callback!.GetInvocationList())
            Guarded(name, handler, h => ((Action<T1, T2, T3>)h)(a, b, c));
    }

    /// <summary>
    /// Formats with the invariant culture, so 0.5f is logged as "0.5" on every device locale; null
    /// becomes "".
    /// </summary>
    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// The cast inside the call delegate runs within the try as well. Nothing is rethrown, so the
    /// caller's loop goes on to the next handler.
    /// </summary>
    private static void Guarded(string name, Delegate handler, Action<Delegate> call)
    {
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            TalpexLogger.LogAlways("A listener of " + name + " failed: " + e.GetType().Name + ": " + e.Message, TalpexLogType.Error);
            TalpexLogger.LogException(e);
        }
    }

    /// <summary>Routes an event the native plugin pushes as JSON {"name": ..., ...}.</summary>
    public static void ForwardEvent(string? json)
    {
        // Valid JSON that isn't an object, such as "[1]", also ends here; the error line leaves
        // the received text out.
        if (Json.Deserialize(json) is not Dictionary<string, object?> data)
        {
            TalpexLogger.LogError("Failed to forward event due to invalid event data", LogPrefix);
            return;
        }
        // A name that matches neither case below is logged and otherwise ignored.
        var name = Utils.GetStringFromDictionary(data, "name", "");
        TalpexLogger.Log(name, LogPrefix);
        switch (name)
        {
            case PluginInitialized:
                InvokeEvent(CallbackType.OnPluginInitialized);
                break;
            case CmpCompleted:
                // Only a JSON object under "error" is passed on; a missing key or another kind of
                // value, such as a plain string, arrives as null.
                CmpService.Instance.NotifyCompletedIfNeeded(data.TryGetValue("error", out var error) ? error as Dictionary<string, object?> : null);
                break;
        }
    }
}
