/*
 * Registers one named scene and builds it in code when the host asks for it. Build makes a root
 * object, and the Add helpers hang objects on it, wired up from the static tables at the top. The
 * crate comes before the camera and the owl because both are handed its transform, and the
 * fountain's two particle systems share one collision world. Once the root joins the host's graph,
 * the attached behaviours run the scene.
 */
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Backgrounds;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// The sandbox (--sandbox): the engine's moving parts in one arena, for screenshots and for tuning
/// the feel. A crate to drive, coins that bounce and settle, a barrel rolling to and fro, rune
/// plates that light under anything with a body, a fountain whose drops splash where they land,
/// an owl that flaps when the crate comes near, and the game's coins and thrown weapons.
/// </summary>
public static class SandboxScene
{
    public const string SCENE_NAME = "Sandbox";
    public const string HELP_TEXT = "Arrows move, Space jumps, F3 shows colliders";

    /// <summary>
    /// A one-unit box centred at y 1.5 has its underside at 1, level with FLOOR_TOP, so the crate
    /// starts standing rather than falling.
    /// </summary>
    public static readonly Vector2 CrateStart = new(2.5f, 1.5f);
    public static readonly Vector2 BarrelStart = new(1.6f, 1.5f);
    public static readonly Vector2 FountainBase = new(23f, SandboxArena.FLOOR_TOP);
    public static readonly Vector2 ThrowerSpot = new(14.5f, 10.5f);

    /// <summary>Where each plate's top sits: two in the floor, one on the owl's perch.</summary>
    public static readonly Vector2[] PlateSpots = [new(6.5f, 1f), new(16.5f, 1f), new(16.5f, 13f)];

    /// <summary>The camera's centre stays where the whole arena fills the screen.</summary>
    public static readonly Rect CameraBounds = new(15f, 8.4375f, 0f, 17f - 16.875f);

    private const float CoinBounciness = 0.6f;
    private const float CoinFriction = 0.3f;

    /// <summary>
    /// Size indexes the three arrays below, so it must stay within 0 to 2; Drift is the sideways
    /// speed at the start, negative for left. A coin's place in the table also becomes its sorting
    /// order.
    /// </summary>
    private static readonly (Vector2 Position, int Size, float Drift)[] Coins =
    [
        (new(4.0f, 15.0f), 2, 0.6f),
        (new(7.5f, 14.0f), 0, -0.4f),
        (new(10.2f, 15.5f), 1, 0.8f),
        (new(15.2f, 16.0f), 2, -0.2f),
        (new(14.5f, 14.5f), 0, -0.3f),
        (new(20.5f, 15.0f), 1, -0.5f),
        (new(24.5f, 13.0f), 0, 0.3f),
        (new(27.0f, 15.5f), 2, -0.6f),
        (new(1.8f, 12.0f), 1, 0.4f),
        (new(18.5f, 16.0f), 0, 0.2f),
    ];

    /// <summary>
    /// These three arrays run in parallel, indexed by a coin's Size: 1 gives the state "coin", the
    /// sprite "sandbox_coin" and a radius of 5/16. A new size needs an entry in each.
    /// </summary>
    private static readonly string[] CoinStates = ["small", "coin", "large"];
    private static readonly string[] CoinSprites = ["sandbox_coin_small", "sandbox_coin", "sandbox_coin_large"];
    private static readonly float[] CoinRadii = [4f / 16f, 5f / 16f, 6f / 16f];

    public static void Register(GameHost host) => host.Scenes.Register(SCENE_NAME, Build);

    private static void Build(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var assets = ShardkeepGame.Assets!;
        var atlas = assets.Atlas;
        var particleWorld = new PhysicsParticleWorld(host.Physics);
        var root = new SceneObject(SCENE_NAME);

        SandboxArena.BuildBackdrop(root, atlas);
        AddHallDecor(root, atlas);
        SandboxArena.Build(root, atlas);

        var crate = AddCrate(root, atlas);
        var camera = root.AddComponent<SandboxCamera>();
        camera.target = crate.Transform;
        // Holds the centre at x 15 and between y 8.4375 and 8.5625: the view is 16.875 high in a
        // 17-high arena, which leaves 0.125 to move in.
        camera.centerBounds = CameraBounds;

        for (var i = 0; i < Coins.Length; i++)
            AddCoin(root, assets, host.Random, i);
        AddBarrel(root, atlas);
        for (var i = 0; i < PlateSpots.Length; i++)
            AddPlate(root, atlas, i);
        AddFountain(root, atlas, particleWorld);
        AddOwl(root, assets, crate.Transform);
        // The game's coins, thrown weapons and their bursts, from its pools.
        root.CreateChild("Thrower", ThrowerSpot).AddComponent<SandboxThrower>();

        var help = root.CreateChild("Help");
        SceneCatalog.AddText(help, HELP_TEXT, SandboxHelpText.Corner, GameColors.Silver, 1, TextAlignment.Left);
        help.AddComponent<SandboxHelpText>();

        // Comes after the wiring because behaviours read their fields in start-up callbacks:
        // FountainSplash.OnEnable, for one, would subscribe to nothing if its fountain were still
        // null.
        host.Graph.Add(root);
    }

