using System.Collections;
using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;

namespace Shardkeep.Game.Core;

/// <summary>
/// The one behaviour that lives for the whole run: the scene flow, the start of a new game, the
/// input player, the cheat switch and the game's tags and screen constants. Every scene brings a
/// copy of its object; the first becomes <see cref="Instance"/> and later copies remove themselves.
/// </summary>
public sealed class GameManager : CustomBehaviour
{
    public const int SCREEN_WIDTH = 480;
    public const int SCREEN_HEIGHT = 270;
    public const int CELL_SIZE = 16;
    public const float GENERIC_EXP_FACTOR = 1.2f;

    public const string GAME_CONTROLLER_TAG = "GameController";
    public const string PLAYER_TAG = "Player";
    public const string PLAYER_ROOT_TAG = "PlayerRoot";
    public const string ENEMY_TAG = "Enemy";
    public const string LIGHT_STONE_TAG = "LightStone";
    public const string LIGHT_STONE_CONTAINER_TAG = "LightStoneContainer";
    public const string ENEMY_SPAWN_POINTS_CONTAINER_TAG = "EnemySpawnPointsContainer";
    public const string COLLECTIBLE_SPAWN_POINTS_CONTAINER_TAG = "CollectibleWeaponSpawnPointsContainer";
    public const string COLLECTIBLE_WEAPON_TAG = "CollectibleWeapon";
    public const string FINAL_RENDER_CAMERA_TAG = "FinalRenderCamera";
    public const string MAIN_CAMERA_TAG = "MainCamera";
    public const string PARTICLE_EFFECT_CONTAINER_TAG = "ParticleEffectContainer";
    public const string BREAKABLE_CONTAINER_TAG = "BreakableContainer";
    public const string RENDER_TEXTURE_RAW_IMAGE_TAG = "RenderTextureRawImage";
    public const string COIN_TAG = "Coin";
    public const string SOUL_TAG = "Soul";
    public const string HEALTH_POT_TAG = "HealthPot";
    public const string POISON_POT_TAG = "PoisonPot";
    public const string RESURRECTION_POT_TAG = "ResurrectionPot";
    public const string EXPERIENCE_POT_TAG = "ExperiencePot";
    public const string PEACE_POT_TAG = "PeacePot";
    public const string SPEED_BOOST_TAG = "SpeedBoost";
    public const string INVULNERABILITY_ORB_TAG = "InvulnerabilityOrb";
    public const string CLOUD_TAG = "Cloud";
    public const string TIMER_TAG = "Timer";
    public const string DEMOLOTION_POINT_CONTAINER_TAG = "DemolitionPointContainer";
    public const string TILE_MAP_PLATFORM_TAG = "TileMapPlatform";
    public const string TILE_MAP_BACKGROUND_DETAILS_TAG = "TileMapBackgroundDetails";
    public const string SURPRISE_BOX_TAG = "SurpriseBox";
    public const string IN_GAME_MENU_TAG = "InGameMenu";
    public const string TRAP_CONTAINER_TAG = "TrapContainer";
    public const string THORN_SINGLE_TAG = "ThornSingle";
    public const string THORN_DOUBLE_TAG = "ThornDouble";
    public const string THORN_TRIPLE_TAG = "ThornTriple";

    /// <summary>The centre of the 480 × 270 screen in world units, where the menu camera sits.</summary>
    public static readonly Vector2 MENU_CAMERA_CENTER = new(15f, 8.4375f);

    /// <summary>
    /// Where the camera's centre may go while it follows the hero: the 30 × 17 arena is all but
    /// exactly one screen, so the view never leaves it (at most an eighth of a tile of travel).
    /// </summary>
    public static readonly Engine.Mathematics.Rect LEVEL_CAMERA_BOUNDS = new(15f, 8.4375f, 0f, 17f - 16.875f);

    /// <summary>The build's one version (set beside the target framework), shown on the menu and written into the save files.</summary>
    public static readonly Version GameVersion = typeof(GameManager).Assembly.GetName().Version ?? new Version(0, 0, 0, 0);

    private InputPlayer? playerInput;
    private bool isNewGame;
    private bool isFirstTime = true;

    // A return to the main menu is under way from its call until the next scene has loaded: a
    // second call meanwhile (game over and the pause menu, say) would restart the fade-out from
    // clear, a flash. A return whose fade was cut short by another fade may be asked for again.
    private bool isReturningToMainMenu;
    private bool isMainMenuRequested;
    private string? sceneNameToBeForced;
    private bool isDuplicate;

