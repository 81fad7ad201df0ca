namespace TalpexSdk;

// The attribution record and the core's push token and user update, as the backend's payloads read them;
// the backend client's own definitions take their place where it is present.

/// <summary>The attribution the attribution service gave this install; sent with every user update.</summary>
public sealed class UaData
{
    public string adId = "";
    public string network = "";
    public string adGroup = "";
    public string campaign = "";
    public string creative = "";
    public string clickLabel = "";
    public string trackerName = "";
    public string trackerToken = "";
    public string costType = "";
    public string costCurrency = "";
    public double? costAmount;
    public string fbInstallReferrer = "";
}

public sealed partial class TalpexCore
{
    private UaData _ua = new();

    /// <summary>Attribution data; written by the attribution adapter, read by every user payload.</summary>
    public UaData Ua
    {
        get => _ua;
        set => _ua = value ?? new UaData();
    }

    /// <summary>The push token once the push service gives one.</summary>
    public string DevicePushToken { get; set; } = "";

    /// <summary>Sends a user update at once.</summary>
    public void RequestUserUpdate() => Backend.RequestUserUpdate();

    partial void StartAdMediation(IApplovinMaxAdapter adapter, RemoteConfigData record) => adapter.StartWith(AdConfig.From(record));
}
