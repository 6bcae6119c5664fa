/*
 * Checks that native writes to stderr vanish while a QuietNativeStandardError is alive and arrive
 * again after it is disposed. The test points descriptor 2 at a file or a pipe, writes before,
 * during and after the quiet span, puts the real stderr back and only then reads what arrived.
 * OpenTarget supplies the descriptor to write to and a function that reads the text once and
 * cleans up.
 */
using System.Runtime.InteropServices;
using System.Text;
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>Moves the process's stderr descriptor, so it runs alone with the native tests.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class QuietNativeStandardErrorTests
{
    private const int StandardError = 2;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    [LinuxTheory]
    [InlineData("file")]
    [InlineData("pipe")]
    public void NativeWritesInsideAreDroppedAndTheOnesAroundItArrive(string target)
    {
        var (writeEnd, readBack) = OpenTarget(target);
        // A second descriptor for the real stderr; without it the finally block would have nothing
        // to restore from.
        var original = Dup(StandardError);
        Assert.True(original >= 0);
        try
        {
            Assert.True(Dup2(writeEnd, StandardError) >= 0);
            // Descriptor 2 now refers to the target by itself, so restoring stderr later also
            // drops this process's last write end.
            Close(writeEnd);

            NativeWrite("before\n");
            using (var quiet = new QuietNativeStandardError())
            {
                Assert.True(quiet.IsQuiet);
                NativeWrite("library noise\n");
            }
            NativeWrite("after\n");
        }
        finally
        {
            Dup2(original, StandardError);
            Close(original);
        }

        var written = readBack();
        Assert.Contains("before\n", written);
        Assert.Contains("after\n", written);
        Assert.DoesNotContain("library noise", written);
    }

    private static (int WriteEnd, Func<string> ReadBack) OpenTarget(string target)
    {
        if (target == "pipe")
        {
            var ends = new int[2];
            // Close-on-exec is not inherited by the copy that dup2 makes, so a child started
            // meanwhile can still hold descriptor 2 open.
            Assert.Equal(0, Pipe2(ends, CloseOnExec | NonBlocking));
            return (ends[1], () =>
            {
                // Non-blocking: the read stops at the last line even if a child process kept a write end.
                var bytes = new List<byte>();
                var buffer = new byte[256];
                nint count;
                // Read gives 0 when all write ends are closed and -1 when the pipe is merely
                // empty; both end the loop.
                while ((count = Read(ends[0], buffer, buffer.Length)) > 0)
                    bytes.AddRange(buffer.AsSpan(0, (int)count).ToArray());
                Close(ends[0]);
                return Encoding.UTF8.GetString(bytes.ToArray());
            }
            );
        }
        var path = Path.Combine(Path.GetTempPath(), $"shardkeep-stderr-{Guid.NewGuid():N}.txt");
        // Creates the file first, because open is called without the mode that creating one would
        // need.
        File.WriteAllText(path, "");
        var descriptor = Open(path, 1);
        Assert.True(descriptor >= 0);
        return (descriptor, () =>
        {
            var text = File.ReadAllText(path);
            File.Delete(path);
            return text;
        }
        );
    }

    private static void NativeWrite(string text)
    {
        // Goes through libc rather than Console.Error, so the bytes reach whatever descriptor 2
        // refers to at that moment, as a native library's would.
        var bytes = Encoding.UTF8.GetBytes(text);
        Write(StandardError, bytes, bytes.Length);
    }

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int descriptor);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int descriptor, int target);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "pipe2")]
    private static extern int Pipe2([Out] int[] ends, int flags);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint Read(int descriptor, [Out] byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int descriptor, byte[] buffer, nint count);
}
