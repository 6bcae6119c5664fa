/*
 * Builds the traps' object trees in code and offers them as templates. Thorn templates are made
 * once per world and picked by index, the usual barrel and the skull pair are single shared
 * templates, and each gondola gets a template of its own for its two points. The builders add the
 * components, set their layers, sprites and sizes, and wire up the references the trap controllers
 * expect. They read the game's content through Assets, so it must be there by the time a builder
 * runs. The parsed skull animation is kept between builds for as long as the atlas stays the same.
 */
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>The traps level construction and the backgrounds place: thorns, the barrel, the skull pair, the gondola.</summary>
public static class TrapTemplates
{
    public const string THORN_SPRITE = "trap_thorn";
    public const string BARREL_SPRITE = "trap_barrel";
    public const string BARREL_PART_SPRITE = "trap_barrel_part";
    public const string EMBER_SPRITE = "trap_ember";
    public const string SMOKE_SPRITE = "trap_smoke";
    /// <summary>
    /// SKULL_CONTROLLER spells out this name and the next one literally, so a rename has to be made
    /// there too.
    /// </summary>
    public const string SKULL_SPRITE = "trap_skull";
    public const string SKULL_ATTACK_SPRITE = "trap_skull_attack";
    public const string FLAME_SPRITE = "trap_flame";
    public const string GONDOLA_SPRITE = "trap_gondola";
    public const string GONDOLA_CABLE_SPRITE = "trap_gondola_cable";
    public const string GONDOLA_ANCHOR_SPRITE = "trap_gondola_anchor";

    public const float BARREL_RADIUS = 7f / 16f;
    /// <summary>
    /// Tempers the random impulse BarrelRollingController gives the pieces: 20 on a mass of 4
    /// changes the speed by 5 units per second.
    /// </summary>
    public const float BARREL_PARTS_MASS = 4f;

    /// <summary>Where the skulls sit from the pair's origin: on the side walls, at the arena's middle height.</summary>
    public static readonly Vector2 LeftSkullOffset = new(2.5f, 6.5f);
    /// <summary>
    /// Mirrors the left offset about x = 15, so the two skulls face each other across 25 units.
    /// </summary>
    public static readonly Vector2 RightSkullOffset = new(27.5f, 6.5f);

    /// <summary>The mouth, from a skull facing right.</summary>
    public static readonly Vector2 MouthOffset = new(1.1f, -0.55f);

    /// <summary>
    /// Thorn colours of the five worlds: steel in the keep, verdigris in the crypt, storm violet on the
    /// spire, ember gold in the depths, blood red at the gate; all brighter than their backgrounds.
    /// </summary>
    public static readonly Color[] WorldThornColors =
    [
        Color.FromHex("c0cbdc"),
        Color.FromHex("63c74d"),
        Color.FromHex("f6757a"),
        Color.FromHex("feae34"),
        Color.FromHex("ff0044"),
    ];

    // Two idle frames of glowing eyes; the breath runs from the fourth frame of the attack to the last.
    private const string SKULL_CONTROLLER = """
        {
          "defaultState": "idle",
          "parameters": [ { "name": "Attack", "type": "trigger" } ],
          "states": [
            {
              "name": "idle",
              "clip": { "sprite": "trap_skull", "durations": [0.6, 0.4] },
              "transitions": [ { "to": "attack", "conditions": [ { "parameter": "Attack", "mode": "trigger" } ] } ]
            },
            {
              "name": "attack",
              "clip": {
                "sprite": "trap_skull_attack",
                "frames": [0, 1, 2, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2, 3, 4, 5],
                "durations": [0.12, 0.1, 0.1, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.12, 0.12],
                "loop": false,
                "events": [ { "frame": 2, "method": "OnAttackBegin" }, { "frame": 16, "method": "OnAttackEnd" } ]
              },
              "transitions": [ { "to": "idle", "hasExitTime": true, "exitTime": 1 } ]
            }
          ]
        }
        """;

    /// <summary>
    /// The atlas skullController was parsed with; a different one makes SkullController parse
    /// again.
    /// </summary>
    private static SpriteAtlas? controllerAtlas;
    private static AnimatorController? skullController;

