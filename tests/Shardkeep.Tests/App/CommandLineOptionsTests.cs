/*
 * Passes argument arrays straight to CommandLineOptions.Parse, without starting the program, and
 * checks both of its results, the options object and the error text. An accepted line gives an
 * object and a null error; a refused one gives a null object and a message that must match to the
 * letter, so rewording a message means changing its case here. ShapingArguments and CheckTemplate
 * are called directly as well, the latter with a list of template names made up for the test.
 */
using Shardkeep;

namespace Shardkeep.Tests.App;

public sealed class CommandLineOptionsTests
{
    /// <summary>
    /// The options are spread over several calls because some refuse each other: --sandbox goes
    /// with neither --world nor --screen, --autoplay not with --screen, and --replay not with
    /// --world or --autoplay.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        // The values have to suit each other: --headless needs a length, and --at-frame needs
        // --screenshot and a frame within the run, here 120 of 300. The seed shows that a value
        // may begin with a dash: -5 is read as a number, not as an option.
        var options = CommandLineOptions.Parse(
            ["--fullscreen", "--scale", "3", "--data-dir", "/tmp/x", "--seed", "-5", "--mute", "--headless", "--frames", "300",
             "--screenshot", "a.png", "--at-frame", "120", "--verbose"], out var error);
        // Checked before the object, so that an unexpected refusal shows its message in the test
        // result.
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

        // Each call overwrites the same error variable, so it has to be checked before the next
        // Parse.
        Assert.True(CommandLineOptions.Parse(["--sandbox"], out error)!.Sandbox);
        Assert.Null(error);
        // --last-level is accepted here because --world names the world it belongs to. The options
        // screen goes with both; of the screens tried in these tests, enemies is the one that
        // refuses --last-level.
        var development = CommandLineOptions.Parse(["--export-audio", "wavs", "--world", "3", "--screen", "options", "--last-level", "--ads"], out error);
        Assert.Null(error);
        Assert.True(development!.Ads);
        // Without --ads on the line the flag stays false.
        Assert.False(CommandLineOptions.Parse(["--mute"], out _)!.Ads);
        Assert.Equal("wavs", development!.ExportAudioDirectory);
        Assert.Equal(3, development.World);
        Assert.Equal("options", development.Screen);
        Assert.True(development.LastLevel);

        // Just Autoplay and SummaryFile are read back; the other options are there to show that
        // the combination is accepted.
        var autoplay = CommandLineOptions.Parse(["--autoplay", "--world", "3", "--hero", "wizard", "--headless", "--frames", "900", "--summary", "run.json"], out error);
        Assert.Null(error);
        Assert.True(autoplay!.Autoplay);
        Assert.Equal("run.json", autoplay.SummaryFile);

