using System.Runtime.InteropServices;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Points the process's native standard error (file descriptor 2) at /dev/null until disposed, then
/// puts the original back. The sound libraries under Raylib print dozens of lines there when no sound
/// server answers; the game reports that once itself. Only native writes are hidden, and only
/// between construction and <see cref="Dispose"/>: write nothing of our own inside. On systems
/// without dup/dup2, or when anything fails, it does nothing.
/// </summary>
internal sealed partial class QuietNativeStandardError : IDisposable
{
    private const int StandardErrorDescriptor = 2;
    private const int WriteOnly = 1;

    private int savedDescriptor = -1;

    public QuietNativeStandardError()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        try
        {
            Console.Error.Flush();
            var saved = Dup(StandardErrorDescriptor);
            if (saved < 0)
                return;
            var sink = Open("/dev/null", WriteOnly);
            if (sink < 0 || Dup2(sink, StandardErrorDescriptor) < 0)
            {
                if (sink >= 0)
                    Close(sink);
                Close(saved);
                return;
            }
            Close(sink);
            savedDescriptor = saved;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the native messages stay on the console.
        }
    }

    /// <summary>True while native standard error goes nowhere.</summary>
    public bool IsQuiet => savedDescriptor >= 0;

    public void Dispose()
    {
        if (savedDescriptor < 0)
            return;
        Dup2(savedDescriptor, StandardErrorDescriptor);
        Close(savedDescriptor);
        savedDescriptor = -1;
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int descriptor, int target);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
