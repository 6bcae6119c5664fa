using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Every sprite of the game and the pixel font, packed into atlas pages at start-up. A sprite is
/// found by its name (frame 0), by <c>name#N</c> for frame N, and as a frame list for animations.
/// Frame 0 is named <c>name</c>, later frames <c>name#N</c>, so <c>Get(sprite.Name)</c> finds any frame again.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly Dictionary<string, Sprite[]> frames;
    private readonly List<string> names;
    private readonly AtlasPage[] pages;

    private SpriteAtlas(Dictionary<string, Sprite> sprites, Dictionary<string, Sprite[]> frames, List<string> names, AtlasPage[] pages, PixelFont font)
    {
        this.sprites = sprites;
        this.frames = frames;
        this.names = names;
        this.pages = pages;
        Font = font;
    }

    /// <summary>The sprite names (without <c>#N</c>), in load order: file path order, then file order.</summary>
    public IReadOnlyCollection<string> Names => names;

    public PixelFont Font { get; }

    /// <summary>The packed pages, with their pixels, for contact sheets and tests.</summary>
    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>The sprite called <paramref name="name"/> (frame 0) or <c>name#N</c> (frame N).</summary>
    public Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no sprite named '{name}'");

    public bool TryGet(string name, [MaybeNullWhen(false)] out Sprite sprite) => sprites.TryGetValue(name, out sprite);

    public bool Contains(string name) => sprites.ContainsKey(name);

    /// <summary>A copy of one sprite's pixels, for uses outside drawing such as the window icon.</summary>
    public PixelImage CopyPixels(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var page = pages.FirstOrDefault(p => p.Texture == sprite.Texture)
            ?? throw new ArgumentException($"sprite '{sprite.Name}' is not on a page of this atlas", nameof(sprite));
        var source = sprite.Source;
        var pixels = new Rgba32[source.Width * source.Height];
        for (var y = 0; y < source.Height; y++)
            Array.Copy(page.Pixels, (source.Y + y) * page.Width + source.X, pixels, y * source.Width, source.Width);
        return new PixelImage(source.Width, source.Height, pixels);
    }

    /// <summary>
    /// Makes the pages' textures on <paramref name="device"/>, for an atlas loaded on a
    /// <see cref="DeferredTextureDevice"/>: each page must get the id it was loaded with, so the
    /// device must be fresh (or have made exactly the same textures before).
    /// </summary>
    public void UploadTo(IGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var page in pages)
        {
            // The atlas never changes its pages: a device drawing in memory may keep them as they are.
            var made = device.CreateTextureFrom(page.Width, page.Height, page.Pixels);
            if (made != page.Texture)
            {
                throw new InvalidOperationException(
                    $"the device gave an atlas page texture {made.Value}, but it was loaded as {page.Texture.Value}: upload to a device that has made no other textures");
            }
        }
    }

    /// <summary>
    /// Lets go of the pages' pixels: the device holds the textures, and a running game reads no
    /// page back. <see cref="CopyPixels"/>, <see cref="UploadTo"/> and contact sheets need them.
    /// </summary>
    public void ReleasePagePixels()
    {
        foreach (var page in pages)
            page.ReleasePixels();
    }

    /// <summary>All frames of the sprite called <paramref name="name"/>, in order (one element for a single-frame sprite).</summary>
    public IReadOnlyList<Sprite> GetFrames(string name) =>
        frames.TryGetValue(name, out var list) ? list : throw new KeyNotFoundException($"no sprite named '{name}'");

    public bool TryGetFrames(string name, [MaybeNullWhen(false)] out IReadOnlyList<Sprite> frameList)
    {
        if (frames.TryGetValue(name, out var list))
        {
            frameList = list;
            return true;
        }
        frameList = null;
        return false;
    }

    /// <summary>
    /// Loads <c>{assetsRoot}/sprites/palette.txt</c>, every <c>{assetsRoot}/sprites/**/*.sprites</c> in
    /// ordinal order of their paths, and <c>{assetsRoot}/fonts/pixel.font</c>, and packs them. Messages
    /// name files as <c>{assetsRoot}/sprites/...</c>, so a relative root gives relative names.
    /// </summary>
    public static SpriteAtlas Load(IGraphicsDevice device, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(assetsRoot);
        var root = assetsRoot.TrimEnd('/', '\\');
        if (root.Length == 0)
            root = assetsRoot;
        if (!Directory.Exists(root))
            throw new ContentException(assetsRoot, 0, $"the assets directory does not exist (looked for {Path.GetFullPath(root)})");
        var spritesDirectory = Path.Combine(root, "sprites");
        if (!Directory.Exists(spritesDirectory))
            throw new ContentException(Display(root, "sprites"), 0, "the sprites directory does not exist");

        var palette = Palette.Load(Path.Combine(spritesDirectory, "palette.txt"), Display(root, "sprites/palette.txt"));

        var files = new List<string>();
        foreach (var path in Directory.EnumerateFiles(spritesDirectory, "*.sprites", SearchOption.AllDirectories))
        {
            if (path.EndsWith(".sprites", StringComparison.Ordinal))
                files.Add(Path.GetRelativePath(spritesDirectory, path).Replace('\\', '/'));
        }
        files.Sort(StringComparer.Ordinal);

        // Sheets are read side by side; the first bad one in name order is the error, as when read one by one.
        var sheets = new IReadOnlyList<SpriteDefinition>?[files.Count];
        var errors = new Exception?[files.Count];
        Parallel.For(0, files.Count, ContentReading.Parallelism, i =>
        {
            try
            {
                var display = Display(root, "sprites/" + files[i]);
                sheets[i] = SpriteSheetParser.Parse(display, TextLines.ReadFile(Path.Combine(spritesDirectory, files[i]), display), palette);
            }
            catch (Exception e)
            {
                errors[i] = e;
            }
        });
        var definitions = new List<SpriteDefinition>();
        for (var i = 0; i < files.Count; i++)
        {
            if (errors[i] is { } error)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            definitions.AddRange(sheets[i]!);
        }

        var font = PixelFontParser.Load(Path.Combine(root, "fonts", "pixel.font"), Display(root, "fonts/pixel.font"));
        return Build(device, definitions, font);
    }

    /// <summary>
    /// Packs the frames of <paramref name="definitions"/> and the glyphs of <paramref name="font"/> into
    /// pages <paramref name="pageSize"/> pixels wide and at most as tall (each only as tall as its
    /// images need) and makes their textures on <paramref name="device"/>.
    /// A name defined twice is a <see cref="ContentException"/> naming both places.
    /// </summary>
    public static SpriteAtlas Build(IGraphicsDevice device, IReadOnlyList<SpriteDefinition> definitions, FontDefinition font, int pageSize = AtlasPacker.DefaultPageSize)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(definitions);
        ArgumentNullException.ThrowIfNull(font);

        var byName = new Dictionary<string, SpriteDefinition>(StringComparer.Ordinal);
        foreach (var definition in definitions)
        {
            if (byName.TryGetValue(definition.Name, out var first))
            {
                throw new ContentException(definition.File, definition.Line,
                    $"sprite '{definition.Name}' is already defined at {first.File}:{first.Line}");
            }
            if (!SpriteSheetParser.IsValidName(definition.Name))
                throw new ArgumentException($"'{definition.Name}' is not a valid sprite name", nameof(definitions));
            if (definition.Frames.Count == 0)
                throw new ArgumentException($"sprite '{definition.Name}' has no frames", nameof(definitions));
            byName.Add(definition.Name, definition);
        }

        var sizes = new List<(int Width, int Height)>();
        var images = new List<Rgba32[]>();
        foreach (var definition in definitions)
        {
            foreach (var frame in definition.Frames)
            {
                sizes.Add((definition.Width, definition.Height));
                images.Add(frame);
            }
        }
        var firstGlyphImage = images.Count;
        foreach (var glyph in font.Glyphs)
        {
            if (!glyph.HasInk)
                continue;
            sizes.Add((glyph.Width, glyph.Height));
            images.Add(glyph.Pixels);
        }

        var placements = AtlasPacker.Place(sizes, pageSize, out var pageCount);
        var heights = AtlasPacker.PageHeights(placements, pageCount, pageSize);
        var pagePixels = AtlasPacker.Compose(images, placements, pageSize, heights);
        var pages = new AtlasPage[pageCount];
        for (var p = 0; p < pageCount; p++)
            pages[p] = new AtlasPage(pageSize, heights[p], pagePixels[p], device.CreateTextureFrom(pageSize, heights[p], pagePixels[p]));

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var frames = new Dictionary<string, Sprite[]>(StringComparer.Ordinal);
        var names = new List<string>(definitions.Count);
        var image = 0;
        foreach (var definition in definitions)
        {
            var list = new Sprite[definition.Frames.Count];
            for (var f = 0; f < list.Length; f++)
            {
                var at = placements[image++];
                var indexed = definition.Name + "#" + f.ToString(CultureInfo.InvariantCulture);
                var sprite = new Sprite(f == 0 ? definition.Name : indexed, pages[at.Page].Texture, new RectInt(at.X, at.Y, at.Width, at.Height), definition.Pivot);
                list[f] = sprite;
                sprites.Add(indexed, sprite);
            }
            sprites.Add(definition.Name, list[0]);
            frames.Add(definition.Name, list);
            names.Add(definition.Name);
        }

        var glyphSprites = new Dictionary<char, Sprite>();
        image = firstGlyphImage;
        foreach (var glyph in font.Glyphs)
        {
            if (!glyph.HasInk)
                continue;
            var at = placements[image++];
            glyphSprites.Add(glyph.Character, new Sprite($"{font.Name}:{glyph.Character}", pages[at.Page].Texture, new RectInt(at.X, at.Y, at.Width, at.Height), default));
        }

        return new SpriteAtlas(sprites, frames, names, pages, new PixelFont(font, glyphSprites));
    }

    private static string Display(string root, string relative) => root + "/" + relative;
}
