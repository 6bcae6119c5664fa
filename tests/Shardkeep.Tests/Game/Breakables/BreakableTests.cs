/*
 * Exercises the breakable props, the groups that spawn them and the surprise box in a small
 * stepped scene. A test places a template, moves hitters onto it by setting their position, and
 * steps the scene so that contacts, animations and lifetimes run; only then does it read the
 * controllers, the sprites and the root objects of the graph. Random outcomes are either forced
 * with a chance of 0 or 1, repeated from a seed, or measured over 4000 draws against a band. xUnit
 * makes a new instance of the class for each test, so no props or hitters carry over between
 * tests.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Breakables;
using Shardkeep.Tests.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Breakables;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests read the static ShardkeepGame.Assets.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class BreakableTests : IDisposable
{
    private readonly PickupScene scene = new(world: 1, dressed: false);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The world counts from 0 here, as KindsOfWorld takes it, whereas the scene above is built
    /// with world 1. The chance is written after the prop is placed and replaces whatever the
    /// template set.
    /// </summary>
    private BreakableController PlaceBreakable(int world = 0, int kind = 0, float x = 5.5f, float chance = 0.2f)
    {
        var prop = scene.Place(BreakableTemplates.Breakable(BreakableTemplates.KindsOfWorld(world)[kind]), new Vector2(x, 1f));
        var breakable = prop.GetComponent<BreakableController>()!;
        breakable.spawnPossibility = chance;
        return breakable;
    }

    /// <summary>
    /// Looks at root objects only and drops destroyed ones, so a pot counts from the moment it
    /// stands in the graph on its own.
    /// </summary>
    private List<SceneObject> HealthPots() =>
        [.. scene.Graph.Roots.Where(r => r.Tag == GameManager.HEALTH_POT_TAG && !r.IsDestroyed)];

    [Fact]
    public void A_breakable_hit_twice_breaks_once_and_leaves_one_health_pot_only_after_its_animation()
    {
        // A chance of 1 takes the luck out, so the test may demand a pot.
        var breakable = PlaceBreakable(chance: 1f);
        var hero = scene.AddHitter(new Vector2(0.8f, 1.4f));
        scene.Step(3);
        Assert.False(breakable.IsBroken);

        hero.Transform.Position = new Vector2(5.5f, 1.75f);
        scene.Step(2);
        Assert.True(breakable.IsBroken);
        // That there will be a pot is settled by now, but the pot itself is not in the scene yet,
        // as the empty list below shows.
        Assert.True(breakable.spawnHealthPot);
        Assert.False(breakable.damageCollider!.Enabled);
        Assert.Empty(HealthPots());

        // Leaving and coming back makes a second contact while the break is still running. The
        // collider is off by now, so it must not start the break again or add a pot.
        hero.Transform.Position = new Vector2(-20f, 20f);
        scene.Step(2);
        hero.Transform.Position = new Vector2(5.5f, 1.75f);
        scene.Step(3);
        // At most seven steps have passed since the hitter was put on the prop, which is still
        // short of the 5 / 12 = 0.42 seconds the animation takes.
        Assert.Empty(HealthPots());

        // Five frames at 12 a second: the pot comes when the rubble has shown its time.
        scene.Step(10);
        var pot = Assert.Single(HealthPots());
        Assert.Equal(breakable.Transform.Position.X, pot.Transform.Position.X, 4);
        // One more second would bring out a second pot if the second contact had counted or the
        // animation had looped.
        scene.StepSeconds(1f);
        Assert.Single(HealthPots());
        Assert.False(breakable.SceneObject.IsDestroyed);
        // The prop stays in the scene as its last frame. Assert.Same compares references, so this
        // also relies on the atlas handing out the same Sprite objects again.
        var rubble = ShardkeepGame.Assets!.Atlas.GetFrames(BreakableTemplates.KindsOfWorld(0)[0].Sprite)[^1];
        Assert.Same(rubble, breakable.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_break_shows_the_hit_first_and_ends_on_the_rubble()
    {
        var breakable = PlaceBreakable(world: 2, kind: 1, chance: 0f);
        var frames = ShardkeepGame.Assets!.Atlas.GetFrames(BreakableTemplates.KindsOfWorld(2)[1].Sprite);
        var renderer = breakable.GetComponent<SpriteRenderer>()!;
        scene.Step();
        Assert.Same(frames[0], renderer.Sprite);
        var finished = 0;
        // Subscribed before Break, so that the count covers the whole animation.
        breakable.AnimationFinished += _ => finished++;
        breakable.Break();
        // Break changes the sprite within the call, before any step is taken.
        Assert.Same(frames[1], renderer.Sprite);
        var shown = new List<Sprite> { renderer.Sprite! };
        for (var i = 0; i < 20; i++)
        {
            scene.Step();
            // A sprite is added only when it differs from the last one noted, so a frame that
            // stays up for several steps is listed once. The list then reads as frames 1, 2, 3, 4,
            // 5, and a loop back to an earlier frame within the 20 steps would add a sixth entry.
            if (shown[^1] != renderer.Sprite)
                shown.Add(renderer.Sprite!);
        }
        Assert.Equal(frames.Skip(1), shown);
        Assert.Equal(1, finished);
        Assert.Empty(HealthPots());
    }

    [Fact]
    public void With_the_default_chance_about_one_break_in_five_leaves_a_health_pot()
    {
        var breakable = PlaceBreakable();
        Assert.Equal(0.2f, breakable.spawnPossibility);
        var lucky = Enumerable.Range(0, 4000).Count(_ => breakable.CheckIfHealthPotCanBeSpawned());
        // 4000 draws at 0.2 give 800 on average with a standard deviation of about 25. The band
        // runs from 680 to 920, nearly five deviations either way, so chance alone hardly ever
        // fails this.
        Assert.InRange(lucky / 4000f, 0.17f, 0.23f);
    }

    [Fact]
    public void Neither_the_ground_it_stands_on_nor_an_enemy_breaks_it_and_a_thrown_trigger_does()
    {
        var onFloor = PlaceBreakable(world: 3, kind: 0, x: 5.5f);
        // Placed by hand because the helper puts its props at a height of 1, and this one belongs
        // on a ledge at 5.
        var onLedge = scene.Place(BreakableTemplates.Breakable(BreakableTemplates.KindsOfWorld(4)[0]), new Vector2(5f, 5f)).GetComponent<BreakableController>()!;
        var enemy = scene.AddHitter(new Vector2(0.8f, 1f), PhysicsLayerNames.EnemyLayer);
        enemy.Transform.Position = new Vector2(5.5f, 1.5f);
        // A full second of touching the ground, and for the floor prop the enemy too, leaves both
        // whole.
        scene.StepSeconds(1f);
        Assert.False(onFloor.IsBroken);
        Assert.False(onLedge.IsBroken);

        var knife = scene.AddHitter(new Vector2(0.5f, 0.25f), PhysicsLayerNames.TriggerLayer);
        // Made a trigger while still away from the prop, so that its first contact there is
        // already a trigger's.
        knife.GetComponent<BoxCollider>()!.IsTrigger = true;
        knife.Transform.Position = new Vector2(5f, 5.5f);
        scene.Step(2);
        Assert.True(onLedge.IsBroken);
        Assert.False(onFloor.IsBroken);
    }

    [Fact]
    public void A_group_draws_its_layout_and_kinds_with_the_generator_so_a_seed_repeats_it()
    {
        // Spawns one group and returns its props as text: name, x to three decimals and sorting
        // order. The container's name is left out, so two runs of one seed can compare equal.
        string Spawn(int seed)
        {
            var container = scene.Graph.Create("Container" + seed);
            var group = BreakableTemplates.Spawner(BreakableTemplates.GroupOfWorld(0)).Build();
            group.Transform.LocalPosition = new Vector2(10f, 1f);
            var spawner = group.GetComponent<BreakableSpawnerController>()!;
            // The generator must be in place before the group joins the container: when SetParent
            // returns, the group has done its work and is already waiting to be destroyed.
            spawner.random = new ImRandom(seed);
            group.Transform.SetParent(container.Transform);
            Assert.True(group.IsPendingDestroy);
            scene.Step();
            Assert.True(group.IsDestroyed);
            // The props become children of the container rather than of the group, so they outlive
            // it. Equal counts also show that the group itself has left the container.
            Assert.Equal(spawner.Spawned.Count, container.Transform.ChildCount);
            Assert.InRange(spawner.Spawned.Count, 2, 3);
            Assert.All(spawner.Spawned, b => Assert.NotNull(b.GetComponent<BreakableController>()));
            Assert.All(spawner.Spawned, b => Assert.Equal(1f, b.Transform.Position.Y));
            return string.Join(";", spawner.Spawned.Select(b => $"{b.Name}@{b.Transform.Position.X:0.###}#{b.GetComponent<SpriteRenderer>()!.SortingOrder}"));
        }
        var first = Spawn(11);
        Assert.Equal(first, Spawn(11));
        // The set merges equal layouts, so twelve seeds have to give at least four different ones.
        // If they don't, the message lists what came out.
        var all = Enumerable.Range(0, 12).Select(Spawn).ToHashSet();
        Assert.True(all.Count > 3, string.Join(" | ", all));
    }

    [Fact]
    public void Every_world_has_three_kinds_that_break_in_five_frames_and_a_group()
    {
        // Shared by all five worlds: Add returns false for a name already there, so the fifteen
        // kinds need fifteen different sprites.
        var sprites = new HashSet<string>();
        for (var world = 0; world < 5; world++)
        {
            var infos = BreakableTemplates.ForWorld(world);
            Assert.Equal(4, infos.Count);
            // A new list comes back from each call, so changing one leaves the next caller's
            // alone. Its order counts below: three kinds first, the group last.
            Assert.NotSame(infos, BreakableTemplates.ForWorld(world));
            for (var i = 0; i < infos.Count; i++)
            {
                var obj = scene.Place(infos[i].objectTemplate!, new Vector2(3f + 3f * i, 1f));
                if (i < 3)
                {
                    Assert.True(infos[i].canBeFlippedHorizontally);
                    var animator = obj.GetComponent<Shardkeep.Game.Heroes.SpriteAnimator>()!;
                    // The sprite has six frames; the first, whole one is not part of the break.
                    Assert.Equal(5, animator.animList[0].spritesAndDelayList.Count);
                    Assert.Equal(BreakableController.BREAK_ANIMATION, animator.defaultAnim);
                    Assert.Equal(PhysicsLayerNames.PickupLayer, obj.Layer);
                    Assert.Equal(BodyType.Kinematic, obj.GetComponent<Body>()!.Type);
                    Assert.Same(PickupTemplates.HealthPot, obj.GetComponent<BreakableController>()!.healthPot);
                    Assert.True(sprites.Add(BreakableTemplates.KindsOfWorld(world)[i].Sprite));
                }
                else
                {
                    Assert.False(infos[i].canBeFlippedHorizontally);
                    // Checked before the step that ends this round, since a group is destroyed
                    // once it has spawned its props.
                    Assert.NotNull(obj.GetComponent<BreakableSpawnerController>());
                }
            }
            scene.Step();
        }
        // A world outside 0 to 4 gives an empty list rather than an exception.
        Assert.Empty(BreakableTemplates.ForWorld(5));
        Assert.Empty(BreakableTemplates.ForWorld(-1));
    }

    [Fact]
    public void A_surprise_box_with_weights_1_1_and_2_releases_the_third_item_half_of_the_time()
    {
        var box = scene.Place(SurpriseBoxTemplates.SurpriseBox, new Vector2(8f, 1f)).FindChild("Box")!.GetComponent<SurpriseBoxController>()!;
        var items = new[] { PickupTemplates.HealthPot, PickupTemplates.PoisonPot, PickupTemplates.SpeedBoost };
        // The weights add up to 4, so the shares are 1/4, 1/4 and 2/4.
        box.surpriseItems = [new(items[0], 1f), new(items[1], 1f), new(items[2], 2f)];
        var counts = new int[3];
        for (var i = 0; i < 4000; i++)
        {
            // SelectRandomItem adds the weights to what this field already holds. Without the
            // reset it would stand at 8 after the second draw instead of 4.
            box.totalProbablityRange = 0f;
            box.SelectRandomItem();
            counts[Array.IndexOf(items, box.selectedSurpriseItem!.supriseItem)]++;
        }
        // Half of 4000 is 2000 with a standard deviation of about 32; the band allows 1880 to
        // 2120.
        Assert.InRange(counts[2] / 4000f, 0.47f, 0.53f);
        Assert.InRange(counts[0] / 4000f, 0.22f, 0.28f);
    }

    [Fact]
    public void The_weights_keep_adding_up_across_draws_as_the_box_draws_once()
    {
        var box = scene.Place(SurpriseBoxTemplates.SurpriseBox, new Vector2(8f, 1f)).FindChild("Box")!.GetComponent<SurpriseBoxController>()!;
        var total = box.surpriseItems.Sum(i => i.spawnProbability);
        box.SelectRandomItem();
        Assert.Equal(total, box.totalProbablityRange, 4);
        Assert.Contains(box.selectedSurpriseItem, box.surpriseItems);
        box.SelectRandomItem();
        // The second draw adds the same weights again without clearing the first sum, which is why
        // a caller that draws repeatedly must reset the field.
        Assert.Equal(2 * total, box.totalProbablityRange, 4);
    }

    [Fact]
    public void An_unopened_surprise_box_lands_blinks_and_is_gone_10_s_after_it_appeared()
    {
        // Read before the box is placed, so that the 10 seconds cover its whole life, the fall to
        // the ledge included.
        var created = scene.Time;
        var root = scene.Place(SurpriseBoxTemplates.SurpriseBox, new Vector2(6.5f, 6.5f));
        root.Name = "SurpriseBox";
        var renderer = root.FindChild("Box")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(root, scene.Graph.FindWithTag(GameManager.SURPRISE_BOX_TAG));
        scene.StepSeconds(1f);
        Assert.Equal(new Vector2(6.5f, 5f), root.Transform.Position);
        // 1 + 6.9 = 7.9 seconds in, the box is still shown steadily; the blinking belongs to the
        // time after this.
        scene.StepSeconds(6.9f);
        Assert.True(renderer.Visible);
        var hidden = false;
        // The limit of 11 seconds ends the loop if the box fails to go, and the asserts below then
        // report it.
        while (!root.IsDestroyed && scene.Time - created < 11)
        {
            scene.Step();
            hidden |= !renderer.Visible;
        }
        Assert.True(hidden);
        Assert.True(root.IsDestroyed);
        // Time moves in whole steps, so the end is seen a little after 10 seconds; the tiny
        // allowance below 10 is for rounding.
        Assert.InRange(scene.Time - created, 10 - 1e-6, 10 + 0.07);
        Assert.Null(scene.Graph.FindWithTag(GameManager.SURPRISE_BOX_TAG));
    }

    [Fact]
    public void A_hit_bursts_the_box_open_once_and_releases_one_item_where_it_stood()
    {
        var root = scene.Place(SurpriseBoxTemplates.SurpriseBox, new Vector2(6.5f, 1f));
        var box = root.FindChild("Box")!.GetComponent<SurpriseBoxController>()!;
        scene.Step(5);
        var hero = scene.AddHitter(new Vector2(0.8f, 1.4f));
        var knife = scene.AddHitter(new Vector2(0.5f, 0.25f), PhysicsLayerNames.TriggerLayer);
        knife.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The two hitters arrive in the same step on either side of the box's x of 6.5, so two
        // hits compete and still only one item may come out.
        hero.Transform.Position = new Vector2(6.3f, 1.75f);
        knife.Transform.Position = new Vector2(6.7f, 1.4f);
        scene.Step(2);

        Assert.True(box.IsOpened);
        Assert.True(box.isDestroyed);
        Assert.True(root.IsDestroyed);
        // The items are built only to read their tags. They are not attached to the graph, so they
        // don't show up among its roots.
        var tags = box.surpriseItems.Select(i => i.supriseItem!.Build().Tag).ToHashSet();
        var released = scene.Graph.Roots.Where(r => tags.Contains(r.Tag)).ToList();
        var item = Assert.Single(released);
        Assert.Same(box.ReleasedItem, item);
        Assert.Equal(6.5f, item.Transform.Position.X, 3);
        var burst = scene.Graph.Find(SurpriseBoxTemplates.SurpriseBoxBurst.Name)!;
        // The burst outlives the box: it is still there after 4.8 seconds and gone by 5.2.
        scene.StepSeconds(4.8f);
        Assert.False(burst.IsDestroyed);
        scene.StepSeconds(0.4f);
        Assert.True(burst.IsDestroyed);
    }
}
