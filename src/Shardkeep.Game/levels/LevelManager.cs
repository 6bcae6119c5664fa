using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Backgrounds;

namespace Shardkeep.Game.Levels;

/// <summary>
/// The worlds and their levels, the position of the current game in them and the level generator;
/// and, when the level scene has loaded, the building of the level from its template. Everything
/// drawn while building comes from the generator, so a seed rebuilds the same level.
/// </summary>
public sealed class LevelManager : CustomBehaviour
{
    public const string LEVEL_TEMPLATE_INFOS_ASSET_FILE_NAME = "LevelTemplateInfos";
    public const string LIGHT_STONE_NAME = "LightStone_";
    public const string ENEMY_SPAWN_POINT_NAME = "EnemySpawnPoint_";
    public const string COLLECTIBLE_SPAWN_POINT_NAME = "CollectibleSpawnPoint";
    public const string BREAKABLE_SPAWN_POINT_NAME = "BreakableSpawnPoint";

    public List<WorldInformation> worldList = [];
    public List<LevelTemplateInfo> singleCrystalLevelTemplateListTemp = [];
    public List<LevelTemplateInfo> doubleCrystalLevelTemplateListTemp = [];
    public List<LevelTemplateInfo> tripleCrystalLevelTemplateListTemp = [];
    public LevelTemplateInfo? levelTemplateInfo;
    private ImRandom random = new(0);
    private int worldIndex;
    private int oldWorldIndex;
    private int levelIndexInTheWorld;
    private int selectedWorldIndex;

    public static LevelTemplateInfos? levelTemplateInfos;

    public ObjectTemplate? lightStoneTemplate = Crystals.LightStoneTemplates.Crystal;
    public ObjectTemplate? singleThornTemplate;
    public ObjectTemplate? doubleThornTemplate;
    public ObjectTemplate? tripleThornTemplate;
    public Tilemap? tilemapScript;
    public TileCell tileData;
    public readonly List<Transform> breakableSpawnPointList = [];

    /// <summary>The world data file and its text, for messages about its sprites.</summary>
    private string worldsFile = WorldCatalog.WORLDS_FILE;
    private string? worldsJson;

    public static LevelManager? Instance { get; private set; }

    /// <summary>Raised at the end of <see cref="PrepareLevel"/>, once the level stands.</summary>
    public event Action<LevelManager>? LevelPrepared;

    /// <summary>The background manager made by the last <see cref="PrepareLevel"/>, if the world has one.</summary>
    public SceneObject? BackgroundManager { get; private set; }

    public ImRandom Random => random;

    public int SelectedWorldIndex
    {
        get => selectedWorldIndex;
        set => selectedWorldIndex = value;
    }

    public WorldInformation CurrentWorld => worldList[worldIndex];
    public WorldInformation? NextWorld => worldIndex + 1 < worldList.Count ? worldList[worldIndex + 1] : null;
    public LevelInfo CurrentLevel => CurrentWorld.levelList[levelIndexInTheWorld];
    public int WorldIndex => worldIndex;
    public int LevelIndexInTheWorld => levelIndexInTheWorld;

    public int TotalLevelCountBeforeThisWorld
    {
        get
        {
            var total = 0;
            for (var i = 0; i < worldIndex; i++)
                total += worldList[i].levelList.Count;
            return total;
        }
    }

    public int LevelIndex => TotalLevelCountBeforeThisWorld + levelIndexInTheWorld;
    public bool IsThisFirstLevel => worldIndex == 0 && levelIndexInTheWorld == 0;
    public bool IsThisLastLevelOfTheWorld => levelIndexInTheWorld + 1 == CurrentWorld.levelList.Count;
    public bool IsThisLastLevel => worldIndex + 1 == worldList.Count && IsThisLastLevelOfTheWorld;

    /// <summary>Set by crossing into a new world; only the world map clears it (writing true does nothing).</summary>
    public bool IsWorldChanged
    {
        get => worldIndex != oldWorldIndex;
        set
        {
            if (!value)
                oldWorldIndex = worldIndex;
        }
    }

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        if (ShardkeepGame.Assets is { } assets)
        {
            // The templates and worlds as start-up read and checked them.
            levelTemplateInfos = assets.Data.LevelTemplates;
            worldsFile = Path.Combine(assets.Root, WorldCatalog.WORLDS_FILE);
            worldsJson = assets.Data.WorldsJson;
            worldList = assets.Data.Worlds;
            for (var i = 0; i < worldList.Count; i++)
            {
                WorldCatalog.ResolveSoundTracks(worldList[i], ShardkeepGame.AudioLibrary);
                worldList[i].backgroundManagerTemplate ??= WorldBackgrounds.ManagerTemplate(i);
                if (worldList[i].breakableInfos.Count == 0)
                    worldList[i].breakableInfos = World.Breakables.BreakableTemplates.ForWorld(i);
            }
        }
        if (worldList.Count > 0)
            worldList[0].isLocked = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetStatics() => Instance = null;

