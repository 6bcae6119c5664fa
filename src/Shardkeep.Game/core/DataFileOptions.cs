using System.Text.Json;
using System.Text.Json.Serialization;
using Shardkeep.Engine.Content;

namespace Shardkeep.Game.Core;

/// <summary>
/// How the game's data files under assets/data are read: comments and trailing commas allowed,
/// fields of plain records filled, and nothing unknown, missing or misnamed let through.
/// </summary>
public static class DataFileOptions
{
    public static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        // Only the files the generated readers know: a new data file must be added to the context.
        TypeInfoResolver = DataFileJsonContext.Default,
    };

    /// <summary>
    /// Reads a data file's text into <typeparamref name="T"/> with its line map for the checks that
    /// follow; a syntax or type error comes out as one <see cref="ContentException"/>.
    /// </summary>
    public static T? Read<T>(string file, string json, out JsonLineMap lines)
    {
        try
        {
            lines = JsonLineMap.Build(json);
            return JsonSerializer.Deserialize<T>(json, Strict);
        }
        catch (JsonException e)
        {
            throw Problem(file, e);
        }
    }

    /// <summary>
    /// A reading error as one line naming the file, the line and the field, without the
    /// serializer's own location suffix and with short type names.
    /// </summary>
    public static ContentException Problem(string file, JsonException error)
    {
        var line = error.LineNumber is { } number ? (int)number + 1 : 0;
        var field = error.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] + ": " : "";
        return new ContentException(file, line, field + Plain(error.Message), error);
    }

    private static string Plain(string message)
    {
        var text = message;
        foreach (var suffix in LocationSuffixes)
        {
            var at = text.IndexOf(suffix, StringComparison.Ordinal);
            if (at >= 0)
                text = text[..at];
        }
        text = text.ReplaceLineEndings(" ").Trim();
        foreach (var prefix in NamespacePrefixes)
            text = text.Replace(prefix, "", StringComparison.Ordinal);
        return text;
    }

    private static readonly string[] LocationSuffixes = [" Path:", " LineNumber:", " | LineNumber:"];

    private static readonly string[] NamespacePrefixes =
        ["Shardkeep.Game.Items.", "Shardkeep.Game.Levels.", "Shardkeep.Game.Heroes.", "Shardkeep.Game.Core.", "System."];
}
