using System.Text;
using System.Text.Json;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Animation;

/// <summary>
/// Reads animator controllers from <c>assets/animation/**/*.json</c> (docs/engine-animation.md) and
/// checks them against the sprite atlas. Every problem is a <see cref="ContentException"/> naming the
/// file, the line and the field, e.g. <c>assets/animation/knight.json:14: states[2].clip.sprite: no sprite named 'knight_wlak'</c>.
/// </summary>
public static class AnimatorControllerLoader
{
    public const string Folder = "animation";

    /// <summary>The smallest frame time allowed; shorter frames would only burn passes.</summary>
    public const float MinimumFrameSeconds = 0.001f;

    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions SerializerOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = AnimatorControllerJsonContext.Default,
    };

    /// <summary>
    /// Every controller under <c>{assetsRoot}/animation</c>, by file name without its extension. No folder
    /// means no controllers; two files of the same name in different folders are an error.
    /// </summary>
    public static IReadOnlyDictionary<string, AnimatorController> LoadAll(string assetsRoot, SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        ArgumentNullException.ThrowIfNull(atlas);
        return ReadAll(assetsRoot).Check(atlas);
    }

    /// <summary>
    /// Reads and parses every controller file without the atlas, so it can run while the atlas is
    /// built; <see cref="AnimatorControllerFiles.Check"/> then gives the controllers (or the first error).
    /// </summary>
    public static AnimatorControllerFiles ReadAll(string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        var root = assetsRoot.TrimEnd('/', '\\');
        var folder = Path.Combine(root, Folder);
        var files = new List<string>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
                files.Add(Path.GetRelativePath(folder, path).Replace('\\', '/'));
        }
        files.Sort(StringComparer.Ordinal);
        var read = new AnimatorControllerFiles(files.Count);
        // Files are read side by side; the check goes in name order, so the first bad one is the error.
        Parallel.For(0, files.Count, ContentReading.Parallelism, i =>
        {
            var display = root + "/" + Folder + "/" + files[i];
            read.DisplayNames[i] = display;
            try
            {
                read.Parsed[i] = Read(display, TextLines.ReadFile(Path.Combine(folder, files[i]), display));
            }
            catch (Exception e)
            {
                read.Errors[i] = e;
            }
        });
        return read;
    }

    public static AnimatorController Load(string path, string displayName, SpriteAtlas atlas) =>
        Parse(displayName, TextLines.ReadFile(path, displayName), atlas);

    /// <summary>Reads one controller from its text; <paramref name="displayName"/> names it in messages and gives its name.</summary>
    public static AnimatorController Parse(string displayName, string text, SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var (data, map) = Read(displayName, text);
        return Check(displayName, data, map, atlas);
    }

    internal static AnimatorController Check(string displayName, AnimatorControllerData data, JsonLineMap map, SpriteAtlas atlas) =>
        new AnimatorControllerChecker(displayName, map, atlas).Build(data);

    /// <summary>The syntax and field checks of one controller's text, which need no sprites.</summary>
    private static (AnimatorControllerData Data, JsonLineMap Map) Read(string displayName, string text)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        ArgumentNullException.ThrowIfNull(text);
        var utf8 = Encoding.UTF8.GetBytes(text);
        JsonLineMap map;
        AnimatorControllerData? data;
        try
        {
            map = JsonLineMap.Build(utf8, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(displayName, (int)(e.LineNumber ?? 0) + 1, "not valid JSON: " + WithoutLocation(e.Message), e);
        }
        try
        {
            data = JsonSerializer.Deserialize<AnimatorControllerData>(utf8, SerializerOptions);
        }
        catch (JsonException e)
        {
            var path = e.Path is { Length: > 1 } p ? p.TrimStart('$').TrimStart('.') : "";
            var problem = WithoutLocation(e.Message);
            // The serializer names its .NET types; a misspelt property is the usual cause.
            if (problem.Contains("could not be mapped", StringComparison.Ordinal))
                problem = "unknown property (see docs/engine-animation.md for the format)";
            throw new ContentException(displayName, (int)(e.LineNumber ?? 0) + 1, path.Length > 0 ? path + ": " + problem : problem, e);
        }
        if (data is null)
            throw new ContentException(displayName, 1, "expected an object with 'states'");
        return (data, map);
    }

    private static string WithoutLocation(string message)
    {
        // The reader appends "Path: … | LineNumber: … | BytePositionInLine: …"; the location is ours to give.
        var cut = message.Length;
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " | " })
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
                cut = Math.Min(cut, at);
        }
        return message[..cut].Trim();
    }
}
