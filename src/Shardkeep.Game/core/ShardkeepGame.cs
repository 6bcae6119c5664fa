using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Content;

namespace Shardkeep.Game.Core;

/// <summary>
/// Puts the game on a host: content, sorting and physics layers, the input player, the scenes and
/// the reset of static instances. The executable, the tests and the benchmarks all start the game
/// through here.
/// </summary>
public static class ShardkeepGame
{
    public const string LOADING_SCENE = "Loading";

    /// <summary>The running game's content; set while a host runs the game.</summary>
    public static GameAssets? Assets { get; private set; }

    /// <summary>The running game's synthesized sounds and music.</summary>
    public static Engine.Audio.AudioLibrary? AudioLibrary { get; private set; }

    public const string WINDOW_ICON_SPRITE = "window_icon";

    /// <summary>
    /// The sprites, animator controllers and data files, read and checked; <paramref name="device"/>
    /// makes the atlas textures (a <see cref="DeferredTextureDevice"/> to read them before the window opens).
    /// </summary>
    public static GameAssets LoadAssets(IGraphicsDevice device, string assetsRoot)
    {
        // The controllers and data files need the atlas only for their last checks: they are read
        // meanwhile. The errors keep their order: a bad sprite sheet, then a bad controller, then a
        // bad data file.
        var controllersRead = Task.Run(() => Engine.Animation.AnimatorControllerLoader.ReadAll(assetsRoot));
        var dataRead = DataFileReads.Start(assetsRoot);
        try
        {
            var atlas = SpriteAtlas.Load(device, assetsRoot);
            // The two checks run side by side; a bad controller is still named before a bad data file.
            var dataChecked = Task.Run(() => dataRead.Check(atlas));
            IReadOnlyDictionary<string, Engine.Animation.AnimatorController> controllers;
            try
            {
                controllers = controllersRead.GetAwaiter().GetResult().Check(atlas);
            }
            catch
            {
                try
                {
                    dataChecked.Wait();
                }
                catch (AggregateException)
                {
                    // The controller's error is the one to report.
                }
                throw;
            }
            var data = dataChecked.GetAwaiter().GetResult();
            ContentCheck.Art(data.Enemies, atlas, controllers);
            return new GameAssets(assetsRoot, atlas, controllers, data);
        }
        catch
        {
            dataRead.Abandon();
            try
            {
                controllersRead.Wait();
            }
            catch (AggregateException)
            {
                // The error being thrown is the one to report.
            }
            throw;
        }
    }

    /// <summary>
    /// Makes a host that runs the game; call <see cref="Start"/> to open its first scene.
    /// <paramref name="preloaded"/> is content <see cref="LoadAssets"/> read on a
    /// <see cref="DeferredTextureDevice"/> (its textures go to the platform's device); null reads it here.
    /// </summary>
    public static GameHost CreateHost(IPlatform platform, HostOptions hostOptions, GameOptions gameOptions, GameAssets? preloaded = null) =>
        CreateHost(platform, hostOptions, gameOptions, preloaded is null ? null : Task.FromResult(preloaded));

