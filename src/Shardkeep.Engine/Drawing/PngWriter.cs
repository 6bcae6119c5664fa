/*
 * Encodes RGBA pixels as a PNG. The overloads for images, byte arrays and paths all lead to the
 * Write that takes a forced filter, which checks its arguments before the first byte goes out and
 * then writes the signature and the IHDR, IDAT and IEND chunks in that order. Filter prepares each
 * row, and the compressed rows collect in memory because a chunk's length comes before its data.
 * The path overload adds the temporary file and its clean-up.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Writes images as PNG: 8-bit RGBA, not interlaced, one zlib-compressed IDAT chunk, each row filtered
/// with whichever of the five PNG filters gives the smallest sum of absolute differences.
/// </summary>
public static class PngWriter
{
    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Also the distance back to the same channel of the pixel on the left, which is how Filter
    /// uses it.
    /// </summary>
    private const int BytesPerPixel = 4;

    public static void Write(Stream stream, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Write(stream, image.Width, image.Height, image.Pixels);
    }

    /// <summary>Writes <paramref name="pixels"/> (row by row from the top) to <paramref name="stream"/> as a PNG.</summary>
    public static void Write(Stream stream, int width, int height, ReadOnlySpan<Rgba32> pixels) =>
        Write(stream, width, height, pixels, forcedFilter: -1);

    public static byte[] Encode(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        using var memory = new MemoryStream();
        Write(memory, width, height, pixels);
        return memory.ToArray();
    }

    public static void Write(string path, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Write(path, image.Width, image.Height, image.Pixels);
    }

    /// <summary>
    /// Writes a PNG file: first to <c>path.tmp</c>, then moved over <paramref name="path"/>, so a reader
    /// never sees half a file. The directory is created if needed.
    /// </summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        // Stays in the target's own directory, so the move need not copy between volumes.
        var temporary = path + ".tmp";
        try
        {
            // The file must be closed before the move: it is opened with no sharing, and Windows
            // would refuse to move it while the handle is open.
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                Write(file, width, height, pixels);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // Reached by any failure above, including a rejected argument or a failed move. The
            // bare throw afterwards passes on the first exception with its stack trace.
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes with every row using <paramref name="forcedFilter"/> (0–4), or the best filter per row when it is −1.</summary>
    internal static void Write(Stream stream, int width, int height, ReadOnlySpan<Rgba32> pixels, int forcedFilter)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // PNG does not allow a zero width or height, so an empty PixelImage is refused here
        // although its constructor accepts one.
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(forcedFilter, -1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(forcedFilter, 4);
        if (pixels.Length != (long)width * height)
            throw new ArgumentException($"a {width}x{height} image needs {(long)width * height} pixels, got {pixels.Length}", nameof(pixels));
        var stride = (long)width * BytesPerPixel;
        // The added 1 is the filter byte in front of each row. Passing this check also means the
        // later cast of stride to int loses nothing.
        if (stride + 1 > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), "the image is too wide for a PNG row buffer");

        stream.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // compression: deflate
        header[11] = 0; // filter method 0
        header[12] = 0; // no interlace
        WriteChunk(stream, "IHDR", header);

        using var compressed = new MemoryStream();
        // The inner scope matters: disposing the zlib stream flushes its last bytes, so the
        // compressed length is final only after it. Leaving the memory stream open keeps that
        // length readable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var rowBytes = (int)stride;
            // All zeros, standing for the missing row above the first one, just as the reader
            // assumes.
            var previous = new byte[rowBytes];
            // One buffer per filter lets the best row so far survive while the others are tried.
            // The buffers are reused for each row.
            var candidates = new byte[5][];
            for (var f = 0; f < 5; f++)
                candidates[f] = new byte[rowBytes + 1];
            for (var y = 0; y < height; y++)
            {
                var current = MemoryMarshal.AsBytes(pixels.Slice(y * width, width));
                var best = 0;
                if (forcedFilter >= 0)
                {
                    best = forcedFilter;
                    Filter(best, current, previous, candidates[best]);
                }
                else
                {
                    var bestScore = long.MaxValue;
                    for (var f = 0; f < 5; f++)
                    {
                        var score = Filter(f, current, previous, candidates[f]);
                        // A strict comparison lets the lowest filter number win a tie, so an
                        // all-zero first row, which scores 0 with each filter, is written with
                        // filter 0.
                        if (score < bestScore)
                        {
                            bestScore = score;
                            best = f;
                        }
                    }
                }
                zlib.Write(candidates[best]);
                // Keeps the unfiltered bytes, since the next row is predicted from what the reader
                // will have after decoding this one.
                current.CopyTo(previous);
            }
        }
        WriteChunk(stream, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(stream, "IEND", []);
    }

    /// <summary>Filters one row into <paramref name="output"/> (filter byte first) and returns its score.</summary>
    private static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        output[0] = (byte)filter;
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
            int up = above[i];
            int upLeft = i >= BytesPerPixel ? above[i - BytesPerPixel] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // Wraps modulo 256: a byte of 4 with a prediction of 10 gives -6, stored as 250.
            var value = (byte)(row[i] - predicted);
            output[i + 1] = value;
            // Counts the byte as a signed difference, so 250 adds 6 rather than 250. Small steps
            // down then score as well as small steps up, and low scores tend to compress better.
            score += value < 128 ? value : 256 - value;
        }
        return score;
    }

    /// <summary>
    /// Returns whichever neighbour, a (left), b (up) or c (up-left), lies closest to a + b - c.
    /// With 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and b wins. Ties go to
    /// a, then b, then c; PNG fixes that order, and changing it would make decoded pixels differ
    /// from the ones encoded.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        // Used twice: first for the length and type, then its first four bytes are overwritten
        // with the CRC. The CRC is taken over the type and data only, so the length is left out.
        Span<byte> buffer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(buffer, (uint)data.Length);
        for (var i = 0; i < 4; i++)
            buffer[4 + i] = (byte)type[i];
        stream.Write(buffer);
        stream.Write(data);
        var crc = Crc32.Compute(buffer[4..], data);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, crc);
        stream.Write(buffer[..4]);
    }

    /// <summary>
    /// Runs inside a catch block, where an exception escaping from here would replace the one being
    /// rethrown. A file that was never created is no problem, as File.Delete ignores a missing
    /// file.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original error matters more than a leftover temporary file.
        }
    }
}
