using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// Whole program starts: each run is one process, so a few runs are measured as they come, with
/// no pilot and no overhead to take off, and the measure columns beside the times.
/// </summary>
public sealed class GameProcessConfig : ManualConfig
{
    public GameProcessConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(5)
            .WithId("Starts"));
        AddColumn(MeasureColumn.All);
    }
}
