namespace Shardkeep.Engine.Tasks;

/// <summary>A running timed task; yield it from another task to wait for its end.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(TimedTaskScheduler scheduler, Core.Behaviour owner)
    {
        Scheduler = scheduler;
        Owner = owner;
    }

    internal TimedTaskScheduler Scheduler { get; }
    public Core.Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The routine and the nested ones it waits for; lent by the scheduler while the task runs.</summary>
    internal Stack<System.Collections.IEnumerator>? Stack;
    internal WaitInstruction? CurrentWait;
    internal TaskHandle? WaitingFor;
    internal bool WaitingForPhysicsStep;
    internal long LastStepFrame = -1;

    internal void EndWait()
    {
        CurrentWait?.End();
        CurrentWait = null;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Stack?.Clear();
        EndWait();
        WaitingFor = null;
    }
}
