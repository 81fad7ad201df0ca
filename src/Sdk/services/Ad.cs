/*
 * Keeps a record for each full-screen ad and turns the steps of its life into analytics events.
 * AdExtensions creates and fills the record; its step methods, such as Loaded or Showed, go
 * through Step, which sets status, event key and error and then calls Ad.SendEvent. SendEvent
 * reads whatever the record holds at that moment, so the source, category, item and impression
 * must be set before the step that should report them. All of this changes one mutable instance,
 * and no step checks that another came before it. AdImpression holds the revenue details copied
 * from an AdInfo.
 */
using System.Globalization;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>The ad information a paid or shown ad carries to revenue reporting.</summary>
public interface IAdImpression
{
    long Id { get; }
    AdType Type { get; }
    string Source { get; set; }
    double? Revenue { get; set; }
    string Currency { get; set; }
    int? ImpressionsCount { get; set; }
    string? RevenueNetwork { get; set; }
    string? RevenueUnit { get; set; }
    string? RevenuePlacement { get; set; }
    string? NetworkPlacement { get; set; }
    string? Format { get; set; }
    string? CreativeIdentifier { get; set; }
    Dictionary<string, object?>? ExtraParams { get; set; }
}

public sealed class AdImpression : IAdImpression
{
    public const string ApplovinMaxRevenueSource = "applovin_max_sdk";
    public const string DefaultCurrency = "USD";

    /// <summary>
    /// With a null info the impression keeps its defaults: Source and Currency hold the constants,
    /// and Revenue and the network fields stay null until SetAdInfo is called.
    /// </summary>
    public AdImpression(long id, AdType type, AdInfo? info)
    {
        Id = id;
        Type = type;
        if (info is not null) SetAdInfo(info);
    }

    public long Id { get; }
    public AdType Type { get; }
    public string Source { get; set; } = ApplovinMaxRevenueSource;
    public double? Revenue { get; set; }
    public string Currency { get; set; } = DefaultCurrency;
    public int? ImpressionsCount { get; set; }
    public string? RevenueNetwork { get; set; }
    public string? RevenueUnit { get; set; }
    public string? RevenuePlacement { get; set; }
    public string? NetworkPlacement { get; set; }
    public string? Format { get; set; }
    public string? CreativeIdentifier { get; set; }
    public Dictionary<string, object?>? ExtraParams { get; set; }

    /// <summary>
    /// Overwrites the revenue fields from the given info and puts Source and Currency back to their
    /// constants, so values set by hand before the call are lost. Id, Type and ExtraParams are left
    /// as they were.
    /// </summary>
    public void SetAdInfo(AdInfo info)
    {
        Source = ApplovinMaxRevenueSource;
        Revenue = info.Revenue;
        Currency = DefaultCurrency;
        ImpressionsCount = null;
        RevenueNetwork = info.NetworkName;
        RevenueUnit = info.AdUnitIdentifier;
        RevenuePlacement = info.Placement;
        NetworkPlacement = info.NetworkPlacement;
        Format = info.AdFormat;
        CreativeIdentifier = info.CreativeIdentifier;
    }

    /// <summary>
    /// A null revenue prints as empty text, which keeps it distinct from a real 0. The invariant
    /// culture keeps the decimal point the same on every device.
    /// </summary>
    public override string ToString() =>
        "[AdImpression id: " + Id + ", Type: " + Type + ", Format: " + Format + ", RevenueNetwork: " + RevenueNetwork
        + ", NetworkPlacement: " + NetworkPlacement + ", CreativeIdentifier: " + CreativeIdentifier + ", RevenuePlacement: " + RevenuePlacement
        + ", revenue: " + (Revenue?.ToString(CultureInfo.InvariantCulture) ?? "") + "]";
}

