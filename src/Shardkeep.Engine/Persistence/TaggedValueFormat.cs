namespace Shardkeep.Engine.Persistence;

/// <summary>
/// The byte layout of a tagged-values file, shared by the reader and the writer. A file is a plain
/// run of entries, little-endian: marker 0x7E, the tag as a length-prefixed string, an int32
/// length (bytes that follow it, end marker included), 0xFF, the int32 type code, the value, 0x7B.
/// </summary>
public static class TaggedValueFormat
{
    public const byte EntryMarker = 0x7E;
    public const byte ValueHeader = 0xFF;
    public const byte EndMarker = 0x7B;

    /// <summary>Value header, type code and end marker: the smallest possible length field.</summary>
    public const int EntryOverhead = 1 + 4 + 1;

    /// <summary>Save files are tiny; anything bigger is damage, and reading it whole must stay cheap.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Tags are short names; a longer one means a damaged length prefix.</summary>
    public const int MaxTagBytes = 1024;

    public const int MaxTextBytes = 1024 * 1024;

    /// <summary>The length field of an entry holding a value of this many bytes.</summary>
    public static int LengthField(int valueBytes) => EntryOverhead + valueBytes;
}
