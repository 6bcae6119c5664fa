using BenchmarkDotNet.Running;

if (args is ["--png-sizes"])
{
    Shardkeep.Bench.PngSizes.Print();
    return;
}
if (args is ["--crowd-timing", .. var crowds])
{
    Shardkeep.Bench.CrowdPhysicsTiming.Print(crowds.Length == 0 ? [5000, 10000, 20000, 40000] : Array.ConvertAll(crowds, int.Parse));
    return;
}
// With no arguments every benchmark runs; otherwise BenchmarkDotNet's own options apply (--filter, --job).
var arguments = args.Length == 0 ? new[] { "--filter", "*" } : args;
BenchmarkSwitcher.FromAssembly(typeof(Shardkeep.Bench.FrameBenchmarks).Assembly).Run(arguments);
