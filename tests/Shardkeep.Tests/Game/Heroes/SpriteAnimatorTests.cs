/*
 * Checks which sprite a SpriteAnimator shows on each frame, when it runs frame callbacks, and what
 * it does when an animation or renderer is missing. Spawn builds an object with the four-sprite
 * animation "open" and adds it to the scene graph, and the tests then step the host's clock.
 * Record samples the sprite shown frame by frame, and Runs writes out the sequence it is compared
 * with. Callbacks append to a list shared by the whole fixture, which also owns the host and
 * disposes of it.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class SpriteAnimatorTests : IDisposable
{
    private readonly TestHost test;
    private readonly Sprite[] sprites;
    private readonly List<string> callbacks = [];

    public SpriteAnimatorTests()
    {
        test = new TestHost();
        // All four sprites share one white pixel. The tests tell them apart by name, s0 to s3, so
        // the picture itself does not matter.
        var texture = test.Host.Rendering.Device.CreateTexture(1, 1, [new Rgba32(255, 255, 255, 255)]);
        sprites = new Sprite[4];
        for (var i = 0; i < sprites.Length; i++)
            sprites[i] = new Sprite("s" + i, texture, new RectInt(0, 0, 1, 1), Vector2.Zero);
    }

    public void Dispose() => test.Dispose();

    /// <summary>A "crate" with an animation "open" of four sprites, each <paramref name="delay"/> seconds, reporting its callbacks.</summary>
    private SpriteAnimator Spawn(float delay, bool withRenderer = true, string defaultAnim = "", bool useFps = false)
    {
        var obj = new SceneObject("Crate");
        var renderer = withRenderer ? obj.AddComponent<SpriteRenderer>() : null;
        var open = new Animations { animName = "open", useFpsInsteadDelays = useFps };
        for (var i = 0; i < sprites.Length; i++)
        {
            var frame = new AnimationProperties { sprite = sprites[i], afterDelay = delay };
            // The lambda needs its own copy: a for loop has a single variable i, which would read
            // 4 in each callback by the time it ran. The renderer's sprite is deliberately read
            // late, when the callback runs.
            var index = i;
            frame.myEvent.Add(() => callbacks.Add($"{index}:{renderer?.Sprite?.Name}"));
            open.spritesAndDelayList.Add(frame);
        }
        var animator = new SpriteAnimator { defaultAnim = defaultAnim };
        animator.animList.Add(open);
        obj.AddComponent(animator);
        test.Graph.Add(obj);
        return animator;
    }

    private string? Shown(SpriteAnimator animator) => animator.spriteRenderer?.Sprite?.Name;

    /// <summary>
    /// The first case has a renderer but no animation called "door"; the second has the animation
    /// but no renderer. Both must end in the same message.
    /// </summary>
    [Theory]
    [InlineData(true, "door")]
    [InlineData(false, "open")]
    public void A_missing_animation_or_renderer_is_logged_and_the_sprite_stays(bool withRenderer, string name)
    {
        var logged = new List<string>();
        test.Host.Log.MessageLogged += (_, message) => logged.Add(message);
        // The flag is static and outlives this test, so its old value is put back in the finally
        // block even when an assertion fails.
        var verbose = Logger.Verbose;
        Logger.Verbose = true;
        try
        {
            // With a renderer, "open" plays first so that there is a sprite to keep. Without one,
            // Shown gives null both before and after.
            var animator = Spawn(0.25f, withRenderer, defaultAnim: withRenderer ? "open" : "");
            test.Step(10);
            var before = Shown(animator);

            animator.SwitchAnimationTo(name, true);
            test.Step(30);

            Assert.Equal(["SwitchAnimationTo: Sprite Renderer or animation is not found (Crate)"], logged);
            Assert.Equal(before, Shown(animator));
        }
        finally
        {
            Logger.Verbose = verbose;
        }
    }

    [Fact]
    public void Without_loop_the_last_frame_stays_after_its_callback_and_callbacks_run_when_a_delay_is_over()
    {
        var animator = Spawn(0.1f);
        animator.SwitchAnimationTo("open", false);
        // Four delays of 0.1 s need about 0.4 s. Stepping 60 frames, 2 s, leaves time for a second
        // pass, which would show up as extra callbacks.
        test.Step(60);

        // Each entry pairs the callback's index with the sprite on show: "1:s1" means that the
        // callback ran before the animator moved on to s2.
        Assert.Equal(["0:s0", "1:s1", "2:s2", "3:s3"], callbacks);
        Assert.Equal("s3", Shown(animator));
        // A finished animation must not leave its task running.
        Assert.Equal(0, test.Host.Tasks.RunningCount);
    }

    /// <summary>
    /// The delay is divided by the size of the speed and its sign sets the direction. At speed 2,
    /// 0.25 s becomes 0.125 s, or 3.75 frames, so a sprite changes on the 4th.
    /// </summary>
    [Theory]
    [InlineData(1f, "0123", 8)] // 0.25 s is 7.5 test frames: each frame waits for the 8th
    [InlineData(2f, "0123", 4)]
    [InlineData(-1f, "3210", 8)]
    public void Speed_divides_every_delay_and_a_negative_speed_plays_backwards(float speed, string order, int frames)
    {
        var animator = Spawn(0.25f);
        animator.animSpeed = speed;
        animator.SwitchAnimationTo("open", true);
        Assert.Equal(Runs(order, frames), Record(animator, 2 * order.Length * frames));
    }

    [Fact]
    public void A_frame_rate_of_18_shows_each_frame_for_an_18th_of_a_second_whatever_the_stored_delays()
    {
        // At 200 test frames a second, 1/18 s is 11.1 frames: each sprite shows for 12.
        test.Clock.FrameSeconds = 1.0 / 200.0;
        // The stored delay of 1 s would hold each sprite for 200 frames. The assertions below show
        // that the frame rate replaces it in the frames themselves.
        var animator = Spawn(1f, defaultAnim: "open", useFps: true);

        Assert.Equal(1f / 18f, animator.commonDelay);
        Assert.All(animator.animList[0].spritesAndDelayList, frame => Assert.Equal(1f / 18f, frame.afterDelay));
        Assert.Equal(Runs("0123", 12), Record(animator, 2 * 4 * 12));
    }

    [Fact]
    public void A_playing_animation_allocates_nothing_per_frame()
    {
        var animator = Spawn(0.05f, defaultAnim: "open");
        // The callbacks build strings and grow a list, which would be counted as allocations of
        // the animator.
        animator.animList[0].spritesAndDelayList.ForEach(frame => frame.myEvent.Clear());
        // Lets the animation start and pass through its frames before counting begins.
        test.Step(30);

        var before = AllocationCount.Start();
        test.Step(120);
        Assert.Equal(0, AllocationCount.Since(before));
    }

    private List<string?> Record(SpriteAnimator animator, int frames)
    {
        var shown = new List<string?>();
        for (var i = 0; i < frames; i++)
        {
            // Sampled before the step, so the first entry is the sprite shown straight after the
            // animation was started.
            shown.Add(Shown(animator));
            test.Step();
        }
        return shown;
    }

    /// <summary>
    /// Writes out two passes, so the wrap from the last sprite to the first is compared as well.
    /// For "0123" and 8 frames that is s0 eight times, then s1, up to 64 entries.
    /// </summary>
    private static List<string?> Runs(string order, int frames)
    {
        var expected = new List<string?>();
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in order)
                expected.AddRange(Enumerable.Repeat<string?>("s" + c, frames));
        }
        return expected;
    }
}
