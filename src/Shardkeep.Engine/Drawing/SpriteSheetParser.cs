/*
 * Turns sheet text into sprite definitions in a single forward pass, stopping at the first error.
 * Parse finds each sprite line between blank and comment lines, has ParseHeader check it, takes an
 * optional pivot line and hands over to ReadFrames for the pixel rows. Both loops advance the same
 * zero-based line index, so messages add one to it. Inside a sprite the rules are strict: each
 * line must be a full pixel row, a frame separator or the end keyword.
 */
using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Parses one <c>.sprites</c> file (see <c>docs/sprite-format.md</c>) into sprite definitions. Every
/// error is a <see cref="ContentException"/> naming the file and the exact line.
/// </summary>
public static class SpriteSheetParser
{
    /// <summary>The largest width or height of a sprite: a page of the atlas less its padding.</summary>
    public const int MaxSize = AtlasPacker.DefaultPageSize - 2 * AtlasPacker.Padding;

    private const string FrameSeparator = "---";
    private const string EndKeyword = "end";

    /// <summary>Parses the text of one sprite file; <paramref name="file"/> is the name used in messages.</summary>
    public static List<SpriteDefinition> Parse(string file, string text, Palette palette)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(palette);

        // Lines are read as spans of the text: a sheet is thousands of pixel rows, none worth a string.
        var lines = TextLines.Ranges(text);
        var result = new List<SpriteDefinition>();
        // Catches repeats within this text only; SpriteAtlas.Build catches names repeated across
        // files.
        var definedOn = new Dictionary<string, int>(StringComparer.Ordinal);
        var i = 0;
        while (i < lines.Length)
        {
            var lineNumber = i + 1;
            var trimmed = text.AsSpan(lines[i]).Trim();
            i++;
            if (trimmed.Length == 0 || trimmed[0] == '#')
                continue;

            var header = ParseHeader(file, lineNumber, trimmed.ToString());
            if (definedOn.TryGetValue(header.Name, out var firstLine))
                throw new ContentException(file, lineNumber, $"sprite '{header.Name}' is already defined on line {firstLine}");
            definedOn.Add(header.Name, lineNumber);

            var pivot = header.Pivot;
            // The pivot line is taken only directly after a sprite line that has no pivot of its
            // own. Any other pivot line inside the sprite reaches ReadFrames, which rejects it.
            if (pivot is null && i < lines.Length && IsPivotLine(text.AsSpan(lines[i]).Trim()))
            {
                var pivotLine = text.AsSpan(lines[i]).Trim().ToString();
                var tokens = SplitTokens(pivotLine);
                if (tokens.Length != 2)
                    throw new ContentException(file, i + 1, $"expected 'pivot <x>,<y>' but found '{pivotLine}'");
                pivot = ParsePivot(file, i + 1, tokens[1], header.Width, header.Height);
                i++;
            }

            var frames = ReadFrames(file, text, lines, ref i, palette, header.Name, lineNumber, header.Width, header.Height);
            // The default pivot is the bottom centre. The halving is integer division, so a sprite
            // 5 wide and 8 high gets 2,8 and the pivot stays on a whole pixel.
            var pivotVector = pivot ?? new Vector2(header.Width / 2, header.Height);
            result.Add(new SpriteDefinition(header.Name, header.Width, header.Height, pivotVector, frames, file, lineNumber));
        }
        return result;
    }

    /// <summary>
    /// Expects i at the first line after the header and any pivot line, and leaves it just past the
    /// end keyword, where Parse looks for the next sprite. Returned frames are all complete, and
    /// there is at least one.
    /// </summary>
    private static List<Rgba32[]> ReadFrames(
        string file, string text, Range[] lines, ref int i, Palette palette, string name, int headerLine, int width, int height)
    {
        var frames = new List<Rgba32[]>();
        var pixels = new Rgba32[width * height];
        var row = 0;
        while (true)
        {
            if (i >= lines.Length)
            {
                throw new ContentException(file, Math.Max(lines.Length, 1),
                    $"the file ends inside sprite '{name}' (line {headerLine}): missing '{EndKeyword}'");
            }

            var lineNumber = i + 1;
            // Only the end is trimmed, because leading spaces count as columns. An indented
            // keyword is therefore not recognised as one.
            var line = text.AsSpan(lines[i]).TrimEnd();
            i++;

            // Keywords are matched before pixels, so a sprite 3 wide cannot have a row spelling
            // 'end' or '---', even if the palette has those characters.
            var isEnd = line.SequenceEqual(EndKeyword);
            if (isEnd || line.SequenceEqual(FrameSeparator))
            {
                if (row == 0 && frames.Count == 0 && isEnd)
                    throw new ContentException(file, lineNumber, $"sprite '{name}' has no frames");
                if (row < height)
                {
                    throw new ContentException(file, lineNumber,
                        $"frame {frames.Count} of '{name}' has {row} rows, expected {height}");
                }
                frames.Add(pixels);
                if (isEnd)
                    return frames;
                // The finished array now belongs to the frame list, so the next frame needs its
                // own; reusing it would overwrite the stored pixels.
                pixels = new Rgba32[width * height];
                row = 0;
                continue;
            }

            var trimmed = line.TrimStart();
            // Tested before the row count and width, so a forgotten 'end' is reported as such and
            // not as a surplus or badly sized row.
            if (trimmed.StartsWith("sprite ", StringComparison.Ordinal) || trimmed.SequenceEqual("sprite"))
            {
                throw new ContentException(file, lineNumber,
                    $"a new sprite starts inside sprite '{name}' (line {headerLine}): frame {frames.Count} has {row} of {height} rows and there is no '{EndKeyword}'");
            }
            // Comes before the blank-line check, so an empty line after the last row is reported
            // as an unexpected extra line.
            if (row == height)
            {
                throw new ContentException(file, lineNumber,
                    $"frame {frames.Count} of '{name}' already has its {height} rows: expected '{FrameSeparator}' or '{EndKeyword}' but found '{line.ToString()}'");
            }
            if (line.Length == 0)
                throw new ContentException(file, lineNumber, $"blank lines are not allowed inside sprite '{name}'");
            // A row whose first non-blank character is '#' is taken for a comment, so that
            // character cannot start a pixel row.
            if (trimmed.StartsWith('#'))
                throw new ContentException(file, lineNumber, $"comments are not allowed inside sprite '{name}'");
            if (IsPivotLine(trimmed))
                throw new ContentException(file, lineNumber, "'pivot' must be on the sprite line or the line right after it");
            if (line.Length != width)
            {
                throw new ContentException(file, lineNumber,
                    $"row {row} of frame {frames.Count} of '{name}' is {line.Length} characters long, expected {width}");
            }

            // Rows are stored one after another from the top: in a sprite 16 wide, row 2 starts at
            // index 32.
            var offset = row * width;
            for (var x = 0; x < width; x++)
            {
                var c = line[x];
                if (!palette.TryGetColor(c, out var color))
                {
                    throw new ContentException(file, lineNumber,
                        $"unknown colour '{Describe(c)}' in column {x + 1} of sprite '{name}' (not in the palette)");
                }
                pixels[offset + x] = color;
            }
            row++;
        }
    }

    /// <summary>
    /// The line must hold at least one token, since tokens[0] is read unchecked; Parse ensures this
    /// by skipping blank lines.
    /// </summary>
    private static Header ParseHeader(string file, int lineNumber, string line)
    {
        var tokens = SplitTokens(line);
        if (tokens[0] != "sprite")
            throw new ContentException(file, lineNumber, $"expected 'sprite <name> <width>x<height>' but found '{line}'");
        if (tokens.Length < 3)
            throw new ContentException(file, lineNumber, $"the sprite line needs a name and a size ('sprite <name> <width>x<height>'), found '{line}'");

        var name = tokens[1];
        if (!IsValidName(name))
            throw new ContentException(file, lineNumber, $"sprite name '{name}' may only contain lower-case letters, digits and '_'");

        if (!TryParsePair(tokens[2], 'x', out var width, out var height))
            throw new ContentException(file, lineNumber, $"sprite size must be '<width>x<height>' with whole numbers, found '{tokens[2]}'");
        // Zero passes the digit parser and is refused here. The upper bound also limits the width
        // * height arrays ReadFrames allocates.
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ContentException(file, lineNumber, $"sprite size {width}x{height} is out of range (1x1 to {MaxSize}x{MaxSize})");

        Vector2? pivot = null;
        if (tokens.Length > 3)
        {
            if (tokens[3] != "pivot")
                throw new ContentException(file, lineNumber, $"unexpected '{tokens[3]}' on the sprite line (expected 'pivot <x>,<y>')");
            if (tokens.Length < 5)
                throw new ContentException(file, lineNumber, "'pivot' needs a position: 'pivot <x>,<y>'");
            if (tokens.Length > 5)
                throw new ContentException(file, lineNumber, $"unexpected '{tokens[5]}' after the pivot");
            pivot = ParsePivot(file, lineNumber, tokens[4], width, height);
        }
        return new Header(name, width, height, pivot);
    }

    private static Vector2 ParsePivot(string file, int lineNumber, string text, int width, int height)
    {
        if (!TryParsePair(text, ',', out var x, out var y))
            throw new ContentException(file, lineNumber, $"pivot must be '<x>,<y>' with whole numbers, found '{text}'");
        // The far edges are allowed, so 16,24 is valid on a 16x24 sprite, as the default pivot
        // requires. Negatives need no test because a minus sign already fails TryParsePair.
        if (x > width || y > height)
            throw new ContentException(file, lineNumber, $"pivot {x},{y} is outside the sprite (0..{width}, 0..{height})");
        return new Vector2(x, y);
    }

    private static bool IsPivotLine(ReadOnlySpan<char> trimmed) =>
        trimmed.SequenceEqual("pivot") || trimmed.StartsWith("pivot ", StringComparison.Ordinal) || trimmed.StartsWith("pivot\t", StringComparison.Ordinal);

    /// <summary>
    /// A null separator splits on any white space, and empty entries are dropped, so tabs and
    /// repeated spaces are accepted.
    /// </summary>
    private static string[] SplitTokens(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Splits at the first separator and needs digits on both sides: '16x24' gives 16 and 24, while
    /// '16x' and '16x24x2' fail. On failure, a may already hold the first number.
    /// </summary>
    private static bool TryParsePair(string text, char separator, out int a, out int b)
    {
        a = b = 0;
        var at = text.IndexOf(separator);
        if (at <= 0 || at == text.Length - 1)
            return false;
        return TryParseDigits(text.AsSpan(0, at), out a) && TryParseDigits(text.AsSpan(at + 1), out b);
    }

    /// <summary>
    /// The loop admits ASCII digits only; int.TryParse then returns false for empty text and for
    /// numbers too large for an int, such as 99999999999.
    /// </summary>
    private static bool TryParseDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Also used by SpriteAtlas.Build. Excluding '#' keeps a sprite name from colliding with the
    /// 'name#N' keys made for frames.
    /// </summary>
    internal static bool IsValidName(string name)
    {
        if (name.Length == 0)
            return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '_')
                return false;
        }
        return true;
    }

    /// <summary>
    /// Visible ASCII is shown as itself; a space, which would look empty in a message, becomes
    /// U+0020 and a tab U+0009.
    /// </summary>
    private static string Describe(char c) => c is >= ' ' and <= '~' && c != ' ' ? c.ToString() : $"U+{(int)c:X4}";

    /// <summary>
    /// A null Pivot means the sprite line gave none, which lets Parse try the next line and then
    /// the default.
    /// </summary>
    private readonly record struct Header(string Name, int Width, int Height, Vector2? Pivot);
}
