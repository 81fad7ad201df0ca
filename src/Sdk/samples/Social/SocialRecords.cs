using System.Globalization;
using Newtonsoft.Json;

namespace TalpexSdk;

public enum NotificationCode
{
    YouBanned = -8,
    SocketClosed = -7,
    FriendJoinedGame = -6,
    FriendWantToJoinGroup = -5,
    GroupJoinRequestAccepted = -4,
    UserAcceptedFriendInvite = -3,
    UserSentFriendInvite = -2,
    UserWantsToChat = -1,
    Announcement = 1,
    EarnedReward = 2,
    TournamentEnd = 3,
}

/// <summary>The period of a leaderboard.</summary>
public enum LeaderboardType
{
    Global = 0,
    Weekly = 1,
    Monthly = 2,
}

/// <summary>The scope of a piece of user metadata.</summary>
public enum MetadataType
{
    Account = 0,
    LeaderboardRecord = 1,
    TournamentRecord = 2,
}

/// <summary>Metadata and content texts of the game server: JSON objects read into maps.</summary>
public static class SocialJson
{
    /// <summary>
    /// The object in the text as a map. Text that is not a JSON object, or is malformed, gives an empty map and
    /// one log line: records come from the server, and a bad one must not break the screen that lists it.
    /// </summary>
    public static Dictionary<string, object?> ParseObject(string text, string what)
    {
        if (Json.TryDeserialize(text, out var value, out var error) && value is Dictionary<string, object?> map) return map;
        TalpexLogger.LogError(what + " is not a JSON object (" + (error.Length > 0 ? error : "another kind of value") + "); it is read as empty.");
        return new Dictionary<string, object?>();
    }

    /// <summary>The value's own text; null when the map or the key is absent.</summary>
    public static string? TextOf(IReadOnlyDictionary<string, object?>? map, string key)
    {
        if (map is null || !map.TryGetValue(key, out var value) || value is null) return null;
        return value switch
        {
            string s => s,
            bool b => b ? "true" : "false",
            Dictionary<string, object?> or List<object?> => Json.Serialize(value),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture),
        };
    }

    public static DateTime ToUtc(string? text) => Utils.Parse(text).ToUniversalTime();
}

/// <summary>Writes an enum as its number, whatever the process-wide JSON settings say of enums.</summary>
internal sealed class EnumNumberConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType.IsEnum;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null) writer.WriteNull();
        else writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Integer) return Enum.ToObject(objectType, Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
        if (reader.TokenType == JsonToken.String && Enum.TryParse(objectType, (string)reader.Value!, ignoreCase: true, out var named)) return named;
        throw new JsonSerializationException($"Not a {objectType.Name}: {reader.Value}");
    }
}

/// <summary>A leaderboard of the game server; its title and description live in its metadata.</summary>
public class Leaderboard
{
    private string? _metadata;
    private Dictionary<string, object?>? _metadataDict;

    public string? Id { get; set; }

    public string? Metadata
    {
        get => _metadata;
        set
        {
            _metadata = value;
            if (!string.IsNullOrEmpty(value)) _metadataDict = SocialJson.ParseObject(value, "Leaderboard metadata");
            else _metadataDict = null;
        }
    }

    public string? CreateTime { get; set; }

    [JsonIgnore] public DateTime CreateDateUtc => SocialJson.ToUtc(CreateTime);

    public virtual string? GetTitle() => SocialJson.TextOf(_metadataDict, "title");

    public virtual string? GetDescription() => SocialJson.TextOf(_metadataDict, "description");
}

/// <summary>A tournament: a leaderboard with a start, a duration and entry rules.</summary>
public class Tournament : Leaderboard
{
    public bool Authoritative { get; set; }
    public bool CanEnter { get; set; }
    public int Category { get; set; }
    public string? Description { get; set; }
    public string? Title { get; set; }

    /// <summary>Seconds from the start to the end.</summary>
    public int Duration { get; set; }

