using Shardkeep.Engine.Input;
using Shardkeep.Engine.Time;

namespace Shardkeep.Engine.Hosting;

/// <summary>How a host runs: its clock, seed, input and how it treats errors.</summary>
public sealed class HostOptions
{
    /// <summary>The frame clock; null = real time for windowed play, a fixed step when headless.</summary>
    public IClock? Clock { get; init; }

    public int? Seed { get; init; }

    /// <summary>Replaces the platform's input (scripted tests, the autoplay).</summary>
    public IInputSource? InputOverride { get; init; }

    /// <summary>Tests want the first error to fail loudly; players get the error screen.</summary>
    public bool ThrowOnError { get; init; }

    /// <summary>Folder for F12 screenshots; null = the current folder.</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>
    /// Headless only: draw calls are checked and counted but no pixel is drawn, and reading the
    /// frame is an error. For runs that never look at the screen (most tests); off for the game.
    /// </summary>
    public bool SkipPixels { get; init; }

    /// <summary>
    /// Once a new scene is built, before its first frame, collect and compact the whole managed heap
    /// and give its unused memory back: the garbage of loading, of the old scene and of the build
    /// goes while the old frame is still on screen, instead of staying committed through the scene
    /// (about 15 MiB in a level). Off for tests, which load scenes by the thousand.
    /// </summary>
    public bool CompactHeapAfterSceneLoad { get; init; }
}
