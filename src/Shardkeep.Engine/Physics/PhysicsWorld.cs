using System.Numerics;
using System.Runtime.InteropServices;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Our arcade physics, one per host, stepped once per fixed step right after FixedUpdate. A step:
/// kinematic bodies move; dynamic bodies gain gravity, forces and drag; every dynamic body moves along
/// x then along y, stopping at the first static or kinematic shape in its way (so nothing tunnels at any
/// speed), is pushed out of anything that moved into it, and bounces and rubs per its materials;
/// then trigger overlaps are found and the contact callbacks run. Queries read the transforms as they
/// are at the time of the call. Nothing here allocates once the scene's buffers have grown.
/// </summary>
public sealed class PhysicsWorld : ITransformWatcher
{
    public const int AllLayers = PhysicsLayers.AllLayers;

    /// <summary>Overlaps deeper than this are pushed out; shallower ones are float noise.</summary>
    private const float PenetrationSlop = 1e-3f;

    // Room for a busy level from the start, so play does not grow the arrays.
    private const int InitialBodies = 512;

    private readonly GameHost host;
    private readonly List<TilemapCollider> tilemaps = [];
    // The step's scratch lists start with room for a busy level, so play does not grow them.
    private readonly List<ColliderPair> triggerCandidates = new(1024);
    private readonly BroadPhase broadPhase = new();
    private readonly List<int> candidateBodies = new(512);
    private readonly List<int> tileScratch = new(64);
    private readonly List<PhysicsHit> hitScratch = new(64);
    private readonly ContactTracker contacts;
    private bool bindingsDirty;

    // Bodies in the order they joined, their step state beside them by slot. Leaving leaves a hole,
    // closed up (keeping the order) before the next step, so removal costs the same in any crowd.
    private Body?[] bodySlots = new Body?[InitialBodies];
    private BodyState[] bodyStates = new BodyState[InitialBodies];
    private int bodySlotCount;
    private int bodyCount;

    private readonly ColliderRegistry shapes = new();

    // This step's obstacles per body: gathered from the pairs, then grouped by body slot.
    private int[] pendingCandidateSlots = new int[4096];
    private MoveCandidate[] pendingCandidates = new MoveCandidate[4096];
    private int pendingCandidateCount;
    private MoveCandidate[] candidateBuffer = new MoveCandidate[4096];
    private int candidateBufferUsed;
    // Each body's colliders by slot, one run per body (its state's collider range), made when binding.
    private int[] bodyColliderSlots = new int[InitialBodies];
    private readonly List<MoveCandidate> moveScratch = new(64);

    // Queries look in a grid of the colliders made at the first query after a step. Colliders whose
    // shape may have changed since (their transforms were touched, they joined) are kept loose and
    // always tried; past a share of them the grid is made again.
    private readonly QueryGrid queryGrid = new();
    private bool queryGridValid;
    private readonly List<Transform> movedTransforms = new(256);
    // Transforms changed since the last step by anything but the step's own moves: the step reads
    // afresh the shapes and positions that hang on them (see ColliderStep.Fresh).
    private readonly List<Transform> staleTransforms = new(256);
    private bool writingOwnMoves;
    private readonly List<int> looseSlots = new(64);
    private bool[] looseFlags = new bool[512];
    private readonly List<int> queryCandidates = new(256);
    private int[] queryPositions = new int[256];
    private int[] queryStamps = new int[512];
    private int queryStamp;

