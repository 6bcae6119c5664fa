namespace Shardkeep.Engine.Content;

/// <summary>Line splitting shared by the text content parsers (LF or CRLF, line numbers from 1).</summary>
internal static class TextLines
{
    /// <summary>The lines of <paramref name="text"/> without their line breaks; a final line break adds no empty line.</summary>
    public static string[] Split(string text)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].EndsWith('\r'))
                lines[i] = lines[i][..^1];
        }
        if (lines.Length > 0 && lines[^1].Length == 0)
            Array.Resize(ref lines, lines.Length - 1);
        return lines;
    }

    /// <summary>Reads a content file, turning I/O failures into a <see cref="ContentException"/>.</summary>
    public static string ReadFile(string path, string displayName)
    {
        if (!File.Exists(path))
            throw new ContentException(displayName, 0, "file not found");
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, 0, $"cannot read the file: {e.Message}", e);
        }
    }
}
