using System.Runtime.InteropServices;
using System.Text;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Checks that a window can be shown before Raylib tries (it would only log and leave us without a
/// GL context). Our native Raylib talks X11 only, so on Linux a Wayland session needs XWayland.
/// </summary>
public static class DisplayProbe
{
    private static readonly object probeLock = new();
    private static bool x11Loaded;
    private static nint openDisplay;
    private static nint closeDisplay;
    private static nint heldConnection;
    private static string? heldDisplay;

    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found (DISPLAY is not set)."
                : "No X display found (WAYLAND_DISPLAY is set but DISPLAY is not; the game window needs X11 or XWayland).";
            return false;
        }

        if (TryConnectX11(display, out var reachable) && !reachable)
        {
            reason = $"No display found (cannot connect to the X server at DISPLAY={display}).";
            return false;
        }

        // Reachable, or libX11 is missing and we trust the variable; Raylib reports anything else.
        reason = "";
        return true;
    }

    /// <summary>The display this process keeps one X connection open to, or null.</summary>
    internal static string? HeldDisplay
    {
        get
        {
            lock (probeLock)
                return heldDisplay;
        }
    }

    /// <summary>False when libX11 cannot be loaded, so the caller falls back to the variable alone.</summary>
    private static unsafe bool TryConnectX11(string display, out bool reachable)
    {
        reachable = false;
        if (!LoadX11())
            return false;

        var name = Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* namePtr = name)
        {
            var connection = ((delegate* unmanaged<byte*, nint>)openDisplay)(namePtr);
            if (connection == 0)
                return true;
            // The first good connection stays open for the process: an X server whose last client
            // leaves resets itself and refuses connections meanwhile, and GLFW (then Raylib, which
            // carries on without a GL context and crashes) would connect into that gap after each
            // window or sound library that came and went.
            lock (probeLock)
            {
                if (heldConnection == 0)
                {
                    heldConnection = connection;
                    heldDisplay = display;
                    connection = 0;
                }
            }
            if (connection != 0)
                ((delegate* unmanaged<nint, int>)closeDisplay)(connection);
        }
        reachable = true;
        return true;
    }

    private static bool LoadX11()
    {
        lock (probeLock)
        {
            if (x11Loaded)
                return true;
            // Kept loaded: GLFW opens the same library right after.
            if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
                return false;
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out openDisplay)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out closeDisplay))
                return false;
            x11Loaded = true;
            return true;
        }
    }
}
