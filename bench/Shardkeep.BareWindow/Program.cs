// A bare Raylib window the size of the game's (480 x 270 at scale 2): what a window costs by itself.
// With --scene it draws what a level of a game like ours draws each frame (a 480 x 270 target scaled
// into the window, two atlas-sized pages made in code, a few hundred sprites, rectangles, lines and
// text); without it, nothing. It logs its first frame and its memory in the lines the game's
// --verbose log uses, so the window benchmarks read both the same way.
// DISPLAY=:87 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release --project bench/Shardkeep.BareWindow -- 300 --scene
using System.Diagnostics;
using Raylib_cs;
using Shardkeep.BareWindow;

var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 300;
var withScene = args.Contains("--scene");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(960, 540, "bare");
Raylib.SetTargetFPS(30);
var scene = withScene ? new LevelLikeScene() : null;
long peakHeap = 0;
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    scene?.DrawToTarget(i);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    scene?.DrawTargetScaled();
    Raylib.EndDrawing();
    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
    if (i == 0)
        Console.Error.WriteLine($"first frame drawn {SinceProcessStart():0} ms after the process started");
}
scene?.Dispose();
Raylib.CloseWindow();
using var process = Process.GetCurrentProcess();
Console.Error.WriteLine($"memory: peak working set {process.PeakWorkingSet64 / 1048576.0:0.0} MiB, peak managed heap {peakHeap / 1048576.0:0.0} MiB");
Console.WriteLine($"bare window: peak working set {process.PeakWorkingSet64 / 1048576.0:0.0} MiB");

static double SinceProcessStart()
{
    using var self = Process.GetCurrentProcess();
    return (DateTime.Now - self.StartTime).TotalMilliseconds;
}
