using System.Runtime.InteropServices;
using System.Text;

namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>
/// Presses real keys on the X display through the XTest extension, as a player's keyboard would:
/// the events go through the X server to the game window like any other.
/// </summary>
internal sealed unsafe class FakeKeyboard : IDisposable
{
    private const int RevertToParent = 2;

    private readonly nint display;
    private readonly delegate* unmanaged<nint, uint, int, ulong, int> fakeKeyEvent;
    private readonly delegate* unmanaged<nint, ulong, byte> keysymToKeycode;
    private readonly delegate* unmanaged<nint, int> flush;
    private readonly delegate* unmanaged<nint, int> closeDisplay;
    private readonly delegate* unmanaged<nint, nint, int, ulong, int> setInputFocus;
    private readonly delegate* unmanaged<nint, int, int> sync;
    private readonly delegate* unmanaged<nint, nint> defaultRootWindow;
    private readonly delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint> setErrorHandler;
    private readonly delegate* unmanaged<nint, byte*, int, ulong> internAtom;
    private readonly delegate* unmanaged<nint, nint, int, long, byte*, int> sendEvent;
    private readonly delegate* unmanaged<nint, nint, nint*, nint*, nint**, uint*, int> queryTree;
    private readonly delegate* unmanaged<nint, nint, byte**, int> fetchName;
    private readonly delegate* unmanaged<void*, int> free;

    private FakeKeyboard(nint x11, nint xtst, nint display)
    {
        this.display = display;
        fakeKeyEvent = (delegate* unmanaged<nint, uint, int, ulong, int>)NativeLibrary.GetExport(xtst, "XTestFakeKeyEvent");
        keysymToKeycode = (delegate* unmanaged<nint, ulong, byte>)NativeLibrary.GetExport(x11, "XKeysymToKeycode");
        flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        setInputFocus = (delegate* unmanaged<nint, nint, int, ulong, int>)NativeLibrary.GetExport(x11, "XSetInputFocus");
        sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        defaultRootWindow = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        internAtom = (delegate* unmanaged<nint, byte*, int, ulong>)NativeLibrary.GetExport(x11, "XInternAtom");
        sendEvent = (delegate* unmanaged<nint, nint, int, long, byte*, int>)NativeLibrary.GetExport(x11, "XSendEvent");
        queryTree = (delegate* unmanaged<nint, nint, nint*, nint*, nint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        fetchName = (delegate* unmanaged<nint, nint, byte**, int>)NativeLibrary.GetExport(x11, "XFetchName");
        free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
    }

    /// <summary>X key symbols of the keys the tests press.</summary>
    public const ulong Space = 0x20, Return = 0xff0d, AltLeft = 0xffe9, F12 = 0xffc9;

    /// <summary>Null, with the reason, when there is no X display or no XTest library.</summary>
    public static FakeKeyboard? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "fake key presses need X11";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXtst.so.6", out var xtst))
        {
            reason = "libXtst is not installed (apt-get install libxtst6)";
            return null;
        }
        var name = Encoding.UTF8.GetBytes((Environment.GetEnvironmentVariable("DISPLAY") ?? "") + "\0");
        nint display;
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        fixed (byte* namePtr = name)
            display = open(namePtr);
        if (display == 0)
        {
            reason = "no X display to send keys to";
            return null;
        }
        return new FakeKeyboard(x11, xtst, display);
    }

    /// <summary>Gives the keyboard to the window (there is no window manager on a virtual display).</summary>
    public void Focus(nint window)
    {
        // Xlib's default error handler ends the process; a window not yet shown must only fail the test.
        var previous = setErrorHandler(&IgnoreError);
        setInputFocus(display, window, RevertToParent, 0);
        sync(display, 0);
        setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
    }

    /// <summary>Gives the keyboard to the screen's root, away from every window, as when the player switches elsewhere.</summary>
    public void FocusRoot() => Focus(defaultRootWindow(display));

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>
    /// The X window with this title, or 0. Raylib's window handle is its own pointer on Linux, not the X
    /// window, so the window is found by name; with no window manager it is a child of the root.
    /// </summary>
    public nint FindWindow(string title)
    {
        nint rootReturn, parentReturn;
        nint* children;
        uint count;
        if (queryTree(display, defaultRootWindow(display), &rootReturn, &parentReturn, &children, &count) == 0)
            return 0;
        nint found = 0;
        for (var i = 0; i < count && found == 0; i++)
        {
            byte* name;
            if (fetchName(display, children[i], &name) == 0 || name == null)
                continue;
            if (Marshal.PtrToStringUTF8((nint)name) == title)
                found = children[i];
            free(name);
        }
        if (children != null)
            free(children);
        return found;
    }

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void PressCloseButton(nint window)
    {
        // An XClientMessageEvent as laid out on 64-bit systems, inside the 192-byte XEvent.
        const int ClientMessage = 33;
        var message = stackalloc byte[192];
        new Span<byte>(message, 192).Clear();
        *(int*)message = ClientMessage;
        *(nint*)(message + 32) = window;
        *(ulong*)(message + 40) = Atom("WM_PROTOCOLS");
        *(int*)(message + 48) = 32;
        *(ulong*)(message + 56) = Atom("WM_DELETE_WINDOW");
        sendEvent(display, window, 0, 0, message);
        sync(display, 0);
    }

    private ulong Atom(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* namePtr = bytes)
            return internAtom(display, namePtr, 0);
    }

    public void Down(ulong keysym) => Send(keysym, true);

    public void Up(ulong keysym) => Send(keysym, false);

    /// <summary>Down and up at once: shorter than any frame.</summary>
    public void Tap(ulong keysym)
    {
        Down(keysym);
        Up(keysym);
    }

    public void Dispose() => closeDisplay(display);

    private void Send(ulong keysym, bool press)
    {
        fakeKeyEvent(display, keysymToKeycode(display, keysym), press ? 1 : 0, 0);
        flush(display);
    }
}