    public Vector2 playerSpawnPosition = new(15f, 2f);
    public bool isTimeSlowedDown;

    public static GameManager? Instance { get; private set; }

    public CameraController? cameraScript { get; private set; }
    public InputPlayer PlayerInput => playerInput ?? throw new InvalidOperationException("the game manager has not woken yet");
    public Version Version => GameVersion;

    public const string MASTER_VOLUME_PARAMETER = "MasterVolume";
    public const string SOUND_TRACK_VOLUME_PARAMETER = "SoundTrackVolume";
    public const string SFX_VOLUME_PARAMETER = "SfxVolume";

    /// <summary>Silence in the mixer, written for a volume of exactly 0.</summary>
    public const float SILENT_DECIBELS = -144f;

    public float MasterVolume
    {
        get => GetVolume(MASTER_VOLUME_PARAMETER);
        set => SetVolume(MASTER_VOLUME_PARAMETER, value);
    }

    public float SoundTrackVolume
    {
        get => GetVolume(SOUND_TRACK_VOLUME_PARAMETER);
        set => SetVolume(SOUND_TRACK_VOLUME_PARAMETER, value);
    }

    public float SfxVolume
    {
        get => GetVolume(SFX_VOLUME_PARAMETER);
        set => SetVolume(SFX_VOLUME_PARAMETER, value);
    }
    public PlayerInfo? PlayerInfo { get; set; }

    /// <summary>The five hero templates.</summary>
    public PlayableCharacterTemplateInfo playableCharacterTemplateInfo = new();

    /// <summary>One pool of thrown weapons per weapon type.</summary>
    public ObjectPoolManager<Items.WeaponItemType> ThrowablePoolManager { get; } = new();

    public ObjectPooler? ExplosionPool { get; set; }
    public ObjectPooler? MolotovFirePool { get; set; }
    public ObjectPooler? CoinPoolSmall { get; set; }
    public ObjectPooler? CoinPoolMedium { get; set; }
    public ObjectPooler? CoinPoolLarge { get; set; }

    /// <summary>The templates of the pools above, set by the game manager's object template.</summary>
    public World.Throwables.ThrowableWeaponInfo throwableWeaponInfo = new();
    public ObjectTemplate? explosionEffectTemplate;
    public ObjectTemplate? molotovFireTemplate;
    public ObjectTemplate? coinSmallTemplate;
    public ObjectTemplate? coinMediumTemplate;
    public ObjectTemplate? coinLargeTemplate;

    public const int EXPLOSION_POOL_SIZE = 100;
    public const int MOLOTOV_FIRE_POOL_SIZE = 100;

    /// <summary>Game seconds between the hero's death and the game-over text.</summary>
    public const float GAME_OVER_DELAY = 3f;
    public bool IsCheatEnabled { get; set; }
    public Action? GameOverAction { get; set; }

    /// <summary>The current game's level generator (seeded afresh by <see cref="NewGame"/>).</summary>
    public ImRandom? LevelRandomizer => Levels.LevelManager.Instance?.Random;

    /// <summary>The world banner: the world's name, then "Level N" within the world.</summary>
    public const string WORLD_INFO_MESSAGE_FORMAT = "<size=16>{0}</size>\n\n<size=14><color=#E5CB9C>Level {1}</color></size>";

    /// <summary>Game seconds the world banner stays up.</summary>
    public const float WORLD_INFO_MESSAGE_DURATION = 1.5f;

    /// <summary>A template name to force for the next new game (set when the game starts in the level scene).</summary>
    public string? SceneNameToBeForced => sceneNameToBeForced;

    /// <summary>True until the first scene load has been handled in this run.</summary>
    public bool IsFirstTime => isFirstTime;

    public bool IsNewGame => isNewGame;

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
        {
            isDuplicate = true;
            // Gone at the end of the frame; until then it must not run or draw beside the real one.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        var host = Host!;
        host.Graph.KeepAcrossSceneLoads(SceneObject);
        host.Scenes.SceneLoaded += OnSceneLoaded;
        CreatePools();
        playerInput = host.Input.GetPlayer(GameInput.PLAYER_NAME);
        cameraScript = GetComponentInChildren<CameraController>();
        Levels.Crystals.LightStoneOutcomeHooks.GotoNextLevel = () => Instance?.GotoNextLevel();
        Levels.Crystals.LightStoneOutcomeHooks.DestroyStormCloud = () => Instance?.DestroyStormCloud();
        Levels.Crystals.LightStoneOutcomeHooks.StopAllSpawnings = () => Instance?.StopAllSpawnings();
        if (cameraScript is not null)
            host.Rendering.Camera = cameraScript;
    }

