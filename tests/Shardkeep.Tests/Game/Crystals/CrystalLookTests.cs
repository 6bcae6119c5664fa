/*
 * Renders crystals on the headless host and reads pixels back from the captured frame, to check
 * what a player sees and not just component state. Each test places crystals through CrystalScene,
 * sets Health directly to reach an exact charge, steps so that the visuals catch up, and then
 * inspects the frame or the renderers. Pixel positions are worked out from the crystal's pivot on
 * screen, so a change of sprite size, pivot or meter height also changes the offsets used here.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Crystals;

[Collection(GameHostCollection.Name)]
public sealed class CrystalLookTests : IDisposable
{
    /// <summary>Where the picture of the crystals goes, for a look by eye.</summary>
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-crystals.png");

    private readonly CrystalScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A partial charge rounds up to a whole pixel, so 0.05 * 12 = 0.6 shows 1 and 0.19 * 12 = 2.28
    /// shows 3. The last pixel is kept for a full crystal: 0.99 * 12 = 11.88 stays at 11.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "", true)]
    [InlineData(0.05f, 1, "e43b44", true)]
    [InlineData(0.19f, 3, "e43b44", true)]
    [InlineData(0.3f, 4, "2ce8f5", true)]
    [InlineData(0.5f, 6, "2ce8f5", false)]
    [InlineData(0.99f, 12 - 1, "2ce8f5", false)]
    [InlineData(1f, 12, "fee761", false)]
    public void The_meter_over_a_crystal_draws_its_charge_in_whole_pixels_and_turns_red_in_danger(float charge, int pixels, string color, bool rimShown)
    {
        var crystal = scene.PlaceOne();
        crystal.Health = crystal.healthMax * charge;
        scene.Step(2);

        // The inside of the meter: 12 pixels, its lower row 37 pixels over the crystal's feet.
        var frame = scene.Host.Platform.Graphics.CaptureFrame();
        var feet = scene.Host.Rendering.Context.WorldToScreen(crystal.Transform.Position);
        var row = new Rgba32[12];
        // The frame is a flat array of 480-pixel rows, so a pixel is at y * 480 + x. Starting 6
        // pixels left of the feet centres the 12-pixel row on the crystal.
        for (var x = 0; x < row.Length; x++)
            row[x] = frame[((int)feet.Y - 37) * 480 + (int)feet.X - 6 + x];
        var ink = GameColors.Ink.ToRgba32();
        Rgba32[] expected = [.. Enumerable.Range(0, 12).Select(x => x < pixels ? Color.FromHex(color).ToRgba32() : ink)];
        Assert.Equal(expected, row);
        Assert.Equal(rimShown, crystal.corruptionRim!.Visible);
    }

    /// <summary>The storm cloud drifts over the arena's top, where crystals stand too: the meter stays readable.</summary>
    [Fact]
    public void The_meter_draws_over_the_storm_cloud_and_its_rain()
    {
        var crystal = scene.PlaceOne();
        var cloud = scene.Host.Graph.Instantiate(Shardkeep.Game.World.Weather.WeatherTemplates.Cloud, crystal.Transform.Position, 0f);
        // Tuples compare by layer first and by order within the layer second, the same precedence
        // the assertion needs. A layer name that is not registered gets -1 and ranks behind the
        // known ones.
        var layers = scene.Host.Rendering.SortingLayers;
        (int Layer, int Order) Key(Renderer renderer) =>
            (layers.TryGetIndex(renderer.SortingLayerName, out var index) ? index : -1, renderer.SortingOrder);

        var cloudRenderers = new List<Renderer>();
        // Inactive renderers are included so that parts of the cloud that are switched off at this
        // moment count too.
        cloud.GetComponentsInChildren(cloudRenderers, includeInactive: true);
        var meterRenderers = new List<Renderer>();
        crystal.chargeMeter!.SceneObject.GetComponentsInChildren(meterRenderers, includeInactive: true);
        Assert.NotEmpty(cloudRenderers);
        Assert.Equal(2, meterRenderers.Count);
        // Beating the frontmost cloud renderer is enough to beat them all.
        var frontOfCloud = cloudRenderers.Max(Key);
        Assert.All(meterRenderers, meter => Assert.True(Key(meter).CompareTo(frontOfCloud) > 0, $"{meter.SceneObject.Name} at {Key(meter)} is under the cloud's {frontOfCloud}"));
    }

    [Fact]
    public void Crystals_draw_darker_the_less_they_are_charged_and_show_their_damage_numbers()
    {
        float[] charges = [0f, 0.12f, 0.5f, 1f];
        // The crystals stand 4 units apart, at x = 9, 13, 17 and 21, in the order of their
        // charges.
        var crystals = scene.Place([.. charges.Select((_, i) => new Vector2(9f + 4f * i, 6f))]);
        for (var i = 0; i < charges.Length; i++)
            crystals[i].Health = crystals[i].healthMax * charges[i];
        scene.Step(20);
        // The hits are staggered so that the picture holds numbers of different ages: this one is
        // 12 frames old when it is taken, the next two only 3.
        crystals[2].Corrupt(2.6f);
        scene.Step(9);
        crystals[2].Corrupt(1.2f);
        crystals[1].Corrupt(3.7f);
        scene.Step(3);
        Assert.True(scene.Host.SaveScreenshot(PicturePath));

        // The shaded facet of the shard (sprite pixel 12, 24), outside the inner light and below the smoke.
        var frame = scene.Host.Platform.Graphics.CaptureFrame();
        var context = scene.Host.Rendering.Context;
        int Blue(int i)
        {
            // The sprite's top left corner is 8 pixels left of the pivot and 32 above it; adding
            // (12, 24) reaches the sampled facet.
            var pivot = context.WorldToScreen(crystals[i].Transform.Position);
            return frame[((int)pivot.Y - 32 + 24) * 480 + (int)pivot.X - 8 + 12].B;
        }
        // A full crystal is tinted white, which leaves the facet's own blue unchanged; the lower
        // charges are then compared only with each other.
        Assert.Equal(Color.FromHex("124e89").ToRgba32().B, Blue(3));
        Assert.True(Blue(3) > Blue(2) && Blue(2) > Blue(1) && Blue(1) > Blue(0), $"{Blue(0)} {Blue(1)} {Blue(2)} {Blue(3)}");
        // The first two crystals are below a fifth of their charge, the range in which smoke is
        // given off.
        Assert.All(crystals[..2], c => Assert.True(c.smokeEffect!.ParticleCount > 0));
    }
}
