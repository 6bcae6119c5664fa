using System.ComponentModel;
using System.Diagnostics;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// A started program whose log (standard error) is read line by line as it is written, and whose
/// peak working set is read from outside while it runs.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan PollPeriod = TimeSpan.FromMilliseconds(25);

    private readonly Process process;
    private readonly List<string> log = [];
    private readonly Timer poll;
    // Process caches what it reads and is not made for two threads refreshing it at once.
    private readonly Lock peakLock = new();
    private long peakWorkingSetBytes;

    private ChildProcess(Process process)
    {
        this.process = process;
        // The output only holds the frame-time line; it is drained so the child never blocks on it.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        poll = new Timer(_ => ReadPeakWorkingSet(), null, PollPeriod, PollPeriod);
    }

    /// <summary>The log lines read so far.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (log)
                return [.. log];
        }
    }

    /// <summary>
    /// The largest peak working set read (the kernel's high-water mark); 0 where the system does
    /// not give another process's peak.
    /// </summary>
    public long PeakWorkingSetBytes
    {
        get
        {
            lock (peakLock)
                return peakWorkingSetBytes;
        }
    }

    public static ChildProcess Start(ProgramBuild build, IEnumerable<string> arguments) =>
        new(Process.Start(build.StartInfo(arguments)) ?? throw new InvalidOperationException($"{build.Path} did not start"));

    /// <summary>Reads the log until a line <paramref name="wanted"/> accepts, and returns it.</summary>
    public string WaitForLine(Func<string, bool> wanted, string what)
    {
        while (process.StandardError.ReadLine() is { } line)
        {
            lock (log)
                log.Add(line);
            if (wanted(line))
            {
                ReadPeakWorkingSet();
                return line;
            }
        }
        throw new InvalidOperationException($"{what}: the program ended (exit code {ExitCodeOrNone()}) without writing it. Its log:\n{string.Join('\n', Log)}");
    }

    /// <summary>
    /// Reads the rest of the log while the program runs to its end (ended by force after
    /// <paramref name="limit"/>), reading the peak working set at each line, the last ones
    /// included, and returns the exit code.
    /// </summary>
    public int WaitForExit(TimeSpan limit)
    {
        var reader = Task.Run(() =>
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                ReadPeakWorkingSet();
                lock (log)
                    log.Add(line);
            }
        });
        if (!process.WaitForExit(limit))
        {
            End();
            throw new TimeoutException($"{process.StartInfo.FileName} {string.Join(' ', process.StartInfo.ArgumentList)} ran longer than {limit.TotalSeconds:0} s");
        }
        reader.Wait();
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the program now if it still runs.</summary>
    public void End()
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Ended on its own meanwhile.
        }
    }

    public void Dispose()
    {
        poll.Dispose();
        End();
        process.Dispose();
    }

    private void ReadPeakWorkingSet()
    {
        lock (peakLock)
        {
            try
            {
                process.Refresh();
                peakWorkingSetBytes = Math.Max(peakWorkingSetBytes, process.PeakWorkingSet64);
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or PlatformNotSupportedException or NotSupportedException)
            {
                // Ended, or not given by this system: the figure read last stands.
            }
        }
    }

    private string ExitCodeOrNone()
    {
        process.WaitForExit(TimeSpan.FromSeconds(5));
        return process.HasExited ? process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none yet";
    }
}
