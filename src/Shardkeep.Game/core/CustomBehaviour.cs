using System.Collections;
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Core;

/// <summary>
/// Base of the game's behaviours: the damage entry point and the frame-stepped timed tasks every
/// part uses (a delayed call, an interruptible wait, a 0..1 interpolation).
/// </summary>
public abstract class CustomBehaviour : Behaviour
{
    /// <summary>Damage is always delivered through this; damageable behaviours override it.</summary>
    public virtual void ApplyDamage(DamageInfo damageInfo) =>
        Logger.LogError("ApplyDamage", "ApplyDamage method must be overriden!");

    /// <summary>Waits like <see cref="WaitForSecondsTask"/>, then runs the action (also when interrupted).</summary>
    public IEnumerator RunDelayedTask(float delayInSeconds, Action? action, bool useRealTime = false, Func<bool>? interruptCondition = null)
    {
        yield return WaitForSecondsTask(delayInSeconds, useRealTime, interruptCondition);
        action?.Invoke();
    }

    /// <summary>
    /// Counts frame deltas (real or scaled) until the duration is reached or the condition fires.
    /// The frame the wait starts in counts; a duration of 0 or less still waits one frame. Yield it
    /// at once: the wait is pooled and goes back when the task moves on.
    /// </summary>
    public static Engine.Tasks.WaitInstruction WaitForSecondsTask(float duration, bool useRealTime = false, Func<bool>? interruptCondition = null) =>
        Engine.Tasks.Wait.Countdown(duration, useRealTime, interruptCondition);

    /// <summary>
    /// Calls <paramref name="lerpAction"/> each frame with t running 0→1 (or 1→0), then once with
    /// the exact end value, then <paramref name="completedAction"/>; the same when interrupted.
    /// </summary>
    public IEnumerator LerpTask(Action<float>? lerpAction, Action? completedAction, Func<bool>? interruptCondition, float durationInSeconds, LerpOperationType operationType = LerpOperationType.Incremental, bool useRealTime = false)
    {
        if (lerpAction is null)
            yield break;
        var incremental = operationType == LerpOperationType.Incremental;
        var time = Host!.Time;
        var t = 0f;
        if (durationInSeconds > 0f)
        {
            while (interruptCondition is null || !interruptCondition())
            {
                lerpAction(incremental ? t : 1f - t);
                t += (useRealTime ? time.UnscaledDeltaTime : time.FrameDeltaTime) / durationInSeconds;
                yield return null;
                if (t >= 1f)
                    break;
            }
        }
        lerpAction(incremental ? 1f : 0f);
        completedAction?.Invoke();
    }

    /// <summary>Starts <see cref="RunDelayedTask"/> on this behaviour.</summary>
    public Engine.Tasks.TaskHandle StartDelayed(float delayInSeconds, Action action, bool useRealTime = false, Func<bool>? interruptCondition = null) =>
        StartTask(RunDelayedTask(delayInSeconds, action, useRealTime, interruptCondition));
}
