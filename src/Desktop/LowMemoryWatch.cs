using Drovane.Engine;

namespace Drovane.Desktop;

/// <summary>
/// The desktop's low-memory notice: every few seconds, if a collection has run since, it reads the memory load
/// the runtime reports and tells the world once each time the load rises past the runtime's own high-load mark.
/// </summary>
internal sealed class LowMemoryWatch
{
    private const double CheckEverySeconds = 2.0;

    private double _nextCheck;
    private bool _high;
    private int _collections = -1;

    public void Check(World world, double now)
    {
        if (now < _nextCheck) return;
        _nextCheck = now + CheckEverySeconds;
        // The load is the one the last collection found, and reading it allocates: a frame that
        // allocates nothing would start collections of its own.
        int collections = GC.CollectionCount(0);
        if (collections == _collections) return;
        _collections = collections;
        var info = GC.GetGCMemoryInfo();
        bool high = info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes;
        if (high && !_high) world.NotifyLowMemory();
        _high = high;
    }
}
