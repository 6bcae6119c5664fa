namespace Shardkeep.Engine.Physics;

/// <summary>
/// A world's box and circle colliders. Each has a slot, handed to the next collider once it leaves, and
/// a place in the step's order (by swept left edge, which the broad phase keeps). Leaving empties the
/// place; the empty places are closed up, keeping the order, before the next step. So joining and
/// leaving cost the same in any crowd, and the order is just what it would be had the leaver never come.
/// <para>
/// Slots follow the order colliders joined in, which is mostly the order they sit in memory: the
/// step reads the colliders by slot, and only the small arrays here by their place in the order.
/// </para>
/// </summary>
internal sealed class ColliderRegistry
{
    private const int InitialColliders = 512;

    private Collider?[] bySlot = new Collider?[InitialColliders];
    private ColliderStep[] steps = new ColliderStep[InitialColliders];
    // Apart from the steps, so the callbacks of a crowd's contacts read a small array.
    private bool[] listening = new bool[InitialColliders];
    private PairFilter[] pairFilters = new PairFilter[InitialColliders];
    private Shape[] stepShapes = new Shape[InitialColliders];
    private int[] positions = new int[InitialColliders];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int[] order = new int[InitialColliders];
    private int orderCount;

    /// <summary>Colliders in the world.</summary>
    public int Count { get; private set; }

    /// <summary>Slots handed out so far: every collider's slot is below this.</summary>
    public int SlotCount { get; private set; }

    /// <summary>Places in the order, empty ones included (none while a step runs).</summary>
    public int OrderCount => orderCount;

    /// <summary>The slot at each place in the order, or −1 where a collider left.</summary>
    public Span<int> Order => order.AsSpan(0, orderCount);

    public bool HasHoles => orderCount != Count;

    /// <summary>Each slot's step state (see <see cref="ColliderStep"/>); only good while a step runs.</summary>
    public ColliderStep[] Steps => steps;

    /// <summary>
    /// Each slot's shape in world units, where the step's moves left it (kept between steps with the
    /// rest of its <see cref="ColliderStep"/>), apart from the rest so the trigger tests of a crowd,
    /// which read shapes in the order along x, read a smaller array.
    /// </summary>
    public Shape[] StepShapes => stepShapes;

    /// <summary>Each slot's <see cref="PairFilter"/>; only good while a step runs, and only for colliders that take part.</summary>
    public PairFilter[] PairFilters => pairFilters;

    /// <summary>
    /// Whether the object of the collider in <paramref name="slot"/> has behaviours, so its contacts are
    /// called back: taken when it joins, and set at once when its object gets its first behaviour.
    /// </summary>
    public bool Listens(int slot) => listening[slot];

    public void SetListening(int slot) => listening[slot] = true;

    /// <summary>The collider in <paramref name="slot"/>, or null when that slot is free.</summary>
    public Collider? this[int slot] => bySlot[slot];

    /// <summary>The collider at a place in the order, or null where one left.</summary>
    public Collider? AtPosition(int position)
    {
        var slot = order[position];
        return slot < 0 ? null : bySlot[slot];
    }

    /// <summary>The place of the collider in <paramref name="slot"/> in the order.</summary>
    public int PositionOf(int slot) => positions[slot];

    /// <summary>Gives the collider a slot and puts it last in the order.</summary>
    public void Add(Collider collider)
    {
        int slot;
        if (freeCount > 0)
        {
            slot = freeSlots[--freeCount];
        }
        else
        {
            if (SlotCount == bySlot.Length)
            {
                Array.Resize(ref bySlot, bySlot.Length * 2);
                Array.Resize(ref positions, positions.Length * 2);
                Array.Resize(ref steps, steps.Length * 2);
                Array.Resize(ref listening, listening.Length * 2);
                Array.Resize(ref pairFilters, pairFilters.Length * 2);
                Array.Resize(ref stepShapes, stepShapes.Length * 2);
            }
            slot = SlotCount++;
        }
        if (orderCount == order.Length)
        {
            if (HasHoles)
                CloseHoles();
            else
                Array.Resize(ref order, order.Length * 2);
        }
        bySlot[slot] = collider;
        steps[slot] = new ColliderStep { BodySlot = -1, Id = collider.Id, SweptBounds = collider.SweptBounds };
        listening[slot] = collider.SceneObject.HasBehaviours;
        collider.Slot = slot;
        positions[slot] = orderCount;
        order[orderCount++] = slot;
        Count++;
    }

    public void Remove(Collider collider)
    {
        var slot = collider.Slot;
        collider.SweptBounds = steps[slot].SweptBounds;
        order[positions[slot]] = -1;
        bySlot[slot] = null;
        collider.Slot = -1;
        if (freeCount == freeSlots.Length)
            Array.Resize(ref freeSlots, freeSlots.Length * 2);
        freeSlots[freeCount++] = slot;
        Count--;
    }

    /// <summary>Closes up the places of colliders that left, keeping the order of the rest.</summary>
    public void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < orderCount; i++)
        {
            var slot = order[i];
            if (slot < 0)
                continue;
            order[kept] = slot;
            positions[slot] = kept;
            kept++;
        }
        orderCount = kept;
    }

    /// <summary>Takes the places again after the order was sorted.</summary>
    public void RefreshPositions()
    {
        for (var i = 0; i < orderCount; i++)
            positions[order[i]] = i;
    }
}
