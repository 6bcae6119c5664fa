using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Core;

/// <summary>Ties one pooled clone to its pool.</summary>
public sealed class PooledObjectInfo
{
    public PooledObjectInfo(SceneObject sceneObject, ObjectPooler objectPooler)
    {
        SceneObject = sceneObject;
        ObjectPooler = objectPooler;
        PooledObjectScript = sceneObject.GetComponentInChildren<IPooledObject>(includeInactive: true);
        if (PooledObjectScript is null)
            Logger.LogError(nameof(PooledObjectInfo), "Object is not poolable!");
        else
            PooledObjectScript.PooledObjectInfo = this;
    }

    public SceneObject SceneObject { get; }
    public IPooledObject? PooledObjectScript { get; }
    public ObjectPooler ObjectPooler { get; }

    /// <summary>Returns the clone to its pool.</summary>
    public void Destroy() => ObjectPooler.Push(this);

    /// <summary>
    /// Back into its pool from play, never twice (an inactive clone is already there), or destroyed
    /// at the end of the frame when it belongs to no pool.
    /// </summary>
    public static void ReturnOrDestroy(PooledObjectInfo? info, SceneObject sceneObject)
    {
        if (info is null)
            sceneObject.Graph?.Destroy(sceneObject);
        else if (info.SceneObject.ActiveSelf)
            info.Destroy();
    }
}
