/*
 * Turns the argument strings into one checked options object. Parse walks the arguments once, with
 * TryText and TryInt taking an option's value and moving the index past it, and then tests the
 * combinations. A problem comes back as null plus a message, not as an exception. The remaining
 * methods serve recordings and templates: ShapingArguments picks out what a recording must keep,
 * TakeShapingOptionsFrom puts it back for a replay, and CheckTemplate runs separately because it
 * needs the list of template names.
 */
using System.Globalization;

namespace Shardkeep;

/// <summary>The parsed command line. <see cref="Parse"/> reports the first problem in plain words.</summary>
public sealed class CommandLineOptions
{
    public bool ShowHelp { get; private set; }
    /// <summary>
    /// Kept so that Parse can refuse it beside --fullscreen. The window mode itself follows from
    /// Fullscreen being false.
    /// </summary>
    public bool Windowed { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Null here and in the other nullable options means "not given", which keeps it apart from
    /// real values such as seed 0.
    /// </summary>
    public int? Scale { get; private set; }
    public string? DataDirectory { get; private set; }
    public int? Seed { get; private set; }
    public bool Mute { get; private set; }
    public bool Headless { get; private set; }
    public bool Uncapped { get; private set; }
    /// <summary>
    /// Read as an int, so at most 2147483647, and held as a long like the frame counts it is
    /// compared with.
    /// </summary>
    public long? Frames { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// Counted from 1. Null with a screenshot file set means the picture is taken after the run,
    /// from the last frame.
    /// </summary>
    public long? ScreenshotFrame { get; private set; }
    public string? ContactSheetFile { get; private set; }
    public string? ExportAudioDirectory { get; private set; }
    public bool Verbose { get; private set; }
    public string? Screen { get; private set; }
    public bool Sandbox { get; private set; }
    /// <summary>
    /// Counted from 1 as the player types it; the start-up code subtracts one to get an index, and
    /// null stays null.
    /// </summary>
    public int? World { get; private set; }
    public string? Template { get; private set; }
    /// <summary>
    /// Kept in the case the player typed. Parse has already matched it to an enum name, so a later
    /// case-blind Enum.Parse succeeds.
    /// </summary>
    public string? Hero { get; private set; }
    public bool LastLevel { get; private set; }
    public bool Ads { get; private set; }
    public bool Autoplay { get; private set; }
    public string? SummaryFile { get; private set; }

    /// <summary>The frame-time line at exit is for those measuring, not for every player quitting.</summary>
    public bool PrintsFrameTimes => Verbose || Uncapped || SummaryFile is not null;
    public string? RecordFile { get; private set; }
    public string? ReplayFile { get; private set; }
    /// <summary>
    /// FrameLimit turns this into frames: 2 minutes are 2 * 60 * 30 = 3600. The upper limit of
    /// 10000 gives 18,000,000.
    /// </summary>
    public int? Minutes { get; private set; }

    /// <summary>The frames to run: --frames, or --minutes of game time at the game's 30 frames a second.</summary>
    public long? FrameLimit => Frames ?? (Minutes is { } minutes ? (long)minutes * 60 * FRAMES_PER_SECOND : null);

    /// <summary>
    /// Here it only converts --minutes into frames. It has to agree with the game's real step, or a
    /// run would last longer or shorter than asked.
    /// </summary>
    public const int FRAMES_PER_SECOND = 30;

    /// <summary>The options that shape what is played: a recording keeps them and its replay gives them again.</summary>
    public static readonly string[] ShapingOptions = ["--world", "--template", "--last-level", "--hero", "--ads", "--screen", "--sandbox"];

    /// <summary>Printed under an option error in place of the whole help text.</summary>
    public const string HELP_HINT = "Run with --help to see every option.";

    /// <summary>
    /// A raw string: the indent of the closing quotes is cut from each line, so a text line
    /// indented less would not compile. Ranges such as 1-8 for --scale and the hero names are
    /// written out again in Parse, and the screens in ScreenNames, so change them together.
    /// </summary>
    public const string Usage = """
        Shardkeep — guard the crystals, fight the demons.

        Usage: Shardkeep [options]

          --help                 show this text
          --windowed             play in a window (the default)
          --fullscreen           play full screen (F11 or Alt+Enter switches at any time)
          --scale N              window size as a whole multiple of 480 x 270 (1-8)
          --data-dir DIR         keep settings and saves in DIR instead of the user data folder
          --seed N               seed the game's random source (repeatable runs)
          --mute                 start with all sound off
          --uncapped             in the window, run frames back to back (no vsync, no 30 fps cap);
                                 the frame times are printed at exit
          --headless             run without a window (needs --frames)
          --frames N             stop after N frames
          --screenshot FILE      save a PNG of the screen (at --at-frame, else the last frame)
          --at-frame N           the frame to take the screenshot at
          --contact-sheet FILE   save every sprite on one PNG and exit
          --export-audio DIR     save every sound effect and theme as a WAV file and exit
          --screen NAME          open on a screen: main-menu, options, in-game-menu, quit-dialog,
                                 hud (a level with a stand-in hero), levelup (the same, levelling up),
                                 game-over (the same, the hero dying), end-game (the story and credits),
                                 score-panel (the panel between levels, with a few victims),
                                 statistics (the lifetime totals and the heroes),
                                 controls (the options' key and pad bindings),
                                 enemies (a world's creatures standing in a level: the
                                 first, or that of --world, beside the hero of --hero),
                                 market (the market with a few coins and items),
                                 tutorial (the first level with its walk-through, in a
                                 throwaway data folder),
                                 world-map (picking a world), world-entry (the second world
                                 unlocking, as after the first world's last level, saved in a
                                 throwaway copy of the game file),
                                 hero-chooser, hero-info (the chooser on a level-3 Ranger, kept
                                 in a throwaway copy of the game file)
          --ads                  show sample adverts of our own (always ready, skippable) where the
                                 game offers adverts; without it there are none
          --sandbox              open the physics and effects sandbox
          --world N              start a new game in world N (1-5), past the menus
          --template NAME        start a new game with the level template NAME (a file of assets/levels)
          --last-level           with --world: start on that world's last level (after the last
                                 world's, winning plays the end-game story)
          --hero NAME            play as knight, ranger, wizard, necromancer or warrior: with --world
                                 or --template from the start, else in the game that Start begins
          --autoplay             the game plays itself, menus included (repeatable with --seed)
          --summary FILE         at exit write a JSON summary of the run: levels and outcomes,
                                 enemies, coins, hero level, errors, the final state, memory
          --minutes N            stop after N minutes of game time (with --autoplay: a soak run,
                                 game after game through the menus)
          --record FILE          write the run's seed, options, starting settings and saves and
                                 every frame's input to FILE at exit
          --replay FILE          play a recorded run back exactly (headless or in a window); its
                                 options come from the file, its progress stays out of yours
          --verbose              write the game's developer log to the console

        Each option may be given once. --sandbox goes with none of --world, --template, --hero,
        --screen, --ads, --autoplay and --summary. --replay goes with none of --seed, --autoplay,
        --record and the options a recording keeps (--world, --template, --last-level, --hero, --ads,
        --screen, --sandbox).
        """;

    /// <summary>The one developer screen that shows the world of --world.</summary>
    public const string EnemiesScreen = "enemies";

    /// <summary>The screens --screen can open.</summary>
    public static readonly string[] ScreenNames = ["main-menu", "options", "in-game-menu", "quit-dialog", "hud", "levelup", "game-over", "end-game", "score-panel", "statistics", "controls", "enemies", "market", "tutorial", "world-map", "world-entry", "hero-chooser", "hero-info"];

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are wrong.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in as the loop goes and handed out only if the whole line proves good, so a
        // caller does not see a half-read object.
        var options = new CommandLineOptions();
        error = null;
        // Holds options only, since values are skipped by moving the index. The comparison is
        // ordinal: "--Mute" counts as a different text and ends up as an unknown option.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A second value would silently win over the first: say so instead.
            if (!given.Add(arg is "-h" or "-?" ? "--help" : arg))
            {
                // The short forms were entered as --help, so "-h --help" is refused as well. The
                // message quotes the argument as it was typed the second time.
                error = $"{arg} is given twice";
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Does not stop the loop, so a wrong option after --help is still reported as
                    // an error and no help is shown.
                    options.ShowHelp = true;
                    break;
                case "--windowed":
                    options.Windowed = true;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--mute":
                    options.Mute = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--uncapped":
                    options.Uncapped = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--sandbox":
                    options.Sandbox = true;
                    break;
                case "--last-level":
                    options.LastLevel = true;
                    break;
                case "--ads":
                    options.Ads = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--summary":
                    // This pattern repeats for the options with a value: on failure the helper has
                    // already set the message. On success i stands on the value, so the loop goes
                    // on after it: with "--summary run.json --mute", i moves from 0 to 1 and the
                    // next option read is --mute.
                    if (!TryText(args, ref i, out var summary, out error))
                        return null;
                    options.SummaryFile = summary;
                    break;
                case "--record":
                    if (!TryText(args, ref i, out var record, out error))
                        return null;
                    options.RecordFile = record;
                    break;
                case "--replay":
                    if (!TryText(args, ref i, out var replay, out error))
                        return null;
                    options.ReplayFile = replay;
                    break;
                case "--minutes":
                    if (!TryInt(args, ref i, 1, 10000, out var minutes, out error))
                        return null;
                    options.Minutes = minutes;
                    break;
                case "--scale":
                    if (!TryInt(args, ref i, 1, 8, out var scale, out error))
                        return null;
                    options.Scale = scale;
                    break;
                case "--seed":
                    // The full int range lets negative seeds through, and "-5" is accepted as a
                    // value because only a double dash marks an option. The minimum also selects
                    // the message without a range.
                    if (!TryInt(args, ref i, int.MinValue, int.MaxValue, out var seed, out error))
                        return null;
                    options.Seed = seed;
                    break;
                case "--frames":
                    if (!TryInt(args, ref i, 1, int.MaxValue, out var frames, out error))
                        return null;
                    options.Frames = frames;
                    break;
                case "--at-frame":
                    if (!TryInt(args, ref i, 1, int.MaxValue, out var atFrame, out error))
                        return null;
                    options.ScreenshotFrame = atFrame;
                    break;
                case "--data-dir":
                    if (!TryText(args, ref i, out var dataDir, out error))
                        return null;
                    options.DataDirectory = dataDir;
                    break;
                case "--screenshot":
                    if (!TryText(args, ref i, out var shot, out error))
                        return null;
                    options.ScreenshotFile = shot;
                    break;
                case "--world":
                    if (!TryInt(args, ref i, 1, 5, out var world, out error))
                        return null;
                    options.World = world;
                    break;
                case "--hero":
                    if (!TryText(args, ref i, out var hero, out error))
                        return null;
                    // Checked here because the start-up code parses the name into the enum without
                    // handling a failure.
                    if (!IsHeroName(hero))
                    {
                        error = $"--hero: unknown hero '{hero}' (knight, ranger, wizard, necromancer or warrior)";
                        return null;
                    }
                    options.Hero = hero;
                    break;
                case "--template":
                    if (!TryText(args, ref i, out var template, out error))
                        return null;
                    // Accepts any non-blank text. Whether the template exists is settled later by
                    // CheckTemplate, once the names in the assets folder are known.
                    options.Template = template;
                    break;
                case "--screen":
                    if (!TryText(args, ref i, out var screen, out error))
                        return null;
                    // Case counts here, unlike for the hero: "Hud" is refused and "hud" is taken.
                    if (Array.IndexOf(ScreenNames, screen) < 0)
                    {
                        error = $"--screen needs one of {string.Join(", ", ScreenNames)}, not '{screen}'";
                        return null;
                    }
                    options.Screen = screen;
                    break;
                case "--export-audio":
                    if (!TryText(args, ref i, out var audioDir, out error))
                        return null;
                    options.ExportAudioDirectory = audioDir;
                    break;
                case "--contact-sheet":
                    if (!TryText(args, ref i, out var sheet, out error))
                        return null;
                    options.ContactSheetFile = sheet;
                    break;
                // Also catches stray words, such as a second value after an option that takes one.
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        // The combinations are tested after the loop so that the order of the options does not
        // matter. The first test that matches supplies the message and the rest are skipped, so a
        // line with several conflicts reports one at a time.
        if (options.Windowed && options.Fullscreen)
            error = "--windowed and --fullscreen cannot be used together";
        else if (options.Sandbox && FirstGameOption(options) is { } gameOption)
            error = $"--sandbox cannot be used with {gameOption}: the sandbox is not a game";
        else if (options.Sandbox && (options.Autoplay || options.SummaryFile is not null))
            error = $"--sandbox cannot be used with {(options.Autoplay ? "--autoplay" : "--summary")}: the sandbox is not a game";
        else if (options.Autoplay && options.Screen is not null)
            error = "--autoplay cannot be used with --screen: it plays the game, not a single screen";
        else if (options.Screen == EnemiesScreen && (options.Template is not null || options.LastLevel))
            error = $"--screen {EnemiesScreen} shows a world's first level: it goes with --world N but not with {(options.Template is not null ? "--template" : "--last-level")}";
        else if (options.LastLevel && options.World is null)
            error = "--last-level needs --world N (whose last level to start on)";
        else if (options.Frames is not null && options.Minutes is not null)
            error = "--frames and --minutes cannot be used together";
        else if (options.ReplayFile is not null && FirstReplayConflict(args) is { } conflict)
            error = $"--replay cannot be used with {conflict}: the recording says how the run was played";
        else if (options.Headless && options.Uncapped)
            error = "--uncapped is for the window: headless frames already run back to back";
        else if (options.Headless && options.FrameLimit is null && options.ReplayFile is null)
            error = "--headless needs --frames N or --minutes N (how long to run)";
        else if (options.ScreenshotFrame is not null && options.ScreenshotFile is null)
            error = "--at-frame needs --screenshot FILE";
        else if (options.ScreenshotFrame is { } at && options.FrameLimit is { } total && at > total)
            error = $"--at-frame {at} is after the last frame ({total})";
        // The tests above only set the message, and this turns it into a refusal. For the last
        // one, --frames 100 with --at-frame 100 passes and 101 fails; with no limit on the command
        // line, as in a plain replay, that test is skipped.
        return error is null ? options : null;
    }

    /// <summary>The options of <paramref name="args"/> that shape the run, with their values, as a recording keeps them.</summary>
    public static List<string> ShapingArguments(IReadOnlyList<string> args)
    {
        // Works on the raw arguments, which Parse should have accepted first: a missing value is
        // not reported here, only left out.
        var kept = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // Looking at plain text is enough, because TryText refuses values that begin with a
            // double dash, so a value cannot pass for an option.
            if (Array.IndexOf(ShapingOptions, args[i]) < 0)
                continue;
            kept.Add(args[i]);
            // These three take no value; for the others the next argument is copied and skipped.
            // "--seed 7 --world 2 --ads" gives "--world 2 --ads". A new shaping option without a
            // value must be named here as well, or it would swallow the argument after it.
            if (args[i] is not ("--last-level" or "--ads" or "--sandbox") && i + 1 < args.Count)
                kept.Add(args[++i]);
        }
        return kept;
    }

    /// <summary>Takes the run-shaping options from a recording's options (a replay's own give only how to watch it).</summary>
    public void TakeShapingOptionsFrom(CommandLineOptions recorded)
    {
        // Overwrites with null and false too, so the replay starts from what was recorded and
        // nothing else. Parse refuses these options beside --replay, so no choice of the player is
        // lost. The properties set here must match ShapingOptions.
        World = recorded.World;
        Template = recorded.Template;
        LastLevel = recorded.LastLevel;
        Hero = recorded.Hero;
        Ads = recorded.Ads;
        Screen = recorded.Screen;
        Sandbox = recorded.Sandbox;
    }

    /// <summary>
    /// Searches the arguments and not the parsed properties, so the message names the conflict that
    /// was typed first: "--hero knight --seed 3" blames --hero.
    /// </summary>
    private static string? FirstReplayConflict(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (arg is "--seed" or "--autoplay" or "--record" || Array.IndexOf(ShapingOptions, arg) >= 0)
                return arg;
        }
        return null;
    }

