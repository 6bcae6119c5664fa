/*
 * Drops single traps into a bare background scene, steps it frame by frame and checks what they do
 * to a recording victim or to themselves. Most tests share one path: instantiate a template, place
 * a victim or solid boxes, step until something happens, then read the recorded hits, positions or
 * events. Timed behaviour goes through a bounded wait, so a trap that stalls fails with a message
 * instead of hanging the run.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Traps;
using Shardkeep.Tests.Game.World;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Traps;

[Collection(GameHostCollection.Name)]
public sealed class TrapTests
{
    /// <summary>A kinematic box on <paramref name="layer"/> that records the damage it takes.</summary>
    private static DamageRecorder Victim(SceneGraph graph, Vector2 position, int layer, bool trigger = false, string tag = SceneObject.UntaggedTag)
    {
        var obj = graph.Create("Victim", position);
        obj.Layer = layer;
        obj.Tag = tag;
        // A kinematic body isn't moved by gravity or pushes, so the victim stays where the test
        // put it and the hits depend on the trap alone.
        obj.AddComponent<Body>().Type = BodyType.Kinematic;
        obj.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.9f), IsTrigger = trigger });
        return obj.AddComponent<DamageRecorder>();
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. It is
    /// evaluated once more in the final assert and must therefore stay true once met and have no
    /// side effects.
    /// </summary>
    private static void StepUntil(BackgroundScene scene, Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            scene.Step();
        Assert.True(condition(), $"{what} did not happen within {maxFrames} frames");
    }

    private static void Solid(SceneGraph graph, Vector2 centre, Vector2 size)
    {
        var obj = graph.Create("Solid", centre);
        obj.Layer = PhysicsLayerNames.GroundLayer;
        obj.AddComponent(new BoxCollider { Size = size });
    }

    [Theory]
    [InlineData(PhysicsLayerNames.PlayerLayer, true)]
    [InlineData(PhysicsLayerNames.EnemyLayer, false)]
    public void Thorns_hurt_their_targets_by_30_on_every_physics_step(int layer, bool hurt)
    {
        using var scene = new BackgroundScene();
        scene.Graph.Instantiate(TrapTemplates.TripleThorn(0), new Vector2(5f, 1.5f), 0f);
        var victim = Victim(scene.Graph, new Vector2(5.5f, 1.5f), layer);
        scene.Step();
        // Hits from the settling step are dropped, so that the victim's list and the step counter
        // below both start from zero.
        victim.hits.Clear();
        var steps = 0;
        // Physics steps are counted instead of frames, because the damage is dealt per physics
        // step and 30 frames need not hold exactly 30 of those.
        scene.Host.PhysicsStep += () => steps++;
        scene.Step(30);
        Assert.True(steps > 0);
        Assert.Equal(hurt ? steps : 0, victim.hits.Count);
        Assert.All(victim.hits, hit => Assert.Equal((30f, Element.None), (hit.amount, hit.element)));
    }

    /// <summary>
    /// A start at y 4.5 becomes 4 only when the thorn lies sideways (90 or 270) and the world index
    /// is 0 to 2. The last two rows each break one of these conditions: index 3 is too high, and
    /// 180 is not sideways.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(0, 90f, true)]
    [InlineData(2, 270f, true)]
    [InlineData(3, 90f, false)]
    [InlineData(1, 180f, false)]
    public void A_sideways_thorn_sits_on_whole_units_in_the_first_three_worlds(int world, float rotation, bool snapped)
    {
        using var scene = new BackgroundScene();
        var thorn = scene.Graph.Instantiate(TrapTemplates.SingleThorn(world), new Vector2(1.5f, 4.5f), rotation);
        scene.Step();
        Assert.Equal(new Vector2(1.5f, snapped ? 4f : 4.5f), thorn.Transform.Position);
    }

    [Theory]
    [InlineData(0.01f, Element.None)]
    [InlineData(500f, Element.Fire)]
    [InlineData(0f, Element.Ice)]
    public void Any_hit_bursts_the_barrel(float amount, Element element)
    {
        using var scene = new BackgroundScene();
        var barrel = scene.Graph.Instantiate(TrapTemplates.Barrel(), new Vector2(8f, 8f), 0f);
        scene.Step();
        // The rolling controller sits on the template's first child, while the root is what must
        // be gone afterwards. Even a hit of 0 counts, so the amount plays no part in the bursting.
        barrel.Transform.GetChild(0).SceneObject.GetComponent<BarrelRollingController>()!.ApplyDamage(new DamageInfo(amount, element));
        scene.Step();
        Assert.True(barrel.IsDestroyed);
        Assert.NotNull(scene.Graph.Find(TrapTemplates.BarrelExplosionParts.Name));
    }

    [Fact]
    public void A_barrel_rolls_back_from_a_wall_and_hurts_the_player_it_runs_into()
    {
        using var scene = new BackgroundScene();
        Solid(scene.Graph, new Vector2(15f, 0.5f), new Vector2(30f, 1f));
        // With its centre at x 29.5 and a width of 1, the wall's left face is at 29; the floor
        // above has its top at y 1, just under the barrel's start.
        Solid(scene.Graph, new Vector2(29.5f, 8.5f), new Vector2(1f, 15f));
        var barrel = scene.Graph.Instantiate(TrapTemplates.Barrel(), new Vector2(26f, 1.5f), 0f).Transform.GetChild(0);
        var rolling = barrel.SceneObject.GetComponent<BarrelRollingController>()!;
        StepUntil(scene, () => rolling.direction == -1, 600, "turning at the right wall");
        // A turn beyond x 27 shows that the barrel rolled right from 26 and came near the wall
        // before its direction changed.
        Assert.True(barrel.Position.X > 27f);
        var turnedAt = barrel.Position.X;
        // The player appears only after the turn, and left of the barrel's start, so a hit can
        // come only from the barrel rolling back.
        var player = Victim(scene.Graph, new Vector2(24f, 1.5f), PhysicsLayerNames.PlayerLayer, trigger: true, tag: GameManager.PLAYER_TAG);
        StepUntil(scene, () => player.hits.Count > 0, 600, "hitting the player");
        Assert.True(barrel.Position.X < turnedAt);
        Assert.Equal(50f, player.hits[0].amount);
    }

    [Fact]
    public void The_skulls_breathe_one_at_a_time_3_to_5_seconds_apart_after_each_breath()
    {
        using var scene = new BackgroundScene();
        var skulls = scene.Graph.Instantiate(TrapTemplates.BigSkulls, new Vector2(0f, 2f), 0f).GetComponent<BigSkullsController>()!;
        var attacks = new List<(double time, BigSkulController skull)>();
        skulls.Attacked += skull => attacks.Add((scene.Host.Time.Time, skull));
        var start = scene.Host.Time.Time;
        StepUntil(scene, () => attacks.Count == 6, 60 * 70, "six attacks");
        Assert.InRange(attacks[0].time - start, 3f, 5.1f);
        // Attacks are timed from start to start, so a gap holds the breath itself, about 5
        // seconds, plus the 3 to 5 second wait; the extra 0.1 allows for frame rounding. At worst
        // six attacks take 5.1 + 5 * 10.1 = 55.6 seconds, which the frame limit above leaves room
        // for.
        for (var i = 1; i < attacks.Count; i++)
            Assert.InRange(attacks[i].time - attacks[i - 1].time, 8f, 10.1f);
        Assert.Contains(attacks, a => a.skull == skulls.leftSkullController);
        Assert.Contains(attacks, a => a.skull == skulls.rightSkullController);
    }

    [Fact]
    public void A_skull_breath_burns_what_it_reaches()
    {
        using var scene = new BackgroundScene();
        var skulls = scene.Graph.Instantiate(TrapTemplates.BigSkulls, new Vector2(0f, 2f), 0f).GetComponent<BigSkullsController>()!;
        var victim = Victim(scene.Graph, new Vector2(7f, 8f), PhysicsLayerNames.PlayerLayer);
        scene.Step();
        skulls.leftSkullController!.Attack();
        StepUntil(scene, () => victim.hits.Count > 0, 120, "the flames reaching the victim");
        Assert.Equal((30f, Element.Fire), (victim.hits[0].amount, victim.hits[0].element));
        StepUntil(scene, () => !skulls.leftSkullController.flameThrower!.IsPlaying, 400, "the breath ending");
    }

    [Fact]
    public void The_gondola_reaches_each_end_and_turns_round_there()
    {
        using var scene = new BackgroundScene();
        var root = scene.Graph.Instantiate(TrapTemplates.Gondola(new Vector2(3f, 12f), new Vector2(6f, 12f)), Vector2.Zero, 0f);
        var gondola = root.FindChild("Cabin")!.GetComponent<GondolaMovingScript>()!;
        var arrivals = new List<(Vector2 position, bool flipped)>();
        // Position and flip are copied inside the event, since the cabin moves on in later steps
        // and would no longer show its state on arrival.
        gondola.Arrived += g => arrivals.Add((g.Transform.Position, g.spriteRenderer!.FlipX));
        StepUntil(scene, () => arrivals.Count == 3, 60 * 20, "three arrivals");
        // The second arrival is at the far end and the third back at the near one. The first is
        // checked only by its flip, which must match the third's.
        Assert.True(Vector2.Distance(arrivals[1].position, new Vector2(6f, 12f)) <= 0.01f);
        Assert.True(Vector2.Distance(arrivals[2].position, new Vector2(3f, 12f)) <= 0.01f);
        Assert.Equal([true, false, true], arrivals.Select(a => a.flipped));
    }
}
