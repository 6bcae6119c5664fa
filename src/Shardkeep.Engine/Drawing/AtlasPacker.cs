using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Shelf packing of images into square atlas pages: images sorted by height (tallest first) go left
/// to right on shelves, each on the first shelf with room, a new shelf below when none has room, a new
/// page when the page is full. Every image keeps <see cref="Padding"/> transparent pixels from its
/// neighbours and from the page edges.
/// </summary>
public static class AtlasPacker
{
    public const int DefaultPageSize = 1024;
    public const int Padding = 1;

    /// <summary>
    /// Places images of the given sizes. The result has one placement per input, in input order;
    /// <paramref name="pageCount"/> is the number of pages used.
    /// </summary>
    public static AtlasPlacement[] Place(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, out int pageCount)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 1 + 2 * Padding);
        var largest = pageSize - 2 * Padding;

        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w < 1 || h < 1 || w > largest || h > largest)
                throw new ArgumentException($"image {i} is {w}x{h}; images must be 1x1 to {largest}x{largest} for {pageSize}px pages", nameof(sizes));
            order[i] = i;
        }
        Array.Sort(order, (a, b) =>
        {
            var byHeight = sizes[b].Height.CompareTo(sizes[a].Height);
            if (byHeight != 0)
                return byHeight;
            var byWidth = sizes[b].Width.CompareTo(sizes[a].Width);
            return byWidth != 0 ? byWidth : a.CompareTo(b);
        });

        var placements = new AtlasPlacement[sizes.Count];
        var shelves = new List<Shelf>();
        var pageTop = new List<int>(); // next free y on each page
        foreach (var index in order)
        {
            var (w, h) = sizes[index];
            var placed = false;
            for (var s = 0; s < shelves.Count && !placed; s++)
            {
                var shelf = shelves[s];
                // Shelves are made for the tallest image first, so every later image fits in height.
                if (shelf.NextX + w + Padding <= pageSize && h <= shelf.Height)
                {
                    placements[index] = new AtlasPlacement(shelf.Page, shelf.NextX, shelf.Y, w, h);
                    shelves[s] = shelf with { NextX = shelf.NextX + w + Padding };
                    placed = true;
                }
            }
            if (placed)
                continue;

            var page = pageTop.Count - 1;
            if (page < 0 || pageTop[page] + h + Padding > pageSize)
            {
                pageTop.Add(Padding);
                page++;
            }
            var y = pageTop[page];
            pageTop[page] = y + h + Padding;
            shelves.Add(new Shelf(page, y, h, Padding + w + Padding));
            placements[index] = new AtlasPlacement(page, Padding, y, w, h);
        }
        pageCount = pageTop.Count;
        return placements;
    }

    /// <summary>
    /// How tall each page must be to hold its images and the padding below the lowest, rounded up to
    /// a power of two (at most the page size): a page is made only that tall, so a last page holding a
    /// few shelves is not a whole page of memory. Power-of-two sides keep every page on the drawing
    /// path of the full ones; a software GL driver compiles a shader variant of its own for any other size.
    /// </summary>
    public static int[] PageHeights(IReadOnlyList<AtlasPlacement> placements, int pageCount, int pageSize)
    {
        ArgumentNullException.ThrowIfNull(placements);
        var heights = new int[pageCount];
        foreach (var at in placements)
            heights[at.Page] = Math.Max(heights[at.Page], at.Y + at.Height + Padding);
        for (var p = 0; p < pageCount; p++)
            heights[p] = Math.Min((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)heights[p]), pageSize);
        return heights;
    }

    /// <summary>
    /// Copies images (row by row from the top, sizes as in <paramref name="placements"/>) into fresh
    /// transparent pages <paramref name="pageWidth"/> pixels wide and <paramref name="pageHeights"/> tall.
    /// </summary>
    public static Rgba32[][] Compose(IReadOnlyList<Rgba32[]> images, IReadOnlyList<AtlasPlacement> placements, int pageWidth, IReadOnlyList<int> pageHeights)
    {
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(placements);
        ArgumentNullException.ThrowIfNull(pageHeights);
        if (images.Count != placements.Count)
            throw new ArgumentException("there must be one placement per image", nameof(placements));

        var pages = new Rgba32[pageHeights.Count][];
        for (var p = 0; p < pages.Length; p++)
            pages[p] = new Rgba32[pageWidth * pageHeights[p]];
        for (var i = 0; i < images.Count; i++)
        {
            var at = placements[i];
            var image = images[i];
            if (image.Length != at.Width * at.Height)
                throw new ArgumentException($"image {i} has {image.Length} pixels, expected {at.Width}x{at.Height}", nameof(images));
            if (at.X + at.Width > pageWidth || at.Y + at.Height > pageHeights[at.Page])
                throw new ArgumentException($"image {i} at {at.X},{at.Y} does not fit its {pageWidth}x{pageHeights[at.Page]} page", nameof(placements));
            var page = pages[at.Page];
            for (var row = 0; row < at.Height; row++)
                image.AsSpan(row * at.Width, at.Width).CopyTo(page.AsSpan((at.Y + row) * pageWidth + at.X, at.Width));
        }
        return pages;
    }

    private readonly record struct Shelf(int Page, int Y, int Height, int NextX);
}
