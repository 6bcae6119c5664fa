using System.Numerics;
using System.Runtime.InteropServices;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Hosting.Headless;

/// <summary>
/// A graphics device that draws in memory into an RGBA target (480 × 270 unless told otherwise), for
/// headless runs and screenshot tests. Sprites are sampled nearest-neighbour, tinted by multiplying,
/// and blended "source over". An unrotated quad covers the pixels from
/// <c>PixelSnap.Round(Position − Origin × Scale)</c> to <c>PixelSnap.Round(Position + (Size − Origin) × Scale)</c>;
/// a negative scale mirrors the quad about <c>Position</c>, <c>FlipX</c>/<c>FlipY</c> mirror the image
/// inside its quad. A rotated quad is drawn by inverse mapping every pixel centre of its bounding box.
/// Everything is clipped to the target. Rows of an unscaled, unmirrored sprite go by runs of texels
/// (transparent, opaque, translucent) found on the texture's first draw: opaque runs are copied
/// whole, only translucent texels are blended.
/// </summary>
public sealed class SoftwareGraphicsDevice : IGraphicsDevice
{
    public const int DefaultWidth = 480;
    public const int DefaultHeight = 270;

    private static readonly Rgba32 WhiteTint = new(255, 255, 255, 255);

    private readonly Dictionary<int, Texture> textures = [];
    private Rgba32[] back;
    private Rgba32[] last;
    // Source column of each target column of the sprite being drawn (scaled or mirrored rows).
    private readonly int[] columnMap;
    private int nextId = 1;

    public SoftwareGraphicsDevice(int width = DefaultWidth, int height = DefaultHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Pixels are blended as words with red in the low byte.
        if (!BitConverter.IsLittleEndian)
            throw new PlatformNotSupportedException("software drawing needs a little-endian machine");
        TargetWidth = width;
        TargetHeight = height;
        back = new Rgba32[width * height];
        last = new Rgba32[width * height];
        columnMap = new int[width];
    }

    public int TargetWidth { get; }
    public int TargetHeight { get; }

    public int TextureCount => textures.Count;

    /// <summary><c>DrawSprite</c> calls since the last <c>BeginFrame</c>.</summary>
    public int SpriteDrawCount { get; private set; }

    /// <summary>Frames finished with <c>EndFrame</c>.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// False: draw calls are checked and counted as usual but leave the pixels alone, and reading
    /// the frame throws, so nothing can look at a screen that was never drawn.
    /// </summary>
    public bool DrawsPixels { get; set; } = true;

