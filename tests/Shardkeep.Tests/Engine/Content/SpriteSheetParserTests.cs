/*
 * Pins the text format that SpriteSheetParser.Parse accepts and the errors it gives. The good
 * cases check names, sizes, pivots, source lines and pixels of the returned definitions; the
 * theory feeds one broken text per case and checks the file, line and problem of the
 * ContentException. The texts are parsed from strings against one shared palette, so no file needs
 * to exist under the names passed in.
 */
using System.Numerics;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Engine.Content;

public sealed class SpriteSheetParserTests
{
    /// <summary>
    /// The tests rely on k, w and r being keys in it, and on Z and X being absent.
    /// </summary>
    private static readonly Palette Palette = ContentFixtures.Palette;

    [Fact]
    public void AGoodFileRoundTripsPixelsPivotsAndFrames()
    {
        const string text = """
            # heroes
            sprite coin 3x2 pivot 1,1
            k.w
            rrr
            end

            sprite walk 3x2
            pivot 0,2
            kkk
            ...
            ---
            ...
            www
            end
            sprite odd_width_1 5x3
            .....
            ..k..
            .....
            end
            """;

        var sprites = SpriteSheetParser.Parse("heroes.sprites", text, Palette);

        Assert.Equal(["coin", "walk", "odd_width_1"], sprites.Select(s => s.Name));
        var coin = sprites[0];
        Assert.Equal((3, 2, 1), (coin.Width, coin.Height, coin.FrameCount));
        Assert.Equal(new Vector2(1, 1), coin.Pivot);
        Assert.Equal(("heroes.sprites", 2), (coin.File, coin.Line));
        var k = ContentFixtures.Color('k');
        var w = ContentFixtures.Color('w');
        var r = ContentFixtures.Color('r');
        var clear = Rgba32.Transparent;
        // Pixels run row by row from the top left, and '.' gives the transparent colour.
        Assert.Equal([k, clear, w, r, r, r], coin.Frames[0]);

        var walk = sprites[1];
        Assert.Equal(new Vector2(0, 2), walk.Pivot);
        Assert.Equal(2, walk.FrameCount);
        Assert.Equal([k, k, k, clear, clear, clear], walk.Frames[0]);
        Assert.Equal([clear, clear, clear, w, w, w], walk.Frames[1]);
        Assert.Equal(7, walk.Line);

        // Default pivot: bottom centre, width / 2 rounded down.
        Assert.Equal(new Vector2(2, 3), sprites[2].Pivot);
        // Row 1, column 2 of a sprite 5 wide is index 7, the lone 'k'.
        Assert.Equal(k, sprites[2].Frames[0][1 * 5 + 2]);
    }

    /// <summary>
    /// Trailing spaces must go before a row is measured: "kw  " would otherwise be 4 characters in
    /// a sprite 2 wide.
    /// </summary>
    [Fact]
    public void WindowsLineEndingsAndTrailingSpacesAreFine()
    {
        var sprites = SpriteSheetParser.Parse("a.sprites", "sprite a 2x1   \r\nkw  \r\nend\r\n", Palette);
        Assert.Equal([ContentFixtures.Color('k'), ContentFixtures.Color('w')], sprites[0].Frames[0]);
    }

    /// <summary>
    /// Comments and blank lines are skipped between sprites but are errors inside one, as the cases
    /// below show.
    /// </summary>
    [Fact]
    public void AnEmptyFileHasNoSprites() => Assert.Empty(SpriteSheetParser.Parse("a.sprites", "# nothing yet\n\n", Palette));

