using System.Globalization;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Text with inline tags, parsed into plain characters and runs. Tags: <c>&lt;size=N&gt;</c> (N ≤ 14 is
/// 1×, 15–23 is 2×, 24 and up is 3× the font) and <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>, each
/// closed by <c>&lt;/size&gt;</c> or <c>&lt;/color&gt;</c> and nestable; tag names ignore case. A tag that is
/// unknown, malformed or closes nothing stays in the text as written. '\r' is dropped; '\n' is kept
/// as a line break. Buffers are reused, so parsing the same-sized text again allocates nothing.
/// </summary>
public sealed class RichText
{
    private readonly List<RichTextRun> runs = [];
    private readonly List<int> scales = [];
    private readonly List<Color> colors = [];
    private char[] chars = new char[32];
    private int length;

    /// <summary>The text without its tags.</summary>
    public ReadOnlySpan<char> Plain => chars.AsSpan(0, length);

    public IReadOnlyList<RichTextRun> Runs => runs;

    internal List<RichTextRun> RunList => runs;

    /// <summary>The font scale for a size tag.</summary>
    public static int ScaleForSize(int size) => size <= 14 ? 1 : size <= 23 ? 2 : 3;

    /// <summary>Parses <paramref name="text"/>; with <paramref name="tags"/> off every character is plain.</summary>
    public void Parse(string text, bool tags = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        runs.Clear();
        scales.Clear();
        colors.Clear();
        length = 0;
        if (chars.Length < text.Length)
            chars = new char[Math.Max(text.Length, chars.Length * 2)];

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && tags && TryTag(text, i, out var end))
            {
                i = end;
                continue;
            }
            if (c == '\r')
                continue;
            Append(c);
        }
    }

    private void Append(char c)
    {
        var scale = scales.Count == 0 ? 0 : scales[^1];
        Color? color = colors.Count == 0 ? null : colors[^1];
        chars[length] = c;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Start + last.Length == length && last.Scale == scale && last.Color == color)
            {
                runs[^1] = last with { Length = last.Length + 1 };
                length++;
                return;
            }
        }
        runs.Add(new RichTextRun(length, 1, scale, color));
        length++;
    }

    /// <summary>Applies the tag starting at <paramref name="start"/> if it is one; <paramref name="end"/> is its '&gt;'.</summary>
    private bool TryTag(string text, int start, out int end)
    {
        end = -1;
        for (var i = start + 1; i < text.Length; i++)
        {
            if (text[i] == '<')
                return false;
            if (text[i] == '>')
            {
                end = i;
                break;
            }
        }
        if (end < 0)
            return false;

        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return Pop(scales);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
            return Pop(colors);
        if (TryValue(body, "size", out var sizeText))
        {
            if (!int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out var size))
                return false;
            scales.Add(ScaleForSize(size));
            return true;
        }
        if (TryValue(body, "color", out var colorText))
        {
            if (colorText.Length == 0 || colorText[0] != '#' || !IsHex(colorText[1..]) || !Color.TryParseHex(colorText, out var color))
                return false;
            colors.Add(color);
            return true;
        }
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (body.Length <= name.Length || body[name.Length] != '=' || !body[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase))
            return false;
        value = body[(name.Length + 1)..];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        return true;
    }

    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
            return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }
}
