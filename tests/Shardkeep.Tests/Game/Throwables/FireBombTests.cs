/*
 * Follows a fire bomb from the throw, through its burst on contact, to the burning patch it leaves
 * and that patch's return to its pool. Throw pulls and launches a bomb, StepUntil advances the
 * scene until the bomb deactivates, and ActivePatch then finds the patch that the burst put down.
 * Bombs, patches and explosions come from separate pools of one PooledScene. Direct hits are
 * credited to the thrower, while burns are credited to the patch.
 */
using System.Numerics;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Throwables;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Throwables;

[Collection(GameHostCollection.Name)]
public sealed class FireBombTests : IDisposable
{
    private readonly PooledScene scene = new();
    private readonly SceneObject thrower;

    public FireBombTests() => thrower = scene.Graph.Create("Thrower", ThrowableTests.Hand);

    public void Dispose() => scene.Dispose();

    private ObjectPooler Bombs => scene.Manager.ThrowablePoolManager[WeaponItemType.FireBomb];
    private ObjectPooler Patches => scene.Manager.MolotovFirePool!;

    /// <summary>
    /// Position, owner and impulse are set before the launch. A null impulse leaves the bomb's own
    /// impulseVector alone, while Vector2.Zero makes it simply drop.
    /// </summary>
    private FireBombController Throw(Vector2 from, Element element = Element.None, Vector2? impulse = null)
    {
        var info = Bombs.Pull();
        info.SceneObject.Transform.Position = from;
        var bomb = info.SceneObject.GetComponent<FireBombController>()!;
        bomb.Owner = thrower;
        if (impulse is { } push)
            bomb.impulseVector = push;
        bomb.Throw(Direction.Right, 1f, element);
        return bomb;
    }

