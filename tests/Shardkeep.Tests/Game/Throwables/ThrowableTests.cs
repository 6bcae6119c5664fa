/*
 * Covers what thrown weapons have in common: flight arc, hits, damage, tint, spin, return to the
 * pool and cost when idle. Throw pulls a weapon from the pool of its type, places it, gives it an
 * owner and launches it, and the tests then step the scene and look at the weapon, the recorders
 * on the targets and the pool counts. Bursts are not observed directly but through the number of
 * explosions missing from their pool. Weapon and explosion both return by themselves, so the
 * number of steps before a check matters.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Throwables;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Throwables;

[Collection(GameHostCollection.Name)]
public sealed class ThrowableTests : IDisposable
{
    /// <summary>The hero's hand: a tile above the floor, whose top is at y = 1.</summary>
    public static readonly Vector2 Hand = new(2f, 2f);

    private readonly PooledScene scene = new();
    private readonly SceneObject thrower;

    public ThrowableTests() => thrower = scene.Graph.Create("Thrower", Hand);

    public void Dispose() => scene.Dispose();

    private ObjectPooler Pool(WeaponItemType type) => scene.Manager.ThrowablePoolManager[type];

    /// <summary>
    /// The weapon is placed and given its owner before the launch. The returned controller belongs
    /// to a pooled object, so after its return a later throw may hand out the same one.
    /// </summary>
    private ThrowableController Throw(WeaponItemType type, Vector2 from, Direction direction = Direction.Right, float factor = 1f, Element element = Element.None)
    {
        var info = Pool(type).Pull();
        info.SceneObject.Transform.Position = from;
        var weapon = info.SceneObject.GetComponent<ThrowableController>()!;
        weapon.Owner = thrower;
        weapon.Throw(direction, factor, element);
        return weapon;
    }

    /// <summary>
    /// Explosions are taken from a pool that starts full, so the shortfall is the number now
    /// burning. An explosion that has died away is no longer counted.
    /// </summary>
    private int ExplosionsOut => ExplosionEffectPoolSize - scene.Manager.ExplosionPool!.AvailableCount;

    private const int ExplosionEffectPoolSize = GameManager.EXPLOSION_POOL_SIZE;

    [Theory]
    [InlineData(WeaponItemType.Sword)]
    [InlineData(WeaponItemType.Axe)]
    [InlineData(WeaponItemType.Spear)]
    [InlineData(WeaponItemType.Sickle)]
    [InlineData(WeaponItemType.Shuriken)]
    [InlineData(WeaponItemType.Sledgehammer)]
    [InlineData(WeaponItemType.FireBomb)]
    public void A_throw_from_the_hand_lands_8_to_12_tiles_away_on_a_readable_arc(WeaponItemType type)
    {
        var weapon = Throw(type, Hand);
        var peak = Hand.Y;
        // NaN means not landed yet. If 60 frames pass without a landing it stays NaN, which sorts
        // below 8 and fails the range check.
        var landed = float.NaN;
        for (var frame = 0; frame < 60 && float.IsNaN(landed); frame++)
        {
            scene.Step();
            var position = weapon.Transform.Position;
            peak = MathF.Max(peak, position.Y);
            // Weapons that fly on through the floor count as landed at its top, y = 1. The fire
            // bomb bursts on contact and goes inactive, which ends its flight even if its centre
            // is still above 1.
            if (position.Y <= 1f || !weapon.SceneObject.ActiveSelf)
                landed = position.X - Hand.X;
        }
        Assert.InRange(landed, 8f, 12f);
        Assert.InRange(peak - Hand.Y, 0.3f, 1.5f);
    }

    [Fact]
    public void A_thrown_weapon_flies_through_solid_shapes_withburstsOutbursting()
    {
        scene.AddSolid(new Vector2(5f, 3f), new Vector2(1f, 6f));
        var sword = Throw(WeaponItemType.Sword, Hand);
        // After 20 steps the sword must be beyond the solid and still active, with no explosion
        // out.
        scene.Step(20);
        Assert.True(sword.Transform.Position.X > 6f);
        Assert.True(sword.SceneObject.ActiveSelf);
        Assert.Equal(0, ExplosionsOut);
    }

    /// <summary>
    /// Each row after the first changes exactly one input of the first, so a failing row names the
    /// condition that broke. Hurting needs all the conditions, while bursting needs only the
    /// trigger.
    /// </summary>
    [Theory]
    [InlineData(true, TargetBody.KinematicOnHurtBox, true, true, true, true)]
    [InlineData(true, TargetBody.KinematicOnParent, true, true, true, true)]
    [InlineData(true, TargetBody.Dynamic, true, true, false, true)]
    [InlineData(true, TargetBody.None, true, true, false, true)]
    [InlineData(true, TargetBody.KinematicOnHurtBox, false, true, false, true)]
    [InlineData(true, TargetBody.KinematicOnHurtBox, true, false, false, true)]
    [InlineData(false, TargetBody.KinematicOnHurtBox, true, true, false, false)]
    public void Only_a_trigger_with_a_kinematic_body_under_a_parent_with_a_behaviour_is_hurt_and_any_trigger_stops_the_weapon(bool trigger, TargetBody body, bool parented, bool behaviour, bool hurt, bool bursts)
    {
        var (recorder, _) = Targets.Add(scene.Graph, new Vector2(5f, 2.2f), trigger, body, parented, behaviour);
        var sword = Throw(WeaponItemType.Sword, Hand);
        // Twelve steps must be enough to reach the target, yet few enough that the explosion is
        // still out when it is counted.
        scene.Step(12);

        // The recorder is null for the parent without a behaviour, and that counts as no hits.
        Assert.Equal(hurt ? 1 : 0, recorder?.hits.Count ?? 0);
        Assert.Equal(bursts ? 1 : 0, ExplosionsOut);
        Assert.Equal(!bursts, sword.SceneObject.ActiveSelf);
        Assert.Equal(ThrowableWeaponInfo.POOL_SIZE - (bursts ? 0 : 1), Pool(WeaponItemType.Sword).AvailableCount);
    }

    [Fact]
    public void A_hit_deals_the_base_damage_times_the_throwers_factor_in_the_weapons_element_from_the_thrower()
    {
        var (recorder, _) = Targets.Add(scene.Graph, new Vector2(5f, 2.2f));
        var info = Pool(WeaponItemType.Sword).Pull();
        info.SceneObject.Transform.Position = Hand;
        var sword = info.SceneObject.GetComponent<ThrowableController>()!;
        // Set before Throw, which works out the damage from it: 20 * 1.5 = 30.
        sword.baseDamage = 20f;
        sword.Owner = thrower;
        sword.Throw(Direction.Right, 1.5f, Element.Ice);
        Assert.Equal(30f, sword.damage);
        scene.Step(12);

        var hit = Assert.Single(recorder!.hits);
        Assert.Equal((30f, Element.Ice, thrower, GameManager.COLLECTIBLE_WEAPON_TAG), (hit.amount, hit.element, hit.damageSource, hit.tag));
    }

    [Fact]
    public void A_passthrough_weapon_hurts_every_target_it_crosses_and_returns_to_its_pool_2_s_after_the_throw()
    {
        var targets = new[] { Targets.Add(scene.Graph, new Vector2(4.5f, 2.3f)).Recorder!, Targets.Add(scene.Graph, new Vector2(7f, 2.4f)).Recorder! };
        var thrownAt = scene.Time;
        var spear = Throw(WeaponItemType.Spear, Hand, factor: 1f);
        var bursts = 0;
        var burstsOut = 0;
        while (spear.SceneObject.ActiveSelf && scene.Time - thrownAt < 3)
        {
            scene.Step();
            // Only rises are added up, since the first explosion may be gone before the second
            // starts. A count running 0, 1, 0, 1 gives two bursts, although no more than one is
            // ever out.
            bursts += Math.Max(0, ExplosionsOut - burstsOut);
            burstsOut = ExplosionsOut;
        }

        // Assert.Single also rules out a second hit on the same target while the spear is still
        // crossing it.
        Assert.All(targets, t => Assert.Equal(70f, Assert.Single(t.hits).amount));
        // The return is seen only at the end of a frame, hence the 2/30 s of slack after the 2 s.
        Assert.InRange(scene.Time - thrownAt, 2 - 1e-6, 2 + 2 / 30.0 + 1e-6);
        Assert.Equal(ThrowableWeaponInfo.POOL_SIZE, Pool(WeaponItemType.Spear).AvailableCount);
        Assert.Equal(2, bursts);
    }

    [Fact]
    public void A_weapon_that_does_not_pass_through_hurts_only_the_first_target_and_is_back_at_once()
    {
        // These are the positions the spear crosses in the passthrough test, but here the farther
        // target must stay unhurt.
        var first = Targets.Add(scene.Graph, new Vector2(4.5f, 2.3f)).Recorder!;
        var second = Targets.Add(scene.Graph, new Vector2(7f, 2.4f)).Recorder!;
        var axe = Throw(WeaponItemType.Axe, Hand);
        scene.StepSeconds(1f);
        Assert.Single(first.hits);
        Assert.Empty(second.hits);
        Assert.False(axe.SceneObject.ActiveSelf);
        Assert.Equal(90f, first.hits[0].amount);
    }

    [Fact]
    public void A_weapon_that_does_not_spin_points_along_its_path_every_step()
    {
        var sword = Throw(WeaponItemType.Sword, Hand);
        var angles = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            scene.Step();
            // Atan2 yields radians and the rotation is in degrees, so the result is multiplied by
            // 57.29578, which is 180 / π. A velocity of (1, 1) gives 45.
            var velocity = sword.body!.Velocity;
            // Set before each step's move, so at most one step behind the velocity.
            Assert.Equal(MathF.Atan2(velocity.Y, velocity.X) * 57.29578f, sword.Transform.Rotation, 1.5f);
            angles.Add(sword.Transform.Rotation);
        }
        Assert.True(angles[0] > 10f && angles[^1] < -10f, "up at the start of the arc, down at its end");
        // The turning comes from setting the rotation along the path, not from spin, so the
        // angular velocity stays zero.
        Assert.Equal(0f, sword.body!.AngularVelocity);
    }

    [Theory]
    [InlineData(Direction.Right, 1f)]
    [InlineData(Direction.Left, -1f)]
    public void A_spinning_weapon_faces_its_throw_and_turns_forward_at_a_readable_rate(Direction direction, float sign)
    {
        // Starting at x = 15 instead of the hand leaves room to fly either way.
        var axe = Throw(WeaponItemType.Axe, new Vector2(15f, 2f), direction);
        // A throw to the left mirrors the weapon through a negative X scale and leaves Y alone.
        Assert.Equal(new Vector2(sign, 1f), axe.Transform.LocalScale);
        // An impulse of 20 changes the speed by 20 / mass, so a heavier weapon starts slower.
        Assert.Equal(sign * 20f / axe.body!.Mass, axe.body.Velocity.X, 4);
        // Clockwise (negative) when thrown to the right.
        Assert.Equal(-sign, MathF.Sign(axe.body.AngularVelocity));
        // In degrees a second, this is between 1.5 and 4 full turns.
        Assert.InRange(MathF.Abs(axe.body.AngularVelocity), 540f, 1440f);
        var before = axe.Transform.Rotation;
        scene.Step(3);
        Assert.NotEqual(before, axe.Transform.Rotation);
    }

    [Theory]
    [InlineData(Element.None, false, false)]
    [InlineData(Element.Fire, true, false)]
    [InlineData(Element.Ice, false, true)]
    public void An_elemental_throw_is_tinted_and_trails_its_element(Element element, bool fire, bool ice)
    {
        var sword = Throw(WeaponItemType.Sword, new Vector2(8f, 6f), element: element);
        var expected = element switch { Element.Fire => sword.colorFire, Element.Ice => sword.colorIce, _ => Color.White };
        Assert.Equal(expected, sword.spriteRenderer!.Color);
        Assert.Equal((fire, ice), (sword.fireEffectElemental!.IsPlaying, sword.iceEffectElemental!.IsPlaying));
        // A throw without an element selects no effect at all, so null is expected.
        Assert.Same(fire ? sword.fireEffectElemental : ice ? sword.iceEffectElemental : null, sword.selectedEffectElemental);
        scene.Step(10);
        if (fire || ice)
            Assert.True(sword.selectedEffectElemental!.ParticleCount > 0);

        // Together with the ten steps before, this outlasts the 2 s flight. The sword is back in
        // its pool, and neither a trail nor an enabled trigger may remain on it.
        scene.StepSeconds(2f);
        Assert.False(sword.SceneObject.ActiveSelf);
        Assert.False(sword.fireEffectElemental.IsAlive() || sword.iceEffectElemental.IsAlive());
        Assert.False(sword.damageCollider!.Enabled);
    }

    [Fact]
    public void A_weapon_thrown_again_from_its_pool_flies_exactly_as_the_first_time()
    {
        var first = Throw(WeaponItemType.Sickle, Hand);
        var path = new List<Vector2>();
        for (var i = 0; i < 15; i++)
        {
            scene.Step();
            path.Add(first.Transform.Position);
        }
        scene.StepSeconds(2f);
        Assert.False(first.SceneObject.ActiveSelf);

        var second = Throw(WeaponItemType.Sickle, Hand);
        // The comparison proves that a return resets the weapon only if the pool hands out the
        // same instance again.
        Assert.Same(first, second);
        for (var i = 0; i < 15; i++)
        {
            scene.Step();
            // Compared without a tolerance, so any speed, rotation or timer left from the first
            // flight that alters the path shows up.
            Assert.Equal(path[i], second.Transform.Position);
        }
    }

    [Fact]
    public void A_throw_that_hits_bursts_and_comes_back_allocates_nothing_once_the_pools_are_warm()
    {
        var (recorder, _) = Targets.Add(scene.Graph, new Vector2(5f, 2.2f));
        // Room is reserved up front so that growth of the recorder's list is not measured as an
        // allocation of the throw.
        recorder!.hits.Capacity = 16;
        // 2.5 s covers the flight, the hit, the burst and the return of both weapon and explosion,
        // so the next cycle starts from full pools.
        void Cycle()
        {
            Throw(WeaponItemType.Sword, Hand, element: Element.Fire);
            scene.StepSeconds(2.5f);
        }
        // The first cycle is not measured, because one-time work on first use may allocate.
        Cycle();
        Assert.Single(recorder.hits);
        var allocated = AllocationCount.Start();
        Cycle();
        Assert.Equal(0L, AllocationCount.Since(allocated));
        // The second hit shows that the measured cycle really went through hit and burst, and did
        // not stay free of allocations by missing.
        Assert.Equal(2, recorder.hits.Count);
        Assert.Equal((ThrowableWeaponInfo.POOL_SIZE, GameManager.EXPLOSION_POOL_SIZE), (Pool(WeaponItemType.Sword).AvailableCount, scene.Manager.ExplosionPool!.AvailableCount));
    }

    [Fact]
    public void Idle_pooled_weapons_keep_their_trigger_off_and_run_nothing()
    {
        scene.StepSeconds(3f);
        // Goes through the enum itself, so a weapon type added later is checked as well.
        foreach (var type in Enum.GetValues<WeaponItemType>())
        {
            var pool = Pool(type);
            Assert.Equal(ThrowableWeaponInfo.POOL_SIZE, pool.AvailableCount);
            var weapons = new List<ThrowableController>();
            // Idle weapons are inactive, so without includeInactive the list would be empty.
            pool.Container!.GetComponentsInChildren(weapons, includeInactive: true);
            Assert.Equal(ThrowableWeaponInfo.POOL_SIZE, weapons.Count);
            Assert.All(weapons, w => Assert.False(w.SceneObject.ActiveSelf || w.damageCollider!.Enabled || w.isJustCreated));
        }
        // Asking for the base type finds the derived controller, and IsType demands exactly
        // FireBombController.
        Assert.IsType<FireBombController>(Pool(WeaponItemType.FireBomb).Pull().SceneObject.GetComponent<ThrowableController>());
    }
}
