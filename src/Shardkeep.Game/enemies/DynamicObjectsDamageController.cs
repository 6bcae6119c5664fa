using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The touch of a moving hazard: hurts the hero by its amount times its factor on every physics
/// step they touch. The stored amount never changes, so the hurt does not grow step by step.
/// </summary>
public sealed class DynamicObjectsDamageController : CustomBehaviour
{
    public float damageFactor = 1f;
    public float damageAmount = 25f;

    public float DamagePerStep => damageAmount * damageFactor;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.IsTrigger || !other.SceneObject.CompareTag(GameManager.PLAYER_TAG))
            return;
        other.Transform.Parent?.SceneObject.GetComponent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(DamagePerStep));
    }
}
