using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Text in the pixel font inside its rect, with rich-text tags (see <see cref="Ui.RichText"/>), alignment,
/// optional word wrap at the rect's width, a 1 px outline and a drop shadow. The text is parsed only
/// when it changes and laid out only when it, the font, the size or the rect's width changes; drawing
/// allocates nothing. Tag colours replace the label's colour but keep its alpha.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly RichText parsed = new();
    private readonly TextLayout layout = new();
    private TextLayout? measure;
    private string text = "";
    private bool richText = true;
    private int scale = 1;
    private bool wordWrap;
    private int lineSpacing;
    private TextAlignment alignment = TextAlignment.Left;
    private bool parseDirty = true;
    private bool layoutDirty = true;
    private PixelFont? layoutFont;
    private int layoutWrap;
    private int alignedWidth = -1;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            parseDirty = true;
        }
    }

    /// <summary>Whether tags are read; off shows every character as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (value == richText)
                return;
            richText = value;
            parseDirty = true;
        }
    }

    /// <summary>Whole-number size of text outside size tags (1 = the 5 × 7 font).</summary>
    public int Scale
    {
        get => scale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == scale)
                return;
            scale = value;
            layoutDirty = true;
        }
    }

    public bool WordWrap
    {
        get => wordWrap;
        set
        {
            wordWrap = value;
            layoutDirty = true;
        }
    }

    /// <summary>Extra pixels between lines.</summary>
    public int LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            layoutDirty = true;
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            alignedWidth = -1;
        }
    }

    public UiVerticalAlignment VerticalAlignment { get; set; } = UiVerticalAlignment.Top;

    /// <summary>Colour of the 1 px outline around every glyph; transparent = none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Colour of the drop shadow; transparent = none.</summary>
    public Color Shadow { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits, in target pixels.</summary>
    public Vector2 ShadowOffset { get; set; } = Vector2.One;

    /// <summary>Only the first N characters of the text (tags left out) are drawn; negative = all (typing effects).</summary>
    public int VisibleCharacters { get; set; } = -1;

    /// <summary>The font to use; null = the host's font.</summary>
    public PixelFont? Font { get; set; }

    /// <summary>The parsed text (tags taken out).</summary>
    public RichText Parsed
    {
        get
        {
            EnsureParsed();
            return parsed;
        }
    }

    /// <summary>The size the text needs, wrapped at <paramref name="maxWidth"/> pixels (0 = never wrap).</summary>
    public (int Width, int Height) GetPreferredSize(int maxWidth = 0)
    {
        var font = Font ?? Host?.Rendering.Font ?? throw new InvalidOperationException($"{this} has no font to measure with: set its Font or the host's Rendering.Font");
        EnsureParsed();
        measure ??= new TextLayout();
        measure.Build(parsed, font, scale, maxWidth, lineSpacing);
        return (measure.Width, measure.Height);
    }

    protected internal override void DrawGraphic(DrawContext context, RectInt rect, float alpha)
    {
        var font = Font ?? context.Font;
        if (font is null || text.Length == 0)
            return;
        var baseAlpha = Color.A * StateTint.A * alpha;
        if (baseAlpha <= 0f)
            return;
        EnsureLayout(font, rect.Width);
        if (layout.GlyphCount == 0)
            return;

        var top = VerticalAlignment switch
        {
            UiVerticalAlignment.Middle => rect.Y + (int)MathF.Floor((rect.Height - layout.Height) / 2f),
            UiVerticalAlignment.Bottom => rect.Bottom - layout.Height,
            _ => rect.Y,
        };
        var origin = new Vector2(rect.X, top);
        var device = context.Device;
        if (Shadow.A > 0f)
            DrawGlyphs(device, origin + PixelSnap.Round(ShadowOffset), Shadow.WithAlpha(Shadow.A * baseAlpha), useRunColors: false);
        if (Outline.A > 0f)
        {
            var outline = Outline.WithAlpha(Outline.A * baseAlpha);
            foreach (var offset in OutlineOffsets)
                DrawGlyphs(device, origin + offset, outline, useRunColors: false);
        }
        var own = Color * StateTint;
        DrawGlyphs(device, origin, own.WithAlpha(baseAlpha), useRunColors: true);
    }

    private void DrawGlyphs(IGraphicsDevice device, Vector2 origin, Color tint, bool useRunColors)
    {
        var visible = VisibleCharacters < 0 ? int.MaxValue : VisibleCharacters;
        var runs = parsed.RunList;
        var draw = new SpriteDraw { Origin = Vector2.Zero };
        for (var l = 0; l < layout.LineCount; l++)
        {
            ref readonly var line = ref layout.LineAt(l);
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                ref readonly var glyph = ref layout.GlyphAt(g);
                if (glyph.Index >= visible)
                    return;
                if (glyph.Sprite is not { } sprite)
                    continue;
                var color = tint;
                if (useRunColors && runs[glyph.Run].Color is { } runColor)
                    color = (runColor * StateTint).WithAlpha(runColor.A * tint.A);
                draw.Texture = sprite.Texture;
                draw.Source = sprite.Source;
                draw.Position = origin + new Vector2(line.OffsetX + glyph.X, line.Top + glyph.Y);
                draw.Scale = new Vector2(glyph.Scale, glyph.Scale);
                draw.Tint = color;
                device.DrawSprite(in draw);
            }
        }
    }

    private void EnsureParsed()
    {
        if (!parseDirty)
            return;
        parsed.Parse(text, richText);
        parseDirty = false;
        layoutDirty = true;
    }

    private void EnsureLayout(PixelFont font, int rectWidth)
    {
        EnsureParsed();
        var wrap = wordWrap ? rectWidth : 0;
        if (layoutDirty || font != layoutFont || wrap != layoutWrap)
        {
            layout.Build(parsed, font, scale, wrap, lineSpacing);
            layoutDirty = false;
            layoutFont = font;
            layoutWrap = wrap;
            alignedWidth = -1;
        }
        if (alignedWidth != rectWidth)
        {
            layout.Align(rectWidth, alignment);
            alignedWidth = rectWidth;
        }
    }
}
