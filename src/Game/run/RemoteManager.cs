using System.Collections;
using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TalpexSdk;
using TalpexSdk.Platform;

namespace Drovane.Game.Run;

/// <summary>A component tuned by one remote value; it reads it at creation and keeps its local default when that fails.</summary>
public interface IRemoteSettable
{
    void LoadRemoteData();
    string RemoteDataKey { get; }
}

/// <summary>
/// The one way the game reads a remote value, over the local defaults. Every remote record goes through
/// the checking reads (the overloads taking a check), which turn a malformed record away whole.
/// </summary>
[ExecutionOrder(-335)]
public sealed class RemoteManager : Component, IGameService
{
    public static RemoteManager? Instance => World.Service<RemoteManager>();

    private const int MaxAdapterChecks = 5;
    private static readonly RealSecondsWait AdapterCheckWait = Wait.RealSeconds(0.005f);

    private sealed class RunState
    {
        // Several components may read the same key: its rejection is told once per run.
        public readonly HashSet<(string Key, string Problem)> Rejected = new();
        public string? PushId;
    }

    private static RunState Run => RunServices.Current.Get<RunState>();
    private static HashSet<(string Key, string Problem)> Rejected => Run.Rejected;

    /// <summary>The device's push-messaging id: the part of its token before the first ":".</summary>
    public static string? FirebaseId
    {
        get => Run.PushId;
        private set => Run.PushId = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        FirebaseId = null;
        Rejected.Clear();
        StartRoutine(KeepPushId());
    }

    /// <summary>
    /// The remote value of a key as a T: text as it is, anything else parsed as strict JSON. False (and the default)
    /// when absent; when over the cap, not JSON or not all of it a T, also one log line (once per run).
    /// </summary>
    public static bool TryGetRemoteObject<T>(string key, out T value) => TryGetRemoteObject(key, out value, null);

    /// <summary>
    /// The read every remote record goes through: the value is parsed, then checked once by
    /// <paramref name="findProblem"/> (null when the record is sound, else what is wrong with it). A record
    /// with a problem is rejected whole with one log line (once per run, however many components read it)
    /// and the result is false, so the caller keeps its local table and never builds from part of a record.
    /// Text over the cap, text that is not strict JSON and a record of which any part does not read are
    /// rejected the same way.
    /// </summary>
    public static bool TryGetRemoteObject<T>(string key, out T value, Func<T, string?>? findProblem)
    {
        value = default!;
        if (!TryParse(key, out T parsed) || !IsSound(key, parsed, findProblem)) return false;
        value = parsed;
        return true;
    }

    /// <summary>The remote value of a key parsed into a fresh settings asset.</summary>
    public static bool TryGetRemoteSoObject<T>(string key, out T? value) where T : Settings => TryGetRemoteSoObject(key, out value, null);

    /// <summary>The remote value of a key parsed into a fresh settings asset, checked once like <see cref="TryGetRemoteObject{T}(string, out T, Func{T, string?}?)"/>.</summary>
    public static bool TryGetRemoteSoObject<T>(string key, out T? value, Func<T, string?>? findProblem) where T : Settings
    {
        value = null;
        if (!TryParseSo(key, out T? parsed) || parsed is null || !IsSound(key, parsed, findProblem)) return false;
        value = parsed;
        return true;
    }

    private static bool TryParse<T>(string key, out T value)
    {
        value = default!;
        string text;
        try { text = RemoteConfigService.Current.GetValue(key); }
        catch (InvalidOperationException) { return false; }
        if (string.IsNullOrEmpty(text) || !IsWithinCap(key, text)) return false;
        if (typeof(T) == typeof(string))
        {
            value = (T)(object)text;
            return true;
        }
        return TryRead(key, text, out value);
    }

    private static bool TryParseSo<T>(string key, out T? value) where T : Settings
    {
        value = null;
        if (!RemoteConfigService.Current.GetAll().TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text) || !IsWithinCap(key, text)) return false;
        if (!TryRead(key, text, out T parsed)) return false;
        value = parsed;
        return true;
    }

    // Refused before it is parsed: no tuning record comes near the cap.
    private static bool IsWithinCap(string key, string text)
    {
        if (text.Length <= RemoteConfigService.MaxValueLength) return true;
        Reject(key, $"its {text.Length:N0} characters are over the cap of {RemoteConfigService.MaxValueLength:N0}");
        return false;
    }

    // Strict JSON, and the whole record or nothing: a record is never built from part of a value.
    private static bool TryRead<T>(string key, string text, out T value)
    {
        value = default!;
        if (!StrictJsonTree.TryParse(text, out var token, out var error, uniqueNames: true))
        {
            Reject(key, "it is not JSON (" + error + ")");
            return false;
        }
        if (token!.Type == JTokenType.Null) return false;
        if (TypedJson.TryReadWhole(token, JsonSerializer.CreateDefault(), out value, out var misfit)) return true;
        Reject(key, misfit.ToString());
        return false;
    }

    private static void Reject(string key, string problem)
    {
        if (Rejected.Add((key, problem))) Log.Warning(string.Format("Remote value \"{0}\" rejected, the local one stays: {1}.", StrictJsonTree.Shorten(key, 40), problem));
    }

    private static bool IsSound<T>(string key, T record, Func<T, string?>? findProblem)
    {
        if (findProblem?.Invoke(record) is not { } problem) return true;
        Reject(key, problem);
        return false;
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
