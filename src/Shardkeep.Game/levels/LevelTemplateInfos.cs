/*
 * Turns a folder of arena files into three lists of templates, grouped by how many crystals each
 * arena holds. Load finds and orders the files, has LevelTemplateParser turn each one into a
 * LevelTemplateInfo, and files the result through ListFor by its CrystalCount. CheckEnoughFor
 * compares the filled lists with the levels of the worlds, so it belongs after Load. Names looks
 * at file names alone and parses nothing.
 */
using Shardkeep.Engine.Content;

namespace Shardkeep.Game.Levels;

/// <summary>Every arena layout of the game, sorted by crystal count; read from assets/levels.</summary>
public sealed class LevelTemplateInfos
{
    public const string FOLDER = "levels";
    public const string FILE_EXTENSION = ".level";

    public List<LevelTemplateInfo> singleCrystalLevelTemplateList = [];
    public List<LevelTemplateInfo> doubleCrystalLevelTemplateList = [];
    public List<LevelTemplateInfo> tripleCrystalLevelTemplateList = [];

    /// <summary>
    /// Evaluated lazily on each enumeration: singles first, then doubles, then triples, each in
    /// load order.
    /// </summary>
    public IEnumerable<LevelTemplateInfo> All =>
        singleCrystalLevelTemplateList.Concat(doubleCrystalLevelTemplateList).Concat(tripleCrystalLevelTemplateList);

    /// <summary>
    /// Returns the live list, not a copy, which is how Load fills it. Any value other than One or
    /// Two lands in the triple list.
    /// </summary>
    public List<LevelTemplateInfo> ListFor(LevelCrystalCount count) => count switch
    {
        LevelCrystalCount.One => singleCrystalLevelTemplateList,
        LevelCrystalCount.Two => doubleCrystalLevelTemplateList,
        _ => tripleCrystalLevelTemplateList,
    };

    /// <summary>The template names (file names without the extension) under <paramref name="assetsRoot"/>/levels; none when the folder is missing.</summary>
    public static List<string> Names(string assetsRoot)
    {
        var folder = Path.Combine(assetsRoot, FOLDER);
        var names = new List<string>();
        if (!Directory.Exists(folder))
            return names;
        // Subfolders are searched but leave no trace in the name, so equal file names in two
        // subfolders give two equal entries here, while Load refuses them.
        foreach (var file in Directory.GetFiles(folder, "*" + FILE_EXTENSION, SearchOption.AllDirectories))
            names.Add(Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Reads every template file under <paramref name="assetsRoot"/>/levels, in ordinal order.</summary>
    public static LevelTemplateInfos Load(string assetsRoot)
    {
        var folder = Path.Combine(assetsRoot, FOLDER);
        // Unlike Names, which answers a missing folder with an empty list, loading cannot go on
        // without one.
        if (!Directory.Exists(folder))
            throw new ContentException(folder, 0, "the level template folder is missing");
        var files = Directory.GetFiles(folder, "*" + FILE_EXTENSION, SearchOption.AllDirectories);
        // The order GetFiles returns is not guaranteed; sorting fixes the order within each list
        // and which of two duplicates is reported.
        Array.Sort(files, StringComparer.Ordinal);
        var infos = new LevelTemplateInfos();
        // Maps each template name to the file that took it, so a clash can name both files.
        // Ordinal comparison keeps names that differ only in case apart.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var template = LevelTemplateParser.Parse(file, ReadLines(file));
            if (names.TryGetValue(template.levelName, out var other))
                throw new ContentException(file, 0, $"the template name '{template.levelName}' is already used by {other}");
            names.Add(template.levelName, file);
            infos.ListFor(template.CrystalCount).Add(template);
        }
        return infos;
    }

    /// <summary>
    /// Checks that a game from any world can draw a template for every level without running out:
    /// each level takes one template of its crystal count and none comes back within a game.
    /// </summary>
    public void CheckEnoughFor(IReadOnlyList<WorldInformation> worlds, string folder)
    {
        foreach (var count in Enum.GetValues<LevelCrystalCount>())
        {
            // Summed over all worlds: five worlds with two single-crystal levels each need 10
            // single-crystal templates, and 9 would throw.
            var needed = 0;
            foreach (var world in worlds)
            {
                foreach (var level in world.levelList)
                {
                    if (level.crystalCount == count)
                        needed++;
                }
            }
            var available = ListFor(count).Count;
            if (available < needed)
                throw new ContentException(folder, 0, $"the worlds have {needed} levels of {CrystalWords(count)} but there are only {available} templates with {CrystalWords(count)}");
        }
    }

    private static string CrystalWords(LevelCrystalCount count) => count switch
    {
        LevelCrystalCount.One => "one crystal",
        LevelCrystalCount.Two => "two crystals",
        _ => "three crystals",
    };

    private static string[] ReadLines(string file)
    {
        try
        {
            return File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures are translated, with the cause kept as the inner
            // exception; anything else passes through unchanged.
            throw new ContentException(file, 0, "cannot read the file: " + e.Message, e);
        }
    }
}