    public void CreateRandomizer(int randomSeed) => random = new ImRandom(randomSeed);

    /// <summary>
    /// Places a new game at the first level of the selected world, or, with a forced template
    /// name, at a drawn level with that template; the name is consumed.
    /// </summary>
    public void NewGame(ref string? sceneNameToBeForced, int? forcedWorldIndex = null)
    {
        var templates = levelTemplateInfos ?? throw new InvalidOperationException("the level templates are not loaded");
        singleCrystalLevelTemplateListTemp = [.. templates.singleCrystalLevelTemplateList];
        doubleCrystalLevelTemplateListTemp = [.. templates.doubleCrystalLevelTemplateList];
        tripleCrystalLevelTemplateListTemp = [.. templates.tripleCrystalLevelTemplateList];
        if (string.IsNullOrEmpty(sceneNameToBeForced))
        {
            worldIndex = oldWorldIndex = selectedWorldIndex;
            levelIndexInTheWorld = 0;
            levelTemplateInfo = GetRandomLevel();
            return;
        }
        worldIndex = random.Range(0, worldList.Count);
        levelIndexInTheWorld = random.Range(0, CurrentWorld.levelList.Count);
        if (forcedWorldIndex is { } forced)
        {
            // Development start in a chosen world: its first level, with the forced layout.
            worldIndex = oldWorldIndex = forced;
            levelIndexInTheWorld = 0;
        }
        levelTemplateInfo = FindLevelToBeForced(sceneNameToBeForced);
        sceneNameToBeForced = null;
    }

    public LevelTemplateInfo GetRandomLevel()
    {
        var list = CurrentLevel.crystalCount switch
        {
            LevelCrystalCount.One => singleCrystalLevelTemplateListTemp,
            LevelCrystalCount.Two => doubleCrystalLevelTemplateListTemp,
            _ => tripleCrystalLevelTemplateListTemp,
        };
        var template = list.GetRandomItem(random);
        list.Remove(template);
        Logger.Log("GetRandomLevel", template.levelName);
        return template;
    }

    /// <summary>True when a level template of this name exists.</summary>
    public bool HasLevelTemplate(string name)
    {
        if (levelTemplateInfos is { } templates)
        {
            foreach (var template in templates.All)
            {
                if (template.levelName == name)
                    return true;
            }
        }
        return false;
    }

    public LevelTemplateInfo? FindLevelToBeForced(string name)
    {
        if (levelTemplateInfos is { } templates)
        {
            foreach (var template in templates.All)
            {
                if (template.levelName == name)
                    return template;
            }
        }
        Logger.LogError("FindLevelToBeForced", "No such level has been found!");
        return null;
    }

    /// <summary>Advances to the next level; false after the last level of the last world.</summary>
    public bool GotoNextLevel()
    {
        if (levelIndexInTheWorld < CurrentWorld.levelList.Count - 1)
            levelIndexInTheWorld++;
        else if (worldIndex >= worldList.Count - 1)
            return false;
        else
        {
            oldWorldIndex = worldIndex;
            worldIndex++;
            levelIndexInTheWorld = 0;
        }
        levelTemplateInfo = GetRandomLevel();
        return true;
    }

    /// <summary>The cheat that skips a world: straight to its last level.</summary>
    public void SetLevelMaxLevelIndexForDebug() => levelIndexInTheWorld = CurrentWorld.levelList.Count - 1;

    public bool IsTileExistsAtPosition(int x, int y)
    {
        var width = tilemapScript?.Width ?? LevelTemplateInfo.GRID_WIDTH;
        var index = x + y * width;
        return levelTemplateInfo is { } template && (uint)index < (uint)template.platformTileData.Length && template.platformTileData[index];
    }

    /// <summary>Lets go of the objects of the level last built, once another scene has replaced it: this manager outlives every level.</summary>
    public void ForgetLevelObjects()
    {
        tilemapScript = null;
        BackgroundManager = null;
        breakableSpawnPointList.Clear();
    }

