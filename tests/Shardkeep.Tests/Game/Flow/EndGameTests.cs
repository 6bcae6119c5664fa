/*
 * Plays the end-game sequence inside a headless-style game host and checks its pictures, credits,
 * skips and way back. Start opens the main menu, prepares the picture list and time scale, and
 * calls PlayEndGameSequence; each test then steps frames and reads the controller's state. Frames
 * turns the controller's own durations into steps, so the tests follow those constants if they
 * change. The controller is a static instance that belongs to the running host, so each test must
 * dispose its host.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

/// <summary>The end-game story and credits, played from the main menu with the game's time scale at 0.</summary>
[Collection(GameHostCollection.Name)]
public sealed class EndGameTests
{
    /// <summary>
    /// Frames converts at this rate, so it has to match the number of frames the host steps per
    /// second.
    /// </summary>
    private const int FRAMES_PER_SECOND = 30;

    /// <summary>
    /// The order matters: pictures are cleared and the time scale is set before the sequence
    /// begins, because the sequence sets the scale to 0 and later brings back the value it found.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (GameTestHost Game, EndGameController EndGame) Start(bool withPictures = true, float timeScale = 1f)
    {
        var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(40);
        var endGame = EndGameController.Instance!;
        if (!withPictures)
            endGame.frameList.Clear();
        game.Host.Time.TimeScale = timeScale;
        endGame.PlayEndGameSequence();
        return (game, endGame);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so 2.5 seconds gives 75 steps.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * FRAMES_PER_SECOND);

    /// <summary>
    /// Reads the parent of the credits text, because that object is the one switched on and off.
    /// </summary>
    private static bool CreditsShown(EndGameController endGame) => endGame.creditsText!.Transform.Parent!.SceneObject.ActiveSelf;

    [Fact]
    public void The_story_shows_each_picture_in_turn_in_real_time_then_the_credits_scroll_and_the_game_returns_to_the_menu()
    {
        // A scale other than 1 shows that the old value is restored, not simply reset to 1.
        var (game, endGame) = Start(timeScale: 0.5f);
        using var _ = game;
        var pictures = endGame.frameList;
        Assert.True(pictures.Count >= 4);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.True(ScreenGaugesController.Instance!.InGameMenuLocked);
        // One picture's whole slot, its blend and its wait, in frames.
        var perPicture = Frames(EndGameController.PICTURE_BLEND_SECONDS + EndGameController.PICTURE_SECONDS);
        for (var n = 0; n < pictures.Count; n++)
        {
            // Looks at the middle of the slot, where the blend must be over and the picture fully
            // opaque.
            game.Step(perPicture / 2);
            Assert.Equal(EndGameAnimation.Novel, endGame.CurrentAnimation);
            for (var other = 0; other < pictures.Count; other++)
                Assert.Equal(other == n, pictures[other].SceneObject.ActiveSelf);
            Assert.Equal(1f, pictures[n].Color.A);
            // Steps the rest of the slot and not a second half, so an odd length loses no frame:
            // 75 splits into 37 and 38. A lost frame would add up over the pictures.
            game.Step(perPicture - perPicture / 2);
        }
        game.StepUntil(() => CreditsShown(endGame), Frames(2f), "the credits");
        Assert.All(pictures, p => Assert.False(p.SceneObject.ActiveSelf));
        var credits = endGame.creditsText!.GetComponent<Shardkeep.Engine.Ui.UiRect>()!;
        var start = credits.Offset;
        game.Step(Frames(EndGameController.CREDITS_SECONDS / 2));
        // Half way up: the text has passed half its own height and the screen's.
        Assert.Equal(start.Y - (credits.Size.Y + GameManager.SCREEN_HEIGHT) / 2, credits.Offset.Y, 2f);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        game.StepUntil(() => !CreditsShown(endGame), Frames(EndGameController.CREDITS_SECONDS / 2) + 2, "the end of the credits");
        // Once hidden, the text is back at its starting offset, ready for another showing.
        Assert.Equal(start, credits.Offset);
        Assert.Equal(0.5f, game.Host.Time.TimeScale);
        Assert.False(endGame.skipButton!.SceneObject.ActiveInHierarchy);
        // The time scale returns with the end of the credits, but the sequence still counts as
        // playing until the pause after them has passed.
        Assert.True(endGame.IsPlaying);
        game.StepUntil(() => !endGame.IsPlaying, Frames(EndGameController.AFTER_CREDITS_SECONDS) + 2, "the way back");
    }

    [Fact]
    public void A_skip_in_the_pictures_wait_shows_the_next_picture_for_one_frame_then_the_credits()
    {
        var (game, endGame) = Start();
        using var _ = game;
        var pictures = endGame.frameList;
        // Stops one second after the blend, inside the first picture's wait.
        game.Step(Frames(EndGameController.PICTURE_BLEND_SECONDS + 1f));
        endGame.OnSkipTapped();
        Assert.True(endGame.skipButton!.SceneObject.ActiveInHierarchy);
        // The limit is a full picture's wait, so the next picture may come at any point within it.
        game.StepUntil(() => pictures[1].SceneObject.ActiveSelf, Frames(EndGameController.PICTURE_SECONDS), "the next picture");
        // Already opaque on the first frame it is seen, so a skipped-to picture has no blend.
        Assert.Equal(1f, pictures[1].Color.A);
        Assert.False(CreditsShown(endGame));
        game.Step();
        Assert.All(pictures, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.True(CreditsShown(endGame));
        Assert.Equal(EndGameAnimation.Credits, endGame.CurrentAnimation);
    }

    /// <summary>The skip works from the keyboard (the focused button or cancel), the pad and the mouse alike.</summary>
    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("pad")]
    [InlineData("click")]
    public void A_skip_in_the_credits_returns_to_the_main_menu_at_once_with_the_time_scale_restored(string how)
    {
        var (game, endGame) = Start(withPictures: false, timeScale: 0.75f);
        using var _ = game;
        game.Step(Frames(2f));
        Assert.True(CreditsShown(endGame));
        // Input is scheduled by frame number, so it is given for the coming frame.
        var next = game.Frame + 1;
        switch (how)
        {
            case "enter":
                game.Input.TapKey(Key.Enter, next);
                break;
            case "escape":
                game.Input.TapKey(Key.Escape, next);
                break;
            case "pad":
                game.Input.HoldButton(GamepadButton.South, next, next);
                break;
            default:
                var rect = endGame.skipButton!.Rect;
                var point = new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
                // The mouse hovers for one frame, presses on the next and is released on the
                // third, all at the button's centre.
                game.Input.MoveMouse(point, next, next).HoldMouse(point, next + 1, next + 1).MoveMouse(point, next + 2, next + 2);
                break;
        }
        // Four frames cover the longest input, the three-frame click, with one to spare.
        game.StepUntil(() => !endGame.IsPlaying, 4, "the skip");
        Assert.Equal(0.75f, game.Host.Time.TimeScale);
        Assert.False(CreditsShown(endGame));
        Assert.False(endGame.skipButton!.SceneObject.ActiveInHierarchy);
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu) && ScreenGaugesController.Instance!.GaugesStatus == GaugesStatus.MainMenu, 60, "the main menu");
    }

    /// <summary>
    /// No frame is stepped after Start, so the credits must already be up when PlayEndGameSequence
    /// returns.
    /// </summary>
    [Fact]
    public void Without_pictures_the_credits_start_at_once()
    {
        var (game, endGame) = Start(withPictures: false);
        using var _ = game;
        Assert.Equal(EndGameAnimation.Credits, endGame.CurrentAnimation);
        Assert.True(CreditsShown(endGame));
    }
}
