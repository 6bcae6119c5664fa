using Shardkeep.Engine.RaylibBackend;
using Shardkeep.Tests.Engine.Raylib;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>The real sound device; Raylib's audio is global, so this runs with the real-window tests.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void TheDeviceTakesFramesWhetherOrNotASoundCardAnswers()
    {
        using var device = new RaylibAudioDevice(44100);

        if (device.IsAudible)
        {
            Assert.Null(device.Problem);
            // Both 50 ms blocks start empty: the first frame fills one, then the other, whatever the elapsed time.
            var first = device.RequestFrames(1470);
            Assert.Equal(2205, first);
            device.Submit(new float[2 * first]);
            Assert.Equal(2205, device.RequestFrames(0));
            device.Submit(new float[2 * 2205]);
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(device.Problem));
            Assert.Equal(1470, device.RequestFrames(1470));
            Assert.Equal(0, device.RequestFrames(0));
            device.Submit(new float[2 * 1470]);
        }
    }
}
