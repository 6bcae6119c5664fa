using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;

namespace Shardkeep.Bench;

/// <summary>Whole frames of the game, headless (software drawing included), with allocations.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost host = null!;

    [Params("Intro", "MainMenu")]
    public string Scene { get; set; } = "Intro";

    [GlobalSetup]
    public void Setup()
    {
        var options = new GameOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-bench"),
            FirstScene = Scene,
        };
        host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 1 }, options);
        host.Log.Sink = null;
        ShardkeepGame.Start(host, options);
        // Past the fade-in, into the steady part of the scene.
        for (var i = 0; i < 60; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.RunFrame();
}
