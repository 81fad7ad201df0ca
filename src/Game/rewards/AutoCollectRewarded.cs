/*
 * Holds the remote settings of the auto-collect booster and runs its timed session. Starting a
 * session fixes its end on the real-time clock and launches Boost, which reports the time left
 * each frame and calls CollectAll when the interval is over. CollectAll works out each bought
 * farm's earnings since its saved exit time, credits whole units and saves the remainder. A
 * session that runs out or is stopped goes through End, which raises the closing events for
 * listeners such as the booster's button.
 */
using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Rewards;

/// <summary>The remote switch and timing of the auto-collect booster.</summary>
public sealed class AutoCollectConfigs
{
    /// <summary>
    /// The JSON keys differ from the field names, and a key absent from the JSON leaves the initial
    /// value given here.
    /// </summary>
    [Newtonsoft.Json.JsonProperty("is_system_active")] public bool isSystemEnabled = true;
    [Newtonsoft.Json.JsonProperty("duration")] public float defaultDurationSeconds = 300f;
    [Newtonsoft.Json.JsonProperty("collect_interval")] public float defaultIntervalSeconds = 10f;

    /// <summary>
    /// Returns null when the record is usable. The missing check must come first because the later
    /// ones read fields of the record.
    /// </summary>
    public static string? FindProblem(AutoCollectConfigs? configs) =>
        RemoteRecordChecks.Missing(configs, "the auto-collect record")
        ?? RemoteRecordChecks.Duration.Check(configs!.defaultDurationSeconds, "the auto-collect duration")
        ?? RemoteRecordChecks.Duration.Check(configs.defaultIntervalSeconds, "the auto-collect interval");
}

/// <summary>
/// After a rewarded ad, collects every bought farm from its saved store into the wallet at a fixed interval
/// for a fixed time, on real time and in any scene.
/// </summary>
public sealed class AutoCollectRewarded : Component
{
    /// <summary>
    /// Lower limit for both duration and interval; without it an interval of zero would collect on
    /// every frame.
    /// </summary>
    public const float MinimumSeconds = 0.1f;

    public float defaultDurationSeconds = 300f;
    public float defaultIntervalSeconds = 10f;

    private Routine? _routine;
    private bool _running;
    /// <summary>
    /// The time left is derived from this fixed moment, not counted down, so uneven frames add no
    /// error.
    /// </summary>
    private double _sessionEndUnscaledTime;
    private int _totalEarnedSession;

    /// <summary>Farm, store left after the collection, store full, amount collected.</summary>
    public static event Action<FarmType, float, bool, int>? OnFarmUiStateChanged { add => FarmUiStateChanged.Add(value); remove => FarmUiStateChanged.Remove(value); }
    public static readonly EventSlot<Action<FarmType, float, bool, int>> FarmUiStateChanged = new(nameof(OnFarmUiStateChanged));
    public static event Action<int>? OnCollectTickCompleted { add => CollectTickCompleted.Add(value); remove => CollectTickCompleted.Remove(value); }
    public static readonly EventSlot<Action<int>> CollectTickCompleted = new(nameof(OnCollectTickCompleted));
    public static event Action<int>? OnSessionCompleted { add => SessionCompleted.Add(value); remove => SessionCompleted.Remove(value); }
    public static readonly EventSlot<Action<int>> SessionCompleted = new(nameof(OnSessionCompleted));
    public static event Action<float>? OnSessionStarted { add => SessionStarted.Add(value); remove => SessionStarted.Remove(value); }
    public static readonly EventSlot<Action<float>> SessionStarted = new(nameof(OnSessionStarted));
    public static event Action? OnSessionStopped { add => SessionStopped.Add(value); remove => SessionStopped.Remove(value); }
    public static readonly EventSlot<Action> SessionStopped = new(nameof(OnSessionStopped));
    public static event Action<float>? OnTimeLeftChanged { add => TimeLeftChanged.Add(value); remove => TimeLeftChanged.Remove(value); }
    public static readonly EventSlot<Action<float>> TimeLeftChanged = new(nameof(OnTimeLeftChanged));

    public bool IsRunning => _running;

    /// <summary>
    /// The clock can pass the end before Boost notices, and the lower limit keeps that from showing
    /// as a negative time.
    /// </summary>
    public float TimeLeftSeconds => _running ? (float)Math.Max(0d, _sessionEndUnscaledTime - World.Clock.RealTimeAsDouble) : 0f;

    public void StartRewardedAutoCollect() => StartRewardedAutoCollect(defaultDurationSeconds, defaultIntervalSeconds);

