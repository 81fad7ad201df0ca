using System.Collections;
using Drovane.Engine;
using Newtonsoft.Json;

namespace Drovane.Game.Merge;

/// <summary>The tuning of one booster: its ticket price, how long it lasts, and its factor off and on.</summary>
public sealed record DigiBoosterRemoteData
{
    public int requestedTicketAmount { get; init; }
    public int activatedDurationInSeconds { get; init; }
    public float defaultValue { get; init; }
    public float boostedValue { get; init; }
}

public sealed record DigiBoosterRemoteDataTypeMatcher
{
    public DigiBoosterType digiBoosterType { get; init; }
    [JsonProperty("digi_booster_data")] public DigiBoosterRemoteData? digiBoosterRemoteData { get; init; }
}

/// <summary>The shipped booster tuning, used for every type the remote list leaves out.</summary>
public sealed class LocalDigiBoosterDataList
{
    public const string File = "digi_boosters.json";

    public List<DigiBoosterRemoteDataTypeMatcher> digiBoosterDataTypeMatchers = new();

    public static LocalDigiBoosterDataList LoadDefaults() => GameData.Load<LocalDigiBoosterDataList>(File);

    /// <summary>The list as indented JSON, also on the clipboard.</summary>
    public string CopyJson() => digiBoosterDataTypeMatchers.CopyJson();

    /// <summary>Takes the list from <paramref name="json"/>; a text that does not read leaves it empty.</summary>
    public void FetchFromJson(string? json) =>
        digiBoosterDataTypeMatchers = json.FetchFromJson<List<DigiBoosterRemoteDataTypeMatcher>>(out var list) && list is not null ? list : new();
}

/// <summary>The saved state of one booster; the end time keeps its offset, so a change of time zone moves nothing.</summary>
public sealed record DigiBoosterLocalData
{
    public bool isBoosterActive { get; init; }
    public DateTimeOffset boosterEndTime { get; init; }
}

/// <summary>Takes the booster factors: the dropper implements it.</summary>
public interface IDigiBoostable
{
    void SetBoosterValue(DigiBoosterType type, float value);
    void InitBoosterValues();
}

/// <summary>
/// The merge game's three timed boosters. Each one, while active, replaces one factor of the money flow with its
/// boosted value. The end time is kept in wall-clock UTC, so a booster runs out while the game is closed; while the
/// manager lives, the end waits in game time and stands still while the game is paused.
/// </summary>
public sealed class DigiBoosterManager : Component, IRunService, ISaveData, IRemoteSettable
{
    public const string SaveKey = "digi_booster_values";
    public const string RemoteKey = "digi_booster_values";

    public static readonly EventSlot<Action<DigiBoosterType, float>> BoosterStateChanged = new(nameof(OnBoosterStateChanged));
    public static readonly EventSlot<Action<DigiBoosterType>> BoosterActivated = new(nameof(OnBoosterActivated));

    public LocalDigiBoosterDataList? localDigiBoosterDataList;

    private readonly Dictionary<DigiBoosterType, DigiBoosterRemoteData> _remoteBoosterValues = new();
    private Dictionary<DigiBoosterType, DigiBoosterLocalData> _localBoosterValues = new();
    private readonly Dictionary<DigiBoosterType, Routine> _digiBoosterCors = new();

    public static DigiBoosterManager? Instance => World.Service<DigiBoosterManager>();

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>The boosted value on activation, the default value on deactivation.</summary>
    public static event Action<DigiBoosterType, float>? OnBoosterStateChanged { add => BoosterStateChanged.Add(value); remove => BoosterStateChanged.Remove(value); }

    /// <summary>Raised after the state change, on activation only.</summary>
    public static event Action<DigiBoosterType>? OnBoosterActivated { add => BoosterActivated.Add(value); remove => BoosterActivated.Remove(value); }

    private DateTimeOffset Now => World.WallClock.GetUtcNow();

    protected override void OnCreate()
    {
        LoadRemoteData();
        LoadData();
        HandleActiveBoosters();
    }

    public static string? FindProblem(List<DigiBoosterRemoteDataTypeMatcher> list)
    {
        foreach (var m in list)
        {
            if (m?.digiBoosterRemoteData is not { } d) return "a booster entry has no data";
            var problem = RemoteRange.From(0, 1_000_000).Check(d.requestedTicketAmount, "a booster's ticket price")
                ?? RemoteRange.From(1, 7 * 24 * 3600).Check(d.activatedDurationInSeconds, "a booster's duration")
                // The dropper divides its interval by the speed factor: both factors stay above zero.
                ?? RemoteRange.Above(0, 1000).Check(d.defaultValue, "a booster's default value")
                ?? RemoteRange.Above(0, 1000).Check(d.boostedValue, "a booster's boosted value");
            if (problem is not null) return problem;
        }
        return null;
    }

    public void LoadRemoteData()
    {
        _remoteBoosterValues.Clear();
        if (RemoteManager.TryGetRemoteObject<List<DigiBoosterRemoteDataTypeMatcher>>(RemoteKey, out var remote, FindProblem) && remote is not null)
            AddFirstOfEachType(remote);
        localDigiBoosterDataList ??= LocalDigiBoosterDataList.LoadDefaults();
        AddFirstOfEachType(localDigiBoosterDataList.digiBoosterDataTypeMatchers);
    }

