using System.Numerics;
using Raylib_cs;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Color = Shardkeep.Engine.Mathematics.Color;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Draws each frame into a fixed-size render texture, then shows it in the window at a whole-number
/// scale with black bars. Only valid while its window is open, on the thread that opened it.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    public const int DefaultTargetWidth = 480;
    public const int DefaultTargetHeight = 270;

    private static readonly Raylib_cs.Color windowBackground = new(0, 0, 0, 255);

    // Slot i holds texture id i + 1; deleted slots keep Id 0 so stale handles fail loudly.
    private readonly List<Texture2D> textures = [];
    private readonly int? maxScale;
    private RenderTexture2D target;
    private bool inFrame;
    private bool frameFinished;
    private bool disposed;

    internal RaylibGraphicsDevice(int? maxScale)
    {
        this.maxScale = maxScale;
        target = Raylib.LoadRenderTexture(DefaultTargetWidth, DefaultTargetHeight);
        if (!Raylib.IsRenderTextureValid(target))
            throw new InvalidOperationException($"could not create the {DefaultTargetWidth} × {DefaultTargetHeight} render target (the GL driver has no framebuffer support?)");
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), DefaultTargetWidth, DefaultTargetHeight, maxScale);
    }

    public int TargetWidth => DefaultTargetWidth;
    public int TargetHeight => DefaultTargetHeight;

    /// <summary>Where the picture was last shown in the window (the mouse is mapped through this).</summary>
    public Letterbox Letterbox { get; private set; }

    public unsafe TextureId CreateTexture(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        ThrowIfDisposed();
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture must be at least 1 × 1, got {width} × {height}");
        if (pixels.Length != width * height)
            throw new ArgumentException($"a {width} × {height} texture needs {width * height} pixels, got {pixels.Length}", nameof(pixels));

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

    public void DeleteTexture(TextureId texture)
    {
        ThrowIfDisposed();
        if (!texture.IsValid)
            return;
        if (texture.Value > textures.Count)
            throw new ArgumentException($"texture {texture.Value} was never created on this device", nameof(texture));
        var slot = texture.Value - 1;
        if (textures[slot].Id == 0)
            return;
        Raylib.UnloadTexture(textures[slot]);
        textures[slot] = default;
    }

    public void BeginFrame(Color clear)
    {
        ThrowIfDisposed();
        if (inFrame)
            throw new InvalidOperationException("BeginFrame was called again before EndFrame");
        inFrame = true;
        frameFinished = false;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibCodes.ToRaylib(clear));
        // Usual alpha blending for colour, but alpha adds up towards opaque, so a translucent
        // overlay does not punch holes into the target (and into screenshots).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        ThrowIfNotInFrame();
        if (!sprite.Texture.IsValid)
            return;
        var texture = Lookup(sprite.Texture);
        var source = sprite.Source;
        var scaleX = MathF.Abs(sprite.Scale.X);
        var scaleY = MathF.Abs(sprite.Scale.Y);
        var flipX = sprite.FlipX ^ (sprite.Scale.X < 0f);
        var flipY = sprite.FlipY ^ (sprite.Scale.Y < 0f);

        // A flip mirrors the quad about the origin, so the pivot stays put (like a negative scale).
        var originX = flipX ? source.Width - sprite.Origin.X : sprite.Origin.X;
        var originY = flipY ? source.Height - sprite.Origin.Y : sprite.Origin.Y;

        Raylib.DrawTexturePro(
            texture,
            new Rectangle(source.X, source.Y, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height),
            new Rectangle(sprite.Position.X, sprite.Position.Y, source.Width * scaleX, source.Height * scaleY),
            new Vector2(originX * scaleX, originY * scaleY),
            sprite.Rotation,
            RaylibCodes.ToRaylib(sprite.Tint));
    }

    public void FillRect(Rect pixels, Color color)
    {
        ThrowIfNotInFrame();
        Raylib.DrawRectangleRec(new Rectangle(pixels.X, pixels.Y, pixels.Width, pixels.Height), RaylibCodes.ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, Color color)
    {
        ThrowIfNotInFrame();
        // Through pixel centres, so a line along a row lights that row and not the one above.
        var half = new Vector2(0.5f, 0.5f);
        Raylib.DrawLineV(from + half, to + half, RaylibCodes.ToRaylib(color));
    }

    public void EndFrame()
    {
        ThrowIfDisposed();
        if (!inFrame)
            throw new InvalidOperationException("EndFrame was called without BeginFrame");
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        inFrame = false;
        frameFinished = true;
        Present();
    }

    public unsafe Rgba32[] CaptureFrame()
    {
        ThrowIfDisposed();
        if (inFrame)
            throw new InvalidOperationException("CaptureFrame reads the last finished frame; call it after EndFrame, not while a frame is being drawn");
        if (!frameFinished)
            throw new InvalidOperationException("CaptureFrame was called before any frame was finished");

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data == null || image.Width != TargetWidth || image.Height != TargetHeight)
                throw new InvalidOperationException("could not read the frame back from the GPU");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GL keeps render textures bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var pixels = new Rgba32[TargetWidth * TargetHeight];
            new ReadOnlySpan<Rgba32>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees the textures and the target; the window must still be open.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (inFrame)
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            inFrame = false;
        }
        foreach (var texture in textures)
        {
            if (texture.Id != 0)
                Raylib.UnloadTexture(texture);
        }
        textures.Clear();
        Raylib.UnloadRenderTexture(target);
        target = default;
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
                target.Texture,
                new Rectangle(0f, 0f, TargetWidth, -TargetHeight),
                new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height),
                Vector2.Zero,
                0f,
                Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    private Texture2D Lookup(TextureId id)
    {
        if (id.Value <= textures.Count)
        {
            var texture = textures[id.Value - 1];
            if (texture.Id != 0)
                return texture;
        }
        throw new ArgumentException($"texture {id.Value} was deleted or never created on this device");
    }

    private void ThrowIfNotInFrame()
    {
        if (!inFrame)
            throw new InvalidOperationException(disposed ? "the graphics device has been disposed" : "drawing needs BeginFrame first");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
