namespace Shardkeep.Engine.RaylibBackend;

/// <summary>How the game window starts.</summary>
public sealed record RaylibPlatformOptions
{
    public string Title { get; init; } = "Shardkeep";
    public int WindowWidth { get; init; } = 960;
    public int WindowHeight { get; init; } = 540;
    public bool Fullscreen { get; init; }

    /// <summary>
    /// A whole-number picture scale: the window opens at that multiple of the target and the picture
    /// never grows past it. Null picks the largest scale that fits the window.
    /// </summary>
    public int? Scale { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>
    /// False leaves the sound card closed and mixes into a silent device: a run muted from the start
    /// spends no time, threads or buffers on a device nobody hears.
    /// </summary>
    public bool OpenSoundDevice { get; init; } = true;

    /// <summary>Frames back to back: no vsync and no frame-rate cap, to measure what a frame costs.</summary>
    public bool Uncapped { get; init; }

    internal void Validate()
    {
        if (WindowWidth < 1 || WindowHeight < 1)
            throw new ArgumentOutOfRangeException(nameof(WindowWidth), $"the window size must be at least 1 × 1, got {WindowWidth} × {WindowHeight}");
        if (Scale is < 1)
            throw new ArgumentOutOfRangeException(nameof(Scale), $"the picture scale must be 1 or more, got {Scale}");
    }
}
