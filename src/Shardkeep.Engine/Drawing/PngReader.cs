/*
 * Decodes a PNG held wholly in memory into a PixelImage. The path and stream overloads only gather
 * the bytes; the span overload first walks the chunks, checking each CRC and joining the IDAT
 * bodies, then inflates the joined data one row at a time and undoes each row's filter. ReadHeader
 * refuses unsupported formats and sizes before any pixel buffer is allocated. The signature and
 * the Paeth predictor come from PngWriter, so reading and writing share them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Reads the PNGs we write (and other simple ones): 8-bit RGBA or RGB, not interlaced, filter types
/// 0–4. Anything else, or a damaged file, is an <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public static class PngReader
{
    /// <summary>The largest image read (64 M pixels), so a damaged header cannot ask for a huge allocation.</summary>
    public const long MaxPixels = 1L << 26;

    public static PixelImage ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Read(File.ReadAllBytes(path));
    }

    public static PixelImage Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // GetBuffer returns the whole backing array, which can be longer than what was copied in,
        // so the slice cuts it to the bytes written.
        return Read(memory.GetBuffer().AsSpan(0, (int)memory.Length));
    }

    public static PixelImage Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < PngWriter.Signature.Length || !data[..PngWriter.Signature.Length].SequenceEqual(PngWriter.Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");

        var position = PngWriter.Signature.Length;
        int width = 0, height = 0, channels = 0;
        var sawHeader = false;
        var sawEnd = false;
        using var idat = new MemoryStream();
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC at four bytes each around
            // an empty body.
            if (data.Length - position < 12)
                throw new InvalidDataException("the PNG ends before its IEND chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            var typeBytes = data.Slice(position + 4, 4);
            var type = Encoding.ASCII.GetString(typeBytes);
            // The check above keeps the subtraction from going negative. Comparing as uint also
            // rejects lengths over int.MaxValue, which the casts to int below would turn negative.
            if (length > (uint)(data.Length - position - 12))
                throw new InvalidDataException($"PNG chunk '{type}' ({length} bytes) runs past the end of the file");
            var body = data.Slice(position + 8, (int)length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + (int)length)..]);
            // The CRC covers the type and the body but not the length field, so the slice starts
            // at the type.
            if (Crc32.Compute(data.Slice(position + 4, 4 + (int)length)) != storedCrc)
                throw new InvalidDataException($"PNG chunk '{type}' has a bad CRC");
            // Steps over the whole chunk: the 13-byte IHDR body after the 8-byte signature moves
            // position from 8 to 33.
            position += 12 + (int)length;

            if (!sawHeader && type != "IHDR")
                throw new InvalidDataException($"the first PNG chunk must be IHDR, found '{type}'");
            switch (type)
            {
                case "IHDR":
                    if (sawHeader)
                        throw new InvalidDataException("the PNG has two IHDR chunks");
                    (width, height, channels) = ReadHeader(body);
                    sawHeader = true;
                    break;
                case "IDAT":
                    // An encoder may split the zlib stream between IDAT chunks at any byte, so the
                    // bodies are joined before anything is inflated.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                case "PLTE":
                    break; // a suggested palette for true-colour images: not needed
                default:
                    // PNG marks a chunk as critical with an upper-case first letter; the image
                    // cannot be decoded correctly without understanding it.
                    if (char.IsAsciiLetterUpper(type[0]))
                        throw new InvalidDataException($"unsupported critical PNG chunk '{type}'");
                    break; // ancillary chunks are skipped
            }
        }
        if (idat.Length == 0)
            throw new InvalidDataException("the PNG has no image data (no IDAT chunk)");

        // Fits an int because ReadHeader caps the pixel count at MaxPixels: 2^26 pixels of 4 bytes
        // are 2^28 bytes at most.
        var stride = width * channels;
        var pixels = new Rgba32[(long)width * height];
        // Each inflated row starts with its filter type, hence the extra byte.
        var row = new byte[stride + 1];
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[stride];
        // Swaps places with the previous row after each pass, so it holds stale bytes from two
        // rows back until Unfilter overwrites all of them.
        var current = new byte[stride];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        for (var y = 0; y < height; y++)
        {
            try
            {
                zlib.ReadExactly(row);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException($"the PNG image data ends at row {y} of {height}");
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"the PNG image data is damaged: {e.Message}", e);
            }
            Unfilter(row[0], row.AsSpan(1), previous, current, channels, y);
            for (var x = 0; x < width; x++)
            {
                var i = x * channels;
                pixels[y * width + x] = channels == 4
                    ? new Rgba32(current[i], current[i + 1], current[i + 2], current[i + 3])
                    : new Rgba32(current[i], current[i + 1], current[i + 2], 255);
            }
            (previous, current) = (current, previous);
        }
        return new PixelImage(width, height, pixels);
    }

    private static (int Width, int Height, int Channels) ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13)
            throw new InvalidDataException($"the PNG IHDR chunk is {body.Length} bytes, expected 13");
        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        // Capping both sides at int.MaxValue also keeps the long product in the next check from
        // overflowing.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new InvalidDataException($"the PNG size {width}x{height} is invalid");
        if ((long)width * height > MaxPixels)
            throw new InvalidDataException($"the PNG is {width}x{height}, more than the {MaxPixels} pixels supported");
        if (body[8] != 8)
            throw new InvalidDataException($"PNG bit depth {body[8]} is not supported (8 bits per channel only)");
        var channels = body[9] switch
        {
            6 => 4,
            2 => 3,
            _ => throw new InvalidDataException($"PNG colour type {body[9]} is not supported (RGBA or RGB only)"),
        };
        if (body[10] != 0)
            throw new InvalidDataException($"PNG compression method {body[10]} is unknown");
        if (body[11] != 0)
            throw new InvalidDataException($"PNG filter method {body[11]} is unknown");
        if (body[12] != 0)
            throw new InvalidDataException("interlaced PNGs are not supported");
        return ((int)width, (int)height, channels);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output, int bpp, int y)
    {
        for (var i = 0; i < row.Length; i++)
        {
            // The left neighbours come from output, not row, because the filters predict from
            // decoded bytes; the loop must therefore run from left to right. Going back bpp bytes
            // reaches the same channel of the pixel before, and the first pixel uses 0.
            int left = i >= bpp ? output[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => PngWriter.Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"PNG row {y} has unknown filter type {filter}"),
            };
            // The cast wraps modulo 256, undoing the writer's wrapped subtraction: a stored 250
            // with a prediction of 10 gives 260, which becomes 4.
            output[i] = (byte)(row[i] + predicted);
        }
    }
}
