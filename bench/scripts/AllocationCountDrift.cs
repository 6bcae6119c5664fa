#:property TieredCompilation=false
// Does this thread's allocated-bytes count move while it allocates nothing, when background
// collections run on other threads? Prints how many quiet windows saw the count move, with and
// without a gen-0 collection just before each window (what the allocation tests now do).
// dotnet run -c Release bench/scripts/AllocationCountDrift.cs -- 5
var runs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
for (var run = 0; run < runs; run++)
{
    foreach (var emptyFirst in new[] { false, true })
        Console.WriteLine($"run {run + 1}, {(emptyFirst ? "collected first" : "as it was     ")}: {Measure(emptyFirst)}");
}

static string Measure(bool emptyFirst)
{
    var stop = false;
    var sink = new object[64];
    var kept = new List<byte[]>();
    for (var i = 0; i < 20000; i++)
        kept.Add(new byte[2000]);
    var churn = new Thread(() =>
    {
        var i = 0;
        while (!Volatile.Read(ref stop))
            sink[i++ & 63] = new byte[(i & 7) * 1000 + 100];
    }) { IsBackground = true };
    var background = new Thread(() =>
    {
        var n = 0;
        while (!Volatile.Read(ref stop))
        {
            sink[n++ & 63] = new byte[500];
            if ((n & 0xff) == 0)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                Thread.Sleep(5);
            }
        }
    }) { IsBackground = true };
    churn.Start();
    background.Start();
    var recent = new object[1000];
    var windows = 0;
    var moved = 0;
    long bytes = 0;
    var clock = System.Diagnostics.Stopwatch.StartNew();
    while (clock.ElapsedMilliseconds < 8000)
    {
        // A small allocation leaves this thread's allocation block partly used, as a warm-up does.
        recent[windows % recent.Length] = new byte[windows % 50 + 1];
        if (emptyFirst)
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        long x = 0;
        for (var i = 0; i < 200000; i++)
            x += i ^ (x >> 3);
        var delta = GC.GetAllocatedBytesForCurrentThread() - before;
        windows++;
        if (delta != 0)
        {
            moved++;
            bytes += delta;
        }
        GC.KeepAlive(x);
    }
    stop = true;
    churn.Join();
    background.Join();
    GC.KeepAlive(kept);
    return $"{moved} of {windows} quiet windows moved the count, {bytes} B in all";
}