    /// <summary>The frame being drawn (the back buffer), row by row from the top.</summary>
    public ReadOnlySpan<Rgba32> BackBuffer => DrawsPixels ? back : throw PixelsSkipped();

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        var id = new TextureId(nextId, width, height);
        AddTexture(id, pixels);
        return id;
    }

    /// <summary>Keeps <paramref name="pixels"/> as the texture, without a copy: the caller never changes them.</summary>
    public TextureId CreateTextureFrom(int width, int height, Rgba32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var id = new TextureId(nextId, width, height);
        Add(id, pixels, pixels);
        return id;
    }

    /// <summary>
    /// Registers pixels under an id made elsewhere, so an atlas made on another device (the window's)
    /// can be drawn here with its own sprites, as the contact sheet does.
    /// </summary>
    public void AddTexture(TextureId id, ReadOnlySpan<Rgba32> pixels) => Add(id, pixels, null);

    private void Add(TextureId id, ReadOnlySpan<Rgba32> pixels, Rgba32[]? kept)
    {
        if (!id.IsValid)
            throw new ArgumentException($"texture id {id.Value} is not valid", nameof(id));
        ArgumentOutOfRangeException.ThrowIfLessThan(id.Width, 1, nameof(id));
        ArgumentOutOfRangeException.ThrowIfLessThan(id.Height, 1, nameof(id));
        if (pixels.Length != id.Width * id.Height)
            throw new ArgumentException($"a {id.Width}x{id.Height} texture needs {id.Width * id.Height} pixels, got {pixels.Length}", nameof(pixels));
        if (textures.ContainsKey(id.Value))
            throw new ArgumentException($"texture {id.Value} already exists", nameof(id));
        textures.Add(id.Value, new Texture(id.Width, id.Height, kept ?? pixels.ToArray()));
        nextId = Math.Max(nextId, id.Value + 1);
    }

    public void DeleteTexture(TextureId texture) => textures.Remove(texture.Value);

    /// <summary>The pixels of a texture made on this device.</summary>
    public ReadOnlySpan<Rgba32> GetTexturePixels(TextureId texture) => GetTexture(texture).Pixels;

    public void BeginFrame(Color clear)
    {
        if (DrawsPixels)
            Array.Fill(back, clear.ToRgba32());
        SpriteDrawCount = 0;
    }

    /// <summary>The finished frame becomes the last one; the next BeginFrame clears the other buffer.</summary>
    public void EndFrame()
    {
        (back, last) = (last, back);
        FrameCount++;
    }

    /// <summary>A copy of the last finished frame (transparent before the first <c>EndFrame</c>).</summary>
    public Rgba32[] CaptureFrame() => DrawsPixels ? (Rgba32[])last.Clone() : throw PixelsSkipped();

    public void DrawSprite(in SpriteDraw sprite)
    {
        SpriteDrawCount++;
        var texture = GetTexture(sprite.Texture);
        var source = sprite.Source;
        if (source.Width <= 0 || source.Height <= 0)
            return;
        if (source.X < 0 || source.Y < 0 || source.Right > texture.Width || source.Bottom > texture.Height)
            throw new ArgumentException($"source {source} is outside the {texture.Width}x{texture.Height} texture {sprite.Texture.Value}", nameof(sprite));
        var scale = sprite.Scale;
        if (scale.X == 0f || scale.Y == 0f || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
            return;
        var tint = sprite.Tint.ToRgba32();
        if (tint.A == 0 || !DrawsPixels)
            return;

        var rotation = sprite.Rotation % 360f;
        if (rotation == 0f)
            DrawAxisAligned(sprite, texture, tint);
        else
            DrawRotated(sprite, texture, tint, rotation);
    }

    public void FillRect(Rect pixels, Color color)
    {
        var c = color.ToRgba32();
        if (c.A == 0 || !DrawsPixels)
            return;
        var x0 = Math.Max(PixelSnap.Round(pixels.X), 0);
        var y0 = Math.Max(PixelSnap.Round(pixels.Y), 0);
        var x1 = Math.Min(PixelSnap.Round(pixels.X + pixels.Width), TargetWidth);
        var y1 = Math.Min(PixelSnap.Round(pixels.Y + pixels.Height), TargetHeight);
        if (x1 <= x0)
            return;
        var packed = Pack(c);
        for (var y = y0; y < y1; y++)
            PixelBlend.OverRow(Words(back).Slice(y * TargetWidth + x0, x1 - x0), packed);
    }

    /// <summary>A 1-pixel Bresenham line between the pixels containing both end points, both included.</summary>
    public void DrawLine(Vector2 from, Vector2 to, Color color)
    {
        var c = color.ToRgba32();
        if (c.A == 0 || !DrawsPixels)
            return;
        var packed = Pack(c);
        var target = Words(back);
        foreach (var (x, y) in PixelLine.Between(from, to))
        {
            if ((uint)x < (uint)TargetWidth && (uint)y < (uint)TargetHeight)
                PixelBlend.Over(ref target[y * TargetWidth + x], packed);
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
        var mirrorY = (scale.Y < 0f) ^ sprite.FlipY;
        var x0 = Math.Max(left, 0);
        var x1 = Math.Min(right, TargetWidth);
        var y0 = Math.Max(top, 0);
        var y1 = Math.Min(bottom, TargetHeight);
        if (x0 >= x1 || y0 >= y1)
            return;
        var columns = x1 - x0;
        var white = tint == WhiteTint;
        var straight = width == w && !mirrorX;
        if (!straight)
        {
            for (var x = x0; x < x1; x++)
            {
                var u = SampleIndex(x - left, w, width);
                columnMap[x - x0] = mirrorX ? w - 1 - u : u;
            }
        }
        var map = columnMap.AsSpan(0, columns);
        var texels = Words(texture.Pixels);
        var targetWords = Words(back);
        var tintWord = Pack(tint);
        var runs = straight ? texture.Runs : [];
        for (var y = y0; y < y1; y++)
        {
            var v = SampleIndex(y - top, h, height);
            if (mirrorY)
                v = h - 1 - v;
            var sourceRow = (source.Y + v) * texture.Width + source.X;
            var target = targetWords.Slice(y * TargetWidth + x0, columns);
            if (straight)
            {
                var first = sourceRow + x0 - left;
                DrawRuns(texels.Slice(first, columns), runs.AsSpan(first, columns), target, tintWord, white);
            }
            else
            {
                DrawMapped(texels.Slice(sourceRow, w), map, target, tintWord, white);
            }
        }
    }

    private static void DrawRuns(ReadOnlySpan<uint> texels, ReadOnlySpan<byte> runs, Span<uint> target, uint tint, bool white)
    {
        var i = 0;
        while (i < target.Length)
        {
            var run = Math.Min(runs[i], target.Length - i);
            var alpha = texels[i] >> 24;
            if (alpha == 255 && white)
            {
                texels.Slice(i, run).CopyTo(target.Slice(i, run));
            }
            else if (alpha == 255 && tint >= PixelBlend.AlphaMask)
            {
                PixelBlend.TintOpaque(texels.Slice(i, run), target.Slice(i, run), tint);
            }
            else if (alpha != 0)
            {
                var end = i + run;
                for (var k = i; k < end; k++)
                    PixelBlend.Over(ref target[k], white ? texels[k] : PixelBlend.Multiply(texels[k], tint));
            }
            i += run;
        }
    }

    private static void DrawMapped(ReadOnlySpan<uint> sourceRow, ReadOnlySpan<int> map, Span<uint> target, uint tint, bool white)
    {
        for (var i = 0; i < target.Length; i++)
        {
            var texel = sourceRow[map[i]];
            if (PixelBlend.IsTransparent(texel))
                continue;
            if (white && texel >= PixelBlend.AlphaMask)
                target[i] = texel;
            else
                PixelBlend.Over(ref target[i], white ? texel : PixelBlend.Multiply(texel, tint));
        }
    }

    /// <summary>
    /// For every texel, how many texels from it to the right (within its row) share its kind:
    /// transparent, opaque or translucent, up to 255 (a longer run is drawn as several): a byte per
    /// texel, where an atlas page is megabytes of them.
    /// </summary>
    private static byte[] FindRuns(int width, ReadOnlySpan<Rgba32> pixels)
    {
        var runs = new byte[pixels.Length];
        for (var rowStart = 0; rowStart < pixels.Length; rowStart += width)
        {
            var last = rowStart + width - 1;
            runs[last] = 1;
            for (var i = last - 1; i >= rowStart; i--)
            {
                var same = Kind(pixels[i].A) == Kind(pixels[i + 1].A) && runs[i + 1] < byte.MaxValue;
                runs[i] = same ? (byte)(runs[i + 1] + 1) : (byte)1;
            }
        }
        return runs;
    }

    private static int Kind(byte alpha) => alpha == 0 ? 0 : alpha == 255 ? 1 : 2;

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
        var x0 = Math.Max((int)MathF.Floor(minX), 0);
        var y0 = Math.Max((int)MathF.Floor(minY), 0);
        var x1 = Math.Min((int)MathF.Ceiling(maxX), TargetWidth);
        var y1 = Math.Min((int)MathF.Ceiling(maxY), TargetHeight);
        var white = tint == WhiteTint;
        var texels = Words(texture.Pixels);
        var target = Words(back);
        var tintWord = Pack(tint);
        for (var y = y0; y < y1; y++)
        {
            var dy = y + 0.5f - position.Y;
            for (var x = x0; x < x1; x++)
            {
                var dx = x + 0.5f - position.X;
                // Inverse rotation, then inverse scale, back into source pixels.
                var localX = (dx * cos + dy * sin) / scale.X + origin.X;
                var localY = (-dx * sin + dy * cos) / scale.Y + origin.Y;
                if (localX < 0f || localY < 0f || localX >= w || localY >= h)
                    continue;
                var u = Math.Min((int)localX, w - 1);
                var v = Math.Min((int)localY, h - 1);
                if (sprite.FlipX)
                    u = w - 1 - u;
                if (sprite.FlipY)
                    v = h - 1 - v;
                var texel = texels[(source.Y + v) * texture.Width + source.X + u];
                if (PixelBlend.IsTransparent(texel))
                    continue;
                PixelBlend.Over(ref target[y * TargetWidth + x], white ? texel : PixelBlend.Multiply(texel, tintWord));
            }
        }
    }

    /// <summary>The source pixel sampled by target pixel <paramref name="offset"/> of a span of <paramref name="span"/> pixels showing <paramref name="size"/> source pixels.</summary>
    private static int SampleIndex(int offset, int size, int span) =>
        span == size ? offset : Math.Min((int)((offset + 0.5f) * size / span), size - 1);

    private static Span<uint> Words(Rgba32[] pixels) => MemoryMarshal.Cast<Rgba32, uint>(pixels.AsSpan());

    private static uint Pack(Rgba32 color) => (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);

    private static InvalidOperationException PixelsSkipped() =>
        new("this device skips drawing pixels (HostOptions.SkipPixels); draw them to read the frame");

    private Texture GetTexture(TextureId id) =>
        textures.TryGetValue(id.Value, out var texture)
            ? texture
            : throw new InvalidOperationException($"texture {id.Value} does not exist on this device (never made, or deleted)");

    private sealed class Texture(int width, int height, Rgba32[] pixels)
    {
        private byte[]? runs;

        public int Width { get; } = width;
        public int Height { get; } = height;
        public Rgba32[] Pixels { get; } = pixels;

        // Found on the first draw: hosts that never draw pixels never pay for them.
        public byte[] Runs => runs ??= FindRuns(Width, Pixels);
    }
}
