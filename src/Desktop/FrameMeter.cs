using System.Diagnostics;

namespace Drovane.Desktop;

/// <summary>Times whole frames of the window (step, draw and present) and reports them with the resident memory.</summary>
internal sealed class FrameMeter(int frames)
{
    private readonly double[] _milliseconds = new double[frames];
    private int _count;
    private long _start;

    public bool IsDone => _count >= _milliseconds.Length;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End()
    {
        if (!IsDone) _milliseconds[_count++] = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
    }

    /// <summary>Prints the figures on standard output, where scripts read them.</summary>
    public void Report(string what, int notes)
    {
        var sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        double p95 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"{what}: {notes} notes drawn, {_count} frames, mean {mean:0.00} ms, p95 {p95:0.00} ms, resident memory {self.WorkingSet64 / (1024.0 * 1024.0):0} MB (managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0} MB committed)");
    }
}
