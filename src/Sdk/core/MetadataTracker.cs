using System.Globalization;
using Drovane.Engine;

namespace TalpexSdk;

public enum MetadataKind
{
    Persistent = 0,
    Session = 1,
}

public enum RevenueType
{
    Ad = 0,
}

/// <summary>The player's figures over the whole install (stored as "metadata") or over the running session.</summary>
public sealed class MetadataSaveData
{
    public double adRevenue;
    public double lifetimeRevenue;
    public int interstitialWatchCount;
    public int interstitialWatchCountForRewarded;
    public int rewardedWatchCount;
    public int sessionCount;
    public int dailySessionCount;
    public string? lastDailySessionRecordedDate;
    public double playtime;

    internal MetadataSaveData Copy() => (MetadataSaveData)MemberwiseClone();
}

/// <summary>
/// Counts ad revenue, ad views, sessions per install and per day, and play time. Ad views may be counted
/// on the ad service's thread: every change and every read of the records is under one lock, and a save
/// asked for off the main thread is handed to the main thread, so the preference store is only ever
/// written there, in the order of the changes.
/// </summary>
public sealed class MetadataTracker
{
    /// <summary>The run's counts, loaded from the store by <see cref="Load"/>.</summary>
    public static MetadataTracker Instance => RunServices.Current.Get<MetadataTracker>();

    public const string LogPrefix = "TalpexMetadata";
    public const string SaveKey = "metadata";
    private const string DateFormat = "yyyyMMdd";

    private readonly object _gate = new();
    private readonly Dictionary<MetadataKind, MetadataSaveData> _data = new();

    /// <summary>Subscribes to the session events and loads the stored record; the core calls it once per run.</summary>
    public static void Load()
    {
        TalpexCallbacks.OnSessionStarted -= OnSessionStarted;
        TalpexCallbacks.OnSessionEnded -= OnSessionEnded;
        TalpexCallbacks.OnSessionStarted += OnSessionStarted;
        TalpexCallbacks.OnSessionEnded += OnSessionEnded;
        LoadData();
    }

    public static void LoadData()
    {
        var stored = TalpexPlayerPref.LoadData<MetadataSaveData>(SaveKey) ?? new MetadataSaveData();
        var tracker = Instance;
        lock (tracker._gate)
        {
            tracker._data[MetadataKind.Persistent] = stored;
            tracker._data[MetadataKind.Session] = new MetadataSaveData();
        }
        TalpexLogger.Log("loaded", LogPrefix);
    }

    public static void SaveData()
    {
        if (!MainThreadDispatcher.IsMainThread)
        {
            MainThreadDispatcher.Instance.Enqueue(SaveData);
            return;
        }
        try
        {
            MetadataSaveData? snapshot;
            var tracker = Instance;
            lock (tracker._gate) snapshot = tracker.Record(MetadataKind.Persistent)?.Copy();
            if (snapshot is null) return;
            TalpexPlayerPref.SaveData(SaveKey, snapshot);
            TalpexLogger.Log("saved", LogPrefix);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
        }
    }

    private static void OnSessionStarted()
    {
        var tracker = Instance;
        lock (tracker._gate)
        {
            int carried = tracker.Record(MetadataKind.Session)?.sessionCount ?? 1;
            tracker._data[MetadataKind.Session] = new MetadataSaveData { sessionCount = carried };
        }
        IncrementSessionCount();
    }

    private static void OnSessionEnded()
    {
        SaveData();
        var tracker = Instance;
        lock (tracker._gate) tracker._data[MetadataKind.Session] = new MetadataSaveData();
    }

