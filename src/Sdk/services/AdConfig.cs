/*
 * Turns the remote record into an immutable set of ad settings and prints it as readable lines.
 * From does the conversion in one step; the properties are init-only, so a changed configuration
 * is a new value, made with another From call or a with expression. ToString passes its entries
 * through Line, which fixes their layout.
 */
using System.Text;

namespace TalpexSdk;

/// <summary>The ad-mediation adapter's start configuration, made from the remote record.</summary>
public readonly record struct AdConfig
{
    public bool IsAdsOff { get; init; }
    public bool IsBannerAdsEnabled { get; init; }
    public bool IsInterstitialAdsEnabled { get; init; }
    public bool IsRewardedAdsEnabled { get; init; }
    public bool IsMRecAdsEnabled { get; init; }
    public bool IsLoadAdsOnStart { get; init; }
    public bool IsInterstitialTimeBased { get; init; }
    public int InterstitialFrequency { get; init; }
    public bool IsAdCallbackLogsEnabled { get; init; }
    public bool IsAdLogicEnabled { get; init; }
    public AdStatus AdCallbackLogFlags { get; init; }
    public AdLogic AdLogicFlags { get; init; }
    public int AdLogicMinInterstitialForRewarded { get; init; }

    /// <summary>
    /// Most fields are copied unchanged. The two flag fields are converted to enums by
    /// EnumExtensions.Parse with "|" as the separator, so the rest of the code can test bits
    /// instead of text.
    /// </summary>
    public static AdConfig From(RemoteConfigData record) => new()
    {
        IsAdsOff = record.IsAdsOff,
        IsBannerAdsEnabled = record.IsBannerEnabled,
        IsInterstitialAdsEnabled = record.IsInterstitialEnabled,
        IsRewardedAdsEnabled = record.IsRewardedEnabled,
        IsMRecAdsEnabled = record.IsMRecEnabled,
        IsLoadAdsOnStart = record.IsLoadAdsOnStart,
        IsInterstitialTimeBased = record.IsInterstitialTimeBased,
        InterstitialFrequency = record.InterstitialFrequency,
        IsAdCallbackLogsEnabled = record.IsAdCallbackLogsEnabled,
        IsAdLogicEnabled = record.IsAdLogicEnabled,
        AdCallbackLogFlags = EnumExtensions.Parse<AdStatus>(record.AdCallbackLogFlags, "|"),
        AdLogicFlags = EnumExtensions.Parse<AdLogic>(record.AdLogicFlags, "|"),
        AdLogicMinInterstitialForRewarded = record.AdLogicMinInterstitialForRewarded,
    };

    /// <summary>
    /// Replaces the text a record struct would generate with one "name: value" entry per line.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        Line(text, nameof(IsAdsOff), IsAdsOff);
        Line(text, nameof(IsBannerAdsEnabled), IsBannerAdsEnabled);
        Line(text, nameof(IsInterstitialAdsEnabled), IsInterstitialAdsEnabled);
        Line(text, nameof(IsRewardedAdsEnabled), IsRewardedAdsEnabled);
        Line(text, nameof(IsMRecAdsEnabled), IsMRecAdsEnabled);
        Line(text, nameof(IsLoadAdsOnStart), IsLoadAdsOnStart);
        Line(text, nameof(IsInterstitialTimeBased), IsInterstitialTimeBased);
        Line(text, nameof(InterstitialFrequency), InterstitialFrequency);
        Line(text, nameof(IsAdCallbackLogsEnabled), IsAdCallbackLogsEnabled);
        Line(text, nameof(IsAdLogicEnabled), IsAdLogicEnabled);
        Line(text, nameof(AdCallbackLogFlags), AdCallbackLogFlags);
        // Written without Line so that the text does not end in a newline. Flags print by name: a
        // value of 3 gives "MinInterstitialForRewarded, RevenueComparison".
        text.Append(nameof(AdLogicFlags)).Append(": ").Append(AdLogicFlags);
        return text.ToString();
    }

    /// <summary>
    /// Takes object so that booleans, numbers and enums share one layout; for example, a frequency
    /// of 30 becomes "InterstitialFrequency: 30" and a newline.
    /// </summary>
    private static void Line(StringBuilder text, string name, object value) =>
        text.Append(name).Append(": ").Append(value is bool b ? (b ? "True" : "False") : value).Append('\n');
}
