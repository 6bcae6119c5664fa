/*
 * Fills a running level with enemies, barrels, surprise boxes and the Reaper, and empties it
 * again. StartSpawning copies the world tables, scales the crystals, gathers the spawn points,
 * unlocks and weights the types and then starts the loops, in that order because later steps read
 * fields the earlier ones fill. Each loop is a coroutine that waits and calls a Spawn method; the
 * regular loop also raises the difficulty, which wall enemies and the Reaper read too. These three
 * share one container, whose child count limits the regular enemies. StopSpawning ends the loops
 * before it clears the scene.
 */
using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.World.Traps;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The level's spawner. At the start of a level it works out how hard the level is, which of the
/// world's enemy types may appear and how likely each is, scales the crystals, and runs five loops:
/// regular enemies, enemies out of demolished walls, rolling barrels, surprise boxes, and the level
/// timer that ends with the Reaper. The regular enemies grow harder in steps as the level runs.
/// </summary>
public sealed class EnemySpawnManager : CustomBehaviour
{
    public const string TIMER_TAG = GameManager.TIMER_TAG;
    public const string ENEMY_CONTAINER_NAME = "EnemyContainer";
    public const string BARREL_CONTAINER_NAME = "BarrelContainer";
    public const string REAPER_NAME = "Reaper";
    public const float LEVEL_FACTOR_PER_LEVEL = 0.02f;
    public const float PROBABILITY_COEFFICIENT_STEP = 0.4f;
    public const float ARENA_MIDDLE_X = 15f;
    public const int MIN_BARREL_IMPULSE = 10;
    public const int MAX_BARREL_IMPULSE = 20;
    public const float WALL_ENEMY_BACK_OFFSET = 2f;

    /// <summary>The last seconds of the timer, shown in red.</summary>
    public const int TIMER_WARNING_SECONDS = 10;

    public static readonly CurrentLevelDifficulty StartingDifficulty = new(1f, 1.2f, 1f, 1f, 1f);

    public WorldInfo[] worldInfos = [];
    /// <summary>
    /// The wall enemies' table is read directly rather than through a copy, so the spawner must not
    /// write to its entries.
    /// </summary>
    public EnemyInfo[] wallEnemyInfo = [];

    /// <summary>Each world's Reaper look, by world index; the numbers come from the world's <see cref="ReaperInfo"/>.</summary>
    public ObjectTemplate?[] reaperTemplates = [];

    public ObjectTemplate? barrelTemplate;
    public ObjectTemplate? surpriseBoxTemplate;

    /// <summary>The periods, limits and difficulty steps of assets/data/spawning.json.</summary>
    public required SpawningTuning tuning;

    public UiLabel? timerText;

    public float genericLevelFactor = 1f;
    public SceneObject? enemyContainer;
    public SceneObject? barrelContainer;
    public SceneObject? platform;
    /// <summary>
    /// The last Reaper placed. The timer loop's wait watches this field, so a null or destroyed
    /// object here lets the next countdown begin.
    /// </summary>
    public SceneObject? reaper;
    public Transform[] enemySpawnPoints = [];
    public Transform[] lightStonesTransform = [];
    public Transform[] wallSpawnPoints = [];
    public Transform[] barrelSpawnPoints = [];
    public Transform[] barrelExitPoints = [];
    public List<Vector2> surpriseBoxSpawnPoints = [];
    public List<Vector2> bigReaperSpawnPoints = [];
    public WorldInfo[] worldCurrentInfos = [];
    public EnemySpawnPointInfo enemySpawnPointInfo;
    public WallDemolitionController? wallDemolitionController;
    public CurrentLevelDifficulty currentLevelDifficulty = StartingDifficulty;
    public float probabilityCoefficient = 1f;
    /// <summary>
    /// A whole number held as a float, as is the count below it; the count is the number of
    /// unlocked types, which come first in the table.
    /// </summary>
    public float numberOfEnemyTypes;
    public float numberOfEnemiesToSpawn;
    /// <summary>
    /// Seconds between two regular spawns. The level's own frequency replaces it at each start, and
    /// StepDifficulty then shortens it.
    /// </summary>
    public float defaultSpawningPeriod = 5f;
    /// <summary>
    /// The number of the next difficulty step, not a clock: it starts at 1 and rises by one per
    /// step, whatever the step length is.
    /// </summary>
    public int minuteSinceLevelLoad = 1;
    /// <summary>
    /// Set at the first wall pass so that the walls are demolished once per level; the barrel flag
    /// below works the same way.
    /// </summary>
    public bool enemyWallBroken;
    public bool barrelWallBroken;
    public int levelIndex;

