using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Levels;

/// <summary>
/// A level of each world in full play: the hero runs to and fro, jumps, strikes and feeds the
/// crystal, the spawner keeps its enemies at their limit, the weather and traps go on. A frame in
/// which nothing is made or removed (and no enemy starts dying or diving) allocates nothing.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    private const int MEASURED_FRAMES = 900;
    private const int MIN_QUIET_FRAMES = 300;

    /// <summary>Frames after something comes or goes in which its first contacts and starts may still allocate.</summary>
    private const int SETTLING_FRAMES = 10;

    /// <summary>A player who never stops: runs one way and back every four seconds, jumps, strikes and feeds.</summary>
    private sealed class FightingPlayer : IInputSource
    {
        public void Poll(RawInputState state, long frame)
        {
            var beat = frame % 120;
            state.SetKey(frame % 240 < 120 ? Key.Left : Key.Right, beat < 100);
            state.SetKey(Key.Space, beat is 10 or 70);
            state.SetKey(Key.J, beat is 25 or 40 or 85);
            state.SetKey(Key.Down, beat > 105);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Steady_frames_of_a_busy_level_allocate_nothing(int world)
    {
        var options = new GameOptions
        {
            AssetsRoot = TestPaths.Assets,
            DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N")),
            FirstScene = nameof(Level.MainMenu),
            StartWorldIndex = world - 1,
            TutorialPlayed = true,
        };
        using var host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = world, InputOverride = new FightingPlayer(), ThrowOnError = true }, options);
        host.Log.Sink = null;
        ShardkeepGame.Start(host, options);
        for (var i = 0; i < 240; i++)
            host.RunFrame();
        // The hero and the crystals hold out, so the level stays busy for the whole measurement.
        GameManager.Instance!.ToggleCheat();
        var spawner = EnemySpawnManager.Instance!;
        var limit = spawner.tuning.maxAllowedNumberOfEnemiesInTheScene;
        for (var i = 0; i < 300 && LivingEnemies(spawner) < limit; i++)
        {
            spawner.SpawnRandomEnemy();
            host.RunFrame();
        }
        for (var i = 0; i < 60; i++)
            host.RunFrame();

        var quiet = 0;
        var lastChange = -SETTLING_FRAMES - 1;
        var noisy = new List<string>();
        for (var frame = 0; frame < MEASURED_FRAMES; frame++)
        {
            var before = (host.Graph.ObjectCount, LivingEnemies(spawner));
            var bytes = AllocationCount.Start();
            host.RunFrame();
            bytes = AllocationCount.Since(bytes);
            if (before != (host.Graph.ObjectCount, LivingEnemies(spawner)))
                lastChange = frame;
            if (frame - lastChange <= SETTLING_FRAMES)
                continue;
            quiet++;
            if (bytes != 0)
                noisy.Add($"frame {frame}: {bytes} B");
        }
        Assert.Equal(nameof(Level.LevelTemplate), host.Scenes.ActiveSceneName);
        Assert.True(quiet >= MIN_QUIET_FRAMES, $"only {quiet} frames without anything made or removed");
        Assert.Empty(noisy);
        if (Directory.Exists(options.DataDirectory))
            Directory.Delete(options.DataDirectory, recursive: true);
    }

    private static int LivingEnemies(EnemySpawnManager spawner)
    {
        if (spawner.enemyContainer is not { IsDestroyed: false } container)
            return 0;
        var living = 0;
        for (var i = 0; i < container.Transform.ChildCount; i++)
        {
            if (container.Transform.GetChild(i).SceneObject.GetComponent<EnemyControllerBase>() is { IsDead: false, IsDiving: false })
                living++;
        }
        return living;
    }
}
