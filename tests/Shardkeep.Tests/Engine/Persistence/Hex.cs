using System.Globalization;

namespace Shardkeep.Tests.Engine.Persistence;

/// <summary>Byte fixtures written as spaced hex ("7E 01 41"), so a test shows the layout it pins.</summary>
internal static class Hex
{
    public static byte[] Bytes(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => byte.Parse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();

    public static string Of(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));
}
