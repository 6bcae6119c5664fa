/*
 * Loads the enemy data, checks it and serves it by kind id or world index. Load reads the text and
 * hands it to Parse, which checks the kinds first, then the world and wall tables that refer to
 * them, then the Reaper looks, and throws a ContentException at the first fault. The constructor
 * is private, so a catalog exists only once Parse has accepted the data. CheckArt is a separate,
 * later step because it needs the sprite atlas and the state machines.
 */
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The creatures and spawn tables of assets/data/enemies.json. Every fault is reported with the
/// file, the line and the entry; <see cref="CheckArt"/> adds that each kind's art is there.
/// </summary>
public sealed class EnemyCatalog
{
    public const string ENEMIES_FILE = "data/enemies.json";

    /// <summary>The clips every kind draws, as sprite suffixes.</summary>
    public static readonly string[] ClipSuffixes = ["_idle", "_walk", "_attack", "_hit", "_death"];

    /// <summary>The parameters the enemy code drives on every kind's state machine.</summary>
    public static readonly (string Name, AnimatorParameterType Type)[] AnimatorParameters =
    [
        (EnemyAnimator.StateIsWalking, AnimatorParameterType.Bool),
        (EnemyAnimator.StateWalkSpeed, AnimatorParameterType.Float),
        (EnemyAnimator.StateMoveSpeed, AnimatorParameterType.Float),
        (EnemyAnimator.StateIsDead, AnimatorParameterType.Bool),
        (EnemyAnimator.StateIsAttack, AnimatorParameterType.Trigger),
        (EnemyAnimator.StateGetDamage, AnimatorParameterType.Trigger),
        (EnemyAnimator.StateGetDamageIce, AnimatorParameterType.Trigger),
        (EnemyAnimator.StateGetDamageFire, AnimatorParameterType.Trigger),
    ];

    /// <summary>
    /// Maps each id to its entry in Data.kinds; Parse fills it while checking, so the lookup and
    /// the list hold the same kinds.
    /// </summary>
    private readonly Dictionary<string, EnemyKindInfo> kinds;

    private EnemyCatalog(string file, string json, EnemiesFile data, Dictionary<string, EnemyKindInfo> kinds)
    {
        File = file;
        // The text is kept after parsing so that Kind and CheckArt can still name a line in their
        // errors.
        Json = json;
        Data = data;
        this.kinds = kinds;
    }

    public string File { get; }
    public string Json { get; }
    public EnemiesFile Data { get; }
    public IReadOnlyList<EnemyKindInfo> Kinds => Data.kinds;
    public IReadOnlyList<WorldInfo> Worlds => Data.worlds;
    public IReadOnlyList<EnemyInfo> WallEnemies => Data.wallEnemies;
    public IReadOnlyList<ReaperLookInfo> Reapers => Data.reapers;

    /// <summary>
    /// For ids that must exist: an unknown one throws. TryGetKind is for callers that can cope with
    /// a missing kind.
    /// </summary>
    public EnemyKindInfo Kind(string id) =>
        kinds.TryGetValue(id, out var kind) ? kind : throw new ContentException(File, WorldCatalog.LineOf(Json, id), $"no enemy kind '{id}'");

    /// <summary>
    /// On false the out value is null in spite of its non-nullable type, so check the result before
    /// using it.
    /// </summary>
    public bool TryGetKind(string id, out EnemyKindInfo kind) => kinds.TryGetValue(id, out kind!);

    /// <summary>The spawn table of a world, or null when the file has none for it.</summary>
    public WorldInfo? World(int worldIndex) => worldIndex >= 0 && worldIndex < Data.worlds.Length ? Data.worlds[worldIndex] : null;

