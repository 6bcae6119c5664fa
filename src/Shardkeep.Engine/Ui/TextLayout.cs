using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Rich text laid out in the pixel font: lines (broken at '\n' and, when wrapping, at the last space
/// that fits, or inside a word longer than the width) and each glyph's place. A line is as tall as its
/// largest glyphs and smaller glyphs share their baseline. Widths follow the font: the sum of the
/// advances. Arrays are reused, so laying out again allocates nothing once they are big enough.
/// </summary>
internal sealed class TextLayout
{
    private Glyph[] glyphs = new Glyph[32];
    private Line[] lines = new Line[4];
    private int glyphCount;
    private int lineCount;
    private PixelFont font = null!;
    private int lineStart;
    private int penX;
    private int lastSpace;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int GlyphCount => glyphCount;
    public int LineCount => lineCount;

    public ref readonly Glyph GlyphAt(int index) => ref glyphs[index];

    public ref readonly Line LineAt(int index) => ref lines[index];

    /// <param name="wrapWidth">Line width to wrap at in pixels; 0 or less never wraps.</param>
    public void Build(RichText text, PixelFont pixelFont, int baseScale, int wrapWidth, int lineSpacing)
    {
        font = pixelFont;
        glyphCount = 0;
        lineCount = 0;
        Width = 0;
        Height = 0;
        var plain = text.Plain;
        if (plain.IsEmpty)
            return;

        StartLine();
        var runs = text.RunList;
        var scale = baseScale;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            scale = run.Scale == 0 ? baseScale : run.Scale;
            for (var index = run.Start; index < run.Start + run.Length; index++)
            {
                var c = plain[index];
                if (c == '\n')
                {
                    FinishLine(glyphCount - lineStart, penX, scale);
                    StartLine();
                    continue;
                }
                var advance = pixelFont.GetAdvance(c) * scale;
                if (wrapWidth > 0 && penX + advance > wrapWidth && glyphCount > lineStart)
                {
                    if (c == ' ')
                    {
                        FinishLine(glyphCount - lineStart, penX, scale);
                        StartLine();
                        continue;
                    }
                    if (lastSpace >= 0)
                        BreakAtLastSpace(scale);
                    if (penX + advance > wrapWidth && glyphCount > lineStart)
                    {
                        FinishLine(glyphCount - lineStart, penX, scale);
                        StartLine();
                    }
                }
                if (c == ' ')
                    lastSpace = glyphCount;
                Add(new Glyph(c, pixelFont.GetGlyphSprite(c), penX, 0, scale, r, index));
                penX += advance;
            }
        }
        FinishLine(glyphCount - lineStart, penX, scale);

        for (var i = 1; i < lineCount; i++)
            lines[i].Top = lines[i - 1].Top + lines[i - 1].Height + lineSpacing;
        var last = lines[lineCount - 1];
        Height = last.Top + last.Height;
    }

    /// <summary>Sets each line's horizontal offset inside a rect <paramref name="rectWidth"/> wide.</summary>
    public void Align(int rectWidth, TextAlignment alignment)
    {
        for (var i = 0; i < lineCount; i++)
        {
            lines[i].OffsetX = alignment switch
            {
                TextAlignment.Center => (int)MathF.Floor((rectWidth - lines[i].Width) / 2f),
                TextAlignment.Right => rectWidth - lines[i].Width,
                _ => 0,
            };
        }
    }

    private void StartLine()
    {
        lineStart = glyphCount;
        penX = 0;
        lastSpace = -1;
    }

    /// <summary>Ends the current line after its first <paramref name="count"/> glyphs; an empty line takes the height of <paramref name="emptyScale"/>.</summary>
    private void FinishLine(int count, int width, int emptyScale)
    {
        var tallest = 0;
        for (var i = lineStart; i < lineStart + count; i++)
            tallest = Math.Max(tallest, glyphs[i].Scale);
        if (tallest == 0)
            tallest = emptyScale;
        for (var i = lineStart; i < lineStart + count; i++)
            glyphs[i].Y = (tallest - glyphs[i].Scale) * font.Baseline;
        if (lineCount == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { FirstGlyph = lineStart, GlyphCount = count, Width = width, Height = tallest * font.LineHeight };
        Width = Math.Max(Width, width);
    }

    /// <summary>Ends the line at its last space (which is dropped) and carries the word after it to a new line.</summary>
    private void BreakAtLastSpace(int scale)
    {
        var space = lastSpace;
        var carried = glyphCount - (space + 1);
        var shift = carried > 0 ? glyphs[space + 1].X : penX;
        FinishLine(space - lineStart, glyphs[space].X, scale);
        for (var i = 0; i < carried; i++)
        {
            glyphs[space + i] = glyphs[space + 1 + i];
            glyphs[space + i].X -= shift;
        }
        glyphCount--;
        lineStart = space;
        penX -= shift;
        lastSpace = -1;
    }

    private void Add(Glyph glyph)
    {
        if (glyphCount == glyphs.Length)
            Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = glyph;
    }

    internal struct Glyph(char character, Sprite? sprite, int x, int y, int scale, int run, int index)
    {
        public char Character = character;
        public Sprite? Sprite = sprite;
        public int X = x;
        public int Y = y;
        public int Scale = scale;

        /// <summary>Index of the run the glyph belongs to.</summary>
        public int Run = run;

        /// <summary>Index of the character in the plain text (for typing effects).</summary>
        public int Index = index;
    }

    internal struct Line
    {
        public int FirstGlyph;
        public int GlyphCount;
        public int Width;
        public int Height;
        public int Top;
        public int OffsetX;
    }
}
