/*
 * Checks how each world's background is dressed from a seed: one background is kept, and
 * placeholder points give way to numbered, animated decorations. Each test builds its own
 * BackgroundScene, calls Dress, and steps a frame before reading the result, except the one that
 * calls GetRandomSpawnPoints directly. Dressing turns a dressed scene into a list of strings, so
 * two runs can be compared after their hosts are gone.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.World.Backgrounds;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.World;

[Collection(GameHostCollection.Name)]
public sealed class BackgroundManagerTests
{
    public static TheoryData<int> Worlds => [0, 1, 2, 3, 4];

    /// <summary>Everything the dressing left under the decorations: each decoration's name and position.</summary>
    private static List<string> Dressing(BackgroundManagerControllerBase manager)
    {
        // The background's name comes first; the count of distinct backgrounds relies on finding
        // it at index 0.
        var result = new List<string> { manager.background!.Name };
        foreach (var container in manager.decorations!.Children)
        {
            foreach (var item in container.Children)
                result.Add($"{container.Name}/{item.Name}@{item.Position}");
        }
        return result;
    }

    private static List<string> DressAfterFirstFrame(int world, int seed)
    {
        // The scene is disposed on return, so a second call with the same seed starts from a fresh
        // host and shares no state with the first.
        using var scene = new BackgroundScene();
        var manager = scene.Dress(world, seed);
        scene.Step();
        return Dressing(manager);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_same_seed_gives_the_same_background_and_decorations_and_no_placeholder_survives(int world)
    {
        var first = DressAfterFirstFrame(world, 11);
        Assert.Equal(first, DressAfterFirstFrame(world, 11));
        // More than 3 entries means the background and at least three decorations.
        Assert.True(first.Count > 3, $"world {world + 1} got only {string.Join(", ", first)}");
        Assert.DoesNotContain(first, item => item.Contains("/Point@", StringComparison.Ordinal));
        // Twelve seeds must bring up at least two different backgrounds, which shows that the seed
        // matters, and no more than three.
        var backgrounds = Enumerable.Range(0, 12).Select(seed => DressAfterFirstFrame(world, seed)[0]).Distinct().Count();
        Assert.InRange(backgrounds, 2, 3);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Only_the_kept_background_stays_and_decorations_are_numbered_from_one_per_container(int world)
    {
        using var scene = new BackgroundScene();
        var manager = scene.Dress(world, 3);
        scene.Step();
        var backgrounds = manager.SceneObject.FindChild(BackgroundManagerControllerBase.BACKGROUNDS)!.Transform;
        // Single fails if a rejected background is still a child after the frame; Same then ties
        // the survivor to the manager's own reference.
        Assert.Same(manager.background, Assert.Single(backgrounds.Children));
        Assert.True(manager.background!.SceneObject.ActiveInHierarchy);
        Assert.True(manager.isSideWallsExist);
        foreach (var container in manager.decorations!.Children)
        {
            // The number is what follows the last underscore, so a name ending in _3 gives 3. A
            // name without a numeric ending makes the parse throw and fails the test.
            var numbers = container.Children.Select(child => int.Parse(child.Name[(child.Name.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Compared in child order, so gaps, repeats and swapped numbers all fail; an empty
            // container passes.
            Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
        }
    }

    [Theory]
    [InlineData(0, "DemonEyes", 5, 9)]
    [InlineData(0, "Torchs", 2, 7)]
    [InlineData(0, "Lanterns", 2, 3)]
    [InlineData(1, "DemonEyes", 5, 9)]
    [InlineData(1, "LiquidFlows", 1, 1)]
    [InlineData(2, "FireBugs", 4, 7)]
    [InlineData(4, "DemonEyes", 5, 9)]
    public void Counted_decorations_stay_within_their_settings_for_every_seed(int world, string container, int min, int max)
    {
        for (var seed = 0; seed < 6; seed++)
        {
            using var scene = new BackgroundScene();
            var manager = scene.Dress(world, seed);
            scene.Step();
            // Not every seed has to produce the container; a missing one counts as the minimum and
            // passes.
            var count = manager.decorations!.SceneObject.FindChild(container)?.Transform.ChildCount ?? min;
            Assert.InRange(count, min, max);
        }
    }

    [Fact]
    public void A_container_with_exactly_the_minimum_placeholders_yields_all_of_them_in_picking_order()
    {
        using var scene = new BackgroundScene();
        var manager = scene.Dress(0, 5);
        var container = scene.Graph.Create("Container");
        for (var i = 0; i < 3; i++)
            container.CreateChild("Point", new Vector2(i, 0f));
        // Minimum and maximum both equal the three placeholders, so none may be left out or
        // returned twice. The container must be empty as soon as the call returns, with no frame
        // stepped in between.
        var points = manager.GetRandomSpawnPoints(container.Transform, 3, 3);
        Assert.Equal(3, points.Count);
        Assert.Equal(3, points.Distinct().Count());
        Assert.Equal(0, container.Transform.ChildCount);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_decoration_animates(int world)
    {
        using var scene = new BackgroundScene();
        var manager = scene.Dress(world, 2);
        scene.Step();
        var animators = new List<DecorationAnimator>();
        manager.decorations!.SceneObject.GetComponentsInChildren(animators, includeInactive: false);
        // An animator with a single frame can never change, so only those with several are
        // watched.
        var moving = animators.Where(animator => animator.frames.Count > 1).ToList();
        Assert.NotEmpty(moving);
        // Each set starts with the frame showing now; a second entry within the 30 steps proves
        // that the animator moved.
        var seen = moving.Select(animator => new HashSet<int> { animator.Frame }).ToList();
        for (var frame = 0; frame < 30; frame++)
        {
            scene.Step();
            for (var i = 0; i < moving.Count; i++)
                seen[i].Add(moving[i].Frame);
        }
        Assert.All(seen, frames => Assert.True(frames.Count > 1));
    }

    [Fact]
    public void Demon_eyes_close_for_a_tenth_of_a_second_when_they_blink()
    {
        using var scene = new BackgroundScene();
        var eyes = scene.Graph.Instantiate(DecorationTemplates.DemonEyes, new Vector2(5f, 5f)).GetComponent<BlinkingDemonEyesController>()!;
        // The eyes object is looked at only after a first frame, and Blink hides that object at
        // once.
        scene.Step();
        Assert.NotNull(eyes.eyes);
        eyes.Blink();
        Assert.True(eyes.isBlinking);
        Assert.False(eyes.eyes!.ActiveSelf);
        // Four frames must be enough for the blink to run out and the eyes to show again.
        scene.Step(4);
        Assert.False(eyes.isBlinking);
        Assert.True(eyes.eyes.ActiveSelf);
    }
}
