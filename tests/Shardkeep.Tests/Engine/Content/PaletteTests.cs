/*
 * Checks how palette text turns into colours looked up by character, and how bad input is
 * reported. Good text is parsed and queried; bad text must throw a ContentException that carries
 * file, line and problem separately as well as joined in its message.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Engine.Content;

public sealed class PaletteTests
{
    [Fact]
    public void ParsesCharactersToColoursAndDotToTransparent()
    {
        // Mixes a blank line, both kinds of line ending, a trailing comment and an entry without a
        // name, which are all accepted.
        var palette = Palette.Parse("p.txt", "# comment\n\nk 181425 ink\r\nw FFFFFF white # trailing comment\nr e43b44\n");

        Assert.Equal(3, palette.Count);
        Assert.Equal(['k', 'w', 'r'], palette.Characters);
        Assert.Equal(new Rgba32(0x18, 0x14, 0x25, 255), palette['k']);
        Assert.Equal(new Rgba32(255, 255, 255, 255), palette['w']);
        Assert.Equal("white", palette.GetName('w'));
        // The dot is built in: it can be looked up but is not in Count or Characters.
        Assert.True(palette.TryGetColor('.', out var clear));
        Assert.Equal(Rgba32.Transparent, clear);
        Assert.False(palette.TryGetColor('z', out _));
        Assert.False(palette.Contains('é'));
    }

    [Fact]
    public void TheDocPaletteParses()
    {
        var palette = ContentFixtures.Palette;
        Assert.Equal(32, palette.Count);
        Assert.Equal(new Rgba32(0xc2, 0x85, 0x69, 255), palette['H']);
    }

    [Theory]
    [InlineData("k 181425\nk 262b44", 2, "colour key 'k' is already defined on line 1")]
    [InlineData("k 18142", 1, "'18142' is not a colour")]
    [InlineData("\n\nk 18142g", 3, "'18142g' is not a colour")]
    [InlineData(". 000000", 1, "'.' is reserved")]
    [InlineData("kk 181425", 1, "one character")]
    [InlineData("k", 1, "expected '<char> <RRGGBB> <name>'")]
    public void RejectsBadLinesWithTheirLineNumber(string text, int line, string problem)
    {
        var error = Assert.Throws<ContentException>(() => Palette.Parse("sprites/palette.txt", text));
        Assert.Equal("sprites/palette.txt", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"sprites/palette.txt:{line}: ", error.Message);
    }

    [Fact]
    public void AMissingFileIsAContentError()
    {
        // The second argument is the name used in errors, so the message shows it instead of the
        // real path, and has no line number.
        var error = Assert.Throws<ContentException>(() => Palette.Load(Path.Combine(Path.GetTempPath(), "no-such-dir", "palette.txt"), "assets/sprites/palette.txt"));
        Assert.Equal("assets/sprites/palette.txt: file not found", error.Message);
    }
}
