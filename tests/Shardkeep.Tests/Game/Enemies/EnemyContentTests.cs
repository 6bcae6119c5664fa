/*
 * Holds the creature data file, the sprite atlas and the animator controllers against each other.
 * The first tests read the loaded tables directly and check names, sizes, pivots, parameters and
 * transitions. Others spawn a real animator in a test host, drive its parameters and step frames
 * to see which states it reaches. The last ones check the world and wall tables, looking up each
 * entry's kind by id. The lazily loaded data is shared by all tests and is only read.
 */
using System.Numerics;
using System.Text.Json;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>
/// The creature tables of assets/data/enemies.json against the art: every kind has its sprites and
/// its controller, every table names kinds that exist and is ordered so a world's first level can
/// be played. The game's own reader checks the shape; this checks that the pieces fit together.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class EnemyContentTests
{
    /// <summary>
    /// Each name serves twice: as the suffix of the atlas frames, "art_clip", and as the state name
    /// in the controller.
    /// </summary>
    private static readonly string[] ClipNames = ["idle", "walk", "attack", "hit", "death"];

    /// <summary>
    /// Compared as a sequence, so a controller must declare exactly these parameters in this order;
    /// an extra or swapped one fails both the creature and the reaper test.
    /// </summary>
    private static readonly (string Name, AnimatorParameterType Type)[] SharedParameters =
    [
        ("IsWalking", AnimatorParameterType.Bool),
        ("WalkSpeed", AnimatorParameterType.Float),
        ("MoveSpeed", AnimatorParameterType.Float),
        ("IsDead", AnimatorParameterType.Bool),
        ("Attack", AnimatorParameterType.Trigger),
        ("GetDamage", AnimatorParameterType.Trigger),
        ("GetDamageIce", AnimatorParameterType.Trigger),
        ("GetDamageFire", AnimatorParameterType.Trigger),
    ];

    /// <summary>
    /// Loaded once on a headless device, which is enough for reading frame sizes, names and pivots.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), TestPaths.Assets));

    private static readonly Lazy<IReadOnlyDictionary<string, AnimatorController>> Controllers =
        new(() => AnimatorControllerLoader.LoadAll(TestPaths.Assets, Atlas.Value));

    private static readonly Lazy<JsonElement> Data = new(() =>
    {
        var text = File.ReadAllText(Path.Combine(TestPaths.Assets, "data", "enemies.json"));
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The clone outlives the parsed document, which is disposed on return; handing out the
        // root element itself would make later reads throw.
        return document.RootElement.Clone();
    });

    private static IEnumerable<JsonElement> Kinds => Data.Value.GetProperty("kinds").EnumerateArray();

    /// <summary>
    /// Single throws on a missing id as well as on a duplicate, so every lookup also proves that
    /// the id names exactly one kind.
    /// </summary>
    private static JsonElement Kind(string id) => Kinds.Single(k => k.GetProperty("id").GetString() == id);

    /// <summary>
    /// Rows come from the data file itself, so a kind added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> KindIds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in Kinds)
            data.Add(kind.GetProperty("id").GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindIds))]
    public void A_kind_has_its_five_clips_standing_or_hovering_on_its_pivot_and_the_shared_controller(string id)
    {
        var kind = Kind(id);
        var art = kind.GetProperty("art").GetString()!;
        // An unknown movement stops the test at once, because the pivot and size rules below
        // depend on which of the two it is.
        var flyer = kind.GetProperty("movement").GetString() switch
        {
            "walker" => false,
            "flyer" => true,
            var other => throw new Xunit.Sdk.XunitException($"{id}: movement '{other}'"),
        };
        Assert.Matches("^[a-z0-9_]+$", id);
        Assert.False(string.IsNullOrWhiteSpace(kind.GetProperty("name").GetString()));
        var size = kind.GetProperty("size").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.Equal(2, size.Length);

        foreach (var clip in ClipNames)
        {
            var frames = Atlas.Value.GetFrames($"{art}_{clip}");
            Assert.True(frames.Count >= 3, $"{art}_{clip} has {frames.Count} frames");
            foreach (var frame in frames)
            {
                // A walker's pivot is the middle of the bottom edge, a flyer's the middle of the
                // picture: a 16 by 24 walker needs (8, 24), a 16 by 16 flyer (8, 8).
                var pivot = flyer ? new Vector2(frame.Width / 2, frame.Height / 2) : new Vector2(frame.Width / 2, frame.Height);
                Assert.Equal(pivot, frame.Pivot);
                Assert.InRange(frame.Width, 16, 24);
                Assert.InRange(frame.Height, 16, 24);
                // Flyers are held to one exact size, on top of the 16 to 24 range that covers both
                // movements.
                if (flyer)
                    Assert.Equal((16, 16), (frame.Width, frame.Height));
            }
            // The body size is the hit box: it must sit inside the picture.
            Assert.InRange(size[0] * Sprite.PixelsPerUnit, 4, frames[0].Width);
            // Size is in world units, so it is turned into pixels before the comparison. The first
            // frame of each clip is the measure, which means the smallest of the five limits the
            // body.
            Assert.InRange(size[1] * Sprite.PixelsPerUnit, 4, frames[0].Height);
        }

        var controller = Controllers.Value[art];
        Assert.Equal(SharedParameters, controller.Parameters.Select(p => (p.Name, p.Type)));
        Assert.True(controller.TryGetParameter("WalkSpeed", out var walkSpeed));
        Assert.Equal(1, walkSpeed.DefaultValue);
        Assert.True(controller.TryGetParameter("MoveSpeed", out var moveSpeed));
        // The creature's speed stands both in the data file and as the controller's default;
        // changing one without the other fails here.
        Assert.Equal(kind.GetProperty("moveSpeed").GetDouble(), moveSpeed.DefaultValue, 5);
        Assert.Equal("idle", controller.DefaultState.Name);
        foreach (var clip in ClipNames)
        {
            Assert.True(controller.TryGetState(clip, out var state), $"{art}: no state '{clip}'");
            // A state's clip must begin with the frame that carries the bare "art_clip" name,
            // which catches a state wired to another state's pictures.
            Assert.Equal($"{art}_{clip}", state.Clip.Frames[0].Name);
        }
        Assert.True(controller.TryGetState("death", out var death));
        Assert.False(death.Clip.Loop);
        // With no loop and no way out, the death clip plays once and the state holds.
        Assert.Empty(death.Transitions);
        // A hit on a dying creature must not pull it out of its death.
        var toHit = controller.AnyStateTransitions.Where(t => controller.States[t.DestinationIndex].Name == "hit").ToList();
        // The shared parameters hold three damage triggers, and three any-state transitions must
        // lead to "hit". Each needs IsDead to be false, since any-state transitions also apply
        // during death, where the empty transition list alone would not stop them.
        Assert.Equal(3, toHit.Count);
        Assert.All(toHit, t => Assert.Contains(t.Conditions, c => c.Parameter.Name == "IsDead" && c.Mode == AnimatorConditionMode.False));
    }

    public static TheoryData<string> ReaperArts()
    {
        var data = new TheoryData<string>();
        foreach (var reaper in Data.Value.GetProperty("reapers").EnumerateArray())
            data.Add(reaper.GetProperty("art").GetString()!);
        return data;
    }

    [Fact]
    public void There_is_one_reaper_look_per_world()
    {
        // Compares counts only; which look belongs to which world is not checked.
        Assert.Equal(Data.Value.GetProperty("worlds").GetArrayLength(), ReaperArts().Count);
    }

    [Theory]
    [MemberData(nameof(ReaperArts))]
    public void A_reaper_swings_to_the_end_and_reports_the_end_of_its_swing_and_of_its_death(string art)
    {
        // Reapers hover, so all their frames turn around the middle of the picture like a flyer's.
        foreach (var clip in new[] { "fly", "attack", "death" })
            Assert.All(Atlas.Value.GetFrames($"{art}_{clip}"), frame => Assert.Equal(new Vector2(frame.Width / 2, frame.Height / 2), frame.Pivot));

        var controller = Controllers.Value[art];
        Assert.Equal(SharedParameters, controller.Parameters.Select(p => (p.Name, p.Type)));
        // Game code learns of the end of a swing or death through these clip events, so both the
        // method name and the frame matter.
        AssertLastFrameCalls(controller, "attack", "SchythAttackFinished");
        AssertLastFrameCalls(controller, "death", "OnDeathAnimationFinish");
        // Only death may cut the swing short: nothing else re-arms it.
        Assert.All(controller.AnyStateTransitions, t => Assert.Equal("death", controller.States[t.DestinationIndex].Name));
        Assert.True(controller.TryGetState("attack", out var attack));
        // An exit time of at least 1 means the whole clip has played, so the event on its last
        // frame is reached before the state is left.
        Assert.All(attack.Transitions, t => Assert.True(t.HasExitTime && t.ExitTime >= 1));
    }

    [Fact]
    public void The_giant_demon_has_a_head_and_an_open_and_a_closed_hand_of_one_size()
    {
        var head = Atlas.Value.Get("giant_demon_head");
        var open = Atlas.Value.Get("giant_demon_hand_open");
        var closed = Atlas.Value.Get("giant_demon_hand_closed");

        Assert.Equal((96, 64), (head.Width, head.Height));
        // The hand swaps sprites as it closes around the hero: both must sit on the same pivot.
        Assert.Equal((open.Width, open.Height, open.Pivot), (closed.Width, closed.Height, closed.Pivot));
        Assert.Equal((48, 48), (open.Width, open.Height));
    }

    /// <summary>
    /// Nothing calls these methods directly: the clip events name them by string, so renaming one
    /// here breaks the count without a compile error.
    /// </summary>
    private sealed class ReaperEvents : Behaviour
    {
        public int SwingsFinished;
        public int DeathsFinished;

        private void SchythAttackFinished() => SwingsFinished++;

        private void OnDeathAnimationFinish() => DeathsFinished++;
    }

    /// <summary>
    /// Components are all in place before the object joins the graph, and one step is run so that
    /// the animator is already in its first state when the caller looks.
    /// </summary>
    private static (Animator Animator, ReaperEvents Events) Spawn(TestHost test, string art)
    {
        var obj = new SceneObject(art);
        obj.AddComponent<SpriteRenderer>();
        var events = obj.AddComponent<ReaperEvents>();
        // The host draws, so the controller's sprites must live on its own device.
        var atlas = SpriteAtlas.Load(test.Host.Rendering.Device, TestPaths.Assets);
        var animator = obj.AddComponent(new Animator { Controller = AnimatorControllerLoader.LoadAll(TestPaths.Assets, atlas)[art] });
        test.Graph.Add(obj);
        test.Step();
        return (animator, events);
    }

    /// <summary>
    /// Returns at once if the animator is not in the state to begin with, so callers assert the
    /// state first. The limit of 90 frames turns a stuck state into a failure instead of an endless
    /// loop.
    /// </summary>
    private static void StepUntilLeft(TestHost test, Animator animator, string state)
    {
        for (var frame = 0; frame < 90 && animator.IsInState(state); frame++)
            test.Step();
        Assert.False(animator.IsInState(state), $"still in '{state}' after three seconds");
    }

    [Theory]
    [MemberData(nameof(KindIds))]
    public void A_creature_walks_strikes_flinches_and_stays_dead_through_later_hits(string id)
    {
        using var test = new TestHost();
        var (animator, _) = Spawn(test, Kind(id).GetProperty("art").GetString()!);
        Assert.True(animator.IsInState("idle"));

        animator.SetBool("IsWalking", true);
        test.Step();
        Assert.True(animator.IsInState("walk"));
        animator.SetTrigger("Attack");
        test.Step();
        Assert.True(animator.IsInState("attack"));
        StepUntilLeft(test, animator, "attack");
        // IsWalking was never cleared, so the strike must lead back to "walk" and not to "idle".
        Assert.True(animator.IsInState("walk"));

        animator.SetTrigger("GetDamageIce");
        test.Step();
        Assert.True(animator.IsInState("hit"));
        // A second hit of another element during the flinch must leave the creature in "hit".
        animator.SetTrigger("GetDamageFire");
        test.Step();
        Assert.True(animator.IsInState("hit"));
        // Cleared while still flinching, so the state after the hit shows that the flag is read on
        // leaving: "idle" here, where the strike above returned to "walk".
        animator.SetBool("IsWalking", false);
        StepUntilLeft(test, animator, "hit");
        Assert.True(animator.IsInState("idle"));

        animator.SetBool("IsDead", true);
        test.Step();
        Assert.True(animator.IsInState("death"));
        // Both triggers are set after death has begun; 60 frames give either of them time to pull
        // the creature out, and each frame is checked so that a short escape is seen too.
        animator.SetTrigger("GetDamage");
        animator.SetTrigger("Attack");
        for (var frame = 0; frame < 60; frame++)
        {
            test.Step();
            Assert.True(animator.IsInState("death"), $"left its death on frame {frame}");
        }
        // The state name alone would not show that the picture stopped on the right frame. The
        // expected name is built from the id although the animator was spawned by art, so the two
        // must be equal.
        Assert.Equal($"{id}_death#4", animator.SpriteRenderer!.Sprite!.Name);
    }

    [Theory]
    [MemberData(nameof(ReaperArts))]
    public void A_reaper_hit_mid_swing_finishes_the_swing_then_flinches(string art)
    {
        using var test = new TestHost();
        var (animator, events) = Spawn(test, art);

        animator.SetBool("IsWalking", true);
        animator.SetTrigger("Attack");
        test.Step();
        Assert.True(animator.IsInState("attack"));
        test.Step(3);
        // Set once in mid swing and never again: the trigger has to stay pending through the rest
        // of the swing to cause the flinch asserted further down.
        animator.SetTrigger("GetDamage");
        test.Step();
        Assert.True(animator.IsInState("attack"));
        StepUntilLeft(test, animator, "attack");
        // Exactly one report, although the hit arrived before the last frame; a swing cut short
        // would leave the count at zero.
        Assert.Equal(1, events.SwingsFinished);
        test.Step();
        Assert.True(animator.IsInState("hit"));

        animator.SetBool("IsDead", true);
        test.Step();
        Assert.True(animator.IsInState("death"));
        test.Step(60);
        // After 60 frames on the death state the count is still one, so holding the last frame
        // does not fire its event again.
        Assert.Equal(1, events.DeathsFinished);
        Assert.Equal(1, events.SwingsFinished);
    }

    /// <summary>
    /// The clip must not loop, or the event would fire once per round. It must be the clip's only
    /// event and sit on the last index: frame 4 in a clip of five.
    /// </summary>
    private static void AssertLastFrameCalls(AnimatorController controller, string state, string method)
    {
        Assert.True(controller.TryGetState(state, out var found), $"{controller.Name}: no state '{state}'");
        Assert.False(found.Clip.Loop);
        var call = Assert.Single(found.Clip.Events);
        Assert.Equal(method, call.Method);
        Assert.Equal(found.Clip.Frames.Count - 1, call.Frame);
    }

    [Fact]
    public void Each_world_has_a_table_of_known_kinds_that_opens_with_a_walker_and_grows_harder_world_by_world()
    {
        var worldNames = WorldCatalog.Load(TestPaths.Assets).Select(w => w.name).ToList();
        var tables = Data.Value.GetProperty("worlds").EnumerateArray().ToList();
        // Names and order must both match the world catalog; the order matters because the health
        // comparison below runs from one table to the next.
        Assert.Equal(worldNames, tables.Select(t => t.GetProperty("worldName").GetString()));

        var previousOpener = 0f;
        foreach (var table in tables)
        {
            var world = table.GetProperty("worldName").GetString();
            var entries = table.GetProperty("enemyInfos").EnumerateArray().ToList();
            Assert.InRange(entries.Count, 4, 6);
            var kinds = entries.Select(e => Kind(e.GetProperty("enemy").GetString()!)).ToList();
            // A kind may appear only once within a table, though several worlds may share it.
            Assert.Equal(kinds.Count, kinds.Select(k => k.GetProperty("id").GetString()).Distinct().Count());
            Assert.Equal("walker", kinds[0].GetProperty("movement").GetString());
            Assert.Contains(kinds, k => k.GetProperty("movement").GetString() == "flyer");
            AssertNumbersArePositive(entries, world!);

            var opener = entries[0].GetProperty("health").GetSingle();
            // Only the first entry's health is compared, and it must rise strictly: equal openers
            // in two neighbouring worlds fail. The first world is measured against zero.
            Assert.True(opener > previousOpener, $"{world}: its first kind's health {opener} is not above the world before");
            previousOpener = opener;
        }
    }

    [Fact]
    public void The_wall_table_draws_on_three_or_four_known_kinds()
    {
        var entries = Data.Value.GetProperty("wallEnemies").EnumerateArray().ToList();

        Assert.InRange(entries.Count, 3, 4);
        // The lookup's result is dropped; it is the throw on an unknown id that fails the test.
        Assert.All(entries, e => Kind(e.GetProperty("enemy").GetString()!));
        AssertNumbersArePositive(entries, "wallEnemies");
    }

    private static void AssertNumbersArePositive(List<JsonElement> entries, string table)
    {
        foreach (var entry in entries)
        {
            foreach (var field in new[] { "spawnProbability", "health", "soul", "damage" })
                Assert.True(entry.GetProperty(field).GetSingle() > 0, $"{table}: {entry.GetProperty("enemy")} {field}");
            // GetInt32 throws on a fraction, so a coin value of 1.5 fails just as 0 does.
            Assert.True(entry.GetProperty("coin").GetInt32() >= 1, $"{table}: {entry.GetProperty("enemy")} coin");
        }
    }
}
