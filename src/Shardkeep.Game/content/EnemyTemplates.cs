using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Content;

/// <summary>
/// One object template per creature kind of the enemy data file. The root carries the controller
/// (walker or flyer) first, then the body, the collider and the animator; its first child is the
/// visual that shrinks, tints and faces; then the hit box heroes strike (tagged "Enemy"), the
/// touch that hurts the hero, and the fire, ice and death effects.
/// </summary>
public static class EnemyTemplates
{
    public const string VISUAL = "Visual";
    public const string HIT_BOX = "HitBox";
    public const string TOUCH = "Touch";
    public const string ANIMATION_FOLDER = "enemies";

    /// <summary>How much of the hit box the touch covers: a hero brushing the edge is not hurt.</summary>
    public const float TOUCH_SCALE = 0.8f;

    /// <summary>Long enough to outlast the 0.3 s shrink; the enemy goes when it stops.</summary>
    public const float DEATH_EFFECT_DURATION = 0.6f;

    /// <summary>Walkers turn at level walls; flyers also slide off one-way platforms.</summary>
    public const int WALKER_OBSTACLES = 1 << PhysicsLayerNames.GroundLayer;
    public const int FLYER_OBSTACLES = (1 << PhysicsLayerNames.GroundLayer) | (1 << PhysicsLayerNames.PlatformLayer);

    private static readonly Color Ember = Color.FromHex("f77622");
    private static readonly Color Amber = Color.FromHex("feae34");
    private static readonly Color Blood = Color.FromHex("e43b44");
    private static readonly Color Cyan = Color.FromHex("2ce8f5");
    private static readonly Color SkyBlue = Color.FromHex("0099db");
    private static readonly Color Plum = Color.FromHex("68386c");
    private static readonly Color Mist = Color.FromHex("8b9bb4");

    private static readonly Dictionary<string, ObjectTemplate> ByKind = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>The template of a kind, made once per kind and shared.</summary>
    public static ObjectTemplate For(EnemyKindInfo kind)
    {
        lock (Gate)
        {
            if (!ByKind.TryGetValue(kind.id, out var template))
            {
                template = new ObjectTemplate(kind.name, root => Build(root, kind, Assets.Atlas, Controller(kind.art)));
                ByKind.Add(kind.id, template);
            }
            return template;
        }
    }

    /// <summary>Joins every entry of the catalogue's tables to its kind's template.</summary>
    public static void Attach(EnemyCatalog catalog)
    {
        foreach (var world in catalog.Worlds)
        {
            foreach (var entry in world.enemyInfos)
                entry.template = For(catalog.Kind(entry.enemy));
        }
        foreach (var entry in catalog.WallEnemies)
            entry.template = For(catalog.Kind(entry.enemy));
    }

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the enemies need the game's assets");

    /// <summary>The state machine of an art name, shared by the creatures and the Reapers.</summary>
    internal static AnimatorController Controller(string art) =>
        Assets.AnimatorControllers.TryGetValue(art, out var controller)
            ? controller
            : throw new InvalidOperationException($"no animator controller named '{art}' in assets/animation/{ANIMATION_FOLDER}");

    /// <summary>Builds one enemy under <paramref name="root"/> from its kind, its sprites and its state machine.</summary>
    public static EnemyControllerBase Build(SceneObject root, EnemyKindInfo kind, SpriteAtlas atlas, AnimatorController controller)
    {
        var size = new Vector2(kind.size[0], kind.size[1]);
        var walker = kind.movement == EnemyMovement.Walker;
        // Walkers stand on their feet, flyers hang from their middle.
        var centre = walker ? new Vector2(0f, size.Y / 2f) : Vector2.Zero;
        root.Name = kind.name;
        root.Layer = PhysicsLayerNames.EnemyLayer;

        EnemyControllerBase enemy = walker ? root.AddComponent<GroundedEnemyController>() : root.AddComponent<FlyingEnemyController>();
        var body = root.AddComponent<Body>();
        body.FreezeRotation = true;
        if (walker)
        {
            body.GravityScale = HeroTemplates.GRAVITY_SCALE;
            // A box like the heroes': it slides along one-way platforms without catching at tile seams.
            var box = root.AddComponent<BoxCollider>();
            box.Size = size;
            box.Offset = centre;
            box.Material = new PhysicsMaterial(0f, 0f);
            enemy.obstacleMask = WALKER_OBSTACLES;
        }
        else
        {
            // Flyers pass through the level and steer out of it themselves.
            body.Type = BodyType.Kinematic;
            body.GravityScale = 0f;
            root.AddComponent<BoxCollider>().Size = size;
            enemy.obstacleMask = FLYER_OBSTACLES;
        }

        var visual = root.CreateChild(VISUAL);
        var renderer = visual.AddComponent<SpriteRenderer>();
        renderer.Sprite = atlas.Get(kind.art + "_idle");
        renderer.SortingLayerName = SortingLayerNames.Enemy;
        var animator = root.AddComponent<Animator>();
        animator.SpriteRenderer = renderer;
        animator.Controller = controller;
        animator.SetFloat(EnemyAnimator.StateMoveSpeed, kind.moveSpeed);

        if (walker)
            root.AddComponent<EnemyPlatformController>().visuals = visual;

        enemy.damageCollider = AddHitBox(root, size, centre);
        AddTrigger(root, TOUCH, size * TOUCH_SCALE, centre).SceneObject.AddComponent<EnemyDamageController>();

        enemy.fireEffect = FireEffect(root.CreateChild("FireEffect", centre), size);
        enemy.iceEffect = IceEffect(root.CreateChild("IceEffect", centre), size);
        enemy.deathEffect = DeathEffect(root.CreateChild("DeathEffect", centre), size);
        enemy.soulTransferEffectTemplate = TransferEffectTemplates.DeadEnemySoul;
        enemy.enemyProperties.Name = kind.name;
        enemy.enemyProperties.Sprite = renderer.Sprite;
        return enemy;
    }