    /// <summary>
    /// The pools of thrown weapons, explosions, fire patches and coins, kept for the whole run. Their
    /// thousand clones are made once the first frame is on the screen (<see cref="Update"/>), not
    /// before it is drawn; a pool pulled from sooner makes the rest of its own at once. A start
    /// straight into a level (no menu frames to fill them in) makes them here, as the level would.
    /// </summary>
    private void CreatePools()
    {
        var weapons = throwableWeaponInfo;
        AddThrowablePool(Items.WeaponItemType.Sword, weapons.swordTemplate);
        AddThrowablePool(Items.WeaponItemType.Axe, weapons.axeTemplate);
        AddThrowablePool(Items.WeaponItemType.Spear, weapons.lanceTemplate);
        AddThrowablePool(Items.WeaponItemType.Sickle, weapons.sickleTemplate);
        AddThrowablePool(Items.WeaponItemType.Shuriken, weapons.sirukenTemplate);
        AddThrowablePool(Items.WeaponItemType.Sledgehammer, weapons.sledgehammerTemplate);
        AddThrowablePool(Items.WeaponItemType.FireBomb, weapons.fireBombTemplate);
        ExplosionPool = MakePool(explosionEffectTemplate, EXPLOSION_POOL_SIZE);
        MolotovFirePool = MakePool(molotovFireTemplate, MOLOTOV_FIRE_POOL_SIZE);
        CoinPoolSmall = MakePool(coinSmallTemplate, Items.CoinController.COIN_POOL_SMALL_SIZE);
        CoinPoolMedium = MakePool(coinMediumTemplate, Items.CoinController.COIN_POOL_MEDIUM_SIZE);
        CoinPoolLarge = MakePool(coinLargeTemplate, Items.CoinController.COIN_POOL_LARGE_SIZE);
    }

    private void AddThrowablePool(Items.WeaponItemType type, ObjectTemplate? template)
    {
        if (MakePool(template, World.Throwables.ThrowableWeaponInfo.POOL_SIZE) is { } pool)
            ThrowablePoolManager[type] = pool;
    }

    private ObjectPooler? MakePool(ObjectTemplate? template, int size)
    {
        if (template is null)
            return null;
        var pool = new ObjectPooler(template, size, keepAcrossSceneLoads: true, fillInSteps: !Levels.DevelopmentStart.IsPending);
        poolsToFill.Add(pool);
        return pool;
    }

    private readonly List<ObjectPooler> poolsToFill = [];
    private int poolsFilled;

    /// <summary>
    /// Fills the pools, in the order they were made, in the frame after the first: the screen is up,
    /// and the frames after it allocate nothing again.
    /// </summary>
    protected override void Update()
    {
        if (poolsFilled < poolsToFill.Count && Host!.Time.FrameCount > 1)
            FillAllPools();
    }

    /// <summary>
    /// Makes every clone still missing. A level calls it before it builds anything: the clones' bodies
    /// come before the level's in the physics tables, as when the pools were filled at once, so a
    /// seed plays the same.
    /// </summary>
    public void FillAllPools()
    {
        for (; poolsFilled < poolsToFill.Count; poolsFilled++)
            poolsToFill[poolsFilled].Fill(int.MaxValue);
    }

    /// <summary>
    /// Puts every pooled object still in play back into its pool. The pools outlive scene loads, so
    /// without this a level's coins, weapons and flames would carry on in the next scene.
    /// </summary>
    public void RecallPooledObjects()
    {
        foreach (var pool in ThrowablePoolManager.objectPoolerDict.Values)
            Recall(pool);
        Recall(ExplosionPool);
        Recall(MolotovFirePool);
        Recall(CoinPoolSmall);
        Recall(CoinPoolMedium);
        Recall(CoinPoolLarge);
    }

    private static void Recall(ObjectPooler? pool)
    {
        if (pool?.Container is not { } container)
            return;
        var clones = container.Transform;
        for (var i = 0; i < clones.ChildCount; i++)
        {
            var clone = clones.GetChild(i).SceneObject;
            if (clone.ActiveSelf && clone.GetComponent<IPooledObject>()?.PooledObjectInfo is { } info)
                info.Destroy();
        }
    }

    /// <summary>Before the first frame: the settings file, then (once it exists) the game file.</summary>
    protected override void Start()
    {
        if (Instance != this)
            return;
        Persistence.SaveManager.LoadSettings();
        if (Tutorial.TutorialController.StartsPlayed && Levels.GamePlayObserver.Instance is { } observer)
            observer.IsTutorialPlayed = true;
        Persistence.SaveManager.Load();
        Host!.Quitting += Persistence.SaveManager.Save;
    }

