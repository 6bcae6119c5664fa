/*
 * Drives the level's spawner through SpawnerGame, which restarts it on a one-enemy table with
 * round numbers so that expected values can be worked out by hand. Tests either let time pass and
 * watch the container and timer label, or call a spawn method directly and inspect the result.
 * Settings that must hold from the first pass go into the configure callback, which runs just
 * before spawning starts.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>The level's spawner in a running level: regular and wall enemies, the timer, stopping.</summary>
[Collection(GameHostCollection.Name)]
public sealed class EnemySpawnManagerTests
{
    [Fact]
    public void A_full_enemy_container_skips_the_pass_and_the_next_enemy_still_waits_a_whole_period()
    {
        SceneObject? container = null;
        using var game = new SpawnerGame(spawner =>
        {
            // The container is made and filled here, before StartSpawning, so that the very first
            // pass already finds it full.
            container = spawner.enemyContainer = Shardkeep.Engine.Hosting.GameHost.Current!.Graph.Create(EnemySpawnManager.ENEMY_CONTAINER_NAME);
            for (var i = 0; i < spawner.tuning.maxAllowedNumberOfEnemiesInTheScene; i++)
                container.CreateChild("Filler" + i);
        });
        var period = game.Spawner.defaultSpawningPeriod;
        Assert.Equal(10, game.EnemyCount);

        game.Graph.Destroy(container!.Transform.GetChild(0).SceneObject);
        // Room is free again at once, yet the count stays at 9 until 0.2 seconds before the period
        // ends and reaches 10 within 0.2 seconds after it. The skipped pass is not made up early.
        game.StepSeconds(period - 0.2f);
        Assert.Equal(9, game.EnemyCount);
        game.StepSeconds(0.4f);
        Assert.Equal(10, game.EnemyCount);
        // New children are added at the end, so index 9 holds the spawned enemy and not one of the
        // fillers.
        Assert.NotNull(container.Transform.GetChild(9).SceneObject.GetComponent<CountingEnemy>());
    }

    [Fact]
    public void Regular_enemies_are_scaled_by_level_and_difficulty_and_wall_enemies_keep_their_table_values()
    {
        using var game = new SpawnerGame();
        var spawner = game.Spawner;
        spawner.genericLevelFactor = 1.1f;
        spawner.currentLevelDifficulty.healthFactor = 1.4f;
        spawner.currentLevelDifficulty.walkSpeedFactor = 1.3f;
        var spawned = new List<EnemyControllerBase>();
        // Subscribed after the game has started, so the list holds only the two enemies spawned by
        // hand below, the regular one first.
        spawner.EnemySpawned += spawned.Add;

        spawner.SpawnRandomEnemy();
        spawner.SpawnEnemyFromWall();

        Assert.Equal(2, spawned.Count);
        var regular = spawned[0].enemyProperties;
        // Health is 100 x 1.1 (level) x 1.4 (difficulty) = 154. Soul uses the untouched soul
        // factor of 1.2, and damage only the level factor: 20 x 1.1 = 22.
        Assert.Equal(154f, regular.Health, 3);
        Assert.Equal(10f * 1.1f * 1.2f, regular.Soul, 3);
        Assert.Equal(22f, regular.Damage, 3);
        // 3 x 1.1 is 3.3, and the expected 4 is the next whole coin above it.
        Assert.Equal(4, regular.Coin);
        Assert.Equal(1.1f * 1.3f, spawned[0].currentWalkSpeed, 4);
        Assert.False(spawned[0].wallEnemy);

        var wall = spawned[1];
        Assert.True(wall.wallEnemy);
        // These are the figures of SpawnerGame.Wall unchanged, although the same level and
        // difficulty factors were in force.
        Assert.Equal((70f, 5f, 8f, 2), (wall.enemyProperties.Health, wall.enemyProperties.Soul, wall.enemyProperties.Damage, wall.enemyProperties.Coin));
        Assert.Same(game.Level.Hero.Transform, wall.targetTransform);
        Assert.True(spawner.enemyWallBroken);
    }

    [Fact]
    public void The_timer_counts_down_each_second_stays_blank_while_the_Reaper_lives_and_restarts_once_it_is_gone()
    {
        // The template builds an empty object, so the reaper does nothing by itself and lives
        // until the test destroys it.
        var reaperTemplate = new ObjectTemplate("StandInReaper", _ => { });
        using var game = new SpawnerGame(spawner =>
        {
            spawner.tuning = spawner.tuning with { bigReaperSpawnPeriod = 3 };
            spawner.reaperTemplates = [reaperTemplate];
        });
        var reapers = 0;
        game.Spawner.ReaperSpawned += _ => reapers++;
        var shown = new List<string>();
        // The label is read before each step, giving 3, 2, 1 and 0. The fourth step then takes the
        // timer past zero, which brings the reaper and blanks the label.
        for (var second = 0; second < 4; second++)
        {
            shown.Add(game.TimerText);
            // The last ten seconds are drawn in warning colours.
            Assert.NotEqual(GameColors.White, game.TimerLabel.Color);
            game.StepSeconds(1f);
        }
        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.Equal("", game.TimerText);
        var reaper = game.Spawner.reaper;
        Assert.NotNull(reaper);
        Assert.Equal(EnemySpawnManager.REAPER_NAME, reaper.Name);
        Assert.Same(game.Spawner.enemyContainer!.Transform, reaper.Transform.Parent);

        // Five seconds is longer than the whole period of 3, so a countdown still running behind
        // the blank label would have shown or spawned something by now.
        game.StepSeconds(5f);
        Assert.Equal("", game.TimerText);
        game.Graph.Destroy(reaper);
        game.Step(2);
        Assert.Equal("3", game.TimerText);
        game.StepSeconds(1f);
        Assert.Equal("2", game.TimerText);
    }

    [Fact]
    public void Stopping_kills_every_enemy_muted_with_one_death_sound_each_bursts_the_barrels_and_clears_loose_effects()
    {
        using var game = new SpawnerGame();
        var spawner = game.Spawner;
        spawner.SpawnRandomEnemy();
        spawner.SpawnEnemyFromWall();
        spawner.SpawnBarrels();
        var enemies = new List<CountingEnemy>();
        // The enemies are gathered before the stop, because their death counters are read
        // afterwards from these references.
        spawner.enemyContainer!.GetComponentsInChildren(enemies);
        // Two were spawned by hand, so at least one more has to come from the spawner's own pass.
        Assert.True(enemies.Count >= 3);
        Assert.True(spawner.barrelContainer!.Transform.ChildCount > 0);
        var barrel = spawner.barrelContainer.Transform.GetChild(0).SceneObject;
        // Only the deaths may sound: the bursting barrels are silenced for the count.
        SoundFxManager.Instance!.audioClips.barrelExplode = null;
        var sounds = SoundFxManager.Instance.audioSource!;
        var soundsBefore = sounds.OneShotsStarted;

        spawner.StopSpawning();
        game.Step();

        // Deaths must be exactly 1, so an enemy killed twice fails here too. The muted flag
        // concerns the enemy's own death call; the sounds are counted separately below, as a
        // difference from the earlier total.
        Assert.All(enemies, enemy => Assert.Equal((1, true), (enemy.Deaths, enemy.LastDeathMuted)));
        Assert.Equal(enemies.Count, sounds.OneShotsStarted - soundsBefore);
        Assert.True(barrel.IsDestroyed);
        Assert.Null(game.Graph.FindWithTag(GameManager.PARTICLE_EFFECT_CONTAINER_TAG));
        Assert.False(spawner.IsSpawning);
        Assert.Equal("", game.TimerText);
    }

    [Fact]
    public void A_second_surprise_box_never_comes_while_one_is_in_the_level()
    {
        using var game = new SpawnerGame();
        var boxes = new List<SceneObject>();
        game.Spawner.SpawnSurpriseBox();
        game.Spawner.SpawnSurpriseBox();
        game.Step();
        game.Graph.FindAllWithTag(GameManager.SURPRISE_BOX_TAG, boxes);
        Assert.Single(boxes);
        Assert.Equal(GameManager.SURPRISE_BOX_TAG, boxes[0].Name);
    }
}
