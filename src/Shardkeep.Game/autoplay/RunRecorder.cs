using System.Text;
using System.Text.Json;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;

namespace Shardkeep.Game.Autoplay;

/// <summary>
/// Watches a run from outside the scene and sums it up: the levels played and how each ended, the
/// enemies and Reapers that came, the kills, coins and hero level, the errors logged, and the coins,
/// worlds and heroes of the game file as the run found it and as it left it.
/// </summary>
public sealed class RunRecorder : IHostSystem
{
    private readonly GameHost host;
    private readonly List<LevelRecord> levels = [];
    private readonly List<EnemyControllerBase> living = [];
    private readonly Action<EnemyControllerBase> onEnemySpawned;
    private readonly Action<BigReaperController> onReaperSpawned;
    private LevelRecord? open;
    private LightStoneContainerController? openContainer;
    private EnemySpawnManager? watchedSpawner;

    public RunRecorder(GameHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        onEnemySpawned = enemy =>
        {
            EnemiesSpawned++;
            living.Add(enemy);
        };
        onReaperSpawned = _ => ReapersSpawned++;
        host.Log.MessageLogged += OnMessageLogged;
    }

    public static RunRecorder Attach(GameHost host)
    {
        var recorder = new RunRecorder(host);
        host.AddSystem(recorder);
        return recorder;
    }

    public IReadOnlyList<LevelRecord> Levels => levels;
    public long Frames { get; private set; }
    public int EnemiesSpawned { get; private set; }
    public int ReapersSpawned { get; private set; }
    public int EnemiesKilled { get; private set; }
    public int Coins { get; private set; }
    public int HeroLevel { get; private set; }
    public int Errors { get; private set; }
    public int Exceptions { get; private set; }

    /// <summary>The frame times written with the summary, when the run was timed.</summary>
    public FrameTimeMeter? FrameTimes { get; set; }

    /// <summary>The game file once the game had loaded it: taken at the first frame with a game manager.</summary>
    public SavedProgress? SavedAtStart { get; private set; }

    /// <summary>The memory at the first frame and at <see cref="Finish"/>: a long run shows its growth between them.</summary>
    public MemorySample? MemoryAtStart { get; private set; }
    public MemorySample? MemoryAtEnd { get; private set; }

    /// <summary>The most memory the process held, read at <see cref="Finish"/>.</summary>
    public long PeakWorkingSetBytes { get; private set; }

    /// <summary>
    /// A hash of where the run stood at <see cref="Finish"/> (the hero's position, health and souls,
    /// the crystals' charges, the living enemies, the coins and the frame), with the values it is made of.
    /// </summary>
    public string FinalStateHash { get; private set; } = "";
    public string FinalState { get; private set; } = "";

    /// <summary>The game file at <see cref="Finish"/>, after the save the game makes on quitting.</summary>
    public SavedProgress? SavedAtExit { get; private set; }

    public int LevelsWon
    {
        get
        {
            var won = 0;
            foreach (var level in levels)
            {
                if (level.Outcome == LevelOutcome.Won)
                    won++;
            }
            return won;
        }
    }

    public void AfterInputPolled()
    {
    }

    public void AfterFrameDrawn()
    {
        Frames = host.Time.FrameCount;
        MemoryAtStart ??= SampleMemory();
        if (SavedAtStart is null && GameManager.Instance is not null)
            SavedAtStart = SavedProgress.Read();
        WatchSpawner();
        var hero = GameManager.Instance?.PlayerInfo?.PlayerController;
        if (hero?.PlayerExpInfo is { } experience)
            HeroLevel = Math.Max(HeroLevel, experience.Level);
        CountDeaths();
        if (CurrencyManager.Instance is { } currency)
            Coins = currency.Coins;

        var container = LightStoneContainerController.Instance;
        if (open is not null && !ReferenceEquals(container, openContainer))
            Close(LevelOutcome.Left);
        if (open is null && container is not null && !ReferenceEquals(container, openContainer) && LevelManager.Instance is { } level)
        {
            openContainer = container;
            open = new LevelRecord { World = level.WorldIndex + 1, Level = level.LevelIndexInTheWorld + 1, StartFrame = Frames };
            levels.Add(open);
        }
        // Kept only to tell a new level from the one recorded; gone with its level, it would hold that level.
        if (openContainer is { SceneObject.IsDestroyed: true })
            openContainer = null;
        if (open is null || container is null)
            return;
        if (hero is { IsDead: true })
            Close(LevelOutcome.LostHero);
        else if (container.IsOutcomeReached)
            Close(AllFull(container) ? LevelOutcome.Won : LevelOutcome.LostCrystal);
    }

    /// <summary>Ends the run: a level still open counts as left.</summary>
    public void Finish()
    {
        if (open is not null)
            Close(LevelOutcome.Left);
        SavedAtExit = SavedProgress.Read();
        CountDeaths();
        (FinalState, FinalStateHash) = DescribeFinalState();
        MemoryAtEnd = SampleMemory();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        PeakWorkingSetBytes = process.PeakWorkingSet64;
    }

