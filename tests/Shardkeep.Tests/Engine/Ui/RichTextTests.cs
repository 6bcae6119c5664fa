/*
 * Pins how tagged text splits into styled runs, how font sizes become whole scales, and how a
 * label measures the result. The parsing tests flatten the runs to one string through Describe, so
 * a case can state its whole outcome as a literal. The measuring tests go through UiLabel instead,
 * with wrapping, mixed sizes and line spacing on top of the same tags.
 */
using System.Text;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Ui;

public sealed class RichTextTests
{
    /// <summary>
    /// The atlas is built with no sprites, because the tests need nothing from it but the font; the
    /// small device is just there to hold its texture.
    /// </summary>
    private static readonly PixelFont Font = SpriteAtlas.Build(new SoftwareGraphicsDevice(8, 8), [], ContentFixtures.Font).Font;

    /// <summary>Runs as "[text|scale|#RRGGBBAA]", leaving out a scale of 0 and a missing colour.</summary>
    private static string Describe(RichText parsed)
    {
        var text = new StringBuilder();
        // Start and Length index into Plain, where the recognised tags are already gone, and not
        // into the text that was parsed.
        foreach (var run in parsed.Runs)
        {
            text.Append('[').Append(parsed.Plain.Slice(run.Start, run.Length));
            // Zero means that no size tag applies, which differs from an explicit scale of 1:
            // "<size=14>x" gives "[x|1]", while plain text gets no number.
            if (run.Scale != 0)
                text.Append('|').Append(run.Scale);
            if (run.Color is { } color)
                text.Append('|').Append(color.ToRgba32());
            text.Append(']');
        }
        return text.ToString();
    }

    /// <summary>
    /// Closing a tag restores the value that was open around it, and size and colour close
    /// independently, even when crossed. An unknown tag, a bad value, an unmatched closing tag or a
    /// missing '&gt;' stays in the text as written.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("a<size=16>b</size>c", "[a][b|2][c]")]
    [InlineData("<size=14>x", "[x|1]")]
    [InlineData("<SIZE=24>x</Size>y", "[x|3][y]")]
    [InlineData("<color=#ff0000>r<size=20>R</size></color>", "[r|#FF0000FF][R|2|#FF0000FF]")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>d", "[a|#FF0000FF][b|#00FF00FF][c|#FF0000FF][d]")]
    [InlineData("<color=#11223344>a", "[a|#11223344]")]
    [InlineData("<color=\"#0000ff\">b", "[b|#0000FFFF]")]
    [InlineData("<size=16><color=#ffffff>x</size>y", "[x|2|#FFFFFFFF][y|#FFFFFFFF]")]
    [InlineData("<b>x</b>", "[<b>x</b>]")]
    [InlineData("<size=big>x", "[<size=big>x]")]
    [InlineData("<size=-3>x", "[<size=-3>x]")]
    [InlineData("<color=red>x", "[<color=red>x]")]
    [InlineData("<color=#12345>x<color=# 12345>", "[<color=#12345>x<color=# 12345>]")]
    [InlineData("a</size>b</color>", "[a</size>b</color>]")]
    [InlineData("a<size=16", "[a<size=16]")]
    [InlineData("1 < 2 > 0", "[1 < 2 > 0]")]
    [InlineData("<<size=16>x", "[<][x|2]")]
    [InlineData("a\r\nb", "[a\nb]")]
    [InlineData("", "")]
    public void Tags_become_runs_and_anything_else_stays_text(string text, string expected)
    {
        var parsed = new RichText();
        parsed.Parse(text);
        Assert.Equal(expected, Describe(parsed));
    }

    [Fact]
    public void Tags_stay_text_when_rich_text_is_off_and_a_new_parse_replaces_the_old()
    {
        var parsed = new RichText();
        // The first text is longer than the second, so characters or runs left over from it would
        // show up in the result.
        parsed.Parse("<size=16>a much longer text than the next one</size>");
        parsed.Parse("<size=16>x</size>", tags: false);
        Assert.Equal("[<size=16>x</size>]", Describe(parsed));
    }

    /// <summary>
    /// The scale changes between 14 and 15 and between 23 and 24, and 40 still gives 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    [InlineData(16, 2)]
    [InlineData(23, 2)]
    [InlineData(24, 3)]
    [InlineData(40, 3)]
    public void Sizes_map_to_whole_scales(int size, int scale) => Assert.Equal(scale, RichText.ScaleForSize(size));

    // The test font: 'H' advances 6, 'i' 3, the space 4; a line is 9 high per scale.
    [Theory]
    [InlineData("Hi", 0, 9, 9)]
    [InlineData("Hi\nHHH\ni", 0, 18, 27)]
    [InlineData("a\n", 0, 4, 18)]
    [InlineData("<size=16>H</size>i", 0, 15, 18)]
    [InlineData("H\n<size=24>H", 0, 18, 36)]
    [InlineData("", 0, 0, 0)]
    [InlineData("Hi Hi Hi", 20, 9, 27)]
    [InlineData("Hi Hi Hi", 22, 22, 18)]
    [InlineData("HHHHH", 20, 18, 18)]
    [InlineData("Hi  Hi", 20, 13, 18)]
    [InlineData("<color=#ff0000>Hi</color> <size=16>Hi</size>", 20, 18, 27)]
    public void Preferred_size_follows_the_font_sizes_and_wrapping(string text, int maxWidth, int width, int height)
    {
        var label = new UiLabel { Font = Font, Text = text };
        // A maxWidth of 0 means no wrapping. "Hi Hi" needs 9 + 4 + 9 = 22, so at 20 each "Hi" gets
        // its own line, while at 22 two share one. A word that is too long breaks inside: "HHHHH"
        // at 20 fits three letters, 18 wide.
        Assert.Equal((width, height), label.GetPreferredSize(maxWidth));
    }

    [Fact]
    public void Plain_text_measures_like_the_font_and_line_spacing_adds_between_lines()
    {
        var label = new UiLabel { Font = Font, Text = "Hello, world!\n0123 é~", Scale = 2 };
        Assert.Equal((Font.MeasureWidth(label.Text, 2), Font.MeasureHeight(label.Text, 2)), label.GetPreferredSize());

        // Spacing goes between lines and not after the last, so two lines add it once.
        label.LineSpacing = 3;
        label.Scale = 1;
        Assert.Equal((Font.MeasureWidth(label.Text), 9 + 3 + 9), label.GetPreferredSize());
    }
}
