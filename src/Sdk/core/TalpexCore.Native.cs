using TalpexSdk.Platform;

namespace TalpexSdk;

public sealed partial class TalpexCore
{
    private TalpexPlugin? _plugin;

    /// <summary>The native plugin; on the desktop its stand-in, whose messages reach this object each frame.</summary>
    public TalpexPlugin Plugin => _plugin ??= CreatePlugin();

    private TalpexPlugin CreatePlugin()
    {
        return new TalpexDesktopPlugin(DataFolder, World.WallClock, MainThreadDispatcher.Instance, ReceiveNativeMessage);
    }

    public long GetFirstInstallTime() => Plugin.GetFirstInstallTime();
    public string? GetLocale() => Plugin.GetLocale();

    /// <summary>A message the native side addressed to the object "Talpex", on the main thread.</summary>
    public void ReceiveNativeMessage(string method, string text)
    {
        switch (method)
        {
            case "OnPopupResult":
                Plugin.HandlePopupResult(text);
                break;
            case "OnForwardEvent":
                Plugin.HandleBackgroundCallback(text);
                break;
            case "OnFailedRequest":
                (Backend as HttpBackend)?.Queue.EnqueueFailRequest(text);
                break;
            default:
                TalpexLogger.LogWarning("Native message not handled: " + method, TalpexCallbacks.LogPrefix);
                break;
        }
    }
}
