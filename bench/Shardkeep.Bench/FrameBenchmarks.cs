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

    /// <summary>A scene name, or "World1".."World5" for a level of that world.</summary>
    [Params("Intro", "MainMenu", "World3", "Sandbox")]
    public string Scene { get; set; } = "Intro";

    [GlobalSetup]
    public void Setup()
    {
        var options = new GameOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-bench"),
            FirstScene = Scene.StartsWith("World", StringComparison.Ordinal) ? "MainMenu" : Scene,
            StartWorldIndex = Scene.StartsWith("World", StringComparison.Ordinal) ? int.Parse(Scene[5..], System.Globalization.CultureInfo.InvariantCulture) - 1 : null,
        };
        host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 1 }, options);
        host.Log.Sink = null;
        ShardkeepGame.Start(host, options);
        // Past the fade-in (and, for a level, the banner and the first waves of weather).
        for (var i = 0; i < 240; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.RunFrame();
}
