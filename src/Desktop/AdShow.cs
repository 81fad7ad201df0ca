using Drovane.Engine;
using Drovane.Game.Run;
using TalpexSdk;

namespace Drovane.Desktop;

/// <summary>
/// A look at the stand-in ads: once the ad service has one ready, it is shown over the frozen game and the
/// outcome logged; a rewarded ad watched to its end pays 100 money.
/// </summary>
internal sealed class AdShow(bool rewarded)
{
    private const int PauseKey = 5124125;
    private const int Reward = 100;
    // The loading screen fades out over the bank first.
    private const int FramesInBank = 90;
    private int _framesInBank;
    private bool _asked;
    private bool _told;
    private bool? _completed;
    private bool _done;

    public void Step()
    {
        // The game stays frozen until the ad has left the screen, whenever its outcome came.
        if (_completed is { } completed && !_done && TalpexSdk.Platform.AdMediationSdk.Instance.Showing is null)
        {
            _done = true;
            GameManager.ResumeGame(PauseKey);
            if (rewarded && completed) CurrencyManager.EarnCurrency(CurrencyType.Money, Reward);
            Log.Info($"The {(rewarded ? "rewarded" : "interstitial")} ad ended: {(completed ? "completed" : "not completed")}{(rewarded && completed ? $", {Reward} money paid" : "")}");
        }
        if (_asked || ++_framesInBank < FramesInBank) return;
        var ads = AdapterLoader.GetAdapter<IApplovinMaxAdapter>();
        if (ads is not { IsInitialized: true })
        {
            if (ads is { IsFinishedInitialization: true } && !_told)
            {
                _told = true;
                Log.Warning("No ad service: talpex-settings.json in the data folder needs the ad keys (see the README).");
            }
            return;
        }
        if (!(rewarded ? ads.IsRewardedAdReady : ads.IsInterstitialAdReady)) return;
        _asked = true;
        GameManager.PauseGame(PauseKey);
        if (rewarded) ads.ShowRewardedAd(Done, AdCategory.Other, AdSource.InMeta, "debug");
        else ads.ShowInterstitialAd(Done, AdCategory.Other, AdSource.InMeta, "debug");
    }

    // The outcome may come on any thread; it is acted on from the frame loop.
    private void Done(bool completed) => MainThreadDispatcher.Instance.Enqueue(() => _completed = completed);
}
