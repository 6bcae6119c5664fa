/*
 * Puts two kinds of failure into one form, ContentException. Parse covers JSON that does not fit
 * the record types and takes the line from the JsonException; Check runs later validation and
 * finds the line by searching the text for the field path. Callers parse first, then wrap the
 * building of a plan in Check, passing the same text to both.
 */
using System.Text.Json;
using Shardkeep.Engine.Content;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Reads recipe and score JSON into records; every problem becomes a content error with the file, line and field.</summary>
internal static class RecipeReader
{
    /// <summary>
    /// Repeats the settings of RecipeJsonContext, whose generated type data it uses. Describe also
    /// needs these options to look up the type at a failing path.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = RecipeJsonContext.Default,
    };

    public static T Parse<T>(string text, string file) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new ContentException(file, 1, "expected an object, found null");
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, content errors from 1; 0 here means the line is
            // unknown.
            var line = e.LineNumber is { } n ? (int)n + 1 : 0;
            throw new ContentException(file, line, Describe(e, typeof(T)), e);
        }
    }

    /// <summary>Runs a check over parsed content, turning a field error into a content error at the field's line.</summary>
    public static TResult Check<TResult>(string text, string file, Func<TResult> check)
    {
        try
        {
            return check();
        }
        catch (RecipeFieldException e)
        {
            // The field path built by the checks has to match the JSON's own structure for this
            // search to work.
            var line = JsonLineLocator.FindLine(text, e.Field);
            throw new ContentException(file, line, e.Message, e);
        }
    }

    /// <summary>
    /// Sorts errors by the serializer's English wording, so a message worded differently falls
    /// through to the later, more general cases.
    /// </summary>
    private static string Describe(JsonException e, Type root)
    {
        // "$.instruments.bass" becomes "instruments.bass", the same form the range checks use.
        var field = e.Path is { } path ? path.TrimStart('$').TrimStart('.') : "";
        var message = e.Message;
        // The serializer appends its path and position after this marker. They are cut off because
        // the field and line are reported separately.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
            message = message[..cut];
        string problem;
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
            problem = "unknown field";
        else if (message.Contains("could not be converted to", StringComparison.Ordinal))
            problem = "expected " + Expected(JsonPathTypes.TypeAt(options, root, e.Path)?.ToString() ?? message);
        else if (cut >= 0)
            problem = "not valid JSON: " + message;
        else
            problem = message; // our own converters' words
        return field.Length == 0 ? problem : $"{field}: {problem}";
    }

    /// <summary>
    /// Matches parts of type names, so a nullable double also counts as a number. A dictionary's
    /// name contains its string key type, so it is kept out of the "text" case.
    /// </summary>
    private static string Expected(string message)
    {
        if (message.Contains("Double", StringComparison.Ordinal) || message.Contains("PitchValue", StringComparison.Ordinal))
            return "a number";
        if (message.Contains("Int32", StringComparison.Ordinal))
            return "a whole number";
        if (message.Contains("Boolean", StringComparison.Ordinal))
            return "true or false";
        if (message.Contains("System.String", StringComparison.Ordinal) && !message.Contains("Dictionary", StringComparison.Ordinal))
            return "text";
        if (message.Contains("List", StringComparison.Ordinal))
            return "a list";
        return "an object";
    }
}
