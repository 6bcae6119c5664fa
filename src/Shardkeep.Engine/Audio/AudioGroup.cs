namespace Shardkeep.Engine.Audio;

/// <summary>The mixer group a source plays through; both sit under the master group.</summary>
public enum AudioGroup
{
    Sfx,
    SoundTrack,
}
