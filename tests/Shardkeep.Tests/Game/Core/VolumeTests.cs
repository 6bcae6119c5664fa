/*
 * Sets a volume on the game manager's 0 to 100 scale and checks the decibel value it keeps for the
 * parameter.
 */
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class VolumeTests
{
    [Theory]
    [InlineData(0f, -144f)]
    [InlineData(100f, 0f)]
    [InlineData(50f, -6.0206f)]
    [InlineData(10f, -20f)]
    public void Volumes_are_stored_in_decibels_and_read_back(float volume, float decibels)
    {
        using var game = new GameTestHost("MainMenu");
        var manager = GameManager.Instance!;
        manager.SfxVolume = volume;
        // The rows follow 20 * log10(volume / 100): 50 gives -6.0206 and 10 gives -20. Zero has no
        // finite logarithm, so -144 is expected there.
        Assert.Equal(decibels, manager.GetDecibels(GameManager.SFX_VOLUME_PARAMETER), 3);
        if (volume > 0f)
            Assert.Equal(volume, manager.SfxVolume, 3);
    }

    [Fact]
    public void An_unknown_parameter_reads_as_full_volume()
    {
        using var game = new GameTestHost("MainMenu");
        Assert.Equal(100f, GameManager.Instance!.GetVolume("NoSuchVolume"));
    }
}
