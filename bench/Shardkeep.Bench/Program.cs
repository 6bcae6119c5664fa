using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Shardkeep.Bench.FrameBenchmarks).Assembly).Run(args);
