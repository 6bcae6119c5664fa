/*
 * Follows coins from the split of an amount, through their spawn and pick-up or expiry, back into
 * the object pools. PooledScene supplies the manager, the three pools and a level with floor and
 * ledges. Tests pull coins through Spawn or CoinDropper and then step the scene so that physics
 * and coin tasks can run. For pick-ups, a CoinCollector waits far from the coins and is moved onto
 * one, and its trigger contact then banks the value. Pool counts at the end show whether each coin
 * came back exactly once.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Items;

[Collection(GameHostCollection.Name)]
public sealed class CoinTests : IDisposable
{
    /// <summary>
    /// The length of one scene step in seconds. Timing assertions use it as tolerance, because an
    /// event can only be seen at the end of a step.
    /// </summary>
    private const float FRAME = 1f / 30f;

    private readonly PooledScene scene = new();

    public void Dispose() => scene.Dispose();

    private ObjectPooler Pool(CoinSize size) => size switch
    {
        CoinSize.Small => scene.Manager.CoinPoolSmall!,
        CoinSize.Large => scene.Manager.CoinPoolLarge!,
        _ => scene.Manager.CoinPoolMedium!,
    };

    /// <summary>
    /// The coin is placed only after Pull has handed it out, so the position left from an earlier
    /// use is overwritten before the next step.
    /// </summary>
    private CoinController Spawn(CoinSize size, Vector2 position)
    {
        var info = Pool(size).Pull();
        info.SceneObject.Transform.Position = position;
        return info.SceneObject.GetComponent<CoinController>()!;
    }

    private CoinCollector AddCollector()
    {
        // Created away from the coins so that it touches nothing until a test moves it. The
        // kinematic body keeps it from falling, and the trigger reports contact without pushing
        // the coin.
        var collector = scene.Graph.Create("Collector", new Vector2(-20f, 20f));
        collector.Layer = PhysicsLayerNames.PlayerLayer;
        collector.AddComponent(new Body { Type = BodyType.Kinematic });
        collector.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 1.4f), IsTrigger = true });
        return collector.AddComponent<CoinCollector>();
    }

    private static List<CoinController> Coins(ObjectPooler pool)
    {
        var list = new List<CoinController>();
        // Idle coins are inactive objects, so without includeInactive the list would miss the ones
        // waiting in the pool.
        pool.Container!.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// For 27, two tens leave 7, one five leaves 2, and two ones finish it. Zero and negative
    /// amounts give no coins at all.
    /// </summary>
    [Theory]
    [InlineData(27, 2, 1, 2)]
    [InlineData(10, 1, 0, 0)]
    [InlineData(4, 0, 0, 4)]
    [InlineData(99, 9, 1, 4)]
    [InlineData(5, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-3, 0, 0, 0)]
    public void An_amount_is_paid_in_as_many_tens_as_fit_then_fives_then_ones(int amount, int large, int medium, int small)
    {
        CoinDropper.Split(amount, out var l, out var m, out var s);
        Assert.Equal((large, medium, small), (l, m, s));
        Assert.Equal(Math.Max(0, amount), l * 10 + m * 5 + s);
    }

    [Fact]
    public void The_pools_hold_idle_coins_worth_1_5_and_10_that_run_nothing_until_pulled()
    {
        var pools = new[] { (CoinSize.Small, 100, 1), (CoinSize.Medium, 50, 5), (CoinSize.Large, 25, 10) };
        // Longer than the 10 s life of a coin: a pooled coin whose lifetime ran while idle would
        // have started its task by now.
        scene.StepSeconds(12f);
        foreach (var (size, count, value) in pools)
        {
            var coins = Coins(Pool(size));
            Assert.Equal(count, Pool(size).AvailableCount);
            Assert.Equal(count, coins.Count);
            Assert.All(coins, coin =>
            {
                Assert.False(coin.SceneObject.ActiveSelf);
                Assert.Null(coin.blinkAndDestroyTask);
                Assert.Equal((size, value), (coin.coinSize, coin.coinValue));
                Assert.Equal(Vector2.Zero, coin.randomForceVector);
            });
        }
    }

    [Fact]
    public void A_spawn_pushes_the_coin_with_two_draws_of_the_drops_stream_and_leaves_the_level_generator_alone()
    {
        var levels = Shardkeep.Game.Levels.LevelManager.Instance!;
        // Both generators get known seeds before the spawn, so that fresh twins with the same
        // seeds can predict what each should yield afterwards.
        levels.CreateRandomizer(77);
        scene.Host.Random.Reseed(5);
        var coin = Spawn(CoinSize.Small, new Vector2(10f, 3f));

        var expected = new GameRandom(5).Stream(RandomStreams.DROPS);
        // Arguments are evaluated left to right, so the twin draws x first and then y. The coin
        // must draw in the same order to match.
        Assert.Equal(new Vector2(expected.Range(-100f, 100f), expected.Range(200f, 300f)), coin.randomForceVector);
        // The first number of a fresh twin equals the level generator's next number only if the
        // spawn took nothing from it.
        Assert.Equal(new ImRandom(77).Range(0, 1_000_000), levels.Random!.Range(0, 1_000_000));
        // Larger coins are pushed harder: medium ones by up to 150 sideways and 300 to 400
        // upwards, large ones by up to 200 and 400 to 500.
        foreach (var (size, x, y) in new[] { (CoinSize.Medium, 150f, 300f), (CoinSize.Large, 200f, 400f) })
        {
            var force = Spawn(size, new Vector2(12f, 3f)).randomForceVector;
            Assert.InRange(force.X, -x, x);
            Assert.InRange(force.Y, y, y + 100f);
        }
    }

    [Fact]
    public void Dropped_coins_hop_two_to_four_tiles_scatter_and_settle_on_the_floor_and_the_ledges()
    {
        // The spread is random: a fixed seed gives the same ten hops on every run.
        scene.Host.Random.Reseed(1);
        var dropped = new List<CoinController>();
        // Counted before the drops, because the difference shows which pools paid. Each 27 takes
        // two large, one medium and two small coins, so two drops take 4 small, 2 medium and 4
        // large.
        var before = (Pool(CoinSize.Small).AvailableCount, Pool(CoinSize.Medium).AvailableCount, Pool(CoinSize.Large).AvailableCount);
        Assert.Equal(5, CoinDropper.Drop(27, new Vector2(14.5f, 1.7f)));
        Assert.Equal(5, CoinDropper.Drop(27, new Vector2(5f, 5.7f)));
        Assert.Equal((before.Item1 - 4, before.Item2 - 2, before.Item3 - 4), (Pool(CoinSize.Small).AvailableCount, Pool(CoinSize.Medium).AvailableCount, Pool(CoinSize.Large).AvailableCount));
        // Only pulled coins are active, which picks the ten dropped ones out of the pools.
        foreach (var size in Enum.GetValues<CoinSize>())
            dropped.AddRange(Coins(Pool(size)).Where(c => c.SceneObject.ActiveSelf));
        Assert.Equal(10, dropped.Count);

        var start = dropped.Select(c => c.Transform.Position).ToArray();
        // The highest point has to be tracked during the 90 frames, since by the end the coins are
        // at rest.
        var peak = start.Select(p => p.Y).ToArray();
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Step();
            for (var i = 0; i < dropped.Count; i++)
                peak[i] = MathF.Max(peak[i], dropped[i].Transform.Position.Y);
        }

        for (var i = 0; i < dropped.Count; i++)
        {
            var coin = dropped[i];
            var position = coin.Transform.Position;
            // Half the diameter, converted from pixels to tiles at 16 pixels a tile. Subtracting
            // it from the centre gives the coin's lower edge, which must lie on a floor or ledge
            // height.
            var half = CoinTemplates.Diameter(coin.coinSize) / 32f;
            Assert.InRange(peak[i] - start[i].Y, 1.8f, 4.6f);
            Assert.InRange(MathF.Abs(position.X - start[i].X), 0f, 6f);
            Assert.True(coin.body!.IsGrounded, $"coin {i} at {position} is not resting");
            Assert.Contains(MathF.Round(position.Y - half, 3), new[] { 1f, 5f, 8f, 11f });
        }
        // At least one coin has to stay up on a ledge, or the ledge heights accepted above would
        // go unused.
        Assert.Contains(dropped, c => c.Transform.Position.Y > 4f);
        Assert.True(dropped.Select(c => MathF.Sign(c.randomForceVector.X)).Distinct().Count() == 2, "coins scatter both ways");
    }

    [Fact]
    public void A_picked_up_coin_is_credited_at_once_rises_3_tiles_in_a_quarter_second_and_returns_to_its_pool_once()
    {
        var currency = CurrencyManager.Instance!;
        var collector = AddCollector();
        var pool = Pool(CoinSize.Medium);
        var coin = Spawn(CoinSize.Medium, new Vector2(20f, 1.4f));
        // Gives the coin time to land, so that the rise is later measured from a resting position.
        scene.StepSeconds(3f);
        Assert.True(coin.body!.IsGrounded);
        var animator = coin.animator!;
        Assert.Equal((1f, 1f), (animator.GetFloat(CoinController.FLIP_SPEED_PARAMETER), animator.Speed));
        Assert.True(coin.particleSystems[0].IsPlaying);

        var resting = coin.Transform.Position;
        // Contact is found during the next step, so the credit is checked after one step, long
        // before the coin has finished rising.
        collector.Transform.Position = resting;
        scene.Step();
        Assert.Equal(5, currency.Coins);
        Assert.Equal(5, currency.CoinsCollectedInLevel);
        var pickup = Assert.Single(collector.pickups);
        Assert.Equal((coin, 5), (pickup.Coin, pickup.Value));
        // A second pick-up yields 0, which keeps one coin from being paid twice. The collider and
        // the body are off as well, so neither contact nor gravity disturbs the rise.
        Assert.Equal(0, coin.PickUp());
        Assert.False(coin.pickupCollider!.Enabled);
        Assert.False(coin.body!.Simulated);
        Assert.Equal((2f, 2f), (animator.GetFloat(CoinController.FLIP_SPEED_PARAMETER), animator.Speed));

        var heights = new List<float>();
        var frames = 0;
        // The bound of 30 frames ends the loop if the coin fails to return. The counter goes up
        // only while the coin is active, so it equals the number of steps taken.
        while (coin.SceneObject.ActiveSelf && frames++ < 30)
        {
            heights.Add(coin.Transform.Position.Y);
            scene.Step();
        }
        // A quarter second is 7.5 frames, so the coin may be gone after 8 or 9.
        Assert.InRange(frames * FRAME, 0.25f - 1e-4f, 0.25f + 2 * FRAME + 1e-4f);
        Assert.Equal(resting.Y + 3f, coin.Transform.Position.Y, 4);
        Assert.Equal(resting.X, coin.Transform.Position.X, 4);
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second > p.First), "the coin rises steadily");
        Assert.Equal(CoinController.COIN_POOL_MEDIUM_SIZE, pool.AvailableCount);
        Assert.Equal((0, false), (coin.particleSystems[0].ParticleCount, coin.particleSystems[0].IsPlaying));
        Assert.Single(collector.pickups);
    }

    [Fact]
    public void A_coin_picked_up_in_its_last_moment_goes_back_once_although_its_lifetime_also_ends()
    {
        var collector = AddCollector();
        var pool = Pool(CoinSize.Small);
        var coin = Spawn(CoinSize.Small, new Vector2(8f, 1.3f));
        // With 0.1 s left and a rise of 0.25 s, the lifetime runs out in the middle of the rise.
        // Both endings then compete to return the coin.
        scene.StepSeconds(coin.duration - 0.1f);
        Assert.True(coin.SceneObject.ActiveSelf);
        collector.Transform.Position = coin.Transform.Position;
        scene.Step();
        Assert.Single(collector.pickups);
        // Whole while it rises, although it was blinking.
        Assert.All(coin.spriteRendererList, r => Assert.True(r.Visible));
        // Runs well past both endings before the pool is counted.
        scene.StepSeconds(2f);
        Assert.Equal(CoinController.COIN_POOL_SMALL_SIZE, pool.AvailableCount);
        // A coin returned twice could be handed out twice in a row, so two pulls must give
        // different objects.
        var first = pool.Pull();
        var second = pool.Pull();
        Assert.NotSame(first.SceneObject, second.SceneObject);
    }

    [Fact]
    public void A_coin_left_lying_blinks_out_and_returns_to_its_pool_when_its_life_ends()
    {
        var pool = Pool(CoinSize.Large);
        var coin = Spawn(CoinSize.Large, new Vector2(24f, 1.4f));
        var renderer = coin.spriteRendererList.Single();
        var spawned = scene.Time;
        // NaN means that the coin has not been hidden yet, so only the first hidden frame is
        // recorded.
        var hiddenAt = double.NaN;
        while (coin.SceneObject.ActiveSelf && scene.Time - spawned < 11)
        {
            scene.Step();
            if (!renderer.Visible && double.IsNaN(hiddenAt))
                hiddenAt = scene.Time - spawned;
        }
        // Blinking starts at 8 s and the coin is gone at 10 s. One or two frames of delay are
        // allowed, and 1e-6 absorbs rounding.
        Assert.InRange(hiddenAt, 8 - 1e-6, 8 + FRAME + 1e-6);
        Assert.InRange(scene.Time - spawned, 10 - 1e-6, 10 + 2 * FRAME + 1e-6);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(CoinController.COIN_POOL_LARGE_SIZE, pool.AvailableCount);

        // Pulled again, it starts a fresh life, whole and tangible.
        var again = Spawn(CoinSize.Large, new Vector2(24f, 1.4f));
        // The pool hands out the coin that came back last, so the same object can be checked for
        // traces of its former life.
        Assert.Same(coin, again);
        Assert.True(renderer.Visible && !coin.isDestroyed && coin.pickupCollider!.Enabled && coin.body!.Simulated);
    }

    [Fact]
    public void A_coin_grown_by_an_empty_pool_lives_and_returns_like_the_others()
    {
        var pool = Pool(CoinSize.Large);
        var coins = new List<SceneObject>();
        // The bound is inclusive: 26 pulls from a pool of 25 force it to create one more coin, the
        // last in the list.
        for (var i = 0; i <= CoinController.COIN_POOL_LARGE_SIZE; i++)
        {
            var info = pool.Pull();
            info.SceneObject.Transform.Position = new Vector2(3f + i % 24, 1.5f);
            coins.Add(info.SceneObject);
        }
        Assert.Equal(0, pool.AvailableCount);
        var grown = coins[^1].GetComponent<CoinController>()!;
        scene.Step(3);
        // A coin created on demand must get its lifetime task and its push like those made in
        // advance.
        Assert.NotNull(grown.blinkAndDestroyTask);
        Assert.NotEqual(Vector2.Zero, grown.randomForceVector);
        scene.StepSeconds(10.2f);
        // The pool keeps the extra coin, so it ends with 26 available.
        Assert.Equal(CoinController.COIN_POOL_LARGE_SIZE + 1, pool.AvailableCount);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
    }
}