    /// <summary>
    /// A start during a session replaces it: the total returns to zero and the time is not added
    /// up, so 300 s started with 120 s left gives 300 s.
    /// </summary>
    public void StartRewardedAutoCollect(float duration, float interval)
    {
        StopRoutine(_routine);
        _totalEarnedSession = 0;
        _running = true;
        duration = MathF.Max(duration, MinimumSeconds);
        _sessionEndUnscaledTime = World.Clock.RealTimeAsDouble + duration;
        // Raised after the flag and end time are set, because listeners read IsRunning and
        // TimeLeftSeconds in their handlers.
        SessionStarted.In(World)?.Invoke(duration);
        TimeLeftChanged.In(World)?.Invoke(TimeLeftSeconds);
        _routine = StartRoutine(Boost(MathF.Max(interval, MinimumSeconds)));
    }

    public void StopRewardedAutoCollect()
    {
        StopRoutine(_routine);
        _routine = null;
        // Without a session there is nothing to close, so no events are raised.
        if (!_running) return;
        End();
    }

    private IEnumerator Boost(float interval)
    {
        yield return null;
        // The first collection is due at once, not after an interval. With 300 s and 10 s they
        // fall at about 0, 10 and so on up to 290, roughly 30 in all.
        double next = World.Clock.RealTimeAsDouble;
        while (World.Clock.RealTimeAsDouble < _sessionEndUnscaledTime)
        {
            TimeLeftChanged.In(World)?.Invoke(TimeLeftSeconds);
            if (World.Clock.RealTimeAsDouble >= next)
            {
                int n = CollectAll();
                _totalEarnedSession += n;
                CollectTickCompleted.In(World)?.Invoke(n);
                // Counted from this collection, so a long stall leads to one collection and not a
                // burst of overdue ones.
                next = World.Clock.RealTimeAsDouble + interval;
            }
            yield return null;
        }
        // Cleared before End so that a handler starting a new session there does not have its
        // routine overwritten.
        _routine = null;
        End();
    }

    private void End()
    {
        // Cleared before the events so that handlers already see the session as over.
        _running = false;
        TimeLeftChanged.In(World)?.Invoke(0f);
        SessionStopped.In(World)?.Invoke();
        SessionCompleted.In(World)?.Invoke(_totalEarnedSession);
    }

    /// <summary>One collection of every bought farm; the amount credited.</summary>
    public int CollectAll()
    {
        // One time stamp serves all farms of the pass.
        var now = FarmManager.UtcNow;
        int sum = 0;
        foreach (var farm in Enum.GetValues<FarmType>())
            if (FarmManager.GetIsBought(farm)) sum += CollectSingleFarmFromSave(farm, now);
        return sum;
    }

    private static int CollectSingleFarmFromSave(FarmType farm, DateTime now)
    {
        var currency = FarmManager.GetCurrencyTypeOfAnFarm(farm);
        // The early returns in this method leave the saved record and its exit time untouched, so
        // the next pass counts from the same starting point.
        if (CurrencyManager.IsMaxed(currency)) return 0;
        float capacity = FarmManager.GetCurrentValueOfAnUpgrade(farm, FarmUpgradeType.Capacity);
        float rate = FarmManager.GetCurrentValueOfAnUpgrade(farm, FarmUpgradeType.Income);
        if (!Farm.TryReadEarnings(farm, out var record)) return 0;
        float store = FarmEarnings.Accrue(record.currentCurrencyAmount, capacity, rate, now - record.exitTime);
        if (store < 1f) return 0;
        int room = CurrencyManager.GetLeftAmount(currency);
        if (room < 1) return 0;
        int whole = (int)MathF.Floor(store);
        // A store of 12.7 with room for 5 credits 5 and keeps 7.7; with room for 100 it credits 12
        // and keeps 0.7.
        int n = Math.Min(whole, room);
        CurrencyManager.EarnCurrency(currency, n);
        store -= n;
        QuestManager.ProgressQuest(QuestType.EarnCurrencyFromFarm, n, farmType: farm);
        // Saving the remainder together with the new time keeps the same stretch from being paid
        // again on the next pass.
        Farm.WriteEarnings(farm, store, now);
        FarmManager.SetEstimatedFarmCompleteDate(farm, FarmEarnings.EstimateFull(now, store, capacity, rate));
        // The capacity test keeps an empty store with zero capacity from being reported as full.
        FarmUiStateChanged.Handlers?.Invoke(farm, store, capacity > 0f && store >= capacity, n);
        return n;
    }
}
