using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// A theme played from its sound-cache file instead of held whole: the file is read in chunks of
/// <see cref="ChunkFrames"/> into <see cref="Slots"/> slots, kept <see cref="ReadAheadChunks"/>
/// chunks ahead of each voice in play order (past the end, from the loop start).
/// <para>
/// The main thread decides which chunk goes in which slot (<see cref="Prepare"/>, before a voice is
/// mixed) and only reads slots that are filled; a reader thread only fills slots it was asked to,
/// publishing each with one volatile write. Without a reader thread the chunks are read inside
/// <see cref="Prepare"/> (headless runs and tests). The file's checksum is checked, and one per
/// chunk noted, before the first chunk is used; a file cut short or changed while playing makes
/// the stream fail: it goes quiet, deletes the file, and <see cref="Failure"/> says why.
/// </para>
/// </summary>
internal sealed class MusicStream : IDisposable
{
    internal const int ChunkShift = 13;
    internal const int ChunkFrames = 1 << ChunkShift;
    internal const int Slots = 16;
    internal const int ReadAheadChunks = 4;

    private const int Free = 0;
    private const int Requested = 1;
    private const int Filled = 2;

    private readonly SafeFileHandle file;
    private readonly MusicStreamReader? reader;
    private readonly long dataOffset;
    private readonly ulong expectedChecksum;
    private readonly int chunkCount;
    private readonly int[] slotOfChunk;
    private readonly int[] chunkOfSlot = new int[Slots];
    private readonly int[] slotState = new int[Slots];
    private readonly long[] slotUsed = new long[Slots];
    private readonly long[] slotOrder = new long[Slots];
    private readonly ulong[] chunkChecksums;
    private short[]? buffer;
    private long tick;
    private long requests;
    private bool checkedWhole;
    private volatile bool disposed;
    private volatile string? failure;

    private MusicStream(string path, SafeFileHandle file, CacheFileHeader header, MusicStreamReader? reader)
    {
        Path = path;
        this.file = file;
        this.reader = reader;
        Channels = header.Channels;
        FrameCount = header.FrameCount;
        LoopStart = header.LoopStart;
        HasLoop = header.HasLoop;
        dataOffset = header.DataOffset;
        expectedChecksum = header.Checksum;
        chunkCount = (FrameCount + ChunkFrames - 1) >> ChunkShift;
        slotOfChunk = new int[chunkCount];
        Array.Fill(slotOfChunk, -1);
        chunkChecksums = new ulong[chunkCount];
    }

    public string Path { get; }
    public int Channels { get; }
    public int FrameCount { get; }
    public int LoopStart { get; }
    public bool HasLoop { get; }

    /// <summary>Why the stream went quiet (its file was cut short, changed or unreadable), or null.</summary>
    public string? Failure => failure;

    /// <summary>The slots' samples; set once the first chunk is read.</summary>
    internal short[]? Buffer => Volatile.Read(ref buffer);

    /// <summary>Bytes held for the samples (the slots once the first chunk is read).</summary>
    public long ResidentBytes => (Buffer?.LongLength ?? 0) * sizeof(short);

    /// <summary>A chunk asked for is not read yet.</summary>
    internal bool HasRequests
    {
        get
        {
            for (var i = 0; i < Slots; i++)
            {
                if (Volatile.Read(ref slotState[i]) == Requested)
                    return true;
            }
            return false;
        }
    }

