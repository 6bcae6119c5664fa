/*
 * Builds the scene objects for throwing: seven weapons, the explosion they burst into and the
 * patch of fire a bomb leaves. A Kind holds a weapon's numbers, and one shared builder turns it
 * into a body, colliders, sprite and controller, while the explosion and the patch have builders
 * of their own. The builders only assemble and tune the parts, then hand them to the controllers,
 * which launch, hit, burn and return the objects to their pools. Weapons and the patch take
 * sprites from ShardkeepGame.Assets, so the content must be loaded before either is built.
 */
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.World.Throwables;

/// <summary>
/// The thrown weapons, their explosion and the fire bomb's burning patch. A weapon's position is its
/// centre: a dynamic body whose only shape in play is a trigger on the "PlayerProjectile" physics layer,
/// drawn on the "Projectiles" sorting layer. Masses and gravity are set so that the throw's impulse of
/// (20, 7) from the hero's hand, about a tile above the floor, carries a weapon 8 to 12 tiles.
/// </summary>
public static class ThrowableTemplates
{
    public const string FIRE_BOMB_CONTROLLER = "firebomb";
    public const string EMBERS_SPRITE = "fire_patch_embers";

    /// <summary>The weapon's trigger: a circle, so that it does not change as the weapon turns.</summary>
    public const float TRIGGER_RADIUS = 5f / GameManager.CELL_SIZE;

    /// <summary>Embers or frost a second behind an elemental weapon, and how long each lasts.</summary>
    public const float TRAIL_RATE = 30f;
    public const float TRAIL_LIFETIME = 0.4f;
    /// <summary>
    /// 30 particles a second × 0.4 s = 12 alive at once. The number is written out, not computed,
    /// so a change to the rate or the lifetime has to be carried over here by hand.
    /// </summary>
    public const int TRAIL_PARTICLES = 12;

    /// <summary>One weapon: its look, its hit and how it flies.</summary>
    public sealed record Kind(string Name, string Sprite, float BaseDamage, bool Passthrough, bool ApplyTorque, float Mass, float GravityScale, float TurnsPerSecond, Element Element = Element.None);

    /// <summary>
    /// Mass sets the launch speed, since the impulse is the same for each kind: (20, 7) on a mass
    /// of 2 starts at (10, 3.5), while the axe's 2.1 gives about (9.5, 3.3). TurnsPerSecond is read
    /// only when ApplyTorque is set, so 0 is fine here; a spinning kind needs a value above zero,
    /// because the plate's size is divided by it.
    /// </summary>
    public static readonly Kind SwordKind = new("ThrowableSword", "throwable_sword", 60f, Passthrough: false, ApplyTorque: false, Mass: 2f, GravityScale: 1f, TurnsPerSecond: 0f);
    public static readonly Kind AxeKind = new("ThrowableAxe", "throwable_axe", 90f, Passthrough: false, ApplyTorque: true, Mass: 2.1f, GravityScale: 1f, TurnsPerSecond: 2.5f);
    public static readonly Kind SpearKind = new("ThrowableSpear", "throwable_spear", 70f, Passthrough: true, ApplyTorque: false, Mass: 2f, GravityScale: 0.9f, TurnsPerSecond: 0f);
    public static readonly Kind SickleKind = new("ThrowableSickle", "throwable_sickle", 60f, Passthrough: true, ApplyTorque: true, Mass: 2f, GravityScale: 1f, TurnsPerSecond: 2.5f);
    public static readonly Kind ShurikenKind = new("ThrowableShuriken", "throwable_shuriken", 40f, Passthrough: true, ApplyTorque: true, Mass: 1.8f, GravityScale: 1f, TurnsPerSecond: 3f);
    public static readonly Kind SledgehammerKind = new("ThrowableSledgehammer", "throwable_sledgehammer", 140f, Passthrough: false, ApplyTorque: true, Mass: 2.15f, GravityScale: 1f, TurnsPerSecond: 1.75f);
    /// <summary>
    /// The 50 counts in two ways: a direct hit deals it once, and the patch's zone receives the
    /// same figure as damage per second. With a damage factor of 1, half a second in the flames
    /// costs 25.
    /// </summary>
    public static readonly Kind FireBombKind = new("ThrowableFireBomb", "throwable_firebomb", 50f, Passthrough: false, ApplyTorque: true, Mass: 2.1f, GravityScale: 1f, TurnsPerSecond: 1.25f, Element.Fire);

