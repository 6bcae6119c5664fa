using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Game.Core;

/// <summary>
/// A stack of inactive clones of one template, made in advance. Pull hands out the clone pushed
/// last; an empty pool grows by one. Clones always stay under the pool's container. A pool filled
/// in steps makes its clones a few at a time (<see cref="Fill"/>), all of them by its first Pull.
/// </summary>
public sealed class ObjectPooler
{
    // Every pool with a container, for the long runs' count of pooled objects; dead ones are swept out.
    private static readonly List<ObjectPooler> pools = [];

    private List<PooledObjectInfo> objectList = [];
    private int made;
    private int unmade;
    private Action<SceneObject>? onPushed;
    private Action<SceneObject>? onPulled;
    private ObjectTemplate template = null!;
    private SceneObject? pooledObjectParent;
    private string? poolContainerName;

    public ObjectPooler(ObjectTemplate template, int poolSize, Action<SceneObject>? onPushed = null, Action<SceneObject>? onPulled = null, string? poolContainerName = null, bool keepAcrossSceneLoads = false, Transform? containerParent = null, bool fillInSteps = false) =>
        ReInitialize(template, poolSize, onPushed, onPulled, poolContainerName, keepAcrossSceneLoads, containerParent, fillInSteps);

    /// <summary>The clones a Pull can hand out without growing the pool, made or still to be made.</summary>
    public int AvailableCount => objectList.Count + unmade;

    /// <summary>False while a pool filled in steps still lacks some of its clones.</summary>
    public bool IsFilled => unmade == 0;

    /// <summary>The clones under the containers of every live pool, handed out or waiting.</summary>
    public static int LivePooledObjects
    {
        get
        {
            SweepDeadPools();
            var count = 0;
            foreach (var pool in pools)
                count += pool.pooledObjectParent!.Transform.ChildCount;
            return count;
        }
    }
    public SceneObject? Container => pooledObjectParent;
    public ObjectTemplate Template => template;

    public void ReInitialize(ObjectTemplate template, int poolSize, Action<SceneObject>? onPushed = null, Action<SceneObject>? onPulled = null, string? poolContainerName = null, bool keepAcrossSceneLoads = false, Transform? containerParent = null, bool fillInSteps = false)
    {
        var graph = Graph;
        if (pooledObjectParent is not null)
            graph.DestroyImmediate(pooledObjectParent);

        this.template = template;
        objectList = new List<PooledObjectInfo>(Math.Max(0, poolSize));
        this.onPushed = onPushed;
        this.onPulled = onPulled;
        this.poolContainerName = poolContainerName;

        var containerName = string.IsNullOrEmpty(poolContainerName) ? template.Name + "Container" : poolContainerName;
        pooledObjectParent = new SceneObject(containerName);
        if (containerParent is not null)
        {
            pooledObjectParent.Transform.SetParent(containerParent, worldPositionStays: false);
            if (keepAcrossSceneLoads && containerParent.Parent is null)
                graph.KeepAcrossSceneLoads(containerParent.SceneObject);
        }
        else
        {
            graph.Add(pooledObjectParent);
            if (keepAcrossSceneLoads)
                graph.KeepAcrossSceneLoads(pooledObjectParent);
        }

        SweepDeadPools();
        if (!pools.Contains(this))
            pools.Add(this);
        made = Math.Max(0, poolSize);
        unmade = made;
        if (!fillInSteps)
            Fill(unmade);
    }

    /// <summary>Makes up to <paramref name="budget"/> of the clones the pool still lacks; returns how many it made.</summary>
    public int Fill(int budget)
    {
        if (pooledObjectParent is not { IsDestroyed: false })
            unmade = 0;
        var count = Math.Clamp(budget, 0, unmade);
        for (var i = 0; i < count; i++)
        {
            var info = MakeClone();
            info.SceneObject.SetActive(false);
            objectList.Add(info);
        }
        unmade -= count;
        return count;
    }

    public PooledObjectInfo Pull()
    {
        // Whatever is still to be made first, so the pool hands out its clones in the same order.
        if (unmade > 0)
            Fill(unmade);
        PooledObjectInfo info;
        if (objectList.Count == 0)
        {
            info = MakeClone();
            made++;
            // Room for every clone now, while one is being made: the list would grow when they come back, in play.
            objectList.EnsureCapacity(made);
        }
        else
        {
            info = objectList[^1];
            objectList.RemoveAt(objectList.Count - 1);
        }
        onPulled?.Invoke(info.SceneObject);
        info.SceneObject.SetActive(true);
        return info;
    }

    public void Push(PooledObjectInfo info)
    {
        onPushed?.Invoke(info.SceneObject);
        info.SceneObject.SetActive(false);
        objectList.Add(info);
    }

    /// <summary>Empties the pool and destroys the container with every clone under it.</summary>
    public void Destroy()
    {
        objectList.Clear();
        unmade = 0;
        if (pooledObjectParent is not null)
            Graph.Destroy(pooledObjectParent);
        pooledObjectParent = null;
    }

    /// <summary>Drops the pools whose container is gone; each scene load calls it, so a left level is not held until the next pool is made.</summary>
    internal static void SweepDeadPools() => pools.RemoveAll(pool => pool.pooledObjectParent is not { IsDestroyed: false });

    private PooledObjectInfo MakeClone()
    {
        var clone = Graph.Instantiate(template, default, 0f, pooledObjectParent!.Transform);
        return new PooledObjectInfo(clone, this);
    }

    private static SceneGraph Graph => (GameHost.Current ?? throw new InvalidOperationException("object pools need a running game host")).Graph;

    public override string ToString() => $"pool of '{template.Name}' ({objectList.Count} ready, container '{poolContainerName ?? template.Name + "Container"}')";
}
