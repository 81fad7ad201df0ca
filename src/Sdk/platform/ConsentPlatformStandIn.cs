using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>
/// The desktop's stand-in of a consent platform, read from "consent-platform.json" in the data folder:
/// {"consent_platform": true, "analytics": false, "ads": true, "personalized_ads": false}. Without the file
/// (or with "consent_platform" false) there is none, as on a desktop, and nothing restricts tracking. The
/// file holds the player's answers: the consent form reads it again, as the player would answer it anew.
/// </summary>
public sealed class ConsentPlatformStandIn
{
    public const string FileName = "consent-platform.json";

    private readonly string _path;

    public ConsentPlatformStandIn(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
        Read();
    }

    public bool IsPresent { get; private set; }
    public bool CanTrackAnalytics { get; private set; }
    public bool CanShowAds { get; private set; }
    public bool CanShowPersonalizedAds { get; private set; }

    /// <summary>Takes the answers in the file; an unreadable file is no consent platform.</summary>
    public void Read()
    {
        IsPresent = CanTrackAnalytics = CanShowAds = CanShowPersonalizedAds = false;
        try
        {
            if (!File.Exists(_path) || new FileInfo(_path).Length > 4096) return;
            if (JToken.Parse(File.ReadAllText(_path)) is not JObject o) return;
            IsPresent = Flag(o, "consent_platform");
            CanTrackAnalytics = Flag(o, "analytics");
            CanShowAds = Flag(o, "ads");
            CanShowPersonalizedAds = Flag(o, "personalized_ads");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            TalpexLogger.LogWarning("The consent platform's stand-in file is not readable; there is no consent platform.", "CMP");
        }
    }

    private static bool Flag(JObject o, string name) => o.TryGetValue(name, out var v) && v.Type == JTokenType.Boolean && v.Value<bool>();
}