    public int EndActive { get; set; }
    public string? EndTime { get; set; }
    public int MaxNumScore { get; set; }
    public int MaxSize { get; set; }
    public int NextReset { get; set; }
    public int PrevReset { get; set; }
    public int Size { get; set; }
    public int StartActive { get; set; }
    public string? StartTime { get; set; }

    [JsonIgnore] public DateTime StartDateUtc => SocialJson.ToUtc(StartTime);

    /// <summary>The start plus the duration; the server's end time is not used for it.</summary>
    [JsonIgnore] public DateTime EndDateUtc => StartDateUtc.AddSeconds(Duration);
}

/// <summary>One entry of a leaderboard or tournament. Its display fields come from its metadata and are kept once read.</summary>
public struct LeaderboardRecord
{
    private string? _metadata;
    private string? _avatarUrl;
    private string? _country;
    private string? _lang;
    private string? _displayName;

    public string? CreateTime { get; set; }
    public string? ExpiryTime { get; set; }
    public string? LeaderboardId { get; set; }
    public int MaxNumScore { get; set; }
    public Dictionary<string, object?>? MetadataDict { get; set; }

    public string? Metadata
    {
        readonly get => _metadata;
        set
        {
            _metadata = value;
            if (string.IsNullOrEmpty(value)) return;
            MetadataDict = SocialJson.ParseObject(value, "Leaderboard record metadata");
            _avatarUrl = SocialJson.TextOf(MetadataDict, "avatar_url");
            _country = SocialJson.TextOf(MetadataDict, "country");
            _lang = SocialJson.TextOf(MetadataDict, "lang");
            _displayName = SocialJson.TextOf(MetadataDict, "display_name");
        }
    }

    public int NumScore { get; set; }
    public string? OwnerId { get; set; }
    public string? Rank { get; set; }
    public string? Score { get; set; }
    public string? Subscore { get; set; }
    public string? UpdateTime { get; set; }
    public string? Username { get; set; }

    public string? AvatarUrl
    {
        get => Cached(ref _avatarUrl, "avatar_url");
        set => _avatarUrl = value;
    }

    public string? Country
    {
        get => Cached(ref _country, "country");
        set => _country = value;
    }

    public string? Lang
    {
        get => Cached(ref _lang, "lang");
        set => _lang = value;
    }

    public string? DisplayName
    {
        get => Cached(ref _displayName, "display_name");
        set => _displayName = value;
    }

    private readonly string? Cached(ref string? field, string key)
    {
        if (string.IsNullOrEmpty(field)) field = SocialJson.TextOf(MetadataDict, key);
        return field;
    }
}

/// <summary>One page of a leaderboard's records, with its cursors.</summary>
public struct LeaderboardRecordList
{
    public string? NextCursor { get; set; }
    public string? PrevCursor { get; set; }
    public string? RankCount { get; set; }
    public List<LeaderboardRecord>? OwnerRecords { get; set; }
    public List<LeaderboardRecord>? Records { get; set; }
}

/// <summary>One page of a tournament's records, with its cursors.</summary>
public struct TournamentRecordList
{
    public string? NextCursor { get; set; }
    public string? PrevCursor { get; set; }
    public string? RankCount { get; set; }
    public List<LeaderboardRecord>? OwnerRecords { get; set; }
    public List<LeaderboardRecord>? Records { get; set; }
}

public struct LeaderboardList
{
    public string? Cursor { get; set; }
    public List<Leaderboard>? Leaderboards { get; set; }
}

public struct TournamentList
{
    public string? Cursor { get; set; }
    public List<Tournament>? Tournaments { get; set; }
}

/// <summary>A notification of the game server; its content is a JSON object read into a map.</summary>
public struct Notification
{
    private string? _content;

    public string? Id { get; set; }

    [JsonConverter(typeof(EnumNumberConverter))]
    public NotificationCode Code { get; set; }

    public string? Subject { get; set; }
    public string? SenderId { get; set; }
    public bool Persistent { get; set; }
    public string? CreateTime { get; set; }

