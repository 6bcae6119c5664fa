namespace Shardkeep.Engine.Physics;

/// <summary>
/// Items binned by their bounds into a uniform grid of square cells kept in a hash table, so the
/// world has no edge: the step's pair finding and the world's queries both use one. The cell follows
/// the typical size of what is binned; items covering too many cells, or whose bounds are not finite,
/// are kept aside as oversized, for the caller to try against everything.
/// </summary>
internal sealed class CellBuckets
{
    /// <summary>Items covering more cells than this are kept aside instead of binned.</summary>
    public const int MaxCellsPerItem = 256;

    /// <summary>Cell coordinates are clamped here, so bounds far out (falling for ever) cannot overflow.</summary>
    private const float CellLimit = 1 << 30;

    // The cell side stays within these, whatever the sizes binned.
    private const float MinCellSize = 1f / 16f;
    private const float MaxCellSize = 1024f;

    private int[] binned;
    private int[] cellRanges;
    private int[] oversized = new int[16];
    private int[] bucketBounds;
    private int[] bucketItems;
    private int bucketMask;
    private float inverseCellSize = 1f;

    /// <param name="capacity">Items to make room for.</param>
    /// <param name="entries">(Cell, item) entries to make room for.</param>
    public CellBuckets(int capacity, int entries)
    {
        binned = new int[capacity];
        cellRanges = new int[capacity * 4];
        bucketBounds = new int[entries + 2];
        bucketItems = new int[entries];
    }

    /// <summary>Items in the grid (not counting the oversized ones).</summary>
    public int BinnedCount { get; private set; }

    public int OversizedCount { get; private set; }

    public int Binned(int k) => binned[k];

    public int Oversized(int k) => oversized[k];

    /// <summary>Forgets what was binned and makes room for <paramref name="capacity"/> items.</summary>
    public void Clear(int capacity)
    {
        BinnedCount = 0;
        OversizedCount = 0;
        if (binned.Length >= capacity)
            return;
        binned = new int[capacity];
        cellRanges = new int[capacity * 4];
    }

    /// <summary>Adds an item; <see cref="Build"/> bins it by its bounds.</summary>
    public void Add(int item) => binned[BinnedCount++] = item;

    /// <summary>
    /// Bins every item added since <see cref="Clear"/> by <c>bounds[item]</c>, in the order added,
    /// and returns the cell side chosen: the geometric mean of the items' sizes, which a few huge
    /// ones (a level-wide zone) hardly move, rounded up to a power of two so the cells stay put
    /// while sizes wobble a little.
    /// </summary>
    public float Build(Aabb[] bounds)
    {
        var logSum = 0f;
        var logCount = 0;
        for (var k = 0; k < BinnedCount; k++)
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
        for (var k = 0; k < BinnedCount; k++)
        {
            var item = binned[k];
            if (!TryCellRange(bounds[item], out var x0, out var y0, out var x1, out var y1, out var cells) || cells > MaxCellsPerItem)
            {
                if (OversizedCount == oversized.Length)
                    Array.Resize(ref oversized, oversized.Length * 2);
                oversized[OversizedCount++] = item;
                continue;
            }
            binned[kept] = item;
            var range = kept * 4;
            cellRanges[range] = x0;
            cellRanges[range + 1] = y0;
            cellRanges[range + 2] = x1;
            cellRanges[range + 3] = y1;
            kept++;
            entries += cells;
        }
        BinnedCount = kept;

        var bucketCount = 16;
        while (bucketCount < entries * 2)
            bucketCount <<= 1;
        bucketMask = bucketCount - 1;
        if (bucketBounds.Length < bucketCount + 2)
            bucketBounds = new int[bucketCount + 2];
        if (bucketItems.Length < entries)
            bucketItems = new int[Math.Max(entries, bucketItems.Length * 2)];
        Array.Clear(bucketBounds, 0, bucketCount + 2);

        // Counting sort of (cell, item) entries by bucket; each bucket lists its items in the order added.
        for (var k = 0; k < BinnedCount; k++)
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
        for (var k = 0; k < BinnedCount; k++)
        {
            var range = k * 4;
            var item = binned[k];
            for (var y = cellRanges[range + 1]; y <= cellRanges[range + 3]; y++)
            {
                for (var x = cellRanges[range]; x <= cellRanges[range + 2]; x++)
                    bucketItems[bucketBounds[Bucket(x, y) + 1]++] = item;
            }
        }
        // Now bucket b holds bucketItems[bucketBounds[b] .. bucketBounds[b + 1]).
        return cellSize;
    }

    /// <summary>The items binned in the bucket of cell (x, y); buckets mix cells, so some lie elsewhere.</summary>
    public ReadOnlySpan<int> ItemsNear(int x, int y)
    {
        var bucket = Bucket(x, y);
        return bucketItems.AsSpan(bucketBounds[bucket], bucketBounds[bucket + 1] - bucketBounds[bucket]);
    }

    /// <summary>The cells <paramref name="box"/> covers; false when its bounds are not finite.</summary>
    public bool TryCellRange(in Aabb box, out int x0, out int y0, out int x1, out int y1, out long cells)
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
