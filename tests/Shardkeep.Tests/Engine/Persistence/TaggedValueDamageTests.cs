/*
 * Feeds broken bytes to the reader and checks the exception's file, offset and message. The theory
 * varies one good 17-byte entry, one fault per row, and sends each through opening and reading as
 * an integer. A separate test covers a file that is too large to be accepted at all.
 */
using Shardkeep.Engine.Persistence;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Persistence;

/// <summary>A damaged file is a clear error naming the file and the offset, never a crash or a huge allocation.</summary>
public sealed class TaggedValueDamageTests
{
    // The good file is "A" = integer -2: 7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B
    [Theory]
    [InlineData("7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF", 3, "entry \"A\" is truncated: its length 10 is more than the 7 bytes that remain")]
    [InlineData("7E 01 41 0A 00", 3, "its length field runs past the end of the file")]
    [InlineData("7E 05 41 42", 1, "bad tag: string length 5 is more than the 2 bytes that remain")]
    [InlineData("7E", 1, "bad tag: the string's length prefix runs past the end of the data")]
    [InlineData("7F 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B", 0, "bad entry marker 0x7F, expected 0x7E")]
    [InlineData("7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B 00", 17, "bad entry marker 0x00")]
    [InlineData("7E 01 41 FF FF FF 7F FF 56 08 A8 E2 FE FF FF FF 7B", 3, "its length 2147483647 is more than the 10 bytes that remain")]
    [InlineData("7E 01 41 FF FF FF FF FF 56 08 A8 E2 FE FF FF FF 7B", 3, "has length -1, less than the 6 bytes every entry needs")]
    [InlineData("7E FF FF FF FF 07 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B", 1, "string length 2147483647 is over the limit of 1024 bytes")]
    [InlineData("7E FF FF FF FF FF 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B", 1, "length prefix is longer than 5 bytes")]
    [InlineData("7E 01 41 0A 00 00 00 FE 56 08 A8 E2 FE FF FF FF 7B", 7, "value header 0xFE, expected 0xFF")]
    [InlineData("7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7C", 16, "end marker 0x7C, expected 0x7B")]
    [InlineData("7E 01 41 0A 00 00 00 FF 6B D7 3E 6E FE FF FF FF 7B", 0, "entry \"A\" holds a float, not an integer")]
    [InlineData("7E 01 41 0A 00 00 00 FF 78 56 34 12 FE FF FF FF 7B", 0, "holds the unknown type code 0x12345678, not an integer")]
    [InlineData("7E 01 41 07 00 00 00 FF 56 08 A8 E2 FE 7B", 12, "holds an integer of 1 bytes, expected 4")]
    [InlineData("7E 01 41 07 00 00 00 FF 9C 7C 4D AD 02 7B", 12, "holds the boolean byte 2, neither 0 nor 1")]
    [InlineData("7E 01 41 08 00 00 00 FF EE F1 E9 FD 05 68 7B", 12, "holds bad text: string length 5 is more than the 1 bytes that remain")]
    [InlineData("7E 01 41 08 00 00 00 FF EE F1 E9 FD 01 C3 7B", 12, "holds bad text: the string is not valid UTF-8")]
    [InlineData("7E 01 41 0A 00 00 00 FF EE F1 E9 FD 01 68 69 6A 7B", 14, "has 2 stray bytes after its text")]
    public void Damage_is_reported_with_file_offset_and_problem(string hex, long offset, string problem)
    {
        // In the good entry the marker is at 0, the tag's length prefix at 1, the length field at
        // 3, the value header at 7, the type code at 8, the value at 12 and the end marker at 16.
        // The length counts from the header through the end marker: 1 + 4 + 4 + 1 = 10. Without a
        // value it is 6, the least allowed.
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "damaged.dat");
        File.WriteAllBytes(path, Hex.Bytes(hex));

        // Opening and reading share one lambda because a row may fail in either. The bad boolean
        // and text rows expect their own message and not "not an integer", so the value's content
        // has to be checked before the requested kind is.
        var e = Assert.Throws<TaggedValueFormatException>(() => TaggedValueReader.Open(path).ReadInt32("A"));

        Assert.Equal(path, e.File);
        Assert.Equal(offset, e.Offset);
        Assert.StartsWith($"{path} at byte {offset}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "huge.dat");
        // SetLength gives the file its size without the test having to build 16 MB of content. The
        // block closes the stream before the reader opens the path.
        using (var stream = File.Create(path))
            stream.SetLength(TaggedValueFormat.MaxFileBytes + 1L);

        var e = Assert.Throws<TaggedValueFormatException>(() => TaggedValueReader.Open(path));
        Assert.Equal(0, e.Offset);
        // Offset 0 would also fit a bad first marker, so this message is what proves that the size
        // check fired.
        Assert.Contains("over the limit of 16777216", e.Message);
    }
}
