using System.Collections;
using System.Net.NetworkInformation;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>Whether the device can reach the internet.</summary>
public interface INetworkReachability
{
    bool IsInternetReachable { get; }
}

/// <summary>The desktop's answer: some network interface other than the loopback is up.</summary>
public sealed class NetworkReachability : INetworkReachability
{
    public bool IsInternetReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}

/// <summary>Holds the SDK's start-up behind a "no connection" popup until the device is online.</summary>
public static class OfflinePlay
{
    public const string Title = "NO CONNECTION";
    public const string Description = "Please check your connection and try again.";
    public const string OkButtonText = "Try Again";

    // Each run counts its own popups and has its own remote switch.
    private sealed class Run
    {
        public int Tries;
        public bool EnabledFromRemote = true;
    }

    private static Run ThisRun => RunServices.Current.Get<Run>();

    /// <summary>The remote switch "offline_play_enabled", set once the adapters have started.</summary>
    public static bool IsOfflinePlayEnabledFromRemote
    {
        get => ThisRun.EnabledFromRemote;
        set => ThisRun.EnabledFromRemote = value;
    }

    public static bool IsInternetConnected => TalpexCore.Instance.Reachability.IsInternetReachable;

    /// <summary>Ends on the first frame it finds the device online; while offline, the popup comes back after each try.</summary>
    public static IEnumerator WaitUntilConnectionProvided()
    {
        if (!IsInternetConnected)
        {
            ThisRun.Tries++;
            Show();
        }
        do yield return null;
        while (!IsInternetConnected);
    }

    public static void Show() => Talpex.ShowPopup(Title, Description, OkButtonText, null, CheckConnection);

    private static void CheckConnection(PopupCallbackResult result)
    {
        if (IsInternetConnected) return;
        var run = ThisRun;
        TalpexLogger.LogWarning("Call:" + run.Tries);
        run.Tries++;
        Show();
    }
}
