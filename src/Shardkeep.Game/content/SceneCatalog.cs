using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Menus;

namespace Shardkeep.Game.Content;

/// <summary>The game's scenes, built by code: start-up, intro, main menu and the level scene.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(GameHost host)
    {
        host.Scenes.Register(ShardkeepGame.LOADING_SCENE, BuildLoading);
        host.Scenes.Register(nameof(Level.Intro), BuildIntro);
        host.Scenes.Register(nameof(Level.MainMenu), BuildMainMenu);
        host.Scenes.Register(nameof(Level.LevelTemplate), BuildLevelTemplate);
        Sandbox.SandboxScene.Register(host);
    }

    private static void BuildLoading(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var loading = host.Graph.Create("LoadingScreen");
        loading.AddComponent<LoadingScreenController>();
        AddText(loading, "Loading", new Vector2(GameManager.SCREEN_WIDTH / 2, 130), GameColors.Mist, 1, TextAlignment.Center);
    }

    private static void BuildIntro(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var assets = ShardkeepGame.Assets!;
        var intro = host.Graph.Create("Intro");
        var controller = intro.AddComponent<IntroController>();
        intro.AddComponent<QuitOnCancel>().onlyOnMainMenuScreen = false;

        var splash = intro.CreateChild("Splash");
        SplashArt.Build(splash, assets);
        controller.splash = splash.AddComponent<TintGroup>();
        controller.splash.Color = controller.transparentColorBlack;

        var prompt = intro.CreateChild("SplashText");
        AddText(prompt, "Press any key", new Vector2(GameManager.SCREEN_WIDTH / 2, 76), GameColors.White, 1, TextAlignment.Center);
        controller.splashText = prompt;
    }

    private static void BuildMainMenu(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var menu = host.Graph.Create("MainMenu");
        menu.AddComponent<QuitOnCancel>();
        SplashArt.BuildBackdrop(menu.CreateChild("Backdrop"), ShardkeepGame.Assets!);
    }

    /// <summary>Wall points of each demolition group: more than any arena uses.</summary>
    public const int DEMOLITION_POINTS_PER_GROUP = 6;
    public const int WALL_BLAST_PARTICLES = 14;

    /// <summary>
    /// The one scene every level is built in: the two tilemaps and the tagged containers that the
    /// level manager fills from the level's template when the scene has loaded.
    /// </summary>
    private static void BuildLevelTemplate(GameHost host)
    {
        PersistentObjects.AddTo(host);
        GameManager.Instance?.FillAllPools();
        var graph = host.Graph;
        var level = graph.Create("Level");

        var platforms = level.CreateChild("TileMapPlatform");
        platforms.Tag = GameManager.TILE_MAP_PLATFORM_TAG;
        platforms.Layer = PhysicsLayerNames.PlatformLayer;
        AddTilemap(platforms, SortingLayerNames.Platforms);

        // Not named like the background managers' details, which they clear when they dress a level.
        var walls = level.CreateChild("SideWalls");
        walls.Tag = GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG;
        walls.Layer = PhysicsLayerNames.GroundLayer;
        AddTilemap(walls, SortingLayerNames.BackgroundDetails);

        Levels.Crystals.LightStoneTemplates.AddContainer(Tagged(level, "LightStoneContainer", GameManager.LIGHT_STONE_CONTAINER_TAG));
        Tagged(level, "EnemySpawnPointsContainer", GameManager.ENEMY_SPAWN_POINTS_CONTAINER_TAG);
        Tagged(level, "CollectibleWeaponSpawnPointsContainer", GameManager.COLLECTIBLE_SPAWN_POINTS_CONTAINER_TAG);
        Tagged(level, "BreakableContainer", GameManager.BREAKABLE_CONTAINER_TAG);
        Tagged(level, "TrapContainer", GameManager.TRAP_CONTAINER_TAG);
        level.CreateChild("SpawnPointProvider").AddComponent<Levels.SpawnPointProvider>();

        var demolition = Tagged(level, "DemolitionPointContainer", GameManager.DEMOLOTION_POINT_CONTAINER_TAG);
        var controller = demolition.AddComponent<Levels.WallDemolitionController>();
        controller.enemySpawnPointContainer = AddWallPoints(demolition, "WallEnemySpawnPoints", withBlast: true);
        controller.barrelEnterancePointContainer = AddWallPoints(demolition, "BarrelEnterancePoints", withBlast: true);
        controller.barrelExitPointContainer = AddWallPoints(demolition, "BarrelExitPoints", withBlast: false);

        AddHeroBounds(level);
        Tagged(level, "ParticleEffectContainer", GameManager.PARTICLE_EFFECT_CONTAINER_TAG);
        AddSceneEffects(level);
        SpawnerTemplates.AddTo(level);
        GiantDemonTemplates.AddTo(level, ShardkeepGame.Assets!);
    }

    /// <summary>Height of the posts beside the arena: from well below the floor to well above the top.</summary>
    public const float HERO_BOUNDS_HEIGHT = 40f;

    /// <summary>
    /// How far above the top of the arena the ceiling over it starts: above the highest jump from the
    /// highest platform, so no jump meets it.
    /// </summary>
    public const float HERO_CEILING_CLEARANCE = 5f;

    /// <summary>
    /// Two posts just outside the side walls and a ceiling above the arena that only the hero meets:
    /// enemies come in and barrels roll out through the openings of the walls, flyers leave through
    /// the top, but the hero must never walk out of the arena nor ride a flyer off the top.
    /// </summary>
    private static void AddHeroBounds(SceneObject level)
    {
        const float width = Levels.LevelTemplateInfo.GRID_WIDTH, height = Levels.LevelTemplateInfo.GRID_HEIGHT;
        var bounds = level.CreateChild("HeroBounds");
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, width + 0.5f])
        {
            var post = bounds.CreateChild("HeroBoundsPost", new Vector2(x, height / 2f));
            post.Layer = PhysicsLayerNames.HeroBoundsLayer;
            post.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector2(1f, HERO_BOUNDS_HEIGHT);
        }
        var ceiling = bounds.CreateChild("HeroBoundsCeiling", new Vector2(width / 2f, height + HERO_CEILING_CLEARANCE + 0.5f));
        ceiling.Layer = PhysicsLayerNames.HeroBoundsLayer;
        ceiling.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector2(width + 2f, 1f);
    }

    /// <summary>The weather and the darkening of the background behind the level's actors.</summary>
    private static void AddSceneEffects(SceneObject level)
    {
        var effects = level.CreateChild("SceneEffects");
        effects.CreateChild("Rain").AddComponent<Ui.Effects.RainEffect>();
        effects.AddComponent<Ui.Effects.SceneEffectManager>();

        var background = level.CreateChild("BackgroundDisabler");
        var cover = background.AddComponent<Ui.Effects.ScreenCover>();
        // Drawn with the world, so it sorts behind the platforms and actors rather than over the screen.
        cover.Space = DrawSpace.World;
        cover.SortingLayerName = SortingLayerNames.Decorations;
        cover.SortingOrder = short.MaxValue;
        cover.Visible = false;
        background.AddComponent<Ui.Effects.FadeBackgroundEffectController>();
    }

    private static void AddTilemap(SceneObject owner, string sortingLayer)
    {
        owner.AddComponent<Engine.Tilemaps.Tilemap>().Resize(Levels.LevelTemplateInfo.GRID_WIDTH, Levels.LevelTemplateInfo.GRID_HEIGHT);
        owner.AddComponent<Engine.Tilemaps.TilemapRenderer>().SortingLayerName = sortingLayer;
        owner.AddComponent<Engine.Physics.TilemapCollider>();
    }

    private static SceneObject Tagged(SceneObject parent, string name, string tag)
    {
        var child = parent.CreateChild(name);
        child.Tag = tag;
        return child;
    }

    /// <summary>A group of wall points, alternately in the left and the right wall until a template moves them.</summary>
    private static Transform AddWallPoints(SceneObject parent, string name, bool withBlast)
    {
        var group = parent.CreateChild(name);
        for (var i = 0; i < DEMOLITION_POINTS_PER_GROUP; i++)
        {
            var x = i % 2 == 0 ? 0.5f : Levels.LevelTemplateInfo.GRID_WIDTH - 0.5f;
            var point = group.CreateChild(name + "_" + (i + 1), new Vector2(x, 2.5f + i / 2 * 3));
            point.AddComponent<Levels.WallSpawnPoint>();
            if (withBlast)
                AddWallBlast(point);
        }
        return group.Transform;
    }

    /// <summary>The burst of dust where a wall gives way; it points into the arena.</summary>
    private static void AddWallBlast(SceneObject point)
    {
        // Room for one burst and the next, should the wall blow again before the first has settled.
        var blast = point.CreateChild("WallBlast").AddComponent(new Engine.Particles.ParticleSystem(2 * WALL_BLAST_PARTICLES));
        blast.PlayOnAwake = false;
        blast.Looping = false;
        blast.Duration = 0.5f;
        blast.EmissionRate = 0f;
        blast.Bursts.Add(new Engine.Particles.ParticleBurst(0f, WALL_BLAST_PARTICLES));
        blast.StartLifetime = new Engine.Particles.FloatRange(0.3f, 0.6f);
        blast.StartSpeed = new Engine.Particles.FloatRange(2f, 5f);
        blast.StartSize = new Engine.Particles.FloatRange(0.1f, 0.25f);
        blast.StartColor = GameColors.Mist;
        blast.GravityModifier = 0.5f;
        blast.Shape.Radius = 0.5f;
        blast.Sprite = ShardkeepGame.Assets?.Atlas.TryGet("pixel_white", out var dot) == true ? dot : null;
        blast.SortingLayerName = SortingLayerNames.Effects;
    }

    internal static TextRenderer AddText(SceneObject owner, string text, Vector2 screenPosition, Engine.Mathematics.Color color, int scale, TextAlignment alignment)
    {
        owner.Transform.Position = screenPosition;
        var label = owner.AddComponent<TextRenderer>();
        label.Text = text;
        label.Color = color;
        label.Scale = scale;
        label.Alignment = alignment;
        label.SortingLayerName = SortingLayerNames.UI;
        label.SortingOrder = 100;
        label.Shadow = GameColors.Ink;
        return label;
    }
}
