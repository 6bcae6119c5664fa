/*
 * Checks that TextLines finds lines the same way through Ranges as through Split, including for
 * empty text and lone carriage returns, and that ReadFile returns a file's text unchanged.
 */
using System.Text;
using Shardkeep.Engine.Content;

namespace Shardkeep.Tests.Engine.Content;

public sealed class TextLinesTests
{
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("a")]
    [InlineData("a\n")]
    [InlineData("a\nb")]
    [InlineData("a\r\nb\r\n")]
    [InlineData("\r\n\r\n")]
    [InlineData("a\n\n\nb\n\n")]
    [InlineData("end\r")]
    [InlineData("x\ry\n")]
    public void Line_ranges_find_the_same_lines_as_splitting(string text)
    {
        var ranges = TextLines.Ranges(text);

        Assert.Equal(TextLines.Split(text), ranges.Select(r => text[r]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_reads_as_its_text_with_or_without_a_byte_order_mark(bool withMark)
    {
        using var dir = new TempDirectory();
        const string text = "sprite gem 2x1\nkw\nend\n# é and ✓ stay as they are\n";
        var path = Path.Combine(dir.Path, "gem.sprites");
        // With the flag set, WriteAllText puts three mark bytes before the text; they must not
        // appear as a leading character in the result.
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: withMark));

        Assert.Equal(text, TextLines.ReadFile(path, "gem.sprites"));
    }
}
