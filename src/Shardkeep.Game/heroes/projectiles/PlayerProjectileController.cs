using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>A hero's special projectile.</summary>
public class PlayerProjectileController : CustomBehaviour, IProjectile, IPooledObject
{
    public virtual SceneObject? Owner { get; set; }
    public virtual PooledObjectInfo? PooledObjectInfo { get; set; }

    public virtual void Throw(int direction) { }
}
