namespace Shardkeep.Engine.Audio;

/// <summary>Where a library clip came from on this load; <see cref="Pending"/> until it is loaded.</summary>
internal enum ClipOrigin
{
    Pending,
    Rendered,
    Disk,
    Memory,
    /// <summary>Kept out of memory until a source plays it.</summary>
    OnDemand,
}
