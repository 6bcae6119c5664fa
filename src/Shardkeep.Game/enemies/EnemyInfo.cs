using System.Text.Json.Serialization;
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// One entry of a spawn table: which kind, how likely and with which base numbers. The spawner
/// keeps its own state in the last three fields, so each level works on a copy.
/// </summary>
public sealed class EnemyInfo
{
    /// <summary>The kind's id in the data file.</summary>
    public required string enemy;
    public required float spawnProbability;
    public required float health;
    public required float soul;
    public required float damage;
    public required int coin;
    public bool locked;
    public float probabilityCoefficient = 1f;
    public int count;

    /// <summary>The kind's object template, joined after reading.</summary>
    [JsonIgnore]
    public ObjectTemplate? template;

    public EnemyInfo Copy() => new()
    {
        enemy = enemy,
        spawnProbability = spawnProbability,
        health = health,
        soul = soul,
        damage = damage,
        coin = coin,
        locked = locked,
        probabilityCoefficient = probabilityCoefficient,
        count = count,
        template = template,
    };
}
