using System.Numerics;
using Raylib_cs;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Input;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// The desktop backend: one resizable Raylib window with its GL context and the sound device. Raylib is a single global
/// window, so only one platform can be open at a time, and it must be used from the thread that
/// created it.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private static readonly object openLock = new();
    private static RaylibPlatform? open;

    private int windowedWidth;
    private int windowedHeight;
    private Vector2 windowedPosition;
    private RaylibFramePacer? pacer;
    private bool disposed;

    public RaylibPlatform(RaylibPlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        if (!DisplayProbe.HasDisplay(out var reason))
            throw new NoDisplayException(reason);

        lock (openLock)
        {
            if (open is not null)
                throw new InvalidOperationException("a Raylib window is already open; dispose the other RaylibPlatform first");
            open = this;
        }

        try
        {
            Options = options;
            // A fixed scale sizes the window to fit the picture exactly.
            (windowedWidth, windowedHeight) = options.Scale is { } scale
                ? (RaylibGraphicsDevice.DefaultTargetWidth * scale, RaylibGraphicsDevice.DefaultTargetHeight * scale)
                : (options.WindowWidth, options.WindowHeight);

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until it has its final size: the monitor can only be asked once the window exists.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (options.VSync && !options.Uncapped)
                flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(windowedWidth, windowedHeight, options.Title);
            if (!Raylib.IsWindowReady())
                throw new NoDisplayException("The game window could not be opened (Raylib could not create an OpenGL 3.3 window; see its log above).");
            FitToMonitor();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

            // Escape is a game key (pause), not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            windowedPosition = Raylib.GetWindowPosition();

            // The scale only sizes the window; a larger window or full screen still gets the largest whole scale.
            Graphics = new RaylibGraphicsDevice(maxScale: null);
            Input = new RaylibInputSource(Graphics);
            pacer = new RaylibFramePacer(Input);
            Graphics.Pacer = pacer;
            Audio = options.OpenSoundDevice ? new RaylibAudioDevice() : new NullAudioDevice();
            if (options.Fullscreen)
                SetFullscreen(true);
        }
        catch
        {
            Release();
            throw;
        }
    }

    public RaylibPlatformOptions Options { get; }

    /// <summary>Why the window opened smaller than asked (it would not fit the monitor), or null.</summary>
    public string? SizeNote { get; private set; }

    /// <summary>The system's handle of the window (an X11 window id on Linux), for tools and tests.</summary>
    public unsafe nint NativeWindowHandle => (nint)Raylib.GetWindowHandle();
    public string Name => "Raylib";
    public bool IsHeadless => false;

    public RaylibGraphicsDevice Graphics { get; private set; } = null!;
    public RaylibInputSource Input { get; private set; } = null!;
    public IAudioDevice Audio { get; private set; } = null!;
    IGraphicsDevice IPlatform.Graphics => Graphics;
    IInputSource IPlatform.Input => Input;

    public bool CloseRequested
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Input.CloseRequested;
        }
    }

    /// <summary>Asked of the window system afresh on every read, so it is current for each frame.</summary>
    public bool IsFocused
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Raylib.IsWindowFocused();
        }
    }

    /// <summary>Fullscreen is a borderless window covering the monitor: no mode switch, quick to toggle.</summary>
    public bool IsFullscreen
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
    }

    public void SetWindowIcon(PixelImage icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        ObjectDisposedException.ThrowIf(disposed, this);
        // The window system copies the picture, so the image is ours to free at once.
        var image = Raylib.GenImageColor(icon.Width, icon.Height, Color.Blank);
        for (var y = 0; y < icon.Height; y++)
        {
            for (var x = 0; x < icon.Width; x++)
            {
                var pixel = icon.GetPixel(x, y);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(pixel.R, pixel.G, pixel.B, pixel.A));
            }
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
            return;
        if (fullscreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            windowedPosition = Raylib.GetWindowPosition();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
        }
    }

    private void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var fit = WindowFit.Choose(windowedWidth, windowedHeight, RaylibGraphicsDevice.DefaultTargetWidth, RaylibGraphicsDevice.DefaultTargetHeight, monitorWidth, monitorHeight);
        if (!fit.Shrunk)
            return;
        SizeNote = $"a {windowedWidth} × {windowedHeight} window does not fit the {monitorWidth} × {monitorHeight} screen; it opens at {fit.Width} × {fit.Height}";
        (windowedWidth, windowedHeight) = (fit.Width, fit.Height);
        Raylib.SetWindowSize(windowedWidth, windowedHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - windowedWidth) / 2, (int)origin.Y + (monitorHeight - windowedHeight) / 2);
    }

    /// <summary>0 or less lets frames run as fast as vsync allows.</summary>
    public void SetTargetFrameRate(int framesPerSecond)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Our pacer holds the rate (and samples input while it waits); Raylib's own wait stays off.
        Raylib.SetTargetFPS(0);
        pacer?.SetTargetFrameRate(Options.Uncapped ? 0 : framesPerSecond);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Release();
    }

    private void Release()
    {
        disposed = true;
        Audio?.Dispose();
        Graphics?.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
        lock (openLock)
        {
            if (open == this)
                open = null;
        }
    }
}
