using System.Numerics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Throwables;

/// <summary>
/// A thrown fire bomb: it bursts on whatever its trigger first touches, floor and walls included,
/// hurting a trigger it hit directly, and leaves a burning patch that falls to the ground below.
/// It burns in its own element whatever the thrower's weapon element is.
/// </summary>
public sealed class FireBombController : ThrowableController
{
    public override void Throw(Direction direction, float damageFactor, Core.Element element)
    {
        this.direction = direction;
        var impulse = new Vector2(impulseVector.X * (int)direction, impulseVector.Y);
        if (applyTorque)
            Transform.LocalScale = new Vector2((impulse.X < 0f ? -1f : 1f) * MathF.Abs(Transform.LocalScale.X), Transform.LocalScale.Y);
        if (damageCollider is not null)
            damageCollider.Enabled = true;
        Launch(impulse);
        damage = baseDamage * damageFactor;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger && other.Transform.Parent is { } parent)
            parent.SceneObject.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(damage, element, Owner, GameManager.COLLECTIBLE_WEAPON_TAG));
        OnHit();
    }

    public override void OnHit()
    {
        SpawnExplosion(element);
        if (GameManager.Instance?.MolotovFirePool is { } pool)
        {
            var patch = pool.Pull();
            if (patch.SceneObject.GetComponent<FireBombParticleController>() is { } fire)
            {
                foreach (var zone in fire.fireBombDamageControllerList)
                    zone.Damage = damage;
            }
            patch.SceneObject.Transform.Position = Transform.Position;
        }
        StopAllTasks();
        PushBackToPool();
    }
}
