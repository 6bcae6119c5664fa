/*
 * Runs the program from command line to exit code. The options are checked first, then a replay's
 * recording is read and its options merged in, and from the result the game options are built.
 * After that it writes a contact sheet, exports the sounds, or opens a platform and host and
 * plays. Recorders and meters are attached before the game starts, and their files are written
 * after the run ends. Refused options and recordings give exit code 2, failures to write, to load
 * content or to find a display give 1, and otherwise the host's own code is returned.
 */
using Shardkeep;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.RaylibBackend;
using Shardkeep.Engine.Replay;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Sandbox;

var options = CommandLineOptions.Parse(args, out var error);
if (options is null)
{
    // The one line that went wrong, not a screenful of help burying it.
    Console.Error.WriteLine($"Shardkeep: {error}");
    Console.Error.WriteLine(CommandLineOptions.HELP_HINT);
    return 2;
}
// Comes before the template and the recording are looked at, so help appears even if those are
// missing.
if (options.ShowHelp)
{
    Console.WriteLine(CommandLineOptions.Usage);
    return 0;
}

// Done here and not in Parse because the known names come from the assets folder. A wrong name is
// reported before a window opens.
if (options.Template is { } templateName && CommandLineOptions.CheckTemplate(templateName, LevelTemplateInfos.Names(GameAssets.DefaultRoot)) is { } templateError)
{
    Console.Error.WriteLine($"Shardkeep: {templateError}");
    return 2;
}

InputRecording? replay = null;
if (options.ReplayFile is { } replayFile)
{
    try
    {
        replay = InputRecording.Read(replayFile);
    }
    catch (RecordingException e)
    {
        Console.Error.WriteLine($"Shardkeep: {e.Message}");
        return 2;
    }
    // The whole version text must match. A replay feeds back only the input, so it ends the same
    // way only if the game reacts to that input as it did before.
    var thisVersion = GameManager.GameVersion.ToString();
    if (replay.GameVersion != thisVersion)
    {
        Console.Error.WriteLine($"Shardkeep: the recording {replayFile} was made by Shardkeep {replay.GameVersion}; this is {thisVersion}, which plays differently");
        return 2;
    }
    // The recorded options pass through the same checks as typed ones, so a recording naming a
    // hero or screen that is no longer known stops here and not in mid-game.
    if (CommandLineOptions.Parse(replay.Arguments, out var recordedError) is not { } recorded)
    {
        Console.Error.WriteLine($"Shardkeep: the recording {replayFile} holds options this version refuses ({recordedError})");
        return 2;
    }
    // Has to happen before the data folder and the game options are worked out below, since both
    // read the merged values.
    options.TakeShapingOptionsFrom(recorded);
}

Logger.Verbose = options.Verbose;
// The walk-through shows only to a first-time player: its screen plays in a folder of its own,
// and a replay in one holding the files its run started from.
var throwawayDataFolder = replay is not null ? Path.Combine(Path.GetTempPath(), "shardkeep-replay-" + Guid.NewGuid().ToString("N"))
    : options.Screen == Shardkeep.Game.Tutorial.TutorialController.SCREEN_NAME
    ? Path.Combine(Path.GetTempPath(), "shardkeep-tutorial-" + Guid.NewGuid().ToString("N"))
    : null;
// A throwaway folder wins over --data-dir, which keeps replays out of the player's saves. The
// first scene is the sandbox if asked for, the loading scene if no screen, world or template is
// given, and otherwise the main menu; --hero alone therefore still goes through loading. World 1
// becomes index 0, and no world stays null.
var gameOptions = new GameOptions
{
    DataDirectory = throwawayDataFolder ?? DataFolder.Resolve(options.DataDirectory),
    Mute = options.Mute,
    // The window shows the intro at once and hears the sounds as they are made; headless runs stay exact.
    LoadAudioInBackground = !options.Headless,
    MusicOnDemand = true,
    FirstScene = options.Sandbox ? SandboxScene.SCENE_NAME
        : options.Screen is null && options.World is null && options.Template is null ? ShardkeepGame.LOADING_SCENE : nameof(Level.MainMenu),
    FirstScreen = options.Screen,
    StartWorldIndex = options.World - 1,
    StartTemplate = options.Template,
    StartOnLastLevel = options.LastLevel,
    SimulatedAdverts = options.Ads,
    StartHero = options.Hero is null ? null : Enum.Parse<PlayableCharacter>(options.Hero, ignoreCase: true),
};

