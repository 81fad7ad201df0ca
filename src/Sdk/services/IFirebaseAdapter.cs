namespace TalpexSdk;

/// <summary>The remote-config and analytics adapter.</summary>
public interface IFirebaseAdapter : IAdapter
{
    string UserId { get; set; }
    string AnalyticsInstanceId { get; set; }
    void SetUserProperty(string key, string value);
    void UpdateUserProperties();

    /// <summary>Makes the adapter hold remote values as a record of this type (a subtype of <see cref="RemoteConfigData"/>).</summary>
    void SetRemoteConfigClass(Type? classType);

    /// <summary>The live record when it is a <typeparamref name="T"/>; none without a registered type.</summary>
    T? GetRemoteConfigs<T>() where T : RemoteConfigData;

    void SendEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);
}
