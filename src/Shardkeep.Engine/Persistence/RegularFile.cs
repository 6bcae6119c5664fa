using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shardkeep.Engine.Persistence;

/// <summary>
/// Opens a save file for reading without ever waiting on it. A named pipe or a socket under a save
/// file's name would block the open; here it is refused at once with
/// <see cref="NotRegularFileException"/>. A device (a link to /dev/zero, say) opens and measures
/// 0 bytes, so readers that go by the measured length see an empty, damaged file.
/// </summary>
public static class RegularFile
{
    private const int LinuxNonBlocking = 0x800;
    private const int BsdNonBlocking = 0x4;
    private const int NoSuchFile = 2;

    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

        // Opened without blocking, a pipe with no writer opens at once instead of waiting for one;
        // then only a regular file can seek.
        var descriptor = Open(Path.GetFullPath(path), OperatingSystem.IsLinux() ? LinuxNonBlocking : BsdNonBlocking);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == NoSuchFile)
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            throw new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new NotRegularFileException(path);
        }
        return stream;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
