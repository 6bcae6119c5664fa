using System.Text;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Engine.Content;

/// <summary>Small hand-made content for the content and drawing tests: the palette of the format doc and a font.</summary>
internal static class ContentFixtures
{
    /// <summary>The palette table of docs/sprite-format.md (char, RRGGBB).</summary>
    public static readonly (char Key, string Hex)[] DocPalette =
    [
        ('k', "181425"), ('K', "262b44"), ('n', "3a4466"), ('g', "5a6988"),
        ('G', "8b9bb4"), ('l', "c0cbdc"), ('w', "ffffff"), ('c', "2ce8f5"),
        ('b', "0099db"), ('B', "124e89"), ('q', "193c3e"), ('d', "265c42"),
        ('e', "3e8948"), ('E', "63c74d"), ('y', "fee761"), ('o', "feae34"),
        ('O', "f77622"), ('r', "e43b44"), ('R', "a22633"), ('m', "3e2731"),
        ('M', "733e39"), ('u', "b86f50"), ('s', "e4a672"), ('S', "ead4aa"),
        ('t', "d77643"), ('T', "be4a2f"), ('p', "ff0044"), ('v', "68386c"),
        ('V', "b55088"), ('P', "f6757a"), ('h', "e8b796"), ('H', "c28569"),
    ];

    public static string PaletteText
    {
        get
        {
            var text = new StringBuilder("# the palette of the format doc\n");
            foreach (var (key, hex) in DocPalette)
                text.Append(key).Append(' ').Append(hex).Append(" colour_").Append(hex).Append('\n');
            return text.ToString();
        }
    }

    public static Palette Palette => Palette.Parse("palette.txt", PaletteText);

    public static Rgba32 Color(char key) => Palette[key];

    /// <summary>
    /// A complete 6x9 font. 'H' is 5 columns wide (advance 6), 'i' has ink in column 1 only (advance 3),
    /// '?' is 4 wide (advance 5); every other glyph is a bar (c % 5) + 1 columns wide.
    /// </summary>
    public static string FontText()
    {
        var text = new StringBuilder("font pixel cell 6x9 baseline 7\n");
        text.Append("glyph space\n");
        for (var row = 0; row < 9; row++)
            text.Append(".....\n");
        for (var c = '!'; c <= '~'; c++)
        {
            text.Append("\nglyph ").Append(c).Append('\n');
            foreach (var row in GlyphRows(c))
                text.Append(row).Append('\n');
        }
        return text.ToString();
    }

    public static string[] GlyphRows(char c)
    {
        var rows = new string[9];
        for (var row = 0; row < 9; row++)
        {
            rows[row] = c switch
            {
                'H' => row > 6 ? "....." : row == 3 ? "#####" : "#...#",
                'i' => row > 6 || row == 1 ? "....." : ".#...",
                '?' => row > 6 ? "....." : row == 0 ? "####." : row == 5 ? "....." : "...#.",
                _ => row > 6 ? "....." : new string('#', c % 5 + 1).PadRight(5, '.'),
            };
        }
        return rows;
    }

    public static FontDefinition Font => PixelFontParser.Parse("pixel.font", FontText());
}
