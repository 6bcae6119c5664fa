/*
 * Passes when a screenshot of each world can be saved after five frames; the pictures stay in the
 * temporary folder under fixed names, and their content is not checked.
 */
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.World;

/// <summary>Renders each world's dressed arena to a picture, for a look by eye.</summary>
[Collection(GameHostCollection.Name)]
public sealed class BackgroundsLookTests
{
    public static string PicturePath(int world, int seed) => Path.Combine(Path.GetTempPath(), $"shardkeep-world{world}-seed{seed}.png");

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void Each_world_renders_its_dressed_arena(int world, int seed)
    {
        using var scene = new BackgroundScene();
        // Dress counts worlds from 0, AddArena and the file name from 1.
        scene.Dress(world - 1, seed);
        scene.AddArena(world);
        scene.Step(5);
        Assert.True(scene.Host.SaveScreenshot(PicturePath(world, seed)));
    }
}
