using System.Numerics;
using System.Runtime.InteropServices;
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
public sealed class PhysicsWorld
{
    public const int AllLayers = PhysicsLayers.AllLayers;

    /// <summary>Overlaps deeper than this are pushed out; shallower ones are float noise.</summary>
    private const float PenetrationSlop = 1e-3f;

    private readonly GameHost host;
    private readonly List<Body> bodies = [];
    private readonly List<Collider> shapes = [];
    private readonly List<TilemapCollider> tilemaps = [];
    // The step's scratch lists start with room for a busy level, so play does not grow them.
    private readonly List<ColliderPair> triggerCandidates = new(1024);
    private readonly BroadPhase broadPhase = new();
    private readonly List<Body> crowdedBodies = new(512);
    private readonly List<int> tileScratch = new(64);
    private readonly List<PhysicsHit> hitScratch = new(64);
    private readonly ContactTracker contacts;
    private bool bindingsDirty;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        contacts = new ContactTracker(host);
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

    public int BodyCount => bodies.Count;
    public int ColliderCount => shapes.Count + tilemaps.Count;
    public long StepCount { get; private set; }

    internal List<Body> Bodies => bodies;
    internal List<Collider> SimpleColliders => shapes;
    internal List<TilemapCollider> TilemapColliders => tilemaps;

    /// <summary>Tests set this to check the grid against trying every pair.</summary>
    internal bool CheckEveryPair
    {
        get => broadPhase.CheckEveryPair;
        set => broadPhase.CheckEveryPair = value;
    }

