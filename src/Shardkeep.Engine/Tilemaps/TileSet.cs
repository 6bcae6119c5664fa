using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Tilemaps;

/// <summary>
/// The sprites a tilemap draws, by id: the first tile added is id 1 (0 is the empty cell). Tiles
/// fill their cell from its centre; the sprite's pivot is not used.
/// </summary>
public sealed class TileSet
{
    private readonly List<Sprite> tiles = [];

    public TileSet()
    {
    }

    public TileSet(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
            Add(sprite);
    }

    /// <summary>Number of tiles; valid ids are 1..Count.</summary>
    public int Count => tiles.Count;

    /// <summary>Changes whenever a tile is added or replaced, so maps using this set redraw.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a tile and returns its id.</summary>
    public int Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        tiles.Add(sprite);
        Version++;
        return tiles.Count;
    }

    public void Replace(int id, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (id < 1 || id > tiles.Count)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"tile ids are 1..{tiles.Count}");
        tiles[id - 1] = sprite;
        Version++;
    }

    /// <summary>The sprite of tile <paramref name="id"/>, or null for 0 and unknown ids.</summary>
    public Sprite? Get(int id) => id >= 1 && id <= tiles.Count ? tiles[id - 1] : null;

    /// <summary>The id of the first tile whose sprite has this name, or 0.</summary>
    public int IdOf(string spriteName)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].Name == spriteName)
                return i + 1;
        }
        return 0;
    }

    /// <summary>A tile set of the named atlas sprites, ids 1.. in the given order.</summary>
    public static TileSet FromAtlas(SpriteAtlas atlas, params ReadOnlySpan<string> spriteNames)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var set = new TileSet();
        foreach (var name in spriteNames)
            set.Add(atlas.Get(name));
        return set;
    }
}
