using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Bench;

/// <summary>
/// Fills a running level the way a long fight does: the spawner places enemies up to its limit,
/// a few are slain so their coins lie on the floor and their souls fly, and the limit is reached
/// again. The cheat switch keeps the hero and the crystals alive while the benchmark runs; the
/// spawner's own loops go on replacing enemies that dive into a crystal.
/// </summary>
public static class BusyLevel
{
    public const int SLAIN_ENEMIES = 3;
    private const int MAX_FILL_FRAMES = 30 * 10;

    public static void Fill(GameHost host)
    {
        if (!GameManager.Instance!.IsCheatEnabled)
            GameManager.Instance.ToggleCheat();
        var spawner = EnemySpawnManager.Instance ?? throw new InvalidOperationException("no spawner in the level");
        RunUntilFull(host, spawner);
        var enemies = spawner.enemyContainer!.Transform;
        for (var i = 0; i < SLAIN_ENEMIES; i++)
        {
            var enemy = enemies.GetChild(i).SceneObject.GetComponent<EnemyControllerBase>()!;
            enemy.ApplyDamage(new DamageInfo(enemy.enemyProperties.Health + 1f));
        }
        RunUntilFull(host, spawner);
    }

    public static int LivingEnemies(EnemySpawnManager spawner)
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

    private static void RunUntilFull(GameHost host, EnemySpawnManager spawner)
    {
        for (var frame = 0; LivingEnemies(spawner) < spawner.tuning.maxAllowedNumberOfEnemiesInTheScene; frame++)
        {
            if (frame == MAX_FILL_FRAMES)
                throw new InvalidOperationException($"only {LivingEnemies(spawner)} enemies after {frame} frames");
            spawner.SpawnRandomEnemy();
            host.RunFrame();
        }
    }
}
