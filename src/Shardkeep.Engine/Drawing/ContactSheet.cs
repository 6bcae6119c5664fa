using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Every frame of every sprite of an atlas on one image, each with its name (<c>name</c> or
/// <c>name#N</c>) under it in the pixel font, on the darkest palette colour. Rows flow left to right;
/// sprites in a row stand on a common line so their names line up. At the top, a count and the whole
/// font at 1× and 2×. Used by <c>--contact-sheet FILE</c> to review the art.
/// </summary>
public static class ContactSheet
{
    public const int DefaultWidth = 1280;
    public const int DefaultSpriteScale = 2;

    private const int Margin = 8;
    private const int Gap = 8;
    private const int LabelGap = 2;

    public static readonly Color Background = Color.FromHex("181425");
    public static readonly Color LabelColor = Color.FromHex("c0cbdc");
    public static readonly Color HeadingColor = Color.FromHex("ffffff");

    /// <summary>Renders the sheet: at least <paramref name="minimumWidth"/> pixels wide, sprites at <paramref name="spriteScale"/>×.</summary>
    public static PixelImage Render(SpriteAtlas atlas, int minimumWidth = DefaultWidth, int spriteScale = DefaultSpriteScale)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentOutOfRangeException.ThrowIfLessThan(minimumWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(spriteScale, 1);
        var font = atlas.Font;

        var items = new List<Item>();
        foreach (var name in atlas.Names)
        {
            foreach (var frame in atlas.GetFrames(name))
            {
                var labelWidth = font.MeasureWidth(frame.Name);
                items.Add(new Item(frame, Math.Max(frame.Width * spriteScale, labelWidth), frame.Height * spriteScale));
            }
        }

        var heading = string.Create(CultureInfo.InvariantCulture, $"sprites: {atlas.Names.Count}  frames: {items.Count}  atlas pages: {atlas.Pages.Count}");
        var sample = FontSample(font);
        var width = minimumWidth;
        width = Math.Max(width, font.MeasureWidth(heading) + 2 * Margin);
        width = Math.Max(width, font.MeasureWidth(sample, 2) + 2 * Margin);
        foreach (var item in items)
            width = Math.Max(width, item.CellWidth + 2 * Margin);

        // Rows: each item on the current row if it fits, else on a new one.
        var top = Margin + font.LineHeight + Gap + font.LineHeight + LabelGap + 2 * font.LineHeight + Gap;
        var rows = new List<Row>();
        var x = Margin;
        var rowStart = 0;
        var rowSpriteHeight = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (i > rowStart && x + items[i].CellWidth > width - Margin)
            {
                rows.Add(new Row(rowStart, i, rowSpriteHeight));
                rowStart = i;
                rowSpriteHeight = 0;
                x = Margin;
            }
            rowSpriteHeight = Math.Max(rowSpriteHeight, items[i].SpriteHeight);
            x += items[i].CellWidth + Gap;
        }
        if (items.Count > 0)
            rows.Add(new Row(rowStart, items.Count, rowSpriteHeight));
        var height = top;
        foreach (var row in rows)
            height += row.SpriteHeight + LabelGap + font.LineHeight + Gap;
        height += Margin - Gap;
        height = Math.Max(height, top);

        var device = new SoftwareGraphicsDevice(width, height);
        foreach (var page in atlas.Pages)
            device.AddTexture(page.Texture, page.Pixels);
        device.BeginFrame(Background);

        font.Draw(device, heading, new Vector2(Margin, Margin), HeadingColor);
        var sampleTop = Margin + font.LineHeight + Gap;
        font.Draw(device, sample, new Vector2(Margin, sampleTop), LabelColor);
        font.Draw(device, sample, new Vector2(Margin, sampleTop + font.LineHeight + LabelGap), LabelColor, 2);

        var y = top;
        foreach (var row in rows)
        {
            x = Margin;
            for (var i = row.First; i < row.End; i++)
            {
                var item = items[i];
                var sprite = item.Sprite;
                var draw = new SpriteDraw
                {
                    Texture = sprite.Texture,
                    Source = sprite.Source,
                    Position = new Vector2(x, y + row.SpriteHeight - item.SpriteHeight),
                    Origin = Vector2.Zero,
                    Scale = new Vector2(spriteScale, spriteScale),
                    Tint = Color.White,
                };
                device.DrawSprite(in draw);
                font.Draw(device, sprite.Name, new Vector2(x, y + row.SpriteHeight + LabelGap), LabelColor);
                x += item.CellWidth + Gap;
            }
            y += row.SpriteHeight + LabelGap + font.LineHeight + Gap;
        }

        device.EndFrame();
        return new PixelImage(width, height, device.CaptureFrame());
    }

    /// <summary>Renders the sheet and writes it as a PNG file (the directory is created if needed).</summary>
    public static void Write(SpriteAtlas atlas, string path, int minimumWidth = DefaultWidth, int spriteScale = DefaultSpriteScale) =>
        PngWriter.Write(path, Render(atlas, minimumWidth, spriteScale));

    private static string FontSample(PixelFont font)
    {
        var chars = new List<char>();
        foreach (var c in font.Characters)
        {
            if (c != ' ')
                chars.Add(c);
        }
        chars.Sort();
        return new string(chars.ToArray());
    }

    private readonly record struct Item(Sprite Sprite, int CellWidth, int SpriteHeight);

    private readonly record struct Row(int First, int End, int SpriteHeight);
}
