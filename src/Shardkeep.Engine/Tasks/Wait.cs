namespace Shardkeep.Engine.Tasks;

/// <summary>
/// What a timed task can yield. <c>yield return null</c> waits one frame; a nested iterator runs as
/// a sub-task and the caller continues when it ends; a <see cref="TaskHandle"/> waits for that task.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after the next physics step, inside the frame's physics phase.</summary>
    public static readonly WaitInstruction PhysicsStep = new WaitForPhysicsStep();

    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitForSeconds(seconds, realTime: false);

    /// <summary>Real seconds: runs on while the game is paused (fades, alerts).</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitForSeconds(seconds, realTime: true);

    /// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntilCondition(condition);

    public static WaitInstruction While(Func<bool> condition) => new WaitUntilCondition(() => !condition());

    /// <summary>
    /// Counts frame deltas (real or scaled) until <paramref name="seconds"/> are reached or
    /// <paramref name="interrupt"/> holds; the frame it is yielded in counts, and 0 or less still
    /// waits a frame. It comes from a pool and goes back when the task moves on, so yield it once,
    /// at once, and keep no reference to it.
    /// </summary>
    public static WaitInstruction Countdown(float seconds, bool realTime = false, Func<bool>? interrupt = null) =>
        CountdownWait.Rent(seconds, realTime, interrupt);
}

/// <summary>Base of the engine's wait objects.</summary>
public abstract class WaitInstruction
{
    /// <summary>Starts the wait as a task yields it; true when it is over at once and the task goes on.</summary>
    internal virtual bool Begin(Time.GameTime time) => false;

    /// <summary>The task has moved past the wait (or stopped).</summary>
    internal virtual void End() { }

    /// <summary>True when the task may continue in the per-frame task phase.</summary>
    internal abstract bool IsDone(Time.GameTime time);
}

internal sealed class WaitForSeconds(float seconds, bool realTime) : WaitInstruction
{
    private double dueTime;

    internal override bool Begin(Time.GameTime time)
    {
        dueTime = (realTime ? time.UnscaledTime : time.Time) + seconds;
        return false;
    }

    internal override bool IsDone(Time.GameTime time) => (realTime ? time.UnscaledTime : time.Time) >= dueTime - 1e-9;
}

internal sealed class WaitUntilCondition(Func<bool> condition) : WaitInstruction
{
    internal override bool IsDone(Time.GameTime time) => condition();
}

internal sealed class WaitForPhysicsStep : WaitInstruction
{
    internal override bool IsDone(Time.GameTime time) => false;
}
