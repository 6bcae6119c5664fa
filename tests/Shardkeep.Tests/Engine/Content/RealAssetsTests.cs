/*
 * Checks the shipped palette, sprites and font against fixed expectations, reading them from
 * TestPaths.Assets. One test compares the palette with ContentFixtures.DocPalette; the other loads
 * an atlas into a software device, looks its frames up by each form of name, then measures the
 * font and renders a contact sheet.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Content;

/// <summary>The game's own assets (copied beside the tests under assets/) load without a content error.</summary>
public sealed class RealAssetsTests
{
    [Fact]
    public void ThePaletteIsTheOneOfTheFormatDoc()
    {
        var palette = Palette.Load(Path.Combine(TestPaths.Assets, "sprites", "palette.txt"), "assets/sprites/palette.txt");

        Assert.Equal(32, palette.Count);
        // The fixture's hex has no '#' and no alpha, so "1a2b3c" must read back as "#1A2B3CFF",
        // fully opaque.
        foreach (var (key, hex) in ContentFixtures.DocPalette)
            Assert.True(palette.TryGetColor(key, out var color) && color.ToString() == $"#{hex.ToUpperInvariant()}FF", $"palette '{key}' should be {hex}");
    }

    [Fact]
    public void TheSpritesAndTheFontLoadIntoAnAtlas()
    {
        var device = new SoftwareGraphicsDevice();

        var atlas = SpriteAtlas.Load(device, TestPaths.Assets);

        Assert.NotEmpty(atlas.Names);
        Assert.NotEmpty(atlas.Pages);
        Assert.Equal(atlas.Pages.Count, device.TextureCount);
        foreach (var name in atlas.Names)
        {
            var frames = atlas.GetFrames(name);
            Assert.NotEmpty(frames);
            // The bare name and "name#0" must both give the very object that heads the frame list,
            // not an equal copy.
            Assert.Same(frames[0], atlas.Get(name));
            for (var f = 0; f < frames.Count; f++)
                Assert.Same(frames[f], atlas.Get($"{name}#{f}"));
        }

        var font = atlas.Font;
        Assert.Equal(9, font.LineHeight);
        Assert.Equal(6, font.CellWidth);
        Assert.Equal(7, font.Baseline);
        // The range is printable ASCII without the space.
        for (var c = '!'; c <= '~'; c++)
        {
            Assert.True(font.HasGlyph(c), $"the font has no '{c}'");
            Assert.InRange(font.GetAdvance(c), 2, 6);
        }
        Assert.Equal(font.GetAdvance('H') + font.GetAdvance('i'), font.MeasureWidth("Hi"));

        var sheet = ContactSheet.Render(atlas);
        Assert.True(sheet.Width >= ContactSheet.DefaultWidth);
    }
}
