using BenchmarkDotNet.Running;
using Drovane.Bench;

if (args.Contains("--quick-alloc")) return QuickAlloc.Run();
if (args.Contains("--quick-boot")) return BootBenchmark.Quick();
if (args.Contains("--quick-busy"))
{
    // Timed with every method compiled fully optimised from the start: under the usual tiered start the runtime
    // goes on recompiling the hot code for seconds and the figure reads well above the runner's.
    if (Environment.GetEnvironmentVariable(BusyBankBenchmark.TieringVariable) is null) return BusyBankBenchmark.RunOptimised(args);
    return BusyBankBenchmark.Quick(staffed: args.Contains("--staffed"), walking: args.Contains("--walking"));
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
