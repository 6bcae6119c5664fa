using Shardkeep.Engine.Hosting;

namespace Shardkeep;

/// <summary>
/// What --verbose reports for start-up and memory: each scene's build time and when its first frame
/// was drawn, and at the end the peak working set and the largest managed heap seen after a frame.
/// </summary>
internal static class StartupMeasures
{
    public static double SinceProcessStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    public static void Attach(GameHost host)
    {
        string? builtScene = null;
        long peakHeap = 0;
        host.Scenes.SceneLoaded += name => builtScene = name;
        host.FrameDrawn += _ =>
        {
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            if (builtScene is { } shown)
            {
                builtScene = null;
                host.Log.Info($"scene {shown} built in {host.Scenes.LastBuildTime.TotalMilliseconds:0} ms, first drawn {SinceProcessStart():0} ms after the process started");
            }
        };
        host.Disposing += _ =>
        {
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            host.Log.Info($"memory: peak working set {process.PeakWorkingSet64 / 1048576.0:0.0} MiB, peak managed heap {peakHeap / 1048576.0:0.0} MiB");
        };
    }
}