    /// <summary>
    /// Static fields are set from top to bottom, and Weapon reads the kind's name at once, so the
    /// kinds must stay above these templates. Moved below, they would still be null here and the
    /// class would fail to initialise.
    /// </summary>
    public static readonly ObjectTemplate Sword = Weapon(SwordKind);
    public static readonly ObjectTemplate Axe = Weapon(AxeKind);
    public static readonly ObjectTemplate Spear = Weapon(SpearKind);
    public static readonly ObjectTemplate Sickle = Weapon(SickleKind);
    public static readonly ObjectTemplate Shuriken = Weapon(ShurikenKind);
    public static readonly ObjectTemplate Sledgehammer = Weapon(SledgehammerKind);
    public static readonly ObjectTemplate FireBomb = Weapon(FireBombKind);
    public static readonly ObjectTemplate Explosion = new("ExplosionEffect", BuildExplosion);
    public static readonly ObjectTemplate MolotovFire = new("MolotovFire", BuildMolotovFire);

    /// <summary>The seven weapons, as the game manager pools them.</summary>
    public static ThrowableWeaponInfo WeaponInfo => new()
    {
        swordTemplate = Sword,
        axeTemplate = Axe,
        lanceTemplate = Spear,
        sickleTemplate = Sickle,
        sirukenTemplate = Shuriken,
        sledgehammerTemplate = Sledgehammer,
        fireBombTemplate = FireBomb,
    };

    public static IReadOnlyList<Kind> Kinds { get; } = [SwordKind, AxeKind, SpearKind, SickleKind, ShurikenKind, SledgehammerKind, FireBombKind];

    /// <summary>
    /// A type without an arm of its own gets the sword's kind instead of an exception, so a new
    /// weapon type flies as a sword until it is added here.
    /// </summary>
    public static Kind KindOf(WeaponItemType type) => type switch
    {
        WeaponItemType.Axe => AxeKind,
        WeaponItemType.Spear => SpearKind,
        WeaponItemType.Sickle => SickleKind,
        WeaponItemType.Shuriken => ShurikenKind,
        WeaponItemType.Sledgehammer => SledgehammerKind,
        WeaponItemType.FireBomb => FireBombKind,
        _ => SwordKind,
    };

    // Shared by every clone: none of these is ever changed.
    private static readonly ColorGradient Fade = new((0f, Color.White), (0.6f, Color.White.WithAlpha(0.8f)), (1f, Color.White.WithAlpha(0f)));
    private static readonly ColorGradient FlameFade = new((0f, Color.White), (0.5f, Color.FromHex("f77622")), (1f, Color.FromHex("a22633").WithAlpha(0f)));
    private static readonly ParticleCurve Shrink = new(1f, 0.4f);

    /// <summary>
    /// The lambda keeps the kind and uses it when a root is built, so creating the template touches
    /// no game content.
    /// </summary>
    private static ObjectTemplate Weapon(Kind kind) => new(kind.Name, root => BuildWeapon(root, kind));

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("a thrown weapon needs the game's content");

    private static void BuildWeapon(SceneObject root, Kind kind)
    {
        // Read before anything is added, so that missing content stops the build while the root is
        // still untouched.
        var assets = Assets;
        root.Layer = PhysicsLayerNames.PlayerProjectileLayer;
        // A weapon that does not spin has its rotation frozen because its controller turns it
        // along its velocity each physics step; free rotation would compete with that.
        var body = root.AddComponent(new Body { Mass = kind.Mass, GravityScale = kind.GravityScale, FreezeRotation = !kind.ApplyTorque });
        // Starts disabled so that a weapon at rest hits nothing: Throw enables it and the
        // controller's OnDisable turns it off again.
        var trigger = root.AddComponent(new CircleCollider { Radius = TRIGGER_RADIUS, IsTrigger = true, Enabled = false });
        // A square plate's inertia is mass × side² / 6, and the spin is impulse / inertia. Solving
        // for the side at TurnsPerSecond × τ radians a second gives the root below: for the axe,
        // 180 / (6.283 × 2.5 × 2.1) ≈ 5.46, so a side of about 2.34. A slower spin or a lighter
        // weapon needs a larger plate.
        if (kind.ApplyTorque)
        {
            // Never in play: a body takes its turning inertia from its first solid shape, so this
            // plate sets how fast the throw's angular impulse spins the weapon.
            var side = MathF.Sqrt(6f * ThrowableController.TORQUE_IMPULSE / (MathF.Tau * kind.TurnsPerSecond * kind.Mass));
            root.AddComponent(new BoxCollider { Size = new Vector2(side, side), Enabled = false });
        }
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite(kind.Sprite);
        renderer.SortingLayerName = SortingLayerNames.Projectiles;
        if (kind.Name == FireBombKind.Name)
            root.AddComponent(new Animator { Controller = assets.AnimatorControllers[FIRE_BOMB_CONTROLLER] });

        // The bomb's controller bursts on floors and walls as well and leaves the patch; the
        // shared one flies through solid shapes and reacts to triggers only.
        var weapon = kind.Name == FireBombKind.Name ? root.AddComponent<FireBombController>() : root.AddComponent<ThrowableController>();
        weapon.baseDamage = kind.BaseDamage;
        weapon.passthrough = kind.Passthrough;
        weapon.applyTorque = kind.ApplyTorque;
        // Lasting only for the fire bomb, whose Throw ignores the element it is given and so burns
        // with this one. The other weapons overwrite it at each throw with the thrower's element.
        weapon.element = kind.Element;
        weapon.body = body;
        weapon.damageCollider = trigger;
        weapon.spriteRenderer = renderer;
        // The bomb has an element of its own and its Throw never selects a trail, so it gets none;
        // its two effect fields stay null, which the controller allows for.
        if (kind.Element == Element.None)
        {
            // Negative gravity lets the embers rise, while the frost's small positive value makes
            // it sink slowly.
            weapon.fireEffectElemental = Trail(root, "FireTrail", Color.FromHex("fee761"), Color.FromHex("f77622"), -0.15f);
            weapon.iceEffectElemental = Trail(root, "IceTrail", Color.FromHex("ffffff"), Color.FromHex("2ce8f5"), 0.05f);
        }
    }

