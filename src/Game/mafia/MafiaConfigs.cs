using Newtonsoft.Json;

namespace Drovane.Game.Mafia;

/// <summary>The raid's tuning, per visit where it grows; remote key "mafia_configs".</summary>
public sealed class MafiaConfigs
{
    public static readonly int[] DefaultTargets = [100, 200, 300, 400, 500];
    public static readonly int[] DefaultPrizes = [50, 100, 150, 200, 250];
    public static readonly int[] DefaultDurations = [30, 45, 60, 75, 90];

    [JsonProperty("is_system_active")] public bool isSystemActive = true;
    [JsonProperty("laundry_cleaning_duration")] public float machineCleaningDuration = 3f;
    [JsonProperty("target_money_on_each_visit")] public int[]? targetMoneyOnEachVisit = (int[])DefaultTargets.Clone();
    [JsonProperty("prize_money_on_each_visit")] public int[]? prizeMoneyOnEachVisit = (int[])DefaultPrizes.Clone();
    [JsonProperty("mafia_task_durations")] public int[]? mafiaTaskDurationsInSeconds = (int[])DefaultDurations.Clone();
    [JsonProperty("mafia_task_cooldown")] public int mafiaTaskCooldown = 15;
    [JsonProperty("laundry_stack_capacity")] public int laundryStackCapacity = 12;
    [JsonProperty("pipe_travel_time")] public float pipeTravelDuration = 5f;
    [JsonProperty("pipe_entrance_interval")] public float pipeEntranceInterval = 0.15f;

    /// <summary>Upper bounds that keep a mistyped record from making a raid nobody can finish or a pile nobody can draw.</summary>
    public const int MaxTarget = 10_000;
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// The entry of a per-visit array for <paramref name="visit"/>: later visits keep the last entry. An empty or
    /// missing array reads the local default's entry instead, so no visit looks at index -1.
    /// </summary>
    public static int PerVisit(int[]? values, int[] defaults, int visit)
    {
        var source = values is { Length: > 0 } ? values : defaults;
        return source[Math.Clamp(visit, 0, source.Length - 1)];
    }

    public int Target(int visit) => PerVisit(targetMoneyOnEachVisit, DefaultTargets, visit);
    public int Prize(int visit) => PerVisit(prizeMoneyOnEachVisit, DefaultPrizes, visit);
    public int Duration(int visit) => PerVisit(mafiaTaskDurationsInSeconds, DefaultDurations, visit);

    /// <summary>
    /// A record the raid cannot be played with is refused whole (the local record stands): a target below one,
    /// a negative prize, a raid time or carrier capacity below one, a negative cooldown, cleaning or pipe time.
    /// Empty arrays are not a problem: they read the defaults.
    /// </summary>
    public static string? FindProblem(MafiaConfigs c)
    {
        if (c.targetMoneyOnEachVisit is { } t && Array.Exists(t, v => v < 1 || v > MaxTarget)) return "a target below 1 or above " + MaxTarget;
        if (c.prizeMoneyOnEachVisit is { } p && Array.Exists(p, v => v < 0)) return "a negative prize";
        if (c.mafiaTaskDurationsInSeconds is { } d && Array.Exists(d, v => v < 1 || v > MaxSeconds)) return "a raid time below 1 s";
        if (c.mafiaTaskCooldown < 0 || c.mafiaTaskCooldown > MaxSeconds) return "a negative cooldown";
        if (c.laundryStackCapacity < 1 || c.laundryStackCapacity > MaxTarget) return "a carrier capacity below 1";
        if (!InRange(c.machineCleaningDuration) || !InRange(c.pipeTravelDuration) || !InRange(c.pipeEntranceInterval)) return "a negative or endless laundry time";
        return null;

        static bool InRange(float v) => float.IsFinite(v) && v >= 0f && v <= MaxSeconds;
    }
}

/// <summary>The raid's saved record, key "mafia_spawn_count".</summary>
public sealed class MafiaSaveData
{
    /// <summary>A raid was running when the game was left: the next start resumes with a timed raid.</summary>
    public bool playerLeftOngoingMafiaTask;
    /// <summary>Won visits; picks the per-visit entries.</summary>
    public int currentVisitCount;
    /// <summary>The prize of a won visit not yet handed to the wallet; paid on the next start when the game was left before.</summary>
    public int owedPrize;
}
