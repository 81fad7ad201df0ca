using System.Collections;
using Drovane.Engine;

namespace TalpexSdk.Modules;

/// <summary>Whether play without a connection is allowed, and how often connectivity is checked when it is not.</summary>
public readonly record struct OfflinePlayConfig(bool IsOfflinePlayEnabled, int NetworkCheckDuration, string Title, string Message);

/// <summary>
/// Watches connectivity while the game runs and reports each change. Start-up does not start it; when it is
/// started with offline play allowed, it removes itself, there being nothing to watch.
/// </summary>
public sealed class OfflinePlay : BaseModule<OfflinePlay>, IStarter<OfflinePlayConfig>
{
    private bool _previousNetworkStatus;
    private bool _offlineViewWanted;
    private GameSecondsWait? _checkPeriod;
    private CancellationTokenSource? _cancellation;

    /// <summary>Raised with the connectivity when the watch starts and whenever it changes.</summary>
    public static event Action<bool>? OnNetworkStatusChanged
    {
        add => NetworkStatusChanged.Add(value);
        remove => NetworkStatusChanged.Remove(value);
    }

    public static readonly EventSlot<Action<bool>> NetworkStatusChanged = new(nameof(OnNetworkStatusChanged));

    public OfflinePlayConfig StarterConfig { get; private set; }

    /// <summary>Whether a view would be up for the player being offline; no view is shown.</summary>
    public bool IsOfflineViewWanted => _offlineViewWanted;

    public static bool IsInternetConnected => TalpexSdk.OfflinePlay.IsInternetConnected;

    public void StartWith(OfflinePlayConfig config)
    {
        StarterConfig = config;
        if (config.IsOfflinePlayEnabled)
        {
            GameObject.Destroy();
            return;
        }
        _checkPeriod = new GameSecondsWait(config.NetworkCheckDuration);
        _cancellation = new CancellationTokenSource();
        StartRoutine(Watch(_cancellation.Token));
    }

    public void ShowNetworkOfflineView() { }
    public void HideNetworkOfflineView() { }
    public void InitializeOfflineView() { }

    protected override void OnDestroyed()
    {
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
    }

    private IEnumerator Watch(CancellationToken token)
    {
        _previousNetworkStatus = IsInternetConnected;
        NetworkStatusChanged.In(World)?.Invoke(_previousNetworkStatus);
        while (true)
        {
            yield return _checkPeriod;
            if (token.IsCancellationRequested) yield break;
            bool connected = IsInternetConnected;
            if (connected == _previousNetworkStatus) continue;
            _previousNetworkStatus = connected;
            _offlineViewWanted = !connected;
            NetworkStatusChanged.In(World)?.Invoke(connected);
        }
    }
}

/// <summary>A screen for being offline: its title and message come from the configuration. Nothing shows it.</summary>
public sealed class OfflineView : Component
{
    public GameObject panel = null!;
    public UIImage? icon;
    public UIText? txtTitle;
    public UIText? txtMessage;

    protected override void OnCreate() => Hide();

    public void Show()
    {
        if (panel.Exists()) panel.SetActive(true);
    }

    public void Hide()
    {
        if (panel.Exists()) panel.SetActive(false);
    }

    public void Setup(OfflinePlayConfig config)
    {
        if (txtTitle is not null) txtTitle.Text = config.Title;
        if (txtMessage is not null) txtMessage.Text = config.Message;
    }

    public void OnTryAgainClick()
    {
        if (OfflinePlay.IsInternetConnected) Hide();
    }
}

/// <summary>The login's connectivity check: it never waits.</summary>
public static class OfflineLoginCheck
{
    public static IEnumerator WaitUntilConnectionProvided()
    {
        yield break;
    }

    public static void CheckConnection() { }
}