    /// <summary>Embers or frost left behind along the flight.</summary>
    private static ParticleSystem Trail(SceneObject root, string name, Color from, Color to, float gravity)
    {
        // Just the room a trail needs (rate × longest life), as 700 weapons carry two each.
        var trail = root.CreateChild(name).AddComponent(new ParticleSystem(TRAIL_PARTICLES)
        {
            PlayOnAwake = false,
            Looping = true,
            EmissionRate = TRAIL_RATE,
            StartLifetime = new FloatRange(0.2f, TRAIL_LIFETIME),
            StartSpeed = new FloatRange(0.2f, 0.6f),
            StartSize = new FloatRange(1f, 2f),
            StartColor = new ColorRange(from, to),
            GravityModifier = gravity,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = Fade,
            SortingLayerName = SortingLayerNames.Projectiles,
            SortingOrder = -1,
        });
        // Particles start within 3 / CELL_SIZE of the centre, inside the trigger's 5 / CELL_SIZE.
        // They are simulated in world space, so they stay behind in the air instead of moving with
        // the weapon.
        trail.Shape.Type = ParticleShapeType.Circle;
        trail.Shape.Radius = 3f / GameManager.CELL_SIZE;
        return trail;
    }

    private static void BuildExplosion(SceneObject root)
    {
        // All three bursts are made up front, and the controller picks one per hit: dust for None,
        // otherwise fire or ice. No sprite or animation is used, so this build does not need the
        // game's content.
        var explosion = root.AddComponent<ExplosionEffectController>();
        explosion.dustEffect = Burst(root, "Dust", Color.FromHex("c0cbdc"), Color.FromHex("8b9bb4"), new FloatRange(0.3f, 2.5f), new FloatRange(0.2f, 0.45f), 0.4f);
        explosion.fireEffect = Burst(root, "Fire", Color.FromHex("fee761"), Color.FromHex("f77622"), new FloatRange(0.4f, 4f), new FloatRange(0.2f, 0.5f), -0.3f);
        explosion.iceEffect = Burst(root, "Ice", Color.FromHex("ffffff"), Color.FromHex("2ce8f5"), new FloatRange(0.4f, 3.5f), new FloatRange(0.25f, 0.55f), 0.8f);
    }

    /// <summary>
    /// Makes a system that is silent by itself: it has no emission rate and does not play on awake,
    /// so its particles come from the controller's Emit call. It must not loop, as the explosion
    /// returns to its pool once the system is no longer alive. For a weapon hit of 100 particles,
    /// an empty system grows from room for 1 to room for 100.
    /// </summary>
    private static ParticleSystem Burst(SceneObject root, string name, Color from, Color to, FloatRange speed, FloatRange lifetime, float gravity)
    {
        // Room for one particle: the explosion grows the system it bursts from (see ExplosionEffectController.Burst).
        var burst = root.CreateChild(name).AddComponent(new ParticleSystem(1)
        {
            PlayOnAwake = false,
            Looping = false,
            EmissionRate = 0f,
            StartLifetime = lifetime,
            StartSpeed = speed,
            StartSize = new FloatRange(1f, 2.5f),
            StartColor = new ColorRange(from, to),
            GravityModifier = gravity,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = Fade,
            SizeOverLifetime = Shrink,
            SortingLayerName = SortingLayerNames.Effects,
        });
        burst.Shape.Type = ParticleShapeType.Circle;
        burst.Shape.Radius = 0.1f;
        return burst;
    }