    /// <summary>Builds the current level's template into the loaded level scene.</summary>
    public void PrepareLevel()
    {
        var graph = Host!.Graph;
        var world = CurrentWorld;
        if (ShardkeepGame.Assets is { } assets)
            WorldCatalog.ResolveSprites(world, assets.Atlas, worldsFile, worldsJson);
        tilemapScript = graph.FindWithTag(GameManager.TILE_MAP_PLATFORM_TAG)?.GetComponent<Tilemap>();
        if (tilemapScript is not null)
            tilemapScript.TileSet = world.platformTileSet;
        LayWalls(graph.FindWithTag(GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG)?.GetComponent<Tilemap>());
        ApplyLevelTemplate();
        var isSideWallsExist = true;
        BackgroundManager = null;
        if (world.backgroundManagerTemplate is { } backgroundTemplate)
        {
            var background = backgroundTemplate.Build();
            background.Name = backgroundTemplate.Name;
            if (background.GetComponent<BackgroundManagerControllerBase>() is { } manager)
            {
                manager.random = random;
                isSideWallsExist = manager.isSideWallsExist;
            }
            BackgroundManager = graph.Add(background);
        }
        ReplacePlatformTiles(isSideWallsExist);
        tilemapScript?.MarkDirty();
        PlaceBreakables();
        LevelPrepared?.Invoke(this);
    }

    /// <summary>Puts the crystals, spawn points, thorns and wall points at the template's places.</summary>
    public void ApplyLevelTemplate()
    {
        var graph = Host!.Graph;
        var template = levelTemplateInfo ?? throw new InvalidOperationException("the level has no template");

        var crystals = graph.FindWithTag(GameManager.LIGHT_STONE_CONTAINER_TAG);
        var crystalTemplate = lightStoneTemplate;
        if (crystals is not null && crystalTemplate is not null)
        {
            for (var i = 0; i < template.lightStoneSpawnPoints.Length; i++)
                graph.Instantiate(crystalTemplate, template.lightStoneSpawnPoints[i], 0f, crystals.Transform).Name = LIGHT_STONE_NAME + (i + 1);
            crystals.GetComponent<Crystals.LightStoneContainerController>()?.CollectLightStones();
        }

        if (graph.FindWithTag(GameManager.ENEMY_SPAWN_POINTS_CONTAINER_TAG) is { } enemies)
        {
            for (var i = 0; i < template.enemySpawnPoints.Length; i++)
            {
                var point = MakePoint(enemies, ENEMY_SPAWN_POINT_NAME + (i + 1), template.enemySpawnPoints[i]);
                point.AddComponent<EnemySpawnPoint>().direction =
                    i < template.enemySpawnDirections.Length ? template.enemySpawnDirections[i] : Direction.Right;
            }
        }
        if (graph.FindWithTag(GameManager.COLLECTIBLE_SPAWN_POINTS_CONTAINER_TAG) is { } collectibles)
        {
            for (var i = 0; i < template.collectibleSpawnPoints.Length; i++)
                MakePoint(collectibles, COLLECTIBLE_SPAWN_POINT_NAME + "_" + (i + 1), template.collectibleSpawnPoints[i]);
        }
        if (graph.FindWithTag(GameManager.BREAKABLE_CONTAINER_TAG) is { } breakables)
        {
            for (var i = 0; i < template.breakableSpawnPoints.Length; i++)
                MakePoint(breakables, BREAKABLE_SPAWN_POINT_NAME + "_" + (i + 1), template.breakableSpawnPoints[i]);
        }

        if (graph.FindWithTag(GameManager.TRAP_CONTAINER_TAG) is { } traps)
        {
            PlaceThorns(traps, singleThornTemplate, template.singleThornSpawnPoints);
            PlaceThorns(traps, doubleThornTemplate, template.doubleThornSpawnPoints);
            PlaceThorns(traps, tripleThornTemplate, template.tripleThornSpawnPoints);
        }

        if (graph.FindWithTag(GameManager.DEMOLOTION_POINT_CONTAINER_TAG) is { } demolition && demolition.Transform.ChildCount >= 3)
        {
            MoveWallPoints(demolition.Transform.GetChild(0), template.wallEnemySpawnPoints);
            MoveWallPoints(demolition.Transform.GetChild(1), template.barrelSpawnPoints);
            MoveWallPoints(demolition.Transform.GetChild(2), template.barrelExitPoints);
        }
    }

