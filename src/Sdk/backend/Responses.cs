using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace TalpexSdk;

public enum AppUpdateType
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "soft")] Soft = 1,
    [EnumMember(Value = "hard")] Hard = 2,
}

/// <summary>The backend's update prompt: the version per kind of update, its text and link.</summary>
public sealed class AppUpdate
{
    [JsonProperty("description")] public string? description;
    [JsonProperty("updates")] public Dictionary<AppUpdateType, string>? updates;
    [JsonProperty("updateLink")] public string? updateLink;
    [JsonProperty("softUpdateCoolDown")] public int softUpdateCoolDown;

    /// <summary>A year, in minutes: the longest a soft update may be put off.</summary>
    public const int MaxSoftUpdateCoolDown = 525_600;

    // A version that is not digits and dots is dropped with its kind; the prompt then needs both kinds as before.
    [OnDeserialized]
    private void KeepInRange(StreamingContext context)
    {
        softUpdateCoolDown = BackendValues.InRange(softUpdateCoolDown, 0, MaxSoftUpdateCoolDown, 0, "settings.appUpdate.softUpdateCoolDown");
        description = BackendValues.Bounded(description, BackendValues.MaxTextLength, null, "settings.appUpdate.description");
        updateLink = BackendValues.Bounded(updateLink, BackendValues.MaxTextLength, null, "settings.appUpdate.updateLink");
        if (updates is null) return;
        foreach (var (kind, version) in updates.ToList())
        {
            if (BackendValues.IsValidVersion(version)) continue;
            TalpexLogger.LogAlways($"Backend value \"settings.appUpdate.updates.{kind.ToString().ToLowerInvariant()}\" is not a version; it is dropped.",
                TalpexLogType.Warning, BackendValues.Tag);
            updates.Remove(kind);
        }
    }
}

/// <summary>The backend's generic acknowledgement; every answer body is read as one for its message.</summary>
public class AckResponse
{
    [JsonProperty("status")] public long status;
    [JsonProperty("success")] public bool success;
    [JsonProperty("message")] public string? message;
}

public sealed class AvatarResponse
{
    [JsonProperty("avatars")] public List<string> avatars = new();
}
