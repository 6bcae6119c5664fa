using System.Collections;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Tasks;

/// <summary>
/// Runs timed tasks: C# iterators owned by behaviours, resumed once per frame after Update.
/// A task runs at once when started, up to its first wait. Tasks end with their owner: stopping,
/// destroying or deactivating the owner's object ends them.
/// </summary>
public sealed class TimedTaskScheduler
{
    private readonly GameHost host;
    private readonly List<TaskHandle> tasks = [];
    private bool removedAny;

    internal TimedTaskScheduler(GameHost host) => this.host = host;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var task in tasks)
            {
                if (task.IsRunning)
                    n++;
            }
            return n;
        }
    }

    internal TaskHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle(this, owner);
        handle.Stack.Push(routine);
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed)
        {
            // Like the owner itself, a task cannot run on an inactive object.
            handle.IsRunning = false;
            return handle;
        }
        tasks.Add(handle);
        Step(handle);
        return handle;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var task in tasks)
        {
            if (task.Owner == owner && task.IsRunning)
            {
                task.Stop();
                removedAny = true;
            }
        }
    }

    internal void StopEverything()
    {
        foreach (var task in tasks)
            task.Stop();
        tasks.Clear();
    }

    /// <summary>The per-frame phase: resume every task whose wait is over.</summary>
    internal void ResumeFrameTasks()
    {
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (!task.IsRunning || task.WaitingForPhysicsStep || task.LastStepFrame == host.Time.FrameCount)
                continue;
            if (task.WaitingFor is { IsRunning: true })
                continue;
            if (task.CurrentWait is not null && !task.CurrentWait.IsDone(host.Time))
                continue;
            Step(task);
        }
        Compact();
    }

    /// <summary>After each physics step: resume the tasks that waited for one.</summary>
    internal void ResumePhysicsStepTasks()
    {
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (task.IsRunning && task.WaitingForPhysicsStep)
            {
                task.WaitingForPhysicsStep = false;
                Step(task);
            }
        }
    }

    private void Step(TaskHandle task)
    {
        task.CurrentWait = null;
        task.WaitingFor = null;
        task.LastStepFrame = host.Time.FrameCount;
        while (task.IsRunning && task.Stack.Count > 0)
        {
            var routine = task.Stack.Peek();
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                task.Stop();
                removedAny = true;
                host.ReportError(e, task.Owner, "timed task");
                return;
            }

            if (!task.IsRunning)
                return;
            if (!moved)
            {
                task.Stack.Pop();
                continue;
            }

            switch (routine.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    task.Stack.Push(nested);
                    continue;
                case TaskHandle other:
                    if (!other.IsRunning)
                        continue;
                    task.WaitingFor = other;
                    return;
                case WaitForPhysicsStep:
                    task.WaitingForPhysicsStep = true;
                    return;
                case WaitInstruction wait:
                    wait.Begin(host.Time);
                    task.CurrentWait = wait;
                    return;
                default:
                    return;
            }
        }

        if (task.IsRunning)
        {
            task.IsRunning = false;
            removedAny = true;
        }
    }

    private void Compact()
    {
        if (!removedAny)
            return;
        tasks.RemoveAll(static t => !t.IsRunning);
        removedAny = false;
    }
}
