using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Audio;

/// <summary>
/// The sound device, opened after the window and closed at the end. Without a device (a machine with no
/// sound card, a virtual display) its back end is the silent one and the game runs on without sound.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly RaylibAudioBackend? _device;

    private DesktopAudio(RaylibAudioBackend? device)
    {
        _device = device;
        Backend = device ?? (IAudioBackend)NullAudioBackend.Instance;
    }

    public IAudioBackend Backend { get; }

    public static DesktopAudio Open()
    {
        if (!MayHaveDevice())
        {
            Log.Warning("No sound device: the game runs silent.");
            return new DesktopAudio(null);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new DesktopAudio(new RaylibAudioBackend());
            Log.Warning("No sound device: the game runs silent.");
        }
        catch (Exception e)
        {
            Log.Warning($"The sound device could not be opened ({e.GetType().Name}: {e.Message}): the game runs silent.");
        }
        return new DesktopAudio(null);
    }

    /// <summary>
    /// On Linux, whether a sound card or a sound server is there at all: without one the native audio
    /// libraries fill the console with errors before they give up.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run
            && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (_device is null) return;
        _device.Dispose();
        Raylib.CloseAudioDevice();
    }
}
