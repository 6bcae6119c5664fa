using System.Runtime.InteropServices;
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>A fact that presses real keys on an X display; skipped, with the reason, without one.</summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Real key presses are sent through X11 (Linux only).";
        else if (!DisplayProbe.HasDisplay(out var reason))
            Skip = $"{reason} Real-window tests need a display; run them under xvfb-run.";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _))
            Skip = "libXtst is not installed (apt-get install libxtst6); it sends the key presses.";
    }
}
