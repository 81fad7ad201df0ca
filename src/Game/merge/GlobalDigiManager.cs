using Drovane.Engine;
using Drovane.Game.Map;

namespace Drovane.Game.Merge;

/// <summary>What the merge game keeps between runs outside its own scene.</summary>
public sealed class GlobalDigiSaveContainer
{
    public bool isDigiSystemActivated;
    public DigiData? digiBumperBall;
}

/// <summary>
/// Whether the number-merge game is open to the player: it waits for the opening conditions, unlocks the opener
/// button once they are met, and switches the bank's sound, music and overlays while the merge scene is shown.
/// </summary>
[ExecutionOrder(-333)]
public sealed class GlobalDigiManager : Component, IRunService, ISaveData, IRemoteSettable
{
    public const string SaveKey = "is_digi_system_activated";
    public const string RemoteKey = "digi_merge_opening_conditions";
    public const string OldIncrementRemoteKey = "is_digi_merge_increment_using_old_type";
    public const int BankSoundMuteKey = 123;
    public const int DigiSoundMuteKey = 1234;
    public const int DigiMergeUICloseKey = 41231;
    public const float MusicFadeSeconds = 0.35f;
    public const int MusicFadeTweenId = 41232;

    public static readonly EventSlot<Action> DigiSceneActivated = new(nameof(OnDigiSceneActivated));
    internal static readonly EventSlot<Action> BumperBought = new(nameof(OnBumperBoughtEvent));

    private DigiMergeOpeningConditions _digiMergeOpeningConditions = new();
    private GlobalDigiSaveContainer _globalDigiSaveContainer = new();
    private bool _oldIncrement;

    public static GlobalDigiManager? Instance => World.Service<GlobalDigiManager>();

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>True once the number-merge game has been made available (saved; stays true).</summary>
    public static bool IsDigiSystemActivated => Instance?._globalDigiSaveContainer.isDigiSystemActivated ?? false;

    /// <summary>The master switch in force; true for good once the game was made available.</summary>
    public static bool IsDigiSystemEnabled => Instance?._digiMergeOpeningConditions.isSystemActive ?? false;

    /// <summary>Whether "+" numbers double on a merge instead of adding one.</summary>
    public static bool IsDigiMergeIncrementUsingOldType => Instance?._oldIncrement ?? false;

    public static bool HasBumperBall => Instance?._globalDigiSaveContainer.digiBumperBall is not null;

    public static DigiMergeOpeningConditions? Conditions => Instance?._digiMergeOpeningConditions;

    /// <summary>Raised each time the availability check passes.</summary>
    public static event Action? OnDigiSceneActivated { add => DigiSceneActivated.Add(value); remove => DigiSceneActivated.Remove(value); }

    /// <summary>Raised when a bumper ball is granted.</summary>
    public static event Action? OnBumperBoughtEvent { add => BumperBought.Add(value); remove => BumperBought.Remove(value); }

    public static float GetOpeningAnimDelay() => Instance?._digiMergeOpeningConditions.showDelayInSeconds ?? 0f;

    /// <summary>Grants a ball number that the board takes the next time the merge scene is active; a second grant replaces the first.</summary>
    public static void OnBumperBought(DigiData ball)
    {
        if (Instance is not { } m) return;
        m._globalDigiSaveContainer.digiBumperBall = ball;
        m.SaveData();
        BumperBought.In(m.World)?.Invoke();
    }

    /// <summary>Takes the waiting bumper ball (null when none) and saves that it is gone.</summary>
    public static DigiData? GetBumperBall()
    {
        if (Instance is not { } m || m._globalDigiSaveContainer.digiBumperBall is not { } ball) return null;
        m._globalDigiSaveContainer.digiBumperBall = null;
        m.SaveData();
        return ball;
    }

    protected override void OnCreate()
    {
        LoadData();
        LoadRemoteData();
    }

    public void LoadData()
    {
        _globalDigiSaveContainer = World.Saves.TryLoad<GlobalDigiSaveContainer>(SaveKey, out var saved) && saved is not null
            ? saved
            : new GlobalDigiSaveContainer();
    }

    public void SaveData() => World.Saves.Save(SaveKey, _globalDigiSaveContainer);

    public void LoadRemoteData()
    {
        _digiMergeOpeningConditions = RemoteManager.TryGetRemoteObject<DigiMergeOpeningConditions>(RemoteKey, out var remote, DigiMergeOpeningConditions.FindProblem) && remote is not null
            ? remote
            : DigiMergeSettings.LoadDefaults().digiMergeOpeningConditions;
        _oldIncrement = RemoteManager.TryGetRemoteObject<bool>(OldIncrementRemoteKey, out var old) && old;
        // A player who once had the game keeps it even when the remote switch is off.
        if (_globalDigiSaveContainer.isDigiSystemActivated) _digiMergeOpeningConditions.isSystemActive = true;
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
        if (GameSceneManager.IsAnyPlayableSceneLoaded()) BeginWaiting();
        else if (!_globalDigiSaveContainer.isDigiSystemActivated) SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
    }

