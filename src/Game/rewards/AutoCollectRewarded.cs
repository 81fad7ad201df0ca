using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Rewards;

/// <summary>The remote switch and timing of the auto-collect booster.</summary>
public sealed class AutoCollectConfigs
{
    [Newtonsoft.Json.JsonProperty("is_system_active")] public bool isSystemEnabled = true;
    [Newtonsoft.Json.JsonProperty("duration")] public float defaultDurationSeconds = 300f;
    [Newtonsoft.Json.JsonProperty("collect_interval")] public float defaultIntervalSeconds = 10f;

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
    public const float MinimumSeconds = 0.1f;

    public float defaultDurationSeconds = 300f;
    public float defaultIntervalSeconds = 10f;

    private Routine? _routine;
    private bool _running;
    private double _sessionEndUnscaledTime;
    private int _totalEarnedSession;

    /// <summary>Farm, store left after the collection, store full, amount collected.</summary>
    public static event Action<FarmType, float, bool, int>? OnFarmUiStateChanged;
    public static event Action<int>? OnCollectTickCompleted;
    public static event Action<int>? OnSessionCompleted;
    public static event Action<float>? OnSessionStarted;
    public static event Action? OnSessionStopped;
    public static event Action<float>? OnTimeLeftChanged;

    public bool IsRunning => _running;

    public float TimeLeftSeconds => _running ? (float)Math.Max(0d, _sessionEndUnscaledTime - World.Clock.RealTimeAsDouble) : 0f;

    public void StartRewardedAutoCollect() => StartRewardedAutoCollect(defaultDurationSeconds, defaultIntervalSeconds);

    public void StartRewardedAutoCollect(float duration, float interval)
    {
        StopRoutine(_routine);
        _totalEarnedSession = 0;
        _running = true;
        duration = MathF.Max(duration, MinimumSeconds);
        _sessionEndUnscaledTime = World.Clock.RealTimeAsDouble + duration;
        OnSessionStarted?.Invoke(duration);
        OnTimeLeftChanged?.Invoke(TimeLeftSeconds);
        _routine = StartRoutine(Boost(MathF.Max(interval, MinimumSeconds)));
    }

    public void StopRewardedAutoCollect()
    {
        StopRoutine(_routine);
        _routine = null;
        if (!_running) return;
        End();
    }

    private IEnumerator Boost(float interval)
    {
        yield return null;
        double next = World.Clock.RealTimeAsDouble;
        while (World.Clock.RealTimeAsDouble < _sessionEndUnscaledTime)
        {
            OnTimeLeftChanged?.Invoke(TimeLeftSeconds);
            if (World.Clock.RealTimeAsDouble >= next)
            {
                int n = CollectAll();
                _totalEarnedSession += n;
                OnCollectTickCompleted?.Invoke(n);
                next = World.Clock.RealTimeAsDouble + interval;
            }
            yield return null;
        }
        _routine = null;
        End();
    }

    private void End()
    {
        _running = false;
        OnTimeLeftChanged?.Invoke(0f);
        OnSessionStopped?.Invoke();
        OnSessionCompleted?.Invoke(_totalEarnedSession);
    }

    /// <summary>One collection of every bought farm; the amount credited.</summary>
    public int CollectAll()
    {
        var now = FarmManager.UtcNow;
        int sum = 0;
        foreach (var farm in Enum.GetValues<FarmType>())
            if (FarmManager.GetIsBought(farm)) sum += CollectSingleFarmFromSave(farm, now);
        return sum;
    }

    private static int CollectSingleFarmFromSave(FarmType farm, DateTime now)
    {
        var currency = FarmManager.GetCurrencyTypeOfAnFarm(farm);
        if (CurrencyManager.IsMaxed(currency)) return 0;
        float capacity = FarmManager.GetCurrentValueOfAnUpgrade(farm, FarmUpgradeType.Capacity);
        float rate = FarmManager.GetCurrentValueOfAnUpgrade(farm, FarmUpgradeType.Income);
        if (!Farm.TryReadEarnings(farm, out var record)) return 0;
        float store = FarmEarnings.Accrue(record.currentCurrencyAmount, capacity, rate, now - record.exitTime);
        if (store < 1f) return 0;
        int room = CurrencyManager.GetLeftAmount(currency);
        if (room < 1) return 0;
        int whole = (int)MathF.Floor(store);
        int n = Math.Min(whole, room);
        CurrencyManager.EarnCurrency(currency, n);
        store -= n;
        QuestManager.ProgressQuest(QuestType.EarnCurrencyFromFarm, n, farmType: farm);
        Farm.WriteEarnings(farm, store, now);
        FarmManager.SetEstimatedFarmCompleteDate(farm, FarmEarnings.EstimateFull(now, store, capacity, rate));
        OnFarmUiStateChanged?.Invoke(farm, store, capacity > 0f && store >= capacity, n);
        return n;
    }
}
