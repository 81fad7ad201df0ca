using Drovane.Engine;

namespace TalpexSdk;

/// <summary>A part of the SDK started with a configuration of its own.</summary>
public interface IStarter<TConfig>
{
    TConfig StarterConfig { get; }
    void StartWith(TConfig config);
}

/// <summary>Something that keeps a record of its own across runs.</summary>
public interface ISave<T>
{
    T PersistData { get; }

    void SaveData();

    void LoadData();
}

/// <summary>
/// An optional feature of the SDK: made by the first read of its <c>Instance</c>, nested under the core's
/// object (made first when it is missing), and living and dying with it.
/// </summary>
public abstract class BaseModule<T> : Component, IRunService where T : BaseModule<T>, new()
{
    /// <summary>The run's module, made on first use; after the quit notice only the one already known, possibly none.</summary>
    public static T Instance => World.Current.Services.FindOrCreate<T>()!;

    public static bool HasInstance => World.CurrentOrNull?.Services.Has<T>() == true;

    bool IRunService.WarnOnDuplicate => true;

    protected override void OnCreate()
    {
        // The core is kept across scenes; the module rides along as its child.
        GameObject.Transform.SetParent(TalpexCore.Instance.Transform, keepWorldPose: false);
    }
}
