/*
 * Covers the ways out of the hero chooser: starting a game, backing out to the world map, and
 * handing the keys to the buttons and back. The tests drive the whole game through
 * HeroChooserScene, which queues key taps for coming frames and steps past them, then read the
 * screen status, the switcher and GameManager's PlayerInfo. Hero records are saved before Open, so
 * that the chooser comes up with them.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Chooser;

[Collection(GameHostCollection.Name)]
public sealed class HeroChooserMenuTests : IDisposable
{
    private readonly HeroChooserScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Enter_starts_a_game_with_the_front_hero_handing_its_record_over_only_from_level_2(int level)
    {
        HeroChooserScene.SaveUnlocked(PlayableCharacter.Warrior, level);
        scene.Open();
        // The heroes stand in a circle, so one turn left from the first brings the last, the
        // Warrior.
        scene.Turn(Key.Left);
        scene.Tap(Key.Enter);

        Assert.True(scene.Chooser.GameStarted);
        var info = GameManager.Instance!.PlayerInfo!;
        Assert.Equal(PlayableCharacter.Warrior, info.PlayableCharacter);
        // A level 1 hero has gained nothing, so no record is passed on and the game uses the base
        // attributes.
        if (level >= 2)
            Assert.Equal(level, info.HeroSaveDataInfo!.Level);
        else
            Assert.Null(info.HeroSaveDataInfo);

        // The hero exists before it is ready, so the wait also asks for its experience info and
        // for enabled input, and fails after the limit of 300.
        scene.Game.StepUntil(() => info.PlayerController is { PlayerExpInfo: not null } hero && hero.IsInputEnabled.GetState(), 300, "the hero in the first level");
        Assert.Equal(GaugesStatus.InGame, scene.Screens.GaugesStatus);
        var hero = info.PlayerController!;
        Assert.Equal(PlayableCharacter.Warrior, hero.playableCharacter);
        Assert.Equal(level, hero.PlayerExpInfo.Level);
        var (baseDamage, _, _, _) = Shardkeep.Game.Heroes.PlayerCharacterAttributes.BaseAttributes(PlayableCharacter.Warrior);
        // The saved record gains one damage per level above the first: level 6 gives the base plus
        // 5, level 1 the base itself.
        Assert.Equal(level >= 2 ? baseDamage + level - 1 : baseDamage, hero.CharacterAttributes.Damage);
    }

    [Fact]
    public void The_start_fades_out_for_a_second_before_the_game_begins_and_cannot_be_cancelled_meanwhile()
    {
        scene.Open();
        scene.Tap(Key.Enter);
        Assert.Equal(GaugesStatus.HeroChooserMenu, scene.Screens.GaugesStatus);
        // An Escape during the fade must not take the confirm back.
        scene.Tap(Key.Escape);
        Assert.True(scene.Switcher.PlayerReady);
        // With two frames for each tap this makes 25 frames and the chooser is still up; the game
        // then has 10 more to begin.
        scene.Step(21);
        Assert.Equal(GaugesStatus.HeroChooserMenu, scene.Screens.GaugesStatus);
        scene.Game.StepUntil(() => scene.Screens.GaugesStatus == GaugesStatus.InGame, 10, "the game after the fade out");
        Assert.True(GameManager.Instance!.IsNewGame || scene.Game.Scene == nameof(Level.LevelTemplate));
    }

    [Fact]
    public void A_cancel_goes_back_but_a_cancel_right_after_a_confirm_only_takes_the_confirm_back()
    {
        scene.Open();
        // The confirm lands after the chooser has looked at this frame; the cancel comes on the next.
        scene.Game.Input.TapKey(Key.Enter, scene.Frame + 1).TapKey(Key.Escape, scene.Frame + 2);
        scene.Step(3);
        Assert.Equal(GaugesStatus.HeroChooserMenu, scene.Screens.GaugesStatus);
        Assert.False(scene.Switcher.PlayerReady);
        Assert.False(scene.Chooser.GameStarted);

        // With the confirm already taken back, the same key now leaves the chooser.
        scene.Tap(Key.Escape);
        Assert.Equal(GaugesStatus.WorldMap, scene.Screens.GaugesStatus);
        Assert.Null(GameManager.Instance!.PlayerInfo);
    }

    [Fact]
    public void The_market_button_shows_only_when_there_is_a_market()
    {
        scene.Open();
        // Holds both ways: without a market the button has to be hidden.
        Assert.Equal(scene.Screens.market is not null, scene.Chooser.marketButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Down_gives_the_keys_to_the_buttons_so_a_hero_can_be_reset_without_a_mouse_and_up_gives_them_back()
    {
        // Level 4, because the reset button is offered only from level 2 on.
        HeroChooserScene.SaveUnlocked(PlayableCharacter.Ranger, 4);
        scene.Open();
        scene.Turn(Key.Right);
        scene.Tap(Key.Down);
        Assert.True(scene.Chooser.ButtonsHaveKeys);
        var ui = scene.Game.Host.Ui;
        Assert.Same(scene.Info.startButton, ui.Focused);
        // Left and right now walk the buttons; the platform stands still.
        scene.Tap(Key.Right);
        Assert.Same(scene.Info.newCharacterButton, ui.Focused);
        Assert.Equal(PlayableCharacter.Ranger, scene.Switcher.SelectedHeroInfo!.playableCharacter);
        Assert.False(scene.Switcher.IsSwitching);

        scene.Tap(Key.Enter);
        var dialog = Shardkeep.Game.Ui.Dialogs.PromptDialogController.Instance!;
        Assert.True(dialog.IsShowing);
        // Left moves to the answer that resets; Enter then gives it, and the level falls from 4 to
        // 1.
        scene.Tap(Key.Left);
        scene.Tap(Key.Enter);
        Assert.False(dialog.IsShowing);
        Assert.Equal("Level 1", scene.Info.selectedHeroLevelText!.Text);
        // Both Enters went to the button and the dialog, so neither confirmed the hero.
        Assert.False(scene.Chooser.GameStarted);

        scene.Tap(Key.Up);
        Assert.False(scene.Chooser.ButtonsHaveKeys);
        Assert.Null(ui.Focused);
        scene.Turn(Key.Left);
        Assert.Equal(PlayableCharacter.Knight, scene.Switcher.SelectedHeroInfo!.playableCharacter);
    }
}
