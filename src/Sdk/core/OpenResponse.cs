using System.Runtime.Serialization;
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

    public const int DefaultFocusInterval = 300;
    public const double DefaultRemoteConfigCacheExpireInHours = 12;
    public const int MaxStoreIdLength = 256;

    [OnDeserialized]
    private void KeepInRange(StreamingContext context)
    {
        focusInterval = BackendValues.InRange(focusInterval, 1, 86_400, DefaultFocusInterval, "settings.focusInterval");
        remoteConfigCacheExpireInHours = BackendValues.InRange(remoteConfigCacheExpireInHours, 0, 24 * 30, DefaultRemoteConfigCacheExpireInHours,
            "settings.remoteConfigCacheExpireInHours");
        storeId = BackendValues.Bounded(storeId, MaxStoreIdLength, null, "settings.storeId");
        appUpdate ??= new AppUpdate();
        disabledActivityKinds ??= new List<string>();
        disabledEventNames ??= new List<string>();
    }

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

    // The texts go on screen: each is bounded like every free text of an answer.
    [OnDeserialized]
    private void KeepInRange(StreamingContext context)
    {
        const int max = BackendValues.MaxTextLength;
        title = BackendValues.Bounded(title, max, null, "compliance.title");
        content = BackendValues.Bounded(content, max, null, "compliance.content");
        privacyPolicyText = BackendValues.Bounded(privacyPolicyText, max, null, "compliance.privacyPolicyText");
        privacyPolicyUrl = BackendValues.Bounded(privacyPolicyUrl, max, null, "compliance.privacyPolicyUrl");
        termsOfServiceText = BackendValues.Bounded(termsOfServiceText, max, null, "compliance.termsOfServiceText");
        termsOfServiceUrl = BackendValues.Bounded(termsOfServiceUrl, max, null, "compliance.termsOfServiceUrl");
        textActionButton = BackendValues.Bounded(textActionButton, max, null, "compliance.textActionButton");
    }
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

    public const int MaxCountryCodeLength = 8;

    // An id that fails its check is refused: the answer then gives none, and the id in use stays.
    [OnDeserialized]
    private void KeepInRange(StreamingContext context)
    {
        if (!string.IsNullOrEmpty(talpexId) && !BackendValues.IsValidId(talpexId))
        {
            TalpexLogger.LogAlways($"The backend's talpexId is refused: not 1 to {BackendValues.MaxIdLength} letters, digits, '-', '_', '.' or ':'; the id in use stays.",
                TalpexLogType.Warning, BackendValues.Tag);
            talpexId = null;
        }
        countryCode ??= "";
        if (countryCode.Length > MaxCountryCodeLength || !countryCode.All(char.IsAsciiLetter))
        {
            TalpexLogger.LogAlways("Backend value \"countryCode\" is not a short code of letters; its default stands.", TalpexLogType.Warning, BackendValues.Tag);
            countryCode = "";
        }
        settings ??= new AppSettings();
        compliance ??= new ComplianceGroup();
    }
}

/// <summary>The health check's answer; start-up schedules its checks with the default period.</summary>
public sealed class HealthResponse
{
    [JsonProperty("retryPeriod")] public int retryPeriod = 300;
    [JsonProperty("retryCount")] public int retryCount = 2;
    [JsonProperty("timestamp")] public long timestamp;

    [OnDeserialized]
    private void KeepInRange(StreamingContext context)
    {
        retryPeriod = BackendValues.InRange(retryPeriod, 1, 86_400, 300, "retryPeriod");
        retryCount = BackendValues.InRange(retryCount, 0, 100, 2, "retryCount");
    }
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