    /// <summary>
    /// Static fields are set in the order they are written, and PerWorld reads the length of
    /// WorldThornColors, so these three arrays must stay below it.
    /// </summary>
    private static readonly ObjectTemplate[] SingleThorns = PerWorld(world => Thorns("ThornSingle", 1, world));
    private static readonly ObjectTemplate[] DoubleThorns = PerWorld(world => Thorns("ThornDouble", 2, world));
    private static readonly ObjectTemplate[] TripleThorns = PerWorld(world => Thorns("ThornTriple", 3, world));

    /// <summary>The pieces a barrel bursts into: a tumbling hoop with a flash of embers and smoke.</summary>
    public static readonly ObjectTemplate BarrelExplosionParts = new("BarrelExplosionParts", BuildBarrelParts);

    public static readonly ObjectTemplate BigSkulls = new("BigSkulls", BuildBigSkulls);

    /// <summary>
    /// One thorn on a cell; the level puts it at the cell's centre turned to grow out of its support.
    /// In a level the thorns take the colour of the level's world; elsewhere that of <paramref name="worldIndex"/>.
    /// </summary>
    public static ObjectTemplate SingleThorn(int worldIndex) => SingleThorns[WorldSlot(worldIndex)];

    /// <summary>Two thorns side by side, centred on the pair.</summary>
    public static ObjectTemplate DoubleThorn(int worldIndex) => DoubleThorns[WorldSlot(worldIndex)];

    /// <summary>Three thorns side by side, centred on the middle one.</summary>
    public static ObjectTemplate TripleThorn(int worldIndex) => TripleThorns[WorldSlot(worldIndex)];

    /// <summary>
    /// A barrel as the spawner releases it: the root is what goes when it bursts; its first child rolls
    /// with <see cref="BarrelRollingController"/> (the spawner sets its direction and pushes it).
    /// </summary>
    public static ObjectTemplate Barrel(ObjectTemplate? explosionParts = null) =>
        explosionParts is null || explosionParts == BarrelExplosionParts ? DefaultBarrel : new ObjectTemplate("Barrel", root => BuildBarrel(root, explosionParts));

    /// <summary>
    /// Shared by every Barrel call that passes null or BarrelExplosionParts; other pieces get a new
    /// template on each call.
    /// </summary>
    private static readonly ObjectTemplate DefaultBarrel = new("Barrel", root => BuildBarrel(root, BarrelExplosionParts));

    /// <summary>A gondola shuttling from <paramref name="pointA"/> to <paramref name="pointB"/> (from where it is placed) along a cable.</summary>
    public static ObjectTemplate Gondola(Vector2 pointA, Vector2 pointB) => new("Gondola", root => BuildGondola(root, pointA, pointB));

    /// <summary>
    /// Looked up on each use rather than kept in a field, so the templates themselves can be
    /// created before the content exists; only building one without it throws.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the traps need the game's content");

    /// <summary>
    /// The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects both ends. An index out of range throws here, whereas ThornController
    /// clamps its own.
    /// </summary>
    private static int WorldSlot(int worldIndex) =>
        (uint)worldIndex < WorldThornColors.Length ? worldIndex : throw new ArgumentOutOfRangeException(nameof(worldIndex), worldIndex, "worlds are 0 to 4");

    /// <summary>
    /// Makes one template per thorn colour, with the world index as the array index. The index goes
    /// in as an argument, so each builder keeps its own value and not the loop's last one.
    /// </summary>
    private static ObjectTemplate[] PerWorld(Func<int, ObjectTemplate> make)
    {
        var templates = new ObjectTemplate[WorldThornColors.Length];
        for (var i = 0; i < templates.Length; i++)
            templates[i] = make(i);
        return templates;
    }

    /// <summary>
    /// Describes a thorn group whose root holds the ThornController and one trigger for the whole
    /// group. A single thorn is drawn on the root itself, while two or three are children spaced
    /// one unit apart.
    /// </summary>
    private static ObjectTemplate Thorns(string name, int count, int worldIndex) => new(name, root =>
    {
        root.Layer = PhysicsLayerNames.TriggerLayer;
        var thorns = root.AddComponent<ThornController>();
        // The array itself is shared, not copied: changing a colour through one group would change
        // it for all of them.
        thorns.colors = WorldThornColors;
        // Used by both Start methods when no level is running: ThornController picks the colour by
        // it, and SingleThornController finds it through its parents to decide whether to snap to
        // the grid.
        thorns.fallbackWorldIndex = worldIndex;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        if (count == 1)
        {
            // Square, so it fits the thorn however the thorn is turned; the offset turns with it.
            AddThornSprite(root);
            // It moves the object it sits on, which here is the root, so sprite and trigger shift
            // together.
            root.AddComponent<SingleThornController>();
            trigger.Size = new Vector2(0.6f, 0.6f);
            trigger.Offset = new Vector2(0f, -0.2f);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the root: two thorns stand at -0.5 and 0.5, three at -1, 0 and 1.
            var thorn = root.CreateChild("Thorn" + (i + 1), new Vector2(i - (count - 1) / 2f, 0f));
            AddThornSprite(thorn);
            thorn.AddComponent<SingleThornController>();
        }
        // Stops 0.15 short of the row's outer edges, giving widths of 1.7 and 2.7. With the offset
        // below, the box reaches from -0.5 to 0.1 in height.
        trigger.Size = new Vector2(count - 0.3f, 0.6f);
        trigger.Offset = new Vector2(0f, -0.2f);
    });

