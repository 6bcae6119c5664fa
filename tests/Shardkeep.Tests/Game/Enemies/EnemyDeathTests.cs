/*
 * Follows an enemy from its death to what it leaves behind: coins, soul, health pot, experience
 * and sound. The drops do not come at once, so the tests step through the shrink and the death
 * effect and look before and after each. Coins are counted by how many have left the GameManager's
 * pools, souls and pots by object name in the scene graph.
 */
using System.Numerics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes.Projectiles;
using Shardkeep.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

[Collection(GameHostCollection.Name)]
public sealed class EnemyDeathTests : IDisposable
{
    private static readonly Vector2 LeftFloor = new(5f, EnemyArena.FLOOR);

    private readonly EnemyArena arena = new();

    public void Dispose() => arena.Dispose();

    private int Soul => arena.CountNamed(TransferEffectTemplates.DeadEnemySoul.Name);

    /// <summary>
    /// The rows fit coins worth 10, 5 and 1: 27 is 2 × 10 + 5 + 2 × 1, while 4 is too little for a
    /// medium coin and becomes four small ones.
    /// </summary>
    [Theory]
    [InlineData(27, 2, 1, 2)]
    [InlineData(10, 1, 0, 0)]
    [InlineData(4, 0, 0, 4)]
    [InlineData(0, 0, 0, 0)]
    public void A_death_drops_its_coins_largest_first_at_the_end_of_the_shrink(int coin, int large, int medium, int small)
    {
        var manager = GameManager.Instance!;
        var before = (manager.CoinPoolLarge!.AvailableCount, manager.CoinPoolMedium!.AvailableCount, manager.CoinPoolSmall!.AvailableCount);
        var enemy = arena.Spawn(EnemyArena.WALKER, LeftFloor, coin: coin);

        enemy.Die(false);
        arena.Step(3);
        // Three frames into the shrink no large coin may have left the pool yet.
        Assert.Equal(before.Item1, manager.CoinPoolLarge.AvailableCount);
        arena.StepSeconds(EnemyControllerBase.SHRINK_DURATION);

        Assert.Equal(large, before.Item1 - manager.CoinPoolLarge.AvailableCount);
        Assert.Equal(medium, before.Item2 - manager.CoinPoolMedium.AvailableCount);
        Assert.Equal(small, before.Item3 - manager.CoinPoolSmall.AvailableCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_muted_death_is_silent_and_pays_nothing(bool muted)
    {
        var manager = GameManager.Instance!;
        var coinsBefore = manager.CoinPoolSmall!.AvailableCount;
        var exp = arena.Hero.PlayerExpInfo.TotalExp;
        var pots = arena.CountNamed(PickupTemplates.HealthPot.Name);
        // Spawn sets the pot chance to zero, so it is raised to certain here; otherwise the row
        // with sound could not expect exactly one pot.
        var enemy = arena.Spawn(EnemyArena.WALKER, LeftFloor, soul: 6f, coin: 3, beforeStart: e => e.spawnHealthPotPossibility = 1f);
        var sounds = SoundFxManager.Instance!.audioSource!;
        // IsPlaying is read straight after the death, so any earlier sound still running would
        // make the muted row fail.
        arena.StepUntil(() => !sounds.IsPlaying, 120, "the effects falling quiet");

        enemy.Die(muted);
        Assert.Equal(!muted, sounds.IsPlaying);
        arena.StepSeconds(1.5f);

        // Muting takes away the rewards but not the removal: the enemy is gone in both rows.
        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(muted ? 0.0 : 6.0, arena.Hero.PlayerExpInfo.TotalExp - exp, 3);
        Assert.Equal(muted ? 0 : 3, coinsBefore - manager.CoinPoolSmall.AvailableCount);
        Assert.Equal(muted ? 0 : 1, arena.Rank.VictimList.Count);
        Assert.Equal(muted ? 0 : 1, Soul);
        Assert.Equal(muted ? 0 : 1, arena.CountNamed(PickupTemplates.HealthPot.Name) - pots);
    }

    [Fact]
    public void The_soul_waits_for_the_death_effect_and_flies_to_the_projectiles_owner()
    {
        var enemy = arena.Spawn(EnemyArena.WALKER, new Vector2(10f, EnemyArena.FLOOR), health: 1f, soul: 9f);
        // With its walking switched off the enemy stays at x 10, in the path of the shuriken
        // thrown from x 7.
        enemy.GetComponent<EnemyPlatformController>()!.Enabled = false;
        var raised = new List<Shardkeep.Game.World.Transfer.TransferDeadParticleEffectController>();
        enemy.SoulSpawned += raised.Add;
        var pool = new ObjectPooler(HeroProjectileTemplates.NinjaShuriken, 1);
        var shuriken = pool.Pull().SceneObject;
        shuriken.Transform.Position = new Vector2(7f, EnemyArena.FLOOR + 0.5f);
        var projectile = shuriken.GetComponent<PlayerProjectileController>()!;
        // The soul's target is checked against this owner's transform, so the owner has to be
        // known before the shuriken can kill.
        projectile.Owner = arena.Hero.SceneObject;
        projectile.Throw(1f);

        arena.StepUntil(() => enemy.IsDead, 60, "the shuriken killing the enemy");
        arena.StepSeconds(EnemyControllerBase.SHRINK_DURATION + 0.05f);
        // The shrink is over but the death effect has only begun, so no soul may exist yet.
        Assert.Equal(0, Soul);
        arena.StepSeconds(EnemyTemplates.DEATH_EFFECT_DURATION);

        var soul = Assert.Single(raised);
        Assert.Same(arena.Hero.Transform, soul.destinationPoint);
        Assert.Equal(9f, soul.soul);
        // The soul hangs two levels below the tagged container, not directly under it.
        Assert.Equal(GameManager.PARTICLE_EFFECT_CONTAINER_TAG, soul.Transform.Parent!.Parent!.SceneObject.Tag);
    }
}
