using System.Numerics;
using Raylib_cs;

namespace Shardkeep.BareWindow;

/// <summary>
/// What a level of a 2D pixel-art game draws each frame, without any of the game: a 480 x 270
/// target holding a tile map, moving sprites, rectangles, lines and text, drawn scaled into the
/// window. The two pages have the game's atlas page sizes and are made in code.
/// </summary>
public sealed class LevelLikeScene : IDisposable
{
    private const int TargetWidth = 480;
    private const int TargetHeight = 270;
    private const int Tile = 16;
    private const int TileRows = 8;
    private const int Sprites = 80;
    private const int Rectangles = 40;
    private const int Lines = 24;

    private static readonly Color[] Palette =
    [
        new(26, 28, 44, 255), new(93, 39, 93, 255), new(177, 62, 83, 255), new(239, 125, 87, 255),
        new(255, 205, 117, 255), new(167, 240, 112, 255), new(56, 183, 100, 255), new(37, 113, 121, 255),
        new(41, 54, 111, 255), new(59, 93, 201, 255), new(65, 166, 246, 255), new(115, 239, 247, 255),
        new(244, 244, 244, 255), new(148, 176, 194, 255), new(86, 108, 134, 255), new(51, 60, 87, 255),
    ];

    private readonly RenderTexture2D target;
    private readonly Texture2D tiles;
    private readonly Texture2D sprites;

    public LevelLikeScene()
    {
        target = Raylib.LoadRenderTexture(TargetWidth, TargetHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        tiles = MakePage(1024, 1024, seed: 1);
        sprites = MakePage(1024, 512, seed: 2);
    }

    /// <summary>Draws frame <paramref name="frame"/> of the scene into the 480 x 270 target.</summary>
    public void DrawToTarget(int frame)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Palette[0]);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var scroll = frame % Tile;
        // The ground and the walls: a band of tiles across the screen, scrolling.
        for (var row = 0; row < TileRows; row++)
        {
            for (var column = 0; column <= TargetWidth / Tile; column++)
            {
                var cell = (row * 31 + column * 7 + frame / Tile) % 4096;
                var source = new Rectangle(cell % 64 * Tile, cell / 64 * Tile, Tile, Tile);
                var at = new Rectangle(column * Tile - scroll, TargetHeight - (row + 1) * Tile - (row > 3 ? 80 : 0), Tile, Tile);
                Raylib.DrawTexturePro(tiles, source, at, Vector2.Zero, 0f, Color.White);
            }
        }
        // Heroes, enemies, pickups and effects.
        for (var i = 0; i < Sprites; i++)
        {
            var size = 16 + i % 3 * 8;
            var source = new Rectangle(i * 37 % 1000, i * 53 % 480, size, size);
            var x = (i * 61 + frame * (1 + i % 4)) % (TargetWidth + size) - size;
            var y = 40 + i * 29 % 150 + MathF.Sin((frame + i * 9) * 0.1f) * 6f;
            var tint = i % 7 == 0 ? new Color(255, 255, 255, 160) : Color.White;
            Raylib.DrawTexturePro(sprites, source, new Rectangle(x, y, size, size), Vector2.Zero, 0f, tint);
        }
        // Particles, bars and panels.
        for (var i = 0; i < Rectangles; i++)
        {
            var x = (i * 47 + frame * 3) % TargetWidth;
            var y = (i * 23 + frame) % TargetHeight;
            Raylib.DrawRectangle(x, y, 2 + i % 5, 2 + i % 3, Palette[i % Palette.Length]);
        }
        Raylib.DrawRectangle(4, 4, 120, 10, Palette[15]);
        Raylib.DrawRectangle(5, 5, 60 + frame % 58, 8, Palette[2]);
        for (var i = 0; i < Lines; i++)
        {
            var x = (i * 19 + frame * 2) % TargetWidth;
            Raylib.DrawLine(x, 20 + i * 9, x + 12, 26 + i * 9, Palette[11]);
        }
        Raylib.DrawText("SCORE 001250", 300, 4, 10, Palette[12]);
        Raylib.DrawText("WORLD 3-2", 8, 18, 10, Palette[4]);
        Raylib.DrawText("x 12", 440, 250, 10, Palette[12]);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The target, flipped upright, at twice its size: the window's 960 x 540.</summary>
    public void DrawTargetScaled() =>
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, TargetWidth, -TargetHeight),
            new Rectangle(0, 0, TargetWidth * 2, TargetHeight * 2), Vector2.Zero, 0f, Color.White);

    public void Dispose()
    {
        Raylib.UnloadTexture(tiles);
        Raylib.UnloadTexture(sprites);
        Raylib.UnloadRenderTexture(target);
    }

    // A page of 16 x 16 cells, each a filled shape with an outline and a few details, in the palette.
    private static Texture2D MakePage(int width, int height, int seed)
    {
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        var random = new Random(seed);
        for (var y = 0; y < height; y += Tile)
        {
            for (var x = 0; x < width; x += Tile)
            {
                var fill = Palette[random.Next(1, Palette.Length)];
                var inset = random.Next(0, 4);
                Raylib.ImageDrawRectangle(ref image, x + inset, y + inset, Tile - 2 * inset, Tile - 2 * inset, Palette[0]);
                Raylib.ImageDrawRectangle(ref image, x + inset + 1, y + inset + 1, Tile - 2 * inset - 2, Tile - 2 * inset - 2, fill);
                Raylib.ImageDrawRectangle(ref image, x + random.Next(3, 10), y + random.Next(3, 10), 3, 2, Palette[random.Next(Palette.Length)]);
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