    private MemorySample SampleMemory()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return new MemorySample(host.Time.FrameCount, GC.GetTotalMemory(forceFullCollection: true), process.WorkingSet64, host.Graph.ObjectCount, ObjectPooler.LivePooledObjects);
    }

    private (string State, string Hash) DescribeFinalState()
    {
        var state = new StringBuilder();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        state.Append(culture, $"frame {host.Time.FrameCount}");
        if (GameManager.Instance?.PlayerInfo?.PlayerController is { } hero)
        {
            var position = hero.Transform.Position;
            var properties = hero.CharacterProperties;
            state.Append(culture, $"; hero {position.X:R},{position.Y:R} health {properties.Health:R} souls {properties.Soul:R}");
        }
        if (LightStoneContainerController.Instance is { } container)
        {
            state.Append("; crystals");
            foreach (var stone in container.lightStoneControllerList)
                state.Append(culture, $" {stone.Health:R}");
        }
        state.Append(culture, $"; enemies {living.Count}; coins {Coins}");
        var text = state.ToString();
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return (text, hash.ToString("x16", culture));
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frames);
            var furthest = Furthest(levels);
            json.WriteNumber("world", furthest?.World ?? 0);
            json.WriteNumber("level", furthest?.Level ?? 0);
            json.WriteNumber("levelsWon", LevelsWon);
            json.WriteStartArray("levels");
            foreach (var level in levels)
            {
                json.WriteStartObject();
                json.WriteNumber("world", level.World);
                json.WriteNumber("level", level.Level);
                json.WriteString("outcome", LevelRecord.OutcomeName(level.Outcome ?? LevelOutcome.Left));
                json.WriteNumber("frames", level.Frames);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteNumber("enemiesSpawned", EnemiesSpawned);
            json.WriteNumber("enemiesKilled", EnemiesKilled);
            json.WriteNumber("reapersSpawned", ReapersSpawned);
            json.WriteNumber("coins", Coins);
            json.WriteNumber("heroLevel", HeroLevel);
            json.WriteNumber("errors", Errors);
            json.WriteNumber("exceptions", Exceptions);
            WriteProgress(json, "savedAtStart", SavedAtStart);
            WriteProgress(json, "savedAtExit", SavedAtExit);
            json.WriteStartObject("finalState");
            json.WriteString("hash", FinalStateHash);
            json.WriteString("values", FinalState);
            json.WriteEndObject();
            json.WriteStartObject("memory");
            json.WriteNumber("peakWorkingSetBytes", PeakWorkingSetBytes);
            WriteMemory(json, "start", MemoryAtStart);
            WriteMemory(json, "end", MemoryAtEnd);
            json.WriteEndObject();
            WriteFrameTimes(json, FrameTimes);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteMemory(Utf8JsonWriter json, string name, MemorySample? sample)
    {
        if (sample is not { } taken)
            return;
        json.WriteStartObject(name);
        json.WriteNumber("frame", taken.Frame);
        json.WriteNumber("managedHeapBytes", taken.ManagedHeapBytes);
        json.WriteNumber("workingSetBytes", taken.WorkingSetBytes);
        json.WriteNumber("sceneObjects", taken.SceneObjects);
        json.WriteNumber("pooledObjects", taken.PooledObjects);
        json.WriteEndObject();
    }

    private static void WriteFrameTimes(Utf8JsonWriter json, FrameTimeMeter? meter)
    {
        if (meter is null)
            return;
        json.WriteStartObject("frameTime");
        json.WriteNumber("timedFrames", meter.Frames);
        json.WriteNumber("meanMs", Math.Round(meter.MeanMs, 3));
        json.WriteNumber("p95Ms", Math.Round(meter.P95Ms, 3));
        json.WriteNumber("maxMs", Math.Round(meter.MaxMs, 3));
        json.WriteNumber("fps", Math.Round(meter.FramesPerSecond, 1));
        json.WriteEndObject();
    }

    private static void WriteProgress(Utf8JsonWriter json, string name, SavedProgress? progress)
    {
        if (progress is null)
            return;
        json.WriteStartObject(name);
        json.WriteNumber("coins", progress.Coins);
        json.WriteStartArray("worlds");
        foreach (var world in progress.Worlds)
            json.WriteNumberValue(world);
        json.WriteEndArray();
        json.WriteStartArray("heroes");
        foreach (var hero in progress.Heroes)
            json.WriteStringValue(hero.ToString().ToLowerInvariant());
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The furthest level played (not the last: a lost game starts again from the first world).</summary>
    public static LevelRecord? Furthest(IReadOnlyList<LevelRecord> levels)
    {
        LevelRecord? furthest = null;
        foreach (var level in levels)
        {
            if (furthest is null || level.World > furthest.World || (level.World == furthest.World && level.Level > furthest.Level))
                furthest = level;
        }
        return furthest;
    }

    private void Close(LevelOutcome outcome)
    {
        open!.Outcome = outcome;
        open.EndFrame = Frames;
        open = null;
    }

    private static bool AllFull(LightStoneContainerController container)
    {
        foreach (var stone in container.lightStoneControllerList)
        {
            if (!stone.IsFullyHealed)
                return false;
        }
        return true;
    }

    /// <summary>Enemies that died since they came, whoever killed them (those swept away at a level's end included).</summary>
    private void CountDeaths()
    {
        for (var i = living.Count - 1; i >= 0; i--)
        {
            if (living[i].IsDead)
            {
                EnemiesKilled++;
                living.RemoveAt(i);
            }
            else if (living[i].SceneObject.IsDestroyed || !living[i].SceneObject.ActiveInHierarchy)
            {
                // A diver, and every enemy of a level unloaded, is destroyed without dying or being
                // deactivated: held here, each would keep its scene alive for the rest of the run.
                living.RemoveAt(i);
            }
        }
    }

    private void WatchSpawner()
    {
        var spawner = EnemySpawnManager.Instance;
        if (ReferenceEquals(spawner, watchedSpawner))
            return;
        if (watchedSpawner is not null)
        {
            watchedSpawner.EnemySpawned -= onEnemySpawned;
            watchedSpawner.ReaperSpawned -= onReaperSpawned;
        }
        watchedSpawner = spawner;
        if (spawner is not null)
        {
            spawner.EnemySpawned += onEnemySpawned;
            spawner.ReaperSpawned += onReaperSpawned;
        }
    }

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            Errors++;
        else if (level == LogLevel.Exception)
            Exceptions++;
    }
}
