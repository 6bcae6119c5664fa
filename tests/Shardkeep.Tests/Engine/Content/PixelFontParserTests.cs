/*
 * Checks the parser for fonts drawn as rows of '#' and '.', starting from the complete font that
 * ContentFixtures builds. The good cases read back sizes, advances and pixels, or take glyphs out
 * of that text first. The error cases feed short broken files and check that the reported line is
 * the one to correct.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Tests.Engine.Content;

public sealed class PixelFontParserTests
{
    [Fact]
    public void ParsesHeaderGlyphsAndAdvances()
    {
        var font = ContentFixtures.Font;

        Assert.Equal(("pixel", 6, 9, 7), (font.Name, font.CellWidth, font.CellHeight, font.Baseline));
        // The space and the 94 characters from '!' to '~'.
        Assert.Equal(95, font.Glyphs.Count);
        var glyphs = font.Glyphs.ToDictionary(g => g.Character);
        // An advance is the last inked column, counted from 0, plus 2: 4 + 2 for 'H' and 1 + 2 for
        // 'i'. The space has no ink to measure and gets 4.
        Assert.Equal(6, glyphs['H'].Advance);
        Assert.Equal(3, glyphs['i'].Advance);
        Assert.Equal(4, glyphs[' '].Advance);
        Assert.False(glyphs[' '].HasInk);
        Assert.Equal((5, 9), (glyphs['H'].Width, glyphs['H'].Height));
        // Ink is opaque white, so a tint colours it.
        Assert.Equal(255, glyphs['H'].Pixels[0].A);
        // The top row of 'H' is "#...#", so pixel 0 is ink and pixel 1 is clear.
        Assert.Equal(0, glyphs['H'].Pixels[1].A);
    }

    [Fact]
    public void TheSpaceGlyphIsOptional()
    {
        var text = ContentFixtures.FontText().Replace("glyph space\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n", "");
        Assert.DoesNotContain(PixelFontParser.Parse("f.font", text).Glyphs, g => g.Character == ' ');
    }

    [Fact]
    public void MissingCharactersAreNamed()
    {
        var text = RemoveGlyph(RemoveGlyph(ContentFixtures.FontText(), 'A'), '~');
        var error = Assert.Throws<ContentException>(() => PixelFontParser.Parse("fonts/pixel.font", text));
        // A missing glyph has no line of its own, so the error points to the header and lists the
        // missing characters together.
        Assert.Equal(1, error.Line);
        Assert.EndsWith("has no glyph for: A ~", error.Message);
    }

    [Theory]
    [InlineData("fnt pixel cell 6x9 baseline 7", 1, "expected 'font <name> cell <W>x<H> baseline <B>'")]
    [InlineData("\nfont pixel cell 6by9 baseline 7", 2, "the cell size must be '<W>x<H>'")]
    [InlineData("font pixel cell 6x9 baseline 12", 1, "the baseline must be a row from 0 to 9")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph\n", 2, "expected 'glyph <c>'")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph ab\n", 2, "'glyph' takes one character (or 'space'), found 'ab'")]
    [InlineData("font pixel cell 6x9 baseline 7\n#....\n", 2, "expected 'glyph <c>' but found '#....'")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#....\n####\n", 4, "row 1 of glyph 'a' is 4 characters long, expected 5")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#..x.\n", 3, "'x' in column 4 of glyph 'a'")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#....\n\n", 4, "blank line inside glyph 'a'")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#....\nglyph b\n", 4, "glyph 'a' has 1 rows, expected 9")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#....\n", 3, "the file ends inside glyph 'a'")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n", 2, "glyph 'a' has no ink")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph space\n#....\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n.....\n", 2, "the space glyph must be empty")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#....\n#....\n#....\n#....\n#....\n#....\n#....\n.....\n.....\n#....\n", 12, "expected 'glyph <c>' but found '#....'")]
    [InlineData("font pixel cell 6x9 baseline 7\nglyph a\n#....\n#....\n#....\n#....\n#....\n#....\n#....\n.....\n.....\n\nglyph a\n", 13, "glyph 'a' is already defined on line 2")]
    public void ReportsTheLineOfEachError(string text, int line, string problem)
    {
        var error = Assert.Throws<ContentException>(() => PixelFontParser.Parse("fonts/pixel.font", text));
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Problem);
        Assert.Equal($"fonts/pixel.font:{line}: {error.Problem}", error.Message);
    }

    [Fact]
    public void AnEmptyFileIsAnError()
    {
        var error = Assert.Throws<ContentException>(() => PixelFontParser.Parse("fonts/pixel.font", "\n\n"));
        // With no content to point at, the message goes from the file name straight to the
        // problem, without a line number.
        Assert.StartsWith("fonts/pixel.font: the font file is empty", error.Message);
    }

    /// <summary>
    /// Cuts one glyph out of the fixture font by building its text again from GlyphRows. The check
    /// that the block is present stops a change in the fixture's layout from turning the removal
    /// into a silent no-op. The newline left behind only adds a blank line between glyphs, where
    /// the parser allows it.
    /// </summary>
    private static string RemoveGlyph(string text, char c)
    {
        var block = $"\nglyph {c}\n" + string.Join("", ContentFixtures.GlyphRows(c).Select(r => r + "\n"));
        Assert.Contains(block, text);
        return text.Replace(block, "\n");
    }
}
