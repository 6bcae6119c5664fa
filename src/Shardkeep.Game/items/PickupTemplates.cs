using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Items;

/// <summary>
/// The pick-ups lying in the level, one template per collider tag of the hero's pick-up table (coins
/// and souls come with the economy and the transfer effects). Each stands on its position: a body on
/// the "Pickup" physics layer with small solid feet that rest on platforms, the tagged trigger the
/// hero touches on the root, and its picture on a child that bobs above a still shadow, drawn on
/// the "Pickups" sorting layer. A <see cref="ConsumableController"/> gives it its 10 s life.
/// </summary>
public static class PickupTemplates
{
    public const string HEALTH_POT_SPRITE = "item_health_pot";
    public const string POISON_POT_SPRITE = "item_poison_pot";
    public const string RESURRECTION_POT_SPRITE = "item_resurrection_pot";
    public const string EXPERIENCE_POT_SPRITE = "item_experience_pot";
    public const string PEACE_POT_SPRITE = "item_peace_pot";
    public const string SPEED_BOOST_SPRITE = "item_speed_boost";
    public const string INVULNERABILITY_ORB_SPRITE = "item_invulnerability_orb";
    public const string ORB_SATELLITE_SPRITE = "item_orb_satellite";
    public const string SHADOW_SPRITE = "item_shadow";
    public const string WEAPON_SPRITE_PREFIX = "item_weapon_";

    /// <summary>The looping animation of a pick-up's picture.</summary>
    public const string IDLE_ANIMATION = "idle";

    public const int IDLE_FRAME_RATE = 8;
    public const float SHADOW_ALPHA = 0.4f;

    /// <summary>Pixels a spark circles from the orb's heart.</summary>
    public const float ORB_SATELLITE_RADIUS_PIXELS = 10f;

    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    /// <summary>The solid feet (8 × 8 px) that rest on the ground.</summary>
    public static readonly Vector2 FeetSize = new(0.5f, 0.5f);

    /// <summary>The tagged trigger (12 × 12 px), one pixel above the feet so the ground never counts as a touch.</summary>
    public static readonly Vector2 TriggerSize = new(0.75f, 0.75f);

    public static readonly ObjectTemplate HealthPot = Consumable("HealthPot", GameManager.HEALTH_POT_TAG, HEALTH_POT_SPRITE);
    public static readonly ObjectTemplate PoisonPot = Consumable("PoisonPot", GameManager.POISON_POT_TAG, POISON_POT_SPRITE);
    public static readonly ObjectTemplate ResurrectionPot = Consumable("ResurrectionPot", GameManager.RESURRECTION_POT_TAG, RESURRECTION_POT_SPRITE);
    public static readonly ObjectTemplate ExperiencePot = Consumable("ExperiencePot", GameManager.EXPERIENCE_POT_TAG, EXPERIENCE_POT_SPRITE);
    public static readonly ObjectTemplate PeacePot = Consumable("PeacePot", GameManager.PEACE_POT_TAG, PEACE_POT_SPRITE);
    public static readonly ObjectTemplate SpeedBoost = Consumable("SpeedBoost", GameManager.SPEED_BOOST_TAG, SPEED_BOOST_SPRITE);
    public static readonly ObjectTemplate InvulnerabilityOrb = new("InvulnerabilityOrb", BuildOrb);

    private static readonly Dictionary<(WeaponItemType, Element), ObjectTemplate> Weapons = [];

    /// <summary>Every consumable of the pick-up table, in the table's order, then the resurrection pot.</summary>
    public static IReadOnlyList<ObjectTemplate> Consumables { get; } =
        [HealthPot, PoisonPot, ExperiencePot, PeacePot, SpeedBoost, InvulnerabilityOrb, ResurrectionPot];

    public static IReadOnlyList<WeaponItemType> WeaponTypes { get; } =
        [WeaponItemType.Sword, WeaponItemType.Axe, WeaponItemType.Spear, WeaponItemType.Sickle, WeaponItemType.Shuriken, WeaponItemType.Sledgehammer, WeaponItemType.FireBomb];

