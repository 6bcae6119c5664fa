namespace Shardkeep.Game.Enemies;

/// <summary>How a kind of enemy gets about.</summary>
public enum EnemyMovement
{
    Walker,
    Flyer,
}
