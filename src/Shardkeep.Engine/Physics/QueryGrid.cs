namespace Shardkeep.Engine.Physics;

/// <summary>
/// The box and circle colliders binned by their bounds into hashed cells, so a query reads only the
/// colliders near its area. It only proposes colliders: the world keeps a collider that changed since
/// the grid was made on a list of its own, tests every proposal in full, and meets them in the step's
/// order, so answers are those of trying every collider.
/// </summary>
internal sealed class QueryGrid
{
    private Aabb[] bounds = new Aabb[512];
    private readonly CellBuckets cells = new(512, 1024);

    /// <summary>Binned and oversized colliders together.</summary>
    public int Count => cells.BinnedCount + cells.OversizedCount;

    /// <summary>Makes room for colliders in slots below <paramref name="slotCount"/>; forgets what was binned.</summary>
    public void Begin(int slotCount)
    {
        cells.Clear(slotCount);
        if (bounds.Length < slotCount)
            bounds = new Aabb[Math.Max(slotCount, bounds.Length * 2)];
    }

    /// <summary>Takes the bounds of the collider in <paramref name="slot"/>; <see cref="Build"/> bins them.</summary>
    public void Add(int slot, in Aabb shapeBounds)
    {
        bounds[slot] = shapeBounds;
        cells.Add(slot);
    }

    public void Build() => cells.Build(bounds);

    /// <summary>
    /// Adds to <paramref name="slots"/> every binned collider whose bounds met <paramref name="area"/>
    /// when binned (some more than once) and every oversized one. False when the area spans more
    /// cells than there are colliders: reading them all is then cheaper, and nothing was added.
    /// </summary>
    public bool Find(in Aabb area, List<int> slots)
    {
        if (!cells.TryCellRange(area, out var x0, out var y0, out var x1, out var y1, out var covered) || covered > Math.Max(16, cells.BinnedCount))
            return false;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                foreach (var slot in cells.ItemsNear(x, y))
                {
                    // Buckets mix cells: skip what is plainly elsewhere.
                    if (bounds[slot].Overlaps(area))
                        slots.Add(slot);
                }
            }
        }
        for (var k = 0; k < cells.OversizedCount; k++)
            slots.Add(cells.Oversized(k));
        return true;
    }
}