/// <summary>A revenue record with the attribution service's fields; nothing fills it here.</summary>
public readonly record struct AdRevenue(string? Source, double? Revenue, string? Currency, int? AdImpressionsCount, string? AdRevenueNetwork,
    string? AdRevenueUnit, string? AdRevenuePlacement, string? NetworkPlacement, string? AdFormat, string? CreativeIdentifier);

public interface IAd
{
    long Id { get; set; }
    AdStatus Status { get; set; }
    string? EventKey { get; set; }
    AdSource? Source { get; set; }
    AdCategory? Category { get; set; }
    string? Item { get; set; }
    int ErrorCode { get; set; }
    string? ErrorMessage { get; set; }
    IAdImpression? AdImpression { get; set; }
    void SendEvent();
}

/// <summary>One loaded full-screen ad; each step of its life becomes an analytics event.</summary>
public class Ad : IAd
{
    public const string Tag = "TalpexAd";

    public virtual long Id { get; set; }
    /// <summary>
    /// Milliseconds from Utils.TimestampMilliseconds, with 0 meaning not shown. AdDuration depends
    /// on that zero: without the check it would report the whole clock value as a duration.
    /// </summary>
    public long ShowTimestamp { get; set; }
    public virtual AdStatus Status { get; set; }
    public virtual string? EventKey { get; set; }
    public virtual AdSource? Source { get; set; }
    public virtual AdCategory? Category { get; set; }
    public virtual string? Item { get; set; }
    public virtual int ErrorCode { get; set; }
    public virtual string? ErrorMessage { get; set; }
    public virtual IAdImpression? AdImpression { get; set; }

    /// <summary>Seconds since the ad was shown; 0 while it has not been.</summary>
    public double AdDuration => ShowTimestamp == 0 ? 0 : (Utils.TimestampMilliseconds - ShowTimestamp) / 1000.0;

    /// <summary>
    /// Null, not a zero value, marks a missing source, because InLevel is 0 and must still be
    /// reported. The category works the same way with Upgrade.
    /// </summary>
    public string? GetSourceString() => Source is { } s ? s.GetEnumMemberValue() : null;
    public string? GetCategoryString() => Category is { } c ? c.GetEnumMemberValue() : null;

    /// <summary>
    /// Builds the parameters from the current state of the record and passes them to Analytics.
    /// Optional values are left out when unset, while status, revenue and duration are sent with
    /// every event.
    /// </summary>
    public virtual void SendEvent()
    {
        // Without a key there is no event to name, so the call ends with a warning. Step sets the
        // key first; a direct caller has to use SetEventKey.
        if (string.IsNullOrEmpty(EventKey))
        {
            TalpexLogger.LogWarning("EventKey is empty or null", Tag);
            return;
        }
        // Revenue falls back to 0 when there is no impression or its revenue is null. Duration is
        // in seconds with two decimals, and ties go to the even digit: 125 ms after showing gives
        // 0.125, sent as 0.12.
        var parameters = new Dictionary<string, object?>
        {
            [Analytics.Params.AdStatus] = Status.GetEnumMemberValue(),
            [Analytics.Params.AdRevenue] = AdImpression?.Revenue ?? 0d,
            [Analytics.Params.AdDuration] = Math.Round(AdDuration, 2, MidpointRounding.ToEven),
        };
        // An Id of 0 counts as unset and is omitted; AdExtensions.New fills it from the clock.
        if (Id != 0) parameters[Analytics.Params.AdId] = Id;
        if (GetSourceString() is { } source) parameters[Analytics.Params.AdSource] = source;
        if (GetCategoryString() is { } category) parameters[Analytics.Params.AdCategory] = category;
        if (!string.IsNullOrEmpty(Item)) parameters[Analytics.Params.AdItem] = Item;
        // Code and message are tested separately, so an error with code 0 still sends its message.
        if (ErrorCode != 0) parameters[Analytics.Params.AdErrorCode] = ErrorCode;
        if (!string.IsNullOrEmpty(ErrorMessage)) parameters[Analytics.Params.AdErrorMessage] = ErrorMessage;
        // These keys are added only when an impression is attached, and their values may be null
        // if the AdInfo lacked them.
        if (AdImpression is { } impression)
        {
            parameters["ad_platform"] = "AppLovin";
            parameters["ad_source"] = impression.RevenueNetwork;
            parameters["ad_unit_name"] = impression.RevenueUnit;
            parameters["ad_format"] = impression.Format;
            parameters["ad_placement"] = impression.RevenuePlacement;
            parameters["ad_network_placement"] = impression.NetworkPlacement;
            parameters["ad_creative_id"] = impression.CreativeIdentifier;
        }
        TalpexLogger.Log(ToString(), Tag);
        // A failure while tracking is logged and goes no further, so the code that reported the
        // step carries on.
        try
        {
            Analytics.Instance.TrackEvent(EventKey, parameters);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
        }
    }