    /// <summary>The box heroes strike: tagged so their weapons and projectiles know it for an enemy.</summary>
    internal static BoxCollider AddHitBox(SceneObject root, Vector2 size, Vector2 centre)
    {
        var hitBox = AddTrigger(root, HIT_BOX, size, centre);
        hitBox.SceneObject.Tag = GameManager.ENEMY_TAG;
        return hitBox;
    }

    /// <summary>A child on the enemy layer with a trigger box: a hit box, a touch, a reach.</summary>
    internal static BoxCollider AddTrigger(SceneObject root, string name, Vector2 size, Vector2 offset)
    {
        var child = root.CreateChild(name);
        child.Layer = PhysicsLayerNames.EnemyLayer;
        var collider = child.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Offset = offset;
        collider.IsTrigger = true;
        return collider;
    }

    /// <summary>Embers licking up from the whole body while it burns.</summary>
    private static ParticleSystem FireEffect(SceneObject owner, Vector2 size)
    {
        var fire = EffectParticles.Add(owner, 48, "fx_ember", SortingLayerNames.Effects);
        fire.EmissionRate = new FloatRange(18f, 24f);
        fire.StartLifetime = new FloatRange(0.3f, 0.6f);
        fire.StartSpeed = new FloatRange(0.3f, 1.2f);
        fire.StartColor = new ColorRange(Amber, Ember);
        fire.GravityModifier = -0.15f;
        fire.Shape.Type = ParticleShapeType.Circle;
        fire.Shape.Radius = MathF.Max(size.X, size.Y) / 2f;
        fire.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Blood), (1f, Blood.WithAlpha(0f)));
        return fire;
    }

    /// <summary>Frost flakes settling on the body while it is slowed.</summary>
    private static ParticleSystem IceEffect(SceneObject owner, Vector2 size)
    {
        var ice = EffectParticles.Add(owner, 40, "fx_frost", SortingLayerNames.Effects);
        ice.EmissionRate = new FloatRange(12f, 16f);
        ice.StartLifetime = new FloatRange(0.4f, 0.8f);
        ice.StartSpeed = new FloatRange(0.1f, 0.5f);
        ice.StartColor = new ColorRange(Color.White, Cyan);
        ice.GravityModifier = 0.05f;
        ice.Shape.Type = ParticleShapeType.Circle;
        ice.Shape.Radius = MathF.Max(size.X, size.Y) / 2f;
        ice.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, SkyBlue), (1f, SkyBlue.WithAlpha(0f)));
        return ice;
    }

    /// <summary>A puff of dark smoke with a few embers, bursting as the body shrinks away.</summary>
    private static ParticleSystem DeathEffect(SceneObject owner, Vector2 size)
    {
        var smoke = EffectParticles.Add(owner, 40, "fx_smoke", SortingLayerNames.Effects);
        smoke.Looping = false;
        smoke.Duration = DEATH_EFFECT_DURATION;
        smoke.EmissionRate = 0f;
        smoke.Bursts.Add(new ParticleBurst(0f, 16, 22));
        smoke.StartLifetime = new FloatRange(0.4f, 0.8f);
        smoke.StartSpeed = new FloatRange(0.2f, 1.8f);
        // Pale enough to read against the dark keep walls, with a tinge of the demons' plum.
        smoke.StartColor = new ColorRange(Color.White, Plum);
        smoke.GravityModifier = -0.05f;
        smoke.Shape.Type = ParticleShapeType.Circle;
        smoke.Shape.Radius = MathF.Min(size.X, size.Y) / 3f;
        smoke.ColorOverLifetime = EffectParticles.FadeOut(0.4f);

        var emberObject = owner.CreateChild("DeathEmbers");
        var embers = EffectParticles.Add(emberObject, 24, "fx_spark", SortingLayerNames.Effects, 1);
        embers.Looping = false;
        embers.Duration = DEATH_EFFECT_DURATION;
        embers.EmissionRate = 0f;
        embers.Bursts.Add(new ParticleBurst(0f, 8, 12));
        embers.StartLifetime = new FloatRange(0.3f, 0.5f);
        embers.StartSpeed = new FloatRange(1.5f, 3.5f);
        embers.StartColor = new ColorRange(Amber, Ember);
        embers.GravityModifier = 0.4f;
        embers.Shape.Type = ParticleShapeType.Circle;
        embers.Shape.Radius = MathF.Min(size.X, size.Y) / 4f;
        embers.ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, Blood.WithAlpha(0f)));
        emberObject.AddComponent<World.Effects.ParticleSystemFollower>().leader = smoke;
        return smoke;
    }
}
