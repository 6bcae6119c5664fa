namespace Shardkeep.Engine.Audio;

/// <summary>
/// The thread that reads streamed themes' chunks ahead of the mix (<see cref="MusicStream"/>): it
/// sleeps until a stream asks for a chunk, fills every one asked for, and sleeps again. Started
/// with the first stream; a background thread, so it never keeps the process up.
/// </summary>
internal sealed class MusicStreamReader : IDisposable
{
    private readonly MusicStream?[] streams;
    private readonly AutoResetEvent wake = new(false);
    private readonly object starting = new();
    private Thread? thread;
    private volatile bool stopping;

    /// <param name="capacity">Streams open at once at most (one per theme).</param>
    public MusicStreamReader(int capacity) => streams = new MusicStream?[capacity];

    /// <summary>Main thread: the stream in <paramref name="slot"/> (null when it closes).</summary>
    public void Set(int slot, MusicStream? stream)
    {
        Volatile.Write(ref streams[slot], stream);
        if (stream is null)
            return;
        lock (starting)
        {
            if (thread is null && !stopping)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "music stream" };
                thread.Start();
            }
        }
        wake.Set();
    }

    public void Wake() => wake.Set();

    /// <summary>For tests: waits until no open stream has a chunk asked for and not read.</summary>
    internal bool WaitUntilIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var busy = false;
            for (var i = 0; i < streams.Length; i++)
                busy |= Volatile.Read(ref streams[i]) is { HasRequests: true, Failure: null };
            if (!busy)
                return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        Thread? running;
        lock (starting)
            running = thread;
        running?.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        while (!stopping)
        {
            wake.WaitOne();
            bool any;
            do
            {
                any = false;
                for (var i = 0; i < streams.Length && !stopping; i++)
                    any |= Volatile.Read(ref streams[i])?.FillRequested() ?? false;
            } while (any && !stopping);
        }
    }
}
