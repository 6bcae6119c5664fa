using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// The physics world as particles see it: line casts stop at solid colliders only (particles fly
/// through triggers), and point tests find trigger colliders only. Point tests see triggers only
/// while the world's <see cref="PhysicsWorld.QueriesHitTriggers"/> is on. Fixed buffers, so a
/// fountain of particles costs no allocation.
/// </summary>
public sealed class PhysicsParticleWorld : IParticleCollisionWorld, IParticleTriggerSource
{
    /// <summary>Enough for the triggers a short particle step can cross before it meets a wall.</summary>
    private const int BufferSize = 16;

    private readonly PhysicsWorld world;
    private readonly PhysicsHit[] hits = new PhysicsHit[BufferSize];
    private readonly Collider[] overlaps = new Collider[BufferSize];

    public PhysicsParticleWorld(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    public bool Linecast(Vector2 from, Vector2 to, int layerMask, out ParticleWorldHit hit)
    {
        var delta = to - from;
        var length = delta.Length();
        var count = world.RaycastAll(from, delta, length, hits, layerMask);
        for (var i = 0; i < count; i++)
        {
            var found = hits[i];
            if (found.Collider is { IsTrigger: false } collider)
            {
                hit = new ParticleWorldHit(found.Point, found.Normal, collider);
                Array.Clear(hits, 0, count);
                return true;
            }
        }
        Array.Clear(hits, 0, count);
        hit = default;
        return false;
    }

    public Component? OverlapPoint(Vector2 point, int layerMask)
    {
        var count = world.OverlapPointAll(point, overlaps, layerMask);
        Collider? trigger = null;
        for (var i = 0; i < count && trigger is null; i++)
        {
            if (overlaps[i].IsTrigger)
                trigger = overlaps[i];
        }
        // Keep no colliders alive through the buffer after their scene is gone.
        Array.Clear(overlaps, 0, count);
        return trigger;
    }
}
