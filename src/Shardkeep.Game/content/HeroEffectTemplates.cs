using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Effects;

namespace Shardkeep.Game.Content;

/// <summary>
/// The particle effects the heroes carry. Each builder adds one configured system to the object it
/// is given (a hero, or a child placed where the effect should sit, such as a staff tip) and returns
/// it; the hero plays and stops it. None plays on its own. Positions are relative to the object, whose
/// origin is the hero's feet.
/// </summary>
public static class HeroEffectTemplates
{
    public const string PEACE_SPRITE = "fx_peace";
    public const string SMOKE_SPRITE = "fx_smoke";
    public const string SPARK_SPRITE = "fx_spark";
    public const string SHADOW_SPRITE = "fx_shadow";
    public const string EMBER_SPRITE = "fx_ember";
    public const string FROST_SPRITE = "fx_frost";

    /// <summary>The Ranger's after-images sit just behind the hero on the characters' layer.</summary>
    public const int SHADOW_SORTING_ORDER = -1;

    /// <summary>Seconds an after-image takes to fade.</summary>
    public const float SHADOW_FADE = 0.3f;

    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    /// <summary>The hero's chest, 12 px above the feet.</summary>
    private static readonly Vector2 Chest = new(0f, 12f * PIXEL);

    private static readonly Color PaleGreen = Color.FromHex("63c74d");
    private static readonly Color Cyan = Color.FromHex("2ce8f5");
    private static readonly Color SkyBlue = Color.FromHex("0099db");
    private static readonly Color Steel = Color.FromHex("5a6988");
    private static readonly Color Mist = Color.FromHex("8b9bb4");
    private static readonly Color Lemon = Color.FromHex("fee761");
    private static readonly Color Amber = Color.FromHex("feae34");
    private static readonly Color Ember = Color.FromHex("f77622");
    private static readonly Color Blood = Color.FromHex("e43b44");

    /// <summary>Soft pale green and white motes drifting up around the hero while peace lasts.</summary>
    public static ParticleSystem PeaceEffect(SceneObject owner)
    {
        var motes = EffectParticles.Add(owner, 32, PEACE_SPRITE, SortingLayerNames.Effects);
        motes.SimulationSpace = ParticleSimulationSpace.Local;
        motes.EmissionRate = new FloatRange(8f, 11f);
        motes.StartLifetime = new FloatRange(1f, 1.6f);
        motes.StartSpeed = new FloatRange(0.3f, 0.6f);
        motes.StartColor = new ColorRange(Color.White, Color.Lerp(Color.White, PaleGreen, 0.6f));
        motes.Shape.Type = ParticleShapeType.Box;
        motes.Shape.BoxSize = new Vector2(20f * PIXEL, 22f * PIXEL);
        motes.Shape.Offset = Chest;
        motes.ColorOverLifetime = EffectParticles.FadeInOut(0.85f);
        return motes;
    }