    // Each waiting handler drops itself once its own condition holds; all go when the manager is deactivated.
    private void BeginWaiting()
    {
        if (_globalDigiSaveContainer.isDigiSystemActivated || !_digiMergeOpeningConditions.isSystemActive) return;
        if (XpManager.CurrentLevel < _digiMergeOpeningConditions.levelToReach) SubscribeWhileActive(XpManager.LevelUpgraded, OnLevelUpgraded);
        if (!MainQuestReached()) SubscribeWhileActive(QuestManager.NewMainQuestStarted, OnNewMainQuestStarted);
        if (!IsConditionBuildingUnlocked())
        {
            SubscribeWhileActive(GlobalBuildingManager.BuildingUnlockedInThisBank, OnBuildingUnlocked);
            // Moving past the condition's bank meets it too: its unlock will never be seen from the next bank.
            SubscribeWhileActive(BankTransitionManager.NewBankLoaded, OnNewBankLoaded);
        }
        ControlAndFireOnDigiSceneAvailable(animate: false);
    }

    private void OnNewBankLoaded(BankType _)
    {
        if (!IsConditionBuildingUnlocked()) return;
        StopWaitingForBuilding();
        ControlAndFireOnDigiSceneAvailable(animate: true);
    }

    private void StopWaitingForBuilding()
    {
        Unsubscribe(GlobalBuildingManager.BuildingUnlockedInThisBank, OnBuildingUnlocked);
        Unsubscribe(BankTransitionManager.NewBankLoaded, OnNewBankLoaded);
    }

    private void StopWaiting()
    {
        Unsubscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        Unsubscribe(QuestManager.NewMainQuestStarted, OnNewMainQuestStarted);
        Unsubscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        StopWaitingForBuilding();
    }

    private bool MainQuestReached() =>
        (QuestManager.Instance?.currentMainQuestIndex ?? 0) + 1 >= _digiMergeOpeningConditions.questIndexToReach;

    /// <summary>
    /// The condition's building is unlocked in the current bank, or its bank lies behind the player: a bank left for
    /// a later one counts as done, since its floor is no longer played and its unlocks were never seen here.
    /// </summary>
    public bool IsConditionBuildingUnlocked()
    {
        var c = _digiMergeOpeningConditions.bankAndBuildingType;
        var current = BankTransitionManager.GetCurrentBank();
        if (c.bankType == current) return GlobalBuildingManager.IsBuildingUnlocked(c);
        return c.bankType < current && BankTransitionManager.GetBankState(c.bankType) == BankState.Bought;
    }

    private void OnSceneLoaded(SceneType scene)
    {
        if (!scene.IsPlayableScene()) return;
        Unsubscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        // The run's remote values may have arrived after the manager was made, before the first bank.
        LoadRemoteData();
        BeginWaiting();
    }

    private void OnLevelUpgraded()
    {
        if (XpManager.CurrentLevel < _digiMergeOpeningConditions.levelToReach) return;
        Unsubscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        ControlAndFireOnDigiSceneAvailable(animate: true);
    }

    private void OnNewMainQuestStarted(Quests.MappedMainQuestData _)
    {
        if (!MainQuestReached()) return;
        Unsubscribe(QuestManager.NewMainQuestStarted, OnNewMainQuestStarted);
        ControlAndFireOnDigiSceneAvailable(animate: true);
    }

    private void OnBuildingUnlocked(BankType bank, BuildingType building)
    {
        var c = _digiMergeOpeningConditions.bankAndBuildingType;
        if (bank != c.bankType || building != c.buildingType) return;
        StopWaitingForBuilding();
        ControlAndFireOnDigiSceneAvailable(animate: true);
    }

    /// <summary>When every condition holds: unlocks the opener (with its show when <paramref name="animate"/>), marks the game available and saves.</summary>
    public void ControlAndFireOnDigiSceneAvailable(bool animate)
    {
        if (XpManager.CurrentLevel < _digiMergeOpeningConditions.levelToReach || !IsConditionBuildingUnlocked() || !MainQuestReached()) return;
        // Nothing is left to wait for (a bank left behind meets the building without its unlock event).
        StopWaiting();
        if (UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(BottomScreenButtonType.DigiMergeOpener) is BottomScreenButton opener)
        {
            if (animate) opener.UnlockButton();
            else opener.UnlockButtonWithoutAnim();
        }
        if (!_globalDigiSaveContainer.isDigiSystemActivated) AnalyticsManager.SendDigiSystemMadeAvailableEvent();
        _globalDigiSaveContainer.isDigiSystemActivated = true;
        DigiSceneActivated.In(World)?.Invoke();
        SaveData();
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene != SceneType.DigiMerge) return;
        SoundManager.Instance?.SetMuteOfAudioGroup(AudioGroupType.PlayableScene, isSet, BankSoundMuteKey);
        SoundManager.Instance?.SetMuteOfAudioGroup(AudioGroupType.DigiScene, !isSet, DigiSoundMuteKey);
        UIManager.SetUIPart(UIPartType.AllCanvases, !isSet, DigiMergeUICloseKey);
        foreach (var part in DrovaneExtensions.GetAllBankOnboardingUITypes()) UIManager.SetUIPart(part, !isSet, DigiMergeUICloseKey);
        InputManager.Instance?.SetJoystickActive(!isSet, DigiMergeUICloseKey);
        FadeMusic(isSet);
    }

    // Back to the playing music's own volume, which is what its fade-in set.
    private static void FadeMusic(bool shown)
    {
        if (MusicManager.Instance is not { } music || !music.source.Exists()) return;
        var source = music.source!;
        float volume = shown ? 0f : music.GetCurrentMusicVolume();
        Tween.Kill(MusicFadeTweenId);
        Tween.To(() => source.Volume, music.SetVolume, volume, MusicFadeSeconds).SetId(MusicFadeTweenId).SetLink(music.GameObject);
    }
}
