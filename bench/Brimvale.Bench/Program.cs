using BenchmarkDotNet.Running;
using Brimvale.Bench.Probe;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Frame*'.
// --alloc-probe [frames]: the fight's per-frame allocations and the types behind them.
if (args.Length > 0 && args[0] == "--alloc-probe") return FightAllocationProbe.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