    /// <summary>A puff of smoke shot through with sparks as the hero collapses.</summary>
    public static ParticleSystem DeathEffect(SceneObject owner)
    {
        var smoke = EffectParticles.Add(owner, 40, SMOKE_SPRITE, SortingLayerNames.Effects);
        Burst(smoke, 0.8f, 18, 24);
        smoke.StartLifetime = new FloatRange(0.5f, 0.9f);
        // Slow and fast puffs together, so it billows rather than rings.
        smoke.StartSpeed = new FloatRange(0.1f, 1.6f);
        smoke.StartColor = new ColorRange(Mist, Steel);
        smoke.GravityModifier = -0.04f;
        smoke.Shape.Type = ParticleShapeType.Circle;
        smoke.Shape.Radius = 2f * PIXEL;
        smoke.Shape.Offset = Chest;
        smoke.ColorOverLifetime = EffectParticles.FadeOut(0.4f);

        var sparkObject = owner.CreateChild("DeathSparks");
        var sparks = EffectParticles.Add(sparkObject, 32, SPARK_SPRITE, SortingLayerNames.Effects, 1);
        Burst(sparks, 0.8f, 14, 18);
        sparks.StartLifetime = new FloatRange(0.3f, 0.6f);
        sparks.StartSpeed = new FloatRange(2f, 4.5f);
        sparks.StartColor = new ColorRange(Color.White, Lemon);
        sparks.GravityModifier = 0.5f;
        sparks.Shape.Type = ParticleShapeType.Circle;
        sparks.Shape.Radius = 3f * PIXEL;
        sparks.Shape.Offset = Chest;
        sparks.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Amber), (1f, Blood.WithAlpha(0f)));
        sparkObject.AddComponent<ParticleSystemFollower>().leader = smoke;
        return smoke;
    }

    /// <summary>A blue-white shimmer rising around the Knight while his power is on.</summary>
    public static ParticleSystem KnightPowerEffect(SceneObject owner)
    {
        var shimmer = EffectParticles.Add(owner, 48, SPARK_SPRITE, SortingLayerNames.Effects);
        shimmer.SimulationSpace = ParticleSimulationSpace.Local;
        shimmer.EmissionRate = new FloatRange(30f, 36f);
        shimmer.StartLifetime = new FloatRange(0.4f, 0.8f);
        shimmer.StartSpeed = new FloatRange(0.8f, 1.8f);
        shimmer.StartSize = new FloatRange(0.5f, 1f);
        shimmer.StartColor = new ColorRange(Color.White, Cyan);
        shimmer.Shape.Type = ParticleShapeType.Box;
        shimmer.Shape.BoxSize = new Vector2(18f * PIXEL, 20f * PIXEL);
        shimmer.Shape.Offset = Chest;
        shimmer.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Cyan), (1f, SkyBlue.WithAlpha(0f)));
        return shimmer;
    }

    /// <summary>Dark after-images left in the world behind the running Ranger, each gone in <see cref="SHADOW_FADE"/> s.</summary>
    public static ParticleSystem NinjaShadowEffect(SceneObject owner)
    {
        var shadows = EffectParticles.Add(owner, 12, SHADOW_SPRITE, SortingLayerNames.PlayableCharacters, SHADOW_SORTING_ORDER);
        shadows.EmissionRate = 15f;
        shadows.StartLifetime = SHADOW_FADE;
        shadows.StartSpeed = 0f;
        shadows.StartColor = Color.White.WithAlpha(0.6f);
        shadows.Shape.Type = ParticleShapeType.Circle;
        shadows.Shape.Radius = 0f;
        shadows.ColorOverLifetime = new ColorGradient(Color.White, Color.TransparentWhite);
        return shadows;
    }

    /// <summary>Embers swirling at the staff tip while the Wizard's fire is on.</summary>
    public static ParticleSystem WizardFireBallEffect(SceneObject owner)
    {
        var embers = StaffTip(owner, EMBER_SPRITE);
        embers.StartColor = new ColorRange(Color.White, Lemon);
        embers.GravityModifier = -0.12f;
        embers.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.35f, Amber), (0.7f, Ember), (1f, Blood.WithAlpha(0f)));
        return embers;
    }

    /// <summary>Frost swirling at the staff tip while the Wizard's ice is on.</summary>
    public static ParticleSystem WizardIceBallEffect(SceneObject owner)
    {
        var frost = StaffTip(owner, FROST_SPRITE);
        frost.StartColor = new ColorRange(Color.White, Cyan);
        frost.GravityModifier = 0.04f;
        frost.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Cyan), (1f, SkyBlue.WithAlpha(0f)));
        return frost;
    }

    /// <summary>A golden burst of sparks shooting up out of the light shaft around the hero.</summary>
    public static ParticleSystem LevelUpSparkles(SceneObject owner)
    {
        var sparkles = EffectParticles.Add(owner, 96, SPARK_SPRITE, SortingLayerNames.Effects, 2);
        Burst(sparkles, 1.5f, 36, 44);
        sparkles.EmissionRate = 25f;
        sparkles.StartLifetime = new FloatRange(0.5f, 1.1f);
        sparkles.StartSpeed = new FloatRange(1.5f, 5f);
        sparkles.StartSize = new FloatRange(0.5f, 1f);
        sparkles.StartColor = new ColorRange(Color.White, Lemon);
        sparkles.GravityModifier = 0.15f;
        sparkles.Shape.Type = ParticleShapeType.Cone;
        sparkles.Shape.Radius = 10f * PIXEL;
        sparkles.Shape.Angle = 20f;
        sparkles.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.4f, Lemon), (0.8f, Amber), (1f, Amber.WithAlpha(0f)));
        return sparkles;
    }

    /// <summary>One pass of <paramref name="seconds"/> that fires a burst at its start.</summary>
    private static void Burst(ParticleSystem system, float seconds, int min, int max)
    {
        system.Looping = false;
        system.Duration = seconds;
        system.EmissionRate = 0f;
        system.Bursts.Add(new ParticleBurst(0f, min, max));
    }

    /// <summary>A small ring of motes carried at the object's position, drifting out and fading.</summary>
    private static ParticleSystem StaffTip(SceneObject owner, string sprite)
    {
        var tip = EffectParticles.Add(owner, 32, sprite, SortingLayerNames.Effects);
        tip.SimulationSpace = ParticleSimulationSpace.Local;
        tip.EmissionRate = new FloatRange(18f, 24f);
        tip.StartLifetime = new FloatRange(0.35f, 0.7f);
        tip.StartSpeed = new FloatRange(0.2f, 0.7f);
        tip.Shape.Type = ParticleShapeType.Circle;
        tip.Shape.Radius = 3f * PIXEL;
        tip.Shape.RadiusThickness = 0.4f;
        return tip;
    }
}
