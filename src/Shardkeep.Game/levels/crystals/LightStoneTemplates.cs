using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Texts;

namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// The crystal as placed by the level builder: it stands on its position, 1 × 2 units, with its
/// aura, shard and light layers, the feed zone on its root, the strike zone as its first child,
/// the corruption smoke and the healing shine.
/// </summary>
public static class LightStoneTemplates
{
    public const string SHARD_SPRITE = "crystal_shard";
    public const string LIGHT_SPRITE = "crystal_light";
    public const string SHINE_SPRITE = "crystal_light_shine";
    public const string AURA_SPRITE = "crystal_aura";
    public const string SMOKE_SPRITE = "crystal_smoke";
    public const string SPARK_SPRITE = "crystal_spark";
    public const string RIM_SPRITE = "crystal_rim";
    public const string METER_SPRITE = "crystal_meter";
    public const string METER_FILL_SPRITE = "crystal_meter_fill";

    /// <summary>The meter's bottom edge, in pixels above the crystal's feet: just over the shard's tip.</summary>
    public const int METER_HEIGHT_PIXELS = 35;

    /// <summary>The meter's place in the front layer: past the storm cloud's sprite, glow and rain.</summary>
    public const int METER_SORTING_ORDER = 20;

    public const float SHARD_ALPHA = 1f;
    public const float LIGHT_ALPHA = 0.85f;
    public const float AURA_ALPHA = 0.5f;

    public const float HEALTH_MAX = 1000f;

    /// <summary>The feed zone reaches half a unit beyond the crystal on each side.</summary>
    public static readonly Vector2 FeedZoneSize = new(2f, 2f);
    public static readonly Vector2 StrikeZoneSize = new(1f, 1.75f);

    // The light pulses gently; "Shine" plays the flash once, ends in the light burst, then pulses on.
    private const string LIGHT_CONTROLLER = """
        {
          "defaultState": "pulse",
          "parameters": [ { "name": "Shine", "type": "trigger" } ],
          "states": [
            { "name": "pulse", "clip": { "sprite": "crystal_light", "durations": [0.35, 0.2, 0.4, 0.2] } },
            {
              "name": "shine",
              "clip": {
                "sprite": "crystal_light_shine",
                "fps": 12,
                "loop": false,
                "events": [ { "frame": 7, "method": "OnShineAnimationFinished" } ]
              },
              "transitions": [ { "to": "pulse", "hasExitTime": true, "exitTime": 1 } ]
            }
          ],
          "anyState": [ { "to": "shine", "conditions": [ { "parameter": "Shine", "mode": "trigger" } ] } ]
        }
        """;

    private const string AURA_CONTROLLER = """
        { "states": [ { "name": "breathe", "clip": { "sprite": "crystal_aura", "durations": [0.3, 0.25, 0.35, 0.25] } } ] }
        """;

    private static SpriteAtlas? controllersAtlas;
    private static AnimatorController? lightController;
    private static AnimatorController? auraController;

    public static readonly ObjectTemplate Crystal = new("Crystal", Build);

    /// <summary>
    /// Puts the crystal container's behaviour on the level's "LightStoneContainer" object (and a
    /// text thrower for the damage numbers when the scene has none). Call before placing crystals.
    /// </summary>
    public static LightStoneContainerController AddContainer(SceneObject container)
    {
        if (TextThrower.Instance is null)
            container.CreateChild("TextThrower").AddComponent<TextThrower>();
        return container.GetComponent<LightStoneContainerController>() ?? container.AddComponent<LightStoneContainerController>();
    }

    private static void Build(SceneObject root)
    {
        var assets = ShardkeepGame.Assets ?? throw new InvalidOperationException("a crystal needs the game's content");
        var atlas = assets.Atlas;
        root.Tag = GameManager.LIGHT_STONE_TAG;
        root.Layer = PhysicsLayerNames.TriggerLayer;
        var feed = root.AddComponent<BoxCollider>();
        feed.IsTrigger = true;
        feed.Size = FeedZoneSize;
        feed.Offset = new Vector2(0f, FeedZoneSize.Y / 2f);

        var strike = root.CreateChild("StrikeZone");
        strike.Layer = PhysicsLayerNames.TriggerLayer;
        var strikeBox = strike.AddComponent<BoxCollider>();
        strikeBox.IsTrigger = true;
        strikeBox.Size = StrikeZoneSize;
        strikeBox.Offset = new Vector2(0f, StrikeZoneSize.Y / 2f);

        var aura = AddLayer(root, "Aura", atlas.Get(AURA_SPRITE), 0, AURA_ALPHA);
        var auraAnimator = aura.SceneObject.AddComponent<Animator>();
        var shard = AddLayer(root, "Shard", atlas.Get(SHARD_SPRITE), 1, SHARD_ALPHA);
        var light = AddLayer(root, "Light", atlas.Get(LIGHT_SPRITE), 2, LIGHT_ALPHA);

        EnsureControllers(atlas);
        auraAnimator.Controller = auraController;
        var animator = root.AddComponent<Animator>();
        animator.SpriteRenderer = light;
        animator.Controller = lightController;

        var lightStone = root.AddComponent<LightStoneController>();
        lightStone.healthMax = HEALTH_MAX;
        lightStone.health = HEALTH_MAX * 0.5f;
        lightStone.crystalShard = shard;
        lightStone.crystalLight = light;
        lightStone.crystalAura = aura;
        lightStone.smokeEffect = AddSmoke(root, atlas.Get(SMOKE_SPRITE));
        lightStone.lightEffect = AddShine(root, atlas.Get(SPARK_SPRITE));
        var rim = AddLayer(root, "Rim", atlas.Get(RIM_SPRITE), 4, 1f);
        rim.Visible = false;
        lightStone.corruptionRim = rim;
        lightStone.chargeMeter = AddMeter(root, atlas);
    }

