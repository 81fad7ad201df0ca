using Drovane.Engine;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>Remote configuration and app analytics, over the platform's remote-config service.</summary>
public sealed class FirebaseAdapter : BaseAdapter, IFirebaseAdapter
{
    public const string AdapterTag = "Firebase";

    private RemoteConfigData? _remoteConfig;

    public override int Order => 0;
    public override bool WaitForInitialize => true;
    protected override string Tag => AdapterTag;
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexFirebase;

    public void SetRemoteConfigClass(Type? type)
    {
        TalpexLogger.Log(string.Format("SetRemoteConfigClass is called {0}", type), Tag);
        try
        {
            ArgumentNullException.ThrowIfNull(type);
            if (!typeof(RemoteConfigData).IsAssignableFrom(type))
                throw new ArgumentException($"{type} is not a remote-config record.");
            _remoteConfig = (RemoteConfigData)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            _remoteConfig = null;
            TalpexLogger.LogError("SetRemoteConfigClass error: " + e.Message, Tag);
        }
    }

    public RemoteConfigData? GetRemoteConfigs() => _remoteConfig;

    protected override void OnInitialize()
    {
        var service = RemoteConfigService.Current;
        service.Fetch(World.Current.DataPath);
        ReportProgress(0.5f);
        service.Activate();
        ReportProgress(1f);
        InvokeOnInitialized(true, "");
    }
}

/// <summary>Registers the remote-config adapter before the first scene.</summary>
public static class FirebaseLoader
{
    /// <summary>Sets the process-wide JSON conventions and registers the adapter.</summary>
    public static void Load()
    {
        JsonConventions.InstallAsProcessDefault();
        RemoteConfigService.Reset();
        AdapterLoader.AddAdapter<IFirebaseAdapter>(new FirebaseAdapter());
    }
}
