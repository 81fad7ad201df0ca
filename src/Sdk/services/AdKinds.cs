using System.Runtime.Serialization;

namespace TalpexSdk;

/// <summary>The ad formats.</summary>
public enum AdType
{
    [EnumMember(Value = "banner")] Banner = 0,
    [EnumMember(Value = "interstitial")] Interstitial = 1,
    [EnumMember(Value = "rewarded")] Rewarded = 2,
    [EnumMember(Value = "mrec")] MRec = 3,
}

/// <summary>The rules that may serve an interstitial in place of a rewarded ad.</summary>
[Flags]
public enum AdLogic
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "min_inter_for_rewarded")] MinInterstitialForRewarded = 1,
    [EnumMember(Value = "revenue_comparison")] RevenueComparison = 2,
}

/// <summary>The steps of an ad's life that may be reported.</summary>
[Flags]
public enum AdStatus
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "load")] Load = 1,
    [EnumMember(Value = "load_fail")] LoadFail = 2,
    [EnumMember(Value = "show")] Show = 4,
    [EnumMember(Value = "show_fail")] ShowFail = 8,
    [EnumMember(Value = "skip")] Skip = 16,
    [EnumMember(Value = "close")] Close = 32,
    [EnumMember(Value = "success")] Success = 64,
    [EnumMember(Value = "impression")] Impression = 128,
}

/// <summary>Where an ad was asked for.</summary>
public enum AdSource
{
    [EnumMember(Value = "in_level")] InLevel = 0,
    [EnumMember(Value = "level_complete")] LevelComplete = 1,
    [EnumMember(Value = "level_fail")] LevelFail = 2,
    [EnumMember(Value = "restart")] Restart = 3,
    [EnumMember(Value = "in_meta")] InMeta = 4,
    [EnumMember(Value = "popup_close")] PopupClose = 5,
    [EnumMember(Value = "other")] Other = 6,
}

/// <summary>What an ad was for.</summary>
public enum AdCategory
{
    [EnumMember(Value = "upgrade")] Upgrade = 0,
    [EnumMember(Value = "cosmetic")] Cosmetic = 1,
    [EnumMember(Value = "booster")] Booster = 2,
    [EnumMember(Value = "income")] Income = 3,
    [EnumMember(Value = "gotcha")] Gotcha = 4,
    [EnumMember(Value = "level")] Level = 5,
    [EnumMember(Value = "other")] Other = 6,
}

/// <summary>The state of a banner or MREC unit.</summary>
public enum AdUnitStatus
{
    Loading = 0,
    Showing = 1,
    Hidden = 2,
    Destroyed = 3,
}
