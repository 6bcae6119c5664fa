namespace Shardkeep.Engine.Tasks;

/// <summary>
/// The pooled wait behind <see cref="Wait.Countdown"/>: tasks wait all the time, and a new wait (or
/// a nested iterator) for each would allocate in steady play.
/// </summary>
internal sealed class CountdownWait : WaitInstruction
{
    // Tasks run on their host's thread; each thread keeps its own spares.
    [ThreadStatic]
    private static Stack<CountdownWait>? spares;

    // Room for the waits of a busy level, so the pool does not grow while it plays.
    private const int INITIAL_SPARES = 256;

    private enum State { Spare, Rented, Waiting }

    private State state;
    private float duration;
    private float elapsed;
    private bool realTime;
    private Func<bool>? interrupt;

    internal static CountdownWait Rent(float seconds, bool realTime, Func<bool>? interrupt)
    {
        var pool = spares ??= new Stack<CountdownWait>(INITIAL_SPARES);
        var wait = pool.Count > 0 ? pool.Pop() : new CountdownWait();
        wait.state = State.Rented;
        wait.duration = seconds;
        wait.elapsed = 0f;
        wait.realTime = realTime;
        wait.interrupt = interrupt;
        return wait;
    }

    /// <summary>Spares on this thread (for tests of the pool).</summary>
    internal static int SpareCount => spares?.Count ?? 0;

    internal override bool Begin(Time.GameTime time)
    {
        if (state != State.Rented)
            throw new InvalidOperationException("a wait from Wait.Countdown was yielded twice: ask for a new one for each wait");
        state = State.Waiting;
        elapsed += Delta(time);
        return interrupt is not null && interrupt();
    }

    internal override bool IsDone(Time.GameTime time)
    {
        if (elapsed >= duration)
            return true;
        elapsed += Delta(time);
        return interrupt is not null && interrupt();
    }

    internal override void End()
    {
        if (state == State.Spare)
            return;
        state = State.Spare;
        interrupt = null;
        (spares ??= new Stack<CountdownWait>(INITIAL_SPARES)).Push(this);
    }

    private float Delta(Time.GameTime time) => realTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
}
