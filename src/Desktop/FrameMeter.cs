using System.Diagnostics;
using Drovane.Desktop.Rendering;
using Drovane.Game.Hosting;

namespace Drovane.Desktop;

/// <summary>
/// Times whole frames of the window (step, draw and present) and reports them with what was drawn,
/// the bytes the frames allocated (also over only the frames that wrote no save: the game writes each
/// change in the frame that made it) and the resident memory. Comparing, it alternates blocks of frames
/// drawn the plain way and the usual way, and reports the ratio of their times.
/// </summary>
internal sealed class FrameMeter
{
    // Long enough to average over the rasterizer's threads, short enough that both drawings see the same scene.
    private const int BlockFrames = 24;
    // The first frames after a switch still finish the other drawing's work.
    private const int SettleFrames = 2;

    private readonly Series _usual;
    private readonly Series? _plain;
    private readonly int _frames;
    private readonly DataFolderWrites? _saves;
    private int _seen;
    private long _start;
    private long _allocatedAtStart;

    /// <param name="dataDirectory">Where the game writes its saves; null when it writes none.</param>
    public FrameMeter(int frames, bool comparePlain, string? dataDirectory = null)
    {
        _frames = frames;
        if (dataDirectory is not null)
        {
            _saves = new DataFolderWrites(dataDirectory);
            _saves.Changed();
        }
        _usual = new Series(frames);
        _plain = comparePlain ? new Series(frames) : null;
    }

    public bool IsDone => _seen >= _frames;

    /// <summary>Whether the coming frame is to be drawn the plain way.</summary>
    public bool PlainNow => _plain is not null && _seen / BlockFrames % 2 == 1;

    public void Begin()
    {
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void End(DrawStats drawn)
    {
        double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        if (IsDone) return;
        // Asked after the frame's figures are taken: looking at the folder allocates.
        bool wroteSave = _saves?.Changed() ?? false;
        bool settling = _plain is not null && _seen % BlockFrames < SettleFrames;
        var series = PlainNow ? _plain! : _usual;
        _seen++;
        if (!settling) series.Add(ms, allocated, wroteSave, drawn);
    }

    /// <summary>Prints the figures on standard output, where scripts read them.</summary>
    public void Report(string what, int notes)
    {
        using var self = Process.GetCurrentProcess();
        string memory = $"resident memory {self.WorkingSet64 / (1024.0 * 1024.0):0} MB (managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0} MB committed)";
        if (_plain is null)
        {
            Console.WriteLine($"{what}: {notes} notes drawn, {_usual.Describe()}, {memory}");
            return;
        }
        Console.WriteLine($"{what}, new drawing: {notes} notes drawn, {_usual.Describe()}");
        Console.WriteLine($"{what}, plain drawing: {_plain.Describe()}");
        Console.WriteLine($"{what}: new / plain frame time: mean {Ratio(_usual.Mean, _plain.Mean):0.000}, p95 {Ratio(_usual.P95, _plain.P95):0.000}; {memory}");
    }

    private static double Ratio(double a, double b) => b > 0 ? a / b : 0;

    private sealed class Series(int capacity)
    {
        private readonly double[] _milliseconds = new double[capacity];
        private int _count;
        private long _allocated, _allocatedWithoutSave, _calls, _triangles, _vertices;
        private int _framesWithoutSave;

        public void Add(double ms, long allocated, bool wroteSave, DrawStats drawn)
        {
            _milliseconds[_count++] = ms;
            _allocated += allocated;
            if (!wroteSave)
            {
                _framesWithoutSave++;
                _allocatedWithoutSave += allocated;
            }
            _calls += drawn.Calls;
            _triangles += drawn.Triangles;
            _vertices += drawn.Vertices;
        }

        private double[] Sorted()
        {
            var sorted = _milliseconds.AsSpan(0, _count).ToArray();
            Array.Sort(sorted);
            return sorted;
        }

        public double Mean => _count == 0 ? 0 : Sorted().Average();

        public double P95
        {
            get
            {
                var sorted = Sorted();
                return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
            }
        }

        private double PerFrame(long total) => _count == 0 ? 0 : (double)total / _count;

        public string Describe() =>
            $"{_count} frames, mean {Mean:0.00} ms, p95 {P95:0.00} ms, per frame {PerFrame(_calls):0} draw calls, "
            + $"{PerFrame(_triangles):0} triangles, {PerFrame(_vertices):0} vertices, {PerFrame(_allocated):0} bytes allocated"
            + (_framesWithoutSave < _count
                ? $" ({(_framesWithoutSave == 0 ? 0 : (double)_allocatedWithoutSave / _framesWithoutSave):0} in the {_framesWithoutSave} frames that wrote no save)"
                : "");
    }
}
