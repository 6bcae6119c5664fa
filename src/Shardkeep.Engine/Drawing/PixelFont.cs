using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// The bitmap pixel font, its glyphs packed in the sprite atlas. Text is laid out on a grid of
/// <see cref="LineHeight"/>-pixel lines; each glyph moves the pen by its advance (ink width + 1 pixel
/// of spacing, 4 for the space). '\n' starts a new line, '\r' is ignored, and characters the font
/// does not have are drawn as '?'. Sizes scale by whole numbers (2 = the large variant).
/// </summary>
public sealed class PixelFont
{
    private const int AsciiCount = 128;
    private const char Fallback = '?';

    private readonly Glyph[] ascii = new Glyph[AsciiCount];
    private readonly bool[] asciiDefined = new bool[AsciiCount];
    private readonly Dictionary<char, Glyph> others = [];
    private readonly List<char> characters = [];
    private readonly Glyph fallback;

    /// <summary>Makes a font from its definition and one packed sprite per glyph with ink.</summary>
    public PixelFont(FontDefinition definition, IReadOnlyDictionary<char, Sprite> glyphSprites)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(glyphSprites);
        Name = definition.Name;
        CellWidth = definition.CellWidth;
        LineHeight = definition.CellHeight;
        Baseline = definition.Baseline;

        foreach (var g in definition.Glyphs)
        {
            Sprite? sprite = null;
            if (g.HasInk && !glyphSprites.TryGetValue(g.Character, out sprite))
                throw new ArgumentException($"no sprite for glyph '{g.Character}'", nameof(glyphSprites));
            Add(g.Character, new Glyph(sprite, g.Advance));
        }
        if (!HasGlyph(' '))
            Add(' ', new Glyph(null, PixelFontParser.SpaceAdvance));
        if (!HasGlyph(Fallback))
            throw new ArgumentException($"font '{Name}' has no '{Fallback}' glyph", nameof(definition));
        fallback = Find(Fallback);
    }

    public string Name { get; }

    /// <summary>Width of the glyph cell in pixels (glyph bitmap width + 1).</summary>
    public int CellWidth { get; }

    /// <summary>Height of one line of text in pixels at scale 1 (the cell height, 9).</summary>
    public int LineHeight { get; }

    /// <summary>The row (from the top of the cell) the letters stand on.</summary>
    public int Baseline { get; }

    /// <summary>The characters the font has, in file order (the space is always there).</summary>
    public IReadOnlyList<char> Characters => characters;

    public bool HasGlyph(char c) => c < AsciiCount ? asciiDefined[c] : others.ContainsKey(c);

    /// <summary>How far <paramref name="c"/> moves the pen at scale 1 (the '?' advance for unknown characters).</summary>
    public int GetAdvance(char c) => Find(c).Advance;

    /// <summary>The atlas sprite drawn for <paramref name="c"/> ('?' for unknown characters), or null for the space.</summary>
    public Sprite? GetGlyphSprite(char c) => Find(c).Sprite;

    /// <summary>The width of the widest line: the sum of the advances of its characters, times <paramref name="scale"/>.</summary>
    public int MeasureWidth(ReadOnlySpan<char> text, int scale = 1)
    {
        var widest = 0;
        var line = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
            }
            else if (c != '\r')
            {
                line += Find(c).Advance;
            }
        }
        return Math.Max(widest, line) * scale;
    }

    /// <summary>The height of the text: its number of lines times <see cref="LineHeight"/> times <paramref name="scale"/> (0 for empty text).</summary>
    public int MeasureHeight(ReadOnlySpan<char> text, int scale = 1)
    {
        if (text.IsEmpty)
            return 0;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
                lines++;
        }
        return lines * LineHeight * scale;
    }

    /// <summary>Draws <paramref name="text"/> with its first cell's top-left corner at <paramref name="topLeftPixel"/>, one <c>DrawSprite</c> per glyph.</summary>
    public void Draw(IGraphicsDevice device, ReadOnlySpan<char> text, Vector2 topLeftPixel, Color color, int scale = 1)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        var draw = new SpriteDraw
        {
            Origin = Vector2.Zero,
            Scale = new Vector2(scale, scale),
            Tint = color,
        };
        var x = topLeftPixel.X;
        var y = topLeftPixel.Y;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                x = topLeftPixel.X;
                y += LineHeight * scale;
                continue;
            }
            if (c == '\r')
                continue;
            var glyph = Find(c);
            if (glyph.Sprite is { } sprite)
            {
                draw.Texture = sprite.Texture;
                draw.Source = sprite.Source;
                draw.Position = new Vector2(x, y);
                device.DrawSprite(in draw);
            }
            x += glyph.Advance * scale;
        }
    }

    private void Add(char c, Glyph glyph)
    {
        if (c < AsciiCount)
        {
            ascii[c] = glyph;
            asciiDefined[c] = true;
        }
        else
        {
            others[c] = glyph;
        }
        characters.Add(c);
    }

    private Glyph Find(char c)
    {
        if (c < AsciiCount)
            return asciiDefined[c] ? ascii[c] : fallback;
        return others.TryGetValue(c, out var glyph) ? glyph : fallback;
    }

    private readonly record struct Glyph(Sprite? Sprite, int Advance);
}
