namespace Shardkeep.Bench.Processes;

/// <summary>Whether windows can open here: always on Windows and macOS, with DISPLAY (or Wayland) elsewhere.</summary>
public static class DisplayCheck
{
    public const string SKIPPED_LINE =
        "Window benchmarks skipped: DISPLAY is not set. Run them under a display, e.g. Xvfb :65 -screen 0 1280x720x24 & then DISPLAY=:65 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release --project bench/Shardkeep.Bench";

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
        || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 };
}
