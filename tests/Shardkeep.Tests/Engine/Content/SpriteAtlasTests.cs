/*
 * Tests how SpriteAtlas packs sprites into pages, finds them by name and reports bad content. Some
 * tests build an atlas straight from definitions, made by hand or by SpriteSheetParser; the others
 * write a small assets directory into a TempDirectory and go through SpriteAtlas.Load, with
 * WriteBasics laying down the palette and font where a test needs them. The atlases are built on a
 * SoftwareGraphicsDevice, so texture contents and drawn frames can be read back from memory.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Engine.Content;

public sealed class SpriteAtlasTests
{
    [Fact]
    public void PacksEveryFrameWithoutOverlapAndWithTheSourcePixels()
    {
        // The fixed seed gives the same sizes and pixels on each run, so a packing failure can be
        // repeated.
        var random = new Random(7);
        var definitions = new List<SpriteDefinition>();
        for (var i = 0; i < 40; i++)
        {
            int w = random.Next(1, 30), h = random.Next(1, 30);
            var frames = new List<Rgba32[]>();
            // The limit is drawn again on each pass: f = 0 gets through because the draw is at
            // least 1, and f = 3 cannot because it is at most 3, so a sprite has one to three
            // frames.
            for (var f = 0; f < random.Next(1, 4); f++)
            {
                var pixels = new Rgba32[w * h];
                // The first three channels hold the sprite, the frame and the pixel index modulo
                // 256, so swapped frames or shifted rows give wrong colours. The last starts at 1,
                // so no pixel is fully transparent.
                for (var p = 0; p < pixels.Length; p++)
                    pixels[p] = new Rgba32((byte)i, (byte)f, (byte)p, (byte)random.Next(1, 256));
                frames.Add(pixels);
            }
            definitions.Add(new SpriteDefinition($"s{i}", w, h, new Vector2(w / 2, h), frames, "test.sprites", i + 1));
        }
        var device = new SoftwareGraphicsDevice();

        var atlas = SpriteAtlas.Build(device, definitions, ContentFixtures.Font, pageSize: 96);

        Assert.True(atlas.Pages.Count > 1, "small pages force several pages");
        Assert.Equal(atlas.Pages.Count, device.TextureCount);
        foreach (var page in atlas.Pages)
            Assert.Equal(page.Pixels, device.GetTexturePixels(page.Texture).ToArray());

        var placed = new List<(TextureId Texture, RectInt Rect)>();
        foreach (var definition in definitions)
        {
            var frames = atlas.GetFrames(definition.Name);
            Assert.Equal(definition.FrameCount, frames.Count);
            for (var f = 0; f < frames.Count; f++)
            {
                var sprite = frames[f];
                Assert.Equal(definition.Pivot, sprite.Pivot);
                Assert.Equal((definition.Width, definition.Height), (sprite.Width, sprite.Height));
                // Single also fails if two pages claim the same texture.
                var page = atlas.Pages.Single(p => p.Texture == sprite.Texture);
                var source = sprite.Source;
                Assert.True(source.X >= AtlasPacker.Padding && source.Y >= AtlasPacker.Padding, $"{sprite} touches the page edge");
                Assert.True(source.Right <= page.Width - AtlasPacker.Padding && source.Bottom <= page.Height - AtlasPacker.Padding, $"{sprite} leaves the page");
                for (var y = 0; y < sprite.Height; y++)
                {
                    for (var x = 0; x < sprite.Width; x++)
                        Assert.Equal(definition.Frames[f][y * definition.Width + x], page.GetPixel(source.X + x, source.Y + y));
                }
                placed.Add((sprite.Texture, source));
            }
        }
        // Glyphs lie on the same pages as the sprites, so they join the overlap check. The height
        // check needs them too: a page whose lowest image is a glyph would otherwise seem too
        // tall.
        foreach (var c in atlas.Font.Characters)
        {
            if (atlas.Font.GetGlyphSprite(c) is { } glyph)
                placed.Add((glyph.Texture, glyph.Source));
        }

        for (var a = 0; a < placed.Count; a++)
        {
            for (var b = a + 1; b < placed.Count; b++)
            {
                if (placed[a].Texture != placed[b].Texture)
                    continue;
                RectInt ra = placed[a].Rect, rb = placed[b].Rect;
                // A gap of at least the padding on one axis is enough. With a padding of 1, a
                // rectangle whose Right is 10 allows a neighbour at X 11 but not at X 10.
                var apart = ra.Right + AtlasPacker.Padding <= rb.X || rb.Right + AtlasPacker.Padding <= ra.X
                    || ra.Bottom + AtlasPacker.Padding <= rb.Y || rb.Bottom + AtlasPacker.Padding <= ra.Y;
                Assert.True(apart, $"{ra} and {rb} overlap or touch");
            }
        }

        // Each page only as tall as its lowest image needs (to a power of two), drawn by the device from the page's own pixels.
        foreach (var page in atlas.Pages)
        {
            var lowest = placed.Where(p => p.Texture == page.Texture).Max(p => p.Rect.Bottom);
            // On a page 96 wide, a lowest edge plus padding of 40 gives a height of 64, while 70
            // rounds up to 128 and is cut to 96.
            Assert.Equal(Math.Min((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(lowest + AtlasPacker.Padding)), page.Width), page.Height);
            // Compares the address of the first pixel, not its value. The contents were found
            // equal above, which a copied array would pass as well.
            Assert.True(Unsafe.AreSame(ref MemoryMarshal.GetReference(device.GetTexturePixels(page.Texture)), ref page.Pixels[0]), "the device holds a second copy of a page");
        }
    }

    [Fact]
    public void FindsSpritesByNameByFrameAndAsFrameLists()
    {
        var definitions = SpriteSheetParser.Parse("a.sprites", "sprite walk 1x1\nk\n---\nw\n---\nr\nend\nsprite gem 2x1 pivot 1,0\nkw\nend\n", ContentFixtures.Palette);
        var atlas = SpriteAtlas.Build(new SoftwareGraphicsDevice(), definitions, ContentFixtures.Font);

        Assert.Equal(["walk", "gem"], atlas.Names);
        var walk = atlas.GetFrames("walk");
        // Frame 0 reports the bare name, yet the lookup below also accepts "walk#0" for it.
        Assert.Equal(["walk", "walk#1", "walk#2"], walk.Select(s => s.Name));
        Assert.Same(walk[0], atlas.Get("walk"));
        Assert.Same(walk[0], atlas.Get("walk#0"));
        Assert.Same(walk[2], atlas.Get("walk#2"));
        Assert.Same(walk[1], atlas.Get(walk[1].Name));
        var gem = Assert.Single(atlas.GetFrames("gem"));
        Assert.Same(gem, atlas.Get("gem"));
        Assert.Equal(new Vector2(1, 0), gem.Pivot);
        Assert.True(atlas.TryGet("gem", out var found) && found == gem);
        // Frames count from 0, so "walk#2" is the last of three and "walk#3" is one past the end.
        Assert.False(atlas.TryGet("walk#3", out _));

        Assert.Equal("no sprite named 'nope'", Assert.Throws<KeyNotFoundException>(() => atlas.Get("nope")).Message);
        Assert.Equal("no sprite named 'walk#3'", Assert.Throws<KeyNotFoundException>(() => atlas.Get("walk#3")).Message);
        Assert.Equal("no sprite named 'nope'", Assert.Throws<KeyNotFoundException>(() => atlas.GetFrames("nope")).Message);
        Assert.True(atlas.Font.HasGlyph('A'));
    }

    [Fact]
    public void LoadsAnAssetsDirectoryInPathOrder()
    {
        using var dir = new TempDirectory();
        WriteBasics(dir);
        dir.Write("sprites/z.sprites", "sprite zed 1x1\nk\nend\n");
        dir.Write("sprites/b.sprites", "sprite bee 1x1\nk\nend\n");
        dir.Write("sprites/a/x.sprites", "sprite ax 1x1\nk\nend\n");
        dir.Write("sprites/B.sprites", "sprite upper_bee 1x1\nk\nend\n");
        dir.Write("sprites/notes.txt", "not a sprite file");

        var atlas = SpriteAtlas.Load(new SoftwareGraphicsDevice(), dir.Path);

        // Paths sort by character code, not by alphabet: 'B' (66) comes before 'a' (97), then 'b'
        // and 'z'. The file in the subfolder takes its place by its relative path, "a/x.sprites",
        // and notes.txt adds no name.
        Assert.Equal(["upper_bee", "ax", "bee", "zed"], atlas.Names);
        Assert.Equal(ContentFixtures.Color('k'), atlas.Pages[0].GetPixel(atlas.Get("zed").Source.X, atlas.Get("zed").Source.Y));
    }

    [Fact]
    public void PagesLetGoOfTheirPixelsAndStillDraw()
    {
        using var dir = new TempDirectory();
        WriteBasics(dir);
        dir.Write("sprites/z.sprites", "sprite zed 1x1\nk\nend\n");
        var device = new SoftwareGraphicsDevice(4, 4);
        var atlas = SpriteAtlas.Load(device, dir.Path);
        var zed = atlas.Get("zed");

        // After this the page can no longer hand out pixels, so CopyPixels must throw, while the
        // device still has the texture and can draw from it.
        atlas.ReleasePagePixels();

        Assert.All(atlas.Pages, page => Assert.False(page.HasPixels));
        var error = Assert.Throws<InvalidOperationException>(() => atlas.CopyPixels(zed));
        Assert.Contains("let go", error.Message);
        device.BeginFrame(Color.Black);
        device.DrawSprite(new SpriteDraw { Texture = zed.Texture, Source = zed.Source, Position = new Vector2(1, 1), Scale = Vector2.One, Tint = Color.White });
        device.EndFrame();
        // The sprite is one pixel drawn at (1, 1), which in a frame 4 pixels wide is index 1 * 4 +
        // 1 = 5.
        Assert.Equal(ContentFixtures.Color('k'), device.CaptureFrame()[1 * 4 + 1]);
    }

    [Fact]
    public void ADuplicateNameAcrossFilesNamesBothPlaces()
    {
        using var dir = new TempDirectory();
        WriteBasics(dir);
        dir.Write("sprites/items.sprites", "sprite coin 1x1\nk\nend\n");
        dir.Write("sprites/more/loot.sprites", "# loot\n\nsprite coin 1x1\nw\nend\n");
        var root = dir.Path;

        var error = Assert.Throws<ContentException>(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), root));

        Assert.Equal(root + "/sprites/more/loot.sprites", error.File);
        Assert.Equal(3, error.Line);
        Assert.Equal($"{root}/sprites/more/loot.sprites:3: sprite 'coin' is already defined at {root}/sprites/items.sprites:1", error.Message);
    }

    [Fact]
    public void AnErrorInASpriteFileNamesThatFile()
    {
        using var dir = new TempDirectory();
        WriteBasics(dir);
        // The bad key is the second character of the row, and columns in messages count from 1.
        dir.Write("sprites/bad.sprites", "sprite coin 2x1\nk?\nend\n");
        var error = Assert.Throws<ContentException>(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), dir.Path));
        Assert.Equal($"{dir.Path}/sprites/bad.sprites:2: unknown colour '?' in column 2 of sprite 'coin' (not in the palette)", error.Message);
    }

    [Fact]
    public void MissingDirectoriesAndFilesAreClearErrors()
    {
        // Each step adds just what the last error asked for, so the asserts also pin the order of
        // the checks: root, sprites directory, palette, font.
        using var dir = new TempDirectory();
        var missingRoot = Path.Combine(dir.Path, "nowhere");
        Assert.StartsWith($"{missingRoot}: the assets directory does not exist",
            Assert.Throws<ContentException>(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), missingRoot)).Message);

        Assert.Equal($"{dir.Path}/sprites: the sprites directory does not exist",
            Assert.Throws<ContentException>(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), dir.Path)).Message);

        Directory.CreateDirectory(Path.Combine(dir.Path, "sprites"));
        Assert.Equal($"{dir.Path}/sprites/palette.txt: file not found",
            Assert.Throws<ContentException>(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), dir.Path)).Message);

        dir.Write("sprites/palette.txt", ContentFixtures.PaletteText);
        Assert.Equal($"{dir.Path}/fonts/pixel.font: file not found",
            Assert.Throws<ContentException>(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), dir.Path)).Message);
    }

    /// <summary>
    /// Writes the two files that Load demands before any sprite sheet matters. Tests that expect an
    /// error from a sheet call this first, or they would meet a "file not found" instead.
    /// </summary>
    private static void WriteBasics(TempDirectory dir)
    {
        dir.Write("sprites/palette.txt", ContentFixtures.PaletteText);
        dir.Write("fonts/pixel.font", ContentFixtures.FontText());
    }
}
