/*
 * Checks damage by touch from two sides: a hazard that hurts by itself, and an enemy whose touch
 * box passes on the enemy's damage. Each test builds a hero whose recorder logs hits, places a
 * kinematic trigger box beside it, steps the scene and reads the log. xUnit makes a new instance
 * per theory row, so every row gets its own scene.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Game.Effects;
using Shardkeep.Tests.Game.Traps;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>The two touches that hurt the hero, against a stand-in hero whose hit box is a "Player" trigger.</summary>
[Collection(GameHostCollection.Name)]
public sealed class ContactDamageTests : IDisposable
{
    private const float Y = EffectTestScene.SKY;

    private readonly EffectTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The recorder sits on the root and the box on a child, so a hit is only logged if the damage
    /// finds its way from the touched child to its parent.
    /// </summary>
    private DamageRecorder StandInHero(Vector2 position, bool triggerHitBox = true)
    {
        var hero = scene.Graph.Create("Hero", position);
        var recorder = hero.AddComponent<DamageRecorder>();
        var hitBox = hero.CreateChild("HitBox");
        hitBox.Tag = GameManager.PLAYER_TAG;
        hitBox.Layer = PhysicsLayerNames.PlayerLayer;
        hitBox.AddComponent<BoxCollider>().IsTrigger = triggerHitBox;
        return recorder;
    }

    /// <summary>
    /// Sets up the layer, body and overlapping trigger first; callers then add the damage component
    /// under test to the returned object.
    /// </summary>
    private static SceneObject Toucher(SceneObject owner)
    {
        owner.Layer = PhysicsLayerNames.EnemyLayer;
        owner.AddComponent<Body>().Type = BodyType.Kinematic;
        owner.AddComponent(new BoxCollider { IsTrigger = true, Size = Vector2.One });
        return owner;
    }

    [Theory]
    [InlineData(1f, 25f)]
    [InlineData(2f, 50f)]
    [InlineData(0.5f, 12.5f)]
    public void A_moving_hazard_hurts_by_the_same_amount_on_every_step(float factor, float perStep)
    {
        var hero = StandInHero(new Vector2(0f, Y));
        var hazard = Toucher(scene.Graph.Create("Hazard", new Vector2(0.2f, Y))).AddComponent<DynamicObjectsDamageController>();
        hazard.damageFactor = factor;

        scene.Step(10);

        Assert.True(hero.hits.Count >= 10, $"{hero.hits.Count} hits");
        Assert.All(hero.hits, hit => Assert.Equal(perStep, hit.amount));
        // The factor scales each hit and leaves the stored base alone: 25 with factor 2 gives hits
        // of 50 while damageAmount stays 25.
        Assert.Equal(25f, hazard.damageAmount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_enemys_touch_hurts_the_heros_hit_box_by_the_enemys_damage(bool triggerHitBox, bool hurts)
    {
        var hero = StandInHero(new Vector2(0f, Y), triggerHitBox);
        var enemy = scene.Graph.Create("Enemy", new Vector2(0.2f, Y));
        enemy.AddComponent<StandInEnemy>().enemyProperties.Damage = 17f;
        Toucher(enemy.CreateChild("Touch")).AddComponent<EnemyDamageController>();

        scene.Step(5);

        Assert.Equal(hurts, hero.hits.Count > 0);
        // Passes on an empty list, so the row without a trigger hit box rests on the count check
        // above.
        Assert.All(hero.hits, hit =>
        {
            Assert.Equal(17f, hit.amount);
            Assert.Equal(Element.None, hit.element);
            Assert.Null(hit.damageSource);
        });
    }

    private sealed class StandInEnemy : EnemyControllerBase
    {
        public override void SetMoveSpeed(float speed) => flySpeed = speed;
        public override void SetWalkSpeed(float speed) => walkSpeed = speed;
    }
}
