/*
 * Follows thrown texts from the pool to the scene and back. The first test uses the numbers a
 * crystal throws when it is corrupted, the second calls the thrower directly with a parent of its
 * own. AvailableCount is the main measure: it falls by one for each text in flight and rises again
 * only when that text is taken back.
 */
using System.Numerics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Texts;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Crystals;

[Collection(GameHostCollection.Name)]
public sealed class TextThrowerTests : IDisposable
{
    private readonly CrystalScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Damage_numbers_rise_over_the_crystal_fade_and_return_to_their_pool()
    {
        var crystal = scene.PlaceOne();
        var pool = scene.Thrower.Pooler!;
        crystal.Corrupt(2.6f);
        crystal.Corrupt(0.4f);
        Assert.Equal(TextThrower.POOL_SIZE - 2, pool.AvailableCount);

        var thrown = new List<ThrownText>();
        // Texts waiting in the pool are inactive, so leaving those out yields just the two in
        // flight.
        pool.Container!.GetComponentsInChildren(thrown, includeInactive: false);
        Assert.Equal(2, thrown.Count);
        // Sorting makes the check independent of child order; in ordinal order the minus sign
        // comes before the digit.
        Assert.Equal(["-3", "0"], thrown.Select(t => t.TextRenderer!.Text).Order(StringComparer.Ordinal));
        Assert.All(thrown, t =>
        {
            Assert.Equal(GameColors.Red, t.TextRenderer!.Color);
            Assert.Equal(crystal.Transform.Position + new Vector2(0f, 1.5f), t.Transform.Position);
        });

        // After 11 frames the texts are partly faded and more than 0.1 above their start of 1.5
        // over the crystal.
        scene.Step(11);
        Assert.All(thrown, t =>
        {
            Assert.True(t.Transform.Position.Y > crystal.Transform.Position.Y + 1.6f);
            Assert.InRange(t.TextRenderer!.Color.A, 0.05f, 0.95f);
        });

        // At 16 frames in all both have ended, are inactive and are counted as available again.
        scene.Step(5);
        Assert.All(thrown, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.Equal(TextThrower.POOL_SIZE, pool.AvailableCount);
        // Health loses the exact amounts, 2.6 + 0.4 = 3; only the text is rounded.
        Assert.Equal(500f - 3f, crystal.Health, 0.001f);
    }

    [Fact]
    public void A_text_thrown_under_a_parent_that_goes_early_is_left_alone()
    {
        var pool = scene.Thrower.Pooler!;
        var holder = scene.Host.Graph.Create("Holder");
        scene.Thrower.Throw(new Vector2(3f, 3f), "7", GameColors.Gold, 1f, 0.5f, holder.Transform);
        Assert.Same(holder.Transform, holder.Transform.GetChild(0).Parent);
        // Destroying the parent takes the text with it while it is still in flight.
        scene.Host.Graph.Destroy(holder);
        // Runs past the text's end, so that anything still handling it has to cope with the text
        // being gone.
        scene.Step(20);
        // The destroyed text does not come back, so the pool stays one short from here on.
        Assert.Equal(TextThrower.POOL_SIZE - 1, pool.AvailableCount);

        // A text whose parent stays is taken back under the pool when it ends.
        var keeper = scene.Host.Graph.Create("Keeper");
        scene.Thrower.Throw(new Vector2(3f, 3f), "8", GameColors.Gold, 1f, 0.5f, keeper.Transform);
        scene.Step(20);
        Assert.Equal(0, keeper.Transform.ChildCount);
        // Still one short and not two: the second text was returned, and the missing one is that
        // lost with its holder.
        Assert.Equal(TextThrower.POOL_SIZE - 1, pool.AvailableCount);
    }
}