    /// <summary>
    /// Makes a host with content <see cref="LoadAssets"/> is reading on a worker: the host is made
    /// meanwhile, and waits for the content only where it needs it.
    /// </summary>
    public static GameHost CreateHost(IPlatform platform, HostOptions hostOptions, GameOptions gameOptions, Task<GameAssets>? preloading)
    {
        GameStatics.Reset();
        Persistence.SaveManager.DataDirectory = gameOptions.DataDirectory;
        var host = new GameHost(platform, hostOptions);
        var cache = gameOptions.DataDirectory is { } data ? Path.Combine(data, "cache", "audio") : null;
        var audioFolder = Path.Combine(gameOptions.AssetsRoot, "audio");
        var musicFor = gameOptions.MusicOnDemand ? host.Audio : null;
        // Made before the first frame: the sounds load while the sprites and data do; their log lines follow.
        var audioLines = new List<(LogLevel Level, string Message)>();
        Task<Engine.Audio.AudioLibrary>? audioLoad = null;
        var audioTaken = false;
        if (!gameOptions.LoadAudioInBackground)
        {
            var audioLog = new EngineLog { Sink = null };
            audioLog.MessageLogged += (level, message) => audioLines.Add((level, message));
            audioLoad = Task.Run(() => Engine.Audio.AudioLibrary.Load(audioFolder, cache, log: audioLog, musicOnDemandFor: musicFor, streamMusic: true));
        }
        try
        {
            var preloaded = preloading?.GetAwaiter().GetResult();
            preloaded?.Atlas.UploadTo(platform.Graphics);
            Assets = preloaded ?? LoadAssets(platform.Graphics, gameOptions.AssetsRoot);
            var atlas = Assets.Atlas;
            platform.SetWindowIcon(atlas.CopyPixels(Assets.Sprite(WINDOW_ICON_SPRITE)));
            // The device holds the textures now; a second copy of every page would only take memory.
            atlas.ReleasePagePixels();
            host.Rendering.Font = atlas.Font;
            host.Rendering.SortingLayers.Define(SortingLayerNames.BackToFront);
            host.Rendering.ClearColor = GameColors.Ink;
            PhysicsLayerNames.Register(host.Physics.Layers);
            RandomStreams.CreateAll(host.Random);
            var player = GameInput.CreatePlayer(host.Input);
            GameControls.Create(player);
            host.Ui.Configure(new Engine.Ui.UiInputConfig
            {
                Player = player,
                Submit = ControllerActions.UI_OK,
                Cancel = ControllerActions.UI_CANCEL,
                Up = ControllerActions.UI_UP,
                Down = ControllerActions.UI_DOWN,
                Left = ControllerActions.UI_LEFT,
                Right = ControllerActions.UI_RIGHT,
            });
            host.Audio.Mixer.Muted = gameOptions.Mute;
            var library = audioLoad?.GetAwaiter().GetResult()
                ?? Engine.Audio.AudioLibrary.StartLoading(audioFolder, cache, AudioObjects.StartupClips, log: host.Log, afterFirstFrame: true,
                    musicOnDemandFor: musicFor, streamMusic: true);
            audioTaken = true;
            foreach (var (level, message) in audioLines)
                host.Log.Write(level, message);
            AudioLibrary = library;
            host.AddSystem(library);
            host.Disposing += _ => library.Dispose();
            SceneCatalog.RegisterAll(host);
            host.Log.MessageLogged += (level, message) => GameManager.LogMessageReceived(message, null, level);
            host.Disposing += _ =>
            {
                GameStatics.Reset();
                Assets = null;
                AudioLibrary = null;
            };
        }
        catch
        {
            // A load still running when other content failed: let it end before the host goes.
            if (audioLoad is not null && !audioTaken)
            {
                try
                {
                    audioLoad.GetAwaiter().GetResult().Dispose();
                }
                catch (Exception)
                {
                    // The error being thrown is the one to report.
                }
            }
            AudioLibrary?.Dispose();
            host.Dispose();
            throw;
        }
        return host;
    }

    public static void Start(GameHost host, GameOptions gameOptions)
    {
        Ui.Screens.DeveloperScreens.Pending = gameOptions.FirstScreen;
        // The enemies screen shows the world of --world itself; any other start with a world plays it.
        var worldOnScreen = gameOptions.FirstScreen == Ui.Screens.EnemyPreview.SCREEN_NAME;
        Ui.Screens.EnemyPreview.WorldIndex = worldOnScreen ? gameOptions.StartWorldIndex ?? 0 : 0;
        Levels.DevelopmentStart.WorldIndex = worldOnScreen ? null : gameOptions.StartWorldIndex;
        Levels.DevelopmentStart.TemplateName = gameOptions.StartTemplate;
        Levels.DevelopmentStart.LastLevel = gameOptions.StartOnLastLevel;
        Levels.DevelopmentStart.Hero = gameOptions.StartHero;
        Ads.AdManager.UseSimulatedAdverts = gameOptions.SimulatedAdverts;
        Tutorial.TutorialController.StartsPlayed = gameOptions.TutorialPlayed;
        // The tutorial's screen is a first game in the first world, past the menus.
        if (gameOptions.FirstScreen == Tutorial.TutorialController.SCREEN_NAME)
            Levels.DevelopmentStart.WorldIndex = 0;
        host.Start(gameOptions.FirstScene);
    }
}