    /// <summary>The template whose trigger carries <paramref name="tag"/>; a sword for "CollectibleWeapon"; null for any other tag.</summary>
    public static ObjectTemplate? ForTag(string tag) => tag switch
    {
        GameManager.HEALTH_POT_TAG => HealthPot,
        GameManager.POISON_POT_TAG => PoisonPot,
        GameManager.RESURRECTION_POT_TAG => ResurrectionPot,
        GameManager.EXPERIENCE_POT_TAG => ExperiencePot,
        GameManager.PEACE_POT_TAG => PeacePot,
        GameManager.SPEED_BOOST_TAG => SpeedBoost,
        GameManager.INVULNERABILITY_ORB_TAG => InvulnerabilityOrb,
        GameManager.COLLECTIBLE_WEAPON_TAG => CollectibleWeapon(WeaponItemType.Sword),
        _ => null,
    };

    /// <summary>The picture of a weapon lying in the level.</summary>
    public static string WeaponSprite(WeaponItemType type) => WEAPON_SPRITE_PREFIX + type switch
    {
        WeaponItemType.FireBomb => "firebomb",
        _ => type.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// A throwable weapon lying in the level, tagged "CollectibleWeapon"; a Fire or Ice weapon sheds
    /// embers or frost. It only lives out its consumable lifetime (no pick-up rule reads it).
    /// </summary>
    public static ObjectTemplate CollectibleWeapon(WeaponItemType type, Element element = Element.None)
    {
        lock (Weapons)
        {
            if (!Weapons.TryGetValue((type, element), out var template))
            {
                var name = "CollectibleWeapon" + type + (element == Element.None ? "" : element.ToString());
                template = new ObjectTemplate(name, root => BuildWeapon(root, type, element));
                Weapons[(type, element)] = template;
            }
            return template;
        }
    }

    private static ObjectTemplate Consumable(string name, string tag, string sprite) => new(name, root =>
    {
        var picture = BuildPickup(root, tag, sprite);
        AddIdleAnimation(picture, sprite);
        root.AddComponent<ConsumableController>();
    });

    private static void BuildOrb(SceneObject root)
    {
        var picture = BuildPickup(root, GameManager.INVULNERABILITY_ORB_TAG, INVULNERABILITY_ORB_SPRITE);
        AddIdleAnimation(picture, INVULNERABILITY_ORB_SPRITE);
        var orb = root.AddComponent<InvulnerabilityOrbCollectibleController>();
        orb.orbRenderer = picture.GetComponent<SpriteRenderer>();
        var sprite = Assets.Sprite(ORB_SATELLITE_SPRITE);
        var satellites = new Transform[3];
        for (var i = 0; i < satellites.Length; i++)
        {
            // A pivot at the orb's heart, turned a sixth of a turn from the last; its spark out on the radius.
            var pivot = picture.CreateChild("Satellite" + (i + 1), new Vector2(0f, 6f * PIXEL));
            pivot.Transform.LocalRotation = i * 60f;
            var spark = pivot.CreateChild("Spark", new Vector2(0f, ORB_SATELLITE_RADIUS_PIXELS * PIXEL));
            var renderer = spark.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayerName = SortingLayerNames.Pickups;
            AddIdleAnimation(spark, ORB_SATELLITE_SPRITE, 6 + 2 * i);
            AddSatelliteTrail(spark);
            satellites[i] = pivot.Transform;
        }
        orb.satelliteEffect1 = satellites[0];
        orb.satelliteEffect2 = satellites[1];
        orb.satelliteEffect3 = satellites[2];
        for (var i = 0; i < satellites.Length; i++)
            orb.SetRotationX(i, i * 120f);
    }

    private static void BuildWeapon(SceneObject root, WeaponItemType type, Element element)
    {
        var picture = BuildPickup(root, GameManager.COLLECTIBLE_WEAPON_TAG, WeaponSprite(type));
        if (element != Element.None)
            AddElementSparkle(picture, element);
        var weapon = root.AddComponent<ThrowableWeaponCollectibleController>();
        weapon.weaponInfo = new CollectibleWeaponInfo
        {
            throwableWeapon = type,
            element = element,
            count = 1f,
            description = (element == Element.None ? "" : element + " ") + type,
        };
    }

    /// <summary>Body, feet, tagged trigger and shadow on the root; returns the bobbing picture.</summary>
    private static SceneObject BuildPickup(SceneObject root, string tag, string sprite)
    {
        root.Tag = tag;
        root.Layer = PhysicsLayerNames.PickupLayer;
        var body = root.AddComponent<Body>();
        body.FreezeRotation = true;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = TriggerSize;
        trigger.Offset = new Vector2(0f, PIXEL + TriggerSize.Y / 2f);

        var feet = root.CreateChild("Feet");
        feet.Layer = PhysicsLayerNames.PickupLayer;
        var solid = feet.AddComponent<BoxCollider>();
        solid.Size = FeetSize;
        solid.Offset = new Vector2(0f, FeetSize.Y / 2f);

        var shadow = root.CreateChild("Shadow").AddComponent<SpriteRenderer>();
        shadow.Sprite = Assets.Sprite(SHADOW_SPRITE);
        shadow.Color = Color.White.WithAlpha(SHADOW_ALPHA);
        shadow.SortingLayerName = SortingLayerNames.Pickups;
        shadow.SortingOrder = -1;

        var picture = root.CreateChild("Sprite");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = Assets.Sprite(sprite);
        renderer.SortingLayerName = SortingLayerNames.Pickups;
        picture.AddComponent<PickupBobController>();
        return picture;
    }

    private static void AddIdleAnimation(SceneObject obj, string sprite, int frameRate = IDLE_FRAME_RATE)
    {
        var frames = Assets.Atlas.GetFrames(sprite);
        if (frames.Count < 2)
            return;
        var idle = new Animations { animName = IDLE_ANIMATION, useFpsInsteadDelays = true, frameRate = frameRate };
        foreach (var frame in frames)
            idle.spritesAndDelayList.Add(new AnimationProperties { sprite = frame, afterDelay = 1f / frameRate });
        var animator = new SpriteAnimator { defaultAnim = IDLE_ANIMATION };
        animator.animList.Add(idle);
        obj.AddComponent(animator);
    }

    /// <summary>A fading trail of cyan specks behind a spark, so its path round the orb shows.</summary>
    private static void AddSatelliteTrail(SceneObject spark)
    {
        var trail = spark.AddComponent(new ParticleSystem(16));
        trail.Looping = true;
        trail.Sprite = Assets.Atlas.TryGet("pixel_white", out var dot) ? dot : null;
        trail.EmissionRate = new FloatRange(30f, 30f);
        trail.StartLifetime = new FloatRange(0.25f, 0.25f);
        trail.StartSpeed = new FloatRange(0f, 0f);
        trail.StartSize = new FloatRange(1f, 1f);
        trail.StartColor = new ColorRange(Color.FromHex("2ce8f5"));
        trail.SimulationSpace = ParticleSimulationSpace.World;
        trail.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.9f)), (1f, Color.White.WithAlpha(0f)));
        trail.SortingLayerName = SortingLayerNames.Pickups;
        trail.SortingOrder = -1;
    }

    /// <summary>Embers rising off a Fire weapon, frost off an Ice one.</summary>
    private static void AddElementSparkle(SceneObject picture, Element element)
    {
        var sparkle = picture.CreateChild("ElementSparkle", new Vector2(0f, 6f * PIXEL)).AddComponent(new ParticleSystem(12));
        sparkle.Looping = true;
        sparkle.Sprite = Assets.Atlas.TryGet("pixel_white", out var dot) ? dot : null;
        sparkle.EmissionRate = new FloatRange(10f, 12f);
        sparkle.StartLifetime = new FloatRange(0.4f, 0.8f);
        sparkle.StartSpeed = new FloatRange(0.3f, 0.7f);
        sparkle.StartSize = new FloatRange(1f, 1f);
        sparkle.StartColor = element == Element.Fire
            ? new ColorRange(Color.FromHex("feae34"), Color.FromHex("f77622"))
            : new ColorRange(Color.FromHex("2ce8f5"), Color.FromHex("ffffff"));
        sparkle.GravityModifier = element == Element.Fire ? -0.05f : 0.02f;
        sparkle.Shape.Type = ParticleShapeType.Circle;
        sparkle.Shape.Radius = 5f * PIXEL;
        sparkle.SimulationSpace = ParticleSimulationSpace.World;
        sparkle.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        sparkle.SortingLayerName = SortingLayerNames.Pickups;
        sparkle.SortingOrder = 2;
    }

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("a pick-up needs the game's content");
}
