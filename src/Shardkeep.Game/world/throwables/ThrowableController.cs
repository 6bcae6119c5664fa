using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Throwables;

/// <summary>A thrown inventory weapon.</summary>
public class ThrowableController : CustomBehaviour, IPooledObject, IProjectile
{
    public PooledObjectInfo? PooledObjectInfo { get; set; }
    public SceneObject? Owner { get; set; }

    public virtual void Throw(Direction direction, float damageFactor, Element element) { }
}
