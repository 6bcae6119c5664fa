using System.Diagnostics;

namespace Shardkeep.Bench;

/// <summary>
/// A plain timing loop over the crowded room of <see cref="CrowdPhysicsBenchmarks"/> at several crowd
/// sizes: the best of eight batches of 20 steps, in milliseconds per step. Steadier on a busy machine
/// than a short benchmark job, and it reaches crowds too slow for one.
/// </summary>
public static class CrowdPhysicsTiming
{
    private const int Batches = 8;
    private const int StepsPerBatch = 20;

    public static void Print(IReadOnlyList<int> crowds)
    {
        foreach (var bodies in crowds)
        {
            var room = new CrowdPhysicsBenchmarks { Bodies = bodies };
            room.Setup();
            try
            {
                var best = double.MaxValue;
                for (var batch = 0; batch < Batches; batch++)
                {
                    var clock = Stopwatch.StartNew();
                    for (var i = 0; i < StepsPerBatch; i++)
                        room.OneStep();
                    best = Math.Min(best, clock.Elapsed.TotalMilliseconds / StepsPerBatch);
                }
                Console.WriteLine($"{bodies,6} bodies: {best,8:F2} ms per step");
            }
            finally
            {
                room.Cleanup();
            }
        }
    }
}
