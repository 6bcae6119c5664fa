/*
 * Runs animators inside a headless host and checks what they show, which state they are in and
 * which events they fire. Each test gets its own host and its own copy of the Hero controller.
 * Spawn puts an animated object into the scene and steps one frame, which leaves it in idle. The
 * test then sets parameters or calls Play, steps the clock by 1/30 s a frame and looks at the
 * animator, the renderer and the receiver's counts.
 */
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Animation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, so this class never runs
/// beside another that uses a host from the same collection.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    private const string File = "assets/animation/hero.json";

    // walk: 4 frames at 7 fps, a pass of 4/7 s (17.14 frames of the 30 fps test clock), so the
    // checks below never fall on a frame boundary. slash: 3 frames at 12 fps, 0.25 s, held at the end.
    private const string Hero = """
        {
          "parameters": [
            { "name": "moving", "type": "bool" },
            { "name": "attack", "type": "trigger" },
            { "name": "hurt", "type": "trigger" }
          ],
          "states": [
            { "name": "idle", "clip": { "sprite": "idle", "fps": 6 },
              "transitions": [
                { "to": "walk", "conditions": [ { "parameter": "moving", "mode": "true" } ] },
                { "to": "slash", "conditions": [ { "parameter": "attack", "mode": "trigger" } ] } ] },
            { "name": "walk", "clip": { "sprite": "walk", "fps": 7,
                "events": [ { "frame": 0, "method": "OnStep" }, { "frame": 2, "method": "OnStep" } ] },
              "transitions": [ { "to": "idle", "hasExitTime": true, "conditions": [ { "parameter": "moving", "mode": "false" } ] } ] },
            { "name": "slash", "clip": { "sprite": "slash", "fps": 12, "loop": false, "events": [ { "frame": 1, "method": "OnHit" } ] },
              "transitions": [ { "to": "idle", "hasExitTime": true, "exitTime": 1 } ] },
            { "name": "hurt", "clip": { "sprite": "hurt", "fps": 10, "loop": false },
              "transitions": [ { "to": "idle", "hasExitTime": true } ] }
          ],
          "anyState": [ { "to": "hurt", "conditions": [ { "parameter": "hurt", "mode": "trigger" } ] } ]
        }
        """;

    private readonly TestHost test = new();
    private readonly AnimatorController controller;

    /// <summary>
    /// Field initializers run before this body, so the host exists by the time its device is needed
    /// for the atlas.
    /// </summary>
    public AnimatorTests() => controller = AnimatorControllerLoader.Parse(File, Hero, AnimationFixtures.Atlas(test.Host.Rendering.Device));

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Counts the calls made by clip events. OnStep is private and OnHit public, so both kinds must
    /// be found by name.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int Steps;
        public int Hits;

        private void OnStep() => Steps++;

        public void OnHit() => Hits++;
    }

    /// <summary>
    /// Builds the hero with renderer and receiver in place before the animator is added. The step
    /// at the end lets the animator bind and enter its default state, so a controller that cannot
    /// bind throws from here. Without a receiver the one returned belongs to no object.
    /// </summary>
    private (Animator Animator, Receiver Receiver, SpriteRenderer Renderer) Spawn(bool withReceiver = true)
    {
        var obj = new SceneObject("hero");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var receiver = withReceiver ? obj.AddComponent<Receiver>() : new Receiver();
        var animator = obj.AddComponent(new Animator { Controller = controller });
        test.Graph.Add(obj);
        test.Step();
        return (animator, receiver, renderer);
    }

    [Fact]
    public void A_looping_clip_shows_its_frames_on_time_and_a_held_clip_keeps_its_last_frame()
    {
        var (animator, _, renderer) = Spawn();
        Assert.True(animator.IsInState("idle"));
        // Walk leaves for idle at the end of a pass once moving is false, so it has to be true for
        // the clip to go round.
        animator.SetBool("moving", true);

        animator.Play("walk");
        var shown = new List<string>();
        for (var frame = 0; frame < 19; frame++)
        {
            // The sprite is read before the step, so the first entry is what Play itself put up.
            // Entry k is clip frame floor(k × 7 / 30): entry 4 gives 0.93 and is still walk, entry
            // 5 gives 1.17 and is walk#1.
            shown.Add(renderer.Sprite!.Name);
            test.Step();
        }

        // 4.29 test frames per sprite, then round again.
        Assert.Equal(["walk", "walk", "walk", "walk", "walk", "walk#1", "walk#1", "walk#1", "walk#1", "walk#2", "walk#2",
            "walk#2", "walk#2", "walk#3", "walk#3", "walk#3", "walk#3", "walk#3", "walk"], shown);

        animator.Play("slash");
        // 7 frames are 0.233 s, just short of the 0.25 s at which slash leaves for idle.
        test.Step(7);
        Assert.Equal("slash#2", renderer.Sprite!.Name);
        Assert.True(animator.IsInState("slash"));
    }

    [Fact]
    public void A_ui_image_follows_the_clip_on_a_screen_without_a_sprite_renderer()
    {
        var obj = new SceneObject("padlock");
        var image = obj.AddComponent<Shardkeep.Engine.Ui.UiImage>();
        // The controller's events need OnStep and OnHit on this object too, or binding would fail.
        obj.AddComponent<Receiver>();
        var animator = obj.AddComponent(new Animator { Controller = controller, Image = image });
        test.Graph.Add(obj);
        test.Step();
        animator.Play("slash");
        test.Step(7);
        Assert.Equal("slash#2", image.Sprite!.Name);
    }

    /// <summary>
    /// With a time scale of 0 an animator on game time stays on the first sprite, while one on
    /// unscaled time moves on 7/30 s to the third.
    /// </summary>
    [Theory]
    [InlineData(false, "slash")]
    [InlineData(true, "slash#2")]
    public void A_paused_game_holds_the_animators_unless_they_run_on_real_time(bool unscaled, string expected)
    {
        var (animator, _, renderer) = Spawn();
        animator.UseUnscaledTime = unscaled;
        test.Host.Time.TimeScale = 0f;
        animator.Play("slash");
        test.Step(7);
        Assert.Equal(expected, renderer.Sprite!.Name);
    }

    [Fact]
    public void Exit_times_wait_for_the_end_of_a_held_clip_and_for_the_end_of_a_pass_of_a_looping_one()
    {
        var (animator, receiver, _) = Spawn();
        animator.SetTrigger("attack");
        test.Step();
        Assert.True(animator.IsInState("slash"));

        // The step that takes the transition shows slash at time 0, so these are its first 7
        // frames of play. The eighth reaches 0.267 s and passes the end.
        test.Step(7);
        Assert.True(animator.IsInState("slash"), "0.233 s into a 0.25 s clip");
        test.Step();
        Assert.True(animator.IsInState("idle"));
        // OnHit sits on frame 1, at 1/12 s, and is passed once.
        Assert.Equal(1, receiver.Hits);

        animator.SetBool("moving", true);
        test.Step();
        Assert.True(animator.IsInState("walk"));
        // Moving stays true past the first exit point at 17.14 frames. When it turns false at
        // frame 20, the transition may not catch up at once but has to wait for the end of the
        // second pass, so frame 35 is the first that can leave.
        test.Step(20);
        animator.SetBool("moving", false);
        test.Step(14);
        Assert.True(animator.IsInState("walk"), "34 frames: past the first exit point, but the second pass ends at 34.3");
        test.Step();
        Assert.True(animator.IsInState("idle"));
    }

    /// <summary>
    /// Walk has no transition on attack, so the trigger has to survive there until idle, which has
    /// one, uses it.
    /// </summary>
    [Fact]
    public void A_trigger_waits_in_a_state_that_does_not_test_it_and_is_consumed_by_the_one_transition_that_does()
    {
        var (animator, receiver, _) = Spawn();
        animator.SetBool("moving", true);
        test.Step();
        animator.SetTrigger("attack");
        test.Step(5);
        Assert.True(animator.IsInState("walk"));
        Assert.True(animator.IsTriggerSet("attack"));

        animator.SetBool("moving", false);
        // Walk has played 5 frames and its pass ends at 17.14, so 13 more steps are due. The limit
        // of 15 keeps a broken exit from looping forever.
        for (var i = 0; i < 15 && animator.IsInState("walk"); i++)
            test.Step();
        Assert.True(animator.IsInState("idle"));
        test.Step();
        Assert.True(animator.IsInState("slash"));
        Assert.False(animator.IsTriggerSet("attack"));

        // 40 frames are 1.33 s, enough for several slashes. Being in idle with a single hit shows
        // that the used trigger did not start another.
        test.Step(40);
        Assert.True(animator.IsInState("idle"));
        Assert.Equal(1, receiver.Hits);
    }

    /// <summary>
    /// Both the any-state transition and idle → walk are possible in the same frame, which decides
    /// the order. Later the trigger is set while hurt is playing: its clip lasts 0.2 s, or 6
    /// frames, so after 3 it cannot have left by itself. The trigger stays set because no
    /// transition took it.
    /// </summary>
    [Fact]
    public void Any_state_transitions_come_first_and_do_not_restart_their_own_state()
    {
        var (animator, _, _) = Spawn();
        animator.SetBool("moving", true);
        animator.SetTrigger("hurt");
        test.Step();
        Assert.True(animator.IsInState("hurt"), "the any-state transition wins over idle → walk");

        test.Step(2);
        animator.SetTrigger("hurt");
        var before = animator.NormalizedTime;
        test.Step();
        Assert.True(animator.IsInState("hurt"));
        Assert.True(animator.NormalizedTime > before, "not restarted");
        Assert.True(animator.IsTriggerSet("hurt"));
    }

    /// <summary>
    /// At speed 1, 57 frames are 1.9 s or 3.325 passes: 4 starts and 3 middles make 7 steps. Speed
    /// 7 gives 23.275 passes, so 24 + 23 = 47, and speed 19 gives 63.175, so 64 + 63 = 127.
    /// </summary>
    [Theory]
    [InlineData(1f, 7)]
    [InlineData(7f, 47)] // 0.23 s a frame: clip frames are skipped
    [InlineData(19f, 127)] // 0.63 s a frame: more than a pass at a time
    public void Clip_events_fire_once_per_pass_however_long_the_frame(float speed, int steps)
    {
        // 57 frames of walk from its start: events at 0 and 2/7 s of every 4/7 s pass.
        var (animator, receiver, _) = Spawn();
        animator.SetBool("moving", true);
        animator.Speed = speed;
        animator.Play("walk");
        test.Step(57);

        Assert.True(animator.IsInState("walk"));
        Assert.Equal(steps, receiver.Steps);
    }

    /// <summary>
    /// The hero starts in idle, yet the error is about walk: the methods are looked up when the
    /// animator binds, not when the event is due.
    /// </summary>
    [Fact]
    public void An_event_method_that_no_behaviour_has_is_a_bind_error_naming_file_line_state_and_method()
    {
        var e = Assert.Throws<HostException>(() => Spawn(withReceiver: false));

        var content = Assert.IsType<ContentException>(e.InnerException);
        Assert.Equal(File, content.File);
        // The expected line is worked out from the text, one-based, so Hero can be edited without
        // a number to update here.
        var line = Array.FindIndex(Hero.Split('\n'), l => l.Contains("OnStep")) + 1;
        Assert.Equal(line, content.Line);
        Assert.Contains("state 'walk'", content.Message);
        Assert.Contains("OnStep()", content.Message);
    }

    [Fact]
    public void Speed_zero_holds_the_frame_and_unknown_names_are_refused()
    {
        var (animator, _, renderer) = Spawn();
        animator.SetBool("moving", true);
        // The second argument is a fraction of the pass: 0.3 × 4 frames = 1.2, which is walk#1.
        animator.Play("walk", 0.3f);
        Assert.Equal("walk#1", renderer.Sprite!.Name);
        animator.Speed = 0f;
        test.Step(20);
        Assert.Equal("walk#1", renderer.Sprite!.Name);

        Assert.Throws<ArgumentException>(() => animator.Play("run"));
        // The parameter exists but is a bool, so a setter of the wrong type is refused just like
        // an unknown name.
        Assert.Throws<ArgumentException>(() => animator.SetFloat("moving", 1f));
        Assert.Throws<ArgumentException>(() => animator.SetTrigger("jump"));
    }

    [Fact]
    public void Animating_with_events_and_transitions_allocates_nothing_per_frame()
    {
        var (animator, receiver, _) = Spawn();
        // One second of warm-up keeps the allocations of first use out of the count.
        test.Step(30);

        // Three windows, so an allocation that comes only with a later state change or event shows too.
        var most = 0L;
        for (var window = 0; window < 3; window++)
        {
            var before = AllocationCount.Start();
            for (var i = 0; i < 120; i++)
            {
                // Moving changes every 20 frames and attack is set at frames 0, 50 and 100, so
                // each window has state changes in it.
                animator.SetBool("moving", i % 40 < 20);
                if (i % 50 == 0)
                    animator.SetTrigger("attack");
                test.Step();
            }
            most = Math.Max(most, AllocationCount.Since(before));
        }
        Assert.Equal(0, most);
        // Zero would mean little if nothing had happened, so both kinds of event must have fired.
        Assert.True(receiver.Steps > 0 && receiver.Hits > 0);
    }
}
