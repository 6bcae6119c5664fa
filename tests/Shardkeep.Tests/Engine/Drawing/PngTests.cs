/*
 * Checks the PNG writer and reader against each other and against bytes known from the format, so
 * that an error shared by both does not go unnoticed. RandomImage supplies pixels for round trips.
 * BuildPng assembles files the writer is not asked to make, such as RGB, interlaced or cut-short
 * ones, with valid CRCs, so that the reader fails on the intended fault and not on an earlier
 * check.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Drawing;

public sealed class PngTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue()
    {
        // The first value is the published check value of CRC-32. The second is the CRC that ends
        // each PNG file, as the IEND chunk has no data and its CRC covers only the type.
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0xAE426082u, Crc32.Compute(Encoding.ASCII.GetBytes("IEND")));
        // Splitting the input in two must not change the result; WriteChunk depends on this to
        // cover type and data without joining them.
        Assert.Equal(0xAE426082u, Crc32.Compute(Encoding.ASCII.GetBytes("IE"), Encoding.ASCII.GetBytes("ND")));
    }

    /// <summary>
    /// PNG defines the filter types 0 to 4; -1 lies outside them and must round-trip as well.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WriteThenReadGivesTheSamePixels(int filter)
    {
        var image = RandomImage(37, 23, seed: filter + 10);
        using var stream = new MemoryStream();
        PngWriter.Write(stream, image.Width, image.Height, image.Pixels, filter);

        // Writing leaves the position at the end, so it has to be rewound before reading.
        stream.Position = 0;
        var back = PngReader.Read(stream);

        Assert.Equal((37, 23), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
    }

    [Fact]
    public void TheFileHasTheKnownLayout()
    {
        var bytes = PngWriter.Encode(480, 270, new Rgba32[480 * 270]);

        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], bytes[..8]);
        // After the 8 signature bytes come the IHDR length (13) at 8, its type at 12, width at 16,
        // height at 20 and five single-byte fields from 24: bit depth 8, colour type 6 for RGBA,
        // then zeros.
        Assert.Equal(13u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)));
        Assert.Equal("IHDR", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(480u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(270u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
        Assert.Equal([8, 6, 0, 0, 0], bytes[24..29]);
        // IEND is always these 12 bytes: length 0, type and CRC.
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], bytes[^12..]);
        Assert.True(bytes.Length < 2000, "a blank screen compresses to almost nothing");
    }

    [Fact]
    public void ReadsRgbImages()
    {
        // Two pixels, one row, filter "Sub": (10,20,30) then (+5,+5,+5).
        var png = BuildPng(2, 1, colorType: 2, scanlines: [1, 10, 20, 30, 5, 5, 5]);

        var image = PngReader.Read(png);

        Assert.Equal([new Rgba32(10, 20, 30, 255), new Rgba32(15, 25, 35, 255)], image.Pixels);
    }

    [Fact]
    public void DamagedFilesAreClearErrors()
    {
        var good = PngWriter.Encode(4, 4, RandomImage(4, 4, 1).Pixels);

        Assert.Equal("not a PNG file (bad signature)", Assert.Throws<InvalidDataException>(() => PngReader.Read(Encoding.ASCII.GetBytes("GIF89a......"))).Message);
        // Dropping 20 bytes removes the 12-byte IEND and the last 8 bytes of the chunk before it,
        // whose stated length then reaches beyond the data.
        Assert.Contains("runs past the end", Assert.Throws<InvalidDataException>(() => PngReader.Read(good.AsSpan(0, good.Length - 20))).Message);
        var badCrc = (byte[])good.Clone();
        // Byte 20 is the first byte of the height, inside IHDR, so the stored CRC no longer
        // matches.
        badCrc[20] ^= 1;
        Assert.Equal("PNG chunk 'IHDR' has a bad CRC", Assert.Throws<InvalidDataException>(() => PngReader.Read(badCrc)).Message);
        Assert.Contains("interlaced", Assert.Throws<InvalidDataException>(() => PngReader.Read(BuildPng(1, 1, 6, [0, 1, 2, 3, 4], interlace: 1))).Message);
        Assert.Contains("bit depth 16", Assert.Throws<InvalidDataException>(() => PngReader.Read(BuildPng(1, 1, 6, [0, 1, 2, 3, 4], bitDepth: 16))).Message);
        Assert.Contains("unknown filter type 7", Assert.Throws<InvalidDataException>(() => PngReader.Read(BuildPng(1, 1, 6, [7, 1, 2, 3, 4]))).Message);
        // The header promises two rows but the data holds one, a filter byte and four channels;
        // rows are counted from 0.
        Assert.Contains("ends at row 1", Assert.Throws<InvalidDataException>(() => PngReader.Read(BuildPng(1, 2, 6, [0, 1, 2, 3, 4]))).Message);
        // The size alone must be refused: at four bytes per pixel this header asks for 40 GB.
        Assert.Contains("more than", Assert.Throws<InvalidDataException>(() => PngReader.Read(BuildPng(100000, 100000, 6, [0]))).Message);
    }

    [Fact]
    public void WritingAFileGoesThroughATemporaryFileAndMakesTheFolder()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "shots", "deep", "frame.png");
        var first = RandomImage(5, 3, 2);
        // Both images have 15 pixels but swapped sides, so the size read back shows that the
        // second write replaced the first.
        var second = RandomImage(3, 5, 3);

        PngWriter.Write(path, first);
        PngWriter.Write(path, second.Width, second.Height, second.Pixels);

        Assert.False(File.Exists(path + ".tmp"));
        var back = PngReader.ReadFile(path);
        Assert.Equal((3, 5), (back.Width, back.Height));
        Assert.Equal(second.Pixels, back.Pixels);
    }

    private static PixelImage RandomImage(int width, int height, int seed)
    {
        var random = new Random(seed);
        var pixels = new Rgba32[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Smooth gradients with noise, so every filter type has something to do.
            var x = i % width;
            var y = i / width;
            // At the largest size used, 37 × 23, the gradients reach 36 × 7 = 252 and 22 × 11 =
            // 242, so they stay within a byte.
            pixels[i] = new Rgba32((byte)(x * 7), (byte)(y * 11), (byte)random.Next(256), (byte)(x + y + random.Next(3)));
        }
        return new PixelImage(width, height, pixels);
    }

    /// <summary>
    /// Writes signature, IHDR, one IDAT and IEND. The scanlines are taken as given: each row must
    /// already start with its filter byte, and nothing is checked against width or height, which
    /// lets tests pass wrong data.
    /// </summary>
    private static byte[] BuildPng(int width, int height, byte colorType, byte[] scanlines, byte bitDepth = 8, byte interlace = 0)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = bitDepth;
        header[9] = colorType;
        header[12] = interlace;
        WriteChunk(output, "IHDR", header);
        using var compressed = new MemoryStream();
        // The stream must be closed before ToArray, because closing writes the last compressed
        // bytes; leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(scanlines);
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// A chunk is length, type, data and CRC, with numbers in big-endian order. The length counts
    /// only the data, while the CRC covers type and data but not the length. The type must be four
    /// ASCII characters to fill the second half of head.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        output.Write(head);
        output.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(head.AsSpan(4), data));
        output.Write(crc);
    }
}
