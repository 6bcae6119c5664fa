using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Autoplay;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Autoplay;

/// <summary>
/// The built-in player looks at the scene and picks its keys every frame of a soak run, so that
/// look allocates nothing once it has read the level's platforms: not with a crowd of enemies,
/// and not while it keeps away from the Reaper, its busiest reckoning.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class AutoplayAllocationTests
{
    private const int MEASURED_FRAMES = 600;

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(3, true)]
    public void The_players_look_and_choice_of_keys_allocate_nothing_in_a_level(int world, bool withReaper)
    {
        var options = new GameOptions
        {
            AssetsRoot = TestPaths.Assets,
            DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N")),
            FirstScene = nameof(Level.MainMenu),
            StartWorldIndex = world - 1,
            TutorialPlayed = true,
        };
        using var host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = world, ThrowOnError = true }, options);
        host.Log.Sink = null;
        ShardkeepGame.Start(host, options);
        // Called by hand rather than as a host system, so only its own work is counted.
        var pilot = new AutoplayPilot(host, world);
        host.Input.Source = pilot.Input;
        for (var i = 0; i < 240; i++)
        {
            host.RunFrame();
            pilot.AfterFrameDrawn();
        }
        // The hero and the crystals hold out, so the level goes on for the whole measurement.
        GameManager.Instance!.ToggleCheat();
        var spawner = EnemySpawnManager.Instance!;
        for (var i = 0; i < spawner.tuning.maxAllowedNumberOfEnemiesInTheScene; i++)
            spawner.SpawnRandomEnemy();
        if (withReaper)
            spawner.SpawnReaper();

        var noisy = new List<string>();
        for (var frame = 0; frame < MEASURED_FRAMES; frame++)
        {
            host.RunFrame();
            var bytes = AllocationCount.Start();
            pilot.AfterFrameDrawn();
            bytes = AllocationCount.Since(bytes);
            if (bytes != 0)
                noisy.Add($"frame {frame}: {bytes} B");
        }
        Assert.Equal(nameof(Level.LevelTemplate), host.Scenes.ActiveSceneName);
        Assert.NotNull(pilot.Map);
        Assert.Empty(noisy);
        if (Directory.Exists(options.DataDirectory))
            Directory.Delete(options.DataDirectory, recursive: true);
    }
}
