/*
 * Exercises the pooled explosion effect, in which an element selects one of three particle systems
 * and Burst emits from it. Pull takes an instance from the scene's pool, and the tests then step
 * the scene until the effect deactivates and is back in that pool. xUnit builds a new test object
 * for each case, so each case has its own PooledScene and disposes it afterwards.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Throwables;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Throwables;

[Collection(GameHostCollection.Name)]
public sealed class ExplosionTests : IDisposable
{
    private readonly PooledScene scene = new();

    public void Dispose() => scene.Dispose();

    private ObjectPooler Pool => scene.Manager.ExplosionPool!;

    /// <summary>
    /// Only the position is set here. No particle system is active until Burst or SetParticleType
    /// chooses one.
    /// </summary>
    private ExplosionEffectController Pull(Vector2 at)
    {
        var info = Pool.Pull();
        info.SceneObject.Transform.Position = at;
        return info.SceneObject.GetComponent<ExplosionEffectController>()!;
    }

    [Theory]
    [InlineData(Element.None)]
    [InlineData(Element.Fire)]
    [InlineData(Element.Ice)]
    public void A_burst_emits_from_its_elements_system_and_the_explosion_returns_once_it_has_died_away(Element element)
    {
        var explosion = Pull(new Vector2(10f, 5f));
        Assert.Null(explosion.activeParticles);
        explosion.Burst(element, 100);
        // Element.None has no arm of its own and falls to the default, the dust system.
        var expected = element switch { Element.Fire => explosion.fireEffect, Element.Ice => explosion.iceEffect, _ => explosion.dustEffect };
        Assert.Same(expected, explosion.activeParticles);
        Assert.Equal(100, expected!.ParticleCount);
        Assert.All(new[] { explosion.fireEffect, explosion.iceEffect, explosion.dustEffect }.Where(p => p != expected), p => Assert.Equal(0, p!.ParticleCount));

        var frames = 0;
        // Counts frames that end with the particles dead but the object still active. One is
        // tolerated, two fail.
        var deadFor = 0;
        // If the explosion never returns, the loop stops with frames at 61, outside the range
        // asserted below.
        while (explosion.SceneObject.ActiveSelf && frames++ < 60)
        {
            scene.Step();
            if (!expected.IsAlive() && explosion.SceneObject.ActiveSelf)
                deadFor++;
        }
        // Back at most a frame after its last particle died, never while one still flies.
        Assert.InRange(frames, 5, 25);
        Assert.InRange(deadFor, 0, 1);
        Assert.Equal(0, expected.ParticleCount);
        Assert.Equal(GameManager.EXPLOSION_POOL_SIZE, Pool.AvailableCount);

        // Pulled again, it waits for a burst of its own.
        Assert.Null(Pull(new Vector2(12f, 5f)).activeParticles);
    }

    [Fact]
    public void Choosing_a_type_emits_nothing_and_an_unknown_element_bursts_from_the_chosen_system()
    {
        var explosion = Pull(new Vector2(10f, 5f));
        explosion.SetParticleType(Element.Ice);
        Assert.Same(explosion.iceEffect, explosion.activeParticles);
        Assert.Equal(0, explosion.iceEffect!.ParticleCount);
        scene.Step(3);
        // Chosen but empty: nothing keeps it out of its pool.
        Assert.False(explosion.SceneObject.ActiveSelf);

        explosion = Pull(new Vector2(10f, 5f));
        explosion.Burst(Element.Fire, 10);
        // 7 matches no named Element, so the fire system stays chosen and holds 10 + 25 = 35
        // particles.
        explosion.Burst((Element)7, 25);
        Assert.Same(explosion.fireEffect, explosion.activeParticles);
        Assert.Equal(35, explosion.fireEffect!.ParticleCount);
    }
}
