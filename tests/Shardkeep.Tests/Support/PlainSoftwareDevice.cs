/*
 * Draws sprites, filled rectangles and lines on the CPU into an array of pixels. A frame runs from
 * BeginFrame, which clears the back buffer, through the draw calls to EndFrame, which copies the
 * result to a second buffer that CaptureFrame reads. DrawSprite checks the call, then hands it to
 * the axis-aligned or the rotated path; both walk target pixels and look up one source texel for
 * each. Sprites, lines and translucent fills end in Blend, so its integer rounding decides the
 * exact bytes. A texture must be created or added before a sprite can use it.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Support;

/// <summary>
/// The plain rasteriser the headless device must match pixel for pixel: every pixel sampled,
/// tinted and blended on its own, in the simplest way. Textures are added under the fast device's
/// ids so both draw the same calls.
/// </summary>
public sealed class PlainSoftwareDevice : IGraphicsDevice
{
    public const int DefaultWidth = 480;
    public const int DefaultHeight = 270;

    private static readonly Rgba32 WhiteTint = new(255, 255, 255, 255);

    private readonly Dictionary<int, Texture> textures = [];
    private readonly Rgba32[] back;
    /// <summary>
    /// Holds the frame as it stood at the latest EndFrame, so a capture taken while the next frame
    /// is being drawn does not see half-drawn pixels.
    /// </summary>
    private readonly Rgba32[] last;
    /// <summary>
    /// Kept above each id added so far, so CreateTexture cannot collide with ids that came in
    /// through AddTexture.
    /// </summary>
    private int nextId = 1;

    public PlainSoftwareDevice(int width = DefaultWidth, int height = DefaultHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        TargetWidth = width;
        TargetHeight = height;
        back = new Rgba32[width * height];
        last = new Rgba32[width * height];
    }

    public int TargetWidth { get; }
    public int TargetHeight { get; }

    public int TextureCount => textures.Count;

    /// <summary><c>DrawSprite</c> calls since the last <c>BeginFrame</c>.</summary>
    public int SpriteDrawCount { get; private set; }

    /// <summary>Frames finished with <c>EndFrame</c>.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame being drawn (the back buffer), row by row from the top.</summary>
    public ReadOnlySpan<Rgba32> BackBuffer => back;

    /// <summary>
    /// Takes the next free id and leaves the checks and the storing to AddTexture. That call also
    /// moves nextId on, so a rejected texture uses up no id.
    /// </summary>
    public TextureId CreateTexture(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        var id = new TextureId(nextId, width, height);
        AddTexture(id, pixels);
        return id;
    }

    /// <summary>
    /// Registers pixels under an id made elsewhere, so an atlas made on another device (the window's)
    /// can be drawn here with its own sprites, as the contact sheet does.
    /// </summary>
    public void AddTexture(TextureId id, ReadOnlySpan<Rgba32> pixels)
    {
        if (!id.IsValid)
            throw new ArgumentException($"texture id {id.Value} is not valid", nameof(id));
        ArgumentOutOfRangeException.ThrowIfLessThan(id.Width, 1, nameof(id));
        ArgumentOutOfRangeException.ThrowIfLessThan(id.Height, 1, nameof(id));
        if (pixels.Length != id.Width * id.Height)
            throw new ArgumentException($"a {id.Width}x{id.Height} texture needs {id.Width * id.Height} pixels, got {pixels.Length}", nameof(pixels));
        if (textures.ContainsKey(id.Value))
            throw new ArgumentException($"texture {id.Value} already exists", nameof(id));
        // ToArray takes a private copy, so the caller may reuse or change its buffer afterwards.
        textures.Add(id.Value, new Texture(id.Width, id.Height, pixels.ToArray()));
        // With nextId at 3, adding id 7 moves it to 8, and adding id 2 after that leaves it at 8.
        // Deleting a texture does not lower it.
        nextId = Math.Max(nextId, id.Value + 1);
    }

    /// <summary>
    /// Deleting an id that is not present does nothing; drawing with a deleted id throws in
    /// GetTexture.
    /// </summary>
    public void DeleteTexture(TextureId texture) => textures.Remove(texture.Value);

    /// <summary>The pixels of a texture made on this device.</summary>
    public ReadOnlySpan<Rgba32> GetTexturePixels(TextureId texture) => GetTexture(texture).Pixels;

    public void BeginFrame(Color clear)
    {
        // The clear colour overwrites the pixels with its alpha and is not blended, so a
        // translucent clear leaves a translucent back buffer.
        Array.Fill(back, clear.ToRgba32());
        SpriteDrawCount = 0;
    }

    public void EndFrame()
    {
        // The back buffer is copied, not swapped, so it still shows the finished frame until the
        // next BeginFrame.
        back.AsSpan().CopyTo(last);
        FrameCount++;
    }

    /// <summary>A copy of the last finished frame (transparent before the first <c>EndFrame</c>).</summary>
    public Rgba32[] CaptureFrame() => (Rgba32[])last.Clone();

    public void DrawSprite(in SpriteDraw sprite)
    {
        // Counted before any check, so sprites that turn out to draw nothing are included. Fills
        // and lines are not counted.
        SpriteDrawCount++;
        var texture = GetTexture(sprite.Texture);
        var source = sprite.Source;
        if (source.Width <= 0 || source.Height <= 0)
            return;
        // Both drawing paths index the texel array straight from the source rectangle. Without
        // this check, a rectangle too wide would read texels from the neighbouring row instead of
        // failing.
        if (source.X < 0 || source.Y < 0 || source.Right > texture.Width || source.Bottom > texture.Height)
            throw new ArgumentException($"source {source} is outside the {texture.Width}x{texture.Height} texture {sprite.Texture.Value}", nameof(sprite));
        var scale = sprite.Scale;
        // A zero scale covers no area, and the rotated path divides by the scale.
        if (scale.X == 0f || scale.Y == 0f || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
            return;
        var tint = sprite.Tint.ToRgba32();
        // Multiplying by a tint alpha of 0 makes each texel's alpha 0, so nothing could show.
        if (tint.A == 0)
            return;

        // Whole turns reduce to 0 and take the axis-aligned path: 720 and -360 both do, while 450
        // becomes 90. The remainder keeps the sign of the angle.
        var rotation = sprite.Rotation % 360f;
        if (rotation == 0f)
            DrawAxisAligned(sprite, texture, tint);
        else
            DrawRotated(sprite, texture, tint, rotation);
    }

    public void FillRect(Rect pixels, Color color)
    {
        var c = color.ToRgba32();
        if (c.A == 0)
            return;
        // Each edge is rounded on its own, not the position and the size, so two rectangles that
        // share an edge value meet without a gap or an overlap.
        var x0 = Math.Max(PixelSnap.Round(pixels.X), 0);
        var y0 = Math.Max(PixelSnap.Round(pixels.Y), 0);
        var x1 = Math.Min(PixelSnap.Round(pixels.X + pixels.Width), TargetWidth);
        var y1 = Math.Min(PixelSnap.Round(pixels.Y + pixels.Height), TargetHeight);
        for (var y = y0; y < y1; y++)
        {
            var row = back.AsSpan(y * TargetWidth, TargetWidth);
            if (c.A == 255)
            {
                row[x0..Math.Max(x0, x1)].Fill(c);
                continue;
            }
            for (var x = x0; x < x1; x++)
                Blend(ref row[x], c);
        }
    }

    /// <summary>A 1-pixel Bresenham line between the pixels containing both end points, both included.</summary>
    public void DrawLine(Vector2 from, Vector2 to, Color color)
    {
        var c = color.ToRgba32();
        if (c.A == 0)
            return;
        foreach (var (x, y) in PixelLine.Between(from, to))
        {
            // The cast to uint turns a negative coordinate into a huge number (-1 becomes
            // 4294967295), so one comparison per axis rejects both sides. Parts of a line outside
            // the target are dropped pixel by pixel.
            if ((uint)x < (uint)TargetWidth && (uint)y < (uint)TargetHeight)
                Blend(ref back[y * TargetWidth + x], c);
        }
    }

    private void DrawAxisAligned(in SpriteDraw sprite, Texture texture, Rgba32 tint)
    {
        var source = sprite.Source;
        int w = source.Width, h = source.Height;
        var scale = sprite.Scale;
        var quad = PixelSnap.QuadBounds(sprite);
        int left = quad.X, top = quad.Y, right = quad.Right, bottom = quad.Bottom;
        int width = quad.Width, height = quad.Height;
        if (width == 0 || height == 0)
            return;

        // A negative scale already mirrors the quad; a flip mirrors the image inside it.
        var mirrorX = (scale.X < 0f) ^ sprite.FlipX;
        // A negative scale and a flip on the same axis cancel out: scale -2 with the flip set
        // reads the source in its normal order.
        var mirrorY = (scale.Y < 0f) ^ sprite.FlipY;
        // Only the loop limits are clipped. Sampling still measures from the unclipped left and
        // top, so with left at -3 the first visible column samples offset 3 and the image does not
        // shift at the border.
        var x0 = Math.Max(left, 0);
        var x1 = Math.Min(right, TargetWidth);
        var y0 = Math.Max(top, 0);
        var y1 = Math.Min(bottom, TargetHeight);
        // Multiplying by 255 gives back the same byte, so skipping the tint for opaque white does
        // not change the result.
        var white = tint == WhiteTint;
        for (var y = y0; y < y1; y++)
        {
            // Samples at pixel centres. Four source pixels over a span of 8 give offset 3 the
            // index 3.5 * 4 / 8 = 1.75, so 1; over a span of 2, offsets 0 and 1 read source pixels
            // 1 and 3.
            var v = SampleIndex(y - top, h, height);
            if (mirrorY)
                v = h - 1 - v;
            var sourceRow = (source.Y + v) * texture.Width + source.X;
            var targetRow = y * TargetWidth;
            for (var x = x0; x < x1; x++)
            {
                var u = SampleIndex(x - left, w, width);
                if (mirrorX)
                    u = w - 1 - u;
                var texel = texture.Pixels[sourceRow + u];
                if (texel.A == 0)
                    continue;
                Blend(ref back[targetRow + x], white ? texel : Multiply(texel, tint));
            }
        }
    }

    /// <summary>
    /// Maps each target pixel back into the source, so the rotated image has no holes. With
    /// rotation 90, scale 2, origin (0, 0) and position (10, 10), pixel (9, 10) has its centre at
    /// (-0.5, 0.5) from the position, which maps back to local (0.25, 0.25), so texel (0, 0).
    /// </summary>
    private void DrawRotated(in SpriteDraw sprite, Texture texture, Rgba32 tint, float rotation)
    {
        var source = sprite.Source;
        int w = source.Width, h = source.Height;
        var scale = sprite.Scale;
        var origin = sprite.Origin;
        var position = sprite.Position;
        var (sin, cos) = MathF.SinCos(rotation * MathUtil.Deg2Rad);

        // Screen = Position + R(rotation) · ((local − Origin) · Scale); the bounding box of the four corners.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Bit 0 of the corner number picks the right edge and bit 1 the bottom edge, so 0 to 3
        // visit all four corners.
        for (var corner = 0; corner < 4; corner++)
        {
            var lx = ((corner & 1) == 0 ? 0f : w) - origin.X;
            var ly = ((corner & 2) == 0 ? 0f : h) - origin.Y;
            var px = lx * scale.X;
            var py = ly * scale.Y;
            var sxp = position.X + px * cos - py * sin;
            var syp = position.Y + px * sin + py * cos;
            minX = MathF.Min(minX, sxp);
            minY = MathF.Min(minY, syp);
            maxX = MathF.Max(maxX, sxp);
            maxY = MathF.Max(maxY, syp);
        }
        // Rounded outwards so that no touched pixel is missed; the test inside the loop decides
        // which pixels are really covered.
        var x0 = Math.Max((int)MathF.Floor(minX), 0);
        var y0 = Math.Max((int)MathF.Floor(minY), 0);
        var x1 = Math.Min((int)MathF.Ceiling(maxX), TargetWidth);
        var y1 = Math.Min((int)MathF.Ceiling(maxY), TargetHeight);
        var white = tint == WhiteTint;
        for (var y = y0; y < y1; y++)
        {
            var dy = y + 0.5f - position.Y;
            for (var x = x0; x < x1; x++)
            {
                var dx = x + 0.5f - position.X;
                // Inverse rotation, then inverse scale, back into source pixels.
                var localX = (dx * cos + dy * sin) / scale.X + origin.X;
                var localY = (-dx * sin + dy * cos) / scale.Y + origin.Y;
                // Must come before the casts to int, which cut towards zero: a local value of -0.3
                // would become 0 and smear the edge texel outside the sprite.
                if (localX < 0f || localY < 0f || localX >= w || localY >= h)
                    continue;
                var u = Math.Min((int)localX, w - 1);
                var v = Math.Min((int)localY, h - 1);
                // Only the flip is handled here, because dividing by a negative scale has already
                // mirrored the local coordinates.
                if (sprite.FlipX)
                    u = w - 1 - u;
                if (sprite.FlipY)
                    v = h - 1 - v;
                var texel = texture.Pixels[(source.Y + v) * texture.Width + source.X + u];
                if (texel.A == 0)
                    continue;
                Blend(ref back[y * TargetWidth + x], white ? texel : Multiply(texel, tint));
            }
        }
    }

    /// <summary>The source pixel sampled by target pixel <paramref name="offset"/> of a span of <paramref name="span"/> pixels showing <paramref name="size"/> source pixels.</summary>
    private static int SampleIndex(int offset, int size, int span) =>
        span == size ? offset : Math.Min((int)((offset + 0.5f) * size / span), size - 1);

    /// <summary>
    /// Scales each channel, alpha included, with 255 standing for 1. Adding 127 rounds to nearest:
    /// 200 * 130 / 255 is 101.96 and gives 102, where plain division would give 101.
    /// </summary>
    private static Rgba32 Multiply(Rgba32 a, Rgba32 b) => new(
        (byte)((a.R * b.R + 127) / 255),
        (byte)((a.G * b.G + 127) / 255),
        (byte)((a.B * b.B + 127) / 255),
        (byte)((a.A * b.A + 127) / 255));

    /// <summary>Non-premultiplied "source over".</summary>
    private static void Blend(ref Rgba32 target, Rgba32 source)
    {
        int a = source.A;
        if (a == 255)
        {
            target = source;
            return;
        }
        // A tinted texel can round down to alpha 0 (alpha 1 times tint alpha 100). Over a fully
        // transparent target the total below would then be 0 and the division would throw.
        if (a == 0)
            return;
        var inverse = 255 - a;
        var d = target;
        // An opaque target stays opaque, so the weights always add up to 255. White at alpha 128
        // over black gives (255 * 128 + 127) / 255 = 128.
        if (d.A == 255)
        {
            target = new Rgba32(
                (byte)((source.R * a + d.R * inverse + 127) / 255),
                (byte)((source.G * a + d.G * inverse + 127) / 255),
                (byte)((source.B * a + d.B * inverse + 127) / 255),
                255);
            return;
        }
        // Colours are averaged by the alpha each layer contributes. Red 255 at alpha 128 over red
        // 0 at alpha 128 has weights 32640 and 16256, total 48896, which gives red 170 and alpha
        // 192. Over a fully transparent target the source comes through unchanged.
        var targetWeight = d.A * inverse; // × 255
        var total = a * 255 + targetWeight; // output alpha × 255
        var half = total / 2;
        target = new Rgba32(
            (byte)((source.R * a * 255 + d.R * targetWeight + half) / total),
            (byte)((source.G * a * 255 + d.G * targetWeight + half) / total),
            (byte)((source.B * a * 255 + d.B * targetWeight + half) / total),
            (byte)((total + 127) / 255));
    }

    private Texture GetTexture(TextureId id) =>
        textures.TryGetValue(id.Value, out var texture)
            ? texture
            : throw new InvalidOperationException($"texture {id.Value} does not exist on this device (never made, or deleted)");

    /// <summary>
    /// Pixels are stored row by row from the top without padding, so a texel sits at y * Width + x.
    /// </summary>
    private sealed record Texture(int Width, int Height, Rgba32[] Pixels);
}
