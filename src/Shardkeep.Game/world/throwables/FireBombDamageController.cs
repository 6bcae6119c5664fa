using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Throwables;

/// <summary>
/// A burning zone of a fire bomb's patch. Every physics step a target's hurt box (a trigger with a
/// kinematic body under a parent) stays in it, the target takes <see cref="Damage"/> per second of
/// that step, as fire, from the patch.
/// </summary>
public sealed class FireBombDamageController : CustomBehaviour, IProjectile
{
    /// <summary>Damage per second of contact, set by the bomb that made the patch.</summary>
    public float Damage { get; set; }

    /// <summary>True until the zone first wakes (a pool's clones wake once as they are made).</summary>
    public bool isJustCreated = true;

    public SceneObject? Owner { get; set; }

    protected override void OnEnable() => isJustCreated = false;

    protected override void OnTriggerStay(Collider other)
    {
        if (isJustCreated || !other.IsTrigger || other.Transform.Parent is not { } parent || other.AttachedBody is not { Type: BodyType.Kinematic })
            return;
        parent.SceneObject.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(Damage * Host!.Time.DeltaTime, Element.Fire, Owner, GameManager.COLLECTIBLE_WEAPON_TAG));
    }
}
