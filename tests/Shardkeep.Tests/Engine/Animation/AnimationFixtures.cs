/*
 * Builds the sprite atlas that the animation tests resolve their clips against, with the pixels
 * made in code instead of drawn files.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Animation;

/// <summary>A small atlas of 1 × 1 sprites for controller tests: idle (2 frames), walk (4), slash (3), hurt (2).</summary>
internal static class AnimationFixtures
{
    public static SpriteAtlas Atlas(IGraphicsDevice device)
    {
        var definitions = new List<SpriteDefinition>();
        foreach (var (name, frames) in new[] { ("idle", 2), ("walk", 4), ("slash", 3), ("hurt", 2) })
        {
            var pixels = new List<Rgba32[]>();
            // Red tells the frames of one sprite apart: walk's four get 0, 40, 80 and 120.
            for (var f = 0; f < frames; f++)
                pixels.Add([new Rgba32((byte)(f * 40), 0, 0, 255)]);
            // Count is read before the Add, so the last argument runs from 1 to 4.
            definitions.Add(new SpriteDefinition(name, 1, 1, Vector2.Zero, pixels, "test.sprites", definitions.Count + 1));
        }
        return SpriteAtlas.Build(device, definitions, ContentFixtures.Font);
    }
}
