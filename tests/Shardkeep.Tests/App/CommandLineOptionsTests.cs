using Shardkeep;

namespace Shardkeep.Tests.App;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLineOptions.Parse(
            ["--fullscreen", "--scale", "3", "--data-dir", "/tmp/x", "--seed", "-5", "--mute", "--headless", "--frames", "300",
             "--screenshot", "a.png", "--at-frame", "120", "--verbose"], out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Fullscreen);
        Assert.Equal(3, options.Scale);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal(-5, options.Seed);
        Assert.True(options.Mute && options.Headless && options.Verbose);
        Assert.Equal(300, options.Frames);
        Assert.Equal("a.png", options.ScreenshotFile);
        Assert.Equal(120, options.ScreenshotFrame);

        var development = CommandLineOptions.Parse(["--sandbox", "--export-audio", "wavs", "--world", "3", "--screen", "options"], out error);
        Assert.Null(error);
        Assert.True(development!.Sandbox);
        Assert.Equal("wavs", development.ExportAudioDirectory);
        Assert.Equal(3, development.World);
        Assert.Equal("options", development.Screen);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--scale needs a whole number from 1 to 8, not '9'", "--scale", "9")]
    [InlineData("--scale needs a value", "--scale")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--data-dir needs a value", "--data-dir", "--mute")]
    [InlineData("--windowed and --fullscreen cannot be used together", "--windowed", "--fullscreen")]
    [InlineData("--headless needs --frames N (how long to run)", "--headless")]
    [InlineData("--at-frame needs --screenshot FILE", "--at-frame", "3")]
    [InlineData("--at-frame 50 is after the last frame (10)", "--frames", "10", "--screenshot", "a.png", "--at-frame", "50")]
    [InlineData("--world needs a whole number from 1 to 5, not '6'", "--world", "6")]
    [InlineData("--screen needs one of main-menu, options, in-game-menu, quit-dialog, hud, levelup, not 'shop'", "--screen", "shop")]
    public void Bad_arguments_say_what_is_wrong(string expected, params string[] args)
    {
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }
}
