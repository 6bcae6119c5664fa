using System.Numerics;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Crystals;

[Collection(GameHostCollection.Name)]
public sealed class CrystalLookTests : IDisposable
{
    /// <summary>Where the picture of the crystals goes, for a look by eye.</summary>
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-crystals.png");

    private readonly CrystalScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Crystals_draw_darker_the_less_they_are_charged_and_show_their_damage_numbers()
    {
        float[] charges = [0f, 0.12f, 0.5f, 1f];
        var crystals = scene.Place([.. charges.Select((_, i) => new Vector2(9f + 4f * i, 6f))]);
        for (var i = 0; i < charges.Length; i++)
            crystals[i].Health = crystals[i].healthMax * charges[i];
        scene.Step(20);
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
            var pivot = context.WorldToScreen(crystals[i].Transform.Position);
            return frame[((int)pivot.Y - 32 + 24) * 480 + (int)pivot.X - 8 + 12].B;
        }
        Assert.Equal(Color.FromHex("124e89").ToRgba32().B, Blue(3));
        Assert.True(Blue(3) > Blue(2) && Blue(2) > Blue(1) && Blue(1) > Blue(0), $"{Blue(0)} {Blue(1)} {Blue(2)} {Blue(3)}");
        Assert.All(crystals[..2], c => Assert.True(c.smokeEffect!.ParticleCount > 0));
    }
}
