/*
 * Fills one dressed, pooled scene with coins, thrown weapons, hit bursts and a burning patch,
 * saves the frame as a PNG in the temp folder, and then checks sorting layers. The order of
 * spawning is the point: what needs time to fall or land goes first, and the short-lived bursts go
 * last, so that the one saved frame holds them together. Weapons are checked through the
 * controllers kept from the throws, coins and bursts by walking their pools' containers.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Throwables;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Throwables;

/// <summary>Renders coins, thrown weapons, bursts and a burning patch in an arena, for a look by eye.</summary>
[Collection(GameHostCollection.Name)]
public sealed class ThrowablesLookTests
{
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-throwables.png");

    [Fact]
    public void Coins_weapons_bursts_and_a_fire_patch_show_on_their_sorting_layers()
    {
        using var scene = new PooledScene(dressed: true);
        var manager = scene.Manager;
        CoinDropper.Drop(38, new Vector2(9f, 1.6f));
        CoinDropper.Drop(16, new Vector2(23f, 5.7f));
        // The bomb flies 1.5 seconds ahead of the other weapons, which gives it time to land and
        // burn while the coins settle.
        var bomb = manager.ThrowablePoolManager[WeaponItemType.FireBomb].Pull();
        bomb.SceneObject.Transform.Position = new Vector2(20f, 2f);
        bomb.SceneObject.GetComponent<ThrowableController>()!.Throw(Direction.Right, 1f, Element.None);
        scene.StepSeconds(1.5f);

        var throws = new (WeaponItemType Type, Element Element)[]
        {
            (WeaponItemType.Sword, Element.None), (WeaponItemType.Axe, Element.Fire), (WeaponItemType.Spear, Element.Ice),
            (WeaponItemType.Sickle, Element.None), (WeaponItemType.Shuriken, Element.Ice), (WeaponItemType.Sledgehammer, Element.Fire),
            (WeaponItemType.FireBomb, Element.None),
        };
        var weapons = new List<ThrowableController>();
        for (var i = 0; i < throws.Length; i++)
        {
            var info = manager.ThrowablePoolManager[throws[i].Type].Pull();
            // Each weapon starts 0.6 right of and 0.9 above the one before, from (2, 9) to (5.6,
            // 14.4) for the seventh, so they don't overlap in the picture.
            info.SceneObject.Transform.Position = new Vector2(2f + i * 0.6f, 9f + i * 0.9f);
            var weapon = info.SceneObject.GetComponent<ThrowableController>()!;
            weapon.Throw(Direction.Right, 1f, throws[i].Element);
            weapons.Add(weapon);
        }
        scene.Step(8);
        var elements = new[] { Element.None, Element.Fire, Element.Ice };
        for (var i = 0; i < elements.Length; i++)
        {
            var info = manager.ExplosionPool!.Pull();
            info.SceneObject.Transform.Position = new Vector2(18f + 3f * i, 13f);
            info.SceneObject.GetComponent<ExplosionEffectController>()!.Burst(elements[i], ThrowableController.HIT_BURST_PARTICLES);
        }
        // Only three frames pass here: the bursts need a moment to spread, but a long wait would
        // lose them from the picture.
        scene.Step(3);
        Assert.True(scene.Save(PicturePath));

        Assert.All(weapons, w => Assert.Equal(SortingLayerNames.Projectiles, w.spriteRenderer!.SortingLayerName));
        var coins = new List<SpriteRenderer>();
        manager.CoinPoolSmall!.Container!.GetComponentsInChildren(coins, includeInactive: true);
        Assert.All(coins, c => Assert.Equal(SortingLayerNames.Pickups, c.SortingLayerName));
        var bursts = new List<Shardkeep.Engine.Particles.ParticleSystem>();
        manager.ExplosionPool!.Container!.GetComponentsInChildren(bursts, includeInactive: true);
        Assert.All(bursts, b => Assert.Equal(SortingLayerNames.Effects, b.SortingLayerName));
    }
}