    /// <summary>
    /// Over everything that moves, so a crystal under attack still shows its charge, and in front of
    /// the storm cloud and its rain, which drift over the crystals on the top ledges.
    /// </summary>
    private static LightStoneChargeMeter AddMeter(SceneObject root, SpriteAtlas atlas)
    {
        var holder = root.CreateChild("ChargeMeter");
        holder.Transform.LocalPosition = new Vector2(0f, METER_HEIGHT_PIXELS / Sprite.PixelsPerUnit);
        var frame = holder.AddComponent<SpriteRenderer>();
        frame.Sprite = atlas.Get(METER_SPRITE);
        frame.SortingLayerName = SortingLayerNames.Foreground;
        frame.SortingOrder = METER_SORTING_ORDER;

        var fillObject = holder.CreateChild("Fill");
        // The fill's left edge is the inside's: one pixel in from the frame, one pixel up.
        fillObject.Transform.LocalPosition = new Vector2(-LightStoneChargeMeter.INNER_WIDTH / 2f / Sprite.PixelsPerUnit, 1f / Sprite.PixelsPerUnit);
        var fill = fillObject.AddComponent<SpriteRenderer>();
        fill.Sprite = atlas.Get(METER_FILL_SPRITE);
        fill.SortingLayerName = SortingLayerNames.Foreground;
        fill.SortingOrder = METER_SORTING_ORDER + 1;

        var meter = holder.AddComponent<LightStoneChargeMeter>();
        meter.fill = fill;
        return meter;
    }

    private static SpriteRenderer AddLayer(SceneObject root, string name, Sprite sprite, int order, float alpha)
    {
        var renderer = root.CreateChild(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = SortingLayerNames.Crystals;
        renderer.SortingOrder = order;
        renderer.Color = Color.White.WithAlpha(alpha);
        return renderer;
    }

    /// <summary>Dark puffs curling up from the crystal's middle while it is nearly lost.</summary>
    private static ParticleSystem AddSmoke(SceneObject root, Sprite sprite)
    {
        var smoke = root.CreateChild("Smoke").AddComponent(new ParticleSystem(48));
        smoke.PlayOnAwake = false;
        smoke.Looping = true;
        smoke.Sprite = sprite;
        smoke.EmissionRate = new FloatRange(5f, 7f);
        smoke.StartLifetime = new FloatRange(1.1f, 1.7f);
        smoke.StartSpeed = new FloatRange(0.35f, 0.7f);
        smoke.StartSize = new FloatRange(0.6f, 1f);
        smoke.GravityModifier = -0.02f;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.Shape.Type = ParticleShapeType.Cone;
        smoke.Shape.Radius = 0.3f;
        smoke.Shape.Angle = 18f;
        smoke.Shape.Offset = new Vector2(0f, 1.1f);
        smoke.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White.WithAlpha(0.9f)), (1f, Color.White.WithAlpha(0f)));
        smoke.SizeOverLifetime = new ParticleCurve(0.6f, 1.6f);
        smoke.SortingLayerName = SortingLayerNames.Crystals;
        smoke.SortingOrder = 3;
        return smoke;
    }

    /// <summary>A ring of sparks bursting out of the crystal once the shine has played.</summary>
    private static ParticleSystem AddShine(SceneObject root, Sprite sprite)
    {
        var shine = root.CreateChild("Shine").AddComponent(new ParticleSystem(32));
        shine.PlayOnAwake = false;
        shine.Looping = false;
        shine.Duration = 0.5f;
        shine.Sprite = sprite;
        shine.EmissionRate = 0f;
        shine.Bursts.Add(new ParticleBurst(0f, 18, 24));
        shine.StartLifetime = new FloatRange(0.45f, 0.8f);
        shine.StartSpeed = new FloatRange(1.5f, 3f);
        shine.StartColor = new ColorRange(Color.White, GameColors.Gold);
        shine.GravityModifier = 0.05f;
        shine.Shape.Type = ParticleShapeType.Circle;
        shine.Shape.Radius = 0.3f;
        shine.Shape.Offset = new Vector2(0f, 1f);
        shine.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        shine.SortingLayerName = SortingLayerNames.Effects;
        shine.SortingOrder = 1;
        return shine;
    }

    private static void EnsureControllers(SpriteAtlas atlas)
    {
        if (controllersAtlas == atlas && lightController is not null && auraController is not null)
            return;
        lightController = AnimatorControllerLoader.Parse("crystal_light (LightStoneTemplates)", LIGHT_CONTROLLER, atlas);
        auraController = AnimatorControllerLoader.Parse("crystal_aura (LightStoneTemplates)", AURA_CONTROLLER, atlas);
        controllersAtlas = atlas;
    }
}