    /// <summary>
    /// Null when <paramref name="template"/> is one of <paramref name="known"/>, else what is wrong.
    /// With no templates at all the content check names the missing folder instead.
    /// </summary>
    public static string? CheckTemplate(string template, IReadOnlyList<string> known)
    {
        if (known.Count == 0)
            return null;
        foreach (var name in known)
        {
            // An exact comparison, so case counts even where the file system would ignore it.
            if (name == template)
                return null;
        }
        return $"--template: there is no level template '{template}' (one of {string.Join(", ", known)})";
    }

    /// <summary>The first option that chooses what the game opens on, for the sandbox's conflict message.</summary>
    private static string? FirstGameOption(CommandLineOptions options) =>
        options.World is not null ? "--world"
        : options.LastLevel ? "--last-level"
        : options.Template is not null ? "--template"
        : options.Hero is not null ? "--hero"
        : options.Screen is not null ? "--screen"
        : options.Ads ? "--ads"
        : null;

    /// <summary>
    /// Reads the option's value as a whole number between min and max, both included. A true result
    /// leaves i on the value; a false one comes with a message for the player.
    /// </summary>
    private static bool TryInt(IReadOnlyList<string> args, ref int i, int min, int max, out int value, out string? error)
    {
        value = 0;
        // Taken before TryText moves i on to the value, because the messages need the option's
        // name.
        var name = args[i];
        if (!TryText(args, ref i, out var text, out error))
            return false;
        // The invariant culture makes a number read the same on every machine. A number too large
        // for an int fails to parse, so 99999999999 gets the same message as one out of range.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = min == int.MinValue ? $"{name} needs a whole number, not '{text}'" : $"{name} needs a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the argument after the option as its value and moves i on to it. The value is non-null
    /// even on failure, when callers should ignore it.
    /// </summary>
    private static bool TryText(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        var name = args[i];
        // Three cases count as a missing value: the end of the line, another option, and an empty
        // argument. Testing for the double dash makes "--record --mute" an error instead of a
        // recording to a file called --mute.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        // Catches values made only of spaces, which the length test above lets through. The
        // message quotes the value so the blanks can be seen.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a value, not a blank '{value}'";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>One hero's name exactly: no numbers and no comma lists, which the enum parser would take as flags.</summary>
    private static bool IsHeroName(string name)
    {
        foreach (var hero in Enum.GetNames<Shardkeep.Game.Core.PlayableCharacter>())
        {
            // Comparing with the names one by one accepts "Ranger" and "ranger" but not "1" or
            // "knight,ranger". None is a member of the enum but not a hero to play, so it is left
            // out.
            if (hero != nameof(Shardkeep.Game.Core.PlayableCharacter.None) && string.Equals(hero, name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
