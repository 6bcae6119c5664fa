using System.Numerics;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tilemaps;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Static geometry from the tilemap on the same object. Solid cells are merged into rectangles (runs
/// along each row, then runs of equal span stacked up the rows), so nothing sliding along a floor or
/// down a wall meets a seam. One-way cells become one-row runs that are solid only from above.
/// Cells marked <see cref="TileFlags.NoCollision"/> are left out. The shapes are rebuilt whenever
/// the map's version changes. A tilemap collider never moves with a body.
/// </summary>
public sealed class TilemapCollider : Collider
{
    private readonly List<TileRun> runs = [];
    private readonly List<int> openBelow = [];
    private readonly List<int> openHere = [];
    private int[] cellRun = [];
    private int[] runStamp = [];
    private int stamp;
    private int builtVersion = -1;
    private Tilemap? tilemap;
    private Tilemap? builtFor;

    /// <summary>The map read: the one on this object unless set.</summary>
    public Tilemap? Tilemap
    {
        get => tilemap ??= IsAttached ? GetComponent<Tilemap>() : null;
        set => tilemap = value;
    }

    /// <summary>Number of merged rectangles.</summary>
    public int ShapeCount
    {
        get
        {
            EnsureBuilt();
            return runs.Count;
        }
    }

    /// <summary>Times the shapes were rebuilt from the map.</summary>
    public int BuildCount { get; private set; }

    /// <summary>World rectangle of merged shape <paramref name="index"/>.</summary>
    public Rect GetShapeBounds(int index)
    {
        EnsureBuilt();
        return GetShape(index, WorldOrigin()).Bounds.ToRect();
    }

    public bool IsShapeOneWay(int index)
    {
        EnsureBuilt();
        return runs[index].OneWay;
    }

    public override Rect Bounds
    {
        get
        {
            if (Tilemap is not { } map)
                return default;
            var min = WorldOrigin();
            return new Rect(min.X, min.Y, map.Width * map.CellSize.X, map.Height * map.CellSize.Y);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        EnsureBuilt();
        var origin = WorldOrigin();
        var count = runs.Count;
        for (var i = 0; i < count; i++)
        {
            if (ShapeMath.Contains(GetShape(i, origin), point))
                return true;
        }
        return false;
    }

    /// <summary>The whole map's area as one box (the broad phase uses cell look-ups instead).</summary>
    internal override Shape ComputeShape()
    {
        var bounds = Bounds;
        return Shape.Box(bounds.Center, new Vector2(bounds.Width, bounds.Height) * 0.5f);
    }

    internal int RunCount => runs.Count;

    /// <summary>World origin captured at the start of the step.</summary>
    internal Vector2 StepOrigin;

    // This step's state (box and circle colliders keep theirs in the world's arrays).
    internal bool Participates;
    internal int StepLayer;

    /// <summary>World position of the bottom-left corner of cell (0, 0).</summary>
    internal Vector2 WorldOrigin() => Tilemap is { } map ? map.Transform.Position + map.Origin + Offset : Offset;

    internal Shape GetShape(int index, Vector2 worldOrigin)
    {
        var run = runs[index];
        var cell = tilemap!.CellSize;
        var half = new Vector2(run.Width * cell.X, run.Height * cell.Y) * 0.5f;
        var min = worldOrigin + new Vector2(run.X * cell.X, run.Y * cell.Y);
        return Shape.Box(min + half, half, run.OneWay);
    }

    /// <summary>Rebuilds the shapes if the map changed since the last build.</summary>
    internal void EnsureBuilt()
    {
        var map = Tilemap;
        if (map is null)
        {
            runs.Clear();
            builtFor = null;
            return;
        }
        if (map == builtFor && map.Version == builtVersion)
            return;
        Rebuild(map);
    }

    /// <summary>
    /// Appends the index of every shape with a cell inside <paramref name="area"/> (world units), each
    /// once. Call <see cref="EnsureBuilt"/> first.
    /// </summary>
    internal void CollectShapes(in Aabb area, Vector2 worldOrigin, List<int> results)
    {
        var map = tilemap;
        if (map is null || runs.Count == 0)
            return;
        var cell = map.CellSize;
        var x0 = CellIndex((area.Min.X - worldOrigin.X) / cell.X, map.Width);
        var x1 = CellIndex((area.Max.X - worldOrigin.X) / cell.X, map.Width);
        var y0 = CellIndex((area.Min.Y - worldOrigin.Y) / cell.Y, map.Height);
        var y1 = CellIndex((area.Max.Y - worldOrigin.Y) / cell.Y, map.Height);
        if (x1 < 0 || y1 < 0 || x0 >= map.Width || y0 >= map.Height)
            return;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, map.Width - 1);
        y1 = Math.Min(y1, map.Height - 1);
        if (++stamp == int.MaxValue)
        {
            Array.Clear(runStamp);
            stamp = 1;
        }
        for (var y = y0; y <= y1; y++)
        {
            var row = y * map.Width;
            for (var x = x0; x <= x1; x++)
            {
                var run = cellRun[row + x];
                if (run < 0 || runStamp[run] == stamp)
                    continue;
                runStamp[run] = stamp;
                results.Add(run);
            }
        }
    }

    /// <summary>Floor of a cell coordinate, kept in -1..size so infinite rays cannot overflow.</summary>
    private static int CellIndex(float value, int size)
    {
        if (float.IsNaN(value))
            return -1;
        return (int)MathF.Floor(Math.Clamp(value, -1f, size));
    }

    private void Rebuild(Tilemap map)
    {
        builtFor = map;
        builtVersion = map.Version;
        BuildCount++;
        runs.Clear();
        openBelow.Clear();
        var width = map.Width;
        var height = map.Height;
        if (cellRun.Length != width * height)
            cellRun = new int[width * height];
        Array.Fill(cellRun, -1);

        for (var y = 0; y < height; y++)
        {
            openHere.Clear();
            var x = 0;
            while (x < width)
            {
                var kind = Classify(map.GetCell(x, y));
                if (kind == CellKind.None)
                {
                    x++;
                    continue;
                }
                var start = x;
                while (x < width && Classify(map.GetCell(x, y)) == kind)
                    x++;
                var length = x - start;
                var index = kind == CellKind.Solid ? FindOpenRun(start, length) : -1;
                if (index >= 0)
                {
                    var grown = runs[index];
                    runs[index] = grown with { Height = grown.Height + 1 };
                }
                else
                {
                    index = runs.Count;
                    runs.Add(new TileRun(start, y, length, 1, kind == CellKind.OneWay));
                }
                if (kind == CellKind.Solid)
                    openHere.Add(index);
            }
            openBelow.Clear();
            openBelow.AddRange(openHere);
        }

        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            for (var y = run.Y; y < run.Y + run.Height; y++)
            {
                for (var x = run.X; x < run.X + run.Width; x++)
                    cellRun[y * width + x] = i;
            }
        }
        if (runStamp.Length < runs.Count)
            runStamp = new int[Math.Max(runs.Count, runStamp.Length * 2)];
    }

    private int FindOpenRun(int start, int length)
    {
        foreach (var index in openBelow)
        {
            var run = runs[index];
            if (run.X == start && run.Width == length)
                return index;
        }
        return -1;
    }

    private static CellKind Classify(TileCell cell)
    {
        if (cell.IsEmpty || (cell.Flags & TileFlags.NoCollision) != 0)
            return CellKind.None;
        return cell.IsOneWay ? CellKind.OneWay : CellKind.Solid;
    }

    private enum CellKind
    {
        None,
        Solid,
        OneWay,
    }
}
