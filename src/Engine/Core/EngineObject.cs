namespace Drovane.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object keeps its C# identity but
/// must read as gone: test with <see cref="EngineObjectExtensions.Exists"/> rather than against null.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>Unique for the process; used for lock keys and tween ids.</summary>
    public int InstanceId { get; }

    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>The object itself, or null once it has been destroyed.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj.Exists() ? obj : null;
}
