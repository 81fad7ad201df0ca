using Drovane.Game.Bank;

namespace Drovane.Game.Rewards;

/// <summary>The interstitial loop's remote values.</summary>
public sealed class InterValues
{
    public const int DefaultFreq = 120;

    // Zero for a member a parsed record lacks; the defaults of an absent record come from Defaults().
    public Dictionary<BankType, int>? interFreqPerBankType;
    public int firstInterDelay;
    public bool useRealTimeForInterFreq;
    public BuildingType requiredBuildingToFirstInter = BuildingType.None;
    public int requiredLevelToFirstInter;
    [Newtonsoft.Json.JsonProperty("requires_finish_tutorial_to_first_inter")]
    public bool requiredFinishTutorialToFirstInter;
    public int interFreqInDigiScene;

    public static Dictionary<BankType, int> DefaultFreqMap() => new()
    {
        [BankType.Bank1] = DefaultFreq,
        [BankType.Bank2] = DefaultFreq,
        [BankType.Bank3] = DefaultFreq,
        [BankType.Bank4] = DefaultFreq,
    };

    /// <summary>The values in force when the remote key is absent or unreadable.</summary>
    public static InterValues Defaults() => new()
    {
        interFreqPerBankType = DefaultFreqMap(),
        firstInterDelay = 200,
        interFreqInDigiScene = 90,
    };
}

/// <summary>What the first-interstitial gate looks at, taken from the game at one moment.</summary>
public readonly record struct InterGateState(
    bool IsInit,
    bool IsRemoteInit,
    bool IsAnyNonConflictContentOpen,
    bool IsCameraLooking,
    bool IsSideSceneOpen,
    bool IsScreenBlocked,
    bool IsTutorialDone,
    int PlayerLevel,
    bool IsPlayableSceneLoaded,
    bool HasBuildingManager,
    bool HasRequiredBuilding,
    bool IsRequiredBuildingUnlocked);

/// <summary>The interstitial loop's rules, free of the game's state.</summary>
public static class InterRules
{
    /// <summary>True while the first interstitial of the install must still wait.</summary>
    public static bool IsFirstInterGateClosed(InterValues v, in InterGateState s)
    {
        if (!s.IsInit || !s.IsRemoteInit) return true;
        if (s.IsAnyNonConflictContentOpen) return true;
        if (s.IsCameraLooking && !s.IsSideSceneOpen) return true;
        if (s.IsScreenBlocked) return true;
        if (IsTutorialConditionNotHandled(v, s)) return true;
        if (IsLevelConditionNotHandled(v, s)) return true;
        return IsBuildingConditionNotHandled(v, s);
    }

    public static bool IsTutorialConditionNotHandled(InterValues v, in InterGateState s) =>
        v.requiredFinishTutorialToFirstInter && !s.IsTutorialDone;

    public static bool IsLevelConditionNotHandled(InterValues v, in InterGateState s) =>
        s.PlayerLevel < v.requiredLevelToFirstInter;

    /// <summary>A building the bank does not have cannot hold the first interstitial back.</summary>
    public static bool IsBuildingConditionNotHandled(InterValues v, in InterGateState s) =>
        s.IsPlayableSceneLoaded && v.requiredBuildingToFirstInter != BuildingType.None && s.HasBuildingManager
        && s.HasRequiredBuilding && !s.IsRequiredBuildingUnlocked;

    /// <summary>The current bank's interval; else the map's first, in the order read; else 120.</summary>
    public static int GetInterFreq(InterValues v, BankType bank)
    {
        var map = v.interFreqPerBankType;
        if (map is null || map.Count == 0) return InterValues.DefaultFreq;
        if (map.TryGetValue(bank, out int seconds)) return seconds;
        foreach (var first in map.Values) return first;
        return InterValues.DefaultFreq;
    }

    /// <summary>The wait of one cycle before the interstitial is asked.</summary>
    public static float Interval(InterValues v, SceneType scene, bool isFirstInterShowed, BankType bank) =>
        scene == SceneType.DigiMerge ? v.interFreqInDigiScene
        : isFirstInterShowed ? GetInterFreq(v, bank)
        : v.firstInterDelay;
}
