using BenchmarkDotNet.Running;
using Drovane.Bench;

if (args.Contains("--quick-alloc")) return QuickAlloc.Run();

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
