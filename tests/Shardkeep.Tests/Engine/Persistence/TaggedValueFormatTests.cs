/*
 * Pins the byte layout of tagged entries and the rules for tags. One fixture string serves both
 * directions: the writer must produce it exactly, and the reader must understand it without the
 * writer's help, so a mistake shared by both cannot cancel out. Other tests round-trip edge values
 * through a real file, check the string length prefix on its own, and cover repeated, invalid and
 * missing tags.
 */
using System.Buffers.Binary;
using Shardkeep.Engine.Persistence;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Persistence;

public sealed class TaggedValueFormatTests
{
    // One entry of each kind: marker, tag, length, 0xFF, type code, value, 0x7B.
    private const string FixtureHex =
        "7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B " + // "A" integer -2
        "7E 01 46 0A 00 00 00 FF 6B D7 3E 6E 00 00 C0 3F 7B " + // "F" float 1.5
        "7E 01 42 07 00 00 00 FF 9C 7C 4D AD 01 7B " + // "B" boolean true
        "7E 01 62 07 00 00 00 FF DB C2 9F 36 C8 7B " + // "b" byte 200
        "7E 01 54 0A 00 00 00 FF EE F1 E9 FD 03 68 C3 A9 7B"; // "T" text "hé"

    [Fact]
    public void The_writer_produces_the_fixture_byte_for_byte_and_the_reader_reads_it()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "fixture.dat");
        var writer = new TaggedValueWriter(path);
        writer.Write("A", -2);
        writer.Write("F", 1.5f);
        writer.Write("B", true);
        // "B" and "b" are separate entries, so tags must be compared with case.
        writer.Write("b", (byte)200);
        writer.Write("T", "hé");
        writer.Commit();

        Assert.Equal(FixtureHex, Hex.Of(File.ReadAllBytes(path)));

        // Parse gets the bytes from the constant and not from the file just written; the second
        // argument is only the name used in messages.
        var reader = TaggedValueReader.Parse(Hex.Bytes(FixtureHex), "fixture");
        Assert.Equal(["A", "F", "B", "b", "T"], reader.Tags);
        Assert.Equal(-2, reader.ReadInt32("A"));
        Assert.Equal(1.5f, reader.ReadSingle("F"));
        Assert.True(reader.ReadBoolean("B"));
        Assert.Equal(200, reader.ReadByte("b"));
        Assert.Equal("hé", reader.ReadText("T"));
    }

    /// <summary>
    /// The second number is the expected length field: 6 bytes of framing plus the value. An
    /// integer or float adds 4, a boolean or byte adds 1, and text adds its prefix and UTF-8 bytes.
    /// The 300-character string needs a two-byte prefix, because one byte reaches only 127.
    /// </summary>
    public static TheoryData<object, int> RoundTripValues => new()
    {
        { int.MinValue, 10 },
        { int.MaxValue, 10 },
        { -0f, 10 },
        { float.NegativeInfinity, 10 },
        { float.NaN, 10 },
        { 37.25f, 10 },
        { false, 7 },
        { true, 7 },
        { (byte)0, 7 },
        { (byte)255, 7 },
        { "", 7 },
        { "Bölüm 3 — 炎", 6 + 1 + 17 },
        { new string('x', 300), 6 + 2 + 300 },
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Every_kind_round_trips_with_the_entry_length_of_its_kind(object value, int lengthField)
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "values.dat");
        var writer = new TaggedValueWriter(path);
        // The boxed value's runtime type picks the Write overload, and so the kind of entry
        // stored.
        switch (value)
        {
            case int i: writer.Write("Tag", i); break;
            case float f: writer.Write("Tag", f); break;
            case bool b: writer.Write("Tag", b); break;
            case byte b: writer.Write("Tag", b); break;
            case string s: writer.Write("Tag", s); break;
        }
        writer.Commit();

        var bytes = File.ReadAllBytes(path);
        // Marker, a one-byte prefix and "Tag", then the length field.
        Assert.Equal(lengthField, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(5)));
        // The length field counts neither itself nor what comes before it, so an integer entry
        // with length 10 makes a file of 19 bytes.
        Assert.Equal(1 + 1 + 3 + 4 + lengthField, bytes.Length);
        var reader = TaggedValueReader.Open(path);
        object read = value switch
        {
            int => reader.Read<int>("Tag"),
            float => reader.Read<float>("Tag"),
            bool => reader.Read<bool>("Tag"),
            byte => reader.Read<byte>("Tag"),
            _ => reader.Read<string>("Tag"),
        };
        // Floats are compared by their bits because -0f equals 0f as a number, and a lost sign
        // would go unnoticed.
        if (value is float expected)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits((float)read));
        else
            Assert.Equal(value, read);
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(16383, "FF 7F")]
    [InlineData(16384, "80 80 01")]
    [InlineData(int.MaxValue, "FF FF FF FF 07")]
    public void Length_prefixes_use_seven_bits_per_byte_low_bits_first(int count, string prefixHex)
    {
        // The largest count needs 31 bits, which at seven per byte takes five bytes. For 300, the
        // low seven bits are 0x2C, stored as AC with the continuation bit set, and the remaining 2
        // follows as 02.
        var prefix = new byte[LengthPrefixedString.MaxPrefixBytes];
        var written = LengthPrefixedString.WritePrefix(prefix, count);

        Assert.Equal(prefixHex, Hex.Of(prefix[..written]));
        // The length calculated without writing must agree with the number of bytes really
        // written.
        Assert.Equal(written, LengthPrefixedString.GetPrefixLength(count));
    }

    [Fact]
    public void A_tag_written_twice_keeps_its_first_place_with_the_last_value()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "twice.dat");
        var writer = new TaggedValueWriter(path);
        writer.Write("First", 1);
        writer.Write("Second", 2);
        // The second write replaces the value in place; it neither adds an entry nor moves the tag
        // behind "Second".
        writer.Write("First", 3);
        writer.Commit();

        var reader = TaggedValueReader.Open(path);
        Assert.Equal(["First", "Second"], reader.Tags);
        Assert.Equal(3, reader.ReadInt32("First"));
    }

    // A tag of `repeat` times one character (a code, so a lone surrogate survives the test runner).
    [Theory]
    [InlineData('t', 0, "must not be empty")]
    [InlineData(0xD800, 1, "unpaired surrogate")]
    [InlineData('t', 1025, "1025 bytes, over the limit of 1024")]
    [InlineData('é', 513, "1026 bytes, over the limit of 1024")]
    public void Tags_the_reader_would_reject_are_refused_when_written(int character, int repeat, string problem)
    {
        var writer = new TaggedValueWriter(Path.Combine(Path.GetTempPath(), "never-written.dat"));
        // Commit is never called, so the refusal has to come from Write itself. The limit counts
        // UTF-8 bytes, not characters: 513 times 'é' is 1026 bytes. ThrowsAny also accepts
        // exceptions derived from ArgumentException.
        var e = Assert.ThrowsAny<ArgumentException>(() => writer.Write(new string((char)character, repeat), 1));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Reading_a_missing_tag_names_the_file_and_the_tag()
    {
        // No file is involved here; the name given to Parse is what the message must start with.
        var reader = TaggedValueReader.Parse(Hex.Bytes(FixtureHex), "fixture");
        Assert.False(reader.HasTag("Missing"));
        var e = Assert.Throws<KeyNotFoundException>(() => reader.ReadInt32("Missing"));
        Assert.Equal("fixture: no entry is tagged \"Missing\"", e.Message);
    }
}
