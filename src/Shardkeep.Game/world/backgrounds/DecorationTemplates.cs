/*
 * Defines the object templates that the managers instantiate in place of placeholders. The static
 * fields hold only a name and a build callback; sprites are looked up when a callback runs, so
 * BackgroundArt.Assets must be ready by the first spawn, not when this class is loaded. Nearly all
 * the art goes through AddAnimation, which gives an object a renderer and a DecorationAnimator,
 * while eyes and fire bugs also get a behaviour of their own.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>The decoration templates the background managers spawn at their placeholders.</summary>
public static class DecorationTemplates
{
    /// <summary>Tiles a liquid fall drops from its lip to the floor.</summary>
    public const int LIQUID_FALL_LENGTH = 10;

    /// <summary>
    /// The sprite name serves both as the first picture and as the key of the frame list. A rate of
    /// 10 shows each frame for 0.1 seconds.
    /// </summary>
    public static ObjectTemplate Animated(string name, string sprite, float framesPerSecond, int order = 0) =>
        new(name, root => AddAnimation(root, sprite, framesPerSecond, order));

    public static readonly ObjectTemplate Torch = Animated("Torch", "deco_torch", 10f);
    public static readonly ObjectTemplate TorchW2 = Animated("TorchW2", "deco_torch_w2", 10f);
    public static readonly ObjectTemplate Lantern = Animated("Lantern", "deco_lantern", 4f);
    public static readonly ObjectTemplate TorchFire = Animated("TorchFire", "deco_torch_fire", 10f);
    public static readonly ObjectTemplate FlagBlue = Animated("FlagBlue", "deco_flag_blue", 6f);
    public static readonly ObjectTemplate FlagRed = Animated("FlagRed", "deco_flag_red", 6f);
    public static readonly ObjectTemplate FlagGreen = Animated("FlagGreen", "deco_flag_green", 6f);
    public static readonly ObjectTemplate FlagCryptBlue = Animated("FlagCryptBlue", "deco_flag_crypt_blue", 6f);
    public static readonly ObjectTemplate Fire1 = Animated("Fire1", "deco_fire1", 10f);
    public static readonly ObjectTemplate Fire2 = Animated("Fire2", "deco_fire2", 10f);
    public static readonly ObjectTemplate Fire3 = Animated("Fire3", "deco_fire3", 9f);
    public static readonly ObjectTemplate Fire4 = Animated("Fire4", "deco_fire4", 8f);
    public static readonly ObjectTemplate Fire5 = Animated("Fire5", "deco_fire5", 11f);
    public static readonly ObjectTemplate GroundFire = Animated("GroundFire", "deco_ground_fire", 10f);

    /// <summary>Two glowing eyes on a child the blinking hides.</summary>
    public static readonly ObjectTemplate DemonEyes = new("DemonEyes", root =>
    {
        // The controller sits on the root and hides child 0, so Eyes must stay the first child.
        // Hiding only the child leaves the controller's own object active to open the eyes again.
        root.AddComponent<BlinkingDemonEyesController>();
        AddAnimation(root.CreateChild("Eyes"), "deco_demon_eyes", 1.5f, 0);
    });

    public static readonly ObjectTemplate FireBugYellow = FireBug("FireBugYellow", "deco_firebug_yellow");
    public static readonly ObjectTemplate FireBugRed = FireBug("FireBugRed", "deco_firebug_red");

    /// <summary>A sheet of water from a lip at the placeholder down to the floor, splashing there.</summary>
    public static readonly ObjectTemplate LiquidFlow = new("LiquidFlow", root =>
    {
        // A rate of 0 makes DecorationAnimator.Update return early, so the lip keeps a still
        // frame.
        AddAnimation(root, "deco_liquid_fall_lip", 0f, 2);
        // Tiles go 1 to 10 units below the lip: from a placeholder at y 11 they fill y 10 down to
        // 1. The splash shares the last tile's position and covers it with order 3 against 1.
        for (var i = 0; i < LIQUID_FALL_LENGTH; i++)
            AddAnimation(root.CreateChild("Fall", new Vector2(0f, -i - 1)), "deco_liquid_fall", 12f, 1);
        AddAnimation(root.CreateChild("Splash", new Vector2(0f, -LIQUID_FALL_LENGTH)), "deco_liquid_splash", 10f, 3);
    });

    private static ObjectTemplate FireBug(string name, string sprite) => new(name, root =>
    {
        root.AddComponent<FireBugMotion>();
        AddAnimation(root, sprite, 14f, 2);
    });

    private static void AddAnimation(SceneObject obj, string sprite, float framesPerSecond, int order)
    {
        var assets = BackgroundArt.Assets;
        var renderer = obj.AddComponent<SpriteRenderer>();
        // Setting the sprite here gives the object a picture even if the animator never advances,
        // and DecorationAnimator.Awake leaves a sprite that is already set alone.
        renderer.Sprite = assets.Sprite(sprite);
        renderer.SortingLayerName = SortingLayerNames.Decorations;
        renderer.SortingOrder = order;
        var animator = obj.AddComponent<DecorationAnimator>();
        animator.frames = assets.Atlas.GetFrames(sprite);
        animator.framesPerSecond = framesPerSecond;
    }
}
