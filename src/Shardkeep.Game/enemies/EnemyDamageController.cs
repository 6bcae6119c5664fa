using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>The touch of an enemy: hurts the hero by the enemy's damage for as long as they touch.</summary>
public sealed class EnemyDamageController : CustomBehaviour
{
    public float damageAmount;

    protected override void Start()
    {
        var parent = Transform.Parent;
        var enemy = parent?.SceneObject.GetComponent<EnemyControllerBase>()
            ?? parent?.Parent?.SceneObject.GetComponent<EnemyControllerBase>();
        if (enemy is not null)
            damageAmount = enemy.enemyProperties.Damage;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.IsTrigger || !other.SceneObject.CompareTag(GameManager.PLAYER_TAG))
            return;
        other.Transform.Parent?.SceneObject.GetComponent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(damageAmount));
    }
}
