/*
 * Builds the weather's scene objects in code. Each template pairs a name with a lambda that
 * receives a root object and hangs sprites, particle systems, colliders and controllers on it. The
 * lambdas look up their art through BackgroundArt.Assets when they run, so the assets must be
 * ready by then. OneShot prepares the burst effects and Bolt builds one lightning strike under the
 * cloud. The cloud and the meteor shower pass the splash and impact templates to their
 * controllers, which ties the falling particles to the effect shown where they land.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Backgrounds;

namespace Shardkeep.Game.World.Weather;

/// <summary>The storm cloud, the splashes, the meteor shower and the background lightning, ready to place.</summary>
public static class WeatherTemplates
{
    /// <summary>
    /// Also fixes the atlas names that must exist: Bolt appends 0, 1 and 2 to "weather_bolt_", so a
    /// higher count needs another set of frames.
    /// </summary>
    public const int BOLT_VARIANTS = 3;
    /// <summary>
    /// Segments stack upwards from the bolt's origin, at heights 0, 2, 4 and so on to 14.
    /// </summary>
    public const int BOLT_SEGMENTS = 8;
    /// <summary>
    /// The segment spacing, the trigger box and ThunderBolt.segmentHeight all read this one value,
    /// so that picture and collider keep the same unit.
    /// </summary>
    public const float BOLT_SEGMENT_HEIGHT = 2f;
    /// <summary>
    /// Tied to the rain's emission rate and lifetime below: 30 drops a second living 1.6 s would
    /// already fill all 48.
    /// </summary>
    public const int RAIN_PARTICLES = 48;

    /// <summary>Where meteors land behind the arena: just above the floor row.</summary>
    public const float METEOR_LANDING_HEIGHT = 1.2f;

    /// <summary>Where the bolt hangs in the window, from the window's bottom-left corner: the middle of its left pane.</summary>
    public static readonly Vector2 LIGHTNING_IN_WINDOW = new(0.6f, 2.4f);

    /// <summary>
    /// Shared by the falling drops and one end of the splash's colour range, so a splash matches
    /// the drop it came from.
    /// </summary>
    private static readonly Color Rain = Color.FromHex("c0cbdc").WithAlpha(0.75f);

    /// <summary>A drop's splash: a few droplets jumping out of the surface it hit.</summary>
    public static readonly ObjectTemplate RainSplash = new("RainSplash", root =>
    {
        // The 0.3 s duration equals the longest droplet life, so a burst at time 0 is over when
        // the system is.
        var system = OneShot(root, SortingLayerNames.Foreground, 0.3f);
        system.Bursts.Add(new ParticleBurst(0f, 3, 5));
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 50f;
        // Read from the rain controller instead of copied as a number, so changing the distance
        // there moves the spray too.
        system.Shape.Offset = new Vector2(0f, CloudRainEffectController.SPLASH_DROP);
        system.StartSpeed = new FloatRange(1.5f, 3f);
        system.StartLifetime = new FloatRange(0.15f, 0.3f);
        system.StartColor = new ColorRange(Rain, Color.FromHex("8b9bb4").WithAlpha(0.75f));
        system.GravityModifier = 1.2f;
        system.ColorOverLifetime = new ColorGradient(Color.White, Color.TransparentWhite);
        root.AddComponent<SplashEffectController>().particleSystem = system;
    });

    /// <summary>A meteor bursting: sparks and embers thrown up from where it landed.</summary>
    public static readonly ObjectTemplate MeteorImpact = new("MeteorImpact", root =>
    {
        // 0.8 s outlasts the longest spark, which lives 0.7 s.
        var system = OneShot(root, SortingLayerNames.BackgroundDetails, 0.8f);
        // One above the falling meteors' 20 on the same layer, so a burst draws over them.
        system.SortingOrder = 21;
        system.Bursts.Add(new ParticleBurst(0f, 16, 22));
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 70f;
        system.Shape.Radius = 0.2f;
        system.StartSpeed = new FloatRange(1.5f, 5f);
        system.StartLifetime = new FloatRange(0.3f, 0.7f);
        system.StartSize = new FloatRange(1f, 2f);
        system.StartColor = new ColorRange(Color.FromHex("fee761"), Color.FromHex("f77622"));
        system.GravityModifier = 0.8f;
        // The keys are fractions of a particle's life: a spark living 0.5 s reaches red at 0.3 s
        // and is fully transparent at 0.5 s, so it fades out and does not pop.
        system.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.FromHex("e43b44")), (1f, Color.FromHex("733e39").WithAlpha(0f)));
        root.AddComponent<SplashEffectController>().particleSystem = system;
    });

    /// <summary>The storm cloud with its rain, bolt variants, glow and smoke; tagged so the scene effects find it.</summary>
    public static readonly ObjectTemplate Cloud = new("Cloud", root =>
    {
        root.Tag = GameManager.CLOUD_TAG;
        var assets = BackgroundArt.Assets;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = assets.Sprite("weather_cloud");
        sprite.SortingLayerName = SortingLayerNames.Foreground;
        sprite.SortingOrder = 2;
        var puff = root.AddComponent<DecorationAnimator>();
        puff.frames = assets.Atlas.GetFrames("weather_cloud");
        puff.framesPerSecond = 2f;

        // Added before the rain and the bolts because both need it: the rain takes its groundLayer
        // and each bolt's trigger refers back to it. Its own fields are filled in as the parts get
        // built.
        var cloud = root.AddComponent<CloudController>();
        cloud.cloudSpriteRenderer = sprite;

        var glows = root.CreateChild("Glows", new Vector2(0f, -0.45f));
        var glow = glows.AddComponent<SpriteRenderer>();
        glow.Sprite = assets.Sprite("weather_cloud_glow");
        glow.SortingLayerName = SortingLayerNames.Foreground;
        // One above the cloud sprite's 2, so the glow lies over the cloud and not behind it.
        glow.SortingOrder = 3;
        glow.Color = Color.White.WithAlpha(0.8f);
        cloud.glows = glows;

        // At most 22 drops a second live 1.6 s: about 36 at once.
        var rain = root.CreateChild("Rain", new Vector2(0f, -0.6f)).AddComponent(new ParticleSystem(RAIN_PARTICLES));
        rain.Sprite = assets.Sprite("weather_rain_drop");
        rain.SortingLayerName = SortingLayerNames.Foreground;
        rain.Shape.Type = ParticleShapeType.Box;
        rain.Shape.BoxSize = new Vector2(3f, 0.2f);
        // Half a turn points the drops straight down. The meteors' 207 is 27 degrees further
        // round, which leans them to the right.
        rain.Shape.Rotation = 180f;
        rain.EmissionRate = new FloatRange(14f, 22f);
        rain.StartSpeed = new FloatRange(13f, 15f);
        rain.StartLifetime = 1.6f;
        rain.StartColor = Rain;
        rain.Collision.LayerMask = cloud.groundLayer;
        // No bounce and the loss of the whole lifetime end a drop at its first contact, so it does
        // not slide on or hit twice.
        rain.Collision.Bounce = 0f;
        rain.Collision.LifetimeLoss = 1f;
        var rainController = rain.SceneObject.AddComponent<CloudRainEffectController>();
        rainController.rainSplashEffectTemplate = RainSplash;
        cloud.rainEffect = rain;

        // The smoke hangs on a child of its own, and its 1 s duration matches the longest puff
        // life.
        var smoke = OneShot(root.CreateChild("Smoke"), SortingLayerNames.Effects, 1f);
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.Bursts.Add(new ParticleBurst(0f, 18, 24));
        smoke.Shape.Type = ParticleShapeType.Cone;
        smoke.Shape.Angle = 80f;
        smoke.Shape.Radius = 0.4f;
        smoke.StartSpeed = new FloatRange(0.5f, 2.2f);
        smoke.StartLifetime = new FloatRange(0.5f, 1f);
        smoke.StartSize = new FloatRange(2f, 3f);
        smoke.StartColor = new ColorRange(Color.FromHex("8b9bb4"), Color.FromHex("5a6988"));
        // Slightly negative, so the smoke drifts up instead of falling.
        smoke.GravityModifier = -0.05f;
        smoke.ColorOverLifetime = new ColorGradient(Color.White, Color.TransparentWhite);
        cloud.smokeEffect = smoke;

        var bolts = new SceneObject[BOLT_VARIANTS];
        for (var v = 0; v < BOLT_VARIANTS; v++)
            bolts[v] = Bolt(root, cloud, v);
        // Index v holds the object named "ThunderBolt" + v, which uses the frames of the same
        // number.
        cloud.thunderBolts = bolts;
    });

    /// <summary>Meteors crossing the sky behind the arena and bursting on the ground.</summary>
    public static readonly ObjectTemplate MeteorShower = new("MeteorShower", root =>
    {
        // The 36-wide box centred on x 12 starts meteors between -6 and 30. At most 1.2 a second
        // living 5 s makes about 6 at once, well under the 32 given here.
        var meteors = root.CreateChild("Meteors", new Vector2(12f, 19f)).AddComponent(new ParticleSystem(32));
        meteors.Sprite = BackgroundArt.Assets.Sprite("weather_meteor");
        meteors.SortingLayerName = SortingLayerNames.BackgroundDetails;
        meteors.SortingOrder = 20;
        meteors.SimulationSpace = ParticleSimulationSpace.World;
        meteors.Shape.Type = ParticleShapeType.Box;
        meteors.Shape.BoxSize = new Vector2(36f, 0.5f);
        // Down and to the right, the way the meteor sprite's tail points.
        meteors.Shape.Rotation = 207f;
        meteors.EmissionRate = new FloatRange(0.5f, 1.2f);
        meteors.StartSpeed = new FloatRange(7f, 9f);
        // Long enough to land: the strip is 17.8 below, about 20 along the slanted path, and the
        // slowest meteor covers 35 in 5 s.
        meteors.StartLifetime = 5f;
        // The mask wants a bit and not the layer's index, hence the shift: an index of 3 would
        // give 8. It must name the landing strip's layer, or meteors would pass through without a
        // burst.
        meteors.Trigger.LayerMask = 1 << PhysicsLayerNames.GroundOnlyLayer;
        meteors.SceneObject.AddComponent<MeteorShowerEffectController>().explosionEffectTemplate = MeteorImpact;

        // On a layer that meets only the ground, so nothing that moves ever touches it.
        var landing = root.CreateChild("MeteorLanding", new Vector2(15f, METEOR_LANDING_HEIGHT));
        landing.Layer = PhysicsLayerNames.GroundOnlyLayer;
        var box = landing.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Reaches from x -5 to 35 and from height 1.0 to 1.4. At 30 frames a second the fastest
        // meteor moves 0.3 a frame, less than the strip is thick.
        box.Size = new Vector2(40f, 0.4f);
    });

    /// <summary>
    /// Lightning seen through a tall window, placed where the window is: the flare has the shape of
    /// the window's glass, so the sky lights up inside the frame and never on the wall around it.
    /// </summary>
    public static readonly ObjectTemplate LightningEffect = new("LightningEffect", root =>
    {
        var assets = BackgroundArt.Assets;
        var flare = root.AddComponent<SpriteRenderer>();
        flare.Sprite = assets.Sprite("weather_bg_flare");
        flare.SortingLayerName = SortingLayerNames.BackgroundDetails;
        // Below the bolt's 2, so the bolt stays visible in front of the flare.
        flare.SortingOrder = 1;
        flare.Color = Color.White.WithAlpha(0.55f);
        var bolt = root.CreateChild("Lightning", LIGHTNING_IN_WINDOW).AddComponent<SpriteRenderer>();
        bolt.Sprite = assets.Sprite("weather_bg_lightning");
        bolt.SortingLayerName = SortingLayerNames.BackgroundDetails;
        bolt.SortingOrder = 2;
        var lightning = root.AddComponent<LightningController>();
        lightning.flareRenderer = flare;
        lightning.lightningRenderer = bolt;
    });

    /// <summary>
    /// Builds one strike as a child of the cloud: a stack of animated segments, an impact sprite at
    /// the foot, and a trigger box that reports to the given cloud. The variant selects the atlas
    /// frames, names the object and shifts the animation.
    /// </summary>
    private static SceneObject Bolt(SceneObject cloudObject, CloudController cloud, int variant)
    {
        var assets = BackgroundArt.Assets;
        var bolt = cloudObject.CreateChild("ThunderBolt" + variant);
        bolt.Layer = PhysicsLayerNames.TriggerLayer;
        var frames = assets.Atlas.GetFrames("weather_bolt_" + variant);
        for (var i = 0; i < BOLT_SEGMENTS; i++)
        {
            var segment = bolt.CreateChild("Segment" + i, new Vector2(0f, i * BOLT_SEGMENT_HEIGHT));
            var renderer = segment.AddComponent<SpriteRenderer>();
            // Wraps round when there are fewer frames than segments: three frames give 0, 1, 2, 0,
            // 1, 2, 0, 1. An empty frame list would fail here with a division by zero.
            renderer.Sprite = frames[i % frames.Count];
            renderer.SortingLayerName = SortingLayerNames.Effects;
            var crackle = segment.AddComponent<DecorationAnimator>();
            crackle.frames = frames;
            crackle.framesPerSecond = 20f;
            // Starts neighbouring segments on different frames so they do not flicker in step. The
            // number is passed on unwrapped and reaches 9 for the last segment of variant 2.
            crackle.SetFrame(i + variant);
        }
        var impact = bolt.CreateChild("Impact");
        var impactRenderer = impact.AddComponent<SpriteRenderer>();
        impactRenderer.Sprite = assets.Sprite("weather_bolt_impact");
        impactRenderer.SortingLayerName = SortingLayerNames.Effects;
        impactRenderer.SortingOrder = 1;
        var flicker = impact.AddComponent<DecorationAnimator>();
        flicker.frames = assets.Atlas.GetFrames("weather_bolt_impact");
        flicker.framesPerSecond = 15f;

        // The collider sits on the bolt object itself, which carries the trigger layer, and starts
        // one segment high. ThunderBolt receives the segment height and the cloud's transform as
        // its top end.
        var box = bolt.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.6f, BOLT_SEGMENT_HEIGHT);
        var shape = bolt.AddComponent<ThunderBolt>();
        shape.segmentHeight = BOLT_SEGMENT_HEIGHT;
        shape.top = cloudObject.Transform;
        bolt.AddComponent<ThunderBoltTrigger>().cloud = cloud;
        return bolt;
    }

    /// <summary>
    /// Adds a particle system that stays idle until something plays it. With a zero emission rate
    /// it emits only the bursts its caller adds, so a caller that adds none gets an invisible
    /// effect.
    /// </summary>
    private static ParticleSystem OneShot(SceneObject owner, string sortingLayer, float duration)
    {
        var system = owner.AddComponent(new ParticleSystem(32));
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = duration;
        system.EmissionRate = 0f;
        // World space leaves particles where they were thrown, even if the owner moves on.
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.SortingLayerName = sortingLayer;
        return system;
    }
}
