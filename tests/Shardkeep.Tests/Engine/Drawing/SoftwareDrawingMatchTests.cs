/*
 * Draws the same random scene on two rasterisers and requires their frames to be equal pixel for
 * pixel. The theory creates six textures on the fast device, registers each with the plain one
 * under the same id, then sends every sprite, rectangle and line to both and compares after each
 * frame. One seeded Random is passed through all the helpers, so the order of calls on it is part
 * of the scene: adding, removing or reordering one changes what the seeds cover.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Drawing;

/// <summary>
/// The headless device takes shortcuts (whole opaque runs, blending packed words, swapped buffers);
/// a crowded random scene must still come out exactly as the plain per-pixel rasteriser draws it.
/// </summary>
public sealed class SoftwareDrawingMatchTests
{
    /// <summary>
    /// Plain 1 is listed three times, so about three picks in ten leave an axis unscaled; the
    /// negative entries mirror and the fractional ones drop or repeat texels unevenly.
    /// </summary>
    private static readonly float[] Scales = [1f, 1f, 1f, -1f, 2f, 0.5f, 1.5f, -2.25f, 3f, 0.75f];

    /// <summary>
    /// The 37 by 23 target is small against positions that reach 30 pixels past its edges, so much
    /// of those scenes is clipped.
    /// </summary>
    [Theory]
    [InlineData(1, 480, 270, true, 8)]
    [InlineData(2, 480, 270, false, 8)]
    [InlineData(3, 37, 23, true, 8)]
    [InlineData(4, 37, 23, false, 8)]
    // Runs longer than the 255 texels one run entry holds.
    [InlineData(5, 480, 270, true, 700)]
    public void ACrowdedSceneMatchesThePlainRasteriser(int seed, int width, int height, bool opaqueClear, int longestRun)
    {
        var random = new Random(seed);
        var fast = new SoftwareGraphicsDevice(width, height);
        var plain = new PlainSoftwareDevice(width, height);
        var textures = new List<TextureId>();
        for (var i = 0; i < 6; i++)
        {
            // The first texture has a fixed width of 300, so an opaque run can pass 255 texels
            // within one row; the others are at most 40 wide.
            var (w, h) = i == 0 ? (300, 3) : (random.Next(1, 41), random.Next(1, 31));
            var pixels = RandomTexels(random, w, h, longestRun);
            var id = fast.CreateTexture(w, h, pixels);
            // The plain device takes over the id the fast one issued, so one SpriteDraw is valid
            // for both.
            plain.AddTexture(id, pixels);
            textures.Add(id);
        }

        // Two frames, so the second is drawn into the buffer the first was swapped out of.
        for (var frame = 0; frame < 2; frame++)
        {
            // The translucent clear leaves the target's own alpha below 255, so blending onto a
            // background that is not opaque is compared too.
            var clear = opaqueClear ? new Color(0.1f, 0.2f, 0.3f) : new Color(0.5f, 0.1f, 0.9f, 0.25f);
            fast.BeginFrame(clear);
            plain.BeginFrame(clear);
            for (var i = 0; i < 500; i++)
            {
                // Values 0 to 6 draw a sprite, 7 and 8 a rectangle, 9 a line: roughly 350, 100 and
                // 50 of the 500 draws.
                switch (random.Next(10))
                {
                    case < 7:
                        var sprite = RandomSprite(random, textures[random.Next(textures.Count)], width, height);
                        fast.DrawSprite(sprite);
                        plain.DrawSprite(sprite);
                        break;
                    case < 9:
                        // A width or height of 0 can come up, and so can a rectangle that runs
                        // past any edge of the target.
                        var rect = new Rect(random.Next(-10, width), random.Next(-10, height), random.Next(0, width / 2 + 10), random.Next(0, height / 2 + 10));
                        var color = RandomColor(random);
                        fast.FillRect(rect, color);
                        plain.FillRect(rect, color);
                        break;
                    default:
                        Vector2 from = new(random.Next(-5, width + 5), random.Next(-5, height + 5)), to = new(random.Next(-5, width + 5), random.Next(-5, height + 5));
                        var lineColor = RandomColor(random);
                        fast.DrawLine(from, to, lineColor);
                        plain.DrawLine(from, to, lineColor);
                        break;
                }
            }
            fast.EndFrame();
            plain.EndFrame();
            AssertSameFrame(plain.CaptureFrame(), fast.CaptureFrame(), width, $"seed {seed}, frame {frame}");
        }
    }

    internal static void AssertSameFrame(Rgba32[] expected, Rgba32[] actual, int width, string what)
    {
        // Checked first, because the loop indexes both arrays by the expected length.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            if (expected[i] != actual[i])
                Assert.Fail($"{what}: pixel {i % width},{i / width} is {actual[i]}, expected {expected[i]}");
        }
    }

    // Runs of transparent, opaque and translucent texels, as sprites have them.
    private static Rgba32[] RandomTexels(Random random, int width, int height, int longestRun)
    {
        // Runs go on over row ends, since the texels are filled as one flat array; the last run is
        // cut where the array ends.
        var pixels = new Rgba32[width * height];
        var i = 0;
        while (i < pixels.Length)
        {
            var run = random.Next(1, longestRun + 1);
            var kind = random.Next(3);
            for (var k = 0; k < run && i < pixels.Length; k++, i++)
            {
                // Transparent texels still get a random colour below, so a rasteriser that let it
                // show would differ. Translucent alpha is 1 to 254, keeping the three kinds apart.
                var alpha = kind switch { 0 => 0, 1 => 255, _ => random.Next(1, 255) };
                pixels[i] = new Rgba32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)alpha);
            }
        }
        return pixels;
    }

    private static SpriteDraw RandomSprite(Random random, TextureId texture, int width, int height)
    {
        var x = random.Next(texture.Width);
        var y = random.Next(texture.Height);
        // The source stays inside the texture and is never empty: with width 40 and x 30 the width
        // is 1 to 10.
        var source = new RectInt(x, y, random.Next(1, texture.Width - x + 1), random.Next(1, texture.Height - y + 1));
        var uniform = random.Next(3) == 0;
        var scaleX = Scales[random.Next(Scales.Length)];
        // Members are evaluated in the order written, so moving one changes the random sequence. A
        // quarter of the sprites sit at a fractional x, and one in six is turned by whole degrees
        // that may exceed a full turn.
        return new SpriteDraw
        {
            Texture = texture,
            Source = source,
            Position = new Vector2(random.Next(-30, width + 30) + (random.Next(4) == 0 ? 0.37f : 0f), random.Next(-30, height + 30)),
            Origin = new Vector2(random.Next(source.Width + 1), random.Next(source.Height + 1)),
            Scale = new Vector2(scaleX, uniform ? scaleX : Scales[random.Next(Scales.Length)]),
            Rotation = random.Next(6) == 0 ? random.Next(-400, 400) : 0f,
            FlipX = random.Next(3) == 0,
            FlipY = random.Next(5) == 0,
            Tint = random.Next(2) == 0 ? Color.White : RandomColor(random),
        };
    }

    private static Color RandomColor(Random random)
    {
        // A quarter of the colours are opaque, a quarter have alpha 0, and the rest fall in
        // between.
        var alpha = random.Next(4) switch { 0 => 1f, 1 => 0f, _ => random.NextSingle() };
        return new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), alpha);
    }
}
