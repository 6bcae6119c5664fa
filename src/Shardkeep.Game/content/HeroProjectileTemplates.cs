using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes.Projectiles;
using Shardkeep.Game.World.Backgrounds;

namespace Shardkeep.Game.Content;

/// <summary>
/// What the heroes' special powers shoot, ready for the heroes' pools. Each flies straight (no
/// gravity) on the "PlayerProjectile" layer with a trigger collider, drawn on the "Projectiles"
/// sorting layer, its trail behind it. They are drawn facing right and mirrored for a left throw.
/// </summary>
public static class HeroProjectileTemplates
{
    public const string SWORD_WAVE_SPRITE = "hero_sword_wave";
    public const string SHURIKEN_SPRITE = "hero_shuriken";
    public const string BURNING_SKULL_SPRITE = "hero_burning_skull";
    public const string MONSTER_SPIT_SPRITE = "hero_monster_spit";
    public const string SPARK_SPRITE = "fx_spark";
    public const string EMBER_SPRITE = "fx_ember";
    public const string FROST_SPRITE = "fx_frost";

    public const float FRAMES_PER_SECOND = 12f;

    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    public static readonly Vector2 SwordWaveSize = new(8f * PIXEL, 15f * PIXEL);
    public const float SHURIKEN_RADIUS = 4f * PIXEL;
    public static readonly Vector2 ElementalBallSize = new(10f * PIXEL, 10f * PIXEL);
    public static readonly Vector2 BurningSkullSize = new(10f * PIXEL, 9f * PIXEL);
    public static readonly Vector2 MonsterSpitSize = new(10f * PIXEL, 7f * PIXEL);

    private static readonly Color PaleBlue = Color.FromHex("c0cbdc");
    private static readonly Color Cyan = Color.FromHex("2ce8f5");
    private static readonly Color SkyBlue = Color.FromHex("0099db");
    private static readonly Color Lemon = Color.FromHex("fee761");
    private static readonly Color Amber = Color.FromHex("feae34");
    private static readonly Color Ember = Color.FromHex("f77622");
    private static readonly Color Blood = Color.FromHex("e43b44");
    private static readonly Color Crimson = Color.FromHex("a22633");
    private static readonly Color Slate = Color.FromHex("3a4466");
    private static readonly Color Steel = Color.FromHex("5a6988");
    private static readonly Color Orchid = Color.FromHex("b55088");
    private static readonly Color Dusk = Color.FromHex("68386c");

