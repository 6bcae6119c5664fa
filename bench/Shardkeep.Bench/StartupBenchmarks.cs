using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;

namespace Shardkeep.Bench;

/// <summary>
/// What every start of the game pays, tests included: a whole headless host up to its first frame
/// (content, the game manager and its pools of about 1100 objects). See <see cref="PoolBenchmarks"/>
/// for the pools alone.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    public static readonly GameOptions Options = new()
    {
        AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-bench"),
        Mute = true,
    };

    [Benchmark]
    public void HostToFirstFrame() => StartHost().Dispose();

    public static GameHost StartHost()
    {
        var host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 1 }, Options);
        host.Log.Sink = null;
        ShardkeepGame.Start(host, Options);
        host.RunFrame();
        return host;
    }
}
