using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;

namespace Shardkeep.Engine.Hosting;

/// <summary>
/// A backend: a window with a graphics device, input and sound devices (Raylib), or nothing at all
/// (headless). The engine never talks to a library directly, only through this.
/// </summary>
public interface IPlatform : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }
    IGraphicsDevice Graphics { get; }
    IInputSource Input { get; }

    /// <summary>Where the mixed sound goes; a silent device when there is no sound card.</summary>
    IAudioDevice Audio { get; }

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the keyboard focus; false once the player switches to another window or minimises it.</summary>
    bool IsFocused { get; }

    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);

    /// <summary>The picture the desktop shows for the window (title bar, task bar); kept by a backend without a window.</summary>
    void SetWindowIcon(PixelImage icon);

    /// <summary>Lets the backend pace frames (vsync or its own wait); headless runs ignore it.</summary>
    void SetTargetFrameRate(int framesPerSecond);
}
