/*
 * Computes the pixel values that SoftwareGraphicsDevice writes into its back buffer. The device
 * tints a sprite texel with Multiply and hands the result to Over, sends opaque runs under an
 * opaque tint to TintOpaque, and fills rectangles through OverRow. Over and OverRow settle fully
 * transparent and fully opaque sources first, then choose between OverOpaque and OverTranslucent
 * by the alpha already in the target. No state is kept: results go only into the caller's span or
 * reference, which the caller has already clipped.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shardkeep.Engine.Hosting.Headless;

/// <summary>
/// Tinting and non-premultiplied "source over" on pixels packed as little-endian RGBA words (red in
/// the low byte, as <c>Rgba32</c> lies in memory). Every channel rounds as <c>(x · y + 127) / 255</c>;
/// over an opaque pixel red and blue are worked out side by side in one word.
/// </summary>
internal static class PixelBlend
{
    /// <summary>
    /// Doubles as a threshold: alpha is the top byte, so a word is at least this value exactly when
    /// its alpha is 255.
    /// </summary>
    public const uint AlphaMask = 0xFF000000;
    private const uint RedBlue = 0x00FF00FF;

    public static bool IsTransparent(uint pixel) => pixel >> 24 == 0;

    /// <summary>Multiplies every channel, rounded to nearest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Multiply(uint a, uint b)
    {
        // A factor of 255 leaves a channel unchanged, and 128 by 128 gives (16384 + 127) / 255 =
        // 64.
        var red = Divide255((a & 0xFF) * (b & 0xFF) + 127);
        var green = Divide255(((a >> 8) & 0xFF) * ((b >> 8) & 0xFF) + 127);
        var blue = Divide255(((a >> 16) & 0xFF) * ((b >> 16) & 0xFF) + 127);
        var alpha = Divide255((a >> 24) * (b >> 24) + 127);
        return red | green << 8 | blue << 16 | alpha << 24;
    }

    /// <summary>Opaque texels under an opaque tint: multiplied, and opaque still, so nothing to blend.</summary>
    public static void TintOpaque(ReadOnlySpan<uint> texels, Span<uint> target, uint tint)
    {
        var red = tint & 0xFF;
        var green = (tint >> 8) & 0xFF;
        var blue = (tint >> 16) & 0xFF;
        // A target shorter than the texels throws here, before any pixel is written; a longer one
        // keeps its tail.
        target = target[..texels.Length];
        for (var i = 0; i < texels.Length; i++)
        {
            var texel = texels[i];
            target[i] = Divide255((texel & 0xFF) * red + 127)
                | Divide255(((texel >> 8) & 0xFF) * green + 127) << 8
                | Divide255(((texel >> 16) & 0xFF) * blue + 127) << 16
                | AlphaMask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Over(ref uint target, uint source)
    {
        var alpha = source >> 24;
        if (alpha == 255)
        {
            target = source;
            return;
        }
        // Also catches tints that round alpha away: texel alpha 1 under tint alpha 100 gives 227 /
        // 255 = 0.
        if (alpha == 0)
            return;
        var d = target;
        target = d >= AlphaMask ? OverOpaque(d, source, alpha) : OverTranslucent(d, source, alpha);
    }

    /// <summary>One translucent colour over every pixel of a row (a tinted rectangle).</summary>
    public static void OverRow(Span<uint> row, uint source)
    {
        var alpha = source >> 24;
        if (alpha == 0)
            return;
        if (alpha == 255)
        {
            row.Fill(source);
            return;
        }
        // The source's share and the rounding 127 are the same for the whole row, so only the
        // target's share is computed per pixel.
        var inverse = 255 - alpha;
        var sourceRedBlue = (source & RedBlue) * alpha + 0x007F007F;
        var sourceGreen = ((source >> 8) & 0xFF) * alpha + 127;
        var i = 0;
        if (Vector.IsHardwareAccelerated && row.Length >= Vector<uint>.Count)
        {
            var vRedBlue = new Vector<uint>(sourceRedBlue);
            var vGreen = new Vector<uint>(sourceGreen);
            var vInverse = new Vector<uint>(inverse);
            var vMask = new Vector<uint>(RedBlue);
            var vLow = new Vector<uint>(0xFF);
            var vOne = new Vector<uint>(0x00010001);
            var vAlpha = new Vector<uint>(AlphaMask);
            for (; i <= row.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                var slice = row.Slice(i, Vector<uint>.Count);
                var d = new Vector<uint>(slice);
                // The fast arithmetic assumes target alpha 255, so one other pixel sends the whole
                // block through Over; slice is a view, so those writes land in the row.
                if (!Vector.EqualsAll(d & vAlpha, vAlpha))
                {
                    for (var k = 0; k < slice.Length; k++)
                        Over(ref slice[k], source);
                    continue;
                }
                var rb = vRedBlue + (d & vMask) * vInverse;
                // Divide255 on both 16-bit lanes at once. The inner mask drops blue bits shifted
                // down into red's lane, the outer one clears what remains above each result byte.
                rb = Vector.ShiftRightLogical(rb + vOne + (Vector.ShiftRightLogical(rb, 8) & vMask), 8) & vMask;
                var g = vGreen + (Vector.ShiftRightLogical(d, 8) & vLow) * vInverse;
                g = Vector.ShiftRightLogical(g + Vector<uint>.One + Vector.ShiftRightLogical(g, 8), 8);
                (rb | Vector.ShiftLeft(g, 8) | vAlpha).CopyTo(slice);
            }
        }
        // Finishes what the blocks left over, or the whole row if it is shorter than a vector or
        // vectors are not accelerated. It must round exactly as the blocks do, or a seam would
        // show.
        for (; i < row.Length; i++)
        {
            var d = row[i];
            if (d >= AlphaMask)
            {
                var rb = sourceRedBlue + (d & RedBlue) * inverse;
                rb = ((rb + 0x00010001 + ((rb >> 8) & RedBlue)) >> 8) & RedBlue;
                var g = Divide255(sourceGreen + ((d >> 8) & 0xFF) * inverse);
                row[i] = rb | g << 8 | AlphaMask;
            }
            else
            {
                row[i] = OverTranslucent(d, source, alpha);
            }
        }
    }

    /// <summary><c>t / 255</c> rounded down, exact for every sum of two channel products plus 127.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Divide255(uint t) => (t + 1 + (t >> 8)) >> 8;

    private static uint OverOpaque(uint d, uint s, uint alpha)
    {
        var inverse = 255 - alpha;
        // Each lane peaks at 255 × 255 + 127 = 65152, and at 65407 after the division's additions,
        // so red never carries into blue. Red 255 at alpha 128 over 0 gives 32767, which divides
        // to 128.
        var rb = (s & RedBlue) * alpha + (d & RedBlue) * inverse + 0x007F007F;
        rb = ((rb + 0x00010001 + ((rb >> 8) & RedBlue)) >> 8) & RedBlue;
        var g = Divide255(((s >> 8) & 0xFF) * alpha + ((d >> 8) & 0xFF) * inverse + 127);
        return rb | g << 8 | AlphaMask;
    }

    /// <summary>
    /// Needs alpha above 0, which both callers ensure: with a transparent target too, total would
    /// be 0 and the divisions would throw.
    /// </summary>
    private static uint OverTranslucent(uint d, uint s, uint alpha)
    {
        var inverse = 255 - alpha;
        var targetWeight = (d >> 24) * inverse; // × 255
        var total = alpha * 255 + targetWeight; // output alpha × 255
        var half = total / 2;
        // Colours are averaged by each side's share of the output alpha. Alpha 128 over alpha 128
        // gives weights 32640 and 16256, total 48896: red 255 over 0 becomes 170 and the output
        // alpha 192. Over a fully transparent target the source comes out unchanged.
        var red = ((s & 0xFF) * alpha * 255 + (d & 0xFF) * targetWeight + half) / total;
        var green = (((s >> 8) & 0xFF) * alpha * 255 + ((d >> 8) & 0xFF) * targetWeight + half) / total;
        var blue = (((s >> 16) & 0xFF) * alpha * 255 + ((d >> 16) & 0xFF) * targetWeight + half) / total;
        var outAlpha = (total + 127) / 255;
        return red | green << 8 | blue << 16 | outAlpha << 24;
    }
}
