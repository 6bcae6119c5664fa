/*
 * Decodes bytes front to back through one shared position that only ReadByte moves, so callers
 * must ask for values in the order ChangeWriter wrote them.
 */
namespace Shardkeep.Engine.Replay;

/// <summary>Reads the change stream back; running past its end throws <see cref="InvalidDataException"/>.</summary>
internal sealed class ChangeReader(byte[] bytes)
{
    private int position;

    public bool AtEnd => position >= bytes.Length;

    public byte ReadByte() => position < bytes.Length ? bytes[position++] : throw new InvalidDataException("the input changes end early");

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new InvalidDataException("a switch is neither on nor off"),
    };

    public long ReadCount()
    {
        // Seven bits per byte, lowest group first, and a byte under 0x80 ends the number: 0xAC
        // 0x02 gives 44 + (2 << 7) = 300.
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return value <= long.MaxValue ? (long)value : throw new InvalidDataException("a count is out of range");
        }
        throw new InvalidDataException("a count is too long");
    }

    public float ReadFloat()
    {
        // Low byte first, matching WriteFloat.
        var bits = 0;
        for (var i = 0; i < 4; i++)
            bits |= ReadByte() << (8 * i);
        return BitConverter.Int32BitsToSingle(bits);
    }
}