    private SceneObject? spawnPointContainer;
    private SceneObject? demolitionPointContainer;
    private TaskHandle? spawnRegularlyTask;
    private TaskHandle? spawnWallEnemyTask;
    private TaskHandle? spawnBarrelTask;
    private TaskHandle? spawnSurpriseBoxTask;
    private TaskHandle? bigReaperTask;
    private double levelStartTime;
    private int worldIndex;
    private readonly Func<bool> isReaperGone;
    private readonly WaitInstruction reaperWait;
    private readonly WaitInstruction timerTick = Wait.Seconds(1f);
    private readonly WaitInstruction nextSpawnWait;
    /// <summary>
    /// The game time at which the regular loop may go on. The loop must set it before yielding,
    /// because the shared wait compares against it.
    /// </summary>
    private double nextSpawnTime;

    // The timer ticks every second and the spawner tries again every period (a full level places
    // nothing) for the whole level: their waits are made once.
    public EnemySpawnManager()
    {
        // The lambdas read the field and Host when the wait is checked, not when it is built, so
        // one instruction serves every Reaper and every spawn.
        isReaperGone = () => reaper is null || reaper.IsDestroyed;
        reaperWait = Wait.Until(isReaperGone);
        // The small tolerance lets a clock that falls short of the target only by rounding count
        // as having reached it.
        nextSpawnWait = Wait.Until(() => Host!.Time.Time >= nextSpawnTime - 1e-9);
    }

    public static EnemySpawnManager? Instance { get; private set; }

    /// <summary>Raised after each regular or wall enemy is placed.</summary>
    public event Action<EnemyControllerBase>? EnemySpawned;

    /// <summary>Raised after the Reaper is placed.</summary>
    public event Action<BigReaperController>? ReaperSpawned;

    /// <summary>The copies of the current world's types, as this level unlocked and weighted them.</summary>
    public EnemyInfo[] CurrentEnemyInfos => worldIndex < worldCurrentInfos.Length ? worldCurrentInfos[worldIndex].enemyInfos : [];

    /// <summary>The level timer's full length in seconds, fixed when the level starts.</summary>
    public int ReaperTimerTotal { get; private set; }

    /// <summary>The level timer's seconds left; negative while no countdown runs.</summary>
    public int ReaperTimerLeft { get; private set; } = -1;

    public bool IsSpawning => spawnRegularlyTask is not null;

    /// <summary>
    /// The first living spawner keeps the static slot; a later one takes it only when the holder's
    /// object is destroyed.
    /// </summary>
    protected override void Awake()
    {
        if (Instance is null || Instance.SceneObject.IsDestroyed)
            Instance = this;
    }

    /// <summary>
    /// Only the holder clears the slot, so destroying a second spawner leaves the active one
    /// reachable.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetStatics() => Instance = null;

