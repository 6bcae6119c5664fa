namespace Shardkeep.Engine.Audio;

/// <summary>The format of a sound-cache file whose key and size matched: where its samples start, and their checksum.</summary>
internal readonly record struct CacheFileHeader(int Channels, int FrameCount, int LoopStart, bool HasLoop, ulong Checksum, int DataOffset);
