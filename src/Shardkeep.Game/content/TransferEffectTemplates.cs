using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Transfer;

namespace Shardkeep.Game.Content;

/// <summary>
/// The flows of souls and health: the hero's two heal streams into a crystal, and the soul cloud a
/// dead enemy leaves for the hero. Each is a root whose first child carries the particle system
/// and the behaviour that steers it.
/// </summary>
public static class TransferEffectTemplates
{
    public const string HEALTH_SPRITE = "fx_health";
    public const string SOUL_SPRITE = "fx_soul";
    public const string SOUL_BIG_SPRITE = "fx_soul_big";

    /// <summary>Where in a crystal the heal streams end: its heart, a unit above its foot.</summary>
    public static readonly Vector2 CrystalHeartOffset = new(0f, 1f);

    private static readonly Color Cyan = Color.FromHex("2ce8f5");
    private static readonly Color SkyBlue = Color.FromHex("0099db");
    private static readonly Color Coral = Color.FromHex("f6757a");

    /// <summary>Red drops of the hero's health poured into a crystal.</summary>
    public static readonly ObjectTemplate HealthTransfer = new("HealthTransfer", root =>
        HeroStream(root, HEALTH_SPRITE, new ColorRange(Color.White, Coral)));

    /// <summary>Cyan wisps of the hero's souls poured into a crystal.</summary>
    public static readonly ObjectTemplate SoulTransfer = new("SoulTransfer", root =>
        HeroStream(root, SOUL_SPRITE, new ColorRange(Color.White, Cyan)));

    /// <summary>
    /// The souls of a dead enemy: a cyan cloud hovering where it fell, waiting for the hero. Whoever
    /// makes it sets the souls, the emission time once collected and where on the hero it flows.
    /// </summary>
    public static readonly ObjectTemplate DeadEnemySoul = new("DeadEnemySoul", root =>
    {
        var souls = root.CreateChild("Souls");
        var wisps = EffectParticles.Add(souls, 64, SOUL_SPRITE, SortingLayerNames.Effects, 1);
        wisps.PlayOnAwake = true;
        wisps.EmissionRate = new FloatRange(22f, 28f);
        wisps.StartLifetime = new FloatRange(0.6f, 1.2f);
        wisps.StartSpeed = new FloatRange(0.1f, 0.4f);
        wisps.StartColor = new ColorRange(Color.White, Cyan);
        // A slow rise, so the cloud seems to breathe rather than sit.
        wisps.GravityModifier = -0.03f;
        wisps.Shape.Type = ParticleShapeType.Circle;
        wisps.Shape.Radius = 0.4f;
        wisps.ColorOverLifetime = EffectParticles.FadeInOut();
        souls.AddComponent<TransferDeadParticleEffectController>().destroyAutomatically = true;

        // The cloud's glowing heart: a few big wisps that stay put with it.
        var heart = EffectParticles.Add(souls.CreateChild("Heart"), 12, SOUL_BIG_SPRITE, SortingLayerNames.Effects);
        heart.PlayOnAwake = true;
        heart.SimulationSpace = ParticleSimulationSpace.Local;
        heart.EmissionRate = new FloatRange(5f, 7f);
        heart.StartLifetime = new FloatRange(0.7f, 1.1f);
        heart.StartSpeed = new FloatRange(0.05f, 0.2f);
        heart.StartColor = new ColorRange(Color.White, SkyBlue);
        heart.Shape.Type = ParticleShapeType.Circle;
        heart.Shape.Radius = 0.15f;
        heart.ColorOverLifetime = EffectParticles.FadeInOut(0.8f);
    });

    private static void HeroStream(SceneObject root, string sprite, ColorRange colors)
    {
        var particles = root.CreateChild("Particles");
        var stream = EffectParticles.Add(particles, 64, sprite, SortingLayerNames.Effects);
        // The hero stands beside the crystal it feeds: the stream rises from all around the hero's
        // body, so it is seen on its short way in rather than as a flicker at the hero's chest.
        stream.EmissionRate = 120f;
        stream.StartLifetime = new FloatRange(0.8f, 1.1f);
        stream.StartSpeed = new FloatRange(0.8f, 1.6f);
        stream.StartColor = colors;
        stream.Shape.Type = ParticleShapeType.Circle;
        stream.Shape.Radius = 0.6f;
        stream.ColorOverLifetime = EffectParticles.FadeOut(0.7f);
        var controller = particles.AddComponent<TransferParticleEffectController>();
        controller.destinationPointOffset = CrystalHeartOffset;
    }
}
