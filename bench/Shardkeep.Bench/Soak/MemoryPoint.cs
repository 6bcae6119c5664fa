namespace Shardkeep.Bench.Soak;

/// <summary>The memory a soak run's summary gives at one frame; a figure the summary lacks is null.</summary>
public sealed record MemoryPoint(long? Frame, long? ManagedHeapBytes, long? WorkingSetBytes, long? SceneObjects, long? PooledObjects);
