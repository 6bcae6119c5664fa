namespace Shardkeep.Game.Enemies;

/// <summary>The enemy data file as written.</summary>
public sealed record EnemiesFile(
    EnemyKindInfo[] kinds,
    WorldInfo[] worlds,
    EnemyInfo[] wallEnemies,
    ReaperLookInfo[] reapers);
