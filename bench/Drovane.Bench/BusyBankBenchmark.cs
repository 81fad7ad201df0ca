using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;

namespace Drovane.Bench;

/// <summary>
/// One engine step of the first bank at its busiest: every building bought, the bank full of
/// customers and every pile full. Steady state, after the customers have walked in.
/// </summary>
[MemoryDiagnoser]
public class BusyBankBenchmark
{
    public const float Frame = BusyBank.Frame;

    private string _dir = "";
    private GameHost _host = null!;

    /// <summary>Every building that can hire a worker has one, besides the carriers and the coffee worker.</summary>
    [Params(false, true)]
    public bool Staffed { get; set; }

    /// <summary>Customers keep coming, paying and leaving, and the staff keep carrying notes to the vault.</summary>
    [Params(false, true)]
    public bool Walking { get; set; }

    private int _frame;

    [GlobalSetup]
    public void Setup() => (_dir, _host) = StartWarm(Staffed, Walking);

    [Benchmark]
    public void Step()
    {
        if (Walking) BusyBank.StepWalking(_host, _frame++);
        else _host.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => Stop(_dir, _host);

    /// <summary>A busy bank in a new folder, stepped until its customers have taken their places.</summary>
    public static (string Dir, GameHost Host) StartWarm(bool staffed, bool walking)
    {
        var dir = Directory.CreateTempSubdirectory("drovane-busy-").FullName;
        BusyBank.Prepare(dir, hireWorkers: staffed);
        var host = GameHost.Start(new GameHostOptions(dir));
        BusyBank.StepToBank(host);
        if (walking) BusyBank.WarmUpWalking(host);
        else BusyBank.WarmUp(host);
        return (dir, host);
    }


    public static void Stop(string dir, GameHost host)
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Microseconds and bytes per steady frame without the benchmark runner; exits 1 when a frame that wrote no save allocates.
    /// The same frames are timed pass after pass, for a few seconds, and the last pass is reported, so that
    /// code the runtime recompiles late is timed once it has been.
    /// </summary>
    public static int Quick(bool staffed, bool walking)
    {
        const int frames = 600, minPasses = 5;
        var settle = TimeSpan.FromSeconds(4);
        var (dir, host) = StartWarm(staffed, walking);
        try
        {
            int earned = 0;
            Action<CurrencyType, int> count = (type, amount) => { if (type == CurrencyType.Money) earned += amount; };
            var saves = new DataFolderWrites(dir);
            saves.Changed();
            // The bytes are counted in the first pass, the frames right after the warm-up; the time in the last.
            int frame = 0, passes = 1;
            var settling = Stopwatch.StartNew();
            CurrencyManager.OnCurrencyEarned += count;
            var first = TimePass(host, walking, saves, ref frame, frames);
            CurrencyManager.OnCurrencyEarned -= count;
            for (; passes < minPasses || settling.Elapsed < settle; passes++) TimePass(host, walking, saves, ref frame, frames);
            var last = TimePass(host, walking, saves, ref frame, frames);
            passes++;
            int customers = BankCustomerManager.Instance?.CurrentCustomerCount ?? 0;
            // A frame that writes a save allocates for the file; only the others are held to allocating nothing.
            long bytes = first.Bytes, unsavedBytes = first.Bytes - first.SavingBytes;
            int unsavedFrames = frames - first.SavingFrames;
            Console.WriteLine($"busy bank{(walking ? ", walking" : ", still")}{(staffed ? ", every worker hired" : "")}: {customers} customers, {BusyBank.NoteCount(host.World)} notes shown, {frames} steady frames, {earned} money paid into the vault");
            Console.WriteLine($"step {last.Clock.Elapsed.TotalMicroseconds / frames:0.0} µs per frame in the last of {passes} passes (the first: {first.Clock.Elapsed.TotalMicroseconds / frames:0.0} µs)");
            Console.WriteLine($"first pass: {bytes / (double)frames:0.##} bytes allocated per frame"
                + (first.SavingFrames > 0 ? $" ({(unsavedFrames == 0 ? 0 : unsavedBytes / (double)unsavedFrames):0.##} in the {unsavedFrames} frames that wrote no save)" : ""));
            return unsavedBytes == 0 ? 0 : 1;
        }
        finally
        {
            Stop(dir, host);
        }
    }

    public const string TieringVariable = "DOTNET_TieredCompilation";

    /// <summary>
    /// Runs this program again with the same arguments, without tiered compilation and without the precompiled
    /// framework code (which would then never be recompiled), and returns its exit code.
    /// </summary>
    public static int RunOptimised(string[] args)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("No path to this program.");
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BusyBankBenchmark).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment[TieringVariable] = "0";
        start.Environment["DOTNET_ReadyToRun"] = "0";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the timed run.");
        child.WaitForExit();
        return child.ExitCode;
    }

    private readonly record struct QuickPass(Stopwatch Clock, long Bytes, long SavingBytes, int SavingFrames);

    private static QuickPass TimePass(GameHost host, bool walking, DataFolderWrites saves, ref int frame, int frames)
    {
        var clock = new Stopwatch();
        long bytes = 0, savingBytes = 0;
        int savingFrames = 0;
        for (int i = 0; i < frames; i++, frame++)
        {
            clock.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (walking) BusyBank.StepWalking(host, frame);
            else host.Step(Frame);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            clock.Stop();
            bytes += frameBytes;
            // Looked at outside the frame: what it allocates is not the frame's.
            if (!saves.Changed()) continue;
            savingBytes += frameBytes;
            savingFrames++;
        }
        return new QuickPass(clock, bytes, savingBytes, savingFrames);
    }
}
