namespace Shardkeep.Engine.Core;

/// <summary>Told when a transform it watches changes (position, rotation, scale or parent).</summary>
internal interface ITransformWatcher
{
    void NoteMoved(Transform transform);

    /// <summary>The transform's object has its first behaviour.</summary>
    void NoteBehaviours(Transform transform);
}