    /// <summary>The Knight's pale blue crescent, shedding sparks.</summary>
    public static readonly ObjectTemplate SwordWave = new("SwordWave", root =>
    {
        Projectile(root, SWORD_WAVE_SPRITE);
        Box(root, SwordWaveSize);
        var sparks = EffectParticles.Add(root.CreateChild("Sparks", new Vector2(-3f * PIXEL, 0f)), 64, SPARK_SPRITE, SortingLayerNames.Projectiles, -1);
        sparks.EmissionRate = 80f;
        sparks.StartLifetime = new FloatRange(0.1f, 0.25f);
        sparks.StartSpeed = new FloatRange(0.3f, 1.2f);
        sparks.StartSize = new FloatRange(0.5f, 1f);
        sparks.StartColor = new ColorRange(Color.White, PaleBlue);
        sparks.Shape.Type = ParticleShapeType.Circle;
        sparks.Shape.Radius = 6f * PIXEL;
        sparks.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Cyan), (1f, SkyBlue.WithAlpha(0f)));
        root.AddComponent<SwordWaveProjectileController>();
    });

    /// <summary>The Ranger's spinning star, a faint dark smear behind it.</summary>
    public static readonly ObjectTemplate NinjaShuriken = new("NinjaShuriken", root =>
    {
        var body = Projectile(root, SHURIKEN_SPRITE);
        body.FreezeRotation = false;
        var circle = root.AddComponent<CircleCollider>();
        circle.IsTrigger = true;
        circle.Radius = SHURIKEN_RADIUS;
        var shadow = EffectParticles.Add(root.CreateChild("Shadow"), 48, null, SortingLayerNames.Projectiles, -1);
        shadow.EmissionRate = 50f;
        shadow.StartLifetime = new FloatRange(0.15f, 0.3f);
        shadow.StartSpeed = new FloatRange(0f, 0.3f);
        shadow.StartSize = new FloatRange(1f, 2f);
        // A shade lighter than the walls behind, or the smear would vanish into them.
        shadow.StartColor = new ColorRange(Slate.WithAlpha(0.8f), Steel.WithAlpha(0.6f));
        shadow.Shape.Type = ParticleShapeType.Circle;
        shadow.Shape.Radius = 3f * PIXEL;
        shadow.ColorOverLifetime = EffectParticles.FadeOut(0.2f);
        root.AddComponent<NinjaShurikenController>();
    });

    /// <summary>The Wizard's ball: a comet of embers for fire, of frost for ice; only the thrown element plays.</summary>
    public static readonly ObjectTemplate ElementalBall = new("ElementalBall", root =>
    {
        Projectile(root, null);
        Box(root, ElementalBallSize);
        Comet(root, WizardElementalBallController.FIRE_PARTICLES, EMBER_SPRITE,
            new ColorRange(Color.White, Lemon),
            new ColorGradient((0f, Color.White), (0.25f, Amber), (0.6f, Ember), (1f, Crimson.WithAlpha(0f))),
            new FloatRange(1f, 2f));
        Comet(root, WizardElementalBallController.ICE_PARTICLES, FROST_SPRITE,
            new ColorRange(Color.White, Cyan),
            new ColorGradient((0f, Color.White), (0.4f, Cyan), (1f, SkyBlue.WithAlpha(0f))),
            new FloatRange(1f, 1f));
        root.AddComponent<WizardElementalBallController>();
    });

    /// <summary>The Necromancer's flaming skull, its fire streaming back.</summary>
    public static readonly ObjectTemplate BurningSkull = new("BurningSkull", root =>
    {
        Projectile(root, BURNING_SKULL_SPRITE);
        Box(root, BurningSkullSize);
        var flames = EffectParticles.Add(root.CreateChild("Flames", new Vector2(-3f * PIXEL, 0f)), 48, EMBER_SPRITE, SortingLayerNames.Projectiles, -1);
        // Carried along with the skull and blown backwards, so the flame stays one tongue at any speed.
        flames.SimulationSpace = ParticleSimulationSpace.Local;
        flames.EmissionRate = 55f;
        flames.StartLifetime = new FloatRange(0.15f, 0.3f);
        flames.StartSpeed = new FloatRange(2f, 4.5f);
        flames.StartSize = new FloatRange(1f, 1.5f);
        flames.StartColor = new ColorRange(Color.White, Lemon);
        flames.Shape.Type = ParticleShapeType.Cone;
        flames.Shape.Rotation = 90f;
        flames.Shape.Radius = 3f * PIXEL;
        flames.Shape.Angle = 20f;
        flames.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.3f, Amber), (0.7f, Ember), (1f, Blood.WithAlpha(0f)));
        flames.SizeOverLifetime = new ParticleCurve(1f, 0.5f);
        root.AddComponent<NecromancerBurningSkullController>();
    });

    /// <summary>The Warrior's violet spit, dripping as it flies.</summary>
    public static readonly ObjectTemplate MonsterProjectile = new("MonsterProjectile", root =>
    {
        Projectile(root, MONSTER_SPIT_SPRITE);
        Box(root, MonsterSpitSize);
        var drips = EffectParticles.Add(root.CreateChild("Drips", new Vector2(-3f * PIXEL, -1f * PIXEL)), 32, null, SortingLayerNames.Projectiles, -1);
        drips.EmissionRate = 30f;
        drips.StartLifetime = new FloatRange(0.3f, 0.5f);
        drips.StartSpeed = new FloatRange(0f, 0.5f);
        drips.StartSize = new FloatRange(1f, 2f);
        drips.StartColor = new ColorRange(Orchid, Dusk);
        drips.GravityModifier = 0.5f;
        drips.Shape.Type = ParticleShapeType.Circle;
        drips.Shape.Radius = 2f * PIXEL;
        drips.ColorOverLifetime = EffectParticles.FadeOut(0.6f);
        root.AddComponent<WarriorMonsterProjectileController>();
    });

    /// <summary>Every template, for the pools and the look tests.</summary>
    public static IReadOnlyList<ObjectTemplate> All { get; } = [SwordWave, NinjaShuriken, ElementalBall, BurningSkull, MonsterProjectile];

    /// <summary>The gravity-free body on the projectile layer, and the animated picture when there is one.</summary>
    private static Body Projectile(SceneObject root, string? sprite)
    {
        root.Layer = PhysicsLayerNames.PlayerProjectileLayer;
        var body = root.AddComponent<Body>();
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.AngularDrag = 0f;
        if (sprite is null)
            return body;
        var renderer = root.AddComponent<SpriteRenderer>();
        var frames = EffectParticles.Frames(sprite);
        renderer.Sprite = frames[0];
        renderer.SortingLayerName = SortingLayerNames.Projectiles;
        if (frames.Count > 1)
        {
            var animator = root.AddComponent<DecorationAnimator>();
            animator.frames = frames;
            animator.framesPerSecond = FRAMES_PER_SECOND;
        }
        return body;
    }

    private static void Box(SceneObject root, Vector2 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }

    /// <summary>
    /// A ball of particles carried with the projectile and blown backwards: bright and dense at the
    /// head (about 10 px across), thinning into a tail.
    /// </summary>
    private static void Comet(SceneObject root, string name, string sprite, ColorRange colors, ColorGradient overLife, FloatRange size)
    {
        var comet = EffectParticles.Add(root.CreateChild(name), 96, sprite, SortingLayerNames.Projectiles);
        comet.SimulationSpace = ParticleSimulationSpace.Local;
        comet.EmissionRate = 110f;
        comet.StartLifetime = new FloatRange(0.1f, 0.3f);
        // Slow ones crowd the head, fast ones draw the tail.
        comet.StartSpeed = new FloatRange(0.3f, 6f);
        comet.StartSize = size;
        comet.StartColor = colors;
        comet.Shape.Type = ParticleShapeType.Cone;
        comet.Shape.Rotation = 90f;
        comet.Shape.Radius = 4f * PIXEL;
        comet.Shape.Angle = 12f;
        comet.ColorOverLifetime = overLife;
        comet.SizeOverLifetime = new ParticleCurve(1f, 0.5f);
    }
}
