/*
 * Keeps colours as floats and converts them to and from packed bytes and hex text. Parsing goes
 * through Rgba32 and back to floats, and FromHex throws where TryParseHex returns false.
 * Construction and multiplication do not clamp, so channels can leave 0..1 until ToRgba32 brings
 * them into byte range.
 */
using System.Globalization;

namespace Shardkeep.Engine.Mathematics;

/// <summary>An RGBA colour with float channels in 0..1, used for tints and fades.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color TransparentWhite = new(1f, 1f, 1f, 0f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Rgba32 ToRgba32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#')
            text = text[1..];
        if (text.Length != 6 && text.Length != 8)
            return false;
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits carry no alpha, so they move up one byte and 0xFF fills the low one: FF8000
        // becomes FF8000FF, opaque.
        if (text.Length == 6)
            value = (value << 8) | 0xFF;
        color = Rgba32.FromRgbaValue(value).ToColor();
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour (expected RRGGBB or RRGGBBAA)");

    /// <summary>
    /// Rounds before clamping, so 0.5 (127.5) gives 128 and 1.2 (306) is held at 255 instead of
    /// wrapping in the cast.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
