/*
 * Builds each enemy kind in the catalogue from its template and checks the parts that other code
 * looks up: visual, hit box, touch damage, death effect and soul effect. The kinds come from the
 * catalogue itself, so a new one is covered without a change here. A separate test checks that
 * copying a world's table also copies its entries.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Game.Effects;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

[Collection(GameHostCollection.Name)]
public sealed class EnemyTemplateTests
{
    /// <summary>
    /// Cases carry only the id, a plain string, and the test looks the kind up again. That gives
    /// each kind its own named case.
    /// </summary>
    public static TheoryData<string> KindIds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in EnemyArena.Catalog.Kinds)
            data.Add(kind.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindIds))]
    public void A_kind_is_built_with_its_visual_first_its_hit_box_and_an_effect_that_outlasts_the_shrink(string id)
    {
        using var scene = new EffectTestScene();
        var kind = EnemyArena.Catalog.Kind(id);
        var enemy = scene.Graph.Instantiate(EnemyTemplates.For(kind), new Vector2(0f, EffectTestScene.SKY)).GetComponent<EnemyControllerBase>()!;
        scene.Step();

        Assert.Equal(kind.movement == EnemyMovement.Walker, enemy is GroundedEnemyController);
        Assert.Equal(kind.name, enemy.enemyProperties.Name);
        var visual = enemy.Visual!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(SortingLayerNames.Enemy, visual.SortingLayerName);
        var hitBox = enemy.damageCollider!;
        Assert.True(hitBox.IsTrigger);
        Assert.Equal(GameManager.ENEMY_TAG, hitBox.SceneObject.Tag);
        Assert.Equal(PhysicsLayerNames.EnemyLayer, hitBox.Layer);
        Assert.NotNull(enemy.SceneObject.FindChild(EnemyTemplates.TOUCH)!.GetComponent<EnemyDamageController>());
        Assert.False(enemy.deathEffect!.Looping);
        // The death effect has to be still playing when the body has finished shrinking, so its
        // duration must be strictly longer.
        Assert.True(enemy.deathEffect.Duration > EnemyControllerBase.SHRINK_DURATION);
        Assert.Same(TransferEffectTemplates.DeadEnemySoul, enemy.soulTransferEffectTemplate);
    }

    [Fact]
    public void A_world_table_copy_can_be_changed_without_touching_the_catalogue()
    {
        var table = EnemyArena.Catalog.World(0)!;
        var copy = table.GetCopy();

        // Writing through the copy's entries is the point: if only the array were copied, both
        // tables would share the entries and these changes would show up in the catalogue.
        copy.enemyInfos[0].locked = true;
        copy.enemyInfos[0].count = 3;
        copy.enemyInfos[0].health = 1f;

        Assert.Equal(table.worldName, copy.worldName);
        Assert.False(table.enemyInfos[0].locked);
        Assert.Equal(0, table.enemyInfos[0].count);
        Assert.NotEqual(1f, table.enemyInfos[0].health);
        // An index equal to the count is one past the last world, and the lookup answers null
        // instead of throwing.
        Assert.Null(EnemyArena.Catalog.World(WorldCount()));
    }

    private static int WorldCount() => EnemyArena.Catalog.Worlds.Count;
}
