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
