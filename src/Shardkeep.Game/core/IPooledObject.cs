namespace Shardkeep.Game.Core;

/// <summary>A pooled behaviour; it returns itself with <c>PooledObjectInfo.Destroy()</c>.</summary>
public interface IPooledObject
{
    PooledObjectInfo? PooledObjectInfo { get; set; }
}
