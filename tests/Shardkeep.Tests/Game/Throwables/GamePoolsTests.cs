/*
 * Checks the pools owned by the game manager from start-up through scene loads, using a
 * GameTestHost that runs the game's own scenes. The first test follows the pools from empty
 * containers, through the arrival of their clones, into the intro scene. The second takes objects
 * out, loads another scene and expects full pools again. Each test creates and disposes its own
 * host, and reads GameManager.Instance only after creating it.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Throwables;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Throwables;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because
/// GameManager.Instance is static and shared.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class GamePoolsTests
{
    [Fact]
    public void The_game_manager_makes_its_pools_in_order_at_start_up_fills_them_after_the_first_frame_and_keeps_them_through_scene_loads()
    {
        using var game = new GameTestHost();
        var manager = GameManager.Instance!;
        // The order of the rows is part of the test, as it is compared with the order of the
        // container objects among the scene roots. The sizes add up to 1075.
        var expected = new (string Container, ObjectPooler? Pool, int Size)[]
        {
            ("ThrowableSwordContainer", manager.ThrowablePoolManager[WeaponItemType.Sword], 100),
            ("ThrowableAxeContainer", manager.ThrowablePoolManager[WeaponItemType.Axe], 100),
            ("ThrowableSpearContainer", manager.ThrowablePoolManager[WeaponItemType.Spear], 100),
            ("ThrowableSickleContainer", manager.ThrowablePoolManager[WeaponItemType.Sickle], 100),
            ("ThrowableShurikenContainer", manager.ThrowablePoolManager[WeaponItemType.Shuriken], 100),
            ("ThrowableSledgehammerContainer", manager.ThrowablePoolManager[WeaponItemType.Sledgehammer], 100),
            ("ThrowableFireBombContainer", manager.ThrowablePoolManager[WeaponItemType.FireBomb], 100),
            ("ExplosionEffectContainer", manager.ExplosionPool, 100),
            ("MolotovFireContainer", manager.MolotovFirePool, 100),
            ("CoinSmallContainer", manager.CoinPoolSmall, 100),
            ("CoinMediumContainer", manager.CoinPoolMedium, 50),
            ("CoinLargeContainer", manager.CoinPoolLarge, 25),
        };
        Assert.Equal(7, manager.ThrowablePoolManager.objectPoolerDict.Count);
        var containers = game.Host.Graph.Roots.Where(r => r.Name.EndsWith("Container", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected.Select(e => e.Container), containers.Select(c => c.Name));
        foreach (var (name, pool, size) in expected)
        {
            Assert.Same(pool!.Container, containers.Single(c => c.Name == name));
            // AvailableCount already reports the full size although the container has no children
            // yet, so it cannot tell whether the clones exist. IsFilled and ChildCount show that.
            Assert.Equal(size, pool.AvailableCount);
            Assert.True(pool.Container!.SurvivesSceneLoads);
            // None of the thousand clones delays the first frame.
            Assert.Equal(0, pool.Container.Transform.ChildCount);
        }

        game.StepUntil(() => game.Scene == "Intro", 10, "the intro");
        Assert.Same(manager, GameManager.Instance);
        // The clones are made once the first frame is drawn.
        game.StepUntil(() => expected.All(e => e.Pool!.IsFilled), 2, "the filled pools");
        foreach (var (name, pool, size) in expected)
        {
            Assert.False(pool!.Container!.IsDestroyed, name);
            // Now both numbers must agree: each counted object exists as a child of its container.
            Assert.Equal((size, size), (pool.AvailableCount, pool.Container!.Transform.ChildCount));
        }
        // Later copies of the game manager's object make no pools of their own.
        Assert.Equal(expected.Length, game.Host.Graph.Roots.Count(r => r.Name.EndsWith("Container", StringComparison.Ordinal)));
    }

    [Fact]
    public void What_is_out_of_the_pools_when_a_scene_loads_goes_back_into_them()
    {
        using var game = new GameTestHost();
        game.StepUntil(() => game.Scene == "Intro", 10, "the intro");
        var manager = GameManager.Instance!;
        // Coins, a bomb in flight, a patch and a burning explosion are all out when the load
        // begins, so the kinds of pool are tested together.
        CoinDropper.Drop(27, new System.Numerics.Vector2(10f, 3f));
        var weapon = manager.ThrowablePoolManager[WeaponItemType.FireBomb].Pull();
        weapon.SceneObject.GetComponent<ThrowableController>()!.Throw(Direction.Right, 1f, Element.None);
        manager.MolotovFirePool!.Pull();
        manager.ExplosionPool!.Pull().SceneObject.GetComponent<ExplosionEffectController>()!.Burst(Element.Fire, 100);
        game.Step();

        game.Host.Scenes.Load("MainMenu");
        // The frames are stepped until the new scene is reported, and the counts are read only
        // after that.
        game.StepUntil(() => game.Scene == "MainMenu", 5, "the main menu");

        Assert.Equal((100, 50, 25), (manager.CoinPoolSmall!.AvailableCount, manager.CoinPoolMedium!.AvailableCount, manager.CoinPoolLarge!.AvailableCount));
        Assert.Equal(ThrowableWeaponInfo.POOL_SIZE, manager.ThrowablePoolManager[WeaponItemType.FireBomb].AvailableCount);
        Assert.Equal((100, 100), (manager.MolotovFirePool.AvailableCount, manager.ExplosionPool.AvailableCount));
        // The bomb thrown earlier is still reachable through its old reference and is now
        // inactive, as a pooled object should be.
        Assert.False(weapon.SceneObject.ActiveSelf);
    }
}
