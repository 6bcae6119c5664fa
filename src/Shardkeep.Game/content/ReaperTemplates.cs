using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Game.Content;

/// <summary>
/// One Reaper per world, in the world's robe. The root stands where it rises (feet on the
/// platform) and glides on a kinematic body, through the level; its first child is the drawn body.
/// A wide reach starts the swing; the scythe area in front of it is lethal while it hunts.
/// </summary>
public static class ReaperTemplates
{
    public const string VISUAL = "Visual";
    public const float SHADOW_DURATION = 1.5f;

    /// <summary>Reach of the swing around the body, in units.</summary>
    public static readonly Vector2 ReachSize = new(3f, 2.4f);

    /// <summary>The blade's sweep, in front of the body.</summary>
    public static readonly Vector2 ScytheSize = new(1.1f, 1.6f);

    private static readonly Color Shade = Color.FromHex("181425");
    private static readonly Color Plum = Color.FromHex("68386c");

    private static readonly Dictionary<string, ObjectTemplate> ByArt = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Each world's Reaper, by world index, from the catalogue's looks.</summary>
    public static ObjectTemplate?[] ForWorlds(EnemyCatalog catalog)
    {
        var looks = catalog.Reapers;
        var templates = new ObjectTemplate?[looks.Count];
        for (var i = 0; i < looks.Count; i++)
            templates[i] = For(looks[i]);
        return templates;
    }

    public static ObjectTemplate For(ReaperLookInfo look)
    {
        lock (Gate)
        {
            if (!ByArt.TryGetValue(look.art, out var template))
            {
                template = new ObjectTemplate(look.name, root => Build(root, look));
                ByArt.Add(look.art, template);
            }
            return template;
        }
    }

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the Reapers need the game's assets");

    private static void Build(SceneObject root, ReaperLookInfo look)
    {
        var assets = Assets;
        var size = new Vector2(look.size[0], look.size[1]);
        var centre = new Vector2(0f, size.Y / 2f);
        root.Name = look.name;
        root.Layer = PhysicsLayerNames.EnemyLayer;

        var visual = root.CreateChild(VISUAL, centre);
        var renderer = visual.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite(look.art + "_fly");
        renderer.SortingLayerName = SortingLayerNames.Enemy;
        renderer.SortingOrder = 5;

        var reaper = root.AddComponent<BigReaperController>();
        var body = root.AddComponent<Body>();
        body.Type = BodyType.Kinematic;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        var own = root.AddComponent<BoxCollider>();
        own.Size = size;
        own.Offset = centre;
        own.IsTrigger = true;
        var animator = root.AddComponent<Animator>();
        animator.SpriteRenderer = renderer;
        animator.Controller = EnemyTemplates.Controller(look.art);

        reaper.damageCollider = EnemyTemplates.AddHitBox(root, size, centre);
        EnemyTemplates.AddTrigger(root, "Reach", ReachSize, centre).SceneObject.AddComponent<BigReaperDamageCollider>();
        var scythe = EnemyTemplates.AddTrigger(root, "Scythe", ScytheSize, new Vector2(size.X / 2f, centre.Y)).SceneObject;
        scythe.AddComponent<BigReaperDamageController>();
        reaper.scytheCollider = scythe;

        reaper.shadowEffect = Shadow(root.CreateChild("Shadow"), size);
        reaper.deathEffect = reaper.shadowEffect;
        reaper.soulTransferEffectTemplate = TransferEffectTemplates.DeadEnemySoul;
        reaper.enemyProperties.Name = look.name;
        reaper.enemyProperties.Sprite = renderer.Sprite;
    }

    /// <summary>Dark smoke welling up from the floor: the Reaper rises out of it and sinks back into it.</summary>
    private static ParticleSystem Shadow(SceneObject owner, Vector2 size)
    {
        var shadow = EffectParticles.Add(owner, 80, "fx_smoke", SortingLayerNames.Enemy, 4);
        shadow.PlayOnAwake = false;
        shadow.Looping = false;
        shadow.Duration = SHADOW_DURATION;
        shadow.EmissionRate = new FloatRange(36f, 44f);
        shadow.Bursts.Add(new ParticleBurst(0f, 10, 14));
        shadow.StartLifetime = new FloatRange(0.6f, 1.1f);
        shadow.StartSpeed = new FloatRange(0.6f, 1.8f);
        shadow.StartSize = new FloatRange(0.8f, 1.4f);
        shadow.StartColor = new ColorRange(Shade, Plum);
        shadow.GravityModifier = -0.05f;
        shadow.Shape.Type = ParticleShapeType.Cone;
        shadow.Shape.Radius = size.X * 0.6f;
        shadow.Shape.Angle = 12f;
        shadow.ColorOverLifetime = EffectParticles.FadeOut(0.3f);
        return shadow;
    }
}
