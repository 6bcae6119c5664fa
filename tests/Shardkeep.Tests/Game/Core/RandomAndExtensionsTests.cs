/*
 * Covers the seeded random source and the extension methods for random items, vectors, layer masks
 * and the transform tree. An ImRandom built from a number repeats its draws, while one built from
 * a RandomStreams value takes its seed from the current host. Tests that depend on the host
 * therefore create a TestHost first.
 */
using System.Numerics;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class RandomAndExtensionsTests
{
    [Fact]
    public void ImRandom_repeats_for_a_seed_and_keeps_ranges()
    {
        var a = new ImRandom(77);
        var b = new ImRandom(77);
        var drawsA = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        var drawsB = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToList();
        Assert.Equal(drawsA, drawsB);
        // The upper bound is exclusive, so a range from 0 to 1 can give nothing but 0.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, a.Range(0, 1)));
        Assert.Equal(77, a.Seed);
    }

    [Fact]
    public void Unseeded_ImRandom_and_random_items_draw_from_the_hosts_source()
    {
        using var first = new TestHost(seed: 5);
        var seedA = new ImRandom(RandomStreams.BACKGROUNDS).Seed;
        // Ends the first host before the second begins, so that they do not overlap; the using
        // disposes it again at the end of the method, so Dispose has to bear a second call.
        first.Dispose();
        using var second = new TestHost(seed: 5);
        Assert.Equal(seedA, new ImRandom(RandomStreams.BACKGROUNDS).Seed);

        Assert.Equal("only", new[] { "only" }.GetRandomItem());
        Assert.Equal("only", new List<string> { "only" }.GetRandomItem(new ImRandom(3)));
    }

    /// <summary>
    /// The vectors need not have length one: (0, -2) gives -90, and not 270, as atan2 returns
    /// negative angles below the x axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -2f, -90f)]
    public void GetAngle_is_atan2_in_degrees(float x, float y, float degrees) =>
        Assert.Equal(degrees, new Vector2(x, y).GetAngle(), 3);

    /// <summary>
    /// Layer 34 is 2 modulo 32, and bit 2 is the one set in 0b100, so it counts as contained.
    /// </summary>
    [Theory]
    [InlineData(0b100, 2, true)]
    [InlineData(0b100, 34, true)]
    [InlineData(0b100, 1, false)]
    public void ContainsLayer_takes_the_layer_modulo_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, mask.ContainsLayer(layer));

    [Fact]
    public void Children_and_components_come_depth_first_in_child_order()
    {
        using var test = new TestHost();
        var root = test.Create("root");
        root.AddComponent<TaskRunner>();
        var a = root.CreateChild("a");
        a.CreateChild("a1").AddComponent<TaskRunner>();
        root.CreateChild("b").AddComponent<TaskRunner>();

        Assert.Equal(["a", "b"], root.Transform.GetChildren().Select(t => t.Name));
        var list = new List<Shardkeep.Engine.Core.Transform> { root.Transform };
        // Appends the direct children a and b to the root already in the list, which makes three;
        // a1 is a grandchild and is left out.
        root.Transform.GetChildren(list, clearTheList: false);
        Assert.Equal(3, list.Count);
        // The root's own component comes first; a has none and is passed over, but the search
        // still goes down to a1 before it reaches b.
        Assert.Equal(["root", "a1", "b"], root.Transform.GetAllComponents<TaskRunner>().Select(c => c.Name));

        root.DestroyAllChildren();
        test.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