    private static void AddHallDecor(SceneObject root, SpriteAtlas atlas)
    {
        AddSprite(root, "Window", atlas.Get("splash_window"), new Vector2(6f, 6.5f), SortingLayerNames.BackgroundDetails, 0);
        var torchFrames = atlas.GetFrames("splash_torch");
        Vector2[] torches = [new(10f, 8.5f), new(26.5f, 5.5f), new(21.5f, 13.5f)];
        for (var i = 0; i < torches.Length; i++)
        {
            var torch = AddSprite(root, "Torch", torchFrames[0], torches[i], SortingLayerNames.BackgroundDetails, 1);
            var flicker = torch.SceneObject.AddComponent<DecorationAnimator>();
            flicker.frames = torchFrames;
            flicker.framesPerSecond = 10f;
            // Starting frames 0, 1 and 2 keep the three torches from flickering in step at their
            // shared rate.
            flicker.SetFrame(i);
        }
    }

    private static SceneObject AddCrate(SceneObject root, SpriteAtlas atlas)
    {
        var crate = root.CreateChild("Crate", CrateStart);
        crate.Layer = PhysicsLayerNames.PlayerLayer;
        AddRenderer(crate, atlas.Get("sandbox_crate"), SortingLayerNames.PlayableCharacters, 0);
        crate.AddComponent(new Body { FreezeRotation = true });
        // CrateController steers by setting the velocity itself, so friction is removed; it would
        // drag against that steering and could hold the crate to a wall it is pushed into.
        crate.AddComponent(new BoxCollider { Size = Vector2.One, Material = PhysicsMaterial.Frictionless });
        crate.AddComponent<CrateController>();
        return crate;
    }

    private static void AddCoin(SceneObject root, GameAssets assets, GameRandom random, int index)
    {
        var (position, size, drift) = Coins[index];
        var coin = root.CreateChild("Coin", position);
        coin.Layer = PhysicsLayerNames.PickupLayer;
        AddRenderer(coin, assets.Sprite(CoinSprites[size]), SortingLayerNames.Pickups, index);
        coin.AddComponent(new Body { FreezeRotation = true, Velocity = new Vector2(drift, 0f) });
        coin.AddComponent(new CircleCollider { Radius = CoinRadii[size], Material = new PhysicsMaterial(CoinFriction, CoinBounciness) });
        var animator = coin.AddComponent(new Animator { Controller = assets.AnimatorControllers["sandbox_coin"] });
        // A random speed and starting point keep coins of the same size from animating in unison.
        animator.Speed = random.Range(0.8f, 1.25f);
        animator.Play(CoinStates[size], random.Value);
    }

    private static void AddBarrel(SceneObject root, SpriteAtlas atlas)
    {
        var barrel = root.CreateChild("Barrel", BarrelStart);
        AddRenderer(barrel, atlas.Get("sandbox_barrel"), SortingLayerNames.Enemy, 0);
        barrel.AddComponent(new Body { Mass = 3f, AngularDrag = 0f });
        // High friction lets BarrelRoller's spin push the barrel along. Its centre rides at y 1.5,
        // below the fountain rim at 1.6875, so it meets the basin's side with a horizontal normal,
        // which passes BarrelRoller's 0.7 test and turns it round.
        barrel.AddComponent(new CircleCollider { Radius = 0.5f, Material = new PhysicsMaterial(0.8f, 0.25f) });
        barrel.AddComponent<BarrelRoller>();
    }

    private static void AddPlate(SceneObject root, SpriteAtlas atlas, int index)
    {
        var plate = root.CreateChild("Plate", PlateSpots[index]);
        plate.Layer = PhysicsLayerNames.TriggerLayer;
        var frames = atlas.GetFrames("sandbox_plate");
        AddRenderer(plate, frames[0], SortingLayerNames.Platforms, 5);
        // The offset is half the height, so the trigger spans 0 to 0.25 above the surface the
        // plate sits on, where a body standing there overlaps it.
        plate.AddComponent(new BoxCollider { Size = new Vector2(14f / 16f, 0.25f), Offset = new Vector2(0f, 0.125f), IsTrigger = true });

        var sparkObject = plate.CreateChild("Sparks", new Vector2(0f, 0.1f));
        var sparks = sparkObject.AddComponent(new ParticleSystem(24)
        {
            PlayOnAwake = false,
            StartLifetime = new FloatRange(0.35f, 0.7f),
            StartSpeed = new FloatRange(1.5f, 3.2f),
            GravityModifier = 0.35f,
            Sprite = atlas.Get("sandbox_drop#2"),
            ColorOverLifetime = FadeOut(),
            SortingLayerName = SortingLayerNames.Effects,
        });
        sparks.Shape.Type = ParticleShapeType.Cone;
        sparks.Shape.Angle = 45f;
        sparks.Shape.Radius = 0.35f;

        var behaviour = plate.AddComponent<PressurePlate>();
        behaviour.offSprite = frames[0];
        behaviour.onSprite = frames[1];
        behaviour.sparks = sparks;
    }