    private static void BuildMolotovFire(SceneObject root)
    {
        var assets = Assets;
        root.Layer = PhysicsLayerNames.PickupLayer;
        // Rotation is frozen so that the patch lands flat, with its flames pointing up.
        var body = root.AddComponent(new Body { FreezeRotation = true });
        // The patch lies on its position: the solid box that lands is above it.
        var box = root.AddComponent(new BoxCollider { Size = new Vector2(1.2f, 0.25f), Offset = new Vector2(0f, 0.125f), Material = PhysicsMaterial.Frictionless });

        var embers = root.CreateChild("Embers").AddComponent<SpriteRenderer>();
        embers.Sprite = assets.Sprite(EMBERS_SPRITE);
        embers.SortingLayerName = SortingLayerNames.Effects;
        embers.SortingOrder = -1;

        // Room for 32 covers the falling flames: 70 a second × 0.45 s = 31.5. Landing cuts the
        // lifetime to 0.25 s, which needs only 17.5, so the fall sets the limit.
        var flames = root.CreateChild("Flames", new Vector2(0f, 0.1f)).AddComponent(new ParticleSystem(32)
        {
            PlayOnAwake = false,
            Looping = true,
            EmissionRate = 70f,
            StartLifetime = 0.45f,
            StartSpeed = new FloatRange(1.5f, 3f),
            StartSize = new FloatRange(2f, 4f),
            StartColor = new ColorRange(Color.FromHex("fee761"), Color.FromHex("feae34")),
            GravityModifier = -0.2f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = FlameFade,
            SizeOverLifetime = Shrink,
            SortingLayerName = SortingLayerNames.Effects,
        });
        flames.Shape.Type = ParticleShapeType.Cone;
        flames.Shape.Angle = 12f;
        // The narrow radius for the fall. The controller's Awake records it with the lifetime,
        // landing widens it to LANDED_SHAPE_RADIUS, and each new burst restores it.
        flames.Shape.Radius = 0.2f;

        // At 10 a second × 0.6 s about 6 sparks are alive, within the room for 8.
        var sparks = root.CreateChild("Sparks", new Vector2(0f, 0.15f)).AddComponent(new ParticleSystem(8)
        {
            PlayOnAwake = false,
            Looping = true,
            EmissionRate = 10f,
            StartLifetime = 0.6f,
            StartSpeed = new FloatRange(1f, 2.5f),
            StartSize = 1f,
            StartColor = new ColorRange(Color.FromHex("feae34"), Color.FromHex("f77622")),
            GravityModifier = -0.1f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = Fade,
            SortingLayerName = SortingLayerNames.Effects,
            SortingOrder = 1,
        });
        sparks.Shape.Type = ParticleShapeType.Cone;
        sparks.Shape.Angle = 20f;
        sparks.Shape.Radius = 0.2f;

        // A child of its own, so that the burning trigger can be on the projectile layer while the
        // solid body stays on the pickup layer.
        var zone = root.CreateChild("BurnZone");
        zone.Layer = PhysicsLayerNames.PlayerProjectileLayer;
        // Width 2 × 0.7 + 0.2 = 1.6, the landed flames plus 0.1 on each side, so it follows
        // LANDED_SHAPE_RADIUS. The offset is half the height, which puts the lower edge on the
        // patch's position.
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(2f * FireBombParticleController.LANDED_SHAPE_RADIUS + 0.2f, 0.8f), Offset = new Vector2(0f, 0.4f) });
        // Needs no wiring here: the patch's Awake finds the zones among its children and makes
        // itself their owner, and the bomb sets their damage when it bursts.
        zone.AddComponent<FireBombDamageController>();

        var patch = root.AddComponent<FireBombParticleController>();
        patch.body = body;
        patch.boxCollider = box;
        // Both systems are listed, so both spread on landing. The list must be complete before the
        // controller's Awake runs: it records one radius and lifetime per entry, and Activate
        // reads them back by the same index.
        patch.particleFires.Add(flames);
        patch.particleFires.Add(sparks);
    }
}