    public string? Content
    {
        readonly get => _content;
        set
        {
            _content = value;
            ContentDict = string.IsNullOrEmpty(value) ? null : SocialJson.ParseObject(value, "Notification content");
        }
    }

    [JsonIgnore] public Dictionary<string, object?>? ContentDict { get; private set; }

    [JsonIgnore] public readonly DateTime CreateUtcTime => SocialJson.ToUtc(CreateTime);

    [JsonIgnore] public readonly string? BundleId => SocialJson.TextOf(ContentDict, "bundle_id");
}

public struct NotificationList
{
    public string? CacheableCursor { get; set; }
    public List<Notification>? Notifications { get; set; }
}

/// <summary>The player's game-server account; shared by reference with whoever reads it.</summary>
public sealed class User
{
    private string? _metadata;

    public User()
    {
        foreach (var type in MetadataTypes) MetadataDict[type] = new Dictionary<string, object?>();
    }

    public User(string? id, string? username, string? deviceId, string lang, string location, string timezone)
    {
        Id = id;
        Username = username;
        Devices = [deviceId ?? ""];
        Lang = lang;
        Location = location;
        Timezone = timezone;
        MetadataDict[MetadataType.Account] = new Dictionary<string, object?> { ["lang"] = Lang };
        MetadataDict[MetadataType.LeaderboardRecord] = RecordScope();
        MetadataDict[MetadataType.TournamentRecord] = RecordScope();
    }

    private static readonly MetadataType[] MetadataTypes = [MetadataType.Account, MetadataType.LeaderboardRecord, MetadataType.TournamentRecord];

    public string? Id { get; set; }
    public string? CustomId { get; set; }
    public string? Username { get; set; }
    public string? DisplayName { get; set; } = "";
    public string? AvatarUrl { get; set; } = "";
    public string? Lang { get; set; } = "en";
    public string? Location { get; set; } = "";
    public string? Timezone { get; set; } = "";

    [JsonIgnore] public Dictionary<MetadataType, Dictionary<string, object?>> MetadataDict { get; } = new();

    public string? Metadata
    {
        get => _metadata;
        set
        {
            _metadata = value;
            BuildMetadataDictionary();
        }
    }

    public string? AppleId { get; set; }
    public string? FacebookId { get; set; }
    public string? GoogleId { get; set; }
    public string? GameCenterId { get; set; }
    public bool Online { get; set; }
    public string? Wallet { get; set; }
    public string[]? Devices { get; set; }

    private Dictionary<string, object?> RecordScope() => new()
    {
        ["avatar_url"] = AvatarUrl,
        ["country"] = Location,
        ["lang"] = Lang,
        ["display_name"] = DisplayName,
    };

    /// <summary>Each scope gets its own copy of the metadata with the user's fields over it; a bad text leaves the maps as they were.</summary>
    public void BuildMetadataDictionary()
    {
        TalpexLogger.Log("Setting user metadata dictionary.");
        foreach (var type in MetadataTypes)
        {
            if (!string.IsNullOrEmpty(Metadata))
            {
                if (!Json.TryDeserialize(Metadata, out var value, out var error) || value is not Dictionary<string, object?> parsed)
                {
                    TalpexLogger.LogError("User metadata is not a JSON object (" + (error.Length > 0 ? error : "another kind of value") + "); the maps stay as they were.");
                    break;
                }
                MetadataDict[type] = parsed;
            }
            if (!MetadataDict.TryGetValue(type, out var map)) MetadataDict[type] = map = new Dictionary<string, object?>();
            map["lang"] = Lang;
            if (type == MetadataType.Account) continue;
            map["avatar_url"] = AvatarUrl;
            map["country"] = Location;
            map["display_name"] = DisplayName;
        }
        TalpexLogger.Log("Setting user metadata dictionary finished.");
    }

    public void SetMetadataBy(MetadataType type, Dictionary<string, object?>? metadata) =>
        MetadataDict[type] = metadata is null || !MetadataDict.ContainsKey(type) ? new Dictionary<string, object?>() : metadata;
}
