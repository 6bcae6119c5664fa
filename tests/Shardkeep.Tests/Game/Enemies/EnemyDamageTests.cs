/*
 * Covers what a hit does to an enemy: loss of health, death, burning and freezing. Each test
 * spawns an enemy in the arena with chosen numbers, calls ApplyDamage and steps time at 30 frames
 * a second. It then reads the enemy's own fields, and for deaths also the hero's experience and
 * the level's victim list. Those totals are compared with their value before the hit or expected
 * to hold a single entry, so a second payment would show.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

[Collection(GameHostCollection.Name)]
public sealed class EnemyDamageTests : IDisposable
{
    private static readonly Vector2 LeftFloor = new(5f, EnemyArena.FLOOR);
    /// <summary>
    /// Flyers start in the air, well above the floor at y 1.
    /// </summary>
    private static readonly Vector2 HighUp = new(5f, 12.5f);

    private readonly EnemyArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The border is zero: 100 minus 99 leaves 1 and the enemy lives, while an exact 100 kills just
    /// as 250 does.
    /// </summary>
    [Theory]
    [InlineData(100f, 99f, false)]
    [InlineData(100f, 100f, true)]
    [InlineData(100f, 250f, true)]
    public void A_hit_that_leaves_no_health_kills(float health, float hit, bool dies)
    {
        var enemy = arena.Spawn(EnemyArena.WALKER, LeftFloor, health);

        enemy.ApplyDamage(new DamageInfo(hit));

        Assert.Equal(dies, enemy.IsDead);
        // Read with no step in between, so the collider has to go off within the ApplyDamage call
        // itself.
        Assert.Equal(dies, !enemy.damageCollider!.Enabled);
    }

    [Fact]
    public void A_dying_enemy_ignores_hits_and_pays_once()
    {
        var enemy = arena.Spawn(EnemyArena.WALKER, LeftFloor, health: 50f, soul: 7f);
        var exp = arena.Hero.PlayerExpInfo.TotalExp;

        enemy.ApplyDamage(new DamageInfo(50f));
        var healthAtDeath = enemy.enemyProperties.Health;
        // One hit lands in the same frame as the death and one three frames later, so both the
        // instant and the shrinking phase must refuse damage. The fire element also must not set a
        // dying enemy alight.
        enemy.ApplyDamage(new DamageInfo(30f, Element.Fire));
        arena.Step(3);
        enemy.ApplyDamage(new DamageInfo(30f));
        arena.StepSeconds(1f);

        Assert.Equal(healthAtDeath, enemy.enemyProperties.Health);
        Assert.False(enemy.IsBurning);
        Assert.Equal(7.0, arena.Hero.PlayerExpInfo.TotalExp - exp, 3);
        Assert.Equal(1, Assert.Single(arena.Rank.VictimList).numberOfDeaths);
    }

    [Theory]
    [InlineData(EnemyArena.WALKER)]
    [InlineData(EnemyArena.FLYER)]
    public void Fire_burns_a_third_of_the_hit_a_second_for_two_seconds(string kind)
    {
        var enemy = arena.Spawn(kind, kind == EnemyArena.FLYER ? HighUp : LeftFloor, health: 200f);

        enemy.ApplyDamage(new DamageInfo(30f, Element.Fire));
        Assert.Equal(170f, enemy.enemyProperties.Health);
        Assert.True(enemy.IsBurning);
        // The hit itself lands in full, 200 - 30 = 170, and the burn adds 30 / 3 = 10 a second on
        // top.
        Assert.Equal(10f, enemy.DamagePerSecond);
        arena.StepSeconds(1f);
        Assert.InRange(enemy.enemyProperties.Health, 159f, 161f);
        arena.StepSeconds(1.5f);

        // 20 more over the two seconds, every frame's time counted, then no more.
        Assert.False(enemy.IsBurning);
        Assert.InRange(enemy.enemyProperties.Health, 149f, 151f);
    }

    [Fact]
    public void An_enemy_that_burns_to_death_dies_once()
    {
        // The hit leaves 10 health and the fire takes 10 a second, so the enemy dies after about
        // one second, while the burn still has time to run.
        var enemy = arena.Spawn(EnemyArena.WALKER, LeftFloor, health: 40f, soul: 3f);
        var exp = arena.Hero.PlayerExpInfo.TotalExp;

        enemy.ApplyDamage(new DamageInfo(30f, Element.Fire));
        arena.StepSeconds(2.5f);

        Assert.True(enemy.IsDead);
        Assert.False(enemy.IsBurning);
        // Exactly zero: the last tick must not push health below it.
        Assert.Equal(0f, enemy.enemyProperties.Health);
        Assert.Equal(3.0, arena.Hero.PlayerExpInfo.TotalExp - exp, 3);
        Assert.Equal(1, Assert.Single(arena.Rank.VictimList).numberOfDeaths);
    }

    /// <summary>
    /// 2 × 0.7 = 1.4 and 1.5 × 0.7 = 1.05. If the second hit compounded, the walker would drop to
    /// 0.98.
    /// </summary>
    [Theory]
    [InlineData(EnemyArena.WALKER, 2f, 1.4f, 2f)]
    // A flyer keeps its own base of 1.5 whatever the spawner gave it, and gets it back after the freeze.
    [InlineData(EnemyArena.FLYER, 2f, 1.05f, 1.5f)]
    public void Ice_slows_to_seventy_percent_without_compounding_and_then_lets_go(string kind, float walkSpeed, float frozen, float after)
    {
        var enemy = arena.Spawn(kind, kind == EnemyArena.FLYER ? HighUp : LeftFloor, health: 500f, walkSpeed: walkSpeed);
        // The two movements keep their speed in different members, so the test reads whichever one
        // applies.
        float Speed() => enemy is FlyingEnemyController ? enemy.flySpeed : enemy.WalkSpeedNow;
        Assert.Equal(after, Speed());

        enemy.ApplyDamage(new DamageInfo(1f, Element.Ice));
        Assert.Equal(frozen, Speed(), 3);
        arena.StepSeconds(0.5f);
        enemy.ApplyDamage(new DamageInfo(1f, Element.Ice));
        Assert.Equal(frozen, Speed(), 3);
        arena.StepSeconds(0.7f);
        // This is 1.2 seconds after the first hit and 0.7 after the second; the freeze must still
        // hold here and be over half a second later.
        Assert.Equal(frozen, Speed(), 3);
        Assert.Equal(EnemyControllerBase.IceTint, Tint(enemy));
        arena.StepSeconds(0.5f);

        Assert.Equal(after, Speed(), 3);
        Assert.Equal(Color.White, Tint(enemy));
    }

    private static Color Tint(EnemyControllerBase enemy) => enemy.Visual!.SceneObject.GetComponent<SpriteRenderer>()!.Color;

    [Fact]
    public void A_walker_really_walks_slower_while_frozen()
    {
        var plain = arena.Spawn(EnemyArena.WALKER, new Vector2(3f, EnemyArena.FLOOR), health: 500f, walkSpeed: 2f);
        var frozen = arena.Spawn(EnemyArena.WALKER, new Vector2(3f, 8.2f), health: 500f, walkSpeed: 2f);
        arena.StepSeconds(0.5f);
        // Positions are taken after half a second of walking, so landing and starting do not count
        // towards the distance.
        var plainStart = plain.Transform.Position.X;
        var frozenStart = frozen.Transform.Position.X;

        frozen.ApplyDamage(new DamageInfo(1f, Element.Ice));
        arena.StepSeconds(0.8f);

        // Both had the same speed and time, so the ratio of distances should be near 0.7. The 0.8
        // seconds walked lie wholly within the freeze.
        var ratio = (frozen.Transform.Position.X - frozenStart) / (plain.Transform.Position.X - plainStart);
        Assert.InRange(ratio, 0.6f, 0.8f);
    }
}