    /// <summary>Prepares the level and starts the five loops.</summary>
    public void StartSpawning()
    {
        // Without a level manager nothing is changed and no loop starts.
        if (LevelManager.Instance is not { } levels)
            return;
        levelIndex = levels.LevelIndex;
        worldIndex = levels.WorldIndex;
        // Two percent per level index: index 0 gives 1, index 10 gives 1.2.
        genericLevelFactor = 1f + LEVEL_FACTOR_PER_LEVEL * levelIndex;
        levelStartTime = Host!.Time.Time;
        minuteSinceLevelLoad = 1;

        platform = Host.Graph.FindWithTag(GameManager.TILE_MAP_PLATFORM_TAG);
        var standingPoints = platform is not null && SpawnPointProvider.Instance is { } provider
            ? new List<Vector2>(provider.CollectSpawnPoints(platform, 2))
            : [];
        // Both fields hold the same list. StopSpawnTasks therefore assigns a new empty list to the
        // box points instead of clearing this one, which would empty the Reaper's points as well.
        surpriseBoxSpawnPoints = standingPoints;
        bigReaperSpawnPoints = standingPoints;

        GetWorldInfo();
        SetLightStoneHealth();
        currentLevelDifficulty = StartingDifficulty;
        enemyWallBroken = false;
        barrelWallBroken = false;
        if (GamePlayObserver.Instance is { } observer)
        {
            observer.CurrentLevelRankInfo.CurrentLevelTotalSoul = 0;
            observer.CurrentLevelRankInfo.VictimList.Clear();
        }
        CollectSpawnPoints(levels);
        // Has to follow CollectSpawnPoints, which finds the exit points and the demolition
        // controller for this level.
        if (barrelExitPoints.Length > 0)
            wallDemolitionController?.RemoveBarrelExitWalls();
        SetEnemiesWillSpawn(levels);
        // Has to follow SetEnemiesWillSpawn, because the weighting reads the locks and
        // coefficients set there.
        CalculateSpawnProbability();
        StartSpawnTasks();
    }

    /// <summary>Stops the loops, kills every enemy silently and blows up every barrel.</summary>
    public void StopSpawning(Action? completedAction = null)
    {
        // The loops end first, so none of them can add an enemy or a barrel while the containers
        // are being emptied.
        StopSpawnTasks();
        if (enemyContainer is { IsDestroyed: false })
        {
            var enemies = enemyContainer.Transform;
            for (var i = 0; i < enemies.ChildCount; i++)
            {
                // One sound per enemy: one already dying (a second stop) has had its own.
                var enemy = enemies.GetChild(i).SceneObject.GetComponent<EnemyControllerBase>();
                if (enemy is { IsDead: true })
                    continue;
                enemy?.Die(true);
                SoundFxManager.Instance?.PlayEnemyDied(1f);
            }
        }
        if (barrelContainer is { IsDestroyed: false })
        {
            var barrels = barrelContainer.Transform;
            for (var i = 0; i < barrels.ChildCount; i++)
            {
                var barrel = barrels.GetChild(i);
                // The part that rolls is the barrel's first child, the same child SpawnBarrels
                // pushes, so the controller is looked for there.
                if (barrel.ChildCount > 0)
                    barrel.GetChild(0).SceneObject.GetComponent<BarrelRollingController>()?.Explode();
            }
        }
        // Comes after the deaths and explosions, so that effects already put in the container by
        // then go with it.
        if (Host!.Graph.FindWithTag(GameManager.PARTICLE_EFFECT_CONTAINER_TAG) is { } effects)
            Destroy(effects);
    }

    /// <summary>
    /// The level locks types and rewrites their probabilities in place. Working on fresh copies at
    /// each start keeps those changes from piling up in the configured tables.
    /// </summary>
    private void GetWorldInfo()
    {
        worldCurrentInfos = new WorldInfo[worldInfos.Length];
        for (var i = 0; i < worldInfos.Length; i++)
            worldCurrentInfos[i] = worldInfos[i].GetCopy();
    }

    private void SetLightStoneHealth()
    {
        if (Host!.Graph.FindWithTag(GameManager.LIGHT_STONE_CONTAINER_TAG) is not { } container)
        {
            lightStonesTransform = [];
            return;
        }
        var children = container.Transform.Children;
        lightStonesTransform = new Transform[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            lightStonesTransform[i] = children[i];
            if (children[i].SceneObject.GetComponent<LightStoneController>() is not { } lightStone)
                continue;
            // Multiplies the crystal's own maximum, so a second call on the same crystals would
            // scale them twice. A maximum of 100 at level index 10 becomes 120, and the crystal
            // starts at 60.
            lightStone.healthMax *= genericLevelFactor;
            lightStone.Health = lightStone.healthMax * 0.5f;
        }
    }

