/*
 * Dresses a scene for one world, sets thorns, a barrel and a gondola into its arena, and saves a
 * picture per world in the temp folder. The fifth world also has skulls, and one of them is made
 * to breathe so that its flames are in the picture.
 */
using System.Numerics;
using Shardkeep.Game.World.Traps;
using Shardkeep.Tests.Game.World;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Traps;

/// <summary>Renders every trap over each world's arena to a picture, for a look by eye.</summary>
[Collection(GameHostCollection.Name)]
public sealed class TrapsLookTests
{
    public static string PicturePath(int world) => Path.Combine(Path.GetTempPath(), $"shardkeep-traps-world{world}.png");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_world_renders_its_traps(int world)
    {
        using var scene = new BackgroundScene();
        // Worlds count from 1 in the arena and the picture's name, but from 0 in the dressing and
        // the thorn templates; mixing them up would draw another world's thorns.
        var index = world - 1;
        scene.Dress(index, 1);
        scene.AddArena(world);
        var graph = scene.Graph;
        // Up, down, left and right thorns on the ledges and the side walls, as the templates place them.
        graph.Instantiate(TrapTemplates.SingleThorn(index), new Vector2(4.5f, 5.5f), 0f);
        graph.Instantiate(TrapTemplates.SingleThorn(index), new Vector2(5.5f, 3.5f), 180f);
        graph.Instantiate(TrapTemplates.SingleThorn(index), new Vector2(28.5f, 2.5f), 90f);
        graph.Instantiate(TrapTemplates.SingleThorn(index), new Vector2(1.5f, 2.5f), 270f);
        graph.Instantiate(TrapTemplates.DoubleThorn(index), new Vector2(23f, 5.5f), 0f);
        graph.Instantiate(TrapTemplates.TripleThorn(index), new Vector2(12.5f, 8.5f), 0f);
        graph.Instantiate(TrapTemplates.TripleThorn(index), new Vector2(12.5f, 6.5f), 180f);
        graph.Instantiate(TrapTemplates.Barrel(), new Vector2(8f, 1.5f), 0f);
        graph.Instantiate(TrapTemplates.Gondola(new Vector2(3f, 14.5f), new Vector2(27f, 14.5f)), Vector2.Zero, 0f);
        if (world == 5)
        {
            // World 5's background brings the skulls once it is dressed.
            scene.Step();
            var skulls = graph.FindComponent<BigSkullsController>()!;
            // The breath is started by hand, because a skull left alone waits at least 3 seconds
            // before its first one.
            skulls.leftSkullController!.Attack();
        }
        // The flames get 50 frames to build up before the shot; the other worlds only need a few
        // frames to settle.
        scene.Step(world == 5 ? 50 : 5);
        if (world == 5)
        {
            var flames = graph.FindComponent<BigSkullsController>()!.leftSkullController!.SceneObject.GetComponentInChildren<Shardkeep.Engine.Particles.ParticleSystem>()!;
            Assert.True(flames.ParticleCount > 0);
        }
        Assert.True(scene.Host.SaveScreenshot(PicturePath(world)));
    }
}
