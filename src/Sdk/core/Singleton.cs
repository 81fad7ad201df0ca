namespace TalpexSdk;

/// <summary>A plain object made on first access, once, even when several threads ask at the same time.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly Lazy<T> Lazy = new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => Lazy.Value;
}
