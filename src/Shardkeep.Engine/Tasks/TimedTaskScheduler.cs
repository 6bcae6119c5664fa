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
    // Room for the tasks of a busy level, so the spares do not grow while it plays.
    private readonly Stack<Stack<IEnumerator>> spareStacks = new(256);
    private bool removedAny;

    // Stacks made up front: a task started when none is spare would allocate one in play.
    private const int SPARE_STACKS = 64;

    internal TimedTaskScheduler(GameHost host)
    {
        this.host = host;
        for (var i = 0; i < SPARE_STACKS; i++)
            spareStacks.Push(new Stack<IEnumerator>(4));
    }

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
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed)
        {
            // Like the owner itself, a task cannot run on an inactive object.
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack = spareStacks.Count > 0 ? spareStacks.Pop() : new Stack<IEnumerator>();
        handle.Stack.Push(routine);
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
        {
            task.Stop();
            ReturnStack(task);
        }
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
        task.EndWait();
        task.WaitingFor = null;
        task.LastStepFrame = host.Time.FrameCount;
        var stack = task.Stack!;
        while (task.IsRunning && stack.Count > 0)
        {
            var routine = stack.Peek();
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
                stack.Pop();
                continue;
            }

            switch (routine.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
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
                    if (!Begin(task, wait))
                        return;
                    task.EndWait();
                    continue;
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

    /// <summary>Starts a yielded wait; true when it is over at once. A wait that fails ends its task like a failing step.</summary>
    private bool Begin(TaskHandle task, WaitInstruction wait)
    {
        try
        {
            var done = wait.Begin(host.Time);
            task.CurrentWait = wait;
            return done;
        }
        catch (Exception e)
        {
            task.Stop();
            removedAny = true;
            host.ReportError(e, task.Owner, "timed task");
            return false;
        }
    }

    private void Compact()
    {
        if (!removedAny)
            return;
        var kept = 0;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.IsRunning)
                tasks[kept++] = task;
            else
                ReturnStack(task);
        }
        tasks.RemoveRange(kept, tasks.Count - kept);
        removedAny = false;
    }

    private void ReturnStack(TaskHandle task)
    {
        if (task.Stack is not { } stack)
            return;
        stack.Clear();
        task.Stack = null;
        spareStacks.Push(stack);
    }
}