    private static void AddFountain(SceneObject root, SpriteAtlas atlas, PhysicsParticleWorld particleWorld)
    {
        var fountain = root.CreateChild("Fountain", FountainBase);
        // On GroundLayer the basin falls within the mask from LayerMask, so drops hit it as they
        // hit the floor.
        fountain.Layer = PhysicsLayerNames.GroundLayer;
        AddRenderer(fountain, atlas.Get("sandbox_fountain"), SortingLayerNames.Platforms, 2);
        // The basin is solid up to its rim, so drops splash on the water and the barrel turns back.
        fountain.AddComponent(new BoxCollider { Size = new Vector2(30f / 16f, 11f / 16f), Offset = new Vector2(0f, 5.5f / 16f) });

        var solid = LayerMask();
        // Child positions are relative to the fountain: with its base at y 1, the spout is at
        // 2.4375, 0.75 above the basin's collider.
        var spout = fountain.CreateChild("Spout", new Vector2(0f, 23f / 16f));
        // Lifetimes outlast the flight: at 9.81 gravity, a drop leaving straight up at 6.8 from y
        // 2.4375 reaches the floor after about 1.6 seconds, within the 2-second minimum, so it
        // lands instead of running out in mid-air.
        var jet = spout.AddComponent(new ParticleSystem(240)
        {
            StartLifetime = new FloatRange(2f, 2.4f),
            StartSpeed = new FloatRange(6f, 6.8f),
            GravityModifier = 1f,
            EmissionRate = new FloatRange(50f, 60f),
            Sprite = atlas.Get("sandbox_drop"),
            ColorOverLifetime = FadeOut(),
            SortingLayerName = SortingLayerNames.Effects,
        });
        jet.Shape.Type = ParticleShapeType.Cone;
        jet.Shape.Angle = 9f;
        jet.Shape.Radius = 0.08f;
        jet.Collision.World = particleWorld;
        jet.Collision.LayerMask = solid;
        // A loss of 1 takes a drop's whole lifetime at its first hit, so it ends there and
        // splashes once.
        jet.Collision.LifetimeLoss = 1f;

        // A separate child, because FountainSplash moves this transform to each landing point
        // before emitting; on the fountain itself, that would move the basin too.
        var splashObject = fountain.CreateChild("Splash");
        var splash = splashObject.AddComponent(new ParticleSystem(160)
        {
            PlayOnAwake = false,
            StartLifetime = new FloatRange(0.25f, 0.45f),
            StartSpeed = new FloatRange(1.2f, 2.6f),
            GravityModifier = 1f,
            Sprite = atlas.Get("sandbox_drop#1"),
            ColorOverLifetime = FadeOut(),
            SortingLayerName = SortingLayerNames.Effects,
        });
        splash.Shape.Type = ParticleShapeType.Cone;
        splash.Shape.Angle = 55f;
        splash.Collision.World = particleWorld;
        splash.Collision.LayerMask = solid;
        splash.Collision.LifetimeLoss = 1f;

        var splasher = fountain.AddComponent<FountainSplash>();
        splasher.fountain = jet;
        splasher.splash = splash;
    }

    private static void AddOwl(SceneObject root, GameAssets assets, Transform crate)
    {
        // The perch's top is at y 13. A crate standing there has its centre at 13.5, well inside
        // OwlWatcher's vertical reach of 3; on the floor, at 1.5, it is 11.5 away.
        var owl = root.CreateChild("Owl", new Vector2(13f, 13f));
        AddRenderer(owl, assets.Atlas.Get("sandbox_owl"), SortingLayerNames.Decorations, 0);
        owl.AddComponent(new Animator { Controller = assets.AnimatorControllers["sandbox_owl"] });
        owl.AddComponent<OwlWatcher>().watched = crate;
    }

    /// <summary>
    /// The crate and coins sit on other layers, so drops and flecks pass through them.
    /// </summary>
    private static int LayerMask() =>
        PhysicsLayers.MaskOf(PhysicsLayerNames.GroundLayer) | PhysicsLayers.MaskOf(PhysicsLayerNames.PlatformLayer);

    /// <summary>Full colour until late in life, then fading out: the sprites keep their palette colours.</summary>
    private static ColorGradient FadeOut() => new((0f, Color.White), (0.75f, Color.White), (1f, Color.TransparentWhite));

    private static SpriteRenderer AddSprite(SceneObject root, string name, Sprite sprite, Vector2 position, string sortingLayer, int order) =>
        AddRenderer(root.CreateChild(name, position), sprite, sortingLayer, order);

    /// <summary>
    /// The order ranks sprites within one sorting layer. PressurePlate depends on the renderer
    /// being on its own object, since it finds it with GetComponent.
    /// </summary>
    private static SpriteRenderer AddRenderer(SceneObject obj, Sprite sprite, string sortingLayer, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = sortingLayer;
        renderer.SortingOrder = order;
        return renderer;
    }
}