    public static EnemyCatalog Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, ENEMIES_FILE);
        if (!System.IO.File.Exists(path))
            throw new ContentException(path, 0, "the enemy data file is missing");
        return Parse(path, WorldCatalog.ReadText(path));
    }

    /// <summary>
    /// Works on text alone; the file name is used only in messages and kept for later ones, so data
    /// can be parsed without a file on disk.
    /// </summary>
    public static EnemyCatalog Parse(string file, string json)
    {
        // The line map turns a path such as kinds[2].size into the line where that value stands,
        // which is why each check below builds such a path.
        var data = DataFileOptions.Read<EnemiesFile>(file, json, out var lines);
        if (data is null)
            throw new ContentException(file, 1, "the enemy data file is empty");

        // Ordinal comparison makes ids case-sensitive and independent of the machine's culture.
        var kinds = new Dictionary<string, EnemyKindInfo>(StringComparer.Ordinal);
        for (var i = 0; i < data.kinds.Length; i++)
        {
            var at = $"kinds[{i}]";
            var kind = data.kinds[i] ?? throw new ContentException(file, lines.LineOf(at), at + ": a kind cannot be null");
            ContentException Bad(string field, string problem) => new(file, lines.LineOf(at + field), $"enemy kind '{kind.id}': {problem}");
            // The id comes first because later messages quote it and TryAdd would throw its own
            // exception on a null key, without file or line.
            if (!IsId(kind.id))
                throw new ContentException(file, lines.LineOf(at + ".id"), $"{at}: the id '{kind.id}' must be lower case letters, digits and _");
            if (!kinds.TryAdd(kind.id, kind))
                throw Bad(".id", "the id is used twice");
            if (string.IsNullOrWhiteSpace(kind.name))
                throw Bad(".name", "needs a name");
            // An enum field can hold a number that has no named value; IsDefined turns that away.
            if (!Enum.IsDefined(kind.movement))
                throw Bad(".movement", $"'{kind.movement}' is neither walker nor flyer");
            if (string.IsNullOrWhiteSpace(kind.art))
                throw Bad(".art", "needs an art name");
            if (!IsSize(kind.size))
                throw Bad(".size", "the size must be two numbers above 0");
            // Written as a negated comparison so that NaN, for which every comparison is false, is
            // refused too; IsFinite then refuses infinity.
            if (!(kind.moveSpeed > 0f) || !float.IsFinite(kind.moveSpeed))
                throw Bad(".moveSpeed", "the move speed must be above 0");
        }
        if (data.kinds.Length == 0)
            throw new ContentException(file, lines.LineOf("kinds"), "there are no enemy kinds");

        // World looks a table up by its position, so the count must match the number of worlds
        // exactly.
        if (data.worlds.Length != WorldCatalog.WORLD_COUNT)
            throw new ContentException(file, lines.LineOf("worlds"), $"expected {WorldCatalog.WORLD_COUNT} world tables, found {data.worlds.Length}");
        for (var w = 0; w < data.worlds.Length; w++)
        {
            var at = $"worlds[{w}]";
            var world = data.worlds[w] ?? throw new ContentException(file, lines.LineOf(at), at + ": a world table cannot be null");
            if (string.IsNullOrWhiteSpace(world.worldName))
                throw new ContentException(file, lines.LineOf(at + ".worldName"), at + ": a world table needs a worldName");
            if (world.enemyInfos.Length == 0)
                throw new ContentException(file, lines.LineOf(at + ".enemyInfos"), $"world '{world.worldName}': the table is empty");
            // The kinds dictionary must be complete by now, as each entry is checked against it.
            CheckTable(file, lines, kinds, world.enemyInfos, at + ".enemyInfos", $"world '{world.worldName}'");
        }
        // The wall table may be empty, unlike a world's table: with no entries the loop in
        // CheckTable simply does nothing.
        CheckTable(file, lines, kinds, data.wallEnemies, "wallEnemies", "the wall table");

        var reapers = data.reapers;
        if (reapers.Length != WorldCatalog.WORLD_COUNT)
            throw new ContentException(file, lines.LineOf("reapers"), $"expected {WorldCatalog.WORLD_COUNT} Reaper looks, one per world, found {reapers.Length}");
        for (var r = 0; r < reapers.Length; r++)
        {
            var at = $"reapers[{r}]";
            var reaper = reapers[r] ?? throw new ContentException(file, lines.LineOf(at), at + ": a Reaper look cannot be null");
            if (string.IsNullOrWhiteSpace(reaper.art) || string.IsNullOrWhiteSpace(reaper.name))
                throw new ContentException(file, lines.LineOf(at), at + ": a Reaper look needs an art and a name");
            if (!IsSize(reaper.size))
                throw new ContentException(file, lines.LineOf(at + ".size"), $"Reaper look '{reaper.art}': the size must be two numbers above 0");
        }
        return new EnemyCatalog(file, json, data, kinds);
    }

    /// <summary>
    /// Shared by the world tables and the wall table: at is the path for finding lines, owner the
    /// wording for messages. With at = worlds[1].enemyInfos, a bad health in entry 3 is looked up
    /// as worlds[1].enemyInfos[3].health.
    /// </summary>
    private static void CheckTable(string file, JsonLineMap lines, Dictionary<string, EnemyKindInfo> kinds, EnemyInfo[] table, string at, string owner)
    {
        for (var i = 0; i < table.Length; i++)
        {
            var entryAt = $"{at}[{i}]";
            var entry = table[i] ?? throw new ContentException(file, lines.LineOf(entryAt), $"{owner}: entry {i} cannot be null");
            ContentException Bad(string field, string problem) => new(file, lines.LineOf(entryAt + field), $"{owner}, entry {i} ('{entry.enemy}'): {problem}");
            if (!kinds.ContainsKey(entry.enemy))
                throw Bad(".enemy", "no such enemy kind");
            // Both ends are allowed, and NaN fails the range. Entries are judged one by one; their
            // sum is not looked at.
            if (!(entry.spawnProbability >= 0f && entry.spawnProbability <= 1f))
                throw Bad(".spawnProbability", "the spawn probability must be from 0 to 1");
            if (!(entry.health > 0f) || !float.IsFinite(entry.health))
                throw Bad(".health", "the health must be above 0");
            // Unlike health, soul and damage may be 0, so an enemy can be worth nothing or do no
            // harm.
            if (!(entry.soul >= 0f && entry.damage >= 0f) || !float.IsFinite(entry.soul) || !float.IsFinite(entry.damage))
                throw Bad(".soul", "the soul and damage must be 0 or more");
            if (entry.coin < 0)
                throw Bad(".coin", "the coin must be 0 or more");
        }
    }

    /// <summary>Every kind and Reaper look has its sprites and a state machine with the enemy parameters.</summary>
    public void CheckArt(SpriteAtlas atlas, Func<string, AnimatorController?> controllers)
    {
        // The line is looked up by the kind's id while the sprites go by its art name, since the
        // two may differ.
        foreach (var kind in Data.kinds)
            CheckArtOf($"enemy kind '{kind.id}'", kind.id, kind.art, ClipSuffixes, atlas, controllers);
        foreach (var reaper in Reapers)
            CheckArtOf($"Reaper look '{reaper.art}'", reaper.art, reaper.art, ReaperClipSuffixes, atlas, controllers);
    }

    /// <summary>
    /// Reaper looks are checked for these three clips only, with _fly in place of the idle and walk
    /// clips of a regular kind.
    /// </summary>
    public static readonly string[] ReaperClipSuffixes = ["_fly", "_attack", "_death"];

    /// <summary>
    /// Sprite names are the art name plus a suffix, so art bat with _idle needs a sprite bat_idle.
    /// The sprites are checked before the state machine, and the first one missing ends the check.
    /// </summary>
    private void CheckArtOf(string owner, string lineKey, string art, string[] suffixes, SpriteAtlas atlas, Func<string, AnimatorController?> controllers)
    {
        var line = WorldCatalog.LineOf(Json, lineKey);
        foreach (var suffix in suffixes)
        {
            if (!atlas.Contains(art + suffix))
                throw new ContentException(File, line, $"{owner}: no sprite '{art + suffix}' in the sprite sheets");
        }
        var controller = controllers(art)
            ?? throw new ContentException(File, line, $"{owner}: no state machine 'animation/enemies/{art}.json'");
        foreach (var (name, type) in AnimatorParameters)
        {
            // The name alone is not enough: EnemyAnimator uses a different setter for each type,
            // so a float declared under a bool's name is refused as well.
            if (!controller.TryGetParameter(name, out var parameter) || parameter.Type != type)
                throw new ContentException(File, line, $"{owner}: its state machine lacks the {type.ToString().ToLowerInvariant()} parameter '{name}'");
        }
    }

    private static bool IsId(string id)
    {
        if (string.IsNullOrEmpty(id))
            return false;
        foreach (var c in id)
        {
            // Only plain a to z count as letters here, so fire_bat2 passes while Bat, fire-bat and
            // accented letters fail.
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The pattern fails on null and on any length but 2, and because it is tested first the two
    /// elements can be read after it.
    /// </summary>
    private static bool IsSize(float[] size) =>
        size is { Length: 2 } && size[0] > 0f && size[1] > 0f && float.IsFinite(size[0]) && float.IsFinite(size[1]);
}
