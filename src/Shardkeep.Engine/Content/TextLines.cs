using System.Text;

namespace Shardkeep.Engine.Content;

/// <summary>Line splitting shared by the text content parsers (LF or CRLF, line numbers from 1).</summary>
internal static class TextLines
{
    private static ReadOnlySpan<byte> Utf8Preamble => [0xEF, 0xBB, 0xBF];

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

    /// <summary>
    /// Where each line of <paramref name="text"/> is, without its line break, as <see cref="Split"/>
    /// gives them: for parsers that read lines as spans instead of making a string of each.
    /// </summary>
    public static Range[] Ranges(string text)
    {
        var count = 1;
        foreach (var c in text)
        {
            if (c == '\n')
                count++;
        }
        if (text.Length == 0 || text[^1] == '\n')
            count--;
        var lines = new Range[count];
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            var next = end + 1;
            if (end > start && text[end - 1] == '\r')
                end--;
            lines[i] = new Range(start, end);
            start = next;
        }
        return lines;
    }

    /// <summary>Reads a content file, turning I/O failures into a <see cref="ContentException"/>.</summary>
    public static string ReadFile(string path, string displayName)
    {
        if (!File.Exists(path))
            throw new ContentException(displayName, 0, "file not found");
        try
        {
            // The bytes read whole and decoded once: a reader's growing buffers would be garbage as big as the text.
            var bytes = File.ReadAllBytes(path);
            var text = bytes.AsSpan();
            if (text.StartsWith(Utf8Preamble))
                text = text[Utf8Preamble.Length..];
            return Encoding.UTF8.GetString(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, 0, $"cannot read the file: {e.Message}", e);
        }
    }
}