    protected override void OnDestroy()
    {
        if (isDuplicate || Instance != this)
            return;
        if (Host is { } host)
        {
            host.Scenes.SceneLoaded -= OnSceneLoaded;
            host.Quitting -= Persistence.SaveManager.Save;
        }
        Instance = null;
    }

    /// <summary>Loads the scene named after <paramref name="level"/>, replacing the current one.</summary>
    public void LoadScene(Level level) => Host!.Scenes.Load(level.ToString());

    /// <summary>Starts a game: a fresh level seed from the global random source, then the level scene.</summary>
    public void NewGame() => NewGame(null);

    /// <summary>A new game; a development start may pin the world of a forced template.</summary>
    public void NewGame(int? forcedWorldIndex)
    {
        CancelGameOver();
        // A game always starts running, whatever paused the last one.
        Host!.Time.TimeScale = 1f;
        var seed = Host!.Random.Stream(RandomStreams.LEVELS).Next(0, int.MaxValue);
        var levels = Levels.LevelManager.Instance;
        levels?.CreateRandomizer(seed);
        isNewGame = true;
        levels?.NewGame(ref sceneNameToBeForced, forcedWorldIndex);
        LoadScene(Level.LevelTemplate);
    }

    /// <summary>The banner text for a level: the world's name and the level's number within the world.</summary>
    public static string GetWorldInfoMessage(string worldName, int levelIndexInTheWorld) =>
        string.Format(CultureInfo.InvariantCulture, WORLD_INFO_MESSAGE_FORMAT, worldName, levelIndexInTheWorld + 1);

