namespace Shardkeep.Game.Enemies;

/// <summary>One kind of creature as the enemy data file describes it.</summary>
public sealed record EnemyKindInfo(
    string id,
    string name,
    EnemyMovement movement,
    string art,
    float[] size,
    float moveSpeed);
