namespace Shardkeep.Engine.Tilemaps;

/// <summary>
/// One cell of a tilemap: the tile's id in the tile set (ids start at 1; 0 is an empty cell, so the
/// default value is empty), its quarter-turn rotation and its flags.
/// </summary>
public readonly record struct TileCell(int TileId, TileRotation Rotation = TileRotation.None, TileFlags Flags = TileFlags.None)
{
    public static readonly TileCell Empty = default;

    public bool IsEmpty => TileId <= 0;
    public bool FlipX => (Flags & TileFlags.FlipX) != 0;
    public bool FlipY => (Flags & TileFlags.FlipY) != 0;
    public bool IsOneWay => (Flags & TileFlags.OneWay) != 0;

    /// <summary>Solid for the collider: a tile that is neither one-way nor marked as decoration.</summary>
    public bool IsSolid => !IsEmpty && (Flags & (TileFlags.OneWay | TileFlags.NoCollision)) == 0;
}