    /// <summary>
    /// Searches inactive children too, because the container also holds the idle patches, then
    /// keeps the active one. Returns null when none is burning and throws if two are.
    /// </summary>
    private FireBombParticleController? ActivePatch()
    {
        var patches = new List<FireBombParticleController>();
        Patches.Container!.GetComponentsInChildren(patches, includeInactive: true);
        return patches.SingleOrDefault(p => p.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no step. When the
    /// frames run out, the final assertion fails with the given text.
    /// </summary>
    private void StepUntil(Func<bool> condition, int frames, string what)
    {
        for (var i = 0; i < frames && !condition(); i++)
            scene.Step();
        Assert.True(condition(), what);
    }

    [Fact]
    public void A_fire_bomb_bursts_on_the_floor_in_fire_whatever_it_was_thrown_with_and_leaves_a_patch_lying_there()
    {
        var bomb = Throw(ThrowableTests.Hand, Element.Ice);
        Assert.Equal(Element.Fire, bomb.element);
        Assert.Equal(Color.White, bomb.spriteRenderer!.Color);
        StepUntil(() => !bomb.SceneObject.ActiveSelf, 45, "the bomb burst");

        Assert.Equal(ThrowableWeaponInfo.POOL_SIZE, Bombs.AvailableCount);
        var explosions = new List<ExplosionEffectController>();
        scene.Manager.ExplosionPool!.Container!.GetComponentsInChildren(explosions, includeInactive: true);
        var explosion = Assert.Single(explosions, e => e.SceneObject.ActiveSelf);
        Assert.Same(explosion.fireEffect, explosion.activeParticles);
        var patch = ActivePatch()!;
        // The hand is at x = 2, so the patch must lie between x = 9 and x = 14.
        Assert.InRange(patch.Transform.Position.X - ThrowableTests.Hand.X, 7f, 12f);
        // The zones take over the bomb's damage but name the patch as owner, so a burn can be told
        // from a direct hit.
        Assert.All(patch.fireBombDamageControllerList, zone => Assert.Equal((bomb.damage, patch.SceneObject), (zone.Damage, zone.Owner)));

        StepUntil(() => patch.IsLanded, 30, "the patch landed");
        // Ten more steps show that the patch stays at rest on the floor's top, y = 1, and does not
        // sink or bounce.
        scene.Step(10);
        Assert.Equal(1f, patch.Transform.Position.Y, 3);
        Assert.All(patch.particleFires, fire =>
        {
            Assert.Equal(FireBombParticleController.LANDED_SHAPE_RADIUS, fire.Shape.Radius);
            Assert.Equal(new FloatRange(FireBombParticleController.LANDED_START_LIFETIME), fire.StartLifetime);
            Assert.True(fire.IsPlaying);
        });
    }

    [Theory]
    [InlineData(true, TargetBody.Dynamic, true, true)]
    [InlineData(true, TargetBody.KinematicOnHurtBox, true, true)]
    [InlineData(true, TargetBody.KinematicOnHurtBox, false, false)]
    [InlineData(false, TargetBody.KinematicOnHurtBox, true, false)]
    public void A_fire_bomb_bursts_on_any_contact_and_hurts_the_parent_of_a_trigger_it_hit(bool trigger, TargetBody body, bool parented, bool hurt)
    {
        // In the unparented case the recorder sits on the hurt box itself, so its zero hits show
        // that damage goes to the parent and not to the object touched. The solid case still
        // expects a burst, but no hit.
        var (recorder, _) = Targets.Add(scene.Graph, new Vector2(4.5f, 2.3f), trigger, body, parented);
        var bomb = Throw(ThrowableTests.Hand);
        StepUntil(() => !bomb.SceneObject.ActiveSelf, 45, "the bomb burst");
        Assert.Equal(hurt ? 1 : 0, recorder!.hits.Count);
        if (hurt)
            Assert.Equal((50f, Element.Fire, thrower), (recorder.hits[0].amount, recorder.hits[0].element, recorder.hits[0].damageSource));
        // It burst where it met the target, not on the floor further on.
        Assert.InRange(bomb.Transform.Position.X, 3.5f, 5f);
        Assert.NotNull(ActivePatch());
    }

    [Fact]
    public void The_patch_burns_whoever_stands_in_it_each_step_for_5_s_then_goes_back_to_its_pool_hidden()
    {
        // The hurt box is 0.8 wide and 1.4 high, so it spans x 12.1 to 12.9 and y 1.0 to 2.4. The
        // bomb's centre falls at x = 12, just left of it.
        var (recorder, _) = Targets.Add(scene.Graph, new Vector2(12.5f, 1.7f));
        // Thrown from just above: no hit on the way down, it falls onto the floor beside the target.
        var bomb = Throw(new Vector2(12f, 2.2f), impulse: Vector2.Zero);
        StepUntil(() => !bomb.SceneObject.ActiveSelf, 30, "the bomb burst");
        var patch = ActivePatch()!;
        var burstAt = scene.Time;
        // Hits and physics steps are both counted from this point, so that the two numbers can be
        // compared below.
        recorder!.hits.Clear();
        var steps = 0;
        scene.Host.PhysicsStep += () => steps++;
        // The 6 s limit ends the loop if the patch never returns, and the time check below then
        // fails.
        while (patch.SceneObject.ActiveSelf && scene.Time - burstAt < 6)
            scene.Step();

        // The patch may return up to 2/30 s late because time advances in whole frames. The 1e-6
        // absorbs rounding.
        Assert.InRange(scene.Time - burstAt, 5 - 1e-6, 5 + 2 / 30.0 + 1e-6);
        // Every step of contact but the first, when the contact begins.
        Assert.InRange(recorder.hits.Count, steps - 6, steps);
        // Each hit is 50 * 0.02 = 1 point, a share of the damage for one step rather than the full
        // 50 of a direct hit.
        Assert.All(recorder.hits, hit => Assert.Equal((50f * 0.02f, Element.Fire, patch.SceneObject, GameManager.COLLECTIBLE_WEAPON_TAG), (hit.amount, hit.element, hit.damageSource, hit.tag)));
        Assert.Equal(GameManager.MOLOTOV_FIRE_POOL_SIZE, Patches.AvailableCount);
        // The list is kept and checked again after the second burst, which is valid only because
        // that burst reuses this same patch.
        var renderers = new List<Renderer>();
        patch.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Equal(3, renderers.Count);
        Assert.All(renderers, r => Assert.False(r.Visible));

        // The next burst starts with gathered flames and everything shown again.
        var again = Throw(new Vector2(20f, 6f), impulse: Vector2.Zero);
        StepUntil(() => !again.SceneObject.ActiveSelf, 90, "the second bomb burst");
        Assert.Same(patch, ActivePatch());
        Assert.False(patch.IsLanded);
        Assert.All(renderers, r => Assert.True(r.Visible));
        // The flames must be back at their gathered radius, since the first landing had set it to
        // LANDED_SHAPE_RADIUS.
        Assert.Equal(0.2f, patch.particleFires[0].Shape.Radius);
    }

    /// <summary>
    /// At x = 5 there are ledges at y = 11 and y = 5. A bomb dropped from 14 meets the upper one,
    /// while one dropped from 9 starts below it and reaches the lower. At x = 3.5 the drop from 16
    /// goes all the way to 5, the longest fall here at 11 tiles.
    /// </summary>
    [Theory]
    [InlineData(5f, 6.5f, 5f)]
    [InlineData(5f, 9f, 5f)]
    [InlineData(3.5f, 16f, 5f)]
    [InlineData(5f, 14f, 11f)]
    public void A_bomb_bursting_on_a_one_way_ledge_leaves_its_patch_on_the_ledge(float x, float droppedFrom, float ledgeTop)
    {
        // From higher up it falls faster and sinks deeper into the ledge before its trigger reports it.
        var bomb = Throw(new Vector2(x, droppedFrom), impulse: Vector2.Zero);
        StepUntil(() => !bomb.SceneObject.ActiveSelf, 60, "the bomb burst");
        var patch = ActivePatch()!;
        StepUntil(() => patch.IsLanded, 30, "the patch landed");
        scene.Step(10);
        Assert.Equal(ledgeTop, patch.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_burst_makes_no_sound_of_its_own_and_leaves_its_patch_exactly_where_the_bomb_was()
    {
        var sounds = SoundFxManager.Instance;
        // Instance may already be set, so a manager is created only when there is none. Its
        // AudioSource is added first and is already on the object when the manager arrives.
        if (sounds is null)
        {
            var fx = scene.Graph.Create("SoundFx");
            fx.AddComponent<AudioSource>();
            sounds = fx.AddComponent<SoundFxManager>();
        }
        var samples = new float[4410];
        Array.Fill(samples, 0.5f);
        sounds.audioClips.barrelExplode = new AudioClip("barrel", AudioSystem.DefaultSampleRate, 1, samples);
        var source = sounds.audioSource!;
        // Silences anything already playing, so that IsPlaying afterwards reflects only what the
        // burst does.
        source.Stop();

        var bomb = Bombs.Pull().SceneObject.GetComponent<FireBombController>()!;
        bomb.Transform.Position = new Vector2(7.3f, 4.6f);
        // Calling OnHit directly, with no throw and no step, means nothing has moved when the
        // positions are compared, so exact equality can be asked for.
        bomb.OnHit();
        Assert.Equal(new Vector2(7.3f, 4.6f), ActivePatch()!.Transform.Position);
        Assert.False(source.IsPlaying);

        // The barrel's sound is there and would be heard: the bomb just does not use it.
        sounds.PlayBarrelExplode(1f);
        Assert.True(source.IsPlaying);
    }
}
