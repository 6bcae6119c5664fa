/*
 * Keeps three named volume levels in a dictionary, each starting at 0 dB, and reads and writes
 * them by name.
 */
namespace Shardkeep.Game.Core;

/// <summary>Volume parameters in decibels, held until the engine's mixer is wired in.</summary>
internal sealed class InterimMixer
{
    private readonly Dictionary<string, float> parameters = new()
    {
        [GameManager.MASTER_VOLUME_PARAMETER] = 0f,
        [GameManager.SOUND_TRACK_VOLUME_PARAMETER] = 0f,
        [GameManager.SFX_VOLUME_PARAMETER] = 0f,
    };

    public bool TryGetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    public bool SetFloat(string name, float decibels)
    {
        // Only the names seeded above can be set; an unknown name returns false and adds no entry.
        if (!parameters.ContainsKey(name))
            return false;
        parameters[name] = decibels;
        return true;
    }
}
