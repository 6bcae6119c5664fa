using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>The scythe's blade: every physics step it touches the hero it deals a lethal blow.</summary>
public sealed class BigReaperDamageController : CustomBehaviour
{
    public float attackDamageAmount = 99999f;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.IsTrigger && other.SceneObject.CompareTag(GameManager.PLAYER_TAG))
            other.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(attackDamageAmount));
    }
}
