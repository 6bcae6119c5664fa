/*
 * Exercises ObjectPooler from filling through pulling, pushing and re-initializing to scene loads,
 * and ObjectPoolManager, which holds pools by key. The tests build their clones from a Coin
 * template that counts how often it is run, apart from one plain template without a pooled
 * behaviour. A pulled object comes with a PooledObjectInfo, through which it goes back to its pool
 * by Push or by Destroy. The pool's Container is the parent of its clones, so the tests read child
 * counts and sibling order there to see what has been made.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class ObjectPoolerTests : IDisposable
{
    private readonly TestHost test = new();
    /// <summary>
    /// Starts at zero for each test, because xUnit creates a new instance of the class, and so a
    /// new host, per test.
    /// </summary>
    private int made;

    public void Dispose() => test.Dispose();

    private sealed class Coin : CustomBehaviour, IPooledObject
    {
        /// <summary>
        /// Set by the pool, so that a clone can reach the same info that Pull returned for it.
        /// </summary>
        public PooledObjectInfo? PooledObjectInfo { get; set; }
    }

    /// <summary>
    /// The lambda runs once per clone built, which makes the counter the number of clones and not
    /// of pulls.
    /// </summary>
    private ObjectTemplate CoinTemplate() => new("Coin", root =>
    {
        made++;
        root.AddComponent<Coin>();
    });

    [Fact]
    public void Pull_hands_out_the_last_pushed_object_first()
    {
        var pool = new ObjectPooler(CoinTemplate(), 3);
        var first = pool.Pull();
        var second = pool.Pull();
        Assert.NotSame(first.SceneObject, second.SceneObject);
        pool.Push(first);
        Assert.Same(first.SceneObject, pool.Pull().SceneObject);
        Assert.True(first.SceneObject.ActiveSelf);
        // Destroy on the info deactivates the object and returns it to the pool instead of
        // destroying it. The count goes 3, 2, 1, then 2 after the push, 1 after the third pull and
        // 2 again here.
        first.Destroy();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(2, pool.AvailableCount);
    }

    [Fact]
    public void An_empty_pool_grows_and_the_growth_joins_on_return()
    {
        var pulled = new List<SceneObject>();
        var pushed = new List<SceneObject>();
        // With size 0 both pulls have to build a clone. The push callback comes before the pull
        // callback in the argument list, and the new clones must not be reported as pushed until
        // they are returned.
        var pool = new ObjectPooler(CoinTemplate(), 0, pushed.Add, pulled.Add);
        var a = pool.Pull();
        var b = pool.Pull();
        Assert.Equal(2, made);
        Assert.NotSame(a.SceneObject, b.SceneObject);
        Assert.Same(a, a.SceneObject.GetComponent<Coin>()!.PooledObjectInfo);
        a.Destroy();
        b.Destroy();
        Assert.Equal(2, pool.AvailableCount);
        Assert.Equal([a.SceneObject, b.SceneObject], pulled);
        Assert.Equal([a.SceneObject, b.SceneObject], pushed);
        Assert.All(pulled, o => Assert.Same(pool.Container, o.Transform.Parent!.SceneObject));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(9, 0)]
    public void A_pool_filled_in_steps_makes_what_it_lacks_and_hands_out_what_a_pool_filled_at_once_would(int firstStep, int secondStep)
    {
        const int size = 5;
        var atOnce = new ObjectPooler(CoinTemplate(), size);
        var inSteps = new ObjectPooler(CoinTemplate(), size, fillInSteps: true);
        // Nothing is built yet, but AvailableCount already includes the clones still to be made,
        // so callers see a full pool from the start.
        Assert.Equal((0, size), (inSteps.Container!.Transform.ChildCount, inSteps.AvailableCount));

        var first = inSteps.Fill(firstStep);
        var second = inSteps.Fill(secondStep);

        // Fill returns how many clones it really made, capped at what is lacking. Steps of 4 and 3
        // make 4 and then 1; a first step of 9 makes 5 and leaves none for the second.
        Assert.Equal(Math.Min(firstStep, size), first);
        Assert.Equal(Math.Min(secondStep, size - first), second);
        Assert.Equal(first + second, inSteps.Container.Transform.ChildCount);
        Assert.Equal(first + second == size, inSteps.IsFilled);
        Assert.Equal(size, inSteps.AvailableCount);
        // A pull makes the rest first, then hands out the clone made last.
        var expected = SiblingIndex(atOnce.Pull());
        // Clones of two pools are different objects, so the test compares their places under their
        // containers instead.
        Assert.Equal(expected, SiblingIndex(inSteps.Pull()));
        Assert.Equal((size, size - 1), (inSteps.Container.Transform.ChildCount, inSteps.AvailableCount));
        Assert.True(inSteps.IsFilled);
    }

    /// <summary>
    /// Gives the position of the pulled object among its container's children, or -1 if it is not
    /// found there.
    /// </summary>
    private static int SiblingIndex(PooledObjectInfo info)
    {
        var parent = info.SceneObject.Transform.Parent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == info.SceneObject.Transform)
                return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(null, "CoinContainer")]
    [InlineData("", "CoinContainer")]
    [InlineData("Coins", "Coins")]
    public void The_container_is_named_after_the_template_unless_named(string? name, string expected)
    {
        // A null and an empty name are treated alike: both fall back to the template's name, Coin,
        // followed by Container.
        var pool = new ObjectPooler(CoinTemplate(), 2, poolContainerName: name);
        Assert.Equal(expected, pool.Container!.Name);
        Assert.Equal(2, pool.Container.Transform.ChildCount);
    }

    [Fact]
    public void ReInitialize_destroys_the_old_clones_drawn_ones_too()
    {
        var pool = new ObjectPooler(CoinTemplate(), 2);
        var drawn = pool.Pull();
        var oldContainer = pool.Container!;
        // The drawn clone is still out of the pool here and must go as well. No frame is stepped
        // before the checks, so the objects have to count as destroyed as soon as the call
        // returns.
        pool.ReInitialize(CoinTemplate(), 1);
        Assert.True(drawn.SceneObject.IsDestroyed);
        Assert.True(oldContainer.IsDestroyed);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void Kept_pools_survive_scene_loads_and_others_go_with_the_scene()
    {
        test.Host.Scenes.Register("Next", _ => { });
        var parent = test.Create("PoolParent");
        // Covers the kept pool with a parent and without one; the third pool leaves the flag out,
        // so its container has to go with the old scene.
        var kept = new ObjectPooler(CoinTemplate(), 1, keepAcrossSceneLoads: true, containerParent: parent.Transform);
        var own = new ObjectPooler(CoinTemplate(), 1, keepAcrossSceneLoads: true);
        var lost = new ObjectPooler(CoinTemplate(), 1);
        test.Host.Scenes.Load("Next");
        test.Step();
        Assert.False(kept.Container!.IsDestroyed);
        Assert.False(own.Container!.IsDestroyed);
        Assert.True(lost.Container!.IsDestroyed);
    }

    [Fact]
    public void A_template_without_a_pooled_behaviour_still_pools()
    {
        var pool = new ObjectPooler(new ObjectTemplate("Plain", _ => { }), 1);
        var info = pool.Pull();
        // The script is null because the template adds no IPooledObject, and Push has to cope with
        // that.
        Assert.Null(info.PooledObjectScript);
        pool.Push(info);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void The_pool_manager_destroys_every_pool_but_keeps_the_keys()
    {
        var manager = new ObjectPoolManager<string>();
        manager.AddObjectPool("a", new ObjectPooler(CoinTemplate(), 1));
        manager.AddObjectPool("b", new ObjectPooler(CoinTemplate(), 1));
        // A key can be added once; the second attempt throws and does not replace the first pool.
        Assert.Throws<ArgumentException>(() => manager.AddObjectPool("a", new ObjectPooler(CoinTemplate(), 1)));
        var container = manager["a"].Container!;
        manager.Clear();
        test.Step();
        Assert.True(container.IsDestroyed);
        // Clear destroys the pools' objects but leaves both entries in the dictionary, so the keys
        // are still taken afterwards.
        Assert.Equal(2, manager.objectPoolerDict.Count);
    }
}
