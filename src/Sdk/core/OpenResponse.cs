using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>The backend's settings for this app; the default record is the one in force when no answer came.</summary>
public sealed class AppSettings
{
    [JsonProperty("isEventCollectionEnabled")] public bool isEventCollectionEnabled;
    [JsonProperty("isPushNotificationEnabled")] public bool isPushNotificationEnabled = true;
    [JsonProperty("isHeatmapEnabled")] public bool isHeatmapEnabled;
    [JsonProperty("isDiagnosticsEnabled")] public bool isDiagnosticsEnabled;
    [JsonProperty("isRequestLogicEnabled")] public bool isRequestLogicEnabled = true;
    [JsonProperty("isReachabilityCheckEnabled")] public bool isReachabilityCheckEnabled = true;
    [JsonProperty("isMemoryUsageEnabled")] public bool isMemoryUsageEnabled;
    [JsonProperty("focusInterval")] public int focusInterval = 300;
    [JsonProperty("appUpdate")] public AppUpdate appUpdate = new();
    [JsonProperty("disabledActivityKinds")] public List<string> disabledActivityKinds = new();
    [JsonProperty("disabledEventNames")] public List<string> disabledEventNames = new();
    [JsonProperty("storeId")] public string? storeId;
    [JsonProperty("remoteConfigCacheExpireInHours")] public double remoteConfigCacheExpireInHours = 12;

    public bool HasDisabledEventName(string eventName) => disabledEventNames.Contains(eventName);

    /// <summary>Looks for the kind's snake-case name ("ad_impression"), as the backend lists them.</summary>
    public bool HasDisabledActivityKind(ActivityKind activityKind) => HasDisabledActivityKind(activityKind.ToSnakeCaseString());

    public bool HasDisabledActivityKind(string activityKind) => disabledActivityKinds.Contains(activityKind);
}

/// <summary>One compliance notice; a required <c>blocked</c> one stops the SDK's start-up for good.</summary>
public sealed class BaseComplianceData
{
    [JsonProperty("isRequired")] public bool isRequired;
    [JsonProperty("title")] public string? title;
    [JsonProperty("content")] public string? content;
    [JsonProperty("privacyPolicyText")] public string? privacyPolicyText;
    [JsonProperty("privacyPolicyUrl")] public string? privacyPolicyUrl;
    [JsonProperty("termsOfServiceText")] public string? termsOfServiceText;
    [JsonProperty("termsOfServiceUrl")] public string? termsOfServiceUrl;
    [JsonProperty("textActionButton")] public string? textActionButton;
}

public sealed class ComplianceGroup
{
    [JsonProperty("tos")] public BaseComplianceData? tos;
    [JsonProperty("blocked")] public BaseComplianceData? blocked;

    public bool IsBlocked => blocked is { isRequired: true };
}

/// <summary>The app-open answer in use.</summary>
public sealed class OpenResponse
{
    [JsonProperty("talpexId")] public string? talpexId;
    [JsonProperty("countryCode")] public string countryCode = "";
    [JsonProperty("settings")] public AppSettings settings = new();
    [JsonProperty("compliance")] public ComplianceGroup compliance = new();

    /// <summary>The record in use before any answer.</summary>
    public static OpenResponse New() => new();
}

/// <summary>The health check's answer; start-up schedules its checks with the default period.</summary>
public sealed class HealthResponse
{
    [JsonProperty("retryPeriod")] public int retryPeriod = 300;
    [JsonProperty("retryCount")] public int retryCount = 2;
    [JsonProperty("timestamp")] public long timestamp;
}

/// <summary>What an event is, in payloads written by its snake-case name.</summary>
public enum ActivityKind
{
    Install = 0,
    Session = 1,
    Event = 2,
    AttUpdate = 3,
    AdImpression = 4,
}
