using System.Collections;
using Drovane.Engine;
using Newtonsoft.Json;
using TalpexSdk;
using TalpexSdk.Platform;

namespace Drovane.Game.Foundation;

/// <summary>A component tuned by one remote value; it reads it at creation and keeps its local default when that fails.</summary>
public interface IRemoteSettable
{
    void LoadRemoteData();
    string RemoteDataKey { get; }
}

/// <summary>The one way the game reads a remote value, over the local defaults.</summary>
[ExecutionOrder(-335)]
public sealed class RemoteManager : Singleton<RemoteManager>
{
    private const int MaxAdapterChecks = 5;
    private static readonly RealSecondsWait AdapterCheckWait = Wait.RealSeconds(0.005f);

    /// <summary>The device's push-messaging id: the part of its token before the first ":".</summary>
    public static string? FirebaseId { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        FirebaseId = null;
        StartRoutine(KeepPushId());
    }

    /// <summary>The remote value of a key as a T: text as it is, anything else parsed from JSON. False (and the default) when absent or unreadable.</summary>
    public static bool TryGetRemoteObject<T>(string key, out T value)
    {
        value = default!;
        try
        {
            var text = RemoteConfigService.Current.GetValue(key);
            if (string.IsNullOrEmpty(text)) return false;
            if (typeof(T) == typeof(string))
            {
                value = (T)(object)text;
                return true;
            }
            var parsed = JsonConvert.DeserializeObject<T>(text);
            if (parsed is null) return false;
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>The remote value of a key parsed into a fresh settings asset.</summary>
    public static bool TryGetRemoteSoObject<T>(string key, out T? value) where T : Settings
    {
        value = null;
        if (!RemoteConfigService.Current.GetAll().TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            value = JsonConvert.DeserializeObject<T>(text);
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            value = null;
            return false;
        }
    }

    internal static string PushIdFromToken(string token)
    {
        int colon = token.IndexOf(':');
        return colon < 0 ? token : token[..colon];
    }

    private IEnumerator KeepPushId()
    {
        int checks = 0;
        while (Talpex.FirebaseAdapter is not { IsInitialized: true })
        {
            if (++checks > MaxAdapterChecks) yield break;
            yield return AdapterCheckWait;
        }
        Task<string> request;
        try { request = PushMessaging.GetTokenAsync(); }
        catch (Exception) { yield break; }
        yield return Wait.Until(() => request.IsCompleted);
        if (request.IsCompletedSuccessfully && request.Result is { } token) FirebaseId = PushIdFromToken(token);
    }
}
