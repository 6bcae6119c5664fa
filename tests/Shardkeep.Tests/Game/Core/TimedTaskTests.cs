/*
 * Tests the tasks a CustomBehaviour can run over several frames: lerps, delayed actions and plain
 * waits. The probe owns the tasks, and they advance only when the host is stepped, by 1/30 second
 * a frame. That makes frame counts exact, so the tests can say on which frame a wait ends. Most of
 * them collect values or set flags from callbacks, then compare these after a known number of
 * steps.
 */
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class TimedTaskTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly Probe probe;

    public TimedTaskTests() => probe = test.Add<Probe>("probe");

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Empty on purpose, as it serves just as the owner that tasks are started on.
    /// </summary>
    private sealed class Probe : CustomBehaviour
    {
    }

    [Fact]
    public void Lerp_runs_from_zero_below_one_then_exactly_one_then_completes()
    {
        var values = new List<float>();
        var completed = 0;
        test.Step();
        probe.StartTask(probe.LerpTask(values.Add, () => completed++, null, 1f));
        test.Step(40);

        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1, completed);
        var steps = values.Take(values.Count - 1).ToList();
        // The values before the last are held to 0.9999 at most, so a receiver can take exactly 1
        // as the sign of the end.
        Assert.All(steps, v => Assert.InRange(v, 0f, 0.9999f));
        for (var i = 1; i < steps.Count; i++)
            Assert.Equal(1f / 30f, steps[i] - steps[i - 1], 4);
        // One second gives 30 values from 0 to 29/30 and then the 1, which makes 31. Rounding in
        // the added deltas can leave the sum just short of one and cost a further frame.
        Assert.InRange(values.Count, 31, 32);
    }

    /// <summary>
    /// With no time to cross there are no steps in between: the action gets the end value once, 0
    /// when counting down and 1 when counting up.
    /// </summary>
    [Theory]
    [InlineData(LerpOperationType.Decremental, 0f)]
    [InlineData(LerpOperationType.Incremental, 1f)]
    public void Lerp_without_duration_calls_the_end_value_once(LerpOperationType type, float end)
    {
        var values = new List<float>();
        var completed = 0;
        probe.StartTask(probe.LerpTask(values.Add, () => completed++, null, 0f, type));
        test.Step(3);
        Assert.Equal([end], values);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Interrupted_lerp_still_ends_on_the_end_value_and_without_action_does_nothing()
    {
        var values = new List<float>();
        var stop = false;
        var completed = 0;
        // Ten seconds would take 300 frames, so after these few steps only the interrupt can bring
        // the value to 0 and run the completion.
        probe.StartTask(probe.LerpTask(values.Add, () => completed++, () => stop, 10f, LerpOperationType.Decremental));
        test.Step(3);
        stop = true;
        test.Step(3);
        Assert.Equal(1f, values[0]);
        Assert.Equal(0f, values[^1]);
        Assert.Equal(1, completed);

        // Without an action the task does not even call its completion, so the count stays at 1
        // from the lerp before.
        probe.StartTask(probe.LerpTask(null, () => completed++, null, 1f));
        test.Step(40);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Scaled_waits_stand_still_while_paused_and_real_waits_go_on()
    {
        var scaledDone = false;
        var realDone = false;
        test.Host.Time.TimeScale = 0f;
        probe.StartTask(probe.RunDelayedTask(0.5f, () => scaledDone = true));
        probe.StartTask(probe.RunDelayedTask(0.5f, () => realDone = true, useRealTime: true));
        // Two seconds of real time go by, four times the wait, while the scaled time stands at
        // zero.
        test.Step(60);
        Assert.False(scaledDone);
        Assert.True(realDone);

        test.Host.Time.TimeScale = 1f;
        // Half a second is 15 frames of 1/30; the sixteenth is the one on which the action runs.
        test.Step(16);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Wait_counts_its_first_frame_and_a_zero_wait_takes_one_frame()
    {
        var frames = new List<long>();
        probe.StartTask(probe.RunDelayedTask(0f, () => frames.Add(test.Host.Time.FrameCount)));
        probe.StartTask(probe.RunDelayedTask(0.1f, () => frames.Add(test.Host.Time.FrameCount)));
        test.Step(5);
        // Started between frames: the zero wait ends on frame 1; the 0.1 s wait counts the deltas
        // of frames 1 to 3 and ends on frame 4.
        Assert.Equal([1L, 4L], frames);
    }

    [Fact]
    public void An_interrupt_runs_the_delayed_action_at_once()
    {
        var ran = false;
        var interrupt = false;
        // The wait of 100 seconds would need 3000 frames, so the action can only have run because
        // of the interrupt.
        probe.StartTask(probe.RunDelayedTask(100f, () => ran = true, false, () => interrupt));
        test.Step(2);
        Assert.False(ran);
        interrupt = true;
        test.Step();
        Assert.True(ran);
    }

    [Fact]
    public void Tasks_end_with_their_owner()
    {
        var ticks = 0;
        IEnumerator<object?> Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        probe.StartTask(Forever());
        test.Step(2);
        // Deactivating the owner stops its tasks at once, so the count read next must not grow
        // over the three following steps.
        probe.SceneObject.SetActive(false);
        var atDeactivation = ticks;
        test.Step(3);
        Assert.Equal(atDeactivation, ticks);

        probe.SceneObject.SetActive(true);
        // A new task is started on the active owner to cover the other way to end: destroying the
        // object, seen through the handle.
        var handle = probe.StartTask(Forever());
        test.Graph.Destroy(probe.SceneObject);
        test.Step(2);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Waiting_stopping_and_restarting_allocate_nothing_once_the_spares_are_made()
    {
        var interrupt = false;
        // Made once and kept, because a lambda that captures a local allocates a new delegate each
        // time it is evaluated, and that would show up in the count.
        Func<bool> interrupted = () => interrupt;
        IEnumerator<object?> Waiter()
        {
            while (true)
            {
                yield return CustomBehaviour.WaitForSecondsTask(0.1f);
                yield return CustomBehaviour.WaitForSecondsTask(5f, interruptCondition: interrupted);
                interrupt = false;
            }
        }
        for (var i = 0; i < 3; i++)
            probe.StartTask(Waiter());
        // The warm-up takes the three waiters through both kinds of wait, interrupt included, so
        // that the spares exist before the counting begins.
        test.Step(10);
        interrupt = true;
        test.Step(100);

        var bytes = AllocationCount.Start();
        for (var frame = 0; frame < 60; frame++)
        {
            // Raises the interrupt on frames 0, 7, 14 and so on, and leaves it raised until a
            // waiter has resumed and cleared it. The measured stretch lasts two seconds, so the
            // five-second waits begun in it can end in no other way.
            interrupt |= frame % 7 == 0;
            test.Step();
        }
        Assert.Equal(0L, AllocationCount.Since(bytes));
    }

    [Fact]
    public void A_countdown_yielded_a_second_time_is_an_error_and_not_a_shared_wait()
    {
        IEnumerator<object?> Twice()
        {
            // The wait is kept in a variable to yield the same countdown twice; a used countdown
            // goes back to the spares, where another task could pick it up.
            var wait = CustomBehaviour.WaitForSecondsTask(0.1f);
            yield return wait;
            yield return wait;
        }
        probe.StartTask(Twice());
        // The first wait ends on frame 4, so the second yield falls well within the ten steps. The
        // error comes out of Step wrapped in a HostException, with the task's own exception
        // inside.
        var error = Assert.Throws<HostException>(() => test.Step(10));
        Assert.Contains("yielded twice", error.InnerException!.Message);
    }
}
