namespace Shardkeep.Game.Enemies;

/// <summary>What a flying enemy wants to do next.</summary>
public enum FlyingState
{
    MoveTarget = 0,
    MoveHorizontal = 1,
    MoveVertical = 2,
    NoAction = 3,
}