    /// <summary>
    /// Shows the world banner for 1.5 s of game time with the in-game menu locked; the menu stays
    /// locked on the game's first level while a tutorial, which unlocks it itself, is still to be played.
    /// </summary>
    public void ShowWorldInfoMessage()
    {
        if (Levels.LevelManager.Instance is not { } levels)
            return;
        if (Ui.Screens.ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = true;
        Ui.Dialogs.OnScreenMessageController.Instance?.Show(GetWorldInfoMessage(levels.CurrentWorld.name, levels.LevelIndexInTheWorld), 0f, false);
        StartDelayed(WORLD_INFO_MESSAGE_DURATION, () =>
        {
            Ui.Dialogs.OnScreenMessageController.Instance?.Hide();
            if (Ui.Screens.ScreenGaugesController.Instance is { } unlocked)
                unlocked.InGameMenuLocked = levels.LevelIndex == 0
                    && Levels.GamePlayObserver.Instance is { IsTutorialPlayed: false, IsTutorialAvailable: true };
        });
    }

    /// <summary>Ends the session: the camera goes home, the screen fades, the hero goes, the main menu loads.</summary>
    public void GotoMainMenu()
    {
        var fade = Ui.Effects.FadeScreenEffectController.Instance;
        if (isReturningToMainMenu && (isMainMenuRequested || fade is { IsFadingOut: true }))
            return;
        isReturningToMainMenu = true;
        isMainMenuRequested = false;
        CancelGameOver();
        Persistence.SaveManager.Save();
        if (Items.CurrencyManager.Instance is { } currency)
            currency.CoinsCollectedInLevel = 0;
        cameraScript?.MoveInstantly(MENU_CAMERA_CENTER);
        void SwitchToMainMenu()
        {
            isMainMenuRequested = true;
            Ui.Dialogs.OnScreenMessageController.Instance?.Hide();
            Ui.Screens.GameOverTextController.Instance?.Hide();
            Ui.Effects.SceneEffectManager.Instance?.Stop(false);
            if (Ui.Screens.ScreenGaugesController.Instance is { } screens)
                screens.GaugesStatus = Ui.Screens.GaugesStatus.MainMenu;
            StopAllSpawnings();
            DestroyPlayer();
            Host!.Time.TimeScale = 1f;
            Ui.Effects.FadeBackgroundEffectController.Instance?.Hide();
            if (Ui.Screens.ScreenGaugesController.Instance is { } unlocked)
                unlocked.InGameMenuLocked = false;
            LoadScene(Level.MainMenu);
        }
        if (fade is not null)
            // The won game's last level has faded out already: no second fade over a dark screen.
            // Every other way back, from whichever level, fades the level out first.
            fade.StartFadeOutFadeInSequence(SwitchToMainMenu, 1f, skipFadeOut: IsScreenDark(fade), skipFadeIn: false);
        else
            SwitchToMainMenu();
    }

    private static bool IsScreenDark(Ui.Effects.FadeScreenEffectController fade) => fade.CoverColor == fade.opaqueColor;

    /// <summary>The hero template of a hero; anything that is not one of the other four is the Knight.</summary>
    public ObjectTemplate? GetPlayerCharacterTemplate(PlayableCharacter playableCharacter) => playableCharacter switch
    {
        PlayableCharacter.Ranger => playableCharacterTemplateInfo.rangerTemplate,
        PlayableCharacter.Wizard => playableCharacterTemplateInfo.wizardTemplate,
        PlayableCharacter.Necromancer => playableCharacterTemplateInfo.necromancerTemplate,
        PlayableCharacter.Warrior => playableCharacterTemplateInfo.warriorTemplate,
        _ => playableCharacterTemplateInfo.knightTemplate,
    };

    /// <summary>Creates the chosen hero at the spawn position and remembers its controller.</summary>
    public void SpawnPlayer()
    {
        PlayerInfo ??= new PlayerInfo();
        if (GetPlayerCharacterTemplate(PlayerInfo.PlayableCharacter) is not { } template)
        {
            Logger.LogError(nameof(SpawnPlayer), "no hero template for " + PlayerInfo.PlayableCharacter);
            return;
        }
        var root = Host!.Graph.Instantiate(template, playerSpawnPosition, 0f);
        PlayerInfo.PlayerController = root.GetComponentInChildren<Heroes.PlayerController>(includeInactive: true);
    }

    /// <summary>
    /// The level is won: the storm goes, the hero leaves the level with nothing carried over, the
    /// world's completion is noted and the screen fades out; then the score panel, or after the
    /// last level of the last world the end-game story.
    /// </summary>
    public void GotoNextLevel()
    {
        DestroyStormCloud();
        PlayerInfo?.PlayerController?.OnLevelLeft();
        Levels.GamePlayObserver.Instance?.CheckWorldCompletionStatus();
        Persistence.SaveManager.Save();
        if (Ui.Effects.FadeScreenEffectController.Instance is { } fade)
            fade.FadeOutScreen(AdvanceAfterLevel, 1f);
        else
            AdvanceAfterLevel();
    }

    /// <summary>With the screen dark: on to the score panel, or the end of the game.</summary>
    private void AdvanceAfterLevel()
    {
        if (Levels.LevelManager.Instance is not { } levels)
            return;
        if (levels.GotoNextLevel())
        {
            ShowScorePanel(LeaveScorePanel);
            return;
        }
        Persistence.SaveManager.SaveCurrentCharacter();
        if (Levels.GamePlayObserver.Instance is { } observer)
            observer.FirstCompleteSingleMode = true;
        if (Ui.Screens.EndGameController.Instance is { } endGame)
            endGame.PlayEndGameSequence();
        else
            GotoMainMenu();
    }

    /// <summary>Frees a locked hero in the game file and starts it over at level 1; true only when it did.</summary>
    public bool UnlockCharacter(PlayableCharacter hero)
    {
        if (hero == PlayableCharacter.None)
            return false;
        var records = new List<Persistence.HeroSaveDataInfo>(1);
        Persistence.SaveManager.LoadCharacters([hero], records);
        // No game file: the hero's record is the fresh one, locked unless it is the first hero.
        var stored = records.Count > 0 ? records[0] : new Persistence.HeroSaveDataInfo(hero);
        if (!stored.IsLocked)
            return false;
        return Persistence.SaveManager.SaveCharacter(new Persistence.HeroSaveDataInfo(hero) { IsLocked = false });
    }

    /// <summary>
    /// The score panel between two levels; <paramref name="finished"/> runs when the player leaves
    /// it. Without a panel on the overlay the game goes straight on.
    /// </summary>
    private static void ShowScorePanel(Action finished)
    {
        var screens = Ui.Screens.ScreenGaugesController.Instance;
        if (screens?.ScorePanelController is { } panel)
        {
            panel.FinishedAction = finished;
            screens.GaugesStatus = Ui.Screens.GaugesStatus.ScorePanel;
            return;
        }
        // What the panel's continue does: the level's coin count starts over.
        Items.CurrencyManager.Instance?.ResetInLevelCollectedCoins();
        finished();
    }

    /// <summary>
    /// The player leaves the score panel: fade, then on to the next level, or to the world map
    /// when a new world begins (the map fades itself in and loads the level when asked).
    /// </summary>
    private void LeaveScorePanel()
    {
        var screens = Ui.Screens.ScreenGaugesController.Instance;
        // Without a world map to show, the next level loads at once and must fade in.
        var throughWorldMap = Levels.LevelManager.Instance?.IsWorldChanged == true && screens?.worldMap is not null;
        void ContinueToNextLevel()
        {
            Ui.Effects.SceneEffectManager.Instance?.Stop(false);
            if (throughWorldMap)
            {
                screens!.GaugesStatus = Ui.Screens.GaugesStatus.WorldMap;
                return;
            }
            if (screens is not null)
                screens.GaugesStatus = Ui.Screens.GaugesStatus.InGame;
            LoadScene(Level.LevelTemplate);
        }
        if (Ui.Effects.FadeScreenEffectController.Instance is { } fade)
            // Fading out a screen that is already dark is no fade: the cut stays dark.
            fade.StartFadeOutFadeInSequence(ContinueToNextLevel, 1f, skipFadeOut: IsScreenDark(fade), skipFadeIn: throughWorldMap);
        else
            ContinueToNextLevel();
    }

    private void DestroyStormCloud()
    {
        if (World.Weather.CloudController.Instance is { } cloud)
            Destroy(cloud.SceneObject);
    }

    /// <summary>The hero died: the game-over sequence, its text three seconds later.</summary>
    public void OnAnyPlayerDied() => HandleGameOverTask(null, GAME_OVER_DELAY, false);

    private Engine.Tasks.TaskHandle? gameOverTask;

    /// <summary>True from the start of a game-over sequence until it returns to the main menu.</summary>
    public bool IsGameOver => gameOverTask is { IsRunning: true };

    /// <summary>
    /// Starts the game-over sequence on the game manager: the level freezes at once, and after
    /// <paramref name="delay"/> game seconds the game-over text waits for the player; then
    /// <paramref name="operationCompleted"/> and the way back to the main menu.
    /// </summary>
    public void HandleGameOverTask(Action? operationCompleted, float delay, bool darkenBackground)
    {
        StopTask(gameOverTask);
        gameOverTask = StartTask(GameOverTask(operationCompleted, delay));
    }

    private IEnumerator GameOverTask(Action? operationCompleted, float delay)
    {
        if (Ui.Screens.TouchItemStateController.Instance is { } touch)
        {
            touch.ResetToDefaults();
            touch.SceneObject.SetActive(false);
        }
        DestroyStormCloud();
        if (PlayerInfo?.PlayerController is { } hero)
        {
            hero.CharacterProperties.Health = 0f;
            hero.CharacterProperties.Soul = 0f;
            hero.GaugeController?.UpdateAll();
        }
        if (Levels.Crystals.LightStoneContainerController.Instance is { } crystals)
        {
            foreach (var crystal in crystals.lightStoneControllerList)
                crystal.IsDamageEnabled = false;
        }
        StopAllSpawnings();
        cameraScript?.RemoveAllTargets();
        if (Ui.Screens.ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = true;
        GameOverAction?.Invoke();
        if (delay > 0f)
            yield return WaitForSecondsTask(delay);

        Ui.Screens.GameOverTextController.Instance?.Show();
        Audio.SoundTrackManager.Instance?.PlayGameOverTheme();
        // A key, pad button or mouse button held down, even since before the text, goes on.
        var input = Host!.Input;
        while (!input.AnyHeld)
            yield return null;

        if (Ads.AdManager.Instance is { IsInterstitialAdReady: true } ads)
        {
            ads.ShowInterstitialAd();
            // The main menu comes once the advert is over, not under it.
            while (ads.IsInterstitialAdPlaying && ads.Service.IsShowing)
                yield return null;
        }
        if (Audio.SoundTrackManager.Instance is { audioSources.Length: > 0 } music)
            music.FadeInAudioSource.Loop = true;
        operationCompleted?.Invoke();
        gameOverTask = null;
        GotoMainMenu();
    }

    private void CancelGameOver()
    {
        StopTask(gameOverTask);
        gameOverTask = null;
    }

    /// <summary>Removes the hero's root object, if there is one, and forgets the current hero.</summary>
    public void DestroyPlayer()
    {
        if (PlayerInfo?.PlayerController is { } hero)
        {
            cameraScript?.RemoveTarget(hero.Transform);
            if (hero.Transform.Parent is { } root)
                Host!.Graph.Destroy(root.SceneObject);
            // The gauges keep this record until the next hero: it must not keep the destroyed one.
            PlayerInfo!.PlayerController = null;
        }
        PlayerInfo = null;
    }

    /// <summary>The notice the cheat switch shows, followed by "enabled" or "disabled".</summary>
    public const string CHEAT_NOTICE = "Cheats are ";

    /// <summary>Real seconds the cheat notice stays up.</summary>
    public const float CHEAT_NOTICE_DURATION = 1f;

    private Engine.Tasks.TaskHandle? cheatNoticeTask;

    /// <summary>
    /// Flips the cheat switch anywhere but in the main menu, with a short notice unless another
    /// message is on screen (the switch then flips silently).
    /// </summary>
    public void ToggleCheat()
    {
        if (Host!.Scenes.ActiveSceneName == nameof(Level.MainMenu))
            return;
        IsCheatEnabled = !IsCheatEnabled;
        if (Ui.Dialogs.OnScreenMessageController.Instance is not { IsVisible: false } message)
            return;
        var notice = CHEAT_NOTICE + (IsCheatEnabled ? "enabled" : "disabled");
        message.Show(notice, 0f, false);
        StopTask(cheatNoticeTask);
        // Real time: the switch also works in the pause menu. A message shown meanwhile stays.
        cheatNoticeTask = StartDelayed(CHEAT_NOTICE_DURATION, () =>
        {
            if (message.IsVisible && message.Message == notice)
                message.Hide();
        }, useRealTime: true);
    }

    /// <summary>Stops spawning, then reloads the active scene by its name.</summary>
    public void RestartScene()
    {
        StopAllSpawnings();
        if (Enum.TryParse<Level>(Host!.Scenes.ActiveSceneName, out var level))
            LoadScene(level);
    }

    /// <summary>Forwards an engine log message into the log lists; assertions are dropped.</summary>
    public static void LogMessageReceived(string condition, string? stackTrace, Engine.Hosting.LogLevel logType)
    {
        var text = logType == Engine.Hosting.LogLevel.Exception ? condition + " --> " + stackTrace : condition;
        Logger.AddLogToInnerList(logType, text);
    }

    /// <summary>Writes a volume on the 0..100 scale into the mixer parameter, in decibels.</summary>
    public void SetVolume(string name, float value)
    {
        var decibels = value == 0f ? SILENT_DECIBELS : 20f * MathF.Log10(Math.Clamp(value, 0f, 100f) / 100f);
        Mixer.SetFloat(name, decibels);
    }

    /// <summary>Reads a mixer parameter back on the 0..100 scale; 100 (0 dB) when there is no such parameter.</summary>
    public float GetVolume(string name) =>
        Mixer.TryGetFloat(name, out var decibels) ? MathF.Pow(10f, decibels / 20f) * 100f : 100f;

    /// <summary>The raw mixer value of a volume parameter (silence when there is none).</summary>
    public float GetDecibels(string name) => Mixer.TryGetFloat(name, out var decibels) ? decibels : SILENT_DECIBELS;

    private Engine.Audio.AudioMixer Mixer => (Host ?? throw new InvalidOperationException("the game manager is not in a scene")).Audio.Mixer;

    internal static void ResetStatics() => Instance = null;

    private static void ShowMainMenu()
    {
        void Reveal()
        {
            if (Ui.Screens.ScreenGaugesController.Instance is { } screens)
            {
                screens.InGameMenuLocked = false;
                screens.GaugesStatus = Ui.Screens.GaugesStatus.MainMenu;
                Ui.Screens.DeveloperScreens.OpenPending();
            }
            Audio.SoundTrackManager.Instance?.PlayMenuTheme();
            Ui.Effects.FadeScreenEffectController.Instance?.FadeInScreen(null, 1f);
        }
        if (Ui.Effects.FadeScreenEffectController.Instance is { } fade)
        {
            // The fade-in begun on the way back would hide the cover halfway through this one.
            fade.StopAllTasks();
            fade.FadeOutScreen(Reveal, 0f);
        }
        else
            Reveal();
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (Instance != this)
            return;
        // Whatever scene the run began in, only that first load counts as the start.
        var isStartScene = isFirstTime;
        isFirstTime = false;
        isReturningToMainMenu = false;
        isMainMenuRequested = false;
        RecallPooledObjects();
        // Whatever outlives scenes lets go of the one just destroyed now, not when the next level replaces it.
        ObjectPooler.SweepDeadPools();
        if (sceneName != nameof(Level.LevelTemplate))
            Levels.LevelManager.Instance?.ForgetLevelObjects();
        switch (sceneName)
        {
            // After an error in the start-up a new game would only fail again on what is missing.
            case nameof(Level.MainMenu) when Levels.DevelopmentStart.IsPending && Host?.FatalError is null:
                StartFromCommandLine();
                break;
            case nameof(Level.MainMenu):
                cameraScript?.MoveInstantly(MENU_CAMERA_CENTER);
                ShowMainMenu();
                break;
            case nameof(Level.LevelTemplate) when isStartScene:
                // Started straight in the level scene: go through the menus first. The scene's
                // name is kept for the next new game only if it names a template; the one level
                // scene never does, and a name that builds nothing would bounce that game back here.
                sceneNameToBeForced = Levels.LevelManager.Instance?.HasLevelTemplate(sceneName) == true ? sceneName : null;
                GotoMainMenu();
                break;
            case nameof(Level.LevelTemplate):
                OnLevelSceneLoaded();
                break;
        }
    }

    private void OnLevelSceneLoaded()
    {
        if (Levels.LevelManager.Instance is not { } levels || levels.levelTemplateInfo is null)
        {
            // A forced template that does not exist leaves nothing to build.
            Logger.LogError("OnSceneLoaded", "the level has no template");
            GotoMainMenu();
            return;
        }
        cameraScript?.MoveInstantly(MENU_CAMERA_CENTER);
        levels.PrepareLevel();
        if (isNewGame)
        {
            isNewGame = false;
            SpawnPlayer();
            if (PlayerInfo?.PlayerController is { } spawned && cameraScript is not null)
            {
                cameraScript.CenterBounds = LEVEL_CAMERA_BOUNDS;
                cameraScript.AddTarget(spawned.Transform, 1f, 1f, 0f, Vector2.Zero);
            }
        }
        else if (PlayerInfo?.PlayerController is { } hero)
        {
            hero.Transform.Position = playerSpawnPosition;
            if (hero.PlatformBehaviour?.Body is { } heroBody)
                heroBody.Velocity = Vector2.Zero;
            hero.HandleExitLightStone();
            hero.GaugeController?.UpdateCoins();
            hero.IsInputEnabled.SetState(true, CallReason.None);
        }
        ShowWorldInfoMessage();
        if (Audio.SoundTrackManager.Instance is { } music)
        {
            music.currentWorldSoundTracks ??= () => Levels.LevelManager.Instance?.CurrentWorld.soundTracks ?? [];
            music.PlaySceneMainTheme(false);
        }
        if (Ui.Effects.SceneEffectManager.Instance is { } effects)
        {
            effects.currentLevelInfo = levels.CurrentLevel;
            effects.Play();
        }
        if (PlayerInfo?.PlayerController is { } player)
            player.IsLevelFinished = false;
        StartAllSpawnings();
    }

    /// <summary>Starts the level's spawner: crystals scaled, difficulty worked out, loops and timer running.</summary>
    public void StartAllSpawnings() => Enemies.EnemySpawnManager.Instance?.StartSpawning();

    /// <summary>Stops the level's spawner; the enemies left die silently and the barrels burst.</summary>
    public void StopAllSpawnings() => Enemies.EnemySpawnManager.Instance?.StopSpawning(null);

    /// <summary>--world / --template: straight into a new game, past the menus.</summary>
    private void StartFromCommandLine()
    {
        var world = Levels.DevelopmentStart.WorldIndex;
        var lastLevel = Levels.DevelopmentStart.LastLevel;
        sceneNameToBeForced = Levels.DevelopmentStart.TemplateName;
        Levels.DevelopmentStart.Clear();
        var levels = Levels.LevelManager.Instance;
        var selectedBefore = levels?.SelectedWorldIndex ?? 0;
        if (levels is not null && world is { } index)
            levels.SelectedWorldIndex = index;
        PlayerInfo = new PlayerInfo { PlayableCharacter = Levels.DevelopmentStart.Hero ?? PlayableCharacter.Knight };
        if (Ui.Screens.ScreenGaugesController.Instance is { } screens)
        {
            screens.ResetPlayerGauge();
            screens.GaugesStatus = Ui.Screens.GaugesStatus.InGame;
        }
        Ui.Effects.FadeScreenEffectController.Instance?.FadeInScreen(null, 0f);
        var isTemplateForced = sceneNameToBeForced is not null;
        NewGame(isTemplateForced ? world : null);
        if (lastLevel && levels is not null)
        {
            // The scene loads after this frame. A forced layout stays; else the last level's own
            // draw, of its crystal count, replaces the first level's.
            levels.SetLevelMaxLevelIndexForDebug();
            if (!isTemplateForced)
                levels.levelTemplateInfo = levels.GetRandomLevel();
        }
        // The chosen world is for this one game: a later Start from the main menu starts as usual.
        if (levels is not null)
            levels.SelectedWorldIndex = selectedBefore;
    }
}
