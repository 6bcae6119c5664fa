using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shardkeep.Game.Items;

/// <summary>
/// The line on which each field of a JSON text starts, by path (<c>weapons[2].price</c>), so that
/// checks made after reading a data file can still point at the line at fault.
/// </summary>
public sealed class JsonFieldLines
{
    private readonly Dictionary<string, int> lines = new(StringComparer.Ordinal);

    /// <summary>Scans the text; a syntax error surfaces as the reader's <see cref="JsonException"/>.</summary>
    public JsonFieldLines(string json)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Per open container: its path and, for arrays, the index of its last element (-1 before the first).
        var paths = new Stack<string>();
        var indices = new Stack<int>();
        var line = 1;
        var scanned = 0;
        string? property = null;
        while (reader.Read())
        {
            for (var start = (int)reader.TokenStartIndex; scanned < start; scanned++)
            {
                if (utf8[scanned] == (byte)'\n')
                    line++;
            }
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                property = reader.GetString();
                lines.TryAdd(Join(paths.Peek(), property), line);
                continue;
            }
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                paths.Pop();
                indices.Pop();
                continue;
            }
            var path = "";
            if (paths.Count > 0)
            {
                var index = indices.Pop();
                if (index == int.MinValue)
                {
                    path = Join(paths.Peek(), property);
                }
                else
                {
                    index++;
                    path = paths.Peek() + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                    lines.TryAdd(path, line);
                }
                indices.Push(index);
            }
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                paths.Push(path);
                // Objects are marked with int.MinValue; arrays count their elements from -1.
                indices.Push(reader.TokenType == JsonTokenType.StartArray ? -1 : int.MinValue);
            }
        }
    }

    /// <summary>The line of <paramref name="path"/>, else of its nearest written parent; 0 when none is.</summary>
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
