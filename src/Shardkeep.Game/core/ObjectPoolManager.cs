namespace Shardkeep.Game.Core;

/// <summary>Pools by key (the throwables by weapon type).</summary>
public sealed class ObjectPoolManager<TKey> where TKey : notnull
{
    public readonly Dictionary<TKey, ObjectPooler> objectPoolerDict = new();

    public void AddObjectPool(TKey key, ObjectPooler pooler) => objectPoolerDict.Add(key, pooler);

    public ObjectPooler this[TKey key]
    {
        get => objectPoolerDict[key];
        set => objectPoolerDict[key] = value;
    }

    /// <summary>Destroys every pool; the keys stay.</summary>
    public void Clear()
    {
        foreach (var pooler in objectPoolerDict.Values)
            pooler.Destroy();
    }
}
