using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// The three coins. A coin's position is its centre: a body on the "Pickup" physics layer whose solid
/// feet rest on the floor and on one-way platforms, the trigger tagged "Coin" that the hero touches, the
/// turning picture (assets/animation/coin.json) on the "Pickups" sorting layer and a twinkle now and
/// then. Masses are set so that a spawn's push makes the coin hop two to four tiles up and scatter a few
/// tiles aside before it settles.
/// </summary>
public static class CoinTemplates
{
    public const string ANIMATOR_CONTROLLER = "coin";
    public const string SPARKLE_SPRITE = "coin_sparkle";

    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    public static readonly ObjectTemplate Small = new("CoinSmall", root => Build(root, CoinSize.Small));
    public static readonly ObjectTemplate Medium = new("CoinMedium", root => Build(root, CoinSize.Medium));
    public static readonly ObjectTemplate Large = new("CoinLarge", root => Build(root, CoinSize.Large));

    /// <summary>Bouncing a little on landing, then sliding to a stop.</summary>
    public static readonly PhysicsMaterial FeetMaterial = new(0.6f, 0.3f);

    // The gradient is shared by every coin: it is never changed.
    private static readonly ColorGradient SparkleFade = new((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public static ObjectTemplate ForSize(CoinSize size) => size switch
    {
        CoinSize.Small => Small,
        CoinSize.Large => Large,
        _ => Medium,
    };

    /// <summary>The coin's width and height in pixels: 8, 10 and 12.</summary>
    public static int Diameter(CoinSize size) => size switch
    {
        CoinSize.Small => 8,
        CoinSize.Large => 12,
        _ => 10,
    };

    /// <summary>Heavier coins get the stronger pushes, so every size hops about as high.</summary>
    public static float Mass(CoinSize size) => size switch
    {
        CoinSize.Small => 0.64f,
        CoinSize.Large => 1.17f,
        _ => 0.91f,
    };

    public static string SpriteName(CoinSize size) => size switch
    {
        CoinSize.Small => "coin_small",
        CoinSize.Large => "coin_large",
        _ => "coin_medium",
    };

    private static void Build(SceneObject root, CoinSize size)
    {
        var assets = ShardkeepGame.Assets ?? throw new InvalidOperationException("a coin needs the game's content");
        var side = Diameter(size) * PIXEL;
        root.Tag = GameManager.COIN_TAG;
        root.Layer = PhysicsLayerNames.PickupLayer;
        var body = root.AddComponent(new Body { FreezeRotation = true, Mass = Mass(size) });
        // One pixel above the feet, so that the floor under a coin never counts as a touch.
        var trigger = root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(side, side - PIXEL), Offset = new Vector2(0f, PIXEL / 2f) });

        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite(SpriteName(size));
        renderer.SortingLayerName = SortingLayerNames.Pickups;
        var animator = root.AddComponent(new Animator { Controller = assets.AnimatorControllers[ANIMATOR_CONTROLLER] });

        var feet = root.CreateChild("Feet");
        feet.Layer = PhysicsLayerNames.PickupLayer;
        feet.AddComponent(new BoxCollider { Size = new Vector2(side - 2f * PIXEL, side), Material = FeetMaterial });

        var sparkle = root.CreateChild("Sparkle").AddComponent(new ParticleSystem(4)
        {
            PlayOnAwake = false,
            Looping = true,
            EmissionRate = 1.5f,
            StartLifetime = 0.45f,
            StartSpeed = 0f,
            StartSize = 1f,
            Sprite = assets.Sprite(SPARKLE_SPRITE),
            SimulationSpace = ParticleSimulationSpace.Local,
            ColorOverLifetime = SparkleFade,
            SortingLayerName = SortingLayerNames.Pickups,
            SortingOrder = 1,
        });
        sparkle.Shape.Type = ParticleShapeType.Circle;
        sparkle.Shape.Radius = side / 2f;

        var coin = root.AddComponent<CoinController>();
        coin.coinSize = size;
        coin.body = body;
        coin.pickupCollider = trigger;
        coin.animator = animator;
        coin.particleSystems.Add(sparkle);
    }
}
