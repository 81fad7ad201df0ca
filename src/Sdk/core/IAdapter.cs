namespace TalpexSdk;

/// <summary>A service adapter the SDK starts during its start-up, in ascending order.</summary>
public interface IAdapter
{
    int Order { get; }

    /// <summary>Start-up waits for this adapter to finish before it goes on.</summary>
    bool WaitForInitialize { get; }

    bool IsInitialized { get; }
    bool IsFinishedInitialization { get; }

    /// <param name="onInitialized">(success, message), called once.</param>
    /// <param name="onProgressChanged">(tag, progress of this adapter).</param>
    void Initialize(Action<bool, string> onInitialized, Action<Tag, float> onProgressChanged);
}

/// <summary>Common state of an adapter; <see cref="Finish"/> reports the outcome once.</summary>
public abstract class BaseAdapter : IAdapter
{
    private Action<bool, string>? _onInitialized;
    private Action<Tag, float>? _onProgressChanged;

    public abstract int Order { get; }
    public virtual bool WaitForInitialize => false;
    public bool IsInitialized { get; private set; }
    public bool IsFinishedInitialization { get; private set; }
    protected abstract string Tag { get; }

    /// <summary>The source this adapter's progress reports carry.</summary>
    protected abstract TalpexSdk.Tag ProgressTag { get; }

    public void Initialize(Action<bool, string> onInitialized, Action<Tag, float> onProgressChanged)
    {
        _onInitialized = onInitialized;
        _onProgressChanged = onProgressChanged;
        try
        {
            OnInitialize();
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
            Finish(false, e.Message);
        }
    }

    protected abstract void OnInitialize();

    protected void ReportProgress(float progress) => _onProgressChanged?.Invoke(ProgressTag, progress);

    protected void Finish(bool success, string message)
    {
        if (IsFinishedInitialization) return;
        IsInitialized = success;
        IsFinishedInitialization = true;
        var callback = _onInitialized;
        _onInitialized = null;
        callback?.Invoke(success, message);
    }
}

/// <summary>Registry of the adapters by interface; adapters register themselves before the first scene.</summary>
public static class AdapterLoader
{
    private static readonly Dictionary<Type, IAdapter> Adapters = new();

    public static void Register<TInterface>(TInterface adapter) where TInterface : class, IAdapter =>
        Adapters[typeof(TInterface)] = adapter;

    public static TInterface? Get<TInterface>() where TInterface : class, IAdapter =>
        Adapters.TryGetValue(typeof(TInterface), out var a) ? a as TInterface : null;

    public static IReadOnlyCollection<IAdapter> All => Adapters.Values;

    /// <summary>A new run starts with no adapters.</summary>
    public static void Clear() => Adapters.Clear();
}