    /// <summary>One fixed step of <see cref="Time.GameTime.FixedDeltaTime"/>; the host calls it, tests and benchmarks may too.</summary>
    public void Step()
    {
        var dt = host.Time.FixedDeltaTime;
        if (dt <= 0f)
            return;
        StepCount++;
        if (bindingsDirty)
            Rebind();
        contacts.BeginStep();

        // Kinematic bodies move first, so dynamic bodies meet them where they end up and ride on them.
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.candidates.Clear();
            if (!body.IsMoving)
            {
                body.ClearContacts();
                body.stepDisplacement = Vector2.Zero;
                body.stepVelocity = Vector2.Zero;
            }
            else if (body.Type == BodyType.Kinematic)
            {
                MoveKinematic(body, dt);
            }
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsMoving && body.Type == BodyType.Dynamic)
                Integrate(body, dt);
        }

        RefreshShapes();
        FindPairs();
        // A body's tile shapes depend on nothing another body does, so they are found as it moves:
        // one pass over the bodies instead of two.
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsMoving || body.Type != BodyType.Dynamic)
                continue;
            FindTileCandidates(body);
            Move(body, dt);
        }

        FindTriggers();
        contacts.Deliver();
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
            tilemaps.Add(tilemap);
        else
            shapes.Add(collider);
        bindingsDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider is TilemapCollider tilemap)
            tilemaps.Remove(tilemap);
        else
            shapes.Remove(collider);
        collider.Participates = false;
        bindingsDirty = true;
    }

    internal void Register(Body body)
    {
        bodies.Add(body);
        bindingsDirty = true;
    }

    internal void Unregister(Body body)
    {
        bodies.Remove(body);
        body.ClearContacts();
        body.candidates.Clear();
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
        foreach (var body in bodies)
            body.colliders.Clear();
        foreach (var collider in shapes)
        {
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
            found?.colliders.Add(collider);
        }
        foreach (var tilemap in tilemaps)
            tilemap.Bound = null;
    }

    private static void MoveKinematic(Body body, float dt)
    {
        var transform = body.Transform;
        var start = transform.Position;
        var end = body.hasMoveTarget ? body.moveTarget : start + body.Velocity * dt;
        var rotation = transform.Rotation;
        var endRotation = body.hasRotationTarget ? body.rotationTarget : rotation + body.AngularVelocity * dt;
        body.hasMoveTarget = false;
        body.hasRotationTarget = false;
        body.pendingForce = Vector2.Zero;
        body.pendingTorque = 0f;
        body.stepStart = start;
        body.stepDisplacement = end - start;
        body.stepVelocity = body.stepDisplacement / dt;
        body.ClearContacts();
        if (end != start)
            transform.Position = end;
        if (endRotation != rotation)
            transform.Rotation = endRotation;
    }

    private void Integrate(Body body, float dt)
    {
        var velocity = body.Velocity + (Gravity * body.GravityScale + body.pendingForce / body.Mass) * dt;
        if (body.LinearDrag > 0f)
            velocity *= 1f / (1f + body.LinearDrag * dt);
        body.Velocity = velocity;

        var spin = body.AngularVelocity;
        if (body.FreezeRotation)
        {
            spin = 0f;
        }
        else
        {
            if (body.pendingTorque != 0f)
                spin += body.pendingTorque / body.Inertia * dt * MathUtil.Rad2Deg;
            if (body.AngularDrag > 0f)
                spin *= 1f / (1f + body.AngularDrag * dt);
        }
        body.AngularVelocity = spin;
        body.pendingForce = Vector2.Zero;
        body.pendingTorque = 0f;
        body.hasMoveTarget = false;
        body.hasRotationTarget = false;

        body.stepStart = body.Transform.Position;
        var ride = body.carrier is { Registered: true, IsMoving: true, Type: BodyType.Kinematic } carrier ? carrier.stepDisplacement : Vector2.Zero;
        body.stepMotion = velocity * dt + ride;
    }

    private void RefreshShapes()
    {
        broadPhase.Begin(shapes.Count);
        for (var i = 0; i < shapes.Count; i++)
        {
            var collider = shapes[i];
            var body = collider.Bound;
            collider.Participates = collider.Enabled && (body is null || body.Simulated);
            if (!collider.Participates)
            {
                broadPhase.Set(i, collider);
                continue;
            }
            collider.StepLayer = collider.SceneObject.Layer;
            collider.Moving = body is not null && body.IsMoving;
            collider.Dynamic = collider.Moving && body!.Type == BodyType.Dynamic;
            collider.WorldShape = collider.ComputeShape();
            var bounds = collider.WorldShape.Bounds;
            if (collider.Dynamic)
            {
                collider.BodyOffset = collider.WorldShape.Center - body!.stepStart;
                collider.SweptBounds = bounds.Union(bounds.Translated(body.stepMotion));
            }
            else
            {
                collider.SweptBounds = bounds;
            }
            broadPhase.Set(i, collider);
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

    /// <summary>
    /// Broad phase (see <see cref="BroadPhase"/>), then each body's obstacles are put in the order of
    /// the pairs along x: by the earlier collider of the pair, then the later one. That order decides
    /// which contact of several is met first, so it must not depend on where the grid's cells fall.
    /// </summary>
    private void FindPairs()
    {
        triggerCandidates.Clear();
        var span = CollectionsMarshal.AsSpan(shapes);
        broadPhase.FindPairs(span);
        for (var i = 0; i < broadPhase.PairCount; i++)
        {
            var (first, second) = broadPhase.GetPair(i);
            ConsiderPair(span[first], span[second], ((long)first << 32) | (uint)second);
        }
        // Only bodies with several obstacles need sorting; reading every body again would cost more.
        foreach (var body in crowdedBodies)
            SortByPairOrder(CollectionsMarshal.AsSpan(body.candidates));
        crowdedBodies.Clear();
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

    /// <summary>A pair from the broad phase, <paramref name="a"/> the earlier along x; <paramref name="order"/> ranks the pair.</summary>
    private void ConsiderPair(Collider a, Collider b, long order)
    {
        if (a.Bound is not null && a.Bound == b.Bound)
            return;
        if (!Layers.Collides(a.StepLayer, b.StepLayer))
            return;
        if (a.IsTrigger || b.IsTrigger)
        {
            triggerCandidates.Add(new ColliderPair(a, b));
            return;
        }
        if (a.Dynamic && !b.Dynamic)
            AddCandidate(a.Bound!, new MoveCandidate(a, b, b.WorldShape, order));
        else if (b.Dynamic && !a.Dynamic)
            AddCandidate(b.Bound!, new MoveCandidate(b, a, a.WorldShape, order));
    }

    private void AddCandidate(Body body, in MoveCandidate candidate)
    {
        body.candidates.Add(candidate);
        if (body.candidates.Count == 2)
            crowdedBodies.Add(body);
    }

    /// <summary>Adds the tile shapes a dynamic body may run into, after its other obstacles.</summary>
    private void FindTileCandidates(Body body)
    {
        if (tilemaps.Count == 0)
            return;
        foreach (var collider in body.colliders)
        {
            if (!collider.Participates || collider.IsTrigger)
                continue;
            foreach (var tilemap in tilemaps)
            {
                if (!tilemap.Participates || tilemap.IsTrigger || !Layers.Collides(collider.StepLayer, tilemap.StepLayer))
                    continue;
                tileScratch.Clear();
                tilemap.CollectShapes(collider.SweptBounds, tilemap.StepOrigin, tileScratch);
                foreach (var index in tileScratch)
                    body.candidates.Add(new MoveCandidate(collider, tilemap, tilemap.GetShape(index, tilemap.StepOrigin), long.MaxValue));
            }
        }
    }

    private void Move(Body body, float dt)
    {
        body.ClearContacts();
        var position = body.stepStart;
        var motion = body.stepMotion;
        if (body.candidates.Count == 0)
        {
            position += motion;
        }
        else
        {
            if (motion.X != 0f)
                position.X += SweepAxis(body, 0, motion.X);
            if (motion.Y != 0f)
                position.Y += SweepAxis(body, 1, motion.Y);
            position += Depenetrate(body);
        }

        foreach (var collider in body.colliders)
        {
            if (collider.Participates)
                collider.WorldShape.Center = position + collider.BodyOffset;
        }
        var transform = body.Transform;
        if (position != body.stepStart)
            transform.Position = position;
        if (!body.FreezeRotation && body.AngularVelocity != 0f)
            transform.Rotation += body.AngularVelocity * dt;
        body.stepDisplacement = position - body.stepStart;
        body.stepVelocity = body.Velocity;
    }

    /// <summary>Moves the body's solid shapes along one axis as far as the nearest obstacle allows; returns the distance moved.</summary>
    private float SweepAxis(Body body, int axis, float delta)
    {
        var sign = delta > 0f ? 1f : -1f;
        var nearest = MathF.Abs(delta);
        var blocked = false;
        var candidates = CollectionsMarshal.AsSpan(body.candidates);
        for (var i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            var obstacle = candidate.Obstacle;
            if (ShapeMath.SweepAxis(candidate.Mine.WorldShape, axis, delta, obstacle, out var allowed, out _, out _) && allowed * sign < nearest)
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
                if (ShapeMath.SweepAxis(candidate.Mine.WorldShape, axis, delta, obstacle, out var allowed, out var normal, out var point) && allowed * sign <= nearest + ShapeMath.Epsilon)
                    AddContact(body, candidate.Mine, candidate.Other, normal, point);
            }
        }
        var step = axis == 0 ? new Vector2(moved, 0f) : new Vector2(0f, moved);
        foreach (var collider in body.colliders)
            collider.WorldShape.Center += step;
        return moved;
    }

    /// <summary>Pushes the body out of solid shapes it overlaps (a platform rose into it, it was placed inside a wall).</summary>
    private Vector2 Depenetrate(Body body)
    {
        var push = Vector2.Zero;
        var candidates = CollectionsMarshal.AsSpan(body.candidates);
        for (var i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            var obstacle = candidate.Obstacle;
            if (obstacle.OneWay)
                continue;
            if (!ShapeMath.Penetration(candidate.Mine.WorldShape, obstacle, out var normal, out var depth) || depth <= PenetrationSlop)
                continue;
            var shift = normal * depth;
            push += shift;
            foreach (var collider in body.colliders)
                collider.WorldShape.Center += shift;
            var center = candidate.Mine.WorldShape.Center;
            var point = obstacle.Kind == ShapeKind.Box
                ? Vector2.Clamp(center, obstacle.Center - obstacle.Half, obstacle.Center + obstacle.Half)
                : obstacle.Center + normal * obstacle.Radius;
            AddContact(body, candidate.Mine, candidate.Other, normal, point);
        }
        return push;
    }

    private void AddContact(Body body, Collider mine, Collider other, Vector2 normal, Vector2 point)
    {
        var otherVelocity = other.Bound is { } otherBody ? otherBody.stepVelocity : Vector2.Zero;
        var relative = body.Velocity - otherVelocity;
        Respond(body, mine, other, normal, point);
        body.AddContact(new ContactPoint(mine, other, point, normal));
        contacts.AddCollision(mine, other, point, normal, relative);
    }

    /// <summary>
    /// Stops the velocity into the surface (bouncing back if the impact is fast enough), then lets
    /// friction act on the sliding speed, limited by the impact. For circles friction acts on the
    /// speed of the rim at the contact, so spin and rolling exchange momentum.
    /// </summary>
    private void Respond(Body body, Collider mine, Collider other, Vector2 normal, Vector2 point)
    {
        var velocity = body.Velocity;
        var into = Vector2.Dot(velocity, normal);
        if (into >= 0f)
            return;
        var bounce = -into > BounceThreshold ? PhysicsMaterial.CombineBounciness(mine.Material, other.Material) : 0f;
        var impulse = -into * (1f + bounce);
        velocity += normal * impulse;

        var friction = PhysicsMaterial.CombineFriction(mine.Material, other.Material);
        if (friction > 0f)
        {
            var tangent = new Vector2(-normal.Y, normal.X);
            var limit = friction * impulse;
            var shape = mine.WorldShape;
            if (shape.Kind == ShapeKind.Circle && !body.FreezeRotation)
            {
                var mass = body.Mass;
                var inertia = body.InertiaOf(shape);
                var arm = point - shape.Center;
                var lever = arm.X * tangent.Y - arm.Y * tangent.X;
                var spin = body.AngularVelocity * MathUtil.Deg2Rad;
                var slip = Vector2.Dot(velocity, tangent) + spin * lever;
                var change = -slip / (1f / mass + lever * lever / inertia);
                change = Math.Clamp(change, -limit * mass, limit * mass);
                velocity += tangent * (change / mass);
                body.AngularVelocity = (spin + change * lever / inertia) * MathUtil.Rad2Deg;
            }
            else
            {
                var slip = Vector2.Dot(velocity, tangent);
                velocity -= tangent * Math.Clamp(slip, -limit, limit);
            }
        }
        body.Velocity = velocity;
    }

    private void FindTriggers()
    {
        var pairs = CollectionsMarshal.AsSpan(triggerCandidates);
        for (var i = 0; i < pairs.Length; i++)
        {
            var (a, b) = (pairs[i].A, pairs[i].B);
            if (ShapeMath.Overlaps(a.WorldShape, b.WorldShape))
                contacts.AddTrigger(a, b);
        }
        if (tilemaps.Count == 0)
            return;
        var triggerTilemap = false;
        foreach (var tilemap in tilemaps)
            triggerTilemap |= tilemap.Participates && tilemap.IsTrigger;
        for (var i = 0; i < shapes.Count; i++)
        {
            // Solid tiles only matter to moving triggers: skip the rest without reading them.
            if (!triggerTilemap && !broadPhase.IsMovingTrigger(i))
                continue;
            var collider = shapes[i];
            if (!collider.Participates || !collider.Moving)
                continue;
            foreach (var tilemap in tilemaps)
            {
                if (!tilemap.Participates || !(collider.IsTrigger || tilemap.IsTrigger) || !Layers.Collides(collider.StepLayer, tilemap.StepLayer))
                    continue;
                tileScratch.Clear();
                tilemap.CollectShapes(collider.WorldShape.Bounds, tilemap.StepOrigin, tileScratch);
                foreach (var index in tileScratch)
                {
                    if (ShapeMath.Overlaps(collider.WorldShape, tilemap.GetShape(index, tilemap.StepOrigin)))
                    {
                        contacts.AddTrigger(collider, tilemap);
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
        for (var i = 0; i < shapes.Count; i++)
        {
            var collider = shapes[i];
            if (!Accepts(collider, layerMask))
                continue;
            var shape = collider.ComputeShape();
            if (!shape.Bounds.Overlaps(area) || !Test(query, shape, out var distance, out var normal, out var point))
                continue;
            hitScratch.Add(new PhysicsHit(collider, point, normal, distance));
            if (firstOnly)
                return;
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
