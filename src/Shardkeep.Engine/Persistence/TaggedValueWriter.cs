using System.Buffers.Binary;

namespace Shardkeep.Engine.Persistence;

/// <summary>
/// Writes a tagged-values file. Writes and deletes are held until <see cref="Commit"/>, which
/// builds the new file as the written entries (in write order; writing a tag again keeps its first
/// place with the last value) followed by the previous file's entries whose tags were neither
/// written nor deleted (in their previous order), then writes it to a temporary file in the same
/// folder, flushes it to disk and moves it over the target in one step. A crash or an error at
/// any point leaves either the old file or the new one, never a mix.
/// </summary>
public sealed class TaggedValueWriter
{
    private readonly Func<string, Stream> openTemporary;
    private readonly List<string> order = [];
    private readonly Dictionary<string, byte[]> written = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);

    public TaggedValueWriter(string path)
        : this(path, OpenTemporaryFile)
    {
    }

    /// <summary>For tests: <paramref name="openTemporary"/> opens the stream the new file is written to.</summary>
    internal TaggedValueWriter(string path, Func<string, Stream> openTemporary)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        this.openTemporary = openTemporary;
    }

    /// <summary>The file this writer replaces.</summary>
    public string Path { get; }

    /// <summary>
    /// Kept entries of the previous file that may be left out when keeping them all would take the
    /// new file over <see cref="TaggedValueFormat.MaxFileBytes"/>: without it such a file could
    /// never be written again. Null keeps every entry and refuses the commit instead.
    /// </summary>
    public Func<string, bool>? MayDropWhenFull { get; init; }

    /// <summary>The tags the last <see cref="Commit"/> left out to stay within the size limit.</summary>
    public IReadOnlyList<string> DroppedTags { get; private set; } = [];

    public void Write(string tag, int value)
    {
        var entry = NewEntry(tag, TaggedValueKind.Integer, 4, out var value0);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(value0), value);
        Add(tag, entry);
    }

    public void Write(string tag, float value)
    {
        var entry = NewEntry(tag, TaggedValueKind.Float, 4, out var value0);
        BinaryPrimitives.WriteSingleLittleEndian(entry.AsSpan(value0), value);
        Add(tag, entry);
    }

    public void Write(string tag, bool value)
    {
        var entry = NewEntry(tag, TaggedValueKind.Boolean, 1, out var value0);
        entry[value0] = value ? (byte)1 : (byte)0;
        Add(tag, entry);
    }

    public void Write(string tag, byte value)
    {
        var entry = NewEntry(tag, TaggedValueKind.Byte, 1, out var value0);
        entry[value0] = value;
        Add(tag, entry);
    }

    public void Write(string tag, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var byteCount = LengthPrefixedString.GetByteCount(value);
        if (byteCount > TaggedValueFormat.MaxTextBytes)
            throw new ArgumentException($"the text for \"{tag}\" is {byteCount} bytes, over the limit of {TaggedValueFormat.MaxTextBytes}", nameof(value));
        var entry = NewEntry(tag, TaggedValueKind.Text, LengthPrefixedString.GetPrefixLength(byteCount) + byteCount, out var value0);
        LengthPrefixedString.Write(entry.AsSpan(value0), value);
        Add(tag, entry);
    }

    /// <summary>Removes the tag: from what this writer wrote, and from the previous file on commit.</summary>
    public void Delete(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (written.Remove(tag))
            order.Remove(tag);
        deleted.Add(tag);
    }

    /// <summary>
    /// Replaces the file. A previous file that is damaged is not overwritten: its entries could not
    /// be carried over, so this throws <see cref="TaggedValueFormatException"/> and leaves it as it
    /// is. The writer keeps its writes; committing again writes them again.
    /// </summary>
    public void Commit()
    {
        var previous = ReadPrevious();
        var kept = new List<TaggedValueEntry>();
        long size = 0;
        foreach (var tag in order)
            size += written[tag].Length;
        if (previous is not null)
        {
            foreach (var entry in previous.Entries)
            {
                if (written.ContainsKey(entry.Tag) || deleted.Contains(entry.Tag))
                    continue;
                kept.Add(entry);
                size += entry.Length;
            }
        }
        var dropped = new List<string>();
        if (size > TaggedValueFormat.MaxFileBytes && MayDropWhenFull is { } mayDrop)
        {
            for (var i = kept.Count - 1; i >= 0; i--)
            {
                if (!mayDrop(kept[i].Tag))
                    continue;
                size -= kept[i].Length;
                dropped.Add(kept[i].Tag);
                kept.RemoveAt(i);
            }
            dropped.Reverse();
        }
        if (size > TaggedValueFormat.MaxFileBytes)
            throw new InvalidOperationException($"{Path}: the new file would be {size} bytes, over the limit of {TaggedValueFormat.MaxFileBytes}; nothing was written");

        var temporary = AtomicFile.TemporaryPathFor(Path);
        try
        {
            using (var stream = openTemporary(temporary))
            {
                foreach (var tag in order)
                    stream.Write(written[tag]);
                foreach (var entry in kept)
                    stream.Write(previous!.Data.Slice(entry.Offset, entry.Length));
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
                // Moved while still open: the lock held on it tells a start-up clean-up that it is in use.
                File.Move(temporary, System.IO.Path.GetFullPath(Path), overwrite: true);
            }
        }
        catch
        {
            AtomicFile.TryDelete(temporary);
            throw;
        }
        DroppedTags = dropped;
    }

    private TaggedValueReader? ReadPrevious()
    {
        try
        {
            return TaggedValueReader.Open(Path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (TaggedValueFormatException e)
        {
            throw new TaggedValueFormatException(e.File, e.Offset, e.Problem + "; the file is damaged and was left as it was, nothing was written", e);
        }
    }

    private static byte[] NewEntry(string tag, TaggedValueKind kind, int valueBytes, out int valueOffset)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (tag.Length == 0)
            throw new ArgumentException("a tag must not be empty", nameof(tag));
        var tagBytes = LengthPrefixedString.GetByteCount(tag);
        if (tagBytes > TaggedValueFormat.MaxTagBytes)
            throw new ArgumentException($"the tag \"{tag}\" is {tagBytes} bytes, over the limit of {TaggedValueFormat.MaxTagBytes}", nameof(tag));
        var length = TaggedValueFormat.LengthField(valueBytes);
        var entry = new byte[1 + LengthPrefixedString.GetPrefixLength(tagBytes) + tagBytes + 4 + length];
        var at = 0;
        entry[at++] = TaggedValueFormat.EntryMarker;
        at += LengthPrefixedString.Write(entry.AsSpan(at), tag);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(at), length);
        at += 4;
        entry[at++] = TaggedValueFormat.ValueHeader;
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(at), TaggedValueTypeCodes.Of(kind));
        at += 4;
        valueOffset = at;
        entry[^1] = TaggedValueFormat.EndMarker;
        return entry;
    }

    private void Add(string tag, byte[] entry)
    {
        if (!written.ContainsKey(tag))
            order.Add(tag);
        written[tag] = entry;
        deleted.Remove(tag);
    }

    private static Stream OpenTemporaryFile(string path) => AtomicFile.CreateTemporary(path);
}
