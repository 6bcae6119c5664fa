using System.Numerics;
using Raylib_cs;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Color = Shardkeep.Engine.Mathematics.Color;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Draws each frame into a fixed-size render texture, then shows it in the window at a whole-number
/// scale with black bars. Pixels come out as the headless software device draws them: unrotated
/// quads and rects snap with <see cref="PixelSnap"/>, flips mirror the image inside its quad, a
/// negative scale mirrors the quad about its position, lines are Bresenham with both ends.
/// Only valid while its window is open, on the thread that opened it.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    public const int DefaultTargetWidth = 480;
    public const int DefaultTargetHeight = 270;

    private static readonly Raylib_cs.Color windowBackground = new(0, 0, 0, 255);

    // Slot i holds texture id i + 1; deleted slots keep Id 0 so stale handles fail loudly.
    private readonly List<Texture2D> textures = [];
    private readonly int? maxScale;

    // Two targets, so the last finished frame can still be read (and shown) while the next is drawn.
    private readonly RenderTexture2D[] targets = new RenderTexture2D[2];
    private int drawing = -1;
    private int finished = -1;
    private bool disposed;

    internal RaylibGraphicsDevice(int? maxScale)
    {
        this.maxScale = maxScale;
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = Raylib.LoadRenderTexture(DefaultTargetWidth, DefaultTargetHeight);
            if (!Raylib.IsRenderTextureValid(targets[i]))
            {
                UnloadTargets();
                throw new InvalidOperationException($"could not create the {DefaultTargetWidth} × {DefaultTargetHeight} render target (the GL driver has no framebuffer support?)");
            }
            Raylib.SetTextureFilter(targets[i].Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(targets[i].Texture, TextureWrap.Clamp);
        }
        Letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), DefaultTargetWidth, DefaultTargetHeight, maxScale);
    }

    public int TargetWidth => DefaultTargetWidth;
    public int TargetHeight => DefaultTargetHeight;

    /// <summary>Paces frames and samples input after each present; none in tests that draw without a platform.</summary>
    internal RaylibFramePacer? Pacer { get; set; }

    /// <summary>Where the picture was last shown in the window (the mouse is mapped through this).</summary>
    public Letterbox Letterbox { get; private set; }

    private bool InFrame => drawing >= 0;

    public unsafe TextureId CreateTexture(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        ThrowIfDisposed();
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture must be at least 1 × 1, got {width} × {height}");
        if (pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} texture needs {width * height} pixels, got {pixels.Length}", nameof(pixels));

        Texture2D texture;
        fixed (Rgba32* data = pixels)
        {
            // The image only borrows our pixels; the upload copies them.
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
            throw new InvalidOperationException($"the GPU refused a {width} × {height} texture (larger than the driver allows?)");
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures.Add(texture);
        return new TextureId(textures.Count, width, height);
    }

    /// <summary>Unknown or already deleted textures are ignored.</summary>
    public void DeleteTexture(TextureId texture)
    {
        ThrowIfDisposed();
        if (texture.Value < 1 || texture.Value > textures.Count)
            return;
        var slot = texture.Value - 1;
        if (textures[slot].Id == 0)
            return;
        Raylib.UnloadTexture(textures[slot]);
        textures[slot] = default;
    }

    public void BeginFrame(Color clear)
    {
        ThrowIfDisposed();
        if (InFrame)
            throw new InvalidOperationException("BeginFrame was called again before EndFrame");
        drawing = finished == 0 ? 1 : 0;
        Raylib.BeginTextureMode(targets[drawing]);
        Raylib.ClearBackground(RaylibCodes.ToRaylib(clear));
        // Usual alpha blending for colour, but alpha adds up towards opaque, so a translucent
        // overlay does not punch holes into the target (and into screenshots).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        ThrowIfNotInFrame();
        var texture = Lookup(sprite.Texture);
        var source = sprite.Source;
        if (source.Width <= 0 || source.Height <= 0)
            return;
        if (source.X < 0 || source.Y < 0 || source.Right > texture.Width || source.Bottom > texture.Height)
            throw new ArgumentException($"source {source} is outside the {texture.Width}x{texture.Height} texture {sprite.Texture.Value}", nameof(sprite));
        var scale = sprite.Scale;
        if (scale.X == 0f || scale.Y == 0f || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
            return;
        var tint = RaylibCodes.ToRaylib(sprite.Tint);
        if (tint.A == 0)
            return;

        int w = source.Width, h = source.Height;
        var mirrorX = sprite.FlipX ^ (scale.X < 0f);
        var mirrorY = sprite.FlipY ^ (scale.Y < 0f);
        // Raylib flips the image for a negative source size.
        var region = new Rectangle(source.X, source.Y, mirrorX ? -w : w, mirrorY ? -h : h);

        var rotation = sprite.Rotation % 360f;
        if (rotation == 0f)
        {
            var quad = PixelSnap.QuadBounds(sprite);
            if (quad.Width == 0 || quad.Height == 0)
                return;
            Raylib.DrawTexturePro(texture, region, new Rectangle(quad.X, quad.Y, quad.Width, quad.Height), Vector2.Zero, 0f, tint);
            return;
        }

        // A negative scale mirrors about the position: the same as a flipped image whose origin
        // is mirrored inside the region.
        var scaleX = MathF.Abs(scale.X);
        var scaleY = MathF.Abs(scale.Y);
        var originX = scale.X < 0f ? w - sprite.Origin.X : sprite.Origin.X;
        var originY = scale.Y < 0f ? h - sprite.Origin.Y : sprite.Origin.Y;
        Raylib.DrawTexturePro(
            texture,
            region,
            new Rectangle(sprite.Position.X, sprite.Position.Y, w * scaleX, h * scaleY),
            new Vector2(originX * scaleX, originY * scaleY),
            rotation,
            tint);
    }

    public void FillRect(Rect pixels, Color color)
    {
        ThrowIfNotInFrame();
        var c = RaylibCodes.ToRaylib(color);
        if (c.A == 0)
            return;
        var x0 = Math.Max(PixelSnap.Round(pixels.X), 0);
        var y0 = Math.Max(PixelSnap.Round(pixels.Y), 0);
        var x1 = Math.Min(PixelSnap.Round(pixels.X + pixels.Width), TargetWidth);
        var y1 = Math.Min(PixelSnap.Round(pixels.Y + pixels.Height), TargetHeight);
        if (x1 <= x0 || y1 <= y0)
            return;
        Raylib.DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), c);
    }

    /// <summary>
    /// A 1-pixel Bresenham line between the pixels containing both end points, both included. GL
    /// lines leave out the last pixel and break ties their own way, so we fill the line's own
    /// pixels, a row or column strip at a time (a rain drop is one or two fills, not one per pixel).
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, Color color)
    {
        ThrowIfNotInFrame();
        var c = RaylibCodes.ToRaylib(color);
        if (c.A == 0)
            return;
        foreach (var strip in PixelStrips.Between(from, to))
        {
            var x0 = Math.Max(strip.X, 0);
            var y0 = Math.Max(strip.Y, 0);
            var x1 = Math.Min(strip.Right, TargetWidth);
            var y1 = Math.Min(strip.Bottom, TargetHeight);
            if (x1 > x0 && y1 > y0)
                Raylib.DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), c);
        }
    }

    public void EndFrame()
    {
        ThrowIfDisposed();
        if (!InFrame)
            throw new InvalidOperationException("EndFrame was called without BeginFrame");
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        finished = drawing;
        drawing = -1;
        Present();
    }

    /// <summary>The last finished frame (also while the next one is being drawn); transparent before the first.</summary>
    public unsafe Rgba32[] CaptureFrame()
    {
        ThrowIfDisposed();
        var pixels = new Rgba32[TargetWidth * TargetHeight];
        if (finished < 0)
            return pixels;

        var image = Raylib.LoadImageFromTexture(targets[finished].Texture);
        try
        {
            if (image.Data == null || image.Width != TargetWidth || image.Height != TargetHeight)
                throw new InvalidOperationException("could not read the frame back from the GPU");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GL keeps render textures bottom row first.
            Raylib.ImageFlipVertical(ref image);
            new ReadOnlySpan<Rgba32>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees the textures and the targets; the window must still be open.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (InFrame)
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            drawing = -1;
        }
        foreach (var texture in textures)
        {
            if (texture.Id != 0)
                Raylib.UnloadTexture(texture);
        }
        textures.Clear();
        UnloadTargets();
        finished = -1;
    }

    private void Present()
    {
        Letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), TargetWidth, TargetHeight, maxScale);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(windowBackground);
        var box = Letterbox;
        if (box.Scale > 0f)
        {
            // Negative height: render textures are stored upside down.
            Raylib.DrawTexturePro(
                targets[finished].Texture,
                new Rectangle(0f, 0f, TargetWidth, -TargetHeight),
                new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height),
                Vector2.Zero,
                0f,
                Raylib_cs.Color.White);
        }
        // Not EndDrawing: its own frame wait would sleep through quick presses, and it saves a
        // screenshot of its own into the working folder whenever F12 is pressed.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Pacer?.WaitForNextFrame();
    }

    private void UnloadTargets()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].Id != 0)
                Raylib.UnloadRenderTexture(targets[i]);
            targets[i] = default;
        }
    }

    private Texture2D Lookup(TextureId id)
    {
        if (id.Value >= 1 && id.Value <= textures.Count)
        {
            var texture = textures[id.Value - 1];
            if (texture.Id != 0)
                return texture;
        }
        throw new InvalidOperationException($"texture {id.Value} does not exist on this device (never made, or deleted)");
    }

    private void ThrowIfNotInFrame()
    {
        ThrowIfDisposed();
        if (!InFrame)
            throw new InvalidOperationException("drawing needs BeginFrame first");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
