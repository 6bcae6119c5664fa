/*
 * Lets enemies move on their own in an EnemyArena and checks what the level does to them: a wall
 * ahead, a drop off a ledge, a crystal in the way. Each test spawns an enemy, sets its input or
 * the crystal's state, steps the simulation, then reads positions, flags and pool counts. xUnit
 * builds a new instance of the class per case, so no test sees another's arena.
 */
using System.Numerics;
using Shardkeep.Game.Content;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>
/// Tests of one xUnit collection never run in parallel, which matters because the game is reached
/// through static instances such as GameManager.Instance.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class EnemyMovementTests : IDisposable
{
    private readonly EnemyArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_walker_turns_round_at_the_wall_ahead()
    {
        var enemy = arena.Spawn(EnemyArena.WALKER, new Vector2(4f, EnemyArena.FLOOR), walkSpeed: 2f);
        var mover = enemy.GetComponent<EnemyPlatformController>()!;
        mover.HorizontalInput = -1f;

        arena.StepUntil(() => mover.HorizontalInput > 0f, 90, "the walker turning at the left wall");
        Assert.InRange(enemy.Transform.Position.X, 1f, 2.5f);
        var turnedAt = enemy.Transform.Position.X;
        arena.StepSeconds(0.5f);

        // Half a second at speed 2 covers about 1 unit, so asking for more than 0.5 leaves room
        // for the turn itself.
        Assert.True(enemy.Transform.Position.X > turnedAt + 0.5f, "it walks away from the wall");
        Assert.Equal(1f, enemy.Visual!.LocalScale.X);
    }

    [Fact]
    public void A_walker_that_lands_again_after_a_fall_picks_a_direction_once()
    {
        // On the low ledge (x 6 to 11, top at y 4), walking left, it falls off and lands on the floor.
        var enemy = arena.Spawn(EnemyArena.WALKER, new Vector2(8f, 4.6f), walkSpeed: 2f);
        var mover = enemy.GetComponent<EnemyPlatformController>()!;
        mover.HorizontalInput = -1f;
        arena.StepUntil(() => mover.firstTimeGround, 30, "the walker landing on the ledge");
        Assert.False(mover.secondFalls);

        arena.StepUntil(() => enemy.Transform.Position.Y < 2f && mover.IsGrounded, 120, $"the walker falling to the floor (at {enemy.Transform.Position}, speed {mover.MoveSpeed}, input {mover.HorizontalInput}, v {mover.Body!.Velocity}, grounded {mover.IsGrounded}, enabled {mover.Enabled}, dead {enemy.IsDead}, sim {mover.Body.Simulated})");
        arena.Step(enemy.environmentCheckInternal + 1);

        Assert.False(mover.secondFalls);
        Assert.Equal(1f, MathF.Abs(mover.HorizontalInput));
    }

    [Theory]
    [InlineData(EnemyArena.WALKER, false)]
    [InlineData(EnemyArena.WALKER, true)]
    [InlineData(EnemyArena.FLYER, false)]
    public void An_enemy_dives_into_a_crystal_that_is_not_saved_and_a_walker_walks_past_a_saved_one(string kind, bool saved)
    {
        var crystal = arena.Crystal;
        crystal.IsDamageEnabled = true;
        // Healing to full is what makes the crystal saved. It must come before the health is read
        // below, since a saved crystal is expected to keep exactly that value.
        if (saved)
            crystal.Heal(crystal.healthMax);
        var before = crystal.Health;
        var coins = Shardkeep.Game.Core.GameManager.Instance!.CoinPoolSmall!.AvailableCount;
        var start = kind == EnemyArena.FLYER ? new Vector2(12f, 4f) : new Vector2(11f, EnemyArena.FLOOR);
        var enemy = arena.Spawn(kind, start, damage: 40f, coin: 3, walkSpeed: 2f);

        arena.StepSeconds(2.5f);

        Assert.Equal(saved, !enemy.SceneObject.IsDestroyed);
        Assert.Equal(saved ? before : before - 40f, crystal.Health);
        // From x 11 at speed 2, 2.5 seconds reach about x 16, so 15 is only passed if nothing
        // stopped the walker.
        if (saved)
            Assert.True(enemy.Transform.Position.X > 15f, "it walked on past the crystal");
        // A dive is not a kill: no victim is recorded, no coin leaves the pool despite coin: 3,
        // and no soul effect appears.
        Assert.Empty(arena.Rank.VictimList);
        Assert.Equal(coins, Shardkeep.Game.Core.GameManager.Instance.CoinPoolSmall.AvailableCount);
        Assert.Equal(0, arena.CountNamed(TransferEffectTemplates.DeadEnemySoul.Name));
    }
}
