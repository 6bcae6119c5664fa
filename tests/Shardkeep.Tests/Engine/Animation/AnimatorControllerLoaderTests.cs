/*
 * Checks how controller JSON is turned into states, clips and transitions, and how its mistakes
 * are reported. Most cases start from one valid text, Good, which is parsed as it is or with a
 * single replacement that breaks it. The parser gets the file name, the text and an atlas, so
 * these cases touch no disk. The last two tests go through LoadAll instead, which reads the
 * animation folder under a content root.
 */
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Animation;

public sealed class AnimatorControllerLoaderTests
{
    /// <summary>
    /// Parse only gets this as a label: the controller's name "test" comes from it, and errors must
    /// repeat it unchanged.
    /// </summary>
    private const string File = "assets/animation/test.json";

    // Line numbers matter: the error cases below name them.
    private const string Good = """
        {
          "parameters": [
            { "name": "moving", "type": "bool", "default": true },
            { "name": "speed", "type": "float" },
            { "name": "attack", "type": "trigger" }
          ],
          "states": [
            {
              "name": "idle",
              "clip": { "sprite": "idle", "fps": 8 },
              "transitions": [
                { "to": "walk", "conditions": [ { "parameter": "speed", "mode": "greater", "value": 0.1 } ] }
              ]
            },
            {
              "name": "walk",
              "clip": { "sprite": "walk", "frames": [3, 1, 2], "durations": [0.1, 0.2, 0.1],
                        "events": [ { "frame": 2, "method": "OnStep" }, { "frame": 1, "method": "OnStep" } ] },
              "transitions": [ { "to": "idle", "hasExitTime": true, "exitTime": 1 } ]
            }
          ],
          "anyState": [ { "to": "walk", "conditions": [ { "parameter": "attack", "mode": "trigger" } ] } ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no atlas is shared between
    /// cases.
    /// </summary>
    private readonly SpriteAtlas atlas = AnimationFixtures.Atlas(new SoftwareGraphicsDevice());

    [Fact]
    public void A_good_file_becomes_states_with_timed_clips_sorted_events_and_transitions()
    {
        var controller = AnimatorControllerLoader.Parse(File, Good, atlas);

        Assert.Equal("test", controller.Name);
        Assert.Equal("idle", controller.DefaultState.Name);
        // Defaults of all types are stored as numbers: the bool's true reads as 1, and the float
        // and the trigger, which give none, as 0.
        Assert.Equal([1.0, 0.0, 0.0], controller.Parameters.Select(p => p.DefaultValue));
        Assert.True(controller.TryGetState("walk", out var walk));
        // The frame list is kept in the order written, not sorted. Frame 0 of a sprite has the
        // bare name and later ones add # and their number.
        Assert.Equal(["walk#3", "walk#1", "walk#2"], walk.Clip.Frames.Select(s => s.Name));
        Assert.Equal(0.4f, walk.Clip.Length, 5);
        // The file lists the event of frame 2 before that of frame 1, so this fails if the loader
        // keeps the file's order.
        Assert.Equal([1, 2], walk.Clip.Events.Select(e => e.Frame));
        Assert.Equal(0.1f, walk.Clip.Events[0].Time, 5);
        // An event's time is the sum of the durations before its frame: 0.1 + 0.2 = 0.3 for clip
        // frame 2. Frame numbers of events count positions in the clip, not frames of the sprite.
        Assert.Equal(0.3f, walk.Clip.Events[1].Time, 5);
        // A clip given by fps gets equal durations, here 1/8 s.
        Assert.Equal(0.125f, controller.DefaultState.Clip.Durations[0], 6);
        var back = Assert.Single(walk.Transitions);
        Assert.True(back.HasExitTime);
        Assert.Equal(walk.Index, Assert.Single(controller.AnyStateTransitions).DestinationIndex);
    }

    [Theory]
    [InlineData("\"sprite\": \"walk\"", "\"sprite\": \"wlak\"", 17, "states[1].clip.sprite: no sprite named 'wlak'")]
    [InlineData("[3, 1, 2]", "[3, 1, 4]", 17, "states[1].clip.frames[2]: sprite 'walk' has frames 0 to 3, not 4")]
    [InlineData("[0.1, 0.2, 0.1]", "[0.1, 0.2]", 17, "states[1].clip.durations: 2 durations for 3 frames")]
    [InlineData("\"fps\": 8 }", "\"fps\": 8, \"duration\": 0.1 }", 10, "states[0].clip: give exactly one of")]
    [InlineData("\"frame\": 2,", "\"frame\": 3,", 18, "states[1].clip.events[0].frame: the clip has frames 0 to 2, not 3")]
    [InlineData("\"method\": \"OnStep\" },", "\"method\": \"On Step\" },", 18, "states[1].clip.events[0].method: 'On Step' is not a method name")]
    [InlineData("{ \"to\": \"idle\",", "{ \"to\": \"idel\",", 19, "states[1].transitions[0].to: there is no state named 'idel'")]
    [InlineData("\"hasExitTime\": true, ", "", 19, "states[1].transitions[0].exitTime: 'exitTime' is set but 'hasExitTime' is not")]
    [InlineData("\"hasExitTime\": true, \"exitTime\": 1 ", "", 19, "states[1].transitions[0]: a transition needs a condition or an exit time")]
    [InlineData("\"mode\": \"greater\"", "\"mode\": \"equals\"", 12, "states[0].transitions[0].conditions[0].mode: float 'speed' cannot be tested with 'equals'")]
    [InlineData("\"value\": 0.1 ", "", 12, "states[0].transitions[0].conditions[0]: 'greater' needs a 'value'")]
    [InlineData("\"type\": \"float\"", "\"type\": \"double\"", 4, "parameters[1].type: 'double' is not a parameter type")]
    [InlineData("\"default\": true", "\"default\": 1", 3, "parameters[0].default: a bool parameter defaults to true or false")]
    [InlineData("\"fps\": 8 }", "\"fsp\": 8 }", 10, "states[0].clip.fsp: unknown property")]
    [InlineData("\"type\": \"bool\", \"default\": true },", "\"type\": \"bool\" }", 4, "not valid JSON")]
    public void A_bad_file_names_the_file_line_and_field(string find, string replace, int line, string problem)
    {
        // Replace returns the text unchanged when it finds nothing, so a row that no longer
        // matches Good is caught here with a clear message.
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => AnimatorControllerLoader.Parse(File, Good.Replace(find, replace), atlas));

        Assert.Equal(File, e.File);
        Assert.Equal(line, e.Line);
        // Only the start is compared, so a message may go on with further help, such as the names
        // that would be allowed.
        Assert.StartsWith(problem, e.Problem);
    }

    /// <summary>
    /// Both b_unknown and c_broken are bad, in different ways, and the eight extra good files give
    /// the loader more to read at once. The error must depend on the order of names, not on which
    /// file happens to finish first, hence the five runs.
    /// </summary>
    [Fact]
    public void Of_several_bad_files_read_side_by_side_the_first_by_name_is_the_error_every_time()
    {
        using var folder = new Shardkeep.Tests.Engine.Content.TempDirectory();
        folder.Write("animation/a_good.json", Good);
        folder.Write("animation/b_unknown.json", Good.Replace("\"fps\": 8", "\"fsp\": 8"));
        folder.Write("animation/c_broken.json", "{ \"states\": [");
        for (var i = 0; i < 8; i++)
            folder.Write($"animation/d_more{i}.json", Good);

        for (var run = 0; run < 5; run++)
        {
            var e = Assert.Throws<ContentException>(() => AnimatorControllerLoader.LoadAll(folder.Path, atlas));
            Assert.EndsWith("b_unknown.json", e.File);
            Assert.Contains("unknown property", e.Problem);
        }
    }

    [Fact]
    public void The_sample_controllers_load_against_the_games_atlas()
    {
        var gameAtlas = SpriteAtlas.Load(new SoftwareGraphicsDevice(), TestPaths.Assets);

        var controllers = AnimatorControllerLoader.LoadAll(TestPaths.Assets, gameAtlas);

        var demon = controllers["sample_demon"];
        Assert.EndsWith("/animation/sample_demon.json", demon.File);
        Assert.Equal(["idle", "flare", "blaze", "hurt"], demon.States.Select(s => s.Name));
        Assert.True(demon.TryGetState("flare", out var flare));
        // The fifth frame shows #2 again, so a clip may use the same sprite frame more than once.
        Assert.Equal(["splash_torch", "splash_torch#1", "splash_torch#2", "splash_torch#3", "splash_torch#2"], flare.Clip.Frames.Select(s => s.Name));
        Assert.Equal("OnFlare", Assert.Single(flare.Clip.Events).Method);
    }
}
