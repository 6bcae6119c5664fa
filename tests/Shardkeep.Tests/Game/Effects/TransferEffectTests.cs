/*
 * Tests the two controllers that pull particles towards a target: the soul cloud left by a dead
 * enemy and the health and soul streams. In the templates the controller sits on the first child,
 * so tests reach it through GetChild(0), and Root leads back to the object whose removal is
 * checked. Time runs at 30 frames a second, and limits are tested by stepping to just before and
 * just after them. Each case gets its own scene, which Dispose tears down.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Content;
using Shardkeep.Game.World.Transfer;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Effects;

[Collection(GameHostCollection.Name)]
public sealed class TransferEffectTests : IDisposable
{
    private static readonly Vector2 CloudSpot = new(10f, EffectTestScene.SKY);

    private readonly EffectTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Sets the fields before the first frame runs, so the cloud never acts on the template's
    /// values. Nothing is credited until a hero comes near during a later step.
    /// </summary>
    private TransferDeadParticleEffectController NewSoulCloud(float soul = 40f, float duration = 0.5f)
    {
        var root = scene.Graph.Instantiate(TransferEffectTemplates.DeadEnemySoul, CloudSpot);
        var cloud = root.Transform.GetChild(0).SceneObject.GetComponent<TransferDeadParticleEffectController>()!;
        cloud.soul = soul;
        cloud.duration = duration;
        cloud.destinationPointOffset = new Vector2(0f, 0.75f);
        return cloud;
    }

    /// <summary>
    /// Only for a component on a child: on a root object Parent is null and this throws.
    /// </summary>
    private static SceneObject Root(Component c) => c.Transform.Parent!.SceneObject;

    /// <summary>
    /// Crediting and the visible flow are separate: the soul is owed to the hero in the frame he
    /// comes near, while the wisps still travel. The cloud object outlives the credit until they
    /// have arrived.
    /// </summary>
    [Fact]
    public void A_soul_cloud_credits_a_hero_who_comes_near_at_once_and_only_once_then_flows_into_him_and_goes()
    {
        var hero = scene.AddHero(new Vector2(20f, EffectTestScene.SKY));
        var cloud = NewSoulCloud(soul: 40f);
        // The hero stands ten units off, outside the reach of six, so a whole second must pass
        // without a hand-over.
        scene.StepSeconds(1f);
        Assert.Null(cloud.playerController);
        Assert.False(cloud.transferAvailable);
        Assert.True(cloud.ParticleSystem!.ParticleCount > 0, "the cloud hovers while it waits");

        // Just inside six units: credited in that very frame, while the wisps are still on their way.
        hero.Transform.Position = CloudSpot + new Vector2(5.9f, 0f);
        scene.Step();
        Assert.Same(hero, cloud.playerController);
        Assert.True(cloud.transferAvailable);
        Assert.Same(hero.Transform, cloud.destinationPoint);
        // The hero's soul is filled bit by bit, so part of the 40 may still be pending; only the
        // sum is fixed at this moment.
        Assert.Equal(40f, hero.RemainingSoulsToAdd + hero.CharacterProperties.Soul, 3);
        Assert.True(cloud.ParticleSystem.ParticleCount > 0);

        // Walking away and back again gives nothing more.
        hero.Transform.Position = CloudSpot + new Vector2(15f, 0f);
        scene.Step(3);
        hero.Transform.Position = CloudSpot + new Vector2(1f, 0f);
        scene.StepSeconds(3f);
        // A second credit would lift the value above 40. The small slack below 40 allows for the
        // gradual filling.
        Assert.InRange(hero.CharacterProperties.Soul, 39.9f, 40f);
        Assert.True(Root(cloud).IsDestroyed, "the cloud goes once its last wisp has arrived");
    }

    [Fact]
    public void A_hero_with_full_souls_never_collects_a_cloud_which_removes_itself_after_ten_seconds()
    {
        var hero = scene.AddHero(CloudSpot + new Vector2(1f, 0f));
        // He stands one unit away, well within reach, so only the full soul store keeps him from
        // collecting.
        hero.CharacterProperties.Soul = hero.CharacterProperties.SoulMax;
        var cloud = NewSoulCloud();
        var root = Root(cloud);
        // 9.8 seconds and then 0.4 more bracket the ten-second limit: still there before it, gone
        // after it.
        scene.StepSeconds(9.8f);
        Assert.False(root.IsDestroyed);
        Assert.Null(cloud.playerController);
        Assert.Equal(0f, hero.RemainingSoulsToAdd);
        scene.StepSeconds(0.4f);
        Assert.True(root.IsDestroyed);
        Assert.Equal(hero.CharacterProperties.SoulMax, hero.CharacterProperties.Soul);
    }

    [Fact]
    public void A_timed_cloud_stops_emitting_its_duration_after_the_hand_over()
    {
        scene.AddHero(CloudSpot + new Vector2(3f, 0f));
        var cloud = NewSoulCloud(duration: 0.5f);
        // A single frame is enough for the hand-over, which starts the duration. The checks then
        // fall at about 0.4 and 0.6 seconds, either side of 0.5.
        scene.Step();
        Assert.True(cloud.transferAvailable);
        scene.StepSeconds(0.4f);
        Assert.True(cloud.ParticleSystem!.IsPlaying);
        scene.StepSeconds(0.2f);
        Assert.False(cloud.ParticleSystem.IsPlaying);
    }

    /// <summary>
    /// Three still particles against a target five units to the right: one already within 0.1, one
    /// closer than a frame's pull (20 × 1/30 s) and one far off.
    /// </summary>
    [Theory]
    [InlineData(false, ParticleSimulationSpace.World)]
    [InlineData(true, ParticleSimulationSpace.World)]
    [InlineData(false, ParticleSimulationSpace.Local)]
    [InlineData(true, ParticleSimulationSpace.Local)]
    public void Steered_particles_move_twenty_units_a_second_and_vanish_at_the_target_without_overshooting(bool heroStream, ParticleSimulationSpace space)
    {
        var origin = new Vector2(2f, EffectTestScene.SKY);
        // The target lies 0.5 below the goal and the offset lifts it by 0.5, so particles reach
        // the goal only if the offset is applied.
        var target = scene.Graph.Create("Target", origin + new Vector2(5f, -0.5f));
        var effect = scene.Graph.Create("Effect", origin);
        var particleObject = effect.CreateChild("Particles");
        // Not playing on awake keeps emitted particles out of the count; only the three placed by
        // hand are in the system.
        var system = particleObject.AddComponent(new ParticleSystem(8) { PlayOnAwake = false, SimulationSpace = space });
        var offset = new Vector2(0f, 0.5f);
        if (heroStream)
        {
            var stream = particleObject.AddComponent<TransferParticleEffectController>();
            stream.destinationPoint = target.Transform;
            stream.destinationPointOffset = offset;
        }
        else
        {
            var cloud = particleObject.AddComponent<TransferDeadParticleEffectController>();
            cloud.destinationPoint = target.Transform;
            cloud.destinationPointOffset = offset;
        }
        scene.Step();

        var goal = origin + new Vector2(5f, 0f);
        // Distances to the goal are 0.05, 0.5 and 5 units, against a pull of 20 / 30 = 0.667 a
        // frame. The first is gone after one frame, the second lands on the goal instead of 0.167
        // beyond it, and the third moves 0.667 closer.
        Vector2[] starts = [goal - new Vector2(0.05f, 0f), goal - new Vector2(0.5f, 0f), origin];
        var particles = new Particle[starts.Length];
        // No velocity is given and the lifetime is ten seconds, so any movement or removal within
        // these frames comes from the steering.
        for (var i = 0; i < starts.Length; i++)
            particles[i] = new Particle { Position = ToSystem(starts[i]), Lifetime = 10f, Size = 1f, Color = Color.White };
        system.SetParticles(particles);
        scene.Step();

        var left = new Particle[8];
        var n = system.GetParticles(left);
        Assert.Equal(2, n);
        var xs = new[] { FromSystem(left[0].Position).X, FromSystem(left[1].Position).X };
        // The order in which the system returns particles is not relied on; after sorting, the far
        // one comes first.
        Array.Sort(xs);
        Assert.Equal(origin.X + 20f / 30f, xs[0], 3);
        Assert.Equal(goal.X, xs[1], 3);
        // The particle that landed on the goal is now within 0.1 of it and is removed, which
        // leaves the far one.
        scene.Step();
        Assert.Equal(1, system.ParticleCount);

        // Particle positions are relative to the system's transform in local space and absolute in
        // world space, so they are converted on the way in and out.
        Vector2 ToSystem(Vector2 world) => space == ParticleSimulationSpace.Local ? particleObject.Transform.InverseTransformPoint(world) : world;
        Vector2 FromSystem(Vector2 p) => space == ParticleSimulationSpace.Local ? particleObject.Transform.TransformPoint(p) : p;
    }

    [Fact]
    public void The_heros_streams_are_found_on_the_first_child_and_stopping_one_empties_it_at_once()
    {
        // The templates are assigned in the setup callback, so that the hero has them when he
        // looks for his streams.
        var hero = scene.AddHero(new Vector2(5f, EffectTestScene.SKY), h =>
        {
            h.healthParticleEffectTemplate = TransferEffectTemplates.HealthTransfer;
            h.soulParticleEffectTemplate = TransferEffectTemplates.SoulTransfer;
        });
        Assert.NotNull(hero.HealthTransferEffect?.ParticleSystem);
        Assert.NotNull(hero.SoulTransferEffect?.ParticleSystem);
        Assert.False(hero.SoulTransferEffect!.ParticleSystem!.IsPlaying);

        // A loose stream, so the hero's own rules do not stop it.
        var crystal = scene.Graph.Create("Crystal", new Vector2(8f, EffectTestScene.SKY));
        var stream = scene.Graph.Instantiate(TransferEffectTemplates.SoulTransfer, new Vector2(5f, EffectTestScene.SKY))
            .Transform.GetChild(0).SceneObject.GetComponent<TransferParticleEffectController>()!;
        stream.destinationPoint = crystal.Transform;
        stream.SetRunningState(true);
        scene.StepSeconds(1f);
        var system = stream.ParticleSystem!;
        Assert.True(system.ParticleCount > 0);
        // Sized to the system's maximum, so no live particle is left out of the check below.
        var buffer = new Particle[system.MaxParticles];
        var n = system.GetParticles(buffer);
        var heart = crystal.Transform.Position + stream.destinationPointOffset;
        // The stream flows right from x = 5 to the crystal at 8, so a larger x than the heart's
        // means overshooting. The 1e-4 allows for rounding.
        for (var i = 0; i < n; i++)
            Assert.True(buffer[i].Position.X <= heart.X + 1e-4f, $"particle {i} at {buffer[i].Position} passed the crystal");

        // No step follows, so the particles must be cleared inside the call itself. The target is
        // dropped too and has to be set again before the next run.
        stream.SetRunningState(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.Null(stream.destinationPoint);
    }

    [Fact]
    public void A_timed_stream_counts_only_while_its_crystal_is_near_and_then_lets_it_go()
    {
        var far = scene.Graph.Create("FarCrystal", new Vector2(20f, EffectTestScene.SKY));
        var stream = scene.Graph.Instantiate(TransferEffectTemplates.HealthTransfer, new Vector2(5f, EffectTestScene.SKY))
            .Transform.GetChild(0).SceneObject.GetComponent<TransferParticleEffectController>()!;
        stream.duration = 0.5f;
        stream.destinationPoint = far.Transform;
        stream.SetRunningState(true);
        // Twice the duration passes with the crystal 15 units away, yet the timer stays at zero
        // and the stream keeps playing.
        scene.StepSeconds(1f);
        Assert.Equal(0f, stream.timeEllapsed);
        Assert.True(stream.ParticleSystem!.IsPlaying);

        var near = scene.Graph.Create("NearCrystal", new Vector2(8f, EffectTestScene.SKY));
        stream.destinationPoint = near.Transform;
        // The new crystal is three units away, so time counts from here: 0.4 seconds is short of
        // the 0.5 duration, 0.6 is past it.
        scene.StepSeconds(0.4f);
        Assert.True(stream.ParticleSystem.IsPlaying);
        scene.StepSeconds(0.2f);
        Assert.False(stream.ParticleSystem.IsPlaying);
        Assert.Null(stream.destinationPoint);
        // Unlike a soul cloud, a finished stream keeps its object so that it can be started again.
        Assert.False(Root(stream).IsDestroyed, "the hero's streams stay for the next heal");
    }

    [Fact]
    public void Steering_streams_and_clouds_allocates_nothing_per_frame()
    {
        var hero = scene.AddHero(CloudSpot + new Vector2(4f, 0f));
        // Five seconds of duration keep the cloud emitting through the warm-up and the measured
        // second.
        var cloud = NewSoulCloud(soul: 10f, duration: 5f);
        var crystal = scene.Graph.Create("Crystal", new Vector2(8f, EffectTestScene.SKY));
        var stream = scene.Graph.Instantiate(TransferEffectTemplates.HealthTransfer, new Vector2(5f, EffectTestScene.SKY))
            .Transform.GetChild(0).SceneObject.GetComponent<TransferParticleEffectController>()!;
        stream.destinationPoint = crystal.Transform;
        stream.SetRunningState(true);
        // The hand-over and the first emissions happen in this second, before counting starts.
        scene.StepSeconds(1f);
        Assert.Same(hero, cloud.playerController);

        var before = AllocationCount.Start();
        scene.Step(30);
        Assert.Equal(0L, AllocationCount.Since(before));
        // Confirms that both effects were still at work, since idle ones would allocate nothing
        // and prove nothing.
        Assert.True(cloud.ParticleSystem!.IsPlaying && stream.ParticleSystem!.ParticleCount > 0);
    }
}