    /// <summary>
    /// Lines count from 1 and include blanks and comments, and columns count from 1, but rows and
    /// frames count from 0: "row 1 of frame 0" is the second row. A missing 'end' is reported on
    /// the last line with text. A tab counts as one character, so "\tkk" is 3 long. A row too many
    /// is reported before its colours are looked at, which is why the "kX" after a full 2x1 frame
    /// complains of rows and not of 'X'.
    /// </summary>
    [Theory]
    [InlineData("hello", 1, "expected 'sprite <name> <width>x<height>' but found 'hello'")]
    [InlineData("\nsprite", 2, "needs a name and a size")]
    [InlineData("sprite Coin 2x2\nkk\nkk\nend", 1, "sprite name 'Coin' may only contain")]
    [InlineData("sprite coin 2by2\nkk\nkk\nend", 1, "sprite size must be '<width>x<height>'")]
    [InlineData("sprite coin 0x2\nend", 1, "sprite size 0x2 is out of range")]
    [InlineData("sprite coin 2x2000\nend", 1, "sprite size 2x2000 is out of range")]
    [InlineData("sprite coin 2x2 size\nkk\nkk\nend", 1, "unexpected 'size' on the sprite line")]
    [InlineData("# c\nsprite coin 2x2 pivot 1\nkk\nkk\nend", 2, "pivot must be '<x>,<y>'")]
    [InlineData("sprite coin 2x2 pivot -1,0\nkk\nkk\nend", 1, "pivot must be '<x>,<y>'")]
    [InlineData("sprite coin 2x2 pivot 3,1\nkk\nkk\nend", 1, "pivot 3,1 is outside the sprite")]
    [InlineData("sprite coin 2x2 pivot 1,1 now\nkk\nkk\nend", 1, "unexpected 'now' after the pivot")]
    [InlineData("sprite coin 2x2\npivot 1;1\nkk\nkk\nend", 2, "pivot must be '<x>,<y>'")]
    [InlineData("sprite coin 2x2\nkk\nkkk\nend", 3, "row 1 of frame 0 of 'coin' is 3 characters long, expected 2")]
    [InlineData("sprite coin 2x2\nkk\nk\nend", 3, "is 1 characters long, expected 2")]
    [InlineData("sprite coin 2x2\nkk\nkZ\nend", 3, "unknown colour 'Z' in column 2")]
    [InlineData("sprite coin 2x2\nkk\nend", 3, "frame 0 of 'coin' has 1 rows, expected 2")]
    [InlineData("sprite coin 2x2\nkk\nkk\nkk\nend", 4, "already has its 2 rows: expected '---' or 'end'")]
    [InlineData("sprite coin 2x2\nkk\nkk\n", 3, "missing 'end'")]
    [InlineData("sprite coin 2x2\nkk\nkk\nsprite gem 1x1\nk\nend", 4, "a new sprite starts inside sprite 'coin'")]
    [InlineData("sprite coin 2x2\nkk\nsprite gem 1x1\nk\nend", 3, "frame 0 has 1 of 2 rows")]
    [InlineData("sprite coin 2x2\nend", 2, "sprite 'coin' has no frames")]
    [InlineData("sprite coin 1x1\nk\nend\n\nsprite coin 1x1\nk\nend", 5, "sprite 'coin' is already defined on line 1")]
    [InlineData("sprite coin 2x2\nkk\n\nkk\nend", 3, "blank lines are not allowed inside sprite 'coin'")]
    [InlineData("sprite coin 2x2\nkk\n# note\nkk\nend", 3, "comments are not allowed inside sprite 'coin'")]
    [InlineData("sprite coin 2x2\n\nkk\nkk\nend", 2, "blank lines are not allowed")]
    [InlineData("sprite coin 1x1\nk\n---\nend", 4, "frame 1 of 'coin' has 0 rows, expected 1")]
    [InlineData("sprite coin 1x2\nk\nk\n---\nk\nend", 6, "frame 1 of 'coin' has 1 rows, expected 2")]
    [InlineData("sprite coin 2x1\nkk\r\nkX\r\nend", 3, "already has its 1 rows")]
    [InlineData("sprite coin 2x2\r\nkk\r\nkX\r\nend\r\n", 3, "unknown colour 'X' in column 2")]
    [InlineData("sprite coin 2x2\nkk\n\tkk\nend", 3, "is 3 characters long")]
    public void ReportsTheLineOfEachError(string text, int line, string problem)
    {
        var error = Assert.Throws<ContentException>(() => SpriteSheetParser.Parse("sprites/items.sprites", text, Palette));
        Assert.Equal("sprites/items.sprites", error.File);
        Assert.Equal(line, error.Line);
        // Only a part of the problem is matched, so wording around it may change; the full message
        // must still be the file, the line and that problem joined by colons.
        Assert.Contains(problem, error.Problem);
        Assert.Equal($"sprites/items.sprites:{line}: {error.Problem}", error.Message);
    }
}
