/*
 * Turns particle collisions into fire damage. Awake gives the particle system on the same object a
 * physics world and a layer mask to collide with, each collision then damages what was hit, and
 * OnDestroy drops the subscription.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>The skull's breath: each flame that reaches something burns whoever owns it.</summary>
public sealed class BigSkullFlameThrowerController : CustomBehaviour
{
    public float damage = 30f;

    /// <summary>What the flames stop at: the walls and whoever they may burn.</summary>
    public int collisionMask = (1 << PhysicsLayerNames.GroundLayer) | (1 << PhysicsLayerNames.PlayerLayer) | (1 << PhysicsLayerNames.EnemyLayer);

    private ParticleSystem? flames;

    protected override void Awake()
    {
        flames = SceneObject.GetComponent<ParticleSystem>();
        if (flames is null)
            return;
        flames.Collision.World = new PhysicsParticleWorld(Host!.Physics);
        flames.Collision.LayerMask = collisionMask;
        flames.Collided += OnFlameCollided;
    }

    protected override void OnDestroy()
    {
        if (flames is not null)
            flames.Collided -= OnFlameCollided;
    }

    private void OnFlameCollided(ParticleSystem system, ParticleCollisionEvent hit)
    {
        // The search goes up through the parents, so a hit on a child collider still reaches the
        // behaviour that owns it; with no collider or no behaviour nothing happens.
        if (hit.Collider?.SceneObject.GetComponentInParent<CustomBehaviour>() is { } target)
            target.ApplyDamage(new DamageInfo(damage, Element.Fire));
    }
}
