namespace Shardkeep.Engine.Audio;

/// <summary>Where a library clip came from on this load.</summary>
internal enum ClipOrigin
{
    Rendered,
    Disk,
    Memory,
}
