using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// One enemy type of a world's table: what to create, how likely it is and its base numbers. The
/// spawner works on copies, so a level's unlocking and weighting never reach the table itself.
/// </summary>
public sealed class EnemyInfo
{
    public ObjectTemplate? enemy;

    /// <summary>Relative weight; turned into a probability when a level starts.</summary>
    public float spawnProbability;

    public bool locked = true;
    public float health;
    public float soul;
    public float damage;
    public int coin;

    /// <summary>Multiplier of the weight: newer types of a world weigh more.</summary>
    public float probabilityCoefficient = 1f;

    /// <summary>Spawns of this type in the current level.</summary>
    public int count;

    /// <summary>Every field but the spawn count, which starts at 0 in each level.</summary>
    public EnemyInfo GetCopy() => new()
    {
        enemy = enemy,
        spawnProbability = spawnProbability,
        locked = locked,
        health = health,
        soul = soul,
        damage = damage,
        coin = coin,
        probabilityCoefficient = probabilityCoefficient,
    };
}
