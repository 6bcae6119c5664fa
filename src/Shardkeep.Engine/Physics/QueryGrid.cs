namespace Shardkeep.Engine.Physics;

/// <summary>
/// The box and circle colliders binned by their bounds into hashed cells, so a query reads only the
/// colliders near its area. It only proposes colliders: the world keeps a collider that changed since
/// the grid was made on a list of its own, tests every proposal in full, and meets them in the step's
/// order, so answers are those of trying every collider.
/// </summary>
internal sealed class QueryGrid
{
    /// <summary>Shapes covering more cells than this are proposed to every query instead of binned.</summary>
    private const int MaxCellsPerShape = 256;

    private const float CellLimit = 1 << 30;
    private const float MinCellSize = 1f / 16f;
    private const float MaxCellSize = 1024f;

    private Aabb[] bounds = new Aabb[512];
    private int[] binned = new int[512];
    private int[] cellRanges = new int[512 * 4];
    private int binnedCount;
    private int[] oversized = new int[16];
    private int oversizedCount;
    private int[] bucketBounds = new int[1024 + 2];
    private int[] bucketItems = new int[1024];
    private int bucketMask;
    private float inverseCellSize = 1f;

    /// <summary>Binned and oversized colliders together.</summary>
    public int Count => binnedCount + oversizedCount;

    /// <summary>Makes room for colliders in slots below <paramref name="slotCount"/>; forgets what was binned.</summary>
    public void Begin(int slotCount)
    {
        binnedCount = 0;
        oversizedCount = 0;
        if (bounds.Length >= slotCount)
            return;
        var size = Math.Max(slotCount, bounds.Length * 2);
        bounds = new Aabb[size];
        binned = new int[size];
        cellRanges = new int[size * 4];
    }

    /// <summary>Takes the bounds of the collider in <paramref name="slot"/>; <see cref="Build"/> bins them.</summary>
    public void Add(int slot, in Aabb shapeBounds)
    {
        bounds[slot] = shapeBounds;
        binned[binnedCount++] = slot;
    }

    public void Build()
    {
        // The cell follows the typical size of what is binned (the geometric mean, as in the step).
        var logSum = 0f;
        var logCount = 0;
        for (var k = 0; k < binnedCount; k++)
        {
            var size = bounds[binned[k]].Max - bounds[binned[k]].Min;
            var extent = MathF.Max(size.X, size.Y);
            if (float.IsFinite(extent))
            {
                logSum += MathF.Log2(Math.Clamp(extent, MinCellSize, MaxCellSize));
                logCount++;
            }
        }
        var cellSize = Math.Clamp(MathF.Pow(2f, MathF.Ceiling(logCount > 0 ? logSum / logCount : 0f)), MinCellSize, MaxCellSize);
        inverseCellSize = 1f / cellSize;

        long entries = 0;
        var kept = 0;
        for (var k = 0; k < binnedCount; k++)
        {
            var slot = binned[k];
            if (!TryCellRange(bounds[slot], out var x0, out var y0, out var x1, out var y1, out var cells) || cells > MaxCellsPerShape)
            {
                if (oversizedCount == oversized.Length)
                    Array.Resize(ref oversized, oversized.Length * 2);
                oversized[oversizedCount++] = slot;
                continue;
            }
            binned[kept] = slot;
            var range = kept * 4;
            cellRanges[range] = x0;
            cellRanges[range + 1] = y0;
            cellRanges[range + 2] = x1;
            cellRanges[range + 3] = y1;
            kept++;
            entries += cells;
        }
        binnedCount = kept;

        var bucketCount = 16;
        while (bucketCount < entries * 2)
            bucketCount <<= 1;
        bucketMask = bucketCount - 1;
        if (bucketBounds.Length < bucketCount + 2)
            bucketBounds = new int[bucketCount + 2];
        if (bucketItems.Length < entries)
            bucketItems = new int[Math.Max(entries, bucketItems.Length * 2)];
        Array.Clear(bucketBounds, 0, bucketCount + 2);
        for (var k = 0; k < binnedCount; k++)
        {
            var range = k * 4;
            for (var y = cellRanges[range + 1]; y <= cellRanges[range + 3]; y++)
            {
                for (var x = cellRanges[range]; x <= cellRanges[range + 2]; x++)
                    bucketBounds[Bucket(x, y) + 2]++;
            }
        }
        for (var b = 2; b < bucketCount + 2; b++)
            bucketBounds[b] += bucketBounds[b - 1];
        for (var k = 0; k < binnedCount; k++)
        {
            var range = k * 4;
            var slot = binned[k];
            for (var y = cellRanges[range + 1]; y <= cellRanges[range + 3]; y++)
            {
                for (var x = cellRanges[range]; x <= cellRanges[range + 2]; x++)
                    bucketItems[bucketBounds[Bucket(x, y) + 1]++] = slot;
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="slots"/> every binned collider whose bounds met <paramref name="area"/>
    /// when binned (some more than once) and every oversized one. False when the area spans more
    /// cells than there are colliders: reading them all is then cheaper, and nothing was added.
    /// </summary>
    public bool Find(in Aabb area, List<int> slots)
    {
        if (!TryCellRange(area, out var x0, out var y0, out var x1, out var y1, out var cells) || cells > Math.Max(16, binnedCount))
            return false;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var bucket = Bucket(x, y);
                var end = bucketBounds[bucket + 1];
                for (var k = bucketBounds[bucket]; k < end; k++)
                {
                    var slot = bucketItems[k];
                    // Buckets mix cells: skip what is plainly elsewhere.
                    if (bounds[slot].Overlaps(area))
                        slots.Add(slot);
                }
            }
        }
        for (var k = 0; k < oversizedCount; k++)
            slots.Add(oversized[k]);
        return true;
    }

    private bool TryCellRange(in Aabb box, out int x0, out int y0, out int x1, out int y1, out long cells)
    {
        x0 = CellOf(box.Min.X);
        y0 = CellOf(box.Min.Y);
        x1 = CellOf(box.Max.X);
        y1 = CellOf(box.Max.Y);
        cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        return float.IsFinite(box.Min.X) && float.IsFinite(box.Min.Y) && float.IsFinite(box.Max.X) && float.IsFinite(box.Max.Y) && x1 >= x0 && y1 >= y0;
    }

    private int CellOf(float coordinate)
    {
        var cell = coordinate * inverseCellSize;
        if (!(cell > -CellLimit))
            return -(int)CellLimit;
        if (cell > CellLimit)
            return (int)CellLimit;
        return (int)MathF.Floor(cell);
    }

    private int Bucket(int x, int y)
    {
        var hash = (uint)x * 0x9E3779B1u + (uint)y * 0x85EBCA77u;
        hash ^= hash >> 15;
        return (int)(hash & (uint)bucketMask);
    }
}
