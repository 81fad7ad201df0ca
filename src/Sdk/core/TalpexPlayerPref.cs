using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace TalpexSdk;

/// <summary>
/// The SDK's small records in the preference store, under keys with the SDK's prefix: camelCase JSON,
/// ISO dates in local time, unknown members ignored and null members left out. Each save is flushed at
/// once. A record that cannot be read is kept aside under its key with a ".corrupt-" mark and the
/// caller gets the default, as for a record never saved.
/// </summary>
public static class TalpexPlayerPref
{
    public const string KeyPrefix = "com.talpex.sdk";
    private const string AsideMark = ".corrupt-";

    internal static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new DefaultContractResolver
        {
            NamingStrategy = new CamelCaseNamingStrategy { ProcessDictionaryKeys = false, OverrideSpecifiedNames = false },
        },
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.Local,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
    });

    private static PreferenceStore Store => World.Current.Prefs;

    public static string InjectKeyPrefix(string key) =>
        key.StartsWith(KeyPrefix, StringComparison.Ordinal) ? key : KeyPrefix + "." + key;

    public static bool HasKey(string key) => Store.HasKey(InjectKeyPrefix(key));

    public static T? LoadData<T>(string key)
    {
        var stored = InjectKeyPrefix(key);
        var store = Store;
        if (!store.HasKey(stored))
        {
            TalpexLogger.LogWarning("No data found for key: " + stored);
            return default;
        }
        var text = store.GetString(stored);
        try
        {
            return JsonText.Read<T>(Serializer, text);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException)
        {
            TalpexLogger.LogError(string.Format("Failed to load data: {0}", e.Message));
            KeepAside(store, stored, text);
            return default;
        }
    }

    public static void SaveData<T>(string key, T data)
    {
        try
        {
            var store = Store;
            store.SetString(InjectKeyPrefix(key), JsonText.Write(Serializer, data));
            store.Save();
        }
        catch (Exception e)
        {
            TalpexLogger.LogError(string.Format("Failed to save data: {0}", e.Message));
        }
    }

    public static void DeleteData(string key)
    {
        var stored = InjectKeyPrefix(key);
        var store = Store;
        if (!store.HasKey(stored))
        {
            TalpexLogger.LogWarning("No data found for key: " + stored);
            return;
        }
        store.DeleteKey(stored);
        store.Save();
    }

    private static void KeepAside(PreferenceStore store, string key, string text)
    {
        var aside = key + AsideMark + World.Current.WallClock.GetUtcNow().ToUnixTimeMilliseconds();
        for (int n = 1; store.HasKey(aside); n++) aside = key + AsideMark + n;
        store.SetString(aside, text);
        store.DeleteKey(key);
        store.Save();
        Drovane.Engine.Log.Warning($"Preference record {key} is unreadable; kept aside as {aside}, a fresh record is used.");
    }
}

/// <summary>A second container over the same records, with the same prefix and rules.</summary>
public static class PlayerPrefUtils
{
    public static string InjectKeyPrefix(string key) => TalpexPlayerPref.InjectKeyPrefix(key);
    public static T? LoadData<T>(string key) => TalpexPlayerPref.LoadData<T>(key);
    public static void SaveData<T>(string key, T data) => TalpexPlayerPref.SaveData(key, data);
    public static void DeleteData(string key) => TalpexPlayerPref.DeleteData(key);
}

/// <summary>The secure-store facade; the platform has no keychain, so it keeps nothing.</summary>
public static class KeychainUtils
{
    private const string NoKeychain = "No opt keychain in android platform.";

    public static void SaveValue(string key, string value) => TalpexLogger.LogWarning(NoKeychain);

    public static string? GetValue(string key)
    {
        TalpexLogger.LogWarning(NoKeychain);
        return null;
    }

    public static bool KeyExists(string key) => false;
}