    private void AddFirstOfEachType(List<DigiBoosterRemoteDataTypeMatcher> list)
    {
        foreach (var m in list)
            if (m?.digiBoosterRemoteData is { } d) _remoteBoosterValues.TryAdd(m.digiBoosterType, d);
    }

    public void LoadData()
    {
        _localBoosterValues = World.Saves.TryLoad<Dictionary<DigiBoosterType, DigiBoosterLocalData>>(SaveKey, out var saved) && saved is not null
            ? saved
            : new Dictionary<DigiBoosterType, DigiBoosterLocalData>();
        foreach (var type in Enum.GetValues<DigiBoosterType>())
            _localBoosterValues.TryAdd(type, new DigiBoosterLocalData { boosterEndTime = DateTimeOffset.MinValue });
    }

    public void SaveData() => World.Saves.Save(SaveKey, _localBoosterValues);

    /// <summary>
    /// Ends the boosters that ran out while the manager was away and resumes the others. A remaining time longer
    /// than the booster lasts means the clock was set back: it is cut to the duration and the end written anew.
    /// </summary>
    public void HandleActiveBoosters()
    {
        bool moved = false;
        foreach (var (type, local) in _localBoosterValues.ToArray())
        {
            if (!local.isBoosterActive) continue;
            if (!TryGetBoosterLocalRemoteValues(type, out _, out var remote)) continue;
            var now = Now;
            if (now >= local.boosterEndTime)
            {
                DeActivateBooster(type);
                continue;
            }
            double left = (local.boosterEndTime - now).TotalSeconds;
            if (left > remote.activatedDurationInSeconds)
            {
                left = remote.activatedDurationInSeconds;
                _localBoosterValues[type] = local with { boosterEndTime = now.AddSeconds(left) };
                moved = true;
            }
            StartCoolDownTimer(type, (float)left);
        }
        if (moved) SaveData();
    }

    public bool TryGetBoosterLocalRemoteValues(DigiBoosterType type, out DigiBoosterLocalData local, out DigiBoosterRemoteData remote)
    {
        remote = null!;
        return _localBoosterValues.TryGetValue(type, out local!) & _remoteBoosterValues.TryGetValue(type, out remote!);
    }

    public void ActivateBooster(DigiBoosterType type)
    {
        if (!TryGetBoosterLocalRemoteValues(type, out var local, out var remote)) return;
        _localBoosterValues[type] = local with { isBoosterActive = true, boosterEndTime = Now.AddSeconds(remote.activatedDurationInSeconds) };
        SaveData();
        StartCoolDownTimer(type, remote.activatedDurationInSeconds);
        BoosterStateChanged.In(World)?.Invoke(type, remote.boostedValue);
        BoosterActivated.In(World)?.Invoke(type);
    }

    public void DeActivateBooster(DigiBoosterType type)
    {
        if (!TryGetBoosterLocalRemoteValues(type, out var local, out var remote)) return;
        _localBoosterValues[type] = local with { isBoosterActive = false };
        SaveData();
        StopCoolDownTimer(type);
        BoosterStateChanged.In(World)?.Invoke(type, remote.defaultValue);
    }

    /// <summary>The boosted value while active, the default value while not, 0 without records.</summary>
    public float GetBoosterValue(DigiBoosterType type) =>
        TryGetBoosterLocalRemoteValues(type, out var local, out var remote) ? local.isBoosterActive ? remote.boostedValue : remote.defaultValue : 0f;

    public bool GetIsBoosterActive(DigiBoosterType type) => TryGetBoosterLocalRemoteValues(type, out var local, out _) && local.isBoosterActive;

    public float GetBoostedValue(DigiBoosterType type) => TryGetBoosterLocalRemoteValues(type, out _, out var r) ? r.boostedValue : 0f;

    public int GetTotalBoosterDurationInSeconds(DigiBoosterType type) => TryGetBoosterLocalRemoteValues(type, out _, out var r) ? r.activatedDurationInSeconds : 0;

    public int GetBoosterTicketCost(DigiBoosterType type) => TryGetBoosterLocalRemoteValues(type, out _, out var r) ? r.requestedTicketAmount : 0;

    /// <summary>Whole seconds from now to the end, negative once it has passed; never more than the booster lasts.</summary>
    public int GetBoosterEndDurationInSeconds(DigiBoosterType type)
    {
        if (!TryGetBoosterLocalRemoteValues(type, out var local, out var remote)) return 0;
        double left = (local.boosterEndTime - Now).TotalSeconds;
        return (int)Math.Min(left, remote.activatedDurationInSeconds);
    }

    public void StartCoolDownTimer(DigiBoosterType type, float seconds)
    {
        StopCoolDownTimer(type);
        _digiBoosterCors[type] = StartRoutine(HandleBoosterEnd(type, seconds));
    }

    public void StopCoolDownTimer(DigiBoosterType type)
    {
        if (!_digiBoosterCors.Remove(type, out var routine)) return;
        StopRoutine(routine);
    }

    public IEnumerator HandleBoosterEnd(DigiBoosterType type, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // The routine has ended: its entry goes before the deactivation would stop it.
        _digiBoosterCors.Remove(type);
        if (TryGetBoosterLocalRemoteValues(type, out _, out _)) DeActivateBooster(type);
    }
}
