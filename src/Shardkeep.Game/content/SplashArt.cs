using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Content;

/// <summary>
/// The intro picture, laid out in screen pixels: a castle hall at night with a tall window, the
/// crystal the heroes guard, a knight on its left and a demon creeping in from the right.
/// </summary>
public static class SplashArt
{
    public static void Build(SceneObject parent, GameAssets assets)
    {
        BuildBackdrop(parent, assets);
        AddScreenSprite(parent, "Logo", assets.Sprite("title_logo"), new Vector2(240, 52), 20);
        AddScreenSprite(parent, "Crystal", assets.Sprite("splash_crystal"), new Vector2(240, 222), 12);
        AddScreenSprite(parent, "Knight", assets.Sprite("splash_knight"), new Vector2(196, 222), 13);
        AddScreenSprite(parent, "Demon", assets.Sprite("splash_demon"), new Vector2(296, 222), 13);
    }

    /// <summary>Wall, window, torches and floor: the hall behind every menu.</summary>
    public static void BuildBackdrop(SceneObject parent, GameAssets assets)
    {
        var wall = assets.Sprite("splash_backdrop_tile");
        for (var y = 0; y < GameManager.SCREEN_HEIGHT; y += wall.Height)
        {
            for (var x = 0; x < GameManager.SCREEN_WIDTH; x += wall.Width)
                AddScreenSprite(parent, "Wall", wall, new Vector2(x, y) + wall.Pivot, 0);
        }
        var window = assets.Sprite("splash_window");
        AddScreenSprite(parent, "Window", window, new Vector2(240, 184), 2);
        var torch = assets.Sprite("splash_torch");
        AddScreenSprite(parent, "TorchLeft", torch, new Vector2(150, 168), 3);
        AddScreenSprite(parent, "TorchRight", torch, new Vector2(330, 168), 3);
        var floor = assets.Sprite("splash_floor");
        for (var x = 0; x < GameManager.SCREEN_WIDTH; x += floor.Width)
            AddScreenSprite(parent, "Floor", floor, new Vector2(x, 222) + floor.Pivot - new Vector2(0, floor.Pivot.Y), 4);
    }

    public static SpriteRenderer AddScreenSprite(SceneObject parent, string name, Sprite sprite, Vector2 screenPosition, int order)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Position = screenPosition;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Space = DrawSpace.Screen;
        renderer.SortingLayerName = SortingLayerNames.UI;
        renderer.SortingOrder = order;
        return renderer;
    }
}
