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

    /// <summary>
    /// A scene name, "World1".."World5" for a level of that world with the hero standing, or
    /// "World3Play" for a level of world 3 with the hero walking, jumping, attacking and throwing
    /// (and unable to die),
    /// or "World1Busy" for a level of world 1 full of enemies, coins and souls (see <see cref="BusyLevel"/>),
    /// or "World1BusyPlay" for that level with the hero walking, jumping, attacking and throwing.
    /// </summary>
    [Params("Intro", "MainMenu", "World3", "World3Play", "World1Busy", "World1BusyPlay", "Sandbox")]
    public string Scene { get; set; } = "Intro";

    [GlobalSetup]
    public void Setup()
    {
        var play = Scene.EndsWith("Play", StringComparison.Ordinal);
        var world = Scene.StartsWith("World", StringComparison.Ordinal);
        var options = new GameOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-bench"),
            FirstScene = world ? "MainMenu" : Scene,
            TutorialPlayed = true,
            StartWorldIndex = world ? int.Parse(Scene[5..6], System.Globalization.CultureInfo.InvariantCulture) - 1 : null,
        };
        var hostOptions = new HostOptions { Clock = new FixedStepClock(), Seed = 1, InputOverride = play ? new HeroPlayInput() : null };
        host = ShardkeepGame.CreateHost(new HeadlessPlatform(), hostOptions, options);
        host.Log.Sink = null;
        ShardkeepGame.Start(host, options);
        // Past the fade-in (and, for a level, the banner and the first waves of weather).
        for (var i = 0; i < 240; i++)
            host.RunFrame();
        // Enemies would end a long run in a game over and the main menu: the cheat keeps the
        // hero and the crystals alive, so every measured frame is play.
        if (play)
            GameManager.Instance!.ToggleCheat();
        if (Scene.Contains("Busy", StringComparison.Ordinal))
            BusyLevel.Fill(host);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.RunFrame();
}