    /// <summary>
    /// Lays the platform tiles: end pieces only at the two ends of a one-row run away from the
    /// walls, a drawn middle tile everywhere else. Row 0 is the solid floor; platforms are one-way.
    /// </summary>
    public void ReplacePlatformTiles(bool isSideWallsExist)
    {
        if (tilemapScript is not { } map || levelTemplateInfo is null)
            return;
        var world = CurrentWorld;
        var width = map.Width;
        var height = map.Height;
        var side = isSideWallsExist ? 1 : 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!IsTileExistsAtPosition(x, y))
                    continue;
                var left = x <= side || IsTileExistsAtPosition(x - 1, y);
                var right = x >= width - 1 - side || IsTileExistsAtPosition(x + 1, y);
                var up = y < height - 1 && IsTileExistsAtPosition(x, y + 1);
                var down = y >= 2 && IsTileExistsAtPosition(x, y - 1);
                int id;
                if (left == right || up || down)
                    id = world.middlePlatformTilesIndexes.GetRandomItem(random);
                else if (!left)
                    id = world.leftSidePlatformIndex;
                else
                    id = world.rightSidePlatformIndex;
                // The floor keeps its draw so the sequence of the generator is the same for every row.
                var flags = TileFlags.OneWay;
                if (y == 0)
                {
                    id = world.floorTileIndex;
                    flags = TileFlags.None;
                }
                tileData = new TileCell(id, TileRotation.None, flags);
                map.SetCell(x, y, tileData);
            }
        }
    }

    /// <summary>Replaces the breakable points with breakables of the world, drawn with the generator.</summary>
    public void PlaceBreakables()
    {
        var graph = Host!.Graph;
        var container = graph.FindWithTag(GameManager.BREAKABLE_CONTAINER_TAG);
        var kinds = CurrentWorld.breakableInfos;
        if (container is null || kinds is null || kinds.Count == 0)
            return;
        container.Transform.GetChildren(breakableSpawnPointList, clearTheList: true);
        var points = breakableSpawnPointList.ToArray();
        foreach (var point in points)
        {
            var kind = kinds.GetRandomItem(random);
            if (kind.objectTemplate is null)
                continue;
            var position = new Vector2(point.Position.X, MathF.Floor(point.Position.Y));
            var breakable = graph.Instantiate(kind.objectTemplate, position, 0f, container.Transform);
            if (kind.canBeFlippedHorizontally)
            {
                var mirror = random.Range(0, 2) == 0 ? -1f : 1f;
                var scale = breakable.Transform.LocalScale;
                breakable.Transform.LocalScale = new Vector2(scale.X * mirror, scale.Y);
            }
        }
        foreach (var point in points)
            graph.Destroy(point.SceneObject);
    }

    /// <summary>The side walls: the outer columns above the floor, solid, in the world's wall tile.</summary>
    private void LayWalls(Tilemap? walls)
    {
        if (walls is null)
            return;
        var world = CurrentWorld;
        walls.TileSet = world.platformTileSet;
        walls.Clear();
        var wall = new TileCell(world.wallTileIndex, TileRotation.None, TileFlags.None);
        for (var y = 1; y < walls.Height; y++)
        {
            walls.SetCell(0, y, wall);
            walls.SetCell(walls.Width - 1, y, wall);
        }
    }

    private SceneObject MakePoint(SceneObject container, string name, Vector2 position)
    {
        var point = Host!.Graph.Create(name, position);
        point.Transform.SetParent(container.Transform, worldPositionStays: true);
        return point;
    }

    private void PlaceThorns(SceneObject container, ObjectTemplate? thornTemplate, Vector3[]? points)
    {
        if (thornTemplate is null || points is null || points.Length == 0)
            return;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            Host!.Graph.Instantiate(thornTemplate, new Vector2(p.X, p.Y), p.Z, container.Transform).Name = thornTemplate.Name + "_" + (i + 1);
        }
    }

    /// <summary>
    /// Moves the group's first points to the template's places; the rest stay where they are but are
    /// switched off, as a wall may be opened only where the template has a point.
    /// </summary>
    private static void MoveWallPoints(Transform group, Vector2[] points)
    {
        var count = Math.Min(points.Length, group.ChildCount);
        for (var i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            child.SceneObject.SetActive(i < count);
            if (i >= count)
                continue;
            child.Position = points[i];
            child.SceneObject.GetComponent<WallSpawnPoint>()?.FaceTheArena();
        }
    }
}
