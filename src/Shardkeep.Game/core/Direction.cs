namespace Shardkeep.Game.Core;

/// <summary>Facing of spawn points and enemies; also used as a sign in positions and impulses.</summary>
public enum Direction
{
    Right = 1,
    Left = -1,
}
