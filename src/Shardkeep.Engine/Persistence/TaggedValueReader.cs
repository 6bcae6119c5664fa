using System.Buffers.Binary;

namespace Shardkeep.Engine.Persistence;

/// <summary>
/// Reads a tagged-values file. The whole file is read and walked entry by entry when it is opened,
/// checking every marker and every length against what is really there, so a damaged file fails
/// at once with a <see cref="TaggedValueFormatException"/> (file, offset, problem) instead of
/// reading garbage, running off the end or allocating what a broken length asks for. Entries of
/// an unknown type code are kept (a newer game may write them) and only fail when read.
/// </summary>
public sealed class TaggedValueReader
{
    private readonly byte[] data;
    private readonly List<TaggedValueEntry> entries;
    private readonly Dictionary<string, int> firstEntryByTag;

    private TaggedValueReader(string file, byte[] data)
    {
        File = file;
        this.data = data;
        entries = Walk(file, data);
        firstEntryByTag = new Dictionary<string, int>(entries.Count, StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
            firstEntryByTag.TryAdd(entries[i].Tag, i);
        Tags = entries.ConvertAll(e => e.Tag);
    }

    /// <summary>The file as given to <see cref="Open"/>, used in messages.</summary>
    public string File { get; }

    /// <summary>The tags in file order.</summary>
    public IReadOnlyList<string> Tags { get; }

    internal IReadOnlyList<TaggedValueEntry> Entries => entries;

    internal ReadOnlySpan<byte> Data => data;

    /// <summary>
    /// Reads and checks the whole file. Throws <see cref="FileNotFoundException"/> when it is missing
    /// and <see cref="TaggedValueFormatException"/> when it is damaged, over
    /// <see cref="TaggedValueFormat.MaxFileBytes"/> or not a regular file (a pipe would block the read).
    /// </summary>
    public static TaggedValueReader Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileStream stream;
        try
        {
            stream = RegularFile.OpenRead(path);
        }
        catch (NotRegularFileException)
        {
            throw new TaggedValueFormatException(path, 0, "not a regular file");
        }
        using var _ = stream;
        var length = stream.Length;
        if (length > TaggedValueFormat.MaxFileBytes)
            throw new TaggedValueFormatException(path, 0, $"the file is {length} bytes, over the limit of {TaggedValueFormat.MaxFileBytes}");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return new TaggedValueReader(path, bytes);
    }

    /// <summary>Checks bytes already in memory; <paramref name="file"/> names them in messages.</summary>
    public static TaggedValueReader Parse(ReadOnlySpan<byte> bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (bytes.Length > TaggedValueFormat.MaxFileBytes)
            throw new TaggedValueFormatException(file, 0, $"the data is {bytes.Length} bytes, over the limit of {TaggedValueFormat.MaxFileBytes}");
        return new TaggedValueReader(file, bytes.ToArray());
    }

