using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Shardkeep.Bench.Processes;

if (args is ["--png-sizes"])
{
    Shardkeep.Bench.PngSizes.Print();
    return 0;
}
if (args is ["--crowd-timing", .. var crowds])
{
    Shardkeep.Bench.CrowdPhysicsTiming.Print(crowds.Length == 0 ? [5000, 10000, 20000, 40000] : Array.ConvertAll(crowds, int.Parse));
    return 0;
}
if (args is ["--soak", var minutesText])
{
    if (!int.TryParse(minutesText, System.Globalization.CultureInfo.InvariantCulture, out var minutes) || minutes < 1)
    {
        Console.Error.WriteLine($"--soak needs a whole number of minutes, not '{minutesText}'");
        return 2;
    }
    return Shardkeep.Bench.Soak.SoakCommand.Run(minutes);
}

// The benchmark processes write the game runs' measures here; this process reads them for the table.
// A folder given in the environment is kept, with every run's figures.
var keepMeasures = Environment.GetEnvironmentVariable(MeasureStore.FOLDER_VARIABLE) is { Length: > 0 };
var measures = keepMeasures ? MeasureStore.Folder : Path.Combine(Path.GetTempPath(), "shardkeep-bench-measures-" + Environment.ProcessId);
Environment.SetEnvironmentVariable(MeasureStore.FOLDER_VARIABLE, measures);
var config = DefaultConfig.Instance;
if (!DisplayCheck.HasDisplay)
{
    Console.WriteLine(DisplayCheck.SKIPPED_LINE);
    config = config.AddFilter(new SimpleFilter(benchmark => benchmark.Descriptor.Type != typeof(WindowStartBenchmarks)));
}
try
{
    // With no arguments every benchmark runs; otherwise BenchmarkDotNet's own options apply (--filter, --job).
    var arguments = args.Length == 0 ? new[] { "--filter", "*" } : args;
    BenchmarkSwitcher.FromAssembly(typeof(Shardkeep.Bench.FrameBenchmarks).Assembly).Run(arguments, config);
}
finally
{
    if (!keepMeasures && Directory.Exists(measures))
        Directory.Delete(measures, recursive: true);
}
return 0;
