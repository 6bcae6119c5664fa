using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Time;

namespace Shardkeep.Bench;

/// <summary>
/// A host with a scene of many sprite renderers, drawn once and disposed: every renderer leaves the
/// render system. Making the scene is linear; the figure shows what the leaving (renderers and roots) adds.
/// </summary>
public class TeardownBenchmarks
{
    private readonly HeadlessPlatform platform = new();

    [Params(1000, 8000)]
    public int Renderers { get; set; }

    [Benchmark]
    public void BuildDrawAndDispose()
    {
        var host = new GameHost(platform, new HostOptions { Clock = new FixedStepClock(), Seed = 1 });
        host.Log.Sink = null;
        host.Scenes.Register("Bench", _ => { });
        host.Start("Bench");
        for (var i = 0; i < Renderers; i++)
            host.Graph.Create("sprite").AddComponent<SpriteRenderer>();
        host.RunFrame();
        host.Dispose();
    }
}
