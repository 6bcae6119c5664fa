using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Breakables;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Breakables;

/// <summary>Renders each world's breakables, whole and at every frame of their break, in the world's arena.</summary>
[Collection(GameHostCollection.Name)]
public sealed class BreakablesLookTests
{
    public static string PicturePath(int world) => Path.Combine(Path.GetTempPath(), $"shardkeep-breakables-world{world}.png");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_world_shows_its_breakables_whole_and_breaking(int world)
    {
        using var scene = new PickupScene(world);
        var kinds = BreakableTemplates.KindsOfWorld(world - 1);
        // On the floor: each kind at every frame of its sprite, whole first, the rubble last.
        for (var k = 0; k < kinds.Count; k++)
        {
            var frames = ShardkeepGame.Assets!.Atlas.GetFrames(kinds[k].Sprite);
            Assert.Equal(6, frames.Count);
            for (var f = 0; f < frames.Count; f++)
            {
                var prop = scene.Place(BreakableTemplates.Breakable(kinds[k]), new Vector2(1.75f + 1.5f * (k * 6 + f) / 1.15f, 1f));
                prop.GetComponent<SpriteRenderer>()!.Sprite = frames[f];
            }
        }
        // On the ledges: the world's group, twice, and each kind whole beside one that is breaking.
        var group = BreakableTemplates.Spawner(BreakableTemplates.GroupOfWorld(world - 1));
        scene.Place(group, new Vector2(4.5f, 5f));
        scene.Place(group, new Vector2(23.5f, 5f));
        for (var k = 0; k < kinds.Count; k++)
        {
            scene.Place(BreakableTemplates.Breakable(kinds[k]), new Vector2(12f + 2f * k, 8f));
            var breaking = scene.Place(BreakableTemplates.Breakable(kinds[k]), new Vector2(6.5f + 1.5f * k, 5f));
            breaking.GetComponent<BreakableController>()!.Break();
        }
        // The surprise box: one waiting on the middle ledge, one bursting open beside it.
        scene.Place(SurpriseBoxTemplates.SurpriseBox, new Vector2(17.5f, 8f));
        var opened = scene.Place(SurpriseBoxTemplates.SurpriseBox, new Vector2(20.5f, 1f));
        scene.Step(2);
        opened.FindChild("Box")!.GetComponent<SurpriseBoxController>()!.Open();
        scene.Step(2);
        Assert.True(scene.Save(PicturePath(world)));
    }
}
