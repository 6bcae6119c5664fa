/*
 * Encodes values in the form ChangeReader decodes, at the end of one memory stream, whose buffer
 * Clear keeps for the next round.
 */
namespace Shardkeep.Engine.Replay;

/// <summary>Appends the pieces of the change stream to a growing buffer (no allocation once grown).</summary>
internal sealed class ChangeWriter
{
    private readonly MemoryStream stream = new();

    public long Length => stream.Length;

    public void WriteByte(byte value) => stream.WriteByte(value);

    public void WriteBool(bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    public void WriteCount(long value)
    {
        var remaining = (ulong)value;
        while (remaining >= 0x80)
        {
            // The cast keeps the low seven bits and the mark that more follow: 300 becomes 0xAC,
            // then 0x02.
            stream.WriteByte((byte)(remaining | 0x80));
            remaining >>= 7;
        }
        stream.WriteByte((byte)remaining);
    }

    public void WriteFloat(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        for (var i = 0; i < 4; i++)
            stream.WriteByte((byte)(bits >> (8 * i)));
    }

    public void Append(ChangeWriter other)
    {
        // CopyTo starts at the current position, which writing left at the end.
        other.stream.Position = 0;
        other.stream.CopyTo(stream);
    }

    public void Clear() => stream.SetLength(0);

    public byte[] ToArray() => stream.ToArray();
}