    public bool HasTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return firstEntryByTag.ContainsKey(tag);
    }

    public int ReadInt32(string tag) => BinaryPrimitives.ReadInt32LittleEndian(Value(tag, TaggedValueKind.Integer));

    public float ReadSingle(string tag) => BinaryPrimitives.ReadSingleLittleEndian(Value(tag, TaggedValueKind.Float));

    public bool ReadBoolean(string tag) => Value(tag, TaggedValueKind.Boolean)[0] != 0;

    public byte ReadByte(string tag) => Value(tag, TaggedValueKind.Byte)[0];

    public string ReadText(string tag)
    {
        // Checked when the file was opened, so this cannot fail.
        LengthPrefixedString.TryRead(Value(tag, TaggedValueKind.Text), TaggedValueFormat.MaxTextBytes, out var text, out _, out _);
        return text;
    }

    /// <summary>
    /// The value of the first entry with this tag, for T = int, float, bool, byte or string.
    /// Throws <see cref="KeyNotFoundException"/> when no entry has the tag and
    /// <see cref="TaggedValueFormatException"/> when the entry holds another kind.
    /// </summary>
    public T Read<T>(string tag)
    {
        if (typeof(T) == typeof(int))
            return (T)(object)ReadInt32(tag);
        if (typeof(T) == typeof(float))
            return (T)(object)ReadSingle(tag);
        if (typeof(T) == typeof(bool))
            return (T)(object)ReadBoolean(tag);
        if (typeof(T) == typeof(byte))
            return (T)(object)ReadByte(tag);
        if (typeof(T) == typeof(string))
            return (T)(object)ReadText(tag);
        throw new NotSupportedException($"{typeof(T).Name} is not a tagged value kind: use int, float, bool, byte or string");
    }

    private ReadOnlySpan<byte> Value(string tag, TaggedValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!firstEntryByTag.TryGetValue(tag, out var index))
            throw new KeyNotFoundException($"{File}: no entry is tagged \"{tag}\"");
        var entry = entries[index];
        if (entry.TypeCode != TaggedValueTypeCodes.Of(kind))
        {
            var held = TaggedValueTypeCodes.TryGetKind(entry.TypeCode, out var heldKind)
                ? TaggedValueTypeCodes.Describe(heldKind)
                : "the unknown type code " + TaggedValueTypeCodes.Format(entry.TypeCode);
            throw new TaggedValueFormatException(File, entry.Offset, $"entry \"{tag}\" holds {held}, not {TaggedValueTypeCodes.Describe(kind)}");
        }
        return data.AsSpan(entry.ValueOffset, entry.ValueLength);
    }

    private static List<TaggedValueEntry> Walk(string file, byte[] data)
    {
        var list = new List<TaggedValueEntry>();
        var position = 0;
        while (position < data.Length)
        {
            var entry = ReadEntry(file, data, position);
            list.Add(entry);
            position = entry.Offset + entry.Length;
        }
        return list;
    }

    private static TaggedValueEntry ReadEntry(string file, byte[] data, int start)
    {
        if (data[start] != TaggedValueFormat.EntryMarker)
            throw Damaged(file, start, $"bad entry marker 0x{data[start]:X2}, expected 0x{TaggedValueFormat.EntryMarker:X2}");

        var tagStart = start + 1;
        if (!LengthPrefixedString.TryRead(data.AsSpan(tagStart), TaggedValueFormat.MaxTagBytes, out var tag, out var tagBytes, out var tagProblem))
            throw Damaged(file, tagStart, "bad tag: " + tagProblem);

        var lengthStart = tagStart + tagBytes;
        if (data.Length - lengthStart < 4)
            throw Damaged(file, lengthStart, $"entry \"{tag}\" is truncated: its length field runs past the end of the file");
        var length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(lengthStart, 4));
        var bodyStart = lengthStart + 4;
        var remaining = data.Length - bodyStart;
        if (length < TaggedValueFormat.EntryOverhead)
            throw Damaged(file, lengthStart, $"entry \"{tag}\" has length {length}, less than the {TaggedValueFormat.EntryOverhead} bytes every entry needs");
        if (length > remaining)
            throw Damaged(file, lengthStart, $"entry \"{tag}\" is truncated: its length {length} is more than the {remaining} bytes that remain");

        if (data[bodyStart] != TaggedValueFormat.ValueHeader)
            throw Damaged(file, bodyStart, $"entry \"{tag}\" has value header 0x{data[bodyStart]:X2}, expected 0x{TaggedValueFormat.ValueHeader:X2}");
        var typeCode = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(bodyStart + 1, 4));
        var end = bodyStart + length - 1;
        if (data[end] != TaggedValueFormat.EndMarker)
            throw Damaged(file, end, $"entry \"{tag}\" has end marker 0x{data[end]:X2}, expected 0x{TaggedValueFormat.EndMarker:X2}");

        var valueStart = bodyStart + 5;
        var valueLength = length - TaggedValueFormat.EntryOverhead;
        if (TaggedValueTypeCodes.TryGetKind(typeCode, out var kind))
            CheckValue(file, tag, kind, data.AsSpan(valueStart, valueLength), valueStart);
        return new TaggedValueEntry(tag, typeCode, start, bodyStart + length - start, valueStart, valueLength);
    }

    private static void CheckValue(string file, string tag, TaggedValueKind kind, ReadOnlySpan<byte> value, int valueStart)
    {
        var fixedLength = TaggedValueTypeCodes.FixedValueLength(kind);
        if (fixedLength >= 0)
        {
            if (value.Length != fixedLength)
                throw Damaged(file, valueStart, $"entry \"{tag}\" holds {TaggedValueTypeCodes.Describe(kind)} of {value.Length} bytes, expected {fixedLength}");
            if (kind == TaggedValueKind.Boolean && value[0] > 1)
                throw Damaged(file, valueStart, $"entry \"{tag}\" holds the boolean byte {value[0]}, neither 0 nor 1");
            return;
        }
        if (!LengthPrefixedString.TryRead(value, TaggedValueFormat.MaxTextBytes, out _, out var consumed, out var problem))
            throw Damaged(file, valueStart, $"entry \"{tag}\" holds bad text: {problem}");
        if (consumed != value.Length)
            throw Damaged(file, valueStart + consumed, $"entry \"{tag}\" has {value.Length - consumed} stray bytes after its text");
    }

    private static TaggedValueFormatException Damaged(string file, int offset, string problem) => new(file, offset, problem);
}
