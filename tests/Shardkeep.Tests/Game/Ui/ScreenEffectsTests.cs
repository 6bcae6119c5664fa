/*
 * Checks fades, freezing, the outline animation and the weather on small hand-built scenes,
 * without starting a level. Tests build the objects they need, set the host's TimeScale and step a
 * counted number of frames, with one second taken as 30 frames. A TimeScale of 0 separates the
 * effects that run on real time from those that must wait.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class ScreenEffectsTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The cover is attached while the root is still outside the graph, so the controller enters
    /// the graph with its hidden cover already in place.
    /// </summary>
    private FadeScreenEffectController MakeFade()
    {
        var root = new SceneObject("Fade");
        var controller = root.AddComponent<FadeScreenEffectController>();
        var cover = new SceneObject("Cover");
        cover.AddComponent<ScreenCover>();
        cover.SetActive(false);
        cover.Transform.SetParent(root.Transform);
        test.Graph.Add(root);
        return controller;
    }

    [Fact]
    public void A_zero_length_fade_out_covers_and_calls_back_at_once()
    {
        var fade = MakeFade();
        var called = false;
        // No step follows, so the callback and the opaque cover must both come from within this
        // call.
        fade.FadeOutScreen(() => called = true, 0f);
        Assert.True(called);
        Assert.Equal(fade.opaqueColor, fade.CoverColor);
    }

    [Fact]
    public void A_set_colour_starts_the_next_fade_out_only()
    {
        var fade = MakeFade();
        var white = new Color(1, 1, 1, 1);
        fade.SetColor(white);
        fade.FadeOutScreen(null, 1f);
        Assert.Equal(white, fade.CoverColor);
        // The fade lasts 30 frames; ten more leave room for rounding.
        test.Step(40);
        Assert.Equal(fade.opaqueColor, fade.CoverColor);

        // Clears the cover at once, so the second fade-out shows that white was used up by the
        // first and the start is transparent again.
        fade.FadeInScreen(null, 0f);
        fade.FadeOutScreen(null, 1f);
        Assert.Equal(fade.transparentColor, fade.CoverColor);
    }

    /// <summary>
    /// Of the 2 seconds, the first half covers the screen, so the action falls at frame 30;
    /// skipping that half brings it to frame 0.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 60)]
    [InlineData(true, 0, 60)]
    public void The_sequence_runs_the_action_at_full_cover_and_uncovers_in_real_time(bool skipFadeOut, int actionFrame, int uncoveredFrame)
    {
        var fade = MakeFade();
        test.Host.Time.TimeScale = 0f;
        long? actionAt = null;
        fade.StartFadeOutFadeInSequence(() => actionAt = test.Host.Time.FrameCount, 2f, skipFadeOut, false);
        test.Step(uncoveredFrame + 2);
        // One frame of slack is allowed. If the action never ran, Value throws and the test fails.
        Assert.InRange(actionAt!.Value, actionFrame, actionFrame + 1);
        Assert.False(fade.fadeEffectImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Background_fades_stand_still_while_paused()
    {
        var background = test.Create("Background");
        background.AddComponent<ScreenCover>();
        var controller = background.AddComponent<FadeBackgroundEffectController>();
        test.Host.Time.TimeScale = 0f;
        var done = false;
        controller.FadeOut(() => done = true, 1f);
        // Twice the fade's length in real time, so a fade that ignored the pause would have
        // finished.
        test.Step(60);
        Assert.False(done);
        test.Host.Time.TimeScale = 1f;
        test.Step(32);
        Assert.True(done);
        Assert.Equal(controller.opaqueColor, controller.CurrentColor);
    }

    [Fact]
    public void Freezing_gives_back_the_time_scale_it_found()
    {
        test.Host.Time.TimeScale = 0.5f;
        var freezer = test.Create("Freezer");
        freezer.AddComponent<FreezeWhenEnabled>();
        Assert.Equal(0f, test.Host.Time.TimeScale);
        // Changed while frozen, to show that the value restored is the 0.5 found on enabling and
        // not the latest one.
        test.Host.Time.TimeScale = 2f;
        freezer.SetActive(false);
        Assert.Equal(0.5f, test.Host.Time.TimeScale);
    }

    [Fact]
    public void The_text_animator_swings_the_outline_in_real_time()
    {
        var obj = test.Create("Banner");
        var label = obj.AddComponent<Shardkeep.Engine.Ui.UiLabel>();
        var animator = obj.AddComponent<TextMaterialAnimator>();
        animator.textSample = label;
        test.Host.Time.TimeScale = 0f;
        test.Step();
        var first = label.Outline;
        test.Step(20);
        Assert.NotEqual(first, label.Outline);
        Assert.Equal(animator.outLineColor, label.Outline);

        // With the animation off, the colour is no longer swung but is still copied to the label.
        animator.animate = false;
        animator.outLineColor = Color.White;
        test.Step();
        Assert.Equal(Color.White, label.Outline);
    }

    [Fact]
    public void Weather_rains_only_in_rainy_levels_and_stopping_hides_the_clouds()
    {
        var cloud = test.Create("Cloud");
        cloud.Tag = "Cloud";
        cloud.SetActive(false);
        cloud.SetActive(true);
        var effects = test.Create("Effects");
        // Created before the manager, whose rainEffect the test never assigns and so expects the
        // manager to find.
        effects.CreateChild("Rain").AddComponent<RainEffect>();
        var manager = effects.AddComponent<SceneEffectManager>();

        manager.currentLevelInfo = new LevelInfo { willRain = false };
        manager.Play();
        test.Step(10);
        Assert.False(manager.IsRaining);
        Assert.True(cloud.ActiveSelf);

        manager.currentLevelInfo = new LevelInfo { willRain = true };
        manager.Play();
        test.Step(10);
        Assert.True(manager.IsRaining);
        Assert.True(manager.rainEffect!.ParticleCount > 0);

        // Rain, particles and cloud are checked without a step, so stopping has to take effect
        // within the call.
        manager.Stop(false);
        Assert.False(manager.IsRaining);
        Assert.Equal(0, manager.rainEffect.ParticleCount);
        Assert.False(cloud.ActiveSelf);
    }
}
