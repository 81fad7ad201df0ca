namespace TalpexSdk;

/// <summary>The attribution the attribution service gave this install; sent with every user update.</summary>
public sealed class UaData
{
    public string? adId;
    public string? network;
    public string? adGroup;
    public string? campaign;
    public string? creative;
    public string? clickLabel;
    public string? trackerName;
    public string? trackerToken;
    public string? costType;
    public string? costCurrency;
    public double? costAmount;
    public string? fbInstallReferrer;
}

public sealed partial class TalpexCore
{
    /// <summary>The push service's registration token; empty until it arrives.</summary>
    public string devicePushToken = "";

    /// <summary>The attribution data; the empty record until the attribution service answers.</summary>
    public UaData ua = new();

    partial void StartAdMediation(IApplovinMaxAdapter adapter, RemoteConfigData record) => adapter.StartWith(AdConfig.From(record));

    /// <summary>Sends the current user record, its attribution included, to the backend.</summary>
    public void RequestUserUpdate() => Backend.RequestUserUpdate();
}
