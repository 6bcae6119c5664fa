/*
 * Places the pick-ups from PickupTemplates in a PickupScene, lets them fall and settle, and saves
 * a picture for checking by eye. Assertions then cover what can be measured: the resting height
 * and the sorting layer of the renderers.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Items;

/// <summary>Renders every pick-up standing in an arena, for a look by eye.</summary>
[Collection(GameHostCollection.Name)]
public sealed class PickupLookTests
{
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-pickups.png");

    [Fact]
    public void Every_pick_up_stands_on_the_floor_and_the_ledges_bobbing_above_its_shadow()
    {
        using var scene = new PickupScene(world: 1);
        var consumables = PickupTemplates.Consumables;
        // Spacing of 1.5 keeps the items apart: the third consumable stands at 2.5 + 1.5 * 2 =
        // 5.5.
        for (var i = 0; i < consumables.Count; i++)
            scene.Place(consumables[i], new Vector2(2.5f + 1.5f * i, 1f));
        var weapons = PickupTemplates.WeaponTypes;
        for (var i = 0; i < weapons.Count; i++)
            scene.Place(PickupTemplates.CollectibleWeapon(weapons[i]), new Vector2(13.5f + 1.5f * i, 1f));
        // On the ledges: the weapons with an element, falling from above onto the one-way platforms.
        scene.Place(PickupTemplates.CollectibleWeapon(WeaponItemType.Sword, Element.Fire), new Vector2(4f, 7f));
        scene.Place(PickupTemplates.CollectibleWeapon(WeaponItemType.Axe, Element.Ice), new Vector2(6f, 7f));
        scene.Place(PickupTemplates.HealthPot, new Vector2(22.5f, 7f));
        scene.Place(PickupTemplates.InvulnerabilityOrb, new Vector2(24.5f, 7f));
        // At 30 frames a second this runs 42 frames, enough for the items dropped from height 7 to
        // land before the picture and the height check.
        scene.StepSeconds(1.4f);
        Assert.True(scene.Save(PicturePath));

        foreach (var item in scene.Graph.Roots.Where(r => r.Layer == PhysicsLayerNames.PickupLayer))
        {
            // The floor's top is at 1 and the ledges' at 5; an item still falling or sunk in
            // fails.
            Assert.True(item.Transform.Position.Y is 1f or 5f, $"{item.Name} rests at {item.Transform.Position}");
            Assert.All(PickupScene.Renderers(item), r => Assert.Equal(SortingLayerNames.Pickups, r.SortingLayerName));
        }
    }
}
