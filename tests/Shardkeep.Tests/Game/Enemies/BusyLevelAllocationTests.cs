using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

[Collection(GameHostCollection.Name)]
public sealed class BusyLevelAllocationTests
{
    private const int MEASURED_FRAMES = 450;
    private const int MIN_QUIET_FRAMES = 150;
    private const int MIN_LIVING_ENEMIES = 6;

    /// <summary>Frames after an enemy comes or goes in which its first contacts and starts may still allocate.</summary>
    private const int SETTLING_FRAMES = 10;

    /// <summary>
    /// A level full of the spawner's own enemies, walking, fighting the hero and diving into the
    /// crystal. A frame in which no enemy comes, dies or dives (those create and destroy objects)
    /// must allocate nothing.
    /// </summary>
    [Fact]
    public void Frames_with_living_enemies_allocate_nothing()
    {
        using var level = new HeroGame(PlayableCharacter.Knight);
        var game = level.Game;
        // The hero and the crystal hold out, so the level stays busy for the whole measurement.
        GameManager.Instance!.ToggleCheat();
        var spawner = EnemySpawnManager.Instance!;
        var spawned = 0;
        spawner.EnemySpawned += _ => spawned++;
        for (var i = 0; i < 300 && LivingEnemies(spawner) < spawner.tuning.maxAllowedNumberOfEnemiesInTheScene; i++)
        {
            spawner.SpawnRandomEnemy();
            game.Step();
        }
        game.Step(30);

        var quiet = 0;
        var lastChange = -SETTLING_FRAMES - 1;
        var fewestLiving = int.MaxValue;
        var noisy = new List<string>();
        for (var frame = 0; frame < MEASURED_FRAMES; frame++)
        {
            var before = (spawned, Children(spawner), LivingEnemies(spawner), game.Host.Graph.ObjectCount);
            var bytes = AllocationCount.Start();
            game.Host.RunFrame();
            bytes = AllocationCount.Since(bytes);
            if (before != (spawned, Children(spawner), LivingEnemies(spawner), game.Host.Graph.ObjectCount))
                lastChange = frame;
            var isQuiet = frame - lastChange > SETTLING_FRAMES;
            if (!isQuiet)
                continue;
            quiet++;
            fewestLiving = Math.Min(fewestLiving, LivingEnemies(spawner));
            if (bytes != 0)
                noisy.Add($"frame {frame}: {bytes} B with {LivingEnemies(spawner)} enemies");
        }
        Assert.True(quiet >= MIN_QUIET_FRAMES, $"only {quiet} frames without an enemy coming or going");
        Assert.True(fewestLiving >= MIN_LIVING_ENEMIES, $"only {fewestLiving} enemies alive in a measured frame");
        Assert.Empty(noisy);
    }

    [Fact]
    public void A_blow_that_leaves_an_enemy_alive_allocates_nothing()
    {
        using var level = new HeroGame(PlayableCharacter.Knight);
        var spawner = EnemySpawnManager.Instance!;
        EnemyControllerBase? enemy = null;
        spawner.EnemySpawned += spawnedEnemy => enemy = spawnedEnemy;
        level.Game.StepUntil(() => enemy is not null, 10 * 30, "an enemy");
        level.Step(5);
        var blow = new DamageInfo(1f, Element.None, level.Hero.SceneObject);
        enemy!.ApplyDamage(blow);

        var bytes = AllocationCount.Start();
        enemy.ApplyDamage(blow);
        Assert.Equal(0L, AllocationCount.Since(bytes));
        Assert.False(enemy.IsDead);
    }

    private static int Children(EnemySpawnManager spawner) => spawner.enemyContainer?.Transform.ChildCount ?? 0;

    private static int LivingEnemies(EnemySpawnManager spawner)
    {
        var living = 0;
        for (var i = 0; i < Children(spawner); i++)
        {
            if (spawner.enemyContainer!.Transform.GetChild(i).SceneObject.GetComponent<EnemyControllerBase>() is { IsDead: false, IsDiving: false })
                living++;
        }
        return living;
    }
}
