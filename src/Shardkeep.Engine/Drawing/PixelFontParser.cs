/*
 * Turns pixel font text into a FontDefinition, whose glyph bitmaps are later packed into the atlas
 * and used by PixelFont. Load reads the file and hands its text to Parse, which reads the header
 * through ParseHeader and then walks the glyph blocks, naming each through ParseGlyphLine. One
 * line index moves forward through header, glyph lines and pixel rows, so each step must leave it
 * on the next unread line. The first fault ends parsing with a ContentException, and required
 * characters are checked only after the last block.
 */
using System.Globalization;
using System.Text;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Parses the bitmap font format of <c>docs/sprite-format.md</c>: a header
/// <c>font &lt;name&gt; cell &lt;W&gt;x&lt;H&gt; baseline &lt;B&gt;</c>, then per character a line
/// <c>glyph &lt;c&gt;</c> (<c>glyph space</c> for the blank) and H rows of W − 1 characters,
/// <c>#</c> for ink and <c>.</c> for empty. Every printable ASCII character (33–126) must be present.
/// </summary>
public static class PixelFontParser
{
    /// <summary>
    /// Fixed, because a blank glyph has no ink to measure. PixelFont uses the same value when the
    /// file defines no space.
    /// </summary>
    public const int SpaceAdvance = 4;
    /// <summary>
    /// The required range starts after the space, so a font without a space glyph still parses.
    /// </summary>
    public const char FirstRequired = '!';
    public const char LastRequired = '~';

    private const string GlyphKeyword = "glyph";

    /// <summary>
    /// The display name, or the path when it is null, appears in errors and becomes the
    /// definition's File.
    /// </summary>
    public static FontDefinition Load(string path, string? displayName = null)
    {
        displayName ??= path;
        return Parse(displayName, TextLines.ReadFile(path, displayName));
    }

    public static FontDefinition Parse(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        var lines = TextLines.Split(text);

        var i = 0;
        while (i < lines.Length && lines[i].Trim().Length == 0)
            i++;
        if (i == lines.Length)
            throw new ContentException(file, 0, "the font file is empty (expected 'font <name> cell <W>x<H> baseline <B>')");
        var headerLine = i + 1;
        var (name, cellWidth, cellHeight, baseline) = ParseHeader(file, headerLine, lines[i].Trim());
        i++;

        // ParseHeader guarantees a cell width of at least 2, so a bitmap row has at least one
        // column.
        var glyphWidth = cellWidth - 1;
        var glyphs = new List<GlyphDefinition>();
        // Maps each character to its line, for the duplicate message and for the check for missing
        // characters.
        var definedOn = new Dictionary<char, int>();
        while (i < lines.Length)
        {
            var lineNumber = i + 1;
            var line = lines[i].Trim();
            // Step past the glyph line before parsing it, so that the row loop below starts on the
            // first pixel row.
            i++;
            if (line.Length == 0)
                continue;

            var c = ParseGlyphLine(file, lineNumber, line);
            if (definedOn.TryGetValue(c, out var first))
                throw new ContentException(file, lineNumber, $"glyph {Describe(c)} is already defined on line {first}");
            definedOn.Add(c, lineNumber);

            var pixels = new Rgba32[glyphWidth * cellHeight];
            // Highest ink column over all rows; -1 means no ink so far.
            var rightmost = -1;
            for (var row = 0; row < cellHeight; row++)
            {
                if (i >= lines.Length)
                    throw new ContentException(file, Math.Max(lines.Length, 1), $"the file ends inside glyph {Describe(c)}: it has {row} rows, expected {cellHeight}");
                var rowNumber = i + 1;
                // Only trailing whitespace is forgiven; a leading space stays and is rejected as a
                // wrong length or character.
                var rowText = lines[i].TrimEnd();
                // Tested before the length, so a block that is short of rows is reported as such
                // and not as a row of the wrong width.
                if (rowText.StartsWith(GlyphKeyword + " ", StringComparison.Ordinal))
                    throw new ContentException(file, rowNumber, $"glyph {Describe(c)} has {row} rows, expected {cellHeight}");
                if (rowText.Length == 0)
                    throw new ContentException(file, rowNumber, $"blank line inside glyph {Describe(c)} (it needs {cellHeight} rows)");
                // The column loop indexes up to glyphWidth, so the length must match exactly
                // first.
                if (rowText.Length != glyphWidth)
                    throw new ContentException(file, rowNumber, $"row {row} of glyph {Describe(c)} is {rowText.Length} characters long, expected {glyphWidth}");
                for (var x = 0; x < glyphWidth; x++)
                {
                    switch (rowText[x])
                    {
                        case '#':
                            pixels[row * glyphWidth + x] = new Rgba32(255, 255, 255, 255);
                            rightmost = Math.Max(rightmost, x);
                            break;
                        case '.':
                            break;
                        default:
                            throw new ContentException(file, rowNumber, $"'{rowText[x]}' in column {x + 1} of glyph {Describe(c)}: glyph rows use '#' for ink and '.' for empty");
                    }
                }
                i++;
            }

            var hasInk = rightmost >= 0;
            if (c == ' ' && hasInk)
                throw new ContentException(file, lineNumber, "the space glyph must be empty");
            if (c != ' ' && !hasInk)
                throw new ContentException(file, lineNumber, $"glyph {Describe(c)} has no ink");
            // Ink ends at column rightmost, so the width from column 0 is rightmost + 1, plus one
            // pixel of spacing: ink up to column 4 gives 6. Blank columns on the left count too.
            var advance = c == ' ' ? SpaceAdvance : rightmost + 2;
            glyphs.Add(new GlyphDefinition(c, glyphWidth, cellHeight, pixels, advance, hasInk, lineNumber));
        }

        // Gathers all missing characters into one error, reported on the header line because they
        // have no line of their own.
        var missing = new StringBuilder();
        for (var c = FirstRequired; c <= LastRequired; c++)
        {
            if (!definedOn.ContainsKey(c))
                missing.Append(missing.Length > 0 ? " " : "").Append(c);
        }
        if (missing.Length > 0)
            throw new ContentException(file, headerLine, $"font '{name}' has no glyph for: {missing}");

        return new FontDefinition(name, cellWidth, cellHeight, baseline, glyphs, file);
    }