    public override string ToString() =>
        "Id: " + Id + ", ShowTimestamp: " + ShowTimestamp + ", Status: " + Status + ", Source: " + Source + ", Category: " + Category
        + ", Item: " + Item + ", EventKey: " + EventKey + ", ErrorCode: " + ErrorCode + ", ErrorMessage: " + ErrorMessage
        + ", AdImpression: " + AdImpression + ", AdDuration: " + AdDuration.ToString(CultureInfo.InvariantCulture);
}

public sealed class InterstitialAd : Ad
{
    /// <summary>The rule under which the interstitial is shown; none for a plain request.</summary>
    public AdLogic AdLogic { get; private set; }

    /// <summary>
    /// Returns the same instance for chaining. The rule stays on the record: SendEvent does not add
    /// it to the parameters.
    /// </summary>
    public InterstitialAd SetAdLogic(AdLogic logic)
    {
        AdLogic = logic;
        return this;
    }
}

/// <summary>
/// Adds no members; the separate type lets the compiler pick the rewarded overloads, with their own
/// event keys, in AdExtensions.
/// </summary>
public sealed class RewardedAd : Ad
{
}

/// <summary>Chainable setters of ad records.</summary>
public static class AdExtensions
{
    /// <summary>
    /// The id is the creation time in milliseconds, so two ads made within the same millisecond get
    /// equal ids.
    /// </summary>
    public static T New<T>() where T : Ad, new() => new() { Id = Utils.TimestampMilliseconds };

    /// <summary>
    /// The generic T keeps the concrete type through a chain, so a RewardedAd is still a RewardedAd
    /// after several setters. Unlike the step methods, the setters throw on a null ad.
    /// </summary>
    public static T SetStatus<T>(this T ad, AdStatus status) where T : Ad { ad.Status = status; return ad; }
    public static T SetSource<T>(this T ad, AdSource? source) where T : Ad { ad.Source = source; return ad; }
    public static T SetCategory<T>(this T ad, AdCategory? category) where T : Ad { ad.Category = category; return ad; }
    public static T SetEventKey<T>(this T ad, string key) where T : Ad { ad.EventKey = key; return ad; }
    public static T SetItem<T>(this T ad, string? item) where T : Ad { ad.Item = item; return ad; }
    public static T SetAdImpression<T>(this T ad, IAdImpression? impression) where T : Ad { ad.AdImpression = impression; return ad; }
    public static T SetShowTimestamp<T>(this T ad, long timestamp) where T : Ad { ad.ShowTimestamp = timestamp; return ad; }

    public static T SetError<T>(this T ad, int code, string? message) where T : Ad
    {
        ad.ErrorCode = code;
        ad.ErrorMessage = message;
        return ad;
    }

    /// <summary>
    /// Common path of the steps: updates the record, sends the event at once and returns the same
    /// ad.
    /// </summary>
    private static T Step<T>(T ad, AdStatus status, string key, AdError? error) where T : Ad
    {
        // A null error writes code 0 and a null message, which clears what an earlier failed step
        // left behind, so a later success does not report an old error.
        ad.SetStatus(status).SetEventKey(key).SetError(error?.Code ?? 0, error?.Message);
        ad.SendEvent();
        return ad;
    }