    /// <summary>
    /// Sets no colour, because ThornController tints the renderers in its Start.
    /// </summary>
    private static void AddThornSprite(SceneObject obj)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Assets.Sprite(THORN_SPRITE);
        renderer.SortingLayerName = SortingLayerNames.Platforms;
        renderer.SortingOrder = 5;
    }

    /// <summary>
    /// Puts everything that rolls on a child. BarrelRollingController destroys its parent's object
    /// when the barrel bursts or falls, so the root goes with it and no empty object stays behind.
    /// </summary>
    private static void BuildBarrel(SceneObject root, ObjectTemplate explosionParts)
    {
        var rolling = root.CreateChild("RollingBarrel");
        rolling.Layer = PhysicsLayerNames.EnemyLayer;
        var body = rolling.AddComponent<Body>();
        body.Mass = 2f;
        // BarrelRollingController reads this radius to match speed to spin: 200 degrees per second
        // is 3.49 radians, times 0.4375 gives about 1.53 units per second. A changed radius
        // therefore changes how fast the barrel rolls.
        rolling.AddComponent(new CircleCollider { Radius = BARREL_RADIUS, Material = new PhysicsMaterial(1f, 0f) });
        var renderer = rolling.AddComponent<SpriteRenderer>();
        renderer.Sprite = Assets.Sprite(BARREL_SPRITE);
        renderer.SortingLayerName = SortingLayerNames.Enemy;
        var controller = rolling.AddComponent<BarrelRollingController>();
        // Explode makes only the first entry of this array.
        controller.barrelExplosionParts = [explosionParts];
    }

    /// <summary>
    /// Builds the hoop on the root with the embers and smoke as children, so all of it goes when
    /// the hoop's lifetime of 1.6 seconds ends. The longest-lived smoke lasts 1.1 seconds and the
    /// embers 0.8, so neither is cut short.
    /// </summary>
    private static void BuildBarrelParts(SceneObject root)
    {
        var assets = Assets;
        root.Layer = PhysicsLayerNames.GroundOnlyLayer;
        // Must sit on the root, since Explode looks for the body there to throw the piece.
        var body = root.AddComponent<Body>();
        body.Mass = BARREL_PARTS_MASS;
        // In degrees per second: one and a half turns each second until a contact slows it.
        body.AngularVelocity = 540f;
        root.AddComponent(new CircleCollider { Radius = 0.2f, Material = new PhysicsMaterial(0.6f, 0.4f) });
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite(BARREL_PART_SPRITE);
        renderer.SortingLayerName = SortingLayerNames.Effects;
        var part = root.AddComponent<BarrelExplosionPartController>();
        // The controller doesn't search for a renderer; without this the hoop would vanish at full
        // opacity instead of fading.
        part.spriteRenderer = renderer;

        // The burst stays where the barrel was while the hoop flies off.
        var embers = root.CreateChild("Embers").AddComponent(new ParticleSystem(40)
        {
            Looping = false,
            Duration = 0.3f,
            Sprite = assets.Sprite(EMBER_SPRITE),
            EmissionRate = 0f,
            StartLifetime = new FloatRange(0.35f, 0.8f),
            StartSpeed = new FloatRange(2.5f, 6f),
            StartSize = new FloatRange(0.7f, 1.3f),
            GravityModifier = 0.4f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f))),
            SortingLayerName = SortingLayerNames.Effects,
            SortingOrder = 2,
        });
        // The emission rate is 0, so this burst is the only source of embers; its 32 at most fit
        // the system's capacity of 40.
        embers.Bursts.Add(new ParticleBurst(0f, 24, 32));
        embers.Shape.Type = ParticleShapeType.Circle;
        embers.Shape.Radius = 0.3f;

        // Unlike the embers it drifts upwards, through its negative gravity, and is drawn beneath
        // them.
        var smoke = root.CreateChild("Smoke").AddComponent(new ParticleSystem(12)
        {
            Looping = false,
            Duration = 0.3f,
            Sprite = assets.Sprite(SMOKE_SPRITE),
            EmissionRate = 0f,
            StartLifetime = new FloatRange(0.6f, 1.1f),
            StartSpeed = new FloatRange(0.4f, 1.2f),
            StartSize = new FloatRange(1f, 1.6f),
            GravityModifier = -0.05f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.9f)), (1f, Color.White.WithAlpha(0f))),
            SizeOverLifetime = new ParticleCurve(0.8f, 2f),
            SortingLayerName = SortingLayerNames.Effects,
            SortingOrder = 1,
        });
        // The only source of smoke, and within the capacity of 12.
        smoke.Bursts.Add(new ParticleBurst(0f, 8, 10));
        smoke.Shape.Type = ParticleShapeType.Circle;
        smoke.Shape.Radius = 0.25f;
    }

    /// <summary>
    /// Gives the pair controller both skulls, of which it sets off one at a time. An attack clip
    /// lasts 3.16 seconds and a flame at most 1.2 more, so the air is clear before the 5 seconds of
    /// ATTACK_DURATION are over.
    /// </summary>
    private static void BuildBigSkulls(SceneObject root)
    {
        var pair = root.AddComponent<BigSkullsController>();
        pair.leftSkullController = BuildSkull(root, "LeftSkull", LeftSkullOffset, facingRight: true);
        pair.rightSkullController = BuildSkull(root, "RightSkull", RightSkullOffset, facingRight: false);
    }

    /// <summary>
    /// Builds one skull with its animator and its mouth. The art faces right, so the other side is
    /// had by flipping the sprite and mirroring the mouth's place and direction.
    /// </summary>
    private static BigSkulController BuildSkull(SceneObject root, string name, Vector2 offset, bool facingRight)
    {
        var assets = Assets;
        var skull = root.CreateChild(name, offset);
        var renderer = skull.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite(SKULL_SPRITE);
        renderer.SortingLayerName = SortingLayerNames.BackgroundDetails;
        renderer.SortingOrder = 20;
        renderer.FlipX = !facingRight;
        var animator = skull.AddComponent<Animator>();
        animator.Controller = SkullController(assets.Atlas);
        // BigSkulController looks for the Animator on its own object in Awake, which is why the
        // animator is added first.
        var controller = skull.AddComponent<BigSkulController>();

        var side = facingRight ? 1f : -1f;
        // From the pair's origin the mouths end up at x = 2.5 + 1.1 = 3.6 and 27.5 - 1.1 = 26.4,
        // both at y = 5.95.
        var mouth = skull.CreateChild("FlameThrower", new Vector2(MouthOffset.X * side, MouthOffset.Y));
        // Turns the mouth's up axis to the right for the left skull (-90) and to the left for the
        // right one (90), so both breathe inwards.
        mouth.Transform.LocalRotation = -90f * side;
        // Stays silent until the attack animation calls OnAttackBegin, then loops until
        // OnAttackEnd. At most about 65 × 1.2 = 78 flames live at once, well under the capacity of
        // 160. The fastest, longest-lived flame travels about 7.5 × 1.2 = 9 units, which is the
        // reach of the breath.
        var flames = mouth.AddComponent(new ParticleSystem(160)
        {
            PlayOnAwake = false,
            Looping = true,
            Sprite = assets.Sprite(FLAME_SPRITE),
            EmissionRate = new FloatRange(55f, 65f),
            StartLifetime = new FloatRange(0.9f, 1.2f),
            StartSpeed = new FloatRange(6f, 7.5f),
            StartSize = new FloatRange(0.6f, 0.9f),
            GravityModifier = -0.03f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = new ColorGradient(
                (0f, Color.White), (0.45f, Color.FromHex("feae34")), (0.8f, Color.FromHex("e43b44").WithAlpha(0.8f)), (1f, Color.FromHex("a22633").WithAlpha(0f))),
            SizeOverLifetime = new ParticleCurve(0.5f, 1.8f),
            SortingLayerName = SortingLayerNames.Effects,
        });
        flames.Shape.Type = ParticleShapeType.Cone;
        flames.Shape.Angle = 9f;
        flames.Shape.Radius = 0.1f;
        flames.Collision.Bounce = 0f;
        // A flame loses its whole life on contact, so it burns one target once and doesn't pass
        // through. What it can touch is set by BigSkullFlameThrowerController.
        flames.Collision.LifetimeLoss = 1f;
        // Comes after the particle system because its Awake looks for one on this same object.
        mouth.AddComponent<BigSkullFlameThrowerController>();
        // Without this reference the jaw would still open, but OnAttackBegin would start nothing.
        controller.flameThrower = flames;
        return controller;
    }

    /// <summary>
    /// Parses the skull's animation once and shares it between all skulls built with the same
    /// atlas. Its clips name sprites of that atlas, so another atlas needs a new parse.
    /// </summary>
    private static AnimatorController SkullController(SpriteAtlas atlas)
    {
        if (controllerAtlas != atlas || skullController is null)
        {
            // The text refers to the Attack trigger and to OnAttackBegin and OnAttackEnd by name,
            // so they must match BigSkulController. The atlas is remembered only after parsing
            // succeeds; if Parse throws, the next call tries again.
            skullController = AnimatorControllerLoader.Parse("trap_skull (TrapTemplates)", SKULL_CONTROLLER, atlas);
            controllerAtlas = atlas;
        }
        return skullController;
    }

    /// <summary>
    /// Lays out end points, cable and cabin as separate children of the root. The points must not
    /// hang under the cabin, or they would move along with it and never be reached.
    /// </summary>
    private static void BuildGondola(SceneObject root, Vector2 a, Vector2 b)
    {
        var assets = Assets;
        var pointA = root.CreateChild("PointA", a);
        var pointB = root.CreateChild("PointB", b);

        // The cable from end to end, a pulley at each.
        var cable = root.CreateChild("Cable");
        var span = b - a;
        var length = span.Length();
        // Rounds up so no piece is longer than one unit: a span of 7.5 gives 8 pieces of 0.9375.
        // The minimum of 1 keeps the divisions below valid when both points coincide.
        var pieces = Math.Max(1, (int)MathF.Ceiling(length));
        var angle = span.GetAngle();
        for (var i = 0; i < pieces; i++)
        {
            // The half places each piece by its centre: with 8 pieces they run from 1/16 to 15/16
            // of the span.
            var piece = cable.CreateChild("Piece", a + span * ((i + 0.5f) / pieces));
            piece.Transform.LocalRotation = angle;
            // Stretches along the cable only, taking the sprite to be one unit long, so the pieces
            // meet end to end.
            piece.Transform.LocalScale = new Vector2(length / pieces, 1f);
            Renderer(piece, assets.Sprite(GONDOLA_CABLE_SPRITE), SortingLayerNames.Decorations, 10);
        }
        Renderer(cable.CreateChild("AnchorA", a), assets.Sprite(GONDOLA_ANCHOR_SPRITE), SortingLayerNames.Decorations, 11);
        Renderer(cable.CreateChild("AnchorB", b), assets.Sprite(GONDOLA_ANCHOR_SPRITE), SortingLayerNames.Decorations, 11);

        var cabin = root.CreateChild("Cabin", a);
        cabin.Layer = PhysicsLayerNames.PlatformLayer;
        // Kinematic, because GondolaMovingScript sets the position itself and neither gravity nor
        // a rider's weight may shift the cabin.
        cabin.AddComponent<Body>().Type = BodyType.Kinematic;
        // The floor of the cabin carries whoever stands on it.
        cabin.AddComponent(new BoxCollider { Size = new Vector2(1.6f, 0.25f), Offset = new Vector2(0f, -1.3f) });
        var renderer = Renderer(cabin, assets.Sprite(GONDOLA_SPRITE), SortingLayerNames.Platforms, 6);
        var gondola = cabin.AddComponent<GondolaMovingScript>();
        gondola.pointA = pointA.Transform;
        gondola.pointB = pointB.Transform;
        // Set here, so the script's own search in Start is skipped; it flips this renderer at each
        // turn.
        gondola.spriteRenderer = renderer;
    }

    /// <summary>
    /// Returns the new renderer so that a caller, such as the cabin, can pass it on.
    /// </summary>
    private static SpriteRenderer Renderer(SceneObject obj, Sprite sprite, string layer, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }
}
