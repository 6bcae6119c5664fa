namespace Shardkeep.Game.Autoplay;

/// <summary>What a run holds at one moment: the managed heap after a full collection, and the live scene and pooled objects.</summary>
public readonly record struct MemorySample(long Frame, long ManagedHeapBytes, long WorkingSetBytes, int SceneObjects, int PooledObjects);
