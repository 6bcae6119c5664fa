/*
 * Checks the contact sheet, a picture of each sprite frame in an atlas with its label, by counting
 * pixels by colour. Sprites are written as text, parsed with the fixture palette and built into an
 * atlas on a software device, then rendered. The sheet is also written as PNG and read back to
 * compare.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Drawing;

public sealed class ContactSheetTests
{
    [Fact]
    public void ShowsEveryFrameWithItsNameOnTheDarkBackground()
    {
        // Each sprite or frame uses a letter of its own, so its colour count on the sheet shows
        // whether that frame was drawn in full; "---" separates the two walk frames.
        var definitions = SpriteSheetParser.Parse("a.sprites", "sprite big 30x20\n" + string.Concat(Enumerable.Repeat(new string('r', 30) + "\n", 20)) + "end\n"
            + "sprite walk 2x2\nyy\nyy\n---\nEE\nEE\nend\n", ContentFixtures.Palette);
        var atlas = SpriteAtlas.Build(new SoftwareGraphicsDevice(), definitions, ContentFixtures.Font);

        var sheet = ContactSheet.Render(atlas, minimumWidth: 200, spriteScale: 2);

        Assert.True(sheet.Width >= 200);
        Assert.Equal(new Rgba32(0x18, 0x14, 0x25, 255), sheet.GetPixel(0, 0));
        var counts = sheet.Pixels.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        // Scale 2 turns each source pixel into 4, so 30 × 20 gives 2400. An exact count also fails
        // if a label covers a sprite.
        Assert.Equal(30 * 20 * 4, counts[ContentFixtures.Color('r')]);
        Assert.Equal(2 * 2 * 4, counts[ContentFixtures.Color('y')]);
        Assert.Equal(2 * 2 * 4, counts[ContentFixtures.Color('E')]);
        Assert.True(counts.ContainsKey(new Rgba32(0xc0, 0xcb, 0xdc, 255)), "labels are drawn");

        using var dir = new TempDirectory();
        // The "out" folder does not exist yet, so Write has to create it.
        var path = Path.Combine(dir.Path, "out", "sheet.png");
        // The scale is left out here, so the comparison below also holds the default to 2.
        ContactSheet.Write(atlas, path, minimumWidth: 200);
        var back = PngReader.ReadFile(path);
        Assert.Equal((sheet.Width, sheet.Height), (back.Width, back.Height));
        Assert.Equal(sheet.Pixels, back.Pixels);
    }

    [Fact]
    public void GrowsToFitTheWidestSprite()
    {
        var definitions = SpriteSheetParser.Parse("a.sprites", "sprite wide 300x1\n" + new string('k', 300) + "\nend\n", ContentFixtures.Palette);
        var atlas = SpriteAtlas.Build(new SoftwareGraphicsDevice(), definitions, ContentFixtures.Font);
        // 300 pixels at scale 3 need 900, so the minimum of 100 must give way.
        Assert.True(ContactSheet.Render(atlas, minimumWidth: 100, spriteScale: 3).Width >= 900);
    }
}
