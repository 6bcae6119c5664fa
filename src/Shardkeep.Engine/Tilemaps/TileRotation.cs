namespace Shardkeep.Engine.Tilemaps;

/// <summary>Quarter turns of a tile, counter-clockwise as seen on screen.</summary>
public enum TileRotation : byte
{
    None = 0,
    Rotate90 = 1,
    Rotate180 = 2,
    Rotate270 = 3,
}