        var soak = CommandLineOptions.Parse(["--autoplay", "--headless", "--minutes", "10", "--record", "soak.rec"], out error);
        Assert.Null(error);
        // Minutes are turned into frames at 30 a second: 10 x 60 x 30 = 18000.
        Assert.Equal((18000L, "soak.rec"), (soak!.FrameLimit, soak.RecordFile));
        // A replay runs as long as its recording unless told otherwise.
        var replay = CommandLineOptions.Parse(["--replay", "soak.rec", "--headless", "--summary", "again.json"], out error);
        // --headless without a length is refused on its own, but passes here because --replay
        // brings one.
        Assert.Null(error);
        Assert.Equal(("soak.rec", (long?)null), (replay!.ReplayFile, replay.FrameLimit));
        // --world and --hero are kept with their values, and --ads as a bare flag, in the order
        // typed. --autoplay, --seed and --summary are dropped, and the values 4 and s.json go with
        // them.
        Assert.Equal(["--world", "3", "--hero", "wizard", "--ads"], CommandLineOptions.ShapingArguments(["--autoplay", "--world", "3", "--seed", "4", "--hero", "wizard", "--ads", "--summary", "s.json"]));
    }

    /// <summary>
    /// The first string is the whole expected message, the rest is the command line. An option is
    /// not taken as the value of the one before it, as in --data-dir --mute. The order typed does
    /// not change a conflict message: --seed 3 --replay run.rec still names --replay first. A
    /// repeat is refused even with the same value, and -h counts as --help. The heroes '2' and
    /// 'wizard,warrior' are forms that Enum.TryParse accepts, so they guard against reading the
    /// name with it alone.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--scale needs a whole number from 1 to 8, not '9'", "--scale", "9")]
    [InlineData("--scale needs a value", "--scale")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--data-dir needs a value", "--data-dir", "--mute")]
    [InlineData("--windowed and --fullscreen cannot be used together", "--windowed", "--fullscreen")]
    [InlineData("--headless needs --frames N or --minutes N (how long to run)", "--headless")]
    [InlineData("--frames and --minutes cannot be used together", "--frames", "10", "--minutes", "1")]
    [InlineData("--minutes needs a whole number from 1 to 10000, not '0'", "--minutes", "0")]
    [InlineData("--replay cannot be used with --world: the recording says how the run was played", "--replay", "run.rec", "--world", "2")]
    [InlineData("--replay cannot be used with --seed: the recording says how the run was played", "--seed", "3", "--replay", "run.rec")]
    [InlineData("--replay cannot be used with --autoplay: the recording says how the run was played", "--replay", "run.rec", "--autoplay")]
    [InlineData("--uncapped is for the window: headless frames already run back to back", "--headless", "--frames", "5", "--uncapped")]
    [InlineData("--at-frame needs --screenshot FILE", "--at-frame", "3")]
    [InlineData("--at-frame 50 is after the last frame (10)", "--frames", "10", "--screenshot", "a.png", "--at-frame", "50")]
    [InlineData("--world needs a whole number from 1 to 5, not '6'", "--world", "6")]
    [InlineData("--screen needs one of main-menu, options, in-game-menu, quit-dialog, hud, levelup, game-over, end-game, score-panel, statistics, controls, enemies, market, tutorial, world-map, world-entry, hero-chooser, hero-info, not 'shop'", "--screen", "shop")]
    [InlineData("--data-dir needs a value, not a blank ' '", "--data-dir", " ")]
    [InlineData("--screenshot needs a value, not a blank '\t'", "--screenshot", "\t")]
    [InlineData("--hero: unknown hero 'wizard,warrior' (knight, ranger, wizard, necromancer or warrior)", "--world", "1", "--hero", "wizard,warrior")]
    [InlineData("--hero: unknown hero '2' (knight, ranger, wizard, necromancer or warrior)", "--hero", "2")]
    [InlineData("--hero: unknown hero 'none' (knight, ranger, wizard, necromancer or warrior)", "--hero", "none")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--world is given twice", "--world", "2", "--mute", "--world", "2")]
    [InlineData("--mute is given twice", "--mute", "--mute")]
    [InlineData("--help is given twice", "-h", "--help")]
    [InlineData("--sandbox cannot be used with --world: the sandbox is not a game", "--world", "3", "--sandbox")]
    [InlineData("--sandbox cannot be used with --template: the sandbox is not a game", "--sandbox", "--template", "single_pit")]
    [InlineData("--sandbox cannot be used with --hero: the sandbox is not a game", "--sandbox", "--hero", "ranger")]
    [InlineData("--sandbox cannot be used with --screen: the sandbox is not a game", "--sandbox", "--screen", "hud")]
    [InlineData("--sandbox cannot be used with --ads: the sandbox is not a game", "--ads", "--sandbox")]
    [InlineData("--ads is given twice", "--ads", "--world", "1", "--ads")]
    [InlineData("--sandbox cannot be used with --last-level: the sandbox is not a game", "--sandbox", "--last-level")]
    [InlineData("--last-level needs --world N (whose last level to start on)", "--last-level", "--template", "single_pit")]
    [InlineData("--sandbox cannot be used with --autoplay: the sandbox is not a game", "--sandbox", "--autoplay")]
    [InlineData("--sandbox cannot be used with --summary: the sandbox is not a game", "--summary", "run.json", "--sandbox")]
    [InlineData("--autoplay cannot be used with --screen: it plays the game, not a single screen", "--autoplay", "--screen", "options")]
    [InlineData("--summary needs a value", "--summary", "--autoplay")]
    [InlineData("--autoplay is given twice", "--autoplay", "--autoplay")]
    [InlineData("--screen enemies shows a world's first level: it goes with --world N but not with --template", "--screen", "enemies", "--template", "single_pit")]
    [InlineData("--screen enemies shows a world's first level: it goes with --world N but not with --last-level", "--world", "2", "--last-level", "--screen", "enemies")]
    public void Bad_arguments_say_what_is_wrong(string expected, params string[] args)
    {
        // A refused line gives no object at all, rather than one filled in up to the mistake.
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        // The whole text is compared, including ranges and lists of names, so a new world, hero or
        // screen that alters a message also alters its case above.
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The cases cover a hero alone, with a world and with a template, each in a different letter
    /// case, since hero names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("Wizard", "--hero", "Wizard")]
    [InlineData("necromancer", "--hero", "necromancer", "--world", "2")]
    [InlineData("WARRIOR", "--template", "single_pit", "--hero", "WARRIOR")]
    public void A_hero_is_taken_with_or_without_a_world(string hero, params string[] args)
    {
        var options = CommandLineOptions.Parse(args, out var error);
        Assert.Null(error);
        // The name is kept as typed: WARRIOR stays WARRIOR, so code that reads Hero has to allow
        // for case.
        Assert.Equal(hero, options!.Hero);
    }

    /// <summary>
    /// A null expectation means the template is accepted. Unlike hero names, template names are
    /// case-sensitive: Single_Pit is refused although single_pit is in the list.
    /// </summary>
    [Theory]
    [InlineData("single_pit", null)]
    [InlineData("Single_Pit", "--template: there is no level template 'Single_Pit' (one of double_cross, single_pit)")]
    [InlineData("triple_nowhere", "--template: there is no level template 'triple_nowhere' (one of double_cross, single_pit)")]
    public void A_template_must_be_one_of_the_level_files(string template, string? expected)
    {
        // The known names are passed in, so no level files are needed, and the message repeats
        // them.
        Assert.Equal(expected, CommandLineOptions.CheckTemplate(template, ["double_cross", "single_pit"]));
    }
}
