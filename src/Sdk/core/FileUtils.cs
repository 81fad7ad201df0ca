using System.Collections;
using System.Reflection;
using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace TalpexSdk;

/// <summary>The SDK's files, each in the folder "Talpex" under the data folder.</summary>
public enum FileType
{
    MainFolder = 0,
    TalpexDataQueue = 1,
    TalpexId = 2,
    OpenResponseCache = 3,
    OfflineSession = 4,
    FirstInstallTime = 5,
}

/// <summary>
/// The SDK's JSON files: a record's public fields by name, compact, map-valued fields left out. Writes are
/// atomic; a file that cannot be read as its record is kept aside and its record's default is returned,
/// so a malformed file never reaches the caller as a failure.
/// </summary>
public static class FileUtils
{
    public static readonly IReadOnlyDictionary<FileType, string> FileNames = new Dictionary<FileType, string>
    {
        [FileType.MainFolder] = "Talpex",
        [FileType.TalpexDataQueue] = "TalpexDataQueue.json",
        [FileType.TalpexId] = "TalpexId.json",
        [FileType.OpenResponseCache] = "OpenResponseCacheFile.json",
        [FileType.OfflineSession] = "OfflineSession.dat",
        [FileType.FirstInstallTime] = "FirstInstallTime.dat",
    };

    public static string MainFolderName => FileNames[FileType.MainFolder];

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new FieldsWithoutMapsResolver(),
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DateParseHandling = DateParseHandling.None,
        Formatting = Formatting.None,
    });

    /// <summary>The SDK's folder under the data folder of this run.</summary>
    public static string DataFolder => Path.Combine(World.Current.DataPath, MainFolderName);

    public static bool HasDataFolder => Directory.Exists(DataFolder);

    /// <summary>Makes the folder when it is not there; a failure is logged and start-up goes on.</summary>
    public static void CreateDataFolder()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            DataFiles.RemoveLeftoverTemporaries(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TalpexLogger.Log(e.Message);
        }
    }

    public static string GetPath(FileType type) => DataFiles.Resolve(DataFolder, FileNames[type]);

    public static bool IsFileExists(FileType type) => File.Exists(GetPath(type));

    /// <summary>The file's record; T's default when there is none, it cannot be read, or it is malformed (then it is kept aside).</summary>
    public static T? ReadFromFile<T>(FileType type)
    {
        var path = GetPath(type);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TalpexLogger.Log(e.Message);
            return default;
        }
        try
        {
            return JsonText.Read<T>(Serializer, text);
        }
        catch (JsonException e)
        {
            var where = e is JsonReaderException r ? $"malformed at line {r.LineNumber}, position {r.LinePosition}" : "not a " + typeof(T).Name;
            DataFiles.MoveAside(path, where, World.Current.WallClock);
            return default;
        }
    }

    /// <summary>Writes the record as the whole file; an I/O failure is logged and the old file stands.</summary>
    public static void SaveToFile<T>(FileType type, T data)
    {
        var path = GetPath(type);
        var text = JsonText.Write(Serializer, data);
        try
        {
            DataFiles.WriteAtomic(path, text);
            TalpexLogger.Log("Saved file " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TalpexLogger.Log(e.Message);
        }
    }

    /// <summary>Deletes the folder with everything in it.</summary>
    public static void DeleteFiles()
    {
        if (!HasDataFolder)
        {
            TalpexLogger.LogWarning("No files were found to be deleted.");
            return;
        }
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TalpexLogger.Log(e.Message);
        }
    }

    // Public fields (and members marked for JSON) by their own names; maps are neither written nor read.
    private sealed class FieldsWithoutMapsResolver : DefaultContractResolver
    {
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var properties = base.CreateProperties(type, memberSerialization);
            return properties.Where(Keeps).ToList();
        }

        private static bool Keeps(JsonProperty property)
        {
            if (property.PropertyType is { } t && IsMap(t)) return false;
            if (property.AttributeProvider?.GetAttributes(typeof(JsonPropertyAttribute), true).Count > 0) return true;
            return property.DeclaringType?.GetField(property.UnderlyingName ?? "", BindingFlags.Public | BindingFlags.Instance) is not null;
        }

        private static bool IsMap(Type t) =>
            typeof(IDictionary).IsAssignableFrom(t)
            || (t.IsInterface ? t.GetInterfaces().Append(t) : t.GetInterfaces()).Any(i => i.IsGenericType
                && (i.GetGenericTypeDefinition() == typeof(IDictionary<,>) || i.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>)));
    }
}