    // ---- interstitial steps ----

    public static InterstitialAd? Loaded(this InterstitialAd? ad) => ad is null ? null : Step(ad, AdStatus.Load, "ad_interstitial_load", null);
    public static InterstitialAd? LoadFailed(this InterstitialAd? ad, AdError error) => ad is null ? null : Step(ad, AdStatus.LoadFail, "ad_interstitial_load_fail", error);

    public static InterstitialAd? Showed(this InterstitialAd? ad, AdSource? source = null, AdCategory? category = null)
    {
        // A null ad gives null and sends nothing, so callers need no check of their own.
        if (ad is null) return null;
        // Set before Step, so the show event already measures its duration from this moment, close
        // to 0.
        ad.ShowTimestamp = Utils.TimestampMilliseconds;
        // Null means keep the present value; to clear a source, use SetSource.
        if (source is not null) ad.Source = source;
        if (category is not null) ad.Category = category;
        return Step(ad, AdStatus.Show, "ad_interstitial_show", null);
    }

    public static InterstitialAd? ShowFailed(this InterstitialAd? ad, AdError error)
    {
        if (ad is null) return null;
        // Back to 0 so that the failure event reports a duration of 0, even if Showed had already
        // started the clock.
        ad.ShowTimestamp = 0;
        return Step(ad, AdStatus.ShowFail, "ad_interstitial_show_fail", error);
    }

    public static InterstitialAd? Closed(this InterstitialAd? ad) => ad is null ? null : Step(ad, AdStatus.Success, "ad_interstitial_close", null);
    /// <summary>
    /// Reports the impression held by the ad, so call SetAdImpression first; otherwise the event
    /// carries a revenue of 0. Its status equals that of Closed, and only the event key tells the
    /// two apart.
    /// </summary>
    public static InterstitialAd? RevenueImpression(this InterstitialAd? ad) => ad is null ? null : Step(ad, AdStatus.Success, "ad_interstitial_impression", null);

    // ---- rewarded steps ----

    public static RewardedAd? Loaded(this RewardedAd? ad) => ad is null ? null : Step(ad, AdStatus.Load, "ad_rewarded_load", null);
    public static RewardedAd? LoadFailed(this RewardedAd? ad, AdError error) => ad is null ? null : Step(ad, AdStatus.LoadFail, "ad_rewarded_load_fail", error);

    public static RewardedAd? Showed(this RewardedAd? ad, AdSource? source = null, AdCategory? category = null, string? item = null)
    {
        if (ad is null) return null;
        ad.ShowTimestamp = Utils.TimestampMilliseconds;
        if (source is not null) ad.Source = source;
        if (category is not null) ad.Category = category;
        if (item is not null) ad.Item = item;
        return Step(ad, AdStatus.Show, "ad_rewarded_show", null);
    }

    public static RewardedAd? ShowFailed(this RewardedAd? ad, AdError error)
    {
        if (ad is null) return null;
        ad.ShowTimestamp = 0;
        return Step(ad, AdStatus.ShowFail, "ad_rewarded_show_fail", error);
    }

    /// <summary>
    /// Shares its event key with Closed; the status, Skip against Success, is what separates an
    /// abandoned ad from a finished one.
    /// </summary>
    public static RewardedAd? Skipped(this RewardedAd? ad) => ad is null ? null : Step(ad, AdStatus.Skip, "ad_rewarded_close", null);
    public static RewardedAd? Closed(this RewardedAd? ad) => ad is null ? null : Step(ad, AdStatus.Success, "ad_rewarded_close", null);
    public static RewardedAd? RevenueImpression(this RewardedAd? ad) => ad is null ? null : Step(ad, AdStatus.Success, "ad_rewarded_impression", null);
}
