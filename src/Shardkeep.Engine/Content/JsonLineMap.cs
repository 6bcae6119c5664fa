using System.Globalization;
using System.Text.Json;

namespace Shardkeep.Engine.Content;

/// <summary>
/// The line on which each property and array element of a JSON document starts, by path
/// (<c>states[1].clip.fps</c>), so that checks made after reading can still name the line.
/// </summary>
public sealed class JsonLineMap
{
    private const int NotAnArray = -2;

    private readonly Dictionary<string, int> lines = new(StringComparer.Ordinal);

    private JsonLineMap()
    {
    }

    /// <summary>Scans a data file's text that may hold comments and trailing commas.</summary>
    public static JsonLineMap Build(string json) =>
        Build(System.Text.Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>Scans the document; a syntax error surfaces as the reader's <see cref="JsonException"/>.</summary>
    public static JsonLineMap Build(ReadOnlySpan<byte> utf8, JsonReaderOptions options)
    {
        var map = new JsonLineMap();
        var reader = new Utf8JsonReader(utf8, options);
        // Per open container: its path, and the index of its last element (arrays) or NotAnArray.
        var paths = new Stack<string>();
        var indices = new Stack<int>();
        var line = 1;
        var scanned = 0;
        string? property = null;
        while (reader.Read())
        {
            var start = (int)reader.TokenStartIndex;
            for (; scanned < start; scanned++)
            {
                if (utf8[scanned] == (byte)'\n')
                    line++;
            }

            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                property = reader.GetString();
                map.lines.TryAdd(Join(paths.Peek(), property), line);
                continue;
            }
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                paths.Pop();
                indices.Pop();
                continue;
            }

            // A value: an array element gets its own path; a property value already has one.
            var path = "";
            if (paths.Count > 0)
            {
                var index = indices.Pop();
                if (index == NotAnArray)
                {
                    path = Join(paths.Peek(), property);
                }
                else
                {
                    index++;
                    path = paths.Peek() + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                    map.lines.TryAdd(path, line);
                }
                indices.Push(index);
            }
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                paths.Push(path);
                indices.Push(reader.TokenType == JsonTokenType.StartArray ? -1 : NotAnArray);
            }
        }
        return map;
    }

    /// <summary>The line of <paramref name="path"/>, or of its nearest parent that is written; 0 when none is.</summary>
    public int LineOf(string path)
    {
        while (true)
        {
            if (lines.TryGetValue(path, out var line))
                return line;
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0)
                return 0;
            path = path[..cut];
        }
    }

    private static string Join(string parent, string? name) => parent.Length == 0 ? name ?? "" : parent + "." + name;
}
