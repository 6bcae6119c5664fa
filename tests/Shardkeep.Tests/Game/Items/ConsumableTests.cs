/*
 * Checks the pick-ups other than coins and souls: their lifetime and blinking, their tags and
 * layers, how they fall and bob, and the parts peculiar to the orb and the collectible weapon.
 * Each test places a PickupTemplates template in a PickupScene and steps time, then reads the
 * object and its ConsumableController. Timing is counted from placement, with blinking from 8 s
 * and removal at 10 s. TriggerProbe records contacts so that the layers of hero and enemy can be
 * compared.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Items;

[Collection(GameHostCollection.Name)]
public sealed class ConsumableTests : IDisposable
{
    /// <summary>
    /// One scene step in seconds, the tolerance for events that can only be seen at the end of a
    /// step.
    /// </summary>
    private const float FRAME = 1f / 30f;

    private readonly PickupScene scene = new(world: 1, dressed: false);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The picture sits on a child named "Sprite", apart from the root that carries the body, so it
    /// can move or blink on its own.
    /// </summary>
    private static SpriteRenderer Picture(SceneObject pickup) => pickup.FindChild("Sprite")!.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void A_potion_is_visible_for_8_s_blinks_for_2_s_starting_hidden_and_is_gone_after_10_s()
    {
        var created = scene.Time;
        var pot = scene.Place(PickupTemplates.HealthPot, new Vector2(5.5f, 1f));
        var picture = Picture(pot);
        double? firstHidden = null;
        var pattern = new List<bool>();
        // The limit of 11 s ends the loop even if the potion outlives its 10 s.
        while (!pot.IsDestroyed && scene.Time - created < 11)
        {
            scene.Step();
            // Leaves before the picture is read, so that a destroyed object adds nothing to the
            // pattern.
            if (pot.IsDestroyed)
                break;
            if (!picture.Visible && firstHidden is null)
                firstHidden = scene.Time;
            // Recording begins with the first hidden frame, which fixes index 0 as hidden whatever
            // frame the blinking starts on.
            if (firstHidden is not null)
                pattern.Add(picture.Visible);
        }
        var gone = scene.Time;

        Assert.NotNull(firstHidden);
        Assert.InRange(firstHidden.Value - created, 8 - 1e-6, 8 + FRAME + 1e-6);
        Assert.True(pot.IsDestroyed);
        Assert.InRange(gone - created, 10 - 1e-6, 10 + 2 * FRAME + 1e-6);
        // At 30 frames a second every 0.03 s step is one frame: hidden, shown, hidden, …
        Assert.True(pattern.Count >= 55, $"{pattern.Count} blinking frames");
        // Even entries are hidden and odd ones shown. The 2 s of blinking make about 60 frames,
        // and at least 55 must have been recorded for the pattern to count.
        for (var i = 0; i < pattern.Count; i++)
            Assert.Equal(i % 2 == 1, pattern[i]);
    }

    [Fact]
    public void Every_renderer_of_the_pick_up_blinks_together_and_the_shadow_with_it()
    {
        var pot = scene.Place(PickupTemplates.PoisonPot, new Vector2(5.5f, 1f));
        var renderers = PickupScene.Renderers(pot);
        Assert.Equal(2, renderers.Count);
        // The controller's own list must contain the picture and the shadow, because a renderer
        // missing from it would stay lit while the other blinks.
        Assert.Equal(renderers, pot.GetComponent<ConsumableController>()!.spriteRendererList);
        scene.StepSeconds(8f);
        scene.Step(2);
        // Whether this frame is shown or hidden does not matter. The renderers must agree now and
        // must all have flipped one frame later.
        var visible = renderers[0].Visible;
        Assert.All(renderers, r => Assert.Equal(visible, r.Visible));
        scene.Step();
        Assert.All(renderers, r => Assert.Equal(!visible, r.Visible));
    }

    [Fact]
    public void A_potion_picked_up_while_blinking_goes_at_once_and_its_lifetime_end_does_nothing_more()
    {
        var pot = scene.Place(PickupTemplates.ExperiencePot, new Vector2(5.5f, 1f));
        var consumable = pot.GetComponent<ConsumableController>()!;
        // At 9 s the potion is blinking and its lifetime task still has a second to go.
        scene.StepSeconds(9f);
        Assert.False(pot.IsDestroyed);
        consumable.Destroy();
        Assert.True(consumable.isDestroyed);
        // A repeated call has to be harmless, since a pick-up and the end of the lifetime may both
        // ask for destruction. The flag is set at once, while the object itself is checked after
        // the next step.
        consumable.Destroy();
        scene.Step();
        Assert.True(pot.IsDestroyed);
        // Passes the 10 s mark, where the lifetime would have ended.
        scene.StepSeconds(2f);
        Assert.True(consumable.isDestroyed);
    }

    [Theory]
    [InlineData(GameManager.HEALTH_POT_TAG)]
    [InlineData(GameManager.POISON_POT_TAG)]
    [InlineData(GameManager.RESURRECTION_POT_TAG)]
    [InlineData(GameManager.EXPERIENCE_POT_TAG)]
    [InlineData(GameManager.PEACE_POT_TAG)]
    [InlineData(GameManager.SPEED_BOOST_TAG)]
    [InlineData(GameManager.INVULNERABILITY_ORB_TAG)]
    [InlineData(GameManager.COLLECTIBLE_WEAPON_TAG)]
    public void Each_tag_has_a_pick_up_on_the_pickup_layers_whose_trigger_leads_to_its_consumable(string tag)
    {
        var pickup = scene.Place(PickupTemplates.ForTag(tag)!, new Vector2(8.5f, 3f));
        var colliders = new List<Collider>();
        pickup.GetComponentsInChildren(colliders);
        // One trigger only, so that a single touch cannot report the same pick-up through two
        // colliders.
        var trigger = Assert.Single(colliders, c => c.IsTrigger);
        Assert.Equal(tag, trigger.Tag);
        // Starting from the touched collider, the consumable is found by searching up through the
        // parents.
        Assert.NotNull(trigger.SceneObject.GetComponentInParent<ConsumableController>());
        Assert.All(colliders, c => Assert.Equal(PhysicsLayerNames.PickupLayer, c.Layer));
        // The solid colliders must not carry the tag, so that the tag identifies the trigger
        // alone.
        Assert.All(colliders.Where(c => !c.IsTrigger), c => Assert.NotEqual(tag, c.Tag));
        Assert.All(PickupScene.Renderers(pickup), r => Assert.Equal(SortingLayerNames.Pickups, r.SortingLayerName));
        // Comparing two booleans checks both directions: the component is present for its own tag
        // and absent for the others.
        Assert.Equal(tag == GameManager.COLLECTIBLE_WEAPON_TAG, pickup.GetComponent<ThrowableWeaponCollectibleController>() is not null);
        Assert.Equal(tag == GameManager.INVULNERABILITY_ORB_TAG, pickup.GetComponent<InvulnerabilityOrbCollectibleController>() is not null);
    }

    [Fact]
    public void Coins_and_souls_are_not_among_these_pick_ups()
    {
        Assert.Null(PickupTemplates.ForTag(GameManager.COIN_TAG));
        Assert.Null(PickupTemplates.ForTag(GameManager.SOUL_TAG));
    }

    [Fact]
    public void A_pick_up_falls_onto_a_one_way_ledge_and_bobs_there_while_its_body_stays_still()
    {
        var pot = scene.Place(PickupTemplates.SpeedBoost, new Vector2(5.5f, 7.5f));
        // One second is enough to fall from 7.5 to the ledge at height 5.
        scene.StepSeconds(1f);
        Assert.Equal(new Vector2(5.5f, 5f), pot.Transform.Position);
        var bob = pot.FindChild("Sprite")!.GetComponent<PickupBobController>()!;
        var heights = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            scene.Step();
            heights.Add(bob.CurrentPixels);
            // The body must stay exactly in place, because the bobbing belongs to the child
            // picture alone. Its offset is a whole number of pixels divided by 16 pixels a tile,
            // so 2 pixels are 0.125 tiles.
            Assert.Equal(new Vector2(5.5f, 5f), pot.Transform.Position);
            Assert.Equal(bob.CurrentPixels / 16f, bob.Transform.LocalPosition.Y, 5);
        }
        // The set holds each height once but in no promised order, so it is sorted before
        // comparing. The 40 frames must show all three heights and no others.
        Assert.Equal([0f, 1f, 2f], heights.Order());
    }

    [Fact]
    public void The_hero_s_collider_meets_the_tagged_trigger_and_an_enemy_s_does_not()
    {
        var pot = scene.Place(PickupTemplates.HealthPot, new Vector2(5.5f, 1f));
        scene.Step(3);
        var hero = scene.AddHitter(new Vector2(0.8f, 1.4f));
        var heroProbe = hero.AddComponent<TriggerProbe>();
        var enemy = scene.AddHitter(new Vector2(0.8f, 1.4f), PhysicsLayerNames.EnemyLayer);
        var enemyProbe = enemy.AddComponent<TriggerProbe>();
        // Both hitters overlap the potion, 0.1 tiles to either side of it, and have the same size,
        // so the outcome depends on their layers and not on their reach.
        hero.Transform.Position = new Vector2(5.6f, 1.75f);
        enemy.Transform.Position = new Vector2(5.4f, 1.75f);
        scene.Step(2);

        var touched = Assert.Single(heroProbe.Entered);
        Assert.Equal(GameManager.HEALTH_POT_TAG, touched.Tag);
        Assert.Same(pot.GetComponent<ConsumableController>(), touched.SceneObject.GetComponentInParent<ConsumableController>());
        Assert.Empty(enemyProbe.Entered);
    }

    [Fact]
    public void The_orb_s_satellites_turn_half_a_turn_a_second_about_their_own_x_axis_and_30_degrees_about_z()
    {
        var orbObject = scene.Place(PickupTemplates.InvulnerabilityOrb, new Vector2(5.5f, 1f));
        var orb = orbObject.GetComponent<InvulnerabilityOrbCollectibleController>()!;
        scene.Step();
        var x0 = Enumerable.Range(0, 3).Select(orb.GetRotationX).ToArray();
        var z0 = Enumerable.Range(0, 3).Select(i => orb.GetSatellite(i)!.Rotation).ToArray();
        // Thirty frames are one second, which adds 180 degrees about x and 30 about z.
        scene.Step(30);
        for (var i = 0; i < 3; i++)
        {
            // Angles wrap at 360: a start of 270 plus 180 gives 450, which reads as 90.
            Assert.Equal((x0[i] + 180f) % 360f, orb.GetRotationX(i), 2);
            Assert.Equal((z0[i] + 30f) % 360f, orb.GetSatellite(i)!.Rotation, 2);
        }
        // The spark swings through the orb: its height follows the cosine of the x turn.
        var spark = orb.GetSatellite(0)!.GetChild(0);
        // At 0 degrees the spark stands a full radius above the centre, at 90 degrees level with
        // it, and at 180 degrees a full radius below.
        Assert.Equal(PickupTemplates.ORB_SATELLITE_RADIUS_PIXELS / 16f * MathF.Cos(orb.GetRotationX(0) * MathF.PI / 180f), spark.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_orb_s_satellites_blink_with_it()
    {
        var orbObject = scene.Place(PickupTemplates.InvulnerabilityOrb, new Vector2(5.5f, 1f));
        var orb = orbObject.GetComponent<InvulnerabilityOrbCollectibleController>()!;
        Assert.Null(orb.blinkAndDestroyTask);
        scene.StepSeconds(8f);
        // Blinking changes on each frame at this rate, so six frames compare both the shown and
        // the hidden state. Satellites are switched by activating their objects, while the picture
        // uses its renderer's visibility.
        for (var i = 0; i < 6; i++)
        {
            scene.Step();
            var visible = Picture(orbObject).Visible;
            for (var s = 0; s < 3; s++)
                Assert.Equal(visible, orb.GetSatellite(s)!.SceneObject.ActiveSelf);
        }
        // Together with the 8 s and the six frames this makes about 10.3 s, just past the
        // lifetime.
        scene.StepSeconds(2.1f);
        Assert.True(orbObject.IsDestroyed);
    }

    [Fact]
    public void A_collectible_weapon_carries_its_weapon_and_only_lives_out_its_lifetime()
    {
        var weapon = scene.Place(PickupTemplates.CollectibleWeapon(WeaponItemType.Sickle, Element.Ice), new Vector2(5.5f, 1f));
        var info = weapon.GetComponent<ThrowableWeaponCollectibleController>()!.weaponInfo;
        Assert.Equal(WeaponItemType.Sickle, info.throwableWeapon);
        Assert.Equal(Element.Ice, info.element);
        // Asking again for the same type and element must give the same template object, not a new
        // one.
        Assert.Same(PickupTemplates.CollectibleWeapon(WeaponItemType.Sickle, Element.Ice), PickupTemplates.CollectibleWeapon(WeaponItemType.Sickle, Element.Ice));
        scene.StepSeconds(10.1f);
        Assert.True(weapon.IsDestroyed);
    }

    [Fact]
    public void The_weapon_types_have_no_value_3_and_every_one_has_its_picture()
    {
        // Pins the numbers behind the names, including the gap at 3, so that adding or reordering
        // a type cannot silently renumber the others.
        Assert.Equal([0, 1, 2, 4, 5, 6, 7], Enum.GetValues<WeaponItemType>().Select(t => (int)t));
        foreach (var type in PickupTemplates.WeaponTypes)
            Assert.True(ShardkeepGame.Assets!.Atlas.TryGet(PickupTemplates.WeaponSprite(type), out _), type.ToString());
    }

    /// <summary>Records the colliders whose trigger contact began with this object.</summary>
    private sealed class TriggerProbe : CustomBehaviour
    {
        public List<Collider> Entered { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }
}
