namespace TalpexSdk;

/// <summary>The remote-config and analytics adapter.</summary>
public interface IFirebaseAdapter : IAdapter
{
    /// <summary>Makes the adapter hold remote values as a record of this type.</summary>
    void SetRemoteConfigClass(Type? type);

    RemoteConfigData? GetRemoteConfigs();
}