    private void CollectSpawnPoints(LevelManager levels)
    {
        spawnPointContainer = Host!.Graph.FindWithTag(GameManager.ENEMY_SPAWN_POINTS_CONTAINER_TAG);
        // Reloading the period at each start undoes the shortening of the level before.
        defaultSpawningPeriod = levels.CurrentLevel.spawningFrequency;
        demolitionPointContainer = Host.Graph.FindWithTag(GameManager.DEMOLOTION_POINT_CONTAINER_TAG);
        wallDemolitionController = demolitionPointContainer?.GetComponent<WallDemolitionController>();
        if (wallDemolitionController is not null)
        {
            // Initialize runs before the three point arrays are read from the controller.
            wallDemolitionController.Initialize();
            wallSpawnPoints = wallDemolitionController.EnemySpawnPoints;
            barrelSpawnPoints = wallDemolitionController.BarrelEnterancePoints;
            barrelExitPoints = wallDemolitionController.BarrelExitPoints;
        }
        else
        {
            // Empty arrays replace the previous level's points, so the barrel loop does not start
            // and no wall is asked to break at an old place.
            wallSpawnPoints = [];
            barrelSpawnPoints = [];
            barrelExitPoints = [];
        }
        if (spawnPointContainer is not null)
        {
            var children = spawnPointContainer.Transform.Children;
            enemySpawnPoints = new Transform[children.Count];
            for (var i = 0; i < children.Count; i++)
                enemySpawnPoints[i] = children[i];
        }
        else
            enemySpawnPoints = [];
    }

    private void SetEnemiesWillSpawn(LevelManager levels)
    {
        var infos = CurrentEnemyInfos;
        numberOfEnemyTypes = infos.Length;
        // The index within the world counts from zero, as TypesUnlockedAt expects; it adds the one
        // itself.
        var levelInWorld = levelIndex - levels.TotalLevelCountBeforeThisWorld;
        numberOfEnemiesToSpawn = TypesUnlockedAt(infos.Length, levels.CurrentWorld.levelList.Count, levelInWorld);
        probabilityCoefficient = UnlockTypes(infos, (int)numberOfEnemiesToSpawn);
    }

    /// <summary>
    /// How many of a world's types a level of it unlocks: the level's share of the world's levels,
    /// rounded up, so the first level has the first type and the last level all of them.
    /// </summary>
    public static int TypesUnlockedAt(int typeCount, int levelsInWorld, int levelInWorld)
    {
        // Five types over ten levels give half a type per level: index 0 gives 0.5, rounded up to
        // 1, index 4 gives 2.5, rounded up to 3, and index 9 gives 5. The Max keeps an empty level
        // list from dividing by zero, and the clamp below holds the result within the table.
        var unlocked = MathF.Ceiling((float)typeCount / Math.Max(1, levelsInWorld) * (levelInWorld + 1));
        return Math.Clamp((int)unlocked, 0, typeCount);
    }

    /// <summary>
    /// Unlocks the first <paramref name="unlocked"/> types with coefficients 1, 1.4, 1.8 ... (newer
    /// types weigh more), locks the rest, and returns the next coefficient.
    /// </summary>
    public static float UnlockTypes(EnemyInfo[] infos, int unlocked)
    {
        var coefficient = 1f;
        for (var i = 0; i < infos.Length; i++)
        {
            // Every later type is locked here, whatever the table says: an open one would take a
            // share of the probability the spawner never draws, and fewer enemies would come.
            infos[i].locked = i >= unlocked;
            if (infos[i].locked)
                continue;
            infos[i].probabilityCoefficient = coefficient;
            coefficient += PROBABILITY_COEFFICIENT_STEP;
        }
        // With three types unlocked they get 1, 1.4 and 1.8, and 2.2 is returned.
        return coefficient;
    }

    private void CalculateSpawnProbability() => CalculateSpawnProbability(CurrentEnemyInfos);

    /// <summary>Turns the unlocked types' weights, times their coefficients, into probabilities summing to 1.</summary>
    public static void CalculateSpawnProbability(EnemyInfo[] infos)
    {
        var sum = 0f;
        foreach (var info in infos)
        {
            if (info.locked)
                continue;
            // Rewrites the weight in place, so a second run on the same entries would apply the
            // coefficient again. Two types of weight 0.5 with coefficients 1 and 1.4 become 0.5
            // and 0.7; divided by their sum of 1.2 they end near 0.42 and 0.58.
            info.spawnProbability *= info.probabilityCoefficient;
            sum += info.spawnProbability;
        }
        // With no unlocked type, or only zero weights, there is nothing to share out, and dividing
        // would give invalid numbers.
        if (sum <= 0f)
            return;
        foreach (var info in infos)
        {
            if (!info.locked)
                info.spawnProbability /= sum;
        }
    }