    private static void IncrementSessionCount()
    {
        var tracker = Instance;
        var today = World.Current.WallClock.GetLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture);
        lock (tracker._gate)
        {
            if (tracker.Record(MetadataKind.Persistent) is not { } persistent || tracker.Record(MetadataKind.Session) is not { } session) return;
            session.sessionCount++;
            if (string.IsNullOrEmpty(persistent.lastDailySessionRecordedDate) || persistent.lastDailySessionRecordedDate != today)
            {
                persistent.dailySessionCount = 1;
                persistent.lastDailySessionRecordedDate = today;
            }
            else
            {
                persistent.dailySessionCount++;
            }
            persistent.sessionCount += session.sessionCount;
        }
        SaveData();
    }

    /// <summary>Adds a paid impression's revenue; a revenue type it does not know is logged and ignored.</summary>
    public static void IncrementLtv(double revenue, RevenueType revenueType, bool shouldSave)
    {
        if (revenueType != RevenueType.Ad)
        {
            Ignored("revenue type", revenueType);
            return;
        }
        var tracker = Instance;
        lock (tracker._gate)
        {
            foreach (var record in tracker._data.Values)
            {
                record.adRevenue += revenue;
                record.lifetimeRevenue = record.adRevenue;
            }
        }
        if (shouldSave) SaveData();
    }

    /// <summary>Counts an ad seen to its end; an ad type it does not count is logged and ignored.</summary>
    public static void IncrementAdWatchCount(AdType adType, AdLogic? adLogic, bool shouldSave)
    {
        if (adType is not (AdType.Rewarded or AdType.Interstitial))
        {
            Ignored("ad type", adType);
            return;
        }
        var tracker = Instance;
        lock (tracker._gate)
        {
            foreach (var record in tracker._data.Values)
            {
                if (adType == AdType.Rewarded)
                {
                    record.rewardedWatchCount++;
                    continue;
                }
                record.interstitialWatchCount++;
                if (adLogic == AdLogic.MinInterstitialForRewarded) record.interstitialWatchCountForRewarded++;
            }
        }
        if (shouldSave) SaveData();
    }

    /// <summary>Adds the seconds to the stored play time.</summary>
    public static void IncrementPlaytime(double seconds, bool shouldSave)
    {
        var tracker = Instance;
        lock (tracker._gate)
        {
            if (tracker.Record(MetadataKind.Persistent) is { } persistent) persistent.playtime += seconds;
        }
        if (shouldSave) SaveData();
    }

    public static double GetLtv(MetadataKind kind) => Read(kind, r => r.lifetimeRevenue);

    public static double GetRevenue(RevenueType revenueType, MetadataKind kind)
    {
        if (revenueType == RevenueType.Ad) return Read(kind, r => r.adRevenue);
        Ignored("revenue type", revenueType);
        return 0;
    }

    public static int GetInterstitialWatchedCount(MetadataKind kind) => Read(kind, r => r.interstitialWatchCount);
    public static int GetInterstitialWatchCountForRewarded(MetadataKind kind) => Read(kind, r => r.interstitialWatchCountForRewarded);
    public static int GetRewardedWatchedCount(MetadataKind kind) => Read(kind, r => r.rewardedWatchCount);
    public static int GetSessionCount(MetadataKind kind) => Read(kind, r => r.sessionCount);
    public static int GetDailySessionCount(MetadataKind kind) => Read(kind, r => r.dailySessionCount);

    /// <summary>The session's play time, or the stored one; before the first focus loss of an install, the session's.</summary>
    public static double GetPlaytime(MetadataKind kind)
    {
        double session = SessionUtils.Instance.PlaytimeSeconds;
        if (kind == MetadataKind.Session) return session;
        double stored = Read(kind, r => r.playtime);
        if (stored != 0) return stored;
        TalpexLogger.Log("Persistent playtime hasn't been saved before, returning session playtime", LogPrefix);
        return session;
    }

    private static TValue Read<TValue>(MetadataKind kind, Func<MetadataSaveData, TValue> field) where TValue : struct
    {
        var tracker = Instance;
        lock (tracker._gate) return tracker.Record(kind) is { } record ? field(record) : default;
    }

    private MetadataSaveData? Record(MetadataKind kind) => _data.GetValueOrDefault(kind);

    private static void Ignored(string what, object value) =>
        TalpexLogger.LogAlways($"Unknown {what} {value} is not counted.", TalpexLogType.Warning, LogPrefix);
}
