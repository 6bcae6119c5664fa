/*
 * Composes a still picture from screen-space sprites under a given parent. Build first calls
 * BuildBackdrop for the hall, which can also be used alone, and then adds the logo and the
 * figures. Both place their sprites through AddScreenSprite, and Animate turns a placed sprite
 * into a loop. Depth comes from the order numbers: wall 0, window 2, torches 3, floor 4, figures
 * 12 and 13, logo 20.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Backgrounds;

namespace Shardkeep.Game.Content;

/// <summary>
/// The intro picture, laid out in screen pixels: a castle hall at night with a tall window, the
/// crystal the heroes guard, a knight on its left and a demon creeping in from the right.
/// </summary>
public static class SplashArt
{
    /// <summary>The top of the floor, where everyone stands.</summary>
    public const int GROUND_Y = 254;

    public static void Build(SceneObject parent, GameAssets assets)
    {
        BuildBackdrop(parent, assets);
        AddScreenSprite(parent, "Logo", assets.Sprite("title_logo"), new Vector2(240, 42), 20);
        Animate(AddScreenSprite(parent, "Crystal", assets.Sprite("splash_crystal"), new Vector2(240, GROUND_Y), 12), assets, "splash_crystal", 8f, 0);
        AddScreenSprite(parent, "Knight", assets.Sprite("splash_knight"), new Vector2(196, GROUND_Y), 13);
        var demon = AddScreenSprite(parent, "Demon", assets.Sprite("splash_demon"), new Vector2(292, GROUND_Y), 13);
        var breathing = Animate(demon, assets, "splash_demon", 1f, 0);
        // Holds the first frame longer than the second, 1 against 0.4, so the demon breathes
        // unevenly.
        breathing.frameDurations = [1f, 0.4f];
    }

    /// <summary>Wall, window, torches and floor: the hall behind every menu.</summary>
    public static void BuildBackdrop(SceneObject parent, GameAssets assets)
    {
        var wall = assets.Sprite("splash_backdrop_tile");
        // Tiles until the area is covered, so the last row may reach below GROUND_Y; the floor's
        // higher order hides that. Adding the pivot puts each tile's top left corner on (x, y).
        for (var y = 0; y < GROUND_Y; y += wall.Height)
        {
            for (var x = 0; x < GameManager.SCREEN_WIDTH; x += wall.Width)
                AddScreenSprite(parent, "Wall", wall, new Vector2(x, y) + wall.Pivot, 0);
        }
        AddScreenSprite(parent, "Window", assets.Sprite("splash_window"), new Vector2(240, 206), 2);
        var torch = assets.Sprite("splash_torch");
        int[] torchX = [104, 172, 308, 376];
        // Start frames, one per torch, all different so the flames don't flicker in step. Both
        // arrays need the same length.
        int[] torchPhase = [1, 0, 2, 3];
        for (var i = 0; i < torchX.Length; i++)
            Animate(AddScreenSprite(parent, "Torch", torch, new Vector2(torchX[i], 176), 3), assets, "splash_torch", 10f, torchPhase[i]);
        var floor = assets.Sprite("splash_floor");
        for (var x = 0; x < GameManager.SCREEN_WIDTH; x += floor.Width)
            AddScreenSprite(parent, "Floor", floor, new Vector2(x, GROUND_Y) + floor.Pivot, 4);
    }

    /// <summary>
    /// The position is where the sprite's pivot lands, in screen pixels and not world units.
    /// </summary>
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

    private static DecorationAnimator Animate(SpriteRenderer renderer, GameAssets assets, string sprite, float framesPerSecond, int firstFrame)
    {
        var loop = renderer.SceneObject.AddComponent<DecorationAnimator>();
        loop.frames = assets.Atlas.GetFrames(sprite);
        loop.framesPerSecond = framesPerSecond;
        // Runs on real time, so the loop doesn't depend on game time.
        loop.useRealTime = true;
        loop.SetFrame(firstFrame);
        return loop;
    }
}
