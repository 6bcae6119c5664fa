namespace Shardkeep.Engine.Physics;

/// <summary>A merged rectangle of tilemap cells: bottom-left cell, size in cells, and whether it is a one-way platform.</summary>
internal readonly record struct TileRun(int X, int Y, int Width, int Height, bool OneWay);
