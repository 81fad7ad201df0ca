/*
 * Asks for the store rating after a chain of conditions has been met. OnCreate loads the remote
 * conditions and the saved flag, and the first frame tests the switch and the launch count once.
 * From there the controller waits for a playable scene, then the required bank, then the unlock of
 * the required building, passing straight through a stage whose condition already holds. The paths
 * that succeed end in ShowPopup, which drops the listeners, saves the flag and starts the delayed
 * prompt.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;

namespace Drovane.Game.Rewards;

/// <summary>When the store rating may be asked for: a bank and a building of it reached, after enough launches.</summary>
public record struct AppRatingOpeningConditions
{
    public bool isEnabled;
    public BankAndBuildingType requiredBankAndBuildingType;

    /// <summary>Seconds of real time between the conditions being met and the prompt.</summary>
    public float delayBeforeShow;

    /// <summary>
    /// Compared directly with the session count, and an equal count passes: 3 blocks launch 2 and
    /// lets launch 3 through.
    /// </summary>
    public float sessionCountBeforeShow;

    public static AppRatingOpeningConditions Default => new()
    {
        isEnabled = true,
        requiredBankAndBuildingType = new BankAndBuildingType(BankType.Bank1, BuildingType.TicketMachine2),
        delayBeforeShow = 3f,
        sessionCountBeforeShow = 1f,
    };

    /// <summary>
    /// Returns null for a usable record, otherwise the first problem found. NaN is tested
    /// separately because NaN &lt; 0 is false, and NaN would also slip past the launch comparison
    /// in StartOpeningAppRatingLogic.
    /// </summary>
    public static string? FindProblem(AppRatingOpeningConditions c) =>
        RemoteRecordChecks.Delay.Check(c.delayBeforeShow, "the delay before the rating")
        ?? (c.sessionCountBeforeShow < 0f || float.IsNaN(c.sessionCountBeforeShow) ? "the launches before the rating are below zero" : null);
}

/// <summary>
/// Asks for the store rating once in the life of the install, once the player has reached the configured
/// bank and unlocked its building, on a launch late enough. The flag is saved before the ask, so a prompt
/// cut short by a quit is never asked again.
/// </summary>
public sealed class AppRatingController : Component, IRemoteSettable, ISaveData
{
    public const string RemoteKey = "app_rating_opening_conditions";
    public const string SaveKey = "is_app_rating_ever_showed";

    private AppRatingOpeningConditions _appRatingOpeningConditions = AppRatingOpeningConditions.Default;
    private bool _isAppRatingEverShowed;
    /// <summary>
    /// These two flags record which subscriptions are in place, so StopListening undoes just those.
    /// </summary>
    private bool _listensToBanks;
    private bool _listensToScenes;
    /// <summary>
    /// The zone whose unlock event currently holds ShowPopup, or null when no building is awaited.
    /// </summary>
    private DropZone? _waitedZone;

    public string RemoteDataKey => RemoteKey;
    public string DataKey => SaveKey;

    public bool IsAppRatingEverShowed => _isAppRatingEverShowed;

    public AppRatingOpeningConditions Conditions => _appRatingOpeningConditions;

    protected override void OnCreate()
    {
        LoadRemoteData();
        LoadData();
    }

    protected override void OnFirstFrame() => StartOpeningAppRatingLogic();

    protected override void OnDeactivate() => StopListening();

    /// <summary>
    /// Takes the remote record whole or falls back to the whole default; fields of the two are not
    /// mixed.
    /// </summary>
    public void LoadRemoteData() =>
        _appRatingOpeningConditions = RemoteManager.TryGetRemoteObject<AppRatingOpeningConditions>(RemoteKey, out var remote, AppRatingOpeningConditions.FindProblem)
            ? remote
            : AppRatingOpeningConditions.Default;

    /// <summary>
    /// A missing save reads as not yet shown.
    /// </summary>
    public void LoadData() => _isAppRatingEverShowed = World.Saves.TryLoad<bool>(SaveKey, out var saved) && saved;

    public void SaveData() => World.Saves.Save(SaveKey, _isAppRatingEverShowed);

    private void StartOpeningAppRatingLogic()
    {
        var c = _appRatingOpeningConditions;
        if (_isAppRatingEverShowed || !c.isEnabled || c.sessionCountBeforeShow > GameManager.LocalGameData.sessionCount) return;
        if (GameSceneManager.IsAnyPlayableSceneLoaded())
        {
            HandleControlBankType();
            return;
        }
        Subscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        _listensToScenes = true;
    }

    private void OnSceneLoaded(SceneType scene)
    {
        // Other scenes leave the subscription in place, so the wait goes on until a playable one
        // loads.
        if (!scene.IsPlayableScene()) return;
        Unsubscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        _listensToScenes = false;
        HandleControlBankType();
    }

    private void HandleControlBankType()
    {
        var required = _appRatingOpeningConditions.requiredBankAndBuildingType.bankType;
        var current = BankTransitionManager.GetCurrentBank();
        // Relies on the order of BankType values. A player already past the required bank is asked
        // without a look at the building.
        if (current > required)
        {
            ShowPopup();
            return;
        }
        // Subscribed before the building check so that a ShowPopup called from there finds the
        // flag set and removes the handler. If the building is still locked, the subscription
        // stays, and reaching a later bank also triggers the prompt.
        Subscribe(BankTransitionManager.NewBankLoaded, OnNewBankLoaded);
        _listensToBanks = true;
        if (current == required) HandleControlBuildingType();
    }

    private void OnNewBankLoaded(BankType bank)
    {
        var required = _appRatingOpeningConditions.requiredBankAndBuildingType.bankType;
        if (bank > required) ShowPopup();
        else if (bank == required) HandleControlBuildingType();
    }

    private void HandleControlBuildingType()
    {
        var type = _appRatingOpeningConditions.requiredBankAndBuildingType.buildingType;
        // None means that reaching the bank is enough.
        if (type == BuildingType.None)
        {
            ShowPopup();
            return;
        }
        // A building the bank does not have counts as not yet unlocked.
        if (BuildingManager.Instance?.GetBuilding(type)?.dropZone is not { } zone) return;
        if (zone.IsUnlocked)
        {
            ShowPopup();
            return;
        }
        // This method runs again whenever the required bank loads, so the handler on the earlier
        // zone is removed before the new zone is taken.
        StopWaitingForZone();
        _waitedZone = zone;
        zone.onDropZoneUnlocked += ShowPopup;
    }

    private void ShowPopup()
    {
        // Listeners go first, so a later bank load or unlock cannot start a second prompt; the
        // flag check below catches a call that still arrives.
        StopListening();
        if (_isAppRatingEverShowed) return;
        _isAppRatingEverShowed = true;
        SaveData();
        StartRoutine(ShowAfterDelay());
    }

    private IEnumerator ShowAfterDelay()
    {
        yield return Wait.RealSeconds(_appRatingOpeningConditions.delayBeforeShow);
        TalpexSdk.AppRating.Instance.ShowRatingPopup();
    }

    private void StopWaitingForZone()
    {
        if (_waitedZone is { } zone) zone.onDropZoneUnlocked -= ShowPopup;
        _waitedZone = null;
    }

    private void StopListening()
    {
        if (_listensToBanks) Unsubscribe(BankTransitionManager.NewBankLoaded, OnNewBankLoaded);
        if (_listensToScenes) Unsubscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        _listensToBanks = false;
        _listensToScenes = false;
        StopWaitingForZone();
    }
}
