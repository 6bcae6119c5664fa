#:package Raylib-cs@7.0.2
#:property AllowUnsafeBlocks=true
// A bare window the size of the game's (480 x 270 at scale 2), drawing nothing: what a window costs by itself.
// DISPLAY=:87 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release bench/scripts/BareWindow.cs -- 300
using Raylib_cs;

var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 300;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(960, 540, "bare");
Raylib.SetTargetFPS(30);
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
using var process = System.Diagnostics.Process.GetCurrentProcess();
Console.WriteLine($"bare window: peak working set {process.PeakWorkingSet64 / 1048576.0:0.0} MiB");
