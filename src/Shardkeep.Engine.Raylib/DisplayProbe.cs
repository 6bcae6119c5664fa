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
    private static readonly Dictionary<string, nint> heldConnections = [];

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

    /// <summary>Whether this process keeps an X connection open to the display.</summary>
    internal static bool IsHolding(string display)
    {
        lock (probeLock)
            return heldConnections.ContainsKey(display);
    }

    /// <summary>False when libX11 cannot be loaded, so the caller falls back to the variable alone.</summary>
    private static unsafe bool TryConnectX11(string display, out bool reachable)
    {
        reachable = false;
        if (!LoadX11())
            return false;

        lock (probeLock)
        {
            if (heldConnections.ContainsKey(display))
            {
                reachable = true;
                return true;
            }
        }
        var name = Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* namePtr = name)
            connection = ((delegate* unmanaged<byte*, nint>)openDisplay)(namePtr);
        if (connection == 0)
            return true;
        lock (probeLock)
        {
            // Kept open for the whole run: an X server resets when its last client leaves, and a
            // window opened during that reset fails to connect or crashes inside the GL driver.
            // Holding one connection keeps the server steady while windows come and go.
            if (!heldConnections.TryAdd(display, connection))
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
