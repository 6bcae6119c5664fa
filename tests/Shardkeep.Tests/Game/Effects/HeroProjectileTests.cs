/*
 * Throws each hero projectile through open air and checks its hits, flight, lifetime, return to
 * the pool and allocations. Launch is the usual way in: it pulls a projectile from a pool, places
 * it at x = 0, names the hero as owner and throws it; one test clones a template directly to cover
 * a projectile without a pool. Enemies are damage recorders at the same height, so a straight
 * flight meets them. The test framework builds a new instance for each case, so scene and hero are
 * never shared between cases.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes.Projectiles;
using Shardkeep.Tests.Game.Traps;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Effects;

[Collection(GameHostCollection.Name)]
public sealed class HeroProjectileTests : IDisposable
{
    /// <summary>
    /// Hero, enemies and projectiles share this height, so only the distance along x decides who is
    /// hit and when.
    /// </summary>
    private const float Y = EffectTestScene.SKY;

    private readonly EffectTestScene scene = new();
    private readonly EffectTestHero hero;

    /// <summary>
    /// Magic 2 underlies the expected damage: the shuriken deals 100 here and 250 at Magic 5, which
    /// is 50 a point.
    /// </summary>
    public HeroProjectileTests()
    {
        hero = scene.AddHero(new Vector2(0f, Y));
        hero.CharacterAttributes.Magic = 2;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass names and look the template up
    /// here. Single throws if a name is missing or occurs twice.
    /// </summary>
    private static ObjectTemplate Template(string name) => HeroProjectileTemplates.All.Single(t => t.Name == name);

    /// <summary>
    /// Position and owner are set before Throw, so the projectile starts from a known place and its
    /// hits can be traced to the hero. The element reaches only the elemental ball.
    /// </summary>
    private PlayerProjectileController Launch(ObjectPooler pool, float direction, Element element = Element.Fire)
    {
        var info = pool.Pull();
        info.SceneObject.Transform.Position = new Vector2(0f, Y);
        var projectile = info.SceneObject.GetComponent<PlayerProjectileController>()!;
        projectile.Owner = hero.SceneObject;
        if (projectile is WizardElementalBallController ball)
            ball.Throw(direction, element);
        else
            projectile.Throw(direction);
        return projectile;
    }

    /// <summary>
    /// Ordered from near to far on the side of the throw, so index i is also the order in which a
    /// projectile meets them.
    /// </summary>
    private DamageRecorder[] EnemiesAhead(float direction) =>
        [scene.AddEnemy(new Vector2(3f * direction, Y)), scene.AddEnemy(new Vector2(6f * direction, Y)), scene.AddEnemy(new Vector2(9f * direction, Y))];

    /// <summary>
    /// A count of 3 means the projectile passes through enemies, a count of 1 that the first one
    /// stops it. The first element is the one thrown, the last the one expected on the hit, and
    /// amounts are for Magic 2.
    /// </summary>
    [Theory]
    [InlineData("SwordWave", 1f, Element.None, 3, 100f, Element.None)]
    [InlineData("SwordWave", -1f, Element.None, 3, 100f, Element.None)]
    [InlineData("NinjaShuriken", 1f, Element.None, 1, 100f, Element.None)]
    [InlineData("BurningSkull", -1f, Element.None, 1, 100f, Element.None)]
    [InlineData("MonsterProjectile", 1f, Element.None, 1, 100f, Element.None)]
    [InlineData("ElementalBall", 1f, Element.Fire, 1, 60f, Element.Fire)]
    [InlineData("ElementalBall", -1f, Element.Ice, 3, 2f, Element.Ice)]
    public void A_projectile_hurts_the_enemies_in_its_way_by_the_owners_magic(string template, float direction, Element thrown, int enemiesHit, float amount, Element element)
    {
        var pool = new ObjectPooler(Template(template), 1);
        var enemies = EnemiesAhead(direction);
        var projectile = Launch(pool, direction, thrown);
        // Long enough to pass the whole row: a skull at 25 units a second covers 15 units, and the
        // last enemy stands at 9.
        scene.StepSeconds(0.6f);

        for (var i = 0; i < enemies.Length; i++)
        {
            if (i >= enemiesHit)
            {
                Assert.Empty(enemies[i].hits);
                continue;
            }
            // Single also proves that a projectile passing through an enemy hurts it once, not on
            // every step of overlap.
            var hit = Assert.Single(enemies[i].hits);
            Assert.Equal(amount, hit.amount);
            Assert.Equal(element, hit.element);
            Assert.Same(hero.SceneObject, hit.damageSource);
            Assert.Null(hit.tag);
        }
        if (enemiesHit == 1)
        {
            // It stopped where the first enemy stands.
            Assert.InRange(MathF.Abs(projectile.Transform.Position.X), 2f, 3.5f);
        }
    }

    [Fact]
    public void The_hit_is_worth_the_owners_magic_when_it_lands_not_when_it_was_thrown()
    {
        var pool = new ObjectPooler(HeroProjectileTemplates.NinjaShuriken, 1);
        var enemy = scene.AddEnemy(new Vector2(6f, Y));
        Launch(pool, 1f);
        // The shuriken must still be short of the enemy when Magic rises. Had it already landed,
        // the hit would be worth 100 instead of 250.
        scene.Step(3);
        hero.CharacterAttributes.Magic = 5;
        scene.StepSeconds(0.5f);
        Assert.Equal(250f, Assert.Single(enemy.hits).amount);
    }

    [Theory]
    [InlineData("SwordWave")]
    [InlineData("NinjaShuriken")]
    [InlineData("ElementalBall")]
    [InlineData("BurningSkull")]
    [InlineData("MonsterProjectile")]
    public void A_projectile_that_meets_nothing_returns_to_its_pool_after_two_seconds_ready_to_fly_again(string template)
    {
        // With room for one object, AvailableCount shows whether it is out (0) or back (1), and
        // the next pull must give the same one.
        var pool = new ObjectPooler(Template(template), 1);
        var first = Launch(pool, 1f);
        Assert.Equal(0, pool.AvailableCount);
        scene.StepSeconds(1.9f);
        Assert.Equal(0, pool.AvailableCount);
        Assert.True(first.SceneObject.ActiveSelf);
        // The sword wave fades first and goes once its last spark has died.
        scene.StepSeconds(0.6f);
        Assert.Equal(1, pool.AvailableCount);
        Assert.False(first.SceneObject.ActiveSelf);

        // Added only now, so that the first flight meets nothing. The second flight shows that
        // collider, sprite and motion were restored.
        var enemy = scene.AddEnemy(new Vector2(3f, Y));
        var again = Launch(pool, 1f);
        Assert.Same(first, again);
        if (again.GetComponent<SpriteRenderer>() is { } sprite)
            Assert.True(sprite.Visible);
        scene.StepSeconds(0.3f);
        Assert.Single(enemy.hits);
    }

    /// <summary>
    /// The sword wave is left out because enemies do not stop it.
    /// </summary>
    [Theory]
    [InlineData("NinjaShuriken")]
    [InlineData("BurningSkull")]
    [InlineData("MonsterProjectile")]
    [InlineData("ElementalBall")]
    public void A_projectile_stopped_by_an_enemy_vanishes_and_returns_once_its_trail_has_faded(string template)
    {
        var pool = new ObjectPooler(Template(template), 1);
        scene.AddEnemy(new Vector2(2f, Y));
        var projectile = Launch(pool, 1f);
        scene.Step(5);
        Assert.Equal(Vector2.Zero, projectile.Body!.Velocity);
        // The collider goes off at the stop, so the projectile cannot hurt anyone while its trail
        // is still fading.
        Assert.False(projectile.DamageCollider!.Enabled);
        if (projectile.GetComponent<SpriteRenderer>() is { } sprite)
            Assert.False(sprite.Visible);
        // Less than a second has passed since the throw, so the return comes from the hit and not
        // from the two-second lifetime.
        scene.StepSeconds(0.7f);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void A_shuriken_spins_clockwise_to_the_right_and_a_skull_faces_left_when_thrown_left()
    {
        var shuriken = Launch(new ObjectPooler(HeroProjectileTemplates.NinjaShuriken, 1), 1f);
        var skull = Launch(new ObjectPooler(HeroProjectileTemplates.BurningSkull, 1), -1f);
        scene.Step(3);
        Assert.Equal(-1000f, shuriken.Body!.AngularVelocity);
        // Three frames at 1000 degrees a second turn it by about -100 degrees, which may read as
        // -100 or, wrapped, as 260; both forms are accepted.
        Assert.True(shuriken.Transform.Rotation < 0f || shuriken.Transform.Rotation > 180f);
        Assert.Equal(new Vector2(-25f, 0f), skull.Body!.Velocity);
        Assert.Equal(-1f, skull.Transform.LocalScale.X);
        // Three frames at 25 units a second cover about 2.5 units, so the limit of 1 leaves room
        // for the timing of physics steps.
        Assert.True(skull.Transform.Position.X < -1f);
    }

    [Fact]
    public void A_clone_of_no_pool_stops_its_trail_after_two_seconds_and_is_removed_once_it_has_faded()
    {
        // Instantiated directly, so there is no pool to return to and the object must be destroyed
        // instead.
        var obj = scene.Graph.Instantiate(HeroProjectileTemplates.BurningSkull, new Vector2(0f, Y));
        var skull = obj.GetComponent<NecromancerBurningSkullController>()!;
        skull.Owner = hero.SceneObject;
        skull.Throw(1f);
        scene.StepSeconds(1.9f);
        Assert.True(skull.fireParticles!.IsPlaying);
        // Now 2.1 seconds after the throw: the trail has stopped emitting, and the half second
        // below lets its last particles die.
        scene.StepSeconds(0.2f);
        Assert.False(skull.fireParticles.IsPlaying);
        scene.StepSeconds(0.5f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Flying_projectiles_allocate_nothing_per_frame()
    {
        foreach (var template in HeroProjectileTemplates.All)
            Launch(new ObjectPooler(template, 1), 1f, Element.Ice);
        // Five frames let start-up work finish before counting. The 35 frames in all last under
        // 1.2 seconds, so no projectile reaches its two-second end while measured.
        scene.Step(5);
        var before = AllocationCount.Start();
        scene.Step(30);
        Assert.Equal(0L, AllocationCount.Since(before));
    }
}
