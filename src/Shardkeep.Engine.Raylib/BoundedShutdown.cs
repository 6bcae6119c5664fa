namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Runs a native shutdown that may never return (a sound backend waiting on a server that died) on
/// a background thread and waits for it only so long. A shutdown left running does not keep the
/// process alive.
/// </summary>
internal static class BoundedShutdown
{
    /// <summary>True when <paramref name="shutdown"/> finished within <paramref name="limit"/>.</summary>
    public static bool TryRun(string name, Action shutdown, TimeSpan limit, Action? finishedLate = null)
    {
        ArgumentNullException.ThrowIfNull(shutdown);
        var gate = new object();
        var waiting = true;
        var finished = false;
        var worker = new Thread(() =>
        {
            try
            {
                shutdown();
            }
            catch (Exception)
            {
                // A failed shutdown leaves nothing to wait for.
            }
            lock (gate)
            {
                finished = true;
                if (!waiting)
                    finishedLate?.Invoke();
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        worker.Start();
        worker.Join(limit);
        lock (gate)
        {
            waiting = false;
            return finished;
        }
    }
}
