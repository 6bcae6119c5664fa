/*
 * Holds one recorded run and converts it to and from a checksummed byte file. ToBytes writes a
 * fixed mark, the format number, the fields in order and last a hash of everything before it.
 * Parse goes the other way: it checks mark, format and hash before reading fields, then has
 * InputReplaySource.Validate decode the change stream. The field order in ToBytes and Parse must
 * stay the same.
 */
using System.Text;

namespace Shardkeep.Engine.Replay;

/// <summary>
/// A recorded run: the version that made it, its seed, the arguments that shaped it, the files it
/// started from, and its input as a stream of changes per frame. The file layout is in
/// docs/engine-replays.md; a file that is not one, from another format or damaged is refused with a
/// <see cref="RecordingException"/>, never half played.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// Raise it when the layout changes: Parse accepts this number alone.
    /// </summary>
    public const int FORMAT_VERSION = 1;

    private static readonly byte[] Magic = "SKREPLAY"u8.ToArray();
    private const int HashLength = sizeof(ulong);

    /// <summary>
    /// Stores the given lists and arrays without copying or checking them; a later change to one of
    /// them shows up in ToBytes.
    /// </summary>
    public InputRecording(string gameVersion, int seed, IReadOnlyList<string> arguments, IReadOnlyList<RecordedAttachment> attachments, long frameCount, byte[] changes)
    {
        GameVersion = gameVersion;
        Seed = seed;
        Arguments = arguments;
        Attachments = attachments;
        FrameCount = frameCount;
        Changes = changes;
    }

    public string GameVersion { get; }
    public int Seed { get; }

    /// <summary>The command-line options that shape the run (world, hero, ...), to be given again on replay.</summary>
    public IReadOnlyList<string> Arguments { get; }

    public IReadOnlyList<RecordedAttachment> Attachments { get; }

    /// <summary>The frames the run lasted: a replay plays exactly these.</summary>
    public long FrameCount { get; }

    /// <summary>The encoded input changes (see <see cref="InputRecorder"/>).</summary>
    internal byte[] Changes { get; }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        // Disposing the writer before ToArray flushes it, and leaveOpen keeps the stream usable.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // A byte array is written bare, with no length before it, while strings carry their
            // own; hence the explicit lengths before attachment contents and changes.
            writer.Write(Magic);
            writer.Write((ushort)FORMAT_VERSION);
            writer.Write(GameVersion);
            writer.Write(Seed);
            writer.Write7BitEncodedInt(Arguments.Count);
            foreach (var argument in Arguments)
                writer.Write(argument);
            writer.Write7BitEncodedInt(Attachments.Count);
            foreach (var attachment in Attachments)
            {
                writer.Write(attachment.Name);
                writer.Write7BitEncodedInt(attachment.Content.Length);
                writer.Write(attachment.Content);
            }
            writer.Write(FrameCount);
            writer.Write7BitEncodedInt(Changes.Length);
            writer.Write(Changes);
        }
        var body = stream.ToArray();
        var file = new byte[body.Length + HashLength];
        body.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(body.Length), Hash(body));
        return file;
    }

    public void Write(string path) => File.WriteAllBytes(path, ToBytes());

    /// <summary>Reads a recording file; a missing, foreign or damaged file throws <see cref="RecordingException"/>.</summary>
    public static InputRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
        return Parse(bytes, path);
    }

    public static InputRecording Parse(byte[] bytes, string name)
    {
        if (bytes.Length == 0)
            throw new RecordingException($"the recording {name} is empty");
        if (bytes.Length < Magic.Length + sizeof(ushort) || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException($"{name} is not a Shardkeep recording");
        // Checked before the hash, so a file in another format is reported as such and not as
        // damaged.
        var format = BitConverter.ToUInt16(bytes, Magic.Length);
        if (format != FORMAT_VERSION)
            throw new RecordingException($"the recording {name} is in format {format}; this version plays format {FORMAT_VERSION}");
        var bodyLength = bytes.Length - HashLength;
        // The length test comes first because the slice needs a length that is not negative: a
        // 10-byte file with a good mark and format leaves a body of 2, short of the 10 required.
        if (bodyLength < Magic.Length + sizeof(ushort) || BitConverter.ToUInt64(bytes, bodyLength) != Hash(bytes.AsSpan(0, bodyLength)))
            throw new RecordingException($"the recording {name} is damaged or cut short");
        try
        {
            // The reader sees only the fields, after mark and format and before the hash, so its
            // positions count from the first field.
            using var reader = new BinaryReader(new MemoryStream(bytes, Magic.Length + sizeof(ushort), bodyLength - Magic.Length - sizeof(ushort)), Encoding.UTF8);
            var version = reader.ReadString();
            var seed = reader.ReadInt32();
            var arguments = new string[ReadCount(reader)];
            for (var i = 0; i < arguments.Length; i++)
                arguments[i] = reader.ReadString();
            var attachments = new RecordedAttachment[ReadCount(reader)];
            for (var i = 0; i < attachments.Length; i++)
            {
                var attachmentName = reader.ReadString();
                attachments[i] = new RecordedAttachment(attachmentName, ReadExactly(reader, ReadCount(reader)));
            }
            var frames = reader.ReadInt64();
            var changes = ReadExactly(reader, ReadCount(reader));
            // Bytes left over mean the fields did not add up to the body.
            if (frames < 0 || reader.BaseStream.Position != reader.BaseStream.Length)
                throw new InvalidDataException();
            var recording = new InputRecording(version, seed, arguments, attachments, frames, changes);
            // Its InvalidDataException is caught below and reported as damage, like a failed field
            // read.
            InputReplaySource.Validate(recording);
            return recording;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            throw new RecordingException($"the recording {name} is damaged");
        }
    }

    private static int ReadCount(BinaryReader reader)
    {
        var count = reader.Read7BitEncodedInt();
        // Each counted item takes at least one byte, so a count above the bytes left cannot be
        // true; refusing it here avoids a huge array allocation from a few bad bytes. With 20
        // bytes left, 21 is refused.
        if (count < 0 || count > reader.BaseStream.Length - reader.BaseStream.Position)
            throw new InvalidDataException();
        return count;
    }

    private static byte[] ReadExactly(BinaryReader reader, int count)
    {
        // ReadBytes returns a shorter array at the end of the stream instead of throwing.
        var bytes = reader.ReadBytes(count);
        if (bytes.Length != count)
            throw new EndOfStreamException();
        return bytes;
    }

    /// <summary>64-bit FNV-1a: enough to tell a damaged or cut file from a whole one.</summary>
    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            // XOR before multiply is what makes this FNV-1a; swapping them changes the hash, and
            // existing files would be refused. The product is meant to wrap at 64 bits.
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
