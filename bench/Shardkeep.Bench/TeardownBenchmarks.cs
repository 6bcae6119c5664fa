using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Time;

namespace Shardkeep.Bench;

/// <summary>Disposing a host whose scene holds many sprite renderers (every renderer leaves the render system).</summary>
public class TeardownBenchmarks
{
    private GameHost host = null!;

    [Params(1000, 8000)]
    public int Renderers { get; set; }

    [IterationSetup]
    public void Setup()
    {
        host = new GameHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 1 });
        host.Log.Sink = null;
        host.Scenes.Register("Bench", _ => { });
        host.Start("Bench");
        for (var i = 0; i < Renderers; i++)
            new SceneObject("sprite").AddComponent<SpriteRenderer>();
        host.RunFrame();
    }

    [Benchmark]
    public void DisposeHost() => host.Dispose();
}