    /// <summary>
    /// One difficulty step when the level time has reached the next multiple of the step length:
    /// the regular enemies get tougher and come faster, down to the shortest period.
    /// </summary>
    public void StepDifficulty(int secondsSinceLevelLoad)
    {
        // At most one step per call. With a step length of 60 the first comes at 60 seconds and
        // the second at 120; a caller that arrives late catches up over its next calls.
        if (secondsSinceLevelLoad >= minuteSinceLevelLoad * tuning.difficultyStepSeconds)
        {
            minuteSinceLevelLoad++;
            currentLevelDifficulty.healthFactor += tuning.healthFactorStep;
            currentLevelDifficulty.walkSpeedFactor += tuning.walkSpeedFactorStep;
            currentLevelDifficulty.damageFactor += tuning.damageFactorStep;
            defaultSpawningPeriod -= tuning.spawningPeriodStep;
        }
        // Stands outside the step so that a level whose own period is already below the minimum is
        // raised to it on the first call.
        if (defaultSpawningPeriod < tuning.minSpawningPeriod)
            defaultSpawningPeriod = tuning.minSpawningPeriod;
    }

    private void StartSpawnTasks()
    {
        // The null-coalescing assignment starts a loop only when its handle is empty, so a
        // repeated start does not double the spawns.
        spawnRegularlyTask ??= StartTask(SpawnRegularlyTask());
        if (demolitionPointContainer is not null)
            spawnWallEnemyTask ??= StartTask(SpawnWallEnemyTask());
        if (barrelSpawnPoints.Length > 0)
            spawnBarrelTask ??= StartTask(SpawnBarrelTask());
        // Boxes and the Reaper both need standing points; a level without any has no countdown
        // either.
        if (surpriseBoxSpawnPoints.Count > 0)
        {
            spawnSurpriseBoxTask ??= StartTask(SpawnSurpriseBoxTask());
            bigReaperTask ??= StartTask(BigReaperTask());
        }
    }

    private void StopSpawnTasks()
    {
        Stop(ref spawnRegularlyTask);
        Stop(ref spawnWallEnemyTask);
        Stop(ref spawnBarrelTask);
        if (spawnSurpriseBoxTask is not null)
            surpriseBoxSpawnPoints = [];
        Stop(ref spawnSurpriseBoxTask);
        Stop(ref bigReaperTask);
        ReaperTimerLeft = -1;
        SetTimerText(-1);
    }

    private void Stop(ref TaskHandle? handle)
    {
        StopTask(handle);
        // An empty handle is what allows the loop to be started again, and for the regular loop it
        // also turns IsSpawning false.
        handle = null;
    }

    /// <summary>
    /// The array must not be empty; SpawnRandomEnemy checks that before calling. A point without an
    /// EnemySpawnPoint component faces left.
    /// </summary>
    private EnemySpawnPointInfo GetRandomSpawnPosition(Transform[] points)
    {
        var point = points[Host!.Random.Stream(RandomStreams.SPAWNER).Next(0, points.Length)];
        var direction = point.SceneObject.GetComponent<EnemySpawnPoint>()?.direction ?? Direction.Left;
        return new EnemySpawnPointInfo(point.Position, direction);
    }

    /// <summary>
    /// Created on first use and again after it was destroyed, so callers should ask here rather
    /// than keep the object.
    /// </summary>
    private SceneObject EnemyContainer()
    {
        if (enemyContainer is null || enemyContainer.IsDestroyed)
            enemyContainer = Host!.Graph.Create(ENEMY_CONTAINER_NAME);
        return enemyContainer;
    }

