/*
 * Checks that an AudioSystem carries on after losing its device in mid-play. LosableDevice stands
 * in for the sound card; the test advances the host, calls AfterFrameDrawn by hand to make the
 * system mix, and reads LastMix and the logged warnings. The block of 2205 frames differs from the
 * 1470 of one elapsed frame, so the length of the mix tells whether the device or the clock set
 * it.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Hosting;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Audio;

[Collection(GameHostCollection.Name)]
public sealed class AudioSystemDeviceLossTests
{
    /// <summary>
    /// With a null problem the system has to supply the reason itself, in the same words.
    /// </summary>
    [Theory]
    [InlineData("the sound device stopped playing", "sound is off: the sound device stopped playing")]
    [InlineData(null, "sound is off: the sound device stopped playing")]
    public void ADeviceLostDuringPlayIsReportedOnceAndTheClockGoesOn(string? problem, string expected)
    {
        using var test = new TestHost();
        var device = new LosableDevice();
        var warnings = new List<string>();
        test.Host.Log.MessageLogged += (level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        };
        var audio = new AudioSystem(test.Host, device);

        test.Step();
        audio.AfterFrameDrawn();
        Assert.Equal(LosableDevice.BlockFrames, audio.LastMix.Length / 2);
        Assert.Empty(warnings);

        device.Lose(problem);
        for (var frame = 0; frame < 3; frame++)
        {
            test.Step();
            audio.AfterFrameDrawn();
            Assert.Equal(1470, audio.LastMix.Length / 2);
        }

        Assert.Equal([expected], warnings);
    }

    /// <summary>Takes one fixed block a frame until it is lost, then the elapsed time like a silent device.</summary>
    private sealed class LosableDevice : IAudioDevice
    {
        public const int BlockFrames = 2205;

        private bool lost;
        private bool blockTaken;

        public int SampleRate => AudioSystem.DefaultSampleRate;
        public bool IsAudible => !lost;
        public string? Problem { get; private set; }

        public void Lose(string? problem)
        {
            lost = true;
            Problem = problem;
        }

        public int RequestFrames(int elapsedFrames)
        {
            if (lost)
                return elapsedFrames;
            // New elapsed time makes room for one block; asked again with zero after Submit, the
            // device wants nothing, so a caller that repeats the request comes to an end.
            if (elapsedFrames > 0)
                blockTaken = false;
            return blockTaken ? 0 : BlockFrames;
        }

        public void Submit(ReadOnlySpan<float> interleavedStereo) => blockTaken = true;

        public void Dispose() { }
    }
}
