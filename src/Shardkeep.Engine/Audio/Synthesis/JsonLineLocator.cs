using System.Text;
using System.Text.Json;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Finds the line of a field path ("voices[1].envelope.attack") in a JSON text, for error messages.</summary>
internal static class JsonLineLocator
{
    /// <summary>The 1-based line of the field, of its nearest parent present in the text, or 0.</summary>
    public static int FindLine(string text, string field)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        for (var path = field; path.Length > 0; path = Parent(path))
        {
            var offset = FindOffset(bytes, path);
            if (offset >= 0)
                return LineAt(bytes, offset);
        }
        return 0;
    }

    private static long FindOffset(byte[] bytes, string target)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Each open container: the path up to it, and for arrays the index of the next element.
        var paths = new List<string>();
        var indices = new List<int>();
        string? pendingName = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingName = Child(paths[^1], reader.GetString() ?? "");
                        if (pendingName == target)
                            return reader.TokenStartIndex;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        paths.RemoveAt(paths.Count - 1);
                        indices.RemoveAt(indices.Count - 1);
                        continue;
                }
                // A value: its path is the pending property name, or the parent array's next index.
                string path;
                if (pendingName is not null)
                {
                    path = pendingName;
                    pendingName = null;
                }
                else if (indices.Count > 0 && indices[^1] >= 0)
                {
                    path = $"{paths[^1]}[{indices[^1]}]";
                    indices[^1]++;
                }
                else
                {
                    path = "";
                }
                if (path == target && path.Length > 0)
                    return reader.TokenStartIndex;
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    paths.Add(path);
                    indices.Add(-1);
                }
                else if (reader.TokenType == JsonTokenType.StartArray)
                {
                    paths.Add(path);
                    indices.Add(0);
                }
            }
        }
        catch (JsonException)
        {
        }
        return -1;
    }

    private static string Child(string parent, string name) => parent.Length == 0 ? name : $"{parent}.{name}";

    private static string Parent(string path)
    {
        var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? "" : path[..cut];
    }

    private static int LineAt(byte[] bytes, long offset)
    {
        var line = 1;
        for (var i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
                line++;
        }
        return line;
    }
}
