namespace Shardkeep.Engine.Tilemaps;

/// <summary>Per-cell switches: mirroring for drawing, and how the tilemap collider treats the cell.</summary>
[Flags]
public enum TileFlags : byte
{
    None = 0,

    /// <summary>Mirrored left to right (before rotating).</summary>
    FlipX = 1,

    /// <summary>Mirrored top to bottom (before rotating).</summary>
    FlipY = 2,

    /// <summary>A platform solid only from above: bodies jump up through it and land on it.</summary>
    OneWay = 4,

    /// <summary>Drawn but never solid (decoration in a collidable map).</summary>
    NoCollision = 8,
}
