/*
 * Checks that a shutdown step is waited for only up to a limit: TryRun answers true when the step
 * returned or threw in time, and false when it was still running.
 */
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

public sealed class BoundedShutdownTests
{
    private static readonly TimeSpan shortLimit = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan generous = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShutdownThatReturnsOrThrowsIsFinished(bool throws)
    {
        var ran = false;
        // Both cases meet the same asserts, so an exception from the step must stay inside TryRun
        // and count as an ending.
        var finished = BoundedShutdown.TryRun("test shutdown", () =>
        {
            ran = true;
            if (throws)
                throw new InvalidOperationException("backend refused");
        }, generous);

        Assert.True(ran);
        Assert.True(finished);
    }

    [Fact]
    public void AShutdownThatHangsIsLeftBehindAndReportsWhenItEnds()
    {
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        using var reportedLate = new ManualResetEventSlim();
        Thread? worker = null;

        var finished = BoundedShutdown.TryRun("test shutdown", () =>
        {
            worker = Thread.CurrentThread;
            started.Set();
            release.Wait();
        }, shortLimit, finishedLate: reportedLate.Set);

        Assert.False(finished);
        Assert.False(reportedLate.IsSet);
        // The 50 ms can run out before the worker is even scheduled, so worker is read only once
        // started is set.
        Assert.True(started.Wait(generous));
        Assert.NotNull(worker);
        Assert.True(worker.IsBackground, "a stuck shutdown must not keep the process alive");
        // The step cannot return before this, so a late report seen earlier would be a false one.
        release.Set();
        Assert.True(reportedLate.Wait(generous), "the late end was not reported");
    }
}
