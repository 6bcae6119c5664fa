using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;

namespace Shardkeep.Engine.Hosting.Headless;

/// <summary>
/// Runs the game with no window and no devices: frames are drawn in memory (so screenshots still
/// work), sound is mixed and dropped, and nothing is pressed unless a script says so.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public const int DefaultWidth = 480;
    public const int DefaultHeight = 270;

    private readonly SoftwareGraphicsDevice graphics;

    public HeadlessPlatform(int width = DefaultWidth, int height = DefaultHeight) => graphics = new SoftwareGraphicsDevice(width, height);

    public string Name => "headless";
    public bool IsHeadless => true;
    public IGraphicsDevice Graphics => graphics;
    public IInputSource Input => NoInputSource.Instance;
    public IAudioDevice Audio { get; } = new NullAudioDevice();
    public bool CloseRequested => false;

    /// <summary>Focused until a test says the window lost it.</summary>
    public bool IsFocused { get; private set; } = true;
    public bool IsFullscreen { get; private set; }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void SetFocused(bool focused) => IsFocused = focused;

    public void SetTargetFrameRate(int framesPerSecond) { }

    /// <summary>The last icon the game set, so a run without a window can show it was given one.</summary>
    public PixelImage? WindowIcon { get; private set; }

    public void SetWindowIcon(PixelImage icon) => WindowIcon = icon;

    public void Dispose() { }
}