    internal void SpawnRandomEnemy()
    {
        var container = EnemyContainer();
        // Wall enemies and the Reaper sit in the same container and count towards this limit,
        // though their own spawns do not check it.
        if (container.Transform.ChildCount >= tuning.maxAllowedNumberOfEnemiesInTheScene || enemySpawnPoints.Length == 0)
            return;
        enemySpawnPointInfo = GetRandomSpawnPosition(enemySpawnPoints);
        var infos = CurrentEnemyInfos;
        var r = Host!.Random.Stream(RandomStreams.SPAWNER).Value;
        var sum = 0f;
        EnemyInfo? chosen = null;
        for (var i = 0; i < numberOfEnemiesToSpawn && i < infos.Length; i++)
        {
            // Adds up the probabilities until the sum passes the draw. With 0.25 and 0.75, a draw
            // of 0.1 picks the first type and 0.6 the second. If rounding leaves the total just
            // under the draw, nothing is chosen and this pass places no enemy.
            sum += infos[i].spawnProbability;
            if (r < sum)
            {
                chosen = infos[i];
                break;
            }
        }
        if (chosen?.template is not { } template)
            return;
        chosen.count++;
        var enemy = Host.Graph.Instantiate(template, enemySpawnPointInfo.position);
        if (enemy.Transform.ChildCount > 0)
        {
            var visual = enemy.Transform.GetChild(0);
            // The absolute value drops the way the template faces, so the spawn point's direction
            // alone decides the sign.
            visual.LocalScale = new Vector2(MathF.Abs(visual.LocalScale.X) * (int)enemySpawnPointInfo.direction, visual.LocalScale.Y);
        }
        if (enemy.GetComponent<EnemyControllerBase>() is not { } controller)
        {
            enemy.Transform.SetParent(container.Transform);
            return;
        }
        var difficulty = currentLevelDifficulty;
        var properties = controller.enemyProperties;
        properties.Health = chosen.health * genericLevelFactor * difficulty.healthFactor;
        properties.Soul = chosen.soul * genericLevelFactor * difficulty.soulFactor;
        properties.Damage = chosen.damage * genericLevelFactor * difficulty.damageFactor;
        // Rounded up, so a small factor already pays: 3 coins at level index 1 with a coin factor
        // of 1 give 3.06, which becomes 4.
        properties.Coin = (int)MathF.Ceiling(chosen.coin * genericLevelFactor * difficulty.coinFactor);
        controller.currentWalkSpeed = difficulty.walkSpeedFactor * genericLevelFactor;
        properties.Sprite = FirstChildSprite(enemy);
        enemy.Transform.SetParent(container.Transform);
        // Raised last, so listeners find the numbers, the picture and the parent already set.
        EnemySpawned?.Invoke(controller);
    }

    internal void SpawnEnemyFromWall()
    {
        if (!enemyWallBroken)
        {
            wallDemolitionController?.DemolishWalls(wallSpawnPoints);
            enemyWallBroken = true;
        }
        if (wallEnemyInfo.Length == 0)
            return;
        foreach (var point in wallSpawnPoints)
        {
            // Every entry is drawn from the same range; spawnProbability is not consulted. An
            // entry without a template leaves this point empty for the pass.
            var info = wallEnemyInfo[Host!.Random.Stream(RandomStreams.SPAWNER).Next(0, wallEnemyInfo.Length)];
            if (info.template is not { } template)
                continue;
            var container = EnemyContainer();
            var direction = point.SceneObject.GetComponent<WallSpawnPoint>()?.direction ?? Direction.Right;
            // Moves the start against the walking direction: for a direction value of 1, a point
            // at x 10 places the enemy at x 8.
            var position = point.Position + new Vector2(WALL_ENEMY_BACK_OFFSET * -(int)direction, 0f);
            var enemy = Host.Graph.Instantiate(template, position);
            if (enemy.GetComponent<EnemyControllerBase>() is { } controller)
            {
                var properties = controller.enemyProperties;
                // Health, soul, damage and coins come unscaled from the table; only the walking
                // speed below follows the level and the difficulty.
                properties.Health = info.health;
                properties.Soul = info.soul;
                properties.Damage = info.damage;
                properties.Coin = info.coin;
                controller.wallEnemy = true;
                var moveSpeed = controller.enemyAnimator?.MoveSpeed ?? 1f;
                controller.currentWalkSpeed = moveSpeed * currentLevelDifficulty.walkSpeedFactor * genericLevelFactor;
                properties.Sprite = FirstChildSprite(enemy);
                if (GameManager.Instance?.PlayerInfo?.PlayerController is { } hero)
                    controller.targetTransform = hero.Transform;
                // Acts only on a gate that is still disabled. Enabling it makes later passes skip
                // it, which keeps the offset from being mirrored again with each enemy.
                if (point.SceneObject.GetComponent<BoxCollider>() is { Enabled: false } gate)
                {
                    gate.Enabled = true;
                    gate.Offset = new Vector2(gate.Offset.X * (int)direction, 0f);
                }
                enemy.Transform.SetParent(container.Transform);
                EnemySpawned?.Invoke(controller);
            }
            else
                enemy.Transform.SetParent(container.Transform);
        }
    }