    private static (string Name, int CellWidth, int CellHeight, int Baseline) ParseHeader(string file, int lineNumber, string line)
    {
        const string expected = "'font <name> cell <W>x<H> baseline <B>'";
        var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != 6 || tokens[0] != "font" || tokens[2] != "cell" || tokens[4] != "baseline")
            throw new ContentException(file, lineNumber, $"expected {expected} but found '{line}'");
        var size = tokens[3].Split('x');
        if (size.Length != 2 || !TryParseNumber(size[0], out var width) || !TryParseNumber(size[1], out var height))
            throw new ContentException(file, lineNumber, $"the cell size must be '<W>x<H>' with whole numbers, found '{tokens[3]}'");
        // Width starts at 2 because bitmaps are one column narrower than the cell. The upper limit
        // also keeps the pixel array small.
        if (width < 2 || height < 1 || width > 64 || height > 64)
            throw new ContentException(file, lineNumber, $"cell size {width}x{height} is out of range (2x1 to 64x64)");
        // A baseline equal to the height is allowed, which is the bottom edge of the cell.
        if (!TryParseNumber(tokens[5], out var baseline) || baseline > height)
            throw new ContentException(file, lineNumber, $"the baseline must be a row from 0 to {height}, found '{tokens[5]}'");
        return (tokens[1], width, height, baseline);
    }

    private static char ParseGlyphLine(string file, int lineNumber, string line)
    {
        // The line arrives trimmed, so the shortest valid one has 7 characters, such as 'glyph !':
        // keyword, one whitespace, one character. The whitespace test rejects words like 'glyphs'.
        if (!line.StartsWith(GlyphKeyword, StringComparison.Ordinal) || line.Length < GlyphKeyword.Length + 2 || !char.IsWhiteSpace(line[GlyphKeyword.Length]))
            throw new ContentException(file, lineNumber, $"expected 'glyph <c>' but found '{line}'");
        var argument = line[(GlyphKeyword.Length + 1)..].Trim();
        if (argument == "space")
            return ' ';
        // Non-ASCII characters are accepted, but one that needs a surrogate pair has length 2 and
        // is refused.
        if (argument.Length != 1 || char.IsWhiteSpace(argument[0]) || char.IsControl(argument[0]))
            throw new ContentException(file, lineNumber, $"'glyph' takes one character (or 'space'), found '{argument}'");
        return argument[0];
    }

    /// <summary>
    /// Accepts plain ASCII digits only, so signs, spaces and empty text fail. A number too large
    /// for an int, such as 99999999999, also returns false instead of throwing.
    /// </summary>
    private static bool TryParseNumber(string text, out int value)
    {
        value = 0;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return text.Length > 0 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Shows the space as the word the format uses, since a quoted blank would be hard to read in
    /// an error.
    /// </summary>
    internal static string Describe(char c) => c == ' ' ? "'space'" : $"'{c}'";
}
