using Drovane.Engine;
using TalpexSdk;

namespace Drovane.Game.Hosting;

/// <summary>
/// A data folder without the SDK's settings file gets one holding the stand-in ad service's keys, so that
/// the rewarded ads every ad-only feature is reached through can play. Emptying the keys in that file turns
/// ads off; a folder that already has the file is never touched.
/// </summary>
public static class StandInAdKeys
{
    public const string Settings = """
        {
          "applovinMaxSdkKey": "stand-in",
          "applovinMaxAndroidInterstitialAdUnitId": "stand-in-interstitial",
          "applovinMaxAndroidRewardedAdUnitId": "stand-in-rewarded",
          "applovinMaxAndroidBannerAdUnitId": "stand-in-banner",
          "applovinMaxAndroidMRecAdUnitId": "stand-in-mrec"
        }
        """;

    /// <summary>Writes the file when the folder has none; true when it did.</summary>
    public static bool WriteIfMissing(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, TalpexSettings.FileName);
        if (File.Exists(path)) return false;
        try
        {
            DataFiles.WriteAtomic(path, Settings);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written runs without ads, as before.
            Log.Warning($"{TalpexSettings.FileName} could not be written ({e.GetType().Name}); the game runs without the stand-in ads.");
            return false;
        }
    }
}
