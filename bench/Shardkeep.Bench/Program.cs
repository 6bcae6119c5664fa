using BenchmarkDotNet.Running;

if (args is ["--png-sizes"])
{
    Shardkeep.Bench.PngSizes.Print();
    return;
}
// With no arguments every benchmark runs; otherwise BenchmarkDotNet's own options apply (--filter, --job).
var arguments = args.Length == 0 ? new[] { "--filter", "*" } : args;
BenchmarkSwitcher.FromAssembly(typeof(Shardkeep.Bench.FrameBenchmarks).Assembly).Run(arguments);
