using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>Where the next enemy appears and the way it faces.</summary>
public readonly record struct EnemySpawnPointInfo(Vector2 position, Direction direction);