    internal void SpawnBarrels()
    {
        if (!barrelWallBroken)
        {
            wallDemolitionController?.DemolishWalls(barrelSpawnPoints);
            barrelWallBroken = true;
        }
        if (barrelContainer is null || barrelContainer.IsDestroyed)
            barrelContainer = Host!.Graph.Create(BARREL_CONTAINER_NAME);
        // Checked once per pass, before any barrel is placed: with a limit of 5, 4 barrels present
        // and two entrances, the pass ends at 6.
        if (barrelContainer.Transform.ChildCount >= tuning.barrelsNumberOnStagelimit || barrelTemplate is null)
            return;
        foreach (var point in barrelSpawnPoints)
        {
            // Sends the barrel towards the middle of the arena: right from x 15 or less, left from
            // beyond it.
            var direction = point.Position.X <= ARENA_MIDDLE_X ? 1 : -1;
            var barrel = Host!.Graph.Instantiate(barrelTemplate, point.Position, 0f, barrelContainer.Transform);
            if (barrel.Transform.ChildCount == 0)
                continue;
            var rolling = barrel.Transform.GetChild(0).SceneObject;
            if (rolling.GetComponent<BarrelRollingController>() is { } controller)
                controller.direction = direction;
            var strength = Host.Random.Stream(RandomStreams.SPAWNER).Next(MIN_BARREL_IMPULSE, MAX_BARREL_IMPULSE);
            rolling.GetComponent<Body>()?.AddImpulse(new Vector2(direction * strength, 0f));
        }
    }

    internal void SpawnSurpriseBox()
    {
        if (surpriseBoxTemplate is null || surpriseBoxSpawnPoints.Count == 0)
            return;
        // One box at a time: while a tagged one is in the scene, the pass is skipped.
        if (Host!.Graph.FindWithTag(GameManager.SURPRISE_BOX_TAG) is not null)
            return;
        var position = surpriseBoxSpawnPoints[Host.Random.Stream(RandomStreams.SPAWNER).Next(0, surpriseBoxSpawnPoints.Count)];
        var box = Host.Graph.Instantiate(surpriseBoxTemplate, position);
        box.Name = GameManager.SURPRISE_BOX_TAG;
    }

    internal void SpawnReaper()
    {
        if (bigReaperSpawnPoints.Count == 0 || LevelManager.Instance is not { } levels)
            return;
        var position = bigReaperSpawnPoints[Host!.Random.Stream(RandomStreams.SPAWNER).Next(0, bigReaperSpawnPoints.Count)];
        var info = levels.CurrentWorld.reaperInfo;
        // The world's own template wins; the array by world index is the fallback, and without
        // either no Reaper comes.
        var template = info.objectTemplate ?? (worldIndex < reaperTemplates.Length ? reaperTemplates[worldIndex] : null);
        if (template is null)
            return;
        var container = EnemyContainer();
        reaper = Host.Graph.Instantiate(template, position);
        reaper.Name = REAPER_NAME;
        reaper.Transform.SetParent(container.Transform);
        if (reaper.GetComponent<BigReaperController>() is not { } controller)
            return;
        var properties = controller.enemyProperties;
        properties.Health = info.health;
        properties.Soul = info.soul;
        // Damage and coins grow with the level and the difficulty reached by now, while health and
        // soul stay as the world's table gives them.
        properties.Damage = info.damage * genericLevelFactor * currentLevelDifficulty.damageFactor;
        properties.Coin = (int)MathF.Ceiling(genericLevelFactor * info.coin * currentLevelDifficulty.coinFactor);
        properties.Sprite = FirstChildSprite(reaper);
        ReaperSpawned?.Invoke(controller);
    }

