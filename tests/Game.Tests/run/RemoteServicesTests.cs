/*
 * Starts the bank with a remote file and a chosen fetch outcome, then checks which values reached
 * the ads adapter and the player. Only "ok" applies the file; the other two outcomes must still
 * end in a playable bank with local values.
 */
using Drovane.Game.Tests.Support;
using TalpexSdk;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

public sealed class RemoteServicesTests
{
    [Theory]
    [InlineData("ok", true)]
    [InlineData("fail", false)]
    [InlineData("pending", false)]
    public void The_remote_file_tunes_the_sdk_and_the_game_and_a_failed_or_pending_fetch_still_reaches_the_bank(string fetch, bool applied)
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["inter_freq"] = 95, ["ads_off"] = true, ["player_movement_speed"] = 2.5 });
        // This options file decides how the fetch ends, so it has to be in place before the start.
        File.WriteAllText(Path.Combine(dir, RemoteConfigServiceOptions.FileName), "{\"fetch\": \"" + fetch + "\"}");

        var (game, player, _) = PlayerKit.StartInBank(dir);
        using var __ = game;

        var firebase = Talpex.FirebaseAdapter!;
        // Finishing and succeeding are separate: a failed or pending fetch still counts as
        // finished, but not as initialized.
        Assert.True(firebase.IsFinishedInitialization);
        Assert.Equal(applied, firebase.IsInitialized);
        var ads = (ApplovinMaxAdapter)AdapterLoader.GetAdapter<IApplovinMaxAdapter>()!;
        Assert.True(ads.IsInitialized);
        Assert.Equal(applied ? 95 : 80, ads.StarterConfig.InterstitialFrequency);
        Assert.Equal(applied, ads.StarterConfig.IsAdsOff);
        Assert.Equal(applied ? AdUnitStatus.Destroyed : AdUnitStatus.Loading, ads.BannerStatus);
        Assert.True(Analytics.Instance.StarterConfig.IsEnabled);

        float local = GameManager.Instance!.allSettings.otherSettings.playerSpeed;
        Assert.Equal(applied ? 2.5f : local, player.PlayerMovement!.BaseSpeed);
    }
}
