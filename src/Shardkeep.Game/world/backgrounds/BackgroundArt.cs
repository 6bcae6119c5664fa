using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Building blocks of the backgrounds: the backdrop tile map, large pieces and placeholder containers.</summary>
public static class BackgroundArt
{
    public const int ARENA_WIDTH = 30;
    public const int ARENA_HEIGHT = 17;

    public static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    /// <summary>A new, inactive alternative background holding its count settings and an empty "Decorations".</summary>
    public static SceneObject NewBackground<TSettings>(SceneObject backgrounds, string name, out Decorations decorations)
        where TSettings : CustomBehaviour, new()
    {
        var background = backgrounds.CreateChild(name);
        background.SetActive(false);
        background.AddComponent<TSettings>();
        decorations = new Decorations(background.CreateChild(BackgroundManagerControllerBase.DECORATIONS));
        return background;
    }

    /// <summary>
    /// Fills the whole arena with backdrop tiles; <paramref name="variant"/> picks a tile per cell (0 the
    /// plain one), a fixed pattern so the wall looks worn but is the same in every level.
    /// </summary>
    public static Tilemap Backdrop(SceneObject parent, IReadOnlyList<string> tiles, Func<int, int, int>? variant = null)
    {
        var obj = parent.CreateChild("Backdrop");
        var map = obj.AddComponent<Tilemap>();
        map.TileSet = new TileSet(tiles.Select(Assets.Sprite));
        map.Resize(ARENA_WIDTH, ARENA_HEIGHT);
        for (var y = 0; y < ARENA_HEIGHT; y++)
        {
            for (var x = 0; x < ARENA_WIDTH; x++)
                map.SetTile(x, y, 1 + Math.Clamp((variant ?? WornStone)(x, y), 0, tiles.Count - 1));
        }
        var renderer = obj.AddComponent<TilemapRenderer>();
        renderer.SortingLayerName = SortingLayerNames.Background;
        return map;
    }

    /// <summary>Mostly the plain tile, now and then a cracked or stained one.</summary>
    public static int WornStone(int x, int y)
    {
        var h = Hash(x, y) % 11;
        return h == 0 ? 1 : h == 5 ? 2 : 0;
    }

    public static int Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return (int)((h ^ (h >> 15)) & 0x7fffffff);
        }
    }

    /// <summary>A still piece at a world position (its sprite's pivot sits there).</summary>
    public static SpriteRenderer Piece(SceneObject parent, string sprite, float x, float y, string layer = SortingLayerNames.BackgroundDetails, int order = 0, bool flipX = false)
    {
        var obj = parent.CreateChild(sprite, new Vector2(x, y));
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Assets.Sprite(sprite);
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        renderer.FlipX = flipX;
        return renderer;
    }

    /// <summary>A piece that loops the frames of its sprite.</summary>
    public static DecorationAnimator AnimatedPiece(SceneObject parent, string sprite, float x, float y, float framesPerSecond, int firstFrame = 0, string layer = SortingLayerNames.BackgroundDetails, int order = 0)
    {
        var renderer = Piece(parent, sprite, x, y, layer, order);
        var animator = renderer.SceneObject.AddComponent<DecorationAnimator>();
        animator.frames = Assets.Atlas.GetFrames(sprite);
        animator.framesPerSecond = framesPerSecond;
        animator.SetFrame(firstFrame);
        return animator;
    }

    /// <summary>A column of a tiling sprite from <paramref name="fromY"/> up to (not including) <paramref name="toY"/>, with an optional cap on top.</summary>
    public static void Column(SceneObject parent, string sprite, float x, int fromY, int toY, string? capSprite = null, int order = 1)
    {
        for (var y = fromY; y < toY; y++)
            Piece(parent, sprite, x, y + 1, SortingLayerNames.BackgroundDetails, order);
        if (capSprite is not null)
            Piece(parent, capSprite, x, toY + 0.5f, SortingLayerNames.BackgroundDetails, order + 1);
    }
}
