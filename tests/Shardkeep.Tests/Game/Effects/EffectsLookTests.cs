/*
 * Fills one arena with hero projectiles, a soul cloud, two transfer streams and the hero effects,
 * steps it, writes two PNG pictures and then checks what is alive and on which sorting layer.
 * Order matters: streams and lasting effects run first to build up particles, while projectiles,
 * the death effect and the level-up sparkles start last, so that they are still on screen when the
 * frame is captured. Stream and At build the pieces, Renderers gathers components for the checks,
 * and SaveZoomed enlarges the captured frame.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes.Projectiles;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.World.Transfer;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Effects;

/// <summary>Renders the heroes' projectiles, the soul and heal flows and the hero effects in an arena, for a look by eye.</summary>
[Collection(GameHostCollection.Name)]
public sealed class EffectsLookTests
{
    /// <summary>
    /// The name is fixed, so each run uses the same path in the temp folder.
    /// </summary>
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-effects.png");

    /// <summary>The same picture three times larger, to judge single pixels.</summary>
    public static readonly string ZoomedPicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-effects-x3.png");

    [Fact]
    public void Projectiles_flows_and_hero_effects_show_on_their_layers()
    {
        using var scene = new PickupScene(world: 1);
        var graph = scene.Graph;

        // Projectiles in flight on the lower half, some thrown to the left.
        var thrown = new List<PlayerProjectileController>();
        (ObjectTemplate Template, float X, float Y, float Direction, Element Element)[] shots =
        [
            (HeroProjectileTemplates.SwordWave, 2f, 2.5f, 1f, Element.None),
            (HeroProjectileTemplates.NinjaShuriken, 2f, 4f, 1f, Element.None),
            (HeroProjectileTemplates.ElementalBall, 2f, 5.5f, 1f, Element.Fire),
            (HeroProjectileTemplates.ElementalBall, 28f, 5.5f, -1f, Element.Ice),
            (HeroProjectileTemplates.BurningSkull, 28f, 2.5f, -1f, Element.None),
            (HeroProjectileTemplates.MonsterProjectile, 28f, 4f, -1f, Element.None),
        ];

        // The souls of a fallen enemy, waiting; the hero's soul stream feeding a crystal.
        var cloud = graph.Instantiate(TransferEffectTemplates.DeadEnemySoul, new Vector2(13f, 9.5f));
        graph.Instantiate(LightStoneTemplates.Crystal, new Vector2(17f, 8f));
        // The streams need a Transform to aim at, so a bare object on the crystal's spot serves as
        // their target.
        var crystal = graph.Create("CrystalHeart", new Vector2(17f, 8f));
        var soulStream = Stream(graph, TransferEffectTemplates.SoulTransfer, new Vector2(15.6f, 8.75f), crystal.Transform);
        var healthStream = Stream(graph, TransferEffectTemplates.HealthTransfer, new Vector2(18.4f, 8.75f), crystal.Transform);

        // The hero effects, each on a spot of its own along the top.
        var spots = new List<(SceneObject Spot, ParticleSystem System)>();
        // Gives the builder a fresh object at the spot and records the pair for the checks at the
        // end. The system is also returned because three of the effects are handled apart from the
        // rest.
        ParticleSystem At(float x, float y, Func<SceneObject, ParticleSystem> build)
        {
            var spot = graph.Create("Hero effect", new Vector2(x, y));
            var system = build(spot);
            spots.Add((spot, system));
            return system;
        }
        At(3f, 11f, HeroEffectTemplates.PeaceEffect);
        At(6f, 11f, HeroEffectTemplates.KnightPowerEffect);
        At(9f, 12f, HeroEffectTemplates.WizardFireBallEffect);
        At(11f, 12f, HeroEffectTemplates.WizardIceBallEffect);
        var runner = At(20f, 13f, HeroEffectTemplates.NinjaShadowEffect);
        var death = At(25f, 11f, HeroEffectTemplates.DeathEffect);
        var levelUp = At(27.5f, 11f, HeroEffectTemplates.LevelUpSparkles);
        scene.Step();
        // Death and level-up are held back: played here, they would already be 1.2 seconds old
        // when the projectiles are launched.
        foreach (var (_, system) in spots)
        {
            if (system != death && system != levelUp)
                system.Play();
        }
        soulStream.SetRunningState(true);
        healthStream.SetRunningState(true);
        // Gives the streams and the cloud time to fill; the cloud must hold more than ten
        // particles at the end.
        scene.StepSeconds(1.2f);

        // Thrown only after the warm-up, so just eight frames of flight lie between the throw and
        // the picture.
        foreach (var (template, x, y, direction, element) in shots)
        {
            var projectile = graph.Instantiate(template, new Vector2(x, y)).GetComponent<PlayerProjectileController>()!;
            // Only the elemental ball's Throw takes an element; for the other shots the Element
            // column is unused.
            if (projectile is WizardElementalBallController ball)
                ball.Throw(direction, element);
            else
                projectile.Throw(direction);
            thrown.Add(projectile);
        }
        death.Play();
        levelUp.Play();
        // The Ranger runs left to right along the top ledge.
        for (var frame = 0; frame < 8; frame++)
        {
            // Eight moves of 0.25 carry the runner from x = 20 to 22, so the shadow effect is seen
            // in motion rather than on one spot.
            runner.Transform.Position += new Vector2(0.25f, 0f);
            scene.Step();
        }
        // Both pictures are written before the checks below, so a failing check still leaves them
        // to look at.
        Assert.True(scene.Save(PicturePath));
        SaveZoomed(scene, ZoomedPicturePath, 3);

        foreach (var projectile in thrown)
        {
            Assert.True(projectile.IsThrown);
            foreach (var renderer in Renderers<Renderer>(projectile.SceneObject))
                Assert.Equal(SortingLayerNames.Projectiles, renderer.SortingLayerName);
            // One particle system with live particles is enough; a projectile may carry others
            // that are empty.
            Assert.Contains(Renderers<ParticleSystem>(projectile.SceneObject), p => p.ParticleCount > 0);
        }
        foreach (var (spot, system) in spots)
        {
            Assert.True(system.ParticleCount > 0, $"{spot.Name} shows nothing");
            // A hero effect must wait for an explicit Play and not start with its object.
            Assert.False(system.PlayOnAwake);
            // The runner's shadow belongs on the characters' layer; the other spots use the
            // effects' layer.
            Assert.Equal(system == runner ? SortingLayerNames.PlayableCharacters : SortingLayerNames.Effects, system.SortingLayerName);
        }
        Assert.True(cloud.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!.ParticleCount > 10);
        Assert.True(soulStream.ParticleSystem!.ParticleCount > 0 && healthStream.ParticleSystem!.ParticleCount > 0);
    }

    /// <summary>
    /// Clones the template and returns the controller from the root's first child, already aimed.
    /// The stream does not run until the caller calls SetRunningState(true).
    /// </summary>
    private static TransferParticleEffectController Stream(SceneGraph graph, ObjectTemplate template, Vector2 at, Transform destination)
    {
        var stream = graph.Instantiate(template, at).Transform.GetChild(0).SceneObject.GetComponent<TransferParticleEffectController>()!;
        stream.destinationPoint = destination;
        return stream;
    }

    /// <summary>
    /// Collects from the object and its children, inactive ones included, so a part that is
    /// switched off is checked too.
    /// </summary>
    private static List<T> Renderers<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Enlarges without smoothing: integer division maps each target pixel back to its source
    /// pixel. With zoom 3, target columns 3, 4 and 5 read source column 1. Call it with no step
    /// after Save, or the two pictures show different frames.
    /// </summary>
    private static void SaveZoomed(PickupScene scene, string path, int zoom)
    {
        var graphics = scene.Host.Platform.Graphics;
        int width = graphics.TargetWidth, height = graphics.TargetHeight;
        var frame = graphics.CaptureFrame();
        var pixels = new Rgba32[width * zoom * height * zoom];
        for (var y = 0; y < height * zoom; y++)
        {
            for (var x = 0; x < width * zoom; x++)
                pixels[y * width * zoom + x] = frame[y / zoom * width + x / zoom];
        }
        PngWriter.Write(path, width * zoom, height * zoom, pixels);
    }
}
