using BenchmarkDotNet.Running;
using Drovane.Bench;

if (args.Contains("--quick-alloc")) return QuickAlloc.Run();
if (args.Contains("--quick-boot")) return BootBenchmark.Quick();
if (args.Contains("--quick-busy")) return BusyBankBenchmark.Quick(staffed: args.Contains("--staffed"), walking: args.Contains("--walking"));

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
