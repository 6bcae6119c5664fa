using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Tilemaps;

/// <summary>
/// A grid of tile cells, <see cref="Width"/> × <see cref="Height"/>, cell (0, 0) at the bottom left
/// and y up. Cell (x, y) covers the world rectangle from <c>position + Origin + (x, y) × CellSize</c>
/// for one cell size (1 × 1 units = 16 × 16 pixels by default); only the object's position moves the
/// map, not its rotation or scale. Every change bumps <see cref="Version"/> (the collider rebuilds
/// from it) and marks the draw batch dirty; the batch is rebuilt on the next request only.
/// Writes outside the grid are ignored; reads outside it are empty.
/// </summary>
public sealed class Tilemap : Core.Component
{
    private TileCell[] cells = [];
    private SpriteDraw[] batch = [];
    private int batchCount;
    private bool dirty = true;
    private int tileSetVersion = -1;
    private TileSet? tileSet;
    private Vector2 cellSize = Vector2.One;
    private Vector2 origin;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public TileSet? TileSet
    {
        get => tileSet;
        set
        {
            tileSet = value;
            dirty = true;
        }
    }

    /// <summary>Size of a cell in world units.</summary>
    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "cells need a positive size");
            cellSize = value;
            Changed();
        }
    }

    /// <summary>Bottom-left corner of cell (0, 0) relative to the object's position.</summary>
    public Vector2 Origin
    {
        get => origin;
        set
        {
            origin = value;
            Changed();
        }
    }

    /// <summary>Counts changes to cells, size and placement.</summary>
    public int Version { get; private set; }

    /// <summary>True when the draw batch no longer matches the cells.</summary>
    public bool IsDirty => dirty || (tileSet is not null && tileSet.Version != tileSetVersion);

    /// <summary>Times the draw batch was rebuilt, for tests and the debug overlay.</summary>
    public int BatchBuildCount { get; private set; }

    /// <summary>Changes the grid size, keeping the cells that still fit.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (width == Width && height == Height)
            return;
        var resized = new TileCell[width * height];
        for (var y = 0; y < Math.Min(height, Height); y++)
            Array.Copy(cells, y * Width, resized, y * width, Math.Min(width, Width));
        cells = resized;
        Width = width;
        Height = height;
        Changed();
    }

    public bool InBounds(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public TileCell GetCell(int x, int y) => InBounds(x, y) ? cells[y * Width + x] : TileCell.Empty;

    /// <summary>The tile id at the cell, 0 when empty or outside.</summary>
    public int GetTile(int x, int y) => GetCell(x, y).TileId;

    public bool HasTile(int x, int y) => !GetCell(x, y).IsEmpty;

    /// <summary>Sets a cell; false (and nothing changes) outside the grid or for a negative id. Id 0 erases.</summary>
    public bool SetCell(int x, int y, TileCell cell)
    {
        if (!InBounds(x, y) || cell.TileId < 0)
            return false;
        ref var slot = ref cells[y * Width + x];
        if (cell.IsEmpty)
            cell = TileCell.Empty;
        if (slot == cell)
            return true;
        slot = cell;
        Changed();
        return true;
    }

    public bool SetTile(int x, int y, int tileId, TileRotation rotation = TileRotation.None, TileFlags flags = TileFlags.None) =>
        SetCell(x, y, new TileCell(tileId, rotation, flags));

    /// <summary>Empties a cell; false outside the grid.</summary>
    public bool Erase(int x, int y) => SetCell(x, y, TileCell.Empty);

    /// <summary>Fills a rectangle of cells (clipped to the grid).</summary>
    public void Fill(int x, int y, int width, int height, TileCell cell)
    {
        for (var cy = Math.Max(0, y); cy < Math.Min(Height, y + height); cy++)
        {
            for (var cx = Math.Max(0, x); cx < Math.Min(Width, x + width); cx++)
                SetCell(cx, cy, cell);
        }
    }

    public void Clear()
    {
        Array.Clear(cells);
        Changed();
    }

    /// <summary>The smallest cell rectangle holding every tile (x, y is its bottom-left cell); empty when the map is.</summary>
    public RectInt UsedBounds
    {
        get
        {
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (cells[y * Width + x].IsEmpty)
                        continue;
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
            return maxX < 0 ? default : new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
        }
    }

    /// <summary>World position of the bottom-left corner of cell (x, y).</summary>
    public Vector2 CellToWorld(int x, int y) => Transform.Position + origin + new Vector2(x * cellSize.X, y * cellSize.Y);

    public Vector2 CellCenterToWorld(int x, int y) => CellToWorld(x, y) + cellSize * 0.5f;

    /// <summary>The cell under a world point; false when it is outside the grid (the cell is still given).</summary>
    public bool WorldToCell(Vector2 world, out int x, out int y)
    {
        var local = world - Transform.Position - origin;
        x = (int)MathF.Floor(local.X / cellSize.X);
        y = (int)MathF.Floor(local.Y / cellSize.Y);
        return InBounds(x, y);
    }

    /// <summary>Forces the draw batch to be rebuilt on the next request.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>
    /// One prepared quad per drawable cell, row by row from the bottom. Positions are target pixels
    /// (y down) relative to the screen point of the object's position; each quad turns about its
    /// centre. Rebuilt only when dirty.
    /// </summary>
    public ReadOnlySpan<SpriteDraw> GetDrawBatch()
    {
        if (IsDirty)
            RebuildBatch();
        return batch.AsSpan(0, batchCount);
    }

    /// <summary>Half the diagonal of the largest quad in the batch, in pixels, for culling.</summary>
    internal float BatchReach { get; private set; }

    private void Changed()
    {
        Version++;
        dirty = true;
    }

    private void RebuildBatch()
    {
        dirty = false;
        tileSetVersion = tileSet?.Version ?? -1;
        BatchBuildCount++;
        batchCount = 0;
        BatchReach = 0f;
        if (tileSet is null)
            return;
        if (batch.Length < cells.Length)
            batch = new SpriteDraw[cells.Length];
        var cellPixels = cellSize * Sprite.PixelsPerUnit;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var cell = cells[y * Width + x];
                if (cell.IsEmpty || tileSet.Get(cell.TileId) is not { } sprite || sprite.Width == 0 || sprite.Height == 0)
                    continue;
                var center = origin + new Vector2((x + 0.5f) * cellSize.X, (y + 0.5f) * cellSize.Y);
                var quarter = cell.Rotation == TileRotation.Rotate90 || cell.Rotation == TileRotation.Rotate270;
                var fill = quarter ? new Vector2(cellPixels.Y, cellPixels.X) : cellPixels;
                batch[batchCount++] = new SpriteDraw
                {
                    Texture = sprite.Texture,
                    Source = sprite.Source,
                    Position = new Vector2(MathF.Round(center.X * Sprite.PixelsPerUnit), MathF.Round(-center.Y * Sprite.PixelsPerUnit)),
                    Origin = new Vector2(sprite.Width * 0.5f, sprite.Height * 0.5f),
                    Scale = new Vector2(fill.X / sprite.Width, fill.Y / sprite.Height),
                    // Quarter turns counter-clockwise on screen; quads rotate clockwise.
                    Rotation = -90f * (int)cell.Rotation,
                    FlipX = cell.FlipX,
                    FlipY = cell.FlipY,
                    Tint = Color.White,
                };
                BatchReach = MathF.Max(BatchReach, cellPixels.Length() * 0.5f);
            }
        }
    }
}
