using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>Where enemies enter the level, and the way they face when they do.</summary>
public sealed class EnemySpawnPoint : CustomBehaviour
{
    public Direction direction = Direction.Right;
}
