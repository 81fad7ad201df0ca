using System.Collections;
using System.Globalization;
using Drovane.Engine;
using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>The update popup last shown: when, and at which of the app's versions.</summary>
public sealed class AppUpdateSaveData
{
    /// <summary>Local time in round-trip form.</summary>
    public string? LastShownDate { get; set; }

    public string? LastAppVersionShowed { get; set; }

    [JsonIgnore] public bool IsShowedBefore => !string.IsNullOrEmpty(LastAppVersionShowed);

    /// <summary>The stored time; now when none was shown or the text cannot be read, so a cool-down runs from now.</summary>
    public DateTimeOffset LastShownDateTime(DateTimeOffset now) =>
        IsShowedBefore && DateTimeOffset.TryParseExact(LastShownDate, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var shown)
            ? shown
            : now;
}

public static class AppUpdateRequestTexts
{
    public const string Title = "New Update Available!";
    public const string Description = "We've made changes to the game that will improve your experience.";
    public const string Update = "Update";
    public const string Later = "Later";
    public const string CongratsTitle = "Congrats!";
    public const string CongratsMessage = "You have succesfully updated your game!";
    public const string Done = "Done";
    public const string WaitingTitle = "Waiting for Update!";
    public const string WaitingMessage = "You are about to update your game to v{0}\nPlease update & restart the game.";
}

/// <summary>
/// Tells the player about a newer version once per start, inside the SDK's start-up, and congratulates once
/// after an update. A soft update can wait for its cool-down. The desktop has no store to force an install
/// from, so a hard update keeps its waiting notice up until the player chooses to go on.
/// </summary>
public sealed class AppUpdateModule : BaseModule<AppUpdateModule>, ISave<AppUpdateSaveData>
{
    public const string LogPrefix = "AppUpdate";
    public const string SaveKey = "app_update";

    private string? _storeUrl;

    public AppUpdateSaveData PersistData { get; private set; } = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadData();
    }

    public void LoadData() => PersistData = TalpexPlayerPref.LoadData<AppUpdateSaveData>(SaveKey) ?? new AppUpdateSaveData();

    public void SaveData()
    {
        if (PersistData is { } data) TalpexPlayerPref.SaveData(SaveKey, data);
    }

    private static string AppVersion => TalpexCore.Instance.AppVersion ?? "";

    private DateTimeOffset Now => World.WallClock.GetLocalNow();

    public bool IsUpdateDone => VersionCheckUtils.CompareVersions(AppVersion, PersistData.LastAppVersionShowed) == VersionComparisonResult.Greater;

    public bool ShouldUpdatePopupOpened(string? version) =>
        VersionCheckUtils.CompareVersions(version, AppVersion) == VersionComparisonResult.Greater;

    /// <summary>Both entries must exist; equal ones mean a hard update unless they are "0.0.0", else the greater soft one wins.</summary>
    public static bool TryGetUpdateType(IReadOnlyDictionary<AppUpdateType, string>? updates, out AppUpdateType type)
    {
        type = AppUpdateType.None;
        if (updates is null || !updates.TryGetValue(AppUpdateType.Soft, out var soft) || !updates.TryGetValue(AppUpdateType.Hard, out var hard)
            || soft is null || hard is null)
            return false;
        if (soft == hard)
        {
            if (soft == "0.0.0") return false;
            type = AppUpdateType.Hard;
            return true;
        }
        type = VersionCheckUtils.CompareVersions(soft, hard) == VersionComparisonResult.Greater ? AppUpdateType.Soft : AppUpdateType.Hard;
        return true;
    }

    public void UpdateVersionSave()
    {
        PersistData.LastAppVersionShowed = AppVersion;
        PersistData.LastShownDate = Now.ToString("o", CultureInfo.InvariantCulture);
        SaveData();
    }

    public void RemoveVersionSave()
    {
        PersistData.LastAppVersionShowed = null;
        PersistData.LastShownDate = null;
        SaveData();
    }

    /// <summary>Minutes since the last prompt below the cool-down; measured as a span, so no stored date or cool-down can overflow it.</summary>
    public bool IsCoolingDown(int coolDownMinutes)
    {
        var now = Now;
        return (now - PersistData.LastShownDateTime(now)).TotalMinutes < coolDownMinutes;
    }

    public void SetStoreUrl(string? url) => _storeUrl = url;

    public void OnNativePopupClosed(PopupCallbackResult result)
    {
        if (result == PopupCallbackResult.Ok) StoreLink.Open(_storeUrl);
    }

    /// <summary>The check start-up waits for: the congratulation first, then the update popup the app settings ask for.</summary>
    public IEnumerator HandleUpdateAsync()
    {
        if (PersistData.IsShowedBefore && IsUpdateDone)
        {
            RemoveVersionSave();
            bool done = false;
            Talpex.ShowPopup(AppUpdateRequestTexts.CongratsTitle, AppUpdateRequestTexts.CongratsMessage, AppUpdateRequestTexts.Done, null,
                _ => done = true);
            while (!done) yield return null;
        }

        var update = TalpexCore.Instance.AppSettings.appUpdate;
        if (update?.updates is not { } updates)
        {
            TalpexLogger.Log("App update no updates", LogPrefix);
            yield break;
        }
        if (!TryGetUpdateType(updates, out var type))
        {
            TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "App update no update for type of {0}", AppUpdateType.None), LogPrefix);
            yield break;
        }
        SetStoreUrl(update.updateLink);
        var target = updates[type];
        if (!ShouldUpdatePopupOpened(target)) yield break;
        if (type == AppUpdateType.Soft && PersistData.IsShowedBefore && IsCoolingDown(update.softUpdateCoolDown))
            yield break;

        if (TalpexCore.Instance.IsEditor())
        {
            TalpexLogger.Log("App update opt-in in editor mode", LogPrefix);
        }
        else
        {
            bool ended = false;
            bool soft = type == AppUpdateType.Soft;
            Talpex.ShowPopup(AppUpdateRequestTexts.Title, update.description ?? AppUpdateRequestTexts.Description, AppUpdateRequestTexts.Update,
                soft ? AppUpdateRequestTexts.Later : null, result =>
                {
                    if (soft) ended = true;
                    else ShowWaitingAlert(target, () => ended = true);
                    OnNativePopupClosed(result);
                });
            while (!ended) yield return null;
        }
        UpdateVersionSave();
    }

    // Start-up stays behind this notice; on the desktop its button lets the player go on with the old version.
    private static void ShowWaitingAlert(string target, Action goOn) =>
        Talpex.ShowAlert(AppUpdateRequestTexts.WaitingTitle,
            string.Format(CultureInfo.InvariantCulture, AppUpdateRequestTexts.WaitingMessage, target),
            AppUpdateRequestTexts.Later, dismissible: false, _ => goOn());
}
