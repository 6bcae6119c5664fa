namespace Shardkeep.Game.Core;

/// <summary>The element of a weapon, a projectile or a hit: fire burns, ice freezes.</summary>
public enum Element
{
    None = 0,
    Fire = 1,
    Ice = 2,
}
