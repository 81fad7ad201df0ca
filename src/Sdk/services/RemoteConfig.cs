using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>The holder of the live remote record, whatever type the game registered.</summary>
public interface IRemoteConfig
{
    RemoteConfigData Configs { get; set; }

    /// <summary>Replaces the live record by one read from the key/value set; on failure the old one stays and the error is thrown.</summary>
    void Set(IDictionary<string, object?> values);

    IDictionary<string, object?> ToDictionary();
}

/// <summary>Holds the live record of type <typeparamref name="T"/> and converts it from and to the flat key/value set.</summary>
public sealed class RemoteConfig<T> : IRemoteConfig where T : RemoteConfigData, new()
{
    private T? _configs;

    public RemoteConfigData Configs
    {
        get => _configs ??= new T();
        set => _configs = (T)value;
    }

    public void Set(IDictionary<string, object?> values)
    {
        try
        {
            // Each copy starts from a new record: a key left out takes its constructor default, and so does
            // a value that does not convert, without costing the other keys theirs.
            var text = JsonConvert.SerializeObject(values);
            var settings = JsonConvert.DefaultSettings?.Invoke() ?? new JsonSerializerSettings();
            settings.Error = (_, e) =>
            {
                if (e.CurrentObject is not RemoteConfigData) return;
                TalpexLogger.LogAlways($"Remote value \"{e.ErrorContext.Member}\" does not convert; its default stands.", TalpexLogType.Warning);
                e.ErrorContext.Handled = true;
            };
            _configs = JsonConvert.DeserializeObject<T>(text, settings) ?? new T();
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
            throw;
        }
    }

    public IDictionary<string, object?> ToDictionary()
    {
        try
        {
            var text = JsonConvert.SerializeObject(Configs);
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var prop in JObject.Parse(text).Properties())
                map[prop.Name] = prop.Value is JValue v ? v.Value : prop.Value;
            return map;
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
            throw;
        }
    }
}

/// <summary>Decides whether this device is a tester device.</summary>
public sealed class RemoteDebugger
{
    /// <summary>The run's answer: a new world forgets the last run's list.</summary>
    public static RemoteDebugger Instance => RunServices.Current.Get<RemoteDebugger>();

    private string? _advertisementId;
    private Dictionary<string, string>? _premiumUsers;
    private bool _isPremiumUser;

    /// <summary>
    /// A tester device: one whose advertising id the remote list names, or a tester build. The desktop has
    /// no advertising id, so there only the build setting makes a tester.
    /// </summary>
    public bool IsPremiumUser => _isPremiumUser || IsTesterBuild;

    private static bool IsTesterBuild => TalpexSettings.Instance?.isDebug == true;

    public void SetPremiumUsers(Dictionary<string, string>? premiumUsers)
    {
        _premiumUsers = premiumUsers;
        CheckAdvertisementId();
    }

    public void CheckAdvertisementId()
    {
        if (_premiumUsers is null || _premiumUsers.Count == 0)
        {
            TalpexLogger.Log("No premium user");
            return;
        }
        _advertisementId = TalpexCore.HasInstance ? Talpex.GetAdvertisementId() : null;
        var id = _advertisementId;
        _isPremiumUser = !string.IsNullOrEmpty(id) && _premiumUsers.ContainsValue(id);
        TalpexLogger.Log(string.Format("isPremiumUser: {0}", _isPremiumUser ? "True" : "False"));
    }
}

/// <summary>Reads one remote value as JSON of a type.</summary>
public static class RemoteHandler
{
    public static bool TryGetRemoteObject<T>(string key, out T? obj)
    {
        obj = default;
        var text = RemoteConfigService.Current.GetValue(key);
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            obj = JsonConvert.DeserializeObject<T>(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            // The type, not the message: a conversion message quotes the value.
            TalpexLogger.LogError($"Remote value \"{TalpexLogger.Prefix(key, 64)}\" does not convert ({e.GetType().Name}).");
            obj = default;
            return false;
        }
    }
}
