using System.Text;

namespace Shardkeep.Engine.Persistence;

/// <summary>
/// Strings as tagged-values files store them: the number of UTF-8 bytes as a 7-bit variable-length
/// integer (7 bits per byte, low bits first, high bit set on every byte but the last), then the bytes.
/// </summary>
public static class LengthPrefixedString
{
    /// <summary>A non-negative 32-bit count never needs more than five 7-bit groups.</summary>
    public const int MaxPrefixBytes = 5;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The UTF-8 size of the text; an unpaired surrogate cannot be stored and throws.</summary>
    public static int GetByteCount(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"\"{text}\" holds an unpaired surrogate and cannot be written as UTF-8", nameof(text), e);
        }
    }

    public static int GetPrefixLength(int byteCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(byteCount);
        var length = 1;
        for (var value = (uint)byteCount; value >= 0x80; value >>= 7)
            length++;
        return length;
    }

    /// <summary>Prefix and bytes together.</summary>
    public static int GetEncodedLength(string text)
    {
        var byteCount = GetByteCount(text);
        return GetPrefixLength(byteCount) + byteCount;
    }

    /// <summary>Writes the prefix and the bytes; returns how many bytes were written.</summary>
    public static int Write(Span<byte> destination, string text)
    {
        var byteCount = GetByteCount(text);
        var written = WritePrefix(destination, byteCount);
        return written + StrictUtf8.GetBytes(text, destination[written..]);
    }

    public static int WritePrefix(Span<byte> destination, int byteCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(byteCount);
        var value = (uint)byteCount;
        var i = 0;
        while (value >= 0x80)
        {
            destination[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        destination[i++] = (byte)value;
        return i;
    }

    /// <summary>
    /// Reads one string from the start of <paramref name="source"/>, trusting nothing: a prefix
    /// that runs out, is too long or overflows, a count over <paramref name="maxByteCount"/> or past
    /// the end of the source, and bytes that are not UTF-8 all give false and a problem text.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> source, int maxByteCount, out string text, out int consumed, out string? problem)
    {
        text = "";
        consumed = 0;
        uint count = 0;
        var i = 0;
        while (true)
        {
            if (i == source.Length)
            {
                problem = "the string's length prefix runs past the end of the data";
                return false;
            }
            var b = source[i++];
            if (i == MaxPrefixBytes && b > 0x07)
            {
                problem = (b & 0x80) != 0
                    ? $"the string's length prefix is longer than {MaxPrefixBytes} bytes"
                    : $"the string's length prefix encodes a count over {int.MaxValue}";
                return false;
            }
            count |= (uint)(b & 0x7F) << (7 * (i - 1));
            if ((b & 0x80) == 0)
                break;
        }
        var remaining = source.Length - i;
        if (count > (uint)maxByteCount)
        {
            problem = $"string length {count} is over the limit of {maxByteCount} bytes";
            return false;
        }
        if (count > (uint)remaining)
        {
            problem = $"string length {count} is more than the {remaining} bytes that remain";
            return false;
        }
        try
        {
            text = StrictUtf8.GetString(source.Slice(i, (int)count));
        }
        catch (DecoderFallbackException)
        {
            problem = "the string is not valid UTF-8";
            return false;
        }
        consumed = i + (int)count;
        problem = null;
        return true;
    }
}