// The block covers every return from here on, so the throwaway folder is removed in the finally
// part however the run ends.
try
{
    // Needs no window, so it draws on a headless platform. It returns before the audio export is
    // considered, so with both options only the sheet is written.
    if (options.ContactSheetFile is { } sheetFile)
    {
        using var offscreen = new HeadlessPlatform();
        var atlas = SpriteAtlas.Load(offscreen.Graphics, gameOptions.AssetsRoot);
        try
        {
            // Only the writing is guarded here. Damaged content found while loading the atlas goes
            // to the ContentException handler at the end.
            ContactSheet.Write(atlas, sheetFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Shardkeep: cannot write the contact sheet to {sheetFile}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"contact sheet of {atlas.Names.Count} sprites written to {sheetFile}");
        return 0;
    }

    if (options.ExportAudioDirectory is { } audioDirectory)
    {
        var library = Shardkeep.Engine.Audio.AudioLibrary.Load(Path.Combine(gameOptions.AssetsRoot, "audio"));
        IReadOnlyList<string> written;
        try
        {
            written = library.ExportAll(audioDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Shardkeep: cannot write the sounds to {audioDirectory}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"{written.Count} sounds written to {audioDirectory} (synthesized in {library.LoadTime.TotalSeconds:0.00} s)");
        return 0;
    }

    // The recorded files must be in place before the game starts, because it continues from the
    // saves it finds there.
    if (replay is not null)
    {
        try
        {
            RecordedRunFiles.Restore(replay, gameOptions.DataDirectory!);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"Shardkeep: {e.Message}");
            return 2;
        }
    }
    // A folder that cannot be made is only a warning: the game can still be played, without
    // keeping progress.
    if (!DataFolder.TryCreate(gameOptions.DataDirectory!, out var problem))
        Console.Error.WriteLine($"Shardkeep: the data folder {gameOptions.DataDirectory} cannot be created ({problem}); progress will not be saved.");
    // Taken before the run, since playing changes these files and a replay has to begin from the
    // state before it.
    var startingFiles = options.RecordFile is null ? null : RecordedRunFiles.Snapshot(gameOptions.DataDirectory!);

    // The window takes a while to open, and the host a little to make: the content is read
    // meanwhile, and its textures made on the platform's device once it exists.
    var assetsLoading = Task.Run(() => ShardkeepGame.LoadAssets(
        new DeferredTextureDevice(RaylibGraphicsDevice.DefaultTargetWidth, RaylibGraphicsDevice.DefaultTargetHeight), gameOptions.AssetsRoot));
    using IPlatform platform = options.Headless
        ? new HeadlessPlatform()
        : new RaylibPlatform(new RaylibPlatformOptions
        {
            Title = $"Shardkeep {GameManager.GameVersion.ToString(3)}",
            Fullscreen = options.Fullscreen,
            Scale = options.Scale,
            Uncapped = options.Uncapped,
            // --mute silences the whole run: nothing can turn the sound back on.
            OpenSoundDevice = !options.Mute,
        });

    if (platform is RaylibPlatform { SizeNote: { } sizeNote })
        Console.Error.WriteLine($"Shardkeep: {sizeNote}.");

    InputReplaySource? replaySource = replay is null ? null : new InputReplaySource(replay);
    var hostOptions = new HostOptions
    {
        Seed = replay?.Seed ?? options.Seed,
        // A recorded or replayed run steps the same 1/30 s whatever the window's real frame time.
        Clock = options.RecordFile is not null || replay is not null ? new FixedStepClock() : null,
        InputOverride = replaySource,
        ScreenshotDirectory = Path.Combine(gameOptions.DataDirectory!, "screenshots"),
        CompactHeapAfterSceneLoad = true,
    };
    // Declared after the platform, so it is disposed first, while the platform it uses still
    // exists.
    using var host = ShardkeepGame.CreateHost(platform, hostOptions, gameOptions, assetsLoading);
    // The seed really in use, whether it was given, recorded or chosen by the host. Storing
    // options.Seed instead would lose it when no --seed was given.
    var runSeed = host.Random.Seed;
    if (options.Verbose)
    {
        host.Log.MinimumLevel = LogLevel.Info;
        // How long the player looks at an empty window on start-up.
        host.FrameDrawn += frame =>
        {
            if (frame == 1)
                host.Log.Info($"first frame drawn {StartupMeasures.SinceProcessStart():0} ms after the process started");
        };
        StartupMeasures.Attach(host);
    }
    // Starts true so that a run without a screenshot does not count as a failed one.
    var screenshotSaved = true;
    if (options.ScreenshotFile is { } shotFile && options.ScreenshotFrame is { } shotFrame)
    {
        host.FrameDrawn += frame =>
        {
            if (frame == shotFrame)
                screenshotSaved = host.SaveScreenshot(shotFile);
        };
    }

    // The pilot falls back to seed 0 when none is given.
    if (options.Autoplay)
        Shardkeep.Game.Autoplay.AutoplayPilot.Attach(host, options.Seed ?? 0);
    var recorder = options.SummaryFile is null ? null : Shardkeep.Game.Autoplay.RunRecorder.Attach(host);
    // Outermost, so it keeps what the game read: the devices, or the autoplayer's keys.
    var inputRecorder = options.RecordFile is null ? null : new InputRecorder(host.Input.Source);
    if (inputRecorder is not null)
        host.Input.Source = inputRecorder;
    // Attached in every run, because the summary uses it too; whether the line is printed is
    // decided at the end.
    var frameTimes = FrameTimeMeter.Attach(host);
    if (recorder is not null)
        recorder.FrameTimes = frameTimes;

    // Comes after the attachments above, so that they are in place from the first frame.
    ShardkeepGame.Start(host, gameOptions);
    // A limit on the command line beats the recording's length, so --frames 100 cuts a longer
    // replay short. With neither, no limit is passed.
    var exitCode = host.Run(options.FrameLimit ?? replay?.FrameCount);
    if (inputRecorder is not null && options.RecordFile is { } recordFile)
    {
        // The frame count is read after the run, so it holds the frames really played. The
        // starting files are non-null here because they were taken under the same condition, a
        // record file being set.
        var recording = inputRecorder.ToRecording(GameManager.GameVersion.ToString(), runSeed, CommandLineOptions.ShapingArguments(args), startingFiles!, host.Time.FrameCount);
        try
        {
            recording.Write(recordFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Shardkeep: cannot write the recording to {recordFile}: {e.Message}");
            // Reports the failed write only if the run itself went well; an earlier error code is
            // kept.
            exitCode = exitCode == 0 ? 1 : exitCode;
        }
    }
    if (recorder is not null && options.SummaryFile is { } summaryFile)
    {
        // Closes the record before it is turned into JSON below.
        recorder.Finish();
        try
        {
            File.WriteAllText(summaryFile, recorder.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Shardkeep: cannot write the summary to {summaryFile}: {e.Message}");
            exitCode = exitCode == 0 ? 1 : exitCode;
        }
    }
    // Without --at-frame the picture is taken now, after the last frame and while the host is
    // still open.
    if (options.ScreenshotFile is { } lastShot && options.ScreenshotFrame is null)
        screenshotSaved = host.SaveScreenshot(lastShot);
    if (!screenshotSaved)
        exitCode = exitCode == 0 ? 1 : exitCode;
    if (host.FatalError is { } fatal)
        Console.Error.WriteLine($"Shardkeep stopped: {fatal.Summary}");
    if (options.PrintsFrameTimes)
        Console.WriteLine(frameTimes.Describe());
    return exitCode;
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"Shardkeep: {StartupMessages.NoDisplay(e.Message, Environment.ProcessPath)}");
    return 1;
}
catch (ContentException e)
{
    Console.Error.WriteLine($"Shardkeep: the game's content is damaged: {e.Message}");
    return 1;
}
finally
{
    // The folder may not exist yet, for example when the contact sheet returned early.
    if (throwawayDataFolder is not null && Directory.Exists(throwawayDataFolder))
    {
        try
        {
            // A file still held open can make this fail with an IOException. That is swallowed, so
            // a leftover temporary folder does not change the exit code.
            Directory.Delete(throwawayDataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