    /// <summary>A stream over a current cache file (the key and the size match), or null: the clip is then loaded whole.</summary>
    public static MusicStream? TryOpen(string path, byte[] key, int sampleRate, MusicStreamReader? reader)
    {
        if (AudioCache.TryReadHeader(path, key, sampleRate) is not { } header)
            return null;
        try
        {
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            return new MusicStream(path, handle, header, reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Main thread, before mixing a voice at <paramref name="position"/> for <paramref name="span"/>
    /// frames: asks for the chunks it needs and the ones after them. True when every frame the
    /// block reads is in a filled slot; false and the voice holds where it is.
    /// </summary>
    public bool Prepare(double position, double span, bool looping)
    {
        if (failure is not null || disposed)
            return false;
        var ready = Want(position, span, looping, out var asked);
        if (ready && !asked)
            return true;
        if (reader is not null)
        {
            reader.Wake();
            return ready;
        }
        if (!asked)
            return false;
        FillRequested();
        return failure is null && Want(position, span, looping, out _);
    }

    private bool Want(double position, double span, bool looping, out bool asked)
    {
        tick++;
        var ready = true;
        asked = false;
        var unwrapped = (long)position;
        // The last frame the block reads: its interpolation looks one frame on.
        var needed = (long)Math.Ceiling(position + span) + 1;
        var ahead = 0;
        for (var walked = 0; walked < Slots; walked++)
        {
            var frame = Wrap(unwrapped, looping);
            if (frame < 0)
                break;
            var chunk = (int)(frame >> ChunkShift);
            var isNeeded = unwrapped <= needed;
            if (!isNeeded && ++ahead > ReadAheadChunks)
                break;
            if (!Want(chunk, ref asked) && isNeeded)
                ready = false;
            var chunkEnd = Math.Min((long)(chunk + 1) << ChunkShift, FrameCount);
            unwrapped += chunkEnd - frame;
        }
        return ready;
    }

    /// <summary>Where sample 0 of a frame sits in <see cref="Buffer"/>; the frame's chunk must be filled (checked by <see cref="Prepare"/>).</summary>
    public int SampleIndex(int frame) =>
        ((slotOfChunk[frame >> ChunkShift] << ChunkShift) + (frame & (ChunkFrames - 1))) * Channels;

    /// <summary>Reader thread (or <see cref="Prepare"/>): reads every chunk asked for, oldest request first. True when it read one.</summary>
    public bool FillRequested()
    {
        var any = false;
        while (!disposed && failure is null)
        {
            var slot = OldestRequest();
            if (slot < 0)
                break;
            if (!checkedWhole && !CheckWhole())
                break;
            if (!ReadChunk(Volatile.Read(ref chunkOfSlot[slot]), slot))
                break;
            Volatile.Write(ref slotState[slot], Filled);
            any = true;
        }
        return any;
    }

    public void Dispose()
    {
        disposed = true;
        file.Dispose();
    }

    private long Wrap(long unwrapped, bool looping)
    {
        if (unwrapped < FrameCount)
            return unwrapped;
        if (!looping)
            return -1;
        return LoopStart + (unwrapped - FrameCount) % (FrameCount - LoopStart);
    }

    private bool Want(int chunk, ref bool asked)
    {
        var slot = slotOfChunk[chunk];
        if (slot >= 0)
        {
            slotUsed[slot] = tick;
            return Volatile.Read(ref slotState[slot]) == Filled;
        }
        slot = SlotToReuse();
        if (slot < 0)
            return false;
        if (Volatile.Read(ref slotState[slot]) == Filled)
            slotOfChunk[chunkOfSlot[slot]] = -1;
        chunkOfSlot[slot] = chunk;
        slotOfChunk[chunk] = slot;
        slotUsed[slot] = tick;
        slotOrder[slot] = ++requests;
        Volatile.Write(ref slotState[slot], Requested);
        asked = true;
        return false;
    }

    // A free slot, or the filled one used longest ago and not by this call; one being read is never taken.
    private int SlotToReuse()
    {
        var best = -1;
        for (var i = 0; i < Slots; i++)
        {
            var state = Volatile.Read(ref slotState[i]);
            if (state == Free)
                return i;
            if (state == Filled && slotUsed[i] < tick && (best < 0 || slotUsed[i] < slotUsed[best]))
                best = i;
        }
        return best;
    }

    private int OldestRequest()
    {
        var oldest = -1;
        for (var i = 0; i < Slots; i++)
        {
            if (Volatile.Read(ref slotState[i]) == Requested && (oldest < 0 || slotOrder[i] < slotOrder[oldest]))
                oldest = i;
        }
        return oldest;
    }

    // Once, before the first chunk: the whole file against its header's checksum, noting each chunk's own.
    private bool CheckWhole()
    {
        var samples = new short[Slots * ChunkFrames * Channels];
        var whole = AudioCache.ChecksumSeed;
        for (var chunk = 0; chunk < chunkCount; chunk++)
        {
            var bytes = ChunkBytes(samples, 0, chunk);
            if (!TryRead(bytes, chunk))
                return false;
            whole = AudioCache.Checksum(whole, bytes);
            chunkChecksums[chunk] = AudioCache.Checksum(AudioCache.ChecksumSeed, bytes);
        }
        if (whole != expectedChecksum)
            return Fail("a wrong checksum");
        checkedWhole = true;
        Volatile.Write(ref buffer, samples);
        return true;
    }

    private bool ReadChunk(int chunk, int slot)
    {
        var bytes = ChunkBytes(buffer!, slot, chunk);
        if (!TryRead(bytes, chunk))
            return false;
        return AudioCache.Checksum(AudioCache.ChecksumSeed, bytes) == chunkChecksums[chunk] || Fail("changed while it played");
    }

    private Span<byte> ChunkBytes(short[] samples, int slot, int chunk)
    {
        var frames = Math.Min(ChunkFrames, FrameCount - (chunk << ChunkShift));
        return MemoryMarshal.AsBytes(samples.AsSpan(slot * ChunkFrames * Channels, frames * Channels));
    }

    private bool TryRead(Span<byte> bytes, int chunk)
    {
        var offset = dataOffset + ((long)chunk << ChunkShift) * Channels * sizeof(short);
        try
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var read = RandomAccess.Read(file, bytes[done..], offset + done);
                if (read == 0)
                    return Fail("cut short");
                done += read;
            }
            return true;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"unreadable ({e.Message})");
        }
    }

    // The file is deleted, so the next play renders the theme again and writes a sound one.
    private bool Fail(string reason)
    {
        if (disposed)
            return false;
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        failure = reason;
        return false;
    }
}
