using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Shardkeep.Engine.Audio.Synthesis;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Rendered clips on disk, one file per clip: a header with the key (a 128-bit hash of the recipe
/// text, its kind, the sample rate and the synthesizer version), the format, a checksum, then the
/// 16-bit samples. A file whose key, size or checksum does not match is not used. The key needs no
/// cryptographic hash (nothing here is an adversary), and one would load the system's crypto
/// library at every start.
/// </summary>
internal static class AudioCache
{
    public const string Extension = ".skaudio";

    private const int KeySize = 16;
    // Magic, key, then rate, channels, frames, loop start, flags (4 bytes each) and the checksum (8).
    private const int FormatAt = 8 + KeySize;
    private const int HeaderSize = FormatAt + 4 * 5 + 8;
    private static ReadOnlySpan<byte> Magic => "SKAUDIO3"u8;

    public static byte[] Key(string kind, string name, string text, int sampleRate)
    {
        var header = $"skaudio1:{Synthesizer.Version}:{kind}:{name}:{sampleRate}\n";
        return XxHash128.Hash(Encoding.UTF8.GetBytes(header + text));
    }

    /// <summary>The cached clip, or null with the reason (missing, stale or damaged).</summary>
    public static AudioClip? TryRead(string path, byte[] key, string name, int sampleRate, out string reason)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Length < HeaderSize)
                return Fail("shorter than its header", out reason);
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic))
                return Fail("not a cache file", out reason);
            if (!header.Slice(8, KeySize).SequenceEqual(key))
                return Fail("made from another recipe or synthesizer version", out reason);
            var rate = BinaryPrimitives.ReadInt32LittleEndian(header[FormatAt..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 4)..]);
            var frames = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 8)..]);
            var loopStart = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 12)..]);
            var flags = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 16)..]);
            var checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[(FormatAt + 20)..]);
            if (rate != sampleRate || channels is not (1 or 2) || frames < 0 || frames > 20 * 60 * sampleRate
                || loopStart < 0 || (frames > 0 && loopStart >= frames) || flags is not (0 or 1))
                return Fail("a damaged header", out reason);
            if (stream.Length != HeaderSize + (long)frames * channels * sizeof(short))
                return Fail("the wrong size", out reason);
            var samples = new short[frames * channels];
            stream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            if (!BitConverter.IsLittleEndian)
                return Fail("written on a machine of the other byte order", out reason);
            if (Checksum(samples) != checksum)
                return Fail("a wrong checksum", out reason);
            reason = "";
            return new AudioClip(name, rate, channels, samples, loopStart, flags == 1);
        }
        catch (FileNotFoundException)
        {
            return Fail("missing", out reason);
        }
        catch (DirectoryNotFoundException)
        {
            return Fail("missing", out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"unreadable ({e.Message})", out reason);
        }
    }

    /// <summary>
    /// The file was made from this key and has the size its header gives: a clip that needs no
    /// render. Only the header is read; the checksum is checked when the clip itself is read.
    /// </summary>
    public static bool LooksCurrent(string path, byte[] key, int sampleRate)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Length < HeaderSize)
                return false;
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || !header.Slice(8, KeySize).SequenceEqual(key))
                return false;
            var rate = BinaryPrimitives.ReadInt32LittleEndian(header[FormatAt..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 4)..]);
            var frames = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 8)..]);
            return rate == sampleRate && channels is 1 or 2 && frames >= 0
                && stream.Length == HeaderSize + (long)frames * channels * sizeof(short);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The header of a file made from this key whose size is the one it gives, or null: what a
    /// streamed clip needs before reading its samples chunk by chunk.
    /// </summary>
    public static CacheFileHeader? TryReadHeader(string path, byte[] key, int sampleRate)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Length < HeaderSize)
                return null;
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || !header.Slice(8, KeySize).SequenceEqual(key) || !BitConverter.IsLittleEndian)
                return null;
            var rate = BinaryPrimitives.ReadInt32LittleEndian(header[FormatAt..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 4)..]);
            var frames = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 8)..]);
            var loopStart = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 12)..]);
            var flags = BinaryPrimitives.ReadInt32LittleEndian(header[(FormatAt + 16)..]);
            var checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[(FormatAt + 20)..]);
            if (rate != sampleRate || channels is not (1 or 2) || frames <= 0 || frames > 20 * 60 * sampleRate
                || loopStart < 0 || loopStart >= frames || flags is not (0 or 1)
                || stream.Length != HeaderSize + (long)frames * channels * sizeof(short))
                return null;
            return new CacheFileHeader(channels, frames, loopStart, flags == 1, checksum, HeaderSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary file, so a crash never leaves half a cache file under the real name.</summary>
    public static void Write(string path, byte[] key, AudioClip clip)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        key.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[FormatAt..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[(FormatAt + 4)..], clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[(FormatAt + 8)..], clip.FrameCount);
        BinaryPrimitives.WriteInt32LittleEndian(header[(FormatAt + 12)..], clip.LoopStart);
        BinaryPrimitives.WriteInt32LittleEndian(header[(FormatAt + 16)..], clip.HasLoop ? 1 : 0);
        BinaryPrimitives.WriteUInt64LittleEndian(header[(FormatAt + 20)..], Checksum(clip.Samples));
        var temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(MemoryMarshal.AsBytes(clip.Samples));
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    /// <summary>
    /// Deletes the temporary files of writes that never finished (the process that made them is
    /// gone, killed or cut off mid-write); they were never moved into place, so nothing trusted them.
    /// </summary>
    public static void RemoveAbandonedTemporaries(string cacheDirectory)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(cacheDirectory, "*" + Extension + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            if (WriterIsAlive(Path.GetFileName(file)))
                continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Temporary names are <c>&lt;clip&gt;.skaudio.&lt;process id&gt;.&lt;guid&gt;.tmp</c>.</summary>
    private static bool WriterIsAlive(string fileName)
    {
        var parts = fileName.Split('.');
        if (parts.Length < 5 || !int.TryParse(parts[^3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var processId))
            return false;
        if (processId == Environment.ProcessId)
            return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    internal const ulong ChecksumSeed = 0xCBF29CE484222325UL;

    /// <summary>FNV-1a over 64-bit words: fast, and enough to spot a damaged file.</summary>
    internal static ulong Checksum(ReadOnlySpan<short> samples) => Checksum(ChecksumSeed, MemoryMarshal.AsBytes(samples));

    /// <summary>Goes on from <paramref name="hash"/>; pieces whose lengths are multiples of 8 give the whole's checksum.</summary>
    internal static ulong Checksum(ulong hash, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var word in words)
            hash = (hash ^ word) * 0x100000001B3UL;
        for (var i = words.Length * 8; i < bytes.Length; i++)
            hash = (hash ^ bytes[i]) * 0x100000001B3UL;
        return hash;
    }

    private static AudioClip? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }
}
