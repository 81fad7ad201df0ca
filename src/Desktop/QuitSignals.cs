using System.Runtime.InteropServices;
using Drovane.Engine;

namespace Drovane.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the frame loop to stop instead of ending the process: the game then quits the
/// way the window's close does, its saves written and its session ended.
/// </summary>
internal static class QuitSignals
{
    private static volatile bool _received;

    public static bool Received => _received;

    public static IDisposable Listen()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not a signal of this system: its own way of ending the program stands.
            }
        }
        return new Registrations(registrations);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first quit is under way ends the process as usual.
        if (_received) return;
        context.Cancel = true;
        _received = true;
        Log.Info($"{context.Signal} received: quitting.");
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }
}
