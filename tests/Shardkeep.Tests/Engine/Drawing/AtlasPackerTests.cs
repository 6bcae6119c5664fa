/*
 * Checks the atlas packer in its stages: Place gives each image a page and position, PageHeights
 * trims each page to a power of two, and Compose copies the pixels. Images keep a one-pixel
 * padding from each other and from the page edge, and the tests compute their bounds from that.
 * Placements come back in input order, whatever order the packer works in, so placement i belongs
 * to image i.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Engine.Drawing;

public sealed class AtlasPackerTests
{
    [Fact]
    public void PlacesEveryImageInsideItsPageWithoutOverlap()
    {
        // A fixed seed makes the same 500 sizes on each run, so a failure can be repeated.
        var random = new Random(3);
        var sizes = new List<(int Width, int Height)>();
        for (var i = 0; i < 500; i++)
            sizes.Add((random.Next(1, 60), random.Next(1, 60)));

        var placements = AtlasPacker.Place(sizes, 256, out var pageCount);

        Assert.Equal(sizes.Count, placements.Length);
        long area = 0;
        for (var i = 0; i < placements.Length; i++)
        {
            var p = placements[i];
            Assert.Equal(sizes[i], (p.Width, p.Height));
            Assert.InRange(p.Page, 0, pageCount - 1);
            // With padding 1 on a 256-pixel page, images may use coordinates 1 to 254, so the
            // exclusive right and bottom edges reach 255 at most.
            Assert.True(p.X >= 1 && p.Y >= 1 && p.X + p.Width <= 255 && p.Y + p.Height <= 255, $"{p} is not inside the padded page");
            // Each image is charged for one padding column and row, which matches the 255 × 255
            // usable cells per page in the bound below.
            area += (p.Width + 1L) * (p.Height + 1L);
        }
        for (var a = 0; a < placements.Length; a++)
        {
            for (var b = a + 1; b < placements.Length; b++)
            {
                var pa = placements[a];
                var pb = placements[b];
                if (pa.Page != pb.Page)
                    continue;
                // The added 1 demands an empty pixel between neighbours on at least one axis;
                // images that merely touch fail.
                Assert.True(pa.X + pa.Width + 1 <= pb.X || pb.X + pb.Width + 1 <= pa.X || pa.Y + pa.Height + 1 <= pb.Y || pb.Y + pb.Height + 1 <= pa.Y,
                    $"{pa} and {pb} overlap or touch");
            }
        }
        // Shelf packing of height-sorted images wastes little: within one page of the ideal.
        Assert.True(pageCount <= area / (255 * 255) + 2, $"{pageCount} pages for {area} padded pixels");
    }

    [Fact]
    public void ComposeCopiesPixelsIntoTransparentPagesOnlyAsTallAsTheirImages()
    {
        Rgba32 a = new(1, 2, 3, 255), b = new(4, 5, 6, 128);
        var placements = AtlasPacker.Place([(2, 1), (1, 2)], 8, out var pages);
        var heights = AtlasPacker.PageHeights(placements, pages, 8);
        var composed = AtlasPacker.Compose([[a, a], [b, b]], placements, 8, heights);

        // Both on the 2-high image's shelf, with a row of padding above and below it.
        Assert.Equal([4], heights);
        var page = Assert.Single(composed);
        Assert.Equal(8 * heights[0], page.Length);
        // Two pixels from each image. The half-transparent b pixels count as well, since only
        // alpha 0 means empty.
        Assert.Equal(4, page.Count(p => p.A != 0));
        // Reads the second pixel of the wide image and the second row of the tall one, so a mix-up
        // of width and height would show.
        Assert.Equal(a, page[placements[0].Y * 8 + placements[0].X + 1]);
        Assert.Equal(b, page[(placements[1].Y + 1) * 8 + placements[1].X]);
    }

    /// <summary>
    /// The first array is a flat list of width, height pairs. Example for a page of 8: heights 3
    /// and 2 on two shelves take 1 + 3 + 1 + 2 + 1 = 8 rows, while a single 2-high image takes 1 +
    /// 2 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 6, 6, 2 }, new[] { 8, 4 })] // a full page, then one short shelf on the next
    [InlineData(new[] { 3, 2, 2, 2 }, new[] { 4 })] // one row: as tall as the tallest image and its padding
    [InlineData(new[] { 3, 1, 2, 1 }, new[] { 4 })] // 3 rows used, rounded up to a power of two
    [InlineData(new[] { 6, 3, 6, 2 }, new[] { 8 })] // two shelves filling the page
    public void PagesAreOnlyAsTallAsTheirImagesNeed(int[] sizes, int[] expectedHeights)
    {
        var images = new List<(int Width, int Height)>();
        for (var i = 0; i < sizes.Length; i += 2)
            images.Add((sizes[i], sizes[i + 1]));
        var placements = AtlasPacker.Place(images, 8, out var pageCount);

        var heights = AtlasPacker.PageHeights(placements, pageCount, 8);
        var pixels = new List<Rgba32[]>();
        foreach (var (w, h) in images)
            pixels.Add(Enumerable.Repeat(new Rgba32(9, 9, 9, 255), w * h).ToArray());
        var composed = AtlasPacker.Compose(pixels, placements, 8, heights);

        Assert.Equal(expectedHeights, heights);
        for (var p = 0; p < composed.Length; p++)
            Assert.Equal(8 * heights[p], composed[p].Length);
        foreach (var at in placements)
        {
            Assert.True(at.Y + at.Height + AtlasPacker.Padding <= heights[at.Page], $"{at} loses its bottom padding");
            Assert.True(System.Numerics.BitOperations.IsPow2(heights[at.Page]), $"page height {heights[at.Page]}");
            // The bottom-right pixel of each image is the first to be lost if a page is cut too
            // short.
            Assert.Equal(255, composed[at.Page][(at.Y + at.Height - 1) * 8 + at.X + at.Width - 1].A);
        }
    }

    [Fact]
    public void PageHeightsFollowTheLowestImageOfEachPage()
    {
        // Two shelves fill the first 8-pixel page; the 1-high image starts a second page, 3 rows used, 4 made.
        var placements = AtlasPacker.Place([(6, 3), (6, 2), (6, 1)], 8, out var pages);

        Assert.Equal(2, pages);
        Assert.Equal([8, 4], AtlasPacker.PageHeights(placements, pages, 8));
    }

    /// <summary>
    /// Padding on both sides leaves 6 × 6 as the largest image on an 8-pixel page, so 8 × 7 fails
    /// on both axes.
    /// </summary>
    [Fact]
    public void AnImageTooLargeForAPageIsRefused() =>
        Assert.Throws<ArgumentException>(() => AtlasPacker.Place([(8, 7)], 8, out _));
}