    // The last step's contact points of every body, each body's in one run.
    private ContactPoint[] contactBuffer = new ContactPoint[4096];
    private int contactBufferCount;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        contacts = new ContactTracker(host, shapes);
        // The overlay registers itself with the renderer, which keeps it.
        _ = new PhysicsDebugOverlay(this, host.Rendering);
    }

    /// <summary>Units per second squared, scaled per body by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Whether ray casts, box casts and overlaps report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Impacts slower than this (units per second along the normal) do not bounce, so resting things settle.</summary>
    public float BounceThreshold { get; set; } = 1f;

    public int BodyCount => bodyCount;
    public int ColliderCount => shapes.Count + tilemaps.Count;
    public long StepCount { get; private set; }

    /// <summary>Bodies by slot; holes (null) where bodies left since the last step.</summary>
    internal ReadOnlySpan<Body?> BodySlots => bodySlots.AsSpan(0, bodySlotCount);

    /// <summary>Box and circle colliders, by slot and in the step's order.</summary>
    internal ColliderRegistry SimpleColliders => shapes;

    internal List<TilemapCollider> TilemapColliders => tilemaps;

    /// <summary>Bodies' states by slot (see <see cref="Body.Slot"/>).</summary>
    internal BodyState[] BodyStates => bodyStates;

    /// <summary>The last step's contact points; a body's are its state's contact range.</summary>
    internal ContactPoint[] Contacts => contactBuffer;

    /// <summary>Tests set this to check the grid against trying every pair.</summary>
    internal bool CheckEveryPair
    {
        get => broadPhase.CheckEveryPair;
        set => broadPhase.CheckEveryPair = value;
    }

    /// <summary>
    /// Tests set this to check what the step keeps between steps against reading every collider, its
    /// object and its transform, and every body's transform, each step.
    /// </summary>
    internal bool ReadEveryStep
    {
        get => contacts.ReadObjects;
        set => contacts.ReadObjects = value;
    }

    /// <summary>Tests set this to check the query grid against reading every collider.</summary>
    internal bool QueriesReadEveryCollider { get; set; }

    /// <summary>One fixed step of <see cref="Time.GameTime.FixedDeltaTime"/>; the host calls it, tests and benchmarks may too.</summary>
    public void Step()
    {
        var dt = host.Time.FixedDeltaTime;
        if (dt <= 0f)
            return;
        StepCount++;
        // Everything may move now; the next query makes the grid again.
        queryGridValid = false;
        if (bodyCount != bodySlotCount)
            CompactBodies();
        if (shapes.HasHoles)
            shapes.CloseHoles();
        if (bindingsDirty)
            Rebind();
        contacts.BeginStep();
        // The old contacts go (every body's are cleared below), and so do their references.
        Array.Clear(contactBuffer, 0, contactBufferCount);
        contactBufferCount = 0;

        // Kinematic bodies move first, so dynamic bodies meet them where they end up and ride on them.
        var states = bodyStates;
        for (var i = 0; i < bodySlotCount; i++)
        {
            ref var state = ref states[i];
            state.CandidateCount = 0;
            if (!state.IsMoving)
            {
                state.ClearContacts();
                state.StepDisplacement = Vector2.Zero;
                state.StepVelocity = Vector2.Zero;
            }
            else if (state.Type == BodyType.Kinematic)
            {
                MoveKinematic(bodySlots[i]!, ref state, dt);
            }
        }
        // After the kinematic moves, which tell of themselves like any other change.
        if (staleTransforms.Count > 0)
            ForgetStale();
        if (ReadEveryStep)
            ForgetAll();
        for (var i = 0; i < bodySlotCount; i++)
        {
            ref var state = ref states[i];
            if (state.IsMoving && state.Type == BodyType.Dynamic)
                Integrate(bodySlots[i]!, ref state, dt);
        }

        RefreshShapes();
        FindPairs();
        // A body's tile shapes depend on nothing another body does, so they are found as it moves:
        // one pass over the bodies instead of two.
        for (var i = 0; i < bodySlotCount; i++)
        {
            ref var state = ref states[i];
            if (!state.IsMoving || state.Type != BodyType.Dynamic)
                continue;
            Move(ref state, GatherCandidates(in state));
        }
        WriteMoves(dt);

        FindTriggers();
        contacts.Deliver();
        // The moves are done: their candidates' references go, so removed colliders are not kept alive.
        Array.Clear(candidateBuffer, 0, candidateBufferUsed);
        candidateBufferUsed = 0;
        moveScratch.Clear();
    }

    /// <summary>The nearest collider along a ray (a zero-length direction hits nothing).</summary>
    public PhysicsHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryDirection(ref direction, distance))
            return default;
        var query = new ShapeQuery(ShapeQueryKind.Ray, Shape.Box(origin, Vector2.Zero), direction, distance);
        return Nearest(query, layerMask);
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, Span<PhysicsHit> results, int layerMask = AllLayers)
    {
        if (!TryDirection(ref direction, distance))
            return 0;
        return All(new ShapeQuery(ShapeQueryKind.Ray, Shape.Box(origin, Vector2.Zero), direction, distance), layerMask, results);
    }

    /// <summary>Slides an axis-aligned box from <paramref name="center"/> and reports the first collider it meets.</summary>
    public PhysicsHit BoxCast(Vector2 center, Vector2 size, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryDirection(ref direction, distance))
            return default;
        return Nearest(new ShapeQuery(ShapeQueryKind.Cast, Shape.Box(center, Vector2.Abs(size) * 0.5f), direction, distance), layerMask);
    }

    public int BoxCastAll(Vector2 center, Vector2 size, Vector2 direction, float distance, Span<PhysicsHit> results, int layerMask = AllLayers)
    {
        if (!TryDirection(ref direction, distance))
            return 0;
        return All(new ShapeQuery(ShapeQueryKind.Cast, Shape.Box(center, Vector2.Abs(size) * 0.5f), direction, distance), layerMask, results);
    }

    public PhysicsHit CircleCast(Vector2 center, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryDirection(ref direction, distance))
            return default;
        return Nearest(new ShapeQuery(ShapeQueryKind.Cast, Shape.Circle(center, MathF.Abs(radius)), direction, distance), layerMask);
    }

    /// <summary>A collider containing the point (edges count), or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        First(new ShapeQuery(ShapeQueryKind.Point, Shape.Box(point, Vector2.Zero), Vector2.Zero, 0f), layerMask);

    public int OverlapPointAll(Vector2 point, Span<Collider> results, int layerMask = AllLayers) =>
        All(new ShapeQuery(ShapeQueryKind.Point, Shape.Box(point, Vector2.Zero), Vector2.Zero, 0f), layerMask, results);

    /// <summary>A collider overlapping the axis-aligned box (touching does not count), or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, int layerMask = AllLayers) =>
        First(new ShapeQuery(ShapeQueryKind.Overlap, Shape.Box(center, Vector2.Abs(size) * 0.5f), Vector2.Zero, 0f), layerMask);

    public int OverlapBoxAll(Vector2 center, Vector2 size, Span<Collider> results, int layerMask = AllLayers) =>
        All(new ShapeQuery(ShapeQueryKind.Overlap, Shape.Box(center, Vector2.Abs(size) * 0.5f), Vector2.Zero, 0f), layerMask, results);

    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        First(new ShapeQuery(ShapeQueryKind.Overlap, Shape.Circle(center, MathF.Abs(radius)), Vector2.Zero, 0f), layerMask);

    public int OverlapCircleAll(Vector2 center, float radius, Span<Collider> results, int layerMask = AllLayers) =>
        All(new ShapeQuery(ShapeQueryKind.Overlap, Shape.Circle(center, MathF.Abs(radius)), Vector2.Zero, 0f), layerMask, results);

    /// <summary>True when the two touched (solid contact) or overlapped (trigger) in the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => a != b && contacts.AreTouching(a, b);

    internal bool IsTouchingLayers(Collider collider, int layerMask) => contacts.IsTouchingLayers(collider, layerMask);

    internal void Register(Collider collider)
    {
        if (collider is TilemapCollider tilemap)
        {
            tilemaps.Add(tilemap);
        }
        else
        {
            shapes.Add(collider);
            MarkLoose(collider.Slot);
            Watch(collider.Transform);
        }
        bindingsDirty = true;
    }

    /// <summary>Asks the transform and those above it to tell of their changes.</summary>
    private void Watch(Transform transform)
    {
        for (var t = transform; t is not null && t.Watcher != this; t = t.Parent)
            t.Watcher = this;
    }

    /// <summary>A transform with colliders or bodies on or below it changed, or its object's layer did.</summary>
    void ITransformWatcher.NoteMoved(Transform transform)
    {
        // The step's own moves keep what they change up to date themselves.
        if (writingOwnMoves)
            return;
        if (!transform.WatcherStale)
        {
            transform.WatcherStale = true;
            staleTransforms.Add(transform);
        }
        if (!queryGridValid || transform.WatcherNoted)
            return;
        transform.WatcherNoted = true;
        movedTransforms.Add(transform);
    }

    /// <summary>A collider's own shape or flags changed (its offset, size, radius, trigger or enabled).</summary>
    internal void NoteShapeChanged(Collider collider)
    {
        if (collider.Slot >= 0 && shapes[collider.Slot] == collider)
        {
            shapes.Steps[collider.Slot].Fresh = false;
            MarkLoose(collider.Slot);
        }
    }

    /// <summary>The object's colliders now have behaviours to call back.</summary>
    void ITransformWatcher.NoteBehaviours(Transform transform)
    {
        var components = transform.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Slot: >= 0 } collider && shapes[collider.Slot] == collider)
                shapes.SetListening(collider.Slot);
        }
    }

    private void ForgetAll()
    {
        for (var slot = 0; slot < shapes.SlotCount; slot++)
            shapes.Steps[slot].Fresh = false;
        for (var i = 0; i < bodySlotCount; i++)
            bodyStates[i].PositionFresh = false;
    }

    /// <summary>The shapes and positions on the changed transforms and below them are read again.</summary>
    private void ForgetStale()
    {
        foreach (var transform in staleTransforms)
        {
            transform.WatcherStale = false;
            ForgetStale(transform);
        }
        staleTransforms.Clear();
    }

    private void ForgetStale(Transform transform)
    {
        var components = transform.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider { Slot: >= 0 } collider when shapes[collider.Slot] == collider:
                    shapes.Steps[collider.Slot].Fresh = false;
                    break;
                case Body { Slot: >= 0 } body when bodySlots[body.Slot] == body:
                    bodyStates[body.Slot].PositionFresh = false;
                    break;
            }
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Watcher == this)
                ForgetStale(children[i]);
        }
    }

    internal void Unregister(Collider collider)
    {
        if (collider is TilemapCollider tilemap)
        {
            tilemaps.Remove(tilemap);
        }
        else
        {
            shapes.Remove(collider);
        }
        bindingsDirty = true;
    }

    internal void Register(Body body)
    {
        if (bodySlotCount == bodySlots.Length)
        {
            if (bodyCount < bodySlotCount)
            {
                CompactBodies();
            }
            else
            {
                Array.Resize(ref bodySlots, bodySlots.Length * 2);
                Array.Resize(ref bodyStates, bodyStates.Length * 2);
            }
        }
        var slot = bodySlotCount++;
        bodySlots[slot] = body;
        bodyStates[slot] = body.DetachedState;
        bodyStates[slot].Transform = body.Transform;
        bodyStates[slot].PositionFresh = false;
        Watch(body.Transform);
        body.Slot = slot;
        bodyCount++;
        bindingsDirty = true;
    }

    internal void Unregister(Body body)
    {
        var slot = body.Slot;
        ref var state = ref bodyStates[slot];
        state.ClearContacts();
        state.CandidateCount = 0;
        body.DetachedState = state;
        body.Slot = -1;
        state = default;
        bodySlots[slot] = null;
        bodyCount--;
        bindingsDirty = true;
    }

    /// <summary>Closes the holes left by bodies that left, keeping the order.</summary>
    private void CompactBodies()
    {
        var kept = 0;
        for (var i = 0; i < bodySlotCount; i++)
        {
            var body = bodySlots[i];
            if (body is null)
                continue;
            if (kept != i)
            {
                bodySlots[kept] = body;
                bodyStates[kept] = bodyStates[i];
                body.Slot = kept;
            }
            kept++;
        }
        Array.Clear(bodySlots, kept, bodySlotCount - kept);
        Array.Clear(bodyStates, kept, bodySlotCount - kept);
        bodySlotCount = kept;
        // Colliders know their bodies by slot.
        bindingsDirty = true;
    }

    internal void EnsureBindings()
    {
        if (bindingsDirty)
            Rebind();
    }

    /// <summary>Each collider joins the nearest live body on its object or above it.</summary>
    private void Rebind()
    {
        bindingsDirty = false;
        for (var i = 0; i < bodySlotCount; i++)
            bodySlots[i]?.colliders.Clear();
        for (var position = 0; position < shapes.OrderCount; position++)
        {
            var collider = shapes.AtPosition(position);
            if (collider is null)
                continue;
            Body? found = null;
            for (var t = collider.Transform; t is not null && found is null; t = t.Parent)
            {
                var components = t.SceneObject.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Body { Registered: true } body)
                    {
                        found = body;
                        break;
                    }
                }
            }
            collider.Bound = found;
            ref var step = ref shapes.Steps[collider.Slot];
            step.BodySlot = found is null ? -1 : found.Slot;
            // Whether it follows its body is decided again when it is read.
            step.Fresh = false;
            found?.colliders.Add(collider);
        }
        foreach (var tilemap in tilemaps)
            tilemap.Bound = null;

        if (bodyColliderSlots.Length < shapes.Count)
            bodyColliderSlots = new int[Math.Max(shapes.Count, bodyColliderSlots.Length * 2)];
        var next = 0;
        for (var i = 0; i < bodySlotCount; i++)
        {
            var body = bodySlots[i];
            if (body is null)
                continue;
            ref var state = ref bodyStates[i];
            state.ColliderStart = next;
            state.ColliderCount = body.colliders.Count;
            foreach (var collider in body.colliders)
                bodyColliderSlots[next++] = collider.Slot;
        }
    }

    private static void MoveKinematic(Body body, ref BodyState state, float dt)
    {
        var transform = body.Transform;
        var start = transform.Position;
        var end = state.HasMoveTarget ? state.MoveTarget : start + state.Velocity * dt;
        var rotation = transform.Rotation;
        var endRotation = state.HasRotationTarget ? state.RotationTarget : rotation + state.AngularVelocity * dt;
        state.HasMoveTarget = false;
        state.HasRotationTarget = false;
        state.PendingForce = Vector2.Zero;
        state.PendingTorque = 0f;
        state.StepStart = start;
        state.StepDisplacement = end - start;
        state.StepVelocity = state.StepDisplacement / dt;
        state.ClearContacts();
        if (end != start)
            transform.Position = end;
        if (endRotation != rotation)
            transform.Rotation = endRotation;
    }

    private void Integrate(Body body, ref BodyState state, float dt)
    {
        var velocity = state.Velocity + (Gravity * state.GravityScale + state.PendingForce / state.Mass) * dt;
        if (state.LinearDrag > 0f)
            velocity *= 1f / (1f + state.LinearDrag * dt);
        state.Velocity = velocity;

        var spin = state.AngularVelocity;
        if (state.FreezeRotation)
        {
            spin = 0f;
        }
        else
        {
            if (state.PendingTorque != 0f)
                spin += state.PendingTorque / body.Inertia * dt * MathUtil.Rad2Deg;
            if (state.AngularDrag > 0f)
                spin *= 1f / (1f + state.AngularDrag * dt);
        }
        state.AngularVelocity = spin;
        state.PendingForce = Vector2.Zero;
        state.PendingTorque = 0f;
        state.HasMoveTarget = false;
        state.HasRotationTarget = false;

        if (!state.PositionFresh)
        {
            var transform = state.Transform!;
            state.HeldPosition = transform.Position;
            state.PositionFresh = transform.Parent is null;
        }
        state.StepStart = state.HeldPosition;
        var ride = Vector2.Zero;
        if (state.Carrier is { Registered: true } carrier)
        {
            ref readonly var carried = ref bodyStates[carrier.Slot];
            if (carried.IsMoving && carried.Type == BodyType.Kinematic)
                ride = carried.StepDisplacement;
        }
        state.StepMotion = velocity * dt + ride;
    }

    private void RefreshShapes()
    {
        // By slot, which is mostly memory order; each collider's state goes to its place in the order.
        broadPhase.Begin(shapes.OrderCount);
        var states = bodyStates;
        var steps = shapes.Steps;
        var stepShapes = shapes.StepShapes;
        var filters = shapes.PairFilters;
        for (var slot = 0; slot < shapes.SlotCount; slot++)
        {
            var collider = shapes[slot];
            if (collider is null)
                continue;
            var i = shapes.PositionOf(slot);
            ref var step = ref steps[slot];
            var bodySlot = step.BodySlot;
            if (!step.Fresh)
            {
                ReadCollider(collider, ref step, ref stepShapes[slot]);
            }
            else if (step.MovedWithBody)
            {
                // Where the last step left its body, as the transform now holds it.
                stepShapes[slot].Center = states[bodySlot].HeldPosition;
                step.MovedWithBody = false;
            }
            step.Participates = step.Enabled && (bodySlot < 0 || states[bodySlot].Simulated);
            if (!step.Participates)
            {
                // Left out, the shape is not kept up with its body's moves.
                step.Fresh = false;
                broadPhase.Set(i, in step);
                continue;
            }
            step.Moving = bodySlot >= 0 && states[bodySlot].IsMoving;
            step.Dynamic = step.Moving && states[bodySlot].Type == BodyType.Dynamic;
            // Kinematic moves and the shapes that cannot follow their body are read every step.
            step.Fresh = !step.Moving || (step.Dynamic && step.FollowsBody);
            filters[slot] = new PairFilter { BodySlot = bodySlot, Layer = (byte)step.Layer, Trigger = step.Trigger, Dynamic = step.Dynamic };
            var bounds = stepShapes[slot].Bounds;
            if (step.Dynamic)
            {
                ref readonly var state = ref states[bodySlot];
                step.BodyOffset = stepShapes[slot].Center - state.StepStart;
                step.SweptBounds = bounds.Union(bounds.Translated(state.StepMotion));
            }
            else
            {
                step.SweptBounds = bounds;
            }
            broadPhase.Set(i, in step);
        }
        for (var i = 0; i < tilemaps.Count; i++)
        {
            var tilemap = tilemaps[i];
            tilemap.Participates = tilemap.Enabled && tilemap.Tilemap is not null;
            if (!tilemap.Participates)
                continue;
            tilemap.EnsureBuilt();
            tilemap.StepLayer = tilemap.SceneObject.Layer;
            tilemap.StepOrigin = tilemap.WorldOrigin();
        }
    }

    /// <summary>Reads what the step keeps of a collider (see <see cref="ColliderStep.Fresh"/>).</summary>
    private void ReadCollider(Collider collider, ref ColliderStep step, ref Shape shape)
    {
        step.Enabled = collider.Enabled;
        step.Trigger = collider.IsTrigger;
        var obj = collider.SceneObject;
        step.Layer = obj.Layer;
        step.Material = collider.Material;
        shape = collider.ComputeShape();
        step.MovedWithBody = false;
        var transform = collider.Transform;
        step.FollowsBody = collider.Offset == Vector2.Zero && transform.Parent is null
            && step.BodySlot >= 0 && bodyStates[step.BodySlot].Transform == transform;
        step.Fresh = true;
    }

    /// <summary>
    /// Broad phase (see <see cref="BroadPhase"/>), then each body's obstacles are put in the order of
    /// the pairs along x: by the earlier collider of the pair, then the later one. That order decides
    /// which contact of several is met first, so it must not depend on where the grid's cells fall.
    /// </summary>
    private void FindPairs()
    {
        triggerCandidates.Clear();
        pendingCandidateCount = 0;
        var order = shapes.Order;
        broadPhase.FindPairs(order);
        shapes.RefreshPositions();
        for (var i = 0; i < broadPhase.PairCount; i++)
        {
            var (first, second) = broadPhase.GetPair(i);
            ConsiderPair(order[first], order[second], ((long)first << 32) | (uint)second);
        }
        GroupCandidates();
    }

    /// <summary>
    /// Puts each body's obstacles together in the shared buffer, each body's in one run, sorted by
    /// pair order. Only the bodies that have obstacles are read.
    /// </summary>
    private void GroupCandidates()
    {
        var states = bodyStates;
        if (candidateBuffer.Length < pendingCandidateCount)
            candidateBuffer = new MoveCandidate[Math.Max(pendingCandidateCount, candidateBuffer.Length * 2)];
        var next = 0;
        candidateBufferUsed = pendingCandidateCount;
        foreach (var slot in candidateBodies)
        {
            ref var state = ref states[slot];
            state.CandidateStart = next;
            next += state.CandidateCount;
            state.CandidateCount = 0;
        }
        for (var k = 0; k < pendingCandidateCount; k++)
        {
            ref var state = ref states[pendingCandidateSlots[k]];
            candidateBuffer[state.CandidateStart + state.CandidateCount++] = pendingCandidates[k];
        }
        foreach (var slot in candidateBodies)
        {
            ref readonly var state = ref states[slot];
            if (state.CandidateCount > 1)
                SortByPairOrder(candidateBuffer.AsSpan(state.CandidateStart, state.CandidateCount));
        }
        candidateBodies.Clear();
        // Drop the references so removed colliders are not kept alive.
        Array.Clear(pendingCandidates, 0, pendingCandidateCount);
    }

    private static void SortByPairOrder(Span<MoveCandidate> candidates)
    {
        for (var i = 1; i < candidates.Length; i++)
        {
            var item = candidates[i];
            var key = item.Order;
            var j = i - 1;
            while (j >= 0 && candidates[j].Order > key)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }

    /// <summary>A pair from the broad phase by slot, <paramref name="a"/> the earlier along x; <paramref name="order"/> ranks the pair.</summary>
    private void ConsiderPair(int a, int b, long order)
    {
        var filters = shapes.PairFilters;
        var first = filters[a];
        var second = filters[b];
        if (first.BodySlot >= 0 && first.BodySlot == second.BodySlot)
            return;
        if (!Layers.Collides(first.Layer, second.Layer))
            return;
        if (first.Trigger || second.Trigger)
        {
            triggerCandidates.Add(new ColliderPair(a, b));
            return;
        }
        if (first.Dynamic && !second.Dynamic)
            AddCandidate(first.BodySlot, new MoveCandidate(shapes[a]!, a, shapes[b]!, b, shapes.StepShapes[b], order));
        else if (second.Dynamic && !first.Dynamic)
            AddCandidate(second.BodySlot, new MoveCandidate(shapes[b]!, b, shapes[a]!, a, shapes.StepShapes[a], order));
    }

    private void AddCandidate(int slot, in MoveCandidate candidate)
    {
        if (pendingCandidateCount == pendingCandidates.Length)
        {
            Array.Resize(ref pendingCandidates, pendingCandidates.Length * 2);
            Array.Resize(ref pendingCandidateSlots, pendingCandidateSlots.Length * 2);
        }
        pendingCandidateSlots[pendingCandidateCount] = slot;
        pendingCandidates[pendingCandidateCount++] = candidate;
        if (bodyStates[slot].CandidateCount++ == 0)
            candidateBodies.Add(slot);
    }

    /// <summary>
    /// The obstacles a dynamic body may run into this step: those from the pairs, then the tile
    /// shapes near it.
    /// </summary>
    private ReadOnlySpan<MoveCandidate> GatherCandidates(in BodyState state)
    {
        var paired = candidateBuffer.AsSpan(state.CandidateStart, state.CandidateCount);
        if (tilemaps.Count == 0)
            return paired;
        moveScratch.Clear();
        var steps = shapes.Steps;
        foreach (var slot in bodyColliderSlots.AsSpan(state.ColliderStart, state.ColliderCount))
        {
            ref readonly var step = ref steps[slot];
            if (!step.Participates || step.Trigger)
                continue;
            foreach (var tilemap in tilemaps)
            {
                if (!tilemap.Participates || tilemap.IsTrigger || !Layers.Collides(step.Layer, tilemap.StepLayer))
                    continue;
                tileScratch.Clear();
                tilemap.CollectShapes(step.SweptBounds, tilemap.StepOrigin, tileScratch);
                if (tileScratch.Count > 0 && moveScratch.Count == 0)
                    moveScratch.AddRange(paired);
                foreach (var index in tileScratch)
                    moveScratch.Add(new MoveCandidate(shapes[slot]!, slot, tilemap, -1, tilemap.GetShape(index, tilemap.StepOrigin), long.MaxValue));
            }
        }
        return moveScratch.Count == 0 ? paired : CollectionsMarshal.AsSpan(moveScratch);
    }

    private void Move(ref BodyState state, ReadOnlySpan<MoveCandidate> candidates)
    {
        state.ClearContacts();
        state.ContactStart = contactBufferCount;
        var position = state.StepStart;
        var motion = state.StepMotion;
        if (candidates.Length == 0)
        {
            position += motion;
        }
        else
        {
            if (motion.X != 0f)
                position.X += SweepAxis(ref state, candidates, 0, motion.X);
            if (motion.Y != 0f)
                position.Y += SweepAxis(ref state, candidates, 1, motion.Y);
            position += Depenetrate(ref state, candidates);
        }

        var steps = shapes.Steps;
        var stepShapes = shapes.StepShapes;
        foreach (var slot in bodyColliderSlots.AsSpan(state.ColliderStart, state.ColliderCount))
        {
            ref var step = ref steps[slot];
            if (!step.Participates)
                continue;
            stepShapes[slot].Center = position + step.BodyOffset;
            step.MovedWithBody = step.FollowsBody;
        }
        // What the transform holds once the move is written.
        state.HeldPosition = position != state.StepStart ? position : state.StepStart;
        state.StepDisplacement = position - state.StepStart;
        state.StepVelocity = state.Velocity;
    }

    /// <summary>
    /// Writes the dynamic bodies' moves to their transforms, in the bodies' order (a nested body's
    /// after its parent's), in a pass of its own: the moves read no transform, so they come out the
    /// same, and a pass that only writes keeps many transforms on their way from memory at once.
    /// </summary>
    private void WriteMoves(float dt)
    {
        var states = bodyStates;
        for (var i = 0; i < bodySlotCount; i++)
        {
            ref readonly var state = ref states[i];
            if (!state.IsMoving || state.Type != BodyType.Dynamic)
                continue;
            var transform = state.Transform!;
            // The changes are the step's own, and the body's states already follow them; but what
            // hangs below it (a static body's or another body's shape) must hear that it moved.
            writingOwnMoves = !transform.HasChildren;
            if (state.HeldPosition != state.StepStart)
                transform.Position = state.HeldPosition;
            if (!state.FreezeRotation && state.AngularVelocity != 0f)
                transform.Rotation += state.AngularVelocity * dt;
        }
        writingOwnMoves = false;
    }

    /// <summary>Moves the body's solid shapes along one axis as far as the nearest obstacle allows; returns the distance moved.</summary>
    private float SweepAxis(ref BodyState state, ReadOnlySpan<MoveCandidate> candidates, int axis, float delta)
    {
        var steps = shapes.Steps;
        var stepShapes = shapes.StepShapes;
        var sign = delta > 0f ? 1f : -1f;
        var nearest = MathF.Abs(delta);
        var blocked = false;
        for (var i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            var obstacle = candidate.Obstacle;
            if (ShapeMath.SweepAxis(stepShapes[candidate.MineSlot], axis, delta, obstacle, out var allowed, out _, out _) && allowed * sign < nearest)
            {
                nearest = allowed * sign;
                blocked = true;
            }
        }
        var moved = blocked ? nearest * sign : delta;
        if (blocked)
        {
            // Every obstacle met at that distance is a contact (two floor pieces, a floor and a wall).
            for (var i = 0; i < candidates.Length; i++)
            {
                ref readonly var candidate = ref candidates[i];
                var obstacle = candidate.Obstacle;
                if (ShapeMath.SweepAxis(stepShapes[candidate.MineSlot], axis, delta, obstacle, out var allowed, out var normal, out var point) && allowed * sign <= nearest + ShapeMath.Epsilon)
                    AddContact(ref state, candidate, normal, point);
            }
        }
        var step = axis == 0 ? new Vector2(moved, 0f) : new Vector2(0f, moved);
        foreach (var slot in bodyColliderSlots.AsSpan(state.ColliderStart, state.ColliderCount))
            stepShapes[slot].Center += step;
        return moved;
    }

    /// <summary>Pushes the body out of solid shapes it overlaps (a platform rose into it, it was placed inside a wall).</summary>
    private Vector2 Depenetrate(ref BodyState state, ReadOnlySpan<MoveCandidate> candidates)
    {
        var steps = shapes.Steps;
        var stepShapes = shapes.StepShapes;
        var push = Vector2.Zero;
        for (var i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            var obstacle = candidate.Obstacle;
            if (obstacle.OneWay)
                continue;
            if (!ShapeMath.Penetration(stepShapes[candidate.MineSlot], obstacle, out var normal, out var depth) || depth <= PenetrationSlop)
                continue;
            var shift = normal * depth;
            push += shift;
            foreach (var slot in bodyColliderSlots.AsSpan(state.ColliderStart, state.ColliderCount))
                stepShapes[slot].Center += shift;
            var center = stepShapes[candidate.MineSlot].Center;
            var point = obstacle.Kind == ShapeKind.Box
                ? Vector2.Clamp(center, obstacle.Center - obstacle.Half, obstacle.Center + obstacle.Half)
                : obstacle.Center + normal * obstacle.Radius;
            AddContact(ref state, candidate, normal, point);
        }
        return push;
    }

    private void AddContact(ref BodyState state, in MoveCandidate candidate, Vector2 normal, Vector2 point)
    {
        var (mine, other) = (candidate.Mine, candidate.Other);
        var otherVelocity = other.Bound is { } otherBody ? bodyStates[otherBody.Slot].StepVelocity : Vector2.Zero;
        var relative = state.Velocity - otherVelocity;
        var steps = shapes.Steps;
        var otherMaterial = candidate.OtherSlot >= 0 ? steps[candidate.OtherSlot].Material : other.Material;
        Respond(ref state, steps[candidate.MineSlot].Material, otherMaterial, shapes.StepShapes[candidate.MineSlot], normal, point);
        AddContactPoint(ref state, new ContactPoint(mine, other, point, normal));
        contacts.AddCollision(mine, shapes.Steps[candidate.MineSlot].Id, candidate.MineSlot, other, candidate.OtherSlot, point, normal, relative);
    }

    /// <summary>Keeps the contact in the body's run of the shared buffer; the steepest floor is its ground.</summary>
    private void AddContactPoint(ref BodyState state, in ContactPoint contact)
    {
        if (contactBufferCount == contactBuffer.Length)
            Array.Resize(ref contactBuffer, contactBuffer.Length * 2);
        contactBuffer[contactBufferCount++] = contact;
        state.ContactCount++;
        if (contact.Normal.Y > 0.7f && (!state.IsGrounded || contact.Normal.Y > state.GroundNormal.Y))
        {
            state.IsGrounded = true;
            state.GroundNormal = contact.Normal;
            state.GroundCollider = contact.OtherCollider;
            state.Carrier = contact.OtherCollider.Bound is { } platform && bodyStates[platform.Slot].Type == BodyType.Kinematic ? platform : null;
        }
    }

    /// <summary>
    /// Stops the velocity into the surface (bouncing back if the impact is fast enough), then lets
    /// friction act on the sliding speed, limited by the impact. For circles friction acts on the
    /// speed of the rim at the contact, so spin and rolling exchange momentum.
    /// </summary>
    private void Respond(ref BodyState state, PhysicsMaterial mine, PhysicsMaterial other, in Shape shape, Vector2 normal, Vector2 point)
    {
        var velocity = state.Velocity;
        var into = Vector2.Dot(velocity, normal);
        if (into >= 0f)
            return;
        var bounce = -into > BounceThreshold ? PhysicsMaterial.CombineBounciness(mine, other) : 0f;
        var impulse = -into * (1f + bounce);
        velocity += normal * impulse;

        var friction = PhysicsMaterial.CombineFriction(mine, other);
        if (friction > 0f)
        {
            var tangent = new Vector2(-normal.Y, normal.X);
            var limit = friction * impulse;
            if (shape.Kind == ShapeKind.Circle && !state.FreezeRotation)
            {
                var mass = state.Mass;
                var inertia = Body.InertiaOf(mass, shape);
                var arm = point - shape.Center;
                var lever = arm.X * tangent.Y - arm.Y * tangent.X;
                var spin = state.AngularVelocity * MathUtil.Deg2Rad;
                var slip = Vector2.Dot(velocity, tangent) + spin * lever;
                var change = -slip / (1f / mass + lever * lever / inertia);
                change = Math.Clamp(change, -limit * mass, limit * mass);
                velocity += tangent * (change / mass);
                state.AngularVelocity = (spin + change * lever / inertia) * MathUtil.Rad2Deg;
            }
            else
            {
                var slip = Vector2.Dot(velocity, tangent);
                velocity -= tangent * Math.Clamp(slip, -limit, limit);
            }
        }
        state.Velocity = velocity;
    }

    private void FindTriggers()
    {
        var pairs = CollectionsMarshal.AsSpan(triggerCandidates);
        var steps = shapes.Steps;
        var stepShapes = shapes.StepShapes;
        for (var i = 0; i < pairs.Length; i++)
        {
            var (a, b) = (pairs[i].A, pairs[i].B);
            if (ShapeMath.Overlaps(stepShapes[a], stepShapes[b]))
                contacts.AddTrigger(shapes[a]!, steps[a].Id, a, shapes[b]!, steps[b].Id, b);
        }
        if (tilemaps.Count == 0)
            return;
        var triggerTilemap = false;
        foreach (var tilemap in tilemaps)
            triggerTilemap |= tilemap.Participates && tilemap.IsTrigger;
        for (var i = 0; i < shapes.OrderCount; i++)
        {
            // Solid tiles only matter to moving triggers: skip the rest without reading them.
            if (!triggerTilemap && !broadPhase.IsMovingTrigger(i))
                continue;
            var slot = shapes.Order[i];
            ref readonly var step = ref steps[slot];
            if (!step.Participates || !step.Moving)
                continue;
            var collider = shapes[slot]!;
            foreach (var tilemap in tilemaps)
            {
                if (!tilemap.Participates || !(step.Trigger || tilemap.IsTrigger) || !Layers.Collides(step.Layer, tilemap.StepLayer))
                    continue;
                tileScratch.Clear();
                ref readonly var shape = ref stepShapes[slot];
                tilemap.CollectShapes(shape.Bounds, tilemap.StepOrigin, tileScratch);
                foreach (var index in tileScratch)
                {
                    if (ShapeMath.Overlaps(shape, tilemap.GetShape(index, tilemap.StepOrigin)))
                    {
                        contacts.AddTrigger(collider, step.Id, slot, tilemap, tilemap.Id, -1);
                        break;
                    }
                }
            }
        }
    }

    private static bool TryDirection(ref Vector2 direction, float distance)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !(distance >= 0f) || !float.IsFinite(length))
            return false;
        direction /= length;
        return true;
    }

    private bool Accepts(Collider collider, int layerMask) =>
        collider.IsLive && (layerMask & (1 << collider.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !collider.IsTrigger);

    private PhysicsHit Nearest(in ShapeQuery query, int layerMask)
    {
        Collect(query, layerMask, firstOnly: false);
        var best = default(PhysicsHit);
        foreach (var hit in hitScratch)
        {
            if (!best.Hit || hit.Distance < best.Distance)
                best = hit;
        }
        hitScratch.Clear();
        return best;
    }

    private Collider? First(in ShapeQuery query, int layerMask)
    {
        Collect(query, layerMask, firstOnly: true);
        var found = hitScratch.Count > 0 ? hitScratch[0].Collider : null;
        hitScratch.Clear();
        return found;
    }

    private int All(in ShapeQuery query, int layerMask, Span<PhysicsHit> results)
    {
        Collect(query, layerMask, firstOnly: false);
        var hits = CollectionsMarshal.AsSpan(hitScratch);
        for (var i = 1; i < hits.Length; i++)
        {
            var item = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > item.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
        var count = Math.Min(hits.Length, results.Length);
        hits[..count].CopyTo(results);
        hitScratch.Clear();
        return count;
    }

    private int All(in ShapeQuery query, int layerMask, Span<Collider> results)
    {
        Collect(query, layerMask, firstOnly: false);
        var count = Math.Min(hitScratch.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = hitScratch[i].Collider!;
        hitScratch.Clear();
        return count;
    }

    /// <summary>Fills the hit scratch list with at most one hit per collider (the nearest of a tilemap's shapes).</summary>
    private void Collect(in ShapeQuery query, int layerMask, bool firstOnly)
    {
        if (bindingsDirty)
            Rebind();
        hitScratch.Clear();
        var area = query.Area;
        if (!QueriesReadEveryCollider && FindQueryCandidates(area, out var count))
        {
            // Only these can meet the area; in the step's order, they meet the query as in a full pass.
            for (var k = 0; k < count; k++)
            {
                if (TryCollider(shapes.AtPosition(queryPositions[k]), query, layerMask) && firstOnly)
                    return;
            }
        }
        else
        {
            for (var i = 0; i < shapes.OrderCount; i++)
            {
                if (TryCollider(shapes.AtPosition(i), query, layerMask) && firstOnly)
                    return;
            }
        }
        for (var i = 0; i < tilemaps.Count; i++)
        {
            var tilemap = tilemaps[i];
            if (!Accepts(tilemap, layerMask) || tilemap.Tilemap is null)
                continue;
            tilemap.EnsureBuilt();
            var origin = tilemap.WorldOrigin();
            tileScratch.Clear();
            tilemap.CollectShapes(area, origin, tileScratch);
            var best = default(PhysicsHit);
            foreach (var index in tileScratch)
            {
                if (!Test(query, tilemap.GetShape(index, origin), out var distance, out var normal, out var point))
                    continue;
                if (!best.Hit || distance < best.Distance)
                    best = new PhysicsHit(tilemap, point, normal, distance);
                if (query.Kind is ShapeQueryKind.Overlap or ShapeQueryKind.Point)
                    break;
            }
            if (!best.Hit)
                continue;
            hitScratch.Add(best);
            if (firstOnly)
                return;
        }
    }

    /// <summary>Tests one collider against the query, keeping a hit in the scratch list; true when it hit.</summary>
    private bool TryCollider(Collider? collider, in ShapeQuery query, int layerMask)
    {
        if (collider is null || !Accepts(collider, layerMask))
            return false;
        var shape = collider.ComputeShape();
        if (!shape.Bounds.Overlaps(query.Area) || !Test(query, shape, out var distance, out var normal, out var point))
            return false;
        hitScratch.Add(new PhysicsHit(collider, point, normal, distance));
        return true;
    }

    /// <summary>
    /// The places in the order of every collider that may meet <paramref name="area"/>, sorted, into
    /// the query scratch; false when the area is so large that reading every collider is cheaper.
    /// </summary>
    private bool FindQueryCandidates(in Aabb area, out int count)
    {
        count = 0;
        EnsureQueryGrid();
        queryCandidates.Clear();
        if (!queryGrid.Find(area, queryCandidates))
            return false;
        queryCandidates.AddRange(CollectionsMarshal.AsSpan(looseSlots));
        if (queryStamps.Length < shapes.SlotCount)
        {
            queryStamps = new int[Math.Max(shapes.SlotCount, queryStamps.Length * 2)];
            queryStamp = 0;
        }
        if (++queryStamp == int.MaxValue)
        {
            Array.Clear(queryStamps);
            queryStamp = 1;
        }
        if (queryPositions.Length < queryCandidates.Count)
            queryPositions = new int[Math.Max(queryCandidates.Count, queryPositions.Length * 2)];
        foreach (var slot in queryCandidates)
        {
            if (queryStamps[slot] == queryStamp || shapes[slot] is null)
                continue;
            queryStamps[slot] = queryStamp;
            queryPositions[count++] = shapes.PositionOf(slot);
        }
        Array.Sort(queryPositions, 0, count);
        return true;
    }

    /// <summary>Brings the query grid up to date: marks what moved as loose, or makes the grid again.</summary>
    private void EnsureQueryGrid()
    {
        if (queryGridValid)
        {
            foreach (var transform in movedTransforms)
            {
                transform.WatcherNoted = false;
                MarkMoved(transform);
            }
            movedTransforms.Clear();
            if (looseSlots.Count <= Math.Max(32, shapes.Count / 8))
                return;
        }

        foreach (var transform in movedTransforms)
            transform.WatcherNoted = false;
        movedTransforms.Clear();
        foreach (var slot in looseSlots)
            looseFlags[slot] = false;
        looseSlots.Clear();
        queryGrid.Begin(shapes.SlotCount);
        for (var slot = 0; slot < shapes.SlotCount; slot++)
        {
            if (shapes[slot] is { } collider)
                queryGrid.Add(slot, collider.ComputeShape().Bounds);
        }
        queryGrid.Build();
        queryGridValid = true;
    }

    /// <summary>Marks the colliders on a moved transform's object and below it as loose.</summary>
    private void MarkMoved(Transform transform)
    {
        var components = transform.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Slot: >= 0 } collider && shapes[collider.Slot] == collider)
                MarkLoose(collider.Slot);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Watcher == this)
                MarkMoved(children[i]);
        }
    }

    private void MarkLoose(int slot)
    {
        if (!queryGridValid)
            return;
        if (slot >= looseFlags.Length)
            Array.Resize(ref looseFlags, Math.Max(slot + 1, looseFlags.Length * 2));
        if (looseFlags[slot])
            return;
        looseFlags[slot] = true;
        looseSlots.Add(slot);
    }

    private static bool Test(in ShapeQuery query, in Shape target, out float distance, out Vector2 normal, out Vector2 point)
    {
        switch (query.Kind)
        {
            case ShapeQueryKind.Ray:
                if (ShapeMath.Raycast(query.Shape.Center, query.Direction, query.Distance, target, out distance, out normal))
                {
                    point = query.Shape.Center + query.Direction * distance;
                    return true;
                }
                point = default;
                return false;
            case ShapeQueryKind.Cast:
                return ShapeMath.Cast(query.Shape, query.Direction, query.Distance, target, out distance, out normal, out point);
            case ShapeQueryKind.Point:
                distance = 0f;
                normal = default;
                point = query.Shape.Center;
                return ShapeMath.Contains(target, point);
            default:
                distance = 0f;
                normal = default;
                point = query.Shape.Center;
                return ShapeMath.Overlaps(query.Shape, target);
        }
    }
}