    private static Sprite? FirstChildSprite(SceneObject enemy) =>
        enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()?.Sprite : null;

    private void SetTimerText(int time)
    {
        // The label is looked up by tag once and kept, then looked up again if its object was
        // destroyed.
        if (timerText is null || timerText.SceneObject.IsDestroyed)
            timerText = Host!.Graph.FindWithTag(TIMER_TAG)?.GetComponent<UiLabel>();
        if (timerText is null)
            return;
        timerText.Text = time < 0 ? "" : TimerDigits(time);
        if (timerText.Transform.ChildCount > 0 && timerText.Transform.GetChild(0).SceneObject.GetComponent<UiImage>() is { } icon)
            icon.Visible = time >= 0;
        // The last seconds blink between two reds, one step per second.
        timerText.Color = time < 0 || time > TIMER_WARNING_SECONDS ? GameColors.White : time % 2 == 0 ? GameColors.Red : GameColors.Amber;
    }

    private static readonly string[] SmallNumbers = MakeSmallNumbers();

    /// <summary>The timer's digits; cached up to a few minutes so the countdown allocates nothing.</summary>
    private static string TimerDigits(int time) => time < SmallNumbers.Length ? SmallNumbers[time] : time.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeSmallNumbers()
    {
        // Holds 0 to 600; TimerDigits formats longer times when they are asked for.
        var numbers = new string[601];
        for (var i = 0; i < numbers.Length; i++)
            numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }

    private IEnumerator SpawnRegularlyTask()
    {
        while (true)
        {
            // Steps before spawning, so this enemy and the wait after it already use the new
            // difficulty. The first enemy comes without waiting a period.
            StepDifficulty((int)(Host!.Time.Time - levelStartTime));
            SpawnRandomEnemy();
            nextSpawnTime = Host.Time.Time + defaultSpawningPeriod;
            yield return nextSpawnWait;
        }
    }

    private IEnumerator SpawnWallEnemyTask()
    {
        while (true)
        {
            // Waits first, so the walls stay whole for one full period after the start.
            yield return Wait.Seconds(tuning.wallEnemySpawnPeriod);
            SpawnEnemyFromWall();
        }
    }

    private IEnumerator SpawnBarrelTask()
    {
        while (true)
        {
            yield return Wait.Seconds(tuning.barrelSpawnPeriod);
            SpawnBarrels();
        }
    }

    private IEnumerator SpawnSurpriseBoxTask()
    {
        while (true)
        {
            // Drawn anew for each box: a period of 20 with an interval of 10 draws from 20
            // upwards. Without an interval the period is used as it is, which avoids a draw from
            // an empty range.
            var wait = tuning.surpriseBoxSpawnPeriodInterval > 0
                ? Host!.Random.Stream(RandomStreams.SPAWNER).Next(tuning.surpriseBoxSpawnPeriod, tuning.surpriseBoxSpawnPeriod + tuning.surpriseBoxSpawnPeriodInterval)
                : tuning.surpriseBoxSpawnPeriod;
            yield return Wait.Seconds(wait);
            SpawnSurpriseBox();
        }
    }

    private IEnumerator BigReaperTask()
    {
        var stillToSave = 0;
        if (LightStoneContainerController.Instance is { } crystals)
        {
            foreach (var lightStone in crystals.lightStoneControllerList)
            {
                if (!lightStone.IsFullyHealed)
                    stillToSave++;
            }
        }
        // Fixed once when the loop starts, so crystals healed later do not shorten it. Three
        // unhealed crystals and a period of 60 give 180 seconds.
        var total = (int)MathF.Round(stillToSave * (float)tuning.bigReaperSpawnPeriod);
        ReaperTimerTotal = total;
        var left = total;
        while (true)
        {
            ReaperTimerLeft = left;
            SetTimerText(left);
            // Zero is shown for a second as well: a total of 3 shows 3, 2, 1 and 0, and the Reaper
            // comes after four ticks.
            yield return timerTick;
            if (left > 0)
            {
                left--;
                continue;
            }
            left = total;
            ReaperTimerLeft = -1;
            SetTimerText(-1);
            SpawnReaper();
            // The countdown starts over from the full time once the Reaper is gone, or straight
            // away if none could be placed.
            yield return reaperWait;
        }
    }
}
