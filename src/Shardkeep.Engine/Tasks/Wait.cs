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
}

/// <summary>Base of the engine's wait objects.</summary>
public abstract class WaitInstruction
{
    internal virtual void Begin(Time.GameTime time) { }

    /// <summary>True when the task may continue in the per-frame task phase.</summary>
    internal abstract bool IsDone(Time.GameTime time);
}

internal sealed class WaitForSeconds(float seconds, bool realTime) : WaitInstruction
{
    private double dueTime;

    internal override void Begin(Time.GameTime time) => dueTime = (realTime ? time.UnscaledTime : time.Time) + seconds;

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
