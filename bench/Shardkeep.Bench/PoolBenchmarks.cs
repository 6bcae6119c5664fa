/*
 * Times the construction of the game's object pools, one ObjectPooler for each row of a fixed
 * table. Every iteration gets a newly started host and disposes it afterwards, both outside the
 * measured time.
 */
using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Throwables;

namespace Shardkeep.Bench;

/// <summary>
/// The game manager's twelve pools (about 1100 clones) made again in a fresh game, as every start of
/// the game (and every test host) makes them.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    /// <summary>
    /// Sizes come from the game's own classes and follow changes there, but the rows are listed by
    /// hand: a pool added to the game is not measured until it gets a row here.
    /// </summary>
    private static readonly (ObjectTemplate Template, int Size)[] Pools =
    [
        (ThrowableTemplates.Sword, ThrowableWeaponInfo.POOL_SIZE), (ThrowableTemplates.Axe, ThrowableWeaponInfo.POOL_SIZE),
        (ThrowableTemplates.Spear, ThrowableWeaponInfo.POOL_SIZE), (ThrowableTemplates.Sickle, ThrowableWeaponInfo.POOL_SIZE),
        (ThrowableTemplates.Shuriken, ThrowableWeaponInfo.POOL_SIZE), (ThrowableTemplates.Sledgehammer, ThrowableWeaponInfo.POOL_SIZE),
        (ThrowableTemplates.FireBomb, ThrowableWeaponInfo.POOL_SIZE), (ThrowableTemplates.Explosion, GameManager.EXPLOSION_POOL_SIZE),
        (ThrowableTemplates.MolotovFire, GameManager.MOLOTOV_FIRE_POOL_SIZE), (CoinTemplates.Small, CoinController.COIN_POOL_SMALL_SIZE),
        (CoinTemplates.Medium, CoinController.COIN_POOL_MEDIUM_SIZE), (CoinTemplates.Large, CoinController.COIN_POOL_LARGE_SIZE),
    ];

    private GameHost host = null!;

    [IterationSetup]
    public void Setup() => host = StartupBenchmarks.StartHost();

    [IterationCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// One invocation per iteration matches the setup, which runs once per iteration; a second call
    /// would build its pools in a host already holding the first call's.
    /// </summary>
    [Benchmark]
    [InvocationCount(1)]
    public void MakeTheGamesPools()
    {
        foreach (var (template, size) in Pools)
            _ = new ObjectPooler(template, size);
    }
}
