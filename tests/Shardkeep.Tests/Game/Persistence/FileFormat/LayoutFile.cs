/*
 * Gives the save file tests a second implementation of the format to compare the game with. Write
 * takes tag and value pairs, encodes each value on its own and wraps it with markers, length and
 * type code. Read goes the other way and returns entries, stopping the test at the first byte that
 * does not fit. The runtime type of a value picks its type code, and the code picks the type on
 * reading, so a value comes back as the type it was written from. No state is kept between calls.
 */
using System.Text;

namespace Shardkeep.Tests.Game.Persistence.FileFormat;

/// <summary>
/// The save files' format written and read from its layout table alone, with nothing of the game's
/// own reader and writer: entries of marker 0x7E, a length-prefixed UTF-8 tag, an int32 length of
/// what follows, value header 0xFF, an int32 type code, the value and end marker 0x7B, little-endian.
/// </summary>
internal static class LayoutFile
{
    public const byte EntryMarker = 0x7E;
    public const byte ValueHeader = 0xFF;
    public const byte EndMarker = 0x7B;
    public const uint IntegerCode = 0xE2A80856;
    public const uint FloatCode = 0x6E3ED76B;
    public const uint BooleanCode = 0xAD4D7C9C;
    public const uint ByteCode = 0x369FC2DB;
    public const uint TextCode = 0xFDE9F1EE;

    /// <summary>
    /// Invalid bytes throw instead of turning into replacement characters, so a damaged tag or text
    /// fails the read.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Goes by the runtime type, so callers must cast: a plain 0 is stored as an integer, (byte)0
    /// as a byte. This is also where Write rejects unsupported types, as Value just returns no
    /// bytes for them.
    /// </summary>
    public static uint CodeOf(object value) => value switch
    {
        int => IntegerCode,
        float => FloatCode,
        bool => BooleanCode,
        byte => ByteCode,
        string => TextCode,
        _ => throw new ArgumentException($"no kind stores a {value.GetType().Name}"),
    };

    public static byte[] Write(IEnumerable<(string Tag, object Value)> entries)
    {
        using var stream = new MemoryStream();
        // The inner using ends before ToArray, so the writer has flushed by then. A MemoryStream
        // still hands out its bytes after being closed.
        using (var writer = new BinaryWriter(stream, Utf8))
        {
            foreach (var (tag, value) in entries)
            {
                var body = Value(value);
                writer.Write(EntryMarker);
                WriteString(writer, tag);
                // Counts header, type code, value and end marker: 1 + 4 + 4 + 1 = 10 for an
                // integer. The entry marker, the tag and this field itself are left out.
                writer.Write(1 + 4 + body.Length + 1);
                writer.Write(ValueHeader);
                writer.Write(CodeOf(value));
                writer.Write(body);
                writer.Write(EndMarker);
            }
        }
        return stream.ToArray();
    }

    public static void WriteFile(string path, IEnumerable<(string Tag, object Value)> entries) => File.WriteAllBytes(path, Write(entries));

    /// <summary>Every entry in file order; fails on any break of the layout.</summary>
    public static List<LayoutEntry> Read(byte[] bytes)
    {
        var entries = new List<LayoutEntry>();
        using var reader = new BinaryReader(new MemoryStream(bytes), Utf8);
        while (reader.BaseStream.Position < bytes.Length)
        {
            Assert.Equal(EntryMarker, reader.ReadByte());
            var tag = ReadString(reader);
            var length = reader.ReadInt32();
            var start = reader.BaseStream.Position;
            Assert.Equal(ValueHeader, reader.ReadByte());
            var code = reader.ReadUInt32();
            // The arms share no common type, so each result is boxed as it is and an integer is
            // not widened to a float.
            object value = code switch
            {
                IntegerCode => reader.ReadInt32(),
                FloatCode => reader.ReadSingle(),
                BooleanCode => ReadBoolean(reader),
                ByteCode => reader.ReadByte(),
                TextCode => ReadString(reader),
                _ => throw new InvalidDataException($"{tag}: unknown type code 0x{code:X8}"),
            };
            Assert.Equal(EndMarker, reader.ReadByte());
            // The value was read by its type code alone, which makes this an independent check of
            // the stored length.
            Assert.Equal(length, reader.BaseStream.Position - start);
            entries.Add(new LayoutEntry(tag, code, length, value));
        }
        return entries;
    }

    public static List<LayoutEntry> ReadFile(string path) => Read(File.ReadAllBytes(path));

    private static byte[] Value(object value)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8))
        {
            switch (value)
            {
                case int i:
                    writer.Write(i);
                    break;
                case float f:
                    writer.Write(f);
                    break;
                case bool b:
                    writer.Write((byte)(b ? 1 : 0));
                    break;
                case byte b:
                    writer.Write(b);
                    break;
                case string s:
                    WriteString(writer, s);
                    break;
            }
        }
        return stream.ToArray();
    }

    /// <summary>The UTF-8 byte count in 7 bits a byte, low bits first, the high bit on all but the last; then the bytes.</summary>
    private static void WriteString(BinaryWriter writer, string text)
    {
        var bytes = Utf8.GetBytes(text);
        var count = (uint)bytes.Length;
        // 300 is 0x12C: the first byte takes the low seven bits with the high bit set, AC, and the
        // remaining 2 follows as 02.
        while (count >= 0x80)
        {
            writer.Write((byte)(count | 0x80));
            count >>= 7;
        }
        writer.Write((byte)count);
        writer.Write(bytes);
    }

    private static string ReadString(BinaryReader reader)
    {
        var count = 0;
        // Reverses the prefix: AC 02 gives 0x2C + (2 << 7) = 44 + 256 = 300. Shifts run from 0 to
        // 28, hence at most five bytes.
        for (var shift = 0; ; shift += 7)
        {
            Assert.True(shift < 35, "a length prefix longer than five bytes");
            var part = reader.ReadByte();
            count |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
                break;
        }
        // ReadBytes returns fewer bytes at the end of the data without failing; the next read of
        // the entry then throws.
        return Utf8.GetString(reader.ReadBytes(count));
    }

    /// <summary>
    /// Stricter than BinaryReader.ReadBoolean, which takes any nonzero byte as true.
    /// </summary>
    private static bool ReadBoolean(BinaryReader reader)
    {
        var value = reader.ReadByte();
        Assert.True(value is 0 or 1, $"a boolean byte of {value}");
        return value == 1;
    }
}
