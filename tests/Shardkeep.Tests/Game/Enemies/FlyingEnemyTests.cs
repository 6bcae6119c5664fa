/*
 * Follows a flyer's decisions: how fast it closes on a crystal, which crystal it picks once one is
 * saved, and how it gets out of a platform it is stuck in. The tests step the arena and read
 * targetTransform and lastState, which the flyer updates as it goes. Because decisions fall on an
 * interval, a test that changes the crystals steps past a whole interval before looking.
 */
using System.Numerics;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>
/// Flyers in "double_hall": crystals at about (14.5, 4) on a ledge and (15.5, 1) on the floor;
/// a platform from x 7 to 12 at y 10 to 11.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class FlyingEnemyTests : IDisposable
{
    private readonly EnemyArena arena = new("double_hall");

    public void Dispose() => arena.Dispose();

    private static List<LightStoneController> Crystals => LightStoneContainerController.Instance!.lightStoneControllerList;

    [Fact]
    public void A_flyer_starts_at_its_own_speed_and_heads_for_a_crystal()
    {
        var flyer = (FlyingEnemyController)arena.Spawn(EnemyArena.FLYER, new Vector2(4f, 14f), walkSpeed: 3f);
        Assert.Equal(FlyingEnemyController.BASE_FLY_SPEED, flyer.flySpeed);
        arena.StepUntil(() => flyer.targetTransform is not null, 10, "the flyer choosing a crystal");
        var target = flyer.targetTransform!.Position;
        var start = Vector2.Distance(flyer.Transform.Position, target);

        arena.StepSeconds(1f);

        // The distance closed in one second shows the real speed. With the walkSpeed of 3 passed
        // to Spawn it would be about 3 units, so that value does not drive a flyer.
        Assert.InRange(start - Vector2.Distance(flyer.Transform.Position, target), 1.3f, 1.6f);
        Assert.Equal(FlyingState.MoveTarget, flyer.lastState);
    }

    [Fact]
    public void A_flyer_whose_crystal_is_saved_takes_the_other_and_keeps_it_when_none_is_left()
    {
        var flyer = (FlyingEnemyController)arena.Spawn(EnemyArena.FLYER, new Vector2(4f, 14f));
        arena.StepUntil(() => flyer.targetTransform is not null, 10, "the flyer choosing a crystal");
        // Either crystal may be chosen first, so the test works out which one was taken and treats
        // the remaining one as the other.
        var first = flyer.targetTransform!.SceneObject.GetComponent<LightStoneController>()!;
        var other = Crystals.Single(c => c != first);

        first.Heal(first.healthMax);
        // One frame more than the interval guarantees that a decision falls within the wait,
        // wherever in the cycle the healing happened.
        arena.Step(FlyingEnemyController.DECISION_INTERVAL + 1);
        Assert.Same(other.Transform, flyer.targetTransform);

        other.Heal(other.healthMax);
        arena.Step(FlyingEnemyController.DECISION_INTERVAL + 1);
        // With both crystals saved there is nothing better to choose, so the last target stays and
        // does not become null.
        Assert.Same(other.Transform, flyer.targetTransform);
    }

    [Fact]
    public void A_flyer_caught_in_a_platform_slides_out_drops_and_flies_on()
    {
        var flyer = (FlyingEnemyController)arena.Spawn(EnemyArena.FLYER, new Vector2(9.5f, 10.5f));
        var seen = new List<(FlyingState State, Vector2 Position)>();
        // Runs until the newest two entries are MoveVertical then MoveTarget, with at least three
        // recorded, or gives up after 300 frames and lets the checks below fail.
        for (var frame = 0; frame < 300 && !(seen.Count > 2 && seen[^1].State == FlyingState.MoveTarget && seen[^2].State == FlyingState.MoveVertical); frame++)
        {
            arena.Step();
            // Only changes of state are recorded, each with the position where the state was first
            // seen; NoAction is left out.
            if (flyer.lastState != FlyingState.NoAction && (seen.Count == 0 || seen[^1].State != flyer.lastState))
                seen.Add((flyer.lastState, flyer.Transform.Position));
        }

        // It may head off for a frame or so before the check at every fifth frame finds it stuck.
        var states = seen.ConvertAll(s => s.State);
        // For example, MoveTarget, MoveHorizontal, MoveVertical, MoveTarget gives slide 1, and the
        // slice from there must be exactly the last three.
        var slide = states.IndexOf(FlyingState.MoveHorizontal);
        Assert.InRange(slide, 0, 1);
        Assert.Equal([FlyingState.MoveHorizontal, FlyingState.MoveVertical, FlyingState.MoveTarget], states[slide..]);
        // It slid clear of the platform before dropping, and dropped about 3 before heading on.
        var drop = seen[slide + 1].Position;
        // The flyer starts in the middle of a platform 5 wide, so either edge is 2.5 away.
        Assert.True(MathF.Abs(drop.X - 9.5f) > 2f, $"slid to {drop}");
        Assert.InRange(drop.Y - seen[slide + 2].Position.Y, 2.7f, 3.1f);
    }
}
