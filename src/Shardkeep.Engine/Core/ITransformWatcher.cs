namespace Shardkeep.Engine.Core;

/// <summary>Told when a transform it watches changes (position, rotation, scale or parent).</summary>
internal interface ITransformWatcher
{
    void NoteMoved(Transform transform);
}
