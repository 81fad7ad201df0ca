using Drovane.Engine;

namespace TalpexSdk;

/// <summary>A service adapter the SDK starts during its start-up, in ascending order.</summary>
public interface IAdapter
{
    /// <summary>The start position; lower starts first.</summary>
    int Order { get; }

    /// <summary>The service started successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>Start-up waits for this adapter's outcome before it starts the next one.</summary>
    bool WaitForInitialize { get; }

    /// <summary>The outcome, success or failure, has been reported.</summary>
    bool IsFinishedInitialization { get; set; }

    /// <summary>(success, message); each subscriber hears the outcome once, also one that subscribes after it.</summary>
    event Action<bool, string>? OnInitialized;

    /// <summary>(tag, progress of this adapter).</summary>
    event Action<Tag, float>? OnProgressChanged;

    void Initialize(Action<bool, string>? onInitialized, Action<Tag, float>? onProgressChanged);
}

/// <summary>Common state of an adapter; <see cref="InvokeOnInitialized"/> reports the outcome once.</summary>
public abstract class BaseAdapter : IAdapter
{
    private const string LogTag = "TalpexAdapter";

    private Action<bool, string>? _onInitialized;
    private Action<Tag, float>? _onProgressChanged;
    private string _outcomeMessage = "";

    public virtual int Order => 0;
    public virtual bool WaitForInitialize => false;
    public virtual bool IsInitialized { get; protected set; }
    public virtual bool IsFinishedInitialization { get; set; }

    /// <summary>The tag this adapter's own log lines carry.</summary>
    protected abstract string Tag { get; }

    /// <summary>The source this adapter's progress reports carry.</summary>
    protected abstract TalpexSdk.Tag ProgressTag { get; }

    public event Action<bool, string>? OnInitialized
    {
        add
        {
            if (value is null) return;
            // A subscriber that comes after the outcome still hears it, so no one waits for good on a start that is over.
            if (IsFinishedInitialization) value(IsInitialized, _outcomeMessage);
            else _onInitialized += value;
        }
        remove => _onInitialized -= value;
    }

    public event Action<TalpexSdk.Tag, float>? OnProgressChanged
    {
        add => _onProgressChanged += value;
        remove => _onProgressChanged -= value;
    }

    public void Initialize(Action<bool, string>? onInitialized, Action<TalpexSdk.Tag, float>? onProgressChanged)
    {
        string name = GetType().Name;
        if (IsInitialized)
        {
            TalpexLogger.LogWarning(name + " is already initialized before", LogTag);
            return;
        }
        TalpexLogger.Log("Initialize is called " + name, LogTag);
        if (onProgressChanged is not null) OnProgressChanged += onProgressChanged;
        if (onInitialized is not null) OnInitialized += onInitialized;
        if (IsFinishedInitialization) return;
        try
        {
            OnInitialize();
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
            InvokeOnInitialized(false, e.Message);
        }
    }

    /// <summary>Starts the service; its outcome is reported through <see cref="InvokeOnInitialized"/>, now or later.</summary>
    protected abstract void OnInitialize();

    protected virtual void InvokeOnProgressChanged(TalpexSdk.Tag tag, float progress) => _onProgressChanged?.Invoke(tag, progress);

    protected void ReportProgress(float progress) => InvokeOnProgressChanged(ProgressTag, progress);

    /// <summary>Reports the outcome to every subscriber once; a second report is ignored.</summary>
    protected void InvokeOnInitialized(bool success, string message)
    {
        if (IsFinishedInitialization) return;
        IsInitialized = success;
        _outcomeMessage = message ?? "";
        IsFinishedInitialization = true;
        var subscribers = _onInitialized;
        _onInitialized = null;
        subscribers?.Invoke(success, _outcomeMessage);
    }
}

/// <summary>Registry of the adapters by interface; adapters register themselves before the first scene.</summary>
public static class AdapterLoader
{
    private const string LogTag = "Adapters";

    // The adapters belong to the run that loaded them: a new world never starts those of an earlier one,
    // whose hosts and subscriptions went with it.
    private sealed class Registry
    {
        public readonly Dictionary<Type, IAdapter> ByType = new();
        // Registration order, so adapters of equal order start as they registered.
        public readonly List<IAdapter> InOrder = new();
    }

    private static Registry ThisRun => RunServices.Current.Get<Registry>();

    /// <summary>Registers <paramref name="adapter"/> under <typeparamref name="T"/>; a second adapter under the same type is ignored.</summary>
    public static void AddAdapter<T>(T adapter) where T : class, IAdapter
    {
        TalpexLogger.Log(string.Format("Loaded adapter: {0} order {1}", adapter.GetType().FullName, adapter.Order), LogTag);
        var run = ThisRun;
        lock (run)
        {
            if (!run.ByType.TryAdd(typeof(T), adapter)) return;
            run.InOrder.Add(adapter);
        }
    }

    public static T? GetAdapter<T>() where T : class, IAdapter
    {
        var run = ThisRun;
        lock (run) return run.ByType.TryGetValue(typeof(T), out var a) ? a as T : null;
    }

    /// <summary>The registered adapters in registration order.</summary>
    public static IReadOnlyList<IAdapter> All
    {
        get
        {
            var run = ThisRun;
            lock (run) return run.InOrder.ToArray();
        }
    }

    /// <summary>Forgets this run's adapters, for a host that registers its own instead.</summary>
    public static void Clear()
    {
        var run = ThisRun;
        lock (run)
        {
            run.ByType.Clear();
            run.InOrder.Clear();
        }
    }
}
