using System.Globalization;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// The sprite palette (<c>assets/sprites/palette.txt</c>): one character per colour, <c>.</c> always
/// fully transparent. Lines are <c>&lt;char&gt; &lt;RRGGBB&gt; &lt;name&gt;</c>; <c>#</c> starts a comment.
/// </summary>
public sealed class Palette
{
    /// <summary>The character that is always fully transparent.</summary>
    public const char TransparentChar = '.';

    private const int TableSize = 128;

    private readonly Rgba32[] colors = new Rgba32[TableSize];
    private readonly bool[] defined = new bool[TableSize];
    private readonly string[] names = new string[TableSize];
    private readonly List<char> characters = [];

    private Palette()
    {
        colors[TransparentChar] = Rgba32.Transparent;
        defined[TransparentChar] = true;
        names[TransparentChar] = "transparent";
    }

    /// <summary>The colour characters defined by the file (without <c>.</c>), in file order.</summary>
    public IReadOnlyList<char> Characters => characters;

    /// <summary>The number of colours defined by the file (without <c>.</c>).</summary>
    public int Count => characters.Count;

    /// <summary>True for <c>.</c> and every character the file defines.</summary>
    public bool Contains(char c) => c < TableSize && defined[c];

    /// <summary>The colour of <paramref name="c"/>; <c>.</c> gives <see cref="Rgba32.Transparent"/>.</summary>
    public bool TryGetColor(char c, out Rgba32 color)
    {
        if (c < TableSize && defined[c])
        {
            color = colors[c];
            return true;
        }
        color = default;
        return false;
    }

    /// <summary>The colour of <paramref name="c"/>; throws <see cref="KeyNotFoundException"/> for an unknown character.</summary>
    public Rgba32 this[char c] =>
        TryGetColor(c, out var color) ? color : throw new KeyNotFoundException($"the palette has no colour '{c}'");

    /// <summary>The name the file gives to the colour of <paramref name="c"/> (may be empty).</summary>
    public string GetName(char c) =>
        Contains(c) ? names[c] : throw new KeyNotFoundException($"the palette has no colour '{c}'");

    /// <summary>Reads and parses a palette file; <paramref name="displayName"/> is the name used in error messages.</summary>
    public static Palette Load(string path, string? displayName = null)
    {
        displayName ??= path;
        return Parse(displayName, TextLines.ReadFile(path, displayName));
    }

    /// <summary>Parses palette text; errors are <see cref="ContentException"/>s naming <paramref name="file"/> and the line.</summary>
    public static Palette Parse(string file, string text)
    {
        var palette = new Palette();
        var definedOn = new int[TableSize];
        var lines = TextLines.Split(text);
        for (var index = 0; index < lines.Length; index++)
        {
            var lineNumber = index + 1;
            var line = lines[index];
            var comment = line.IndexOf('#');
            if (comment >= 0)
                line = line[..comment];
            line = line.Trim();
            if (line.Length == 0)
                continue;

            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2)
                throw new ContentException(file, lineNumber, $"expected '<char> <RRGGBB> <name>' but found '{line}'");
            var key = parts[0];
            if (key.Length != 1)
                throw new ContentException(file, lineNumber, $"the colour key must be one character, found '{key}'");
            var c = key[0];
            if (c == TransparentChar)
                throw new ContentException(file, lineNumber, "'.' is reserved for transparency and cannot be given a colour");
            if (c < 33 || c > 126)
                throw new ContentException(file, lineNumber, $"the colour key must be a printable ASCII character, found U+{(int)c:X4}");
            if (definedOn[c] != 0)
                throw new ContentException(file, lineNumber, $"colour key '{c}' is already defined on line {definedOn[c]}");
            if (!TryParseHex(parts[1], out var color))
                throw new ContentException(file, lineNumber, $"'{parts[1]}' is not a colour (expected six hex digits RRGGBB)");

            definedOn[c] = lineNumber;
            palette.colors[c] = color;
            palette.defined[c] = true;
            palette.names[c] = parts.Length > 2 ? parts[2].Trim() : "";
            palette.characters.Add(c);
        }
        return palette;
    }

    private static bool TryParseHex(string text, out Rgba32 color)
    {
        color = default;
        if (text.Length != 6)
            return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        var value = uint.Parse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        color = new Rgba32((byte)(value >> 16), (byte)(value >> 8), (byte)value, 255);
        return true;
    }
}
