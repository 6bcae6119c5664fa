namespace Shardkeep.Engine.Audio;

/// <summary>Loads a clip kept out of memory once a source wants to play it.</summary>
internal interface IClipDemand
{
    /// <summary>Main thread: the clip is wanted; it is ready at once, later, or (after an error) never.</summary>
    void Request(AudioClip clip);
}
