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
