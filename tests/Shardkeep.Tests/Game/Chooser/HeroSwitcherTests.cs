/*
 * Tests the carousel that brings heroes to the front: the arc a turn takes, which input is
 * accepted while it is shown or turning, clicks on figures, and the look of locked heroes. Five
 * heroes stand 72 degrees apart, in the order Knight, Ranger, Wizard, Necromancer, Warrior, and
 * the Knight is in front when the chooser opens. The tests send keys and clicks for exact frames
 * through HeroChooserScene and step the game. What they check is the front index, the angle and
 * the flags for switching and ready, often over a whole turn so that a wrongly accepted key would
 * show.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Chooser;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Chooser;

[Collection(GameHostCollection.Name)]
public sealed class HeroSwitcherTests : IDisposable
{
    private readonly HeroChooserScene scene = new();

    public void Dispose() => scene.Dispose();

    private HeroSwitcherSystemController Switcher => scene.Switcher;

    /// <summary>
    /// Expected values are signed degrees. From 0 to 288 the way is either 288 forward or 72 back,
    /// so -72 is right; from 72 to 216 it is 144 forward against 216 back, so 144.
    /// </summary>
    [Theory]
    [InlineData(0f, 288f, -72f)]
    [InlineData(288f, 0f, 72f)]
    [InlineData(0f, 72f, 72f)]
    [InlineData(216f, 144f, -72f)]
    [InlineData(72f, 216f, 144f)]
    public void A_turn_takes_the_shorter_arc(float from, float to, float expected) =>
        Assert.Equal(expected, HeroSwitcherSystemController.ShorterArc(from, to), 3);

    [Fact]
    public void Turning_left_from_the_first_hero_brings_the_last_in_one_short_turn()
    {
        scene.Open();
        scene.Tap(Key.Left);
        var angles = new List<float>();
        // The angle is noted on each frame, since the end position alone would not tell a short
        // turn from a long one.
        for (var i = 0; i < HeroChooserScene.TURN_FRAMES; i++)
        {
            angles.Add(Switcher.Angle);
            scene.Step();
        }
        // The whole turn stays between 0 and -72, with a little room for rounding; the long way
        // round would leave this range at once.
        Assert.All(angles, angle => Assert.InRange(angle, -72.001f, 0.001f));
        // The angle ends at -72 and is not wrapped to 288.
        Assert.Equal(-72f, Switcher.Angle, 3);
        Assert.Equal(PlayableCharacter.Warrior, Switcher.SelectedHeroInfo!.playableCharacter);
        Assert.Equal("Warrior", Switcher.selectedHeroNameText!.Text);
        Assert.Equal(PlayableCharacter.Warrior, scene.Info.CurrentPlayableCharacter);
        // The front figure is the largest and drawn over the others.
        var front = Switcher.SelectedHeroInfo;
        // The front hero is let through by the first condition, as it can't be smaller than
        // itself; the others must be strictly smaller.
        Assert.All(Switcher.heroes, hero => Assert.True(hero == front || hero.Transform.LocalScale.X < front.Transform.LocalScale.X));
        Assert.All(Switcher.heroes, hero => Assert.True(hero == front || hero.Renderer!.SortingOrder < front.Renderer!.SortingOrder));
    }

    /// <summary>A locked hero in front says which world frees it: the one before the world that hands it out.</summary>
    [Theory]
    [InlineData(PlayableCharacter.Ranger, "Locked: finish Ashen Keep")]
    [InlineData(PlayableCharacter.Wizard, "Locked: finish Drowned Crypt")]
    [InlineData(PlayableCharacter.Warrior, "Locked: finish Ember Depths")]
    public void A_locked_front_hero_names_the_world_that_frees_it(PlayableCharacter hero, string note)
    {
        scene.Open();
        var keys = 0;
        // One full round at most. If the hero is not found by then, the assert below fails instead
        // of the loop running on.
        while (Switcher.SelectedHeroInfo!.playableCharacter != hero && keys++ < Switcher.heroes.Length)
            scene.Turn(Key.Right);
        Assert.Equal(hero, Switcher.SelectedHeroInfo!.playableCharacter);
        Assert.True(Switcher.lockedNote!.ActiveSelf);
        Assert.Equal(note, Switcher.lockedNote.GetComponent<Shardkeep.Engine.Ui.UiLabel>()!.Text);
    }

    [Fact]
    public void A_locked_front_hero_cannot_be_confirmed()
    {
        scene.Open();
        // No record was saved in this test, so the Ranger next to the Knight is locked.
        scene.Turn(Key.Right);
        Assert.True(Switcher.SelectedHeroInfo!.isLocked);
        scene.Tap(Key.Enter);
        // The start button is a second way to confirm and has to refuse as well.
        scene.Click(scene.Info.startButton!);
        scene.Step(5);
        Assert.False(Switcher.PlayerReady);
        Assert.False(scene.Chooser.GameStarted);
        Assert.Null(GameManager.Instance!.PlayerInfo);
        Assert.False(scene.Info.startButton!.Interactable);
    }

    [Fact]
    public void Input_on_the_frame_the_switcher_is_shown_is_ignored()
    {
        scene.Screens.GaugesStatus = Shardkeep.Game.Ui.Screens.GaugesStatus.HeroChooserMenu;
        // The chooser brings the carousel up on its first frame: the next one.
        scene.Game.Input.TapKey(Key.Enter, scene.Frame + 1).TapKey(Key.Right, scene.Frame + 1);
        // Long enough for a turn to run its course, so a front index of 0 shows that Right started
        // none.
        scene.Step(HeroChooserScene.TURN_FRAMES);
        Assert.True(Switcher.PlayerIndexSet);
        Assert.False(Switcher.PlayerReady);
        Assert.Equal(0, Switcher.FrontHeroIndex);
        Assert.False(scene.Chooser.GameStarted);

        // Shown between frames, it is called on the very frame of the press.
        Switcher.PlayerIndexSet = false;
        // Turning the flag off and on shows the switcher anew between two frames, so the keys
        // queued below arrive on its first one.
        Switcher.PlayerIndexSet = true;
        var frame = scene.Frame + 1;
        scene.Game.Input.TapKey(Key.Enter, frame).HoldKey(Key.Right, frame, frame);
        scene.Step(2);
        Assert.False(Switcher.PlayerReady);
        Assert.False(Switcher.IsSwitching);

        // A later Enter works, which shows that only that one frame is deaf to input.
        scene.Tap(Key.Enter);
        Assert.True(scene.Chooser.GameStarted);
    }

    [Fact]
    public void A_turn_asked_for_during_a_turn_is_ignored_but_a_held_key_turns_again_when_it_ends()
    {
        scene.Open();
        scene.Tap(Key.Right);
        // The tap took two frames, so this is five frames into the turn.
        scene.Step(3);
        Assert.True(Switcher.IsSwitching);
        scene.Tap(Key.Right);
        scene.Step(HeroChooserScene.TURN_FRAMES);
        // The second tap was dropped, not kept for later, or the index would be 2.
        Assert.Equal(1, Switcher.FrontHeroIndex);

        var start = scene.Frame + 1;
        // Both ends count, so the key is down for 19 frames: past the end of one turn, which takes
        // about 15, but not of a second.
        scene.Game.Input.HoldKey(Key.Right, start, start + HeroChooserScene.TURN_FRAMES + 2);
        scene.Step(HeroChooserScene.TURN_FRAMES * 3);
        // From 1 the held key makes two turns, to 2 and on to 3. The 48 frames leave room for a
        // third to show if one were started.
        Assert.Equal(3, Switcher.FrontHeroIndex);
    }

    [Fact]
    public void A_click_on_a_figure_turns_it_to_the_front_the_shorter_way_and_a_click_on_the_front_one_confirms()
    {
        scene.Open();
        scene.ClickHero(PlayableCharacter.Necromancer);
        var fronts = new List<int>();
        for (var i = 0; i < HeroChooserScene.TURN_FRAMES * 2; i++)
        {
            // Collects the heroes passed on the way: 0, 4, 3 by the short side, where the long
            // side would go through 1 and 2.
            fronts.Add(Switcher.FrontHeroIndex);
            scene.Step();
        }
        Assert.Equal(PlayableCharacter.Necromancer, Switcher.SelectedHeroInfo!.playableCharacter);
        // Two steps to the left, never three to the right.
        Assert.DoesNotContain(1, fronts);
        Assert.DoesNotContain(2, fronts);

        scene.Click(scene.Chooser.leftArrowButton!);
        scene.Step(HeroChooserScene.TURN_FRAMES);
        scene.Click(scene.Chooser.leftArrowButton!);
        scene.Step(HeroChooserScene.TURN_FRAMES);
        // Two arrow clicks lead from the Necromancer over the Wizard to the Ranger; one more turn
        // left puts the Knight in front for the clicks below.
        Assert.Equal(PlayableCharacter.Ranger, Switcher.SelectedHeroInfo!.playableCharacter);
        scene.Turn(Key.Left);
        // Between the Warrior beside the front and the Necromancer behind it, where both pictures
        // overlap: the nearer one is meant.
        var warrior = Switcher.FigureCenter(Array.IndexOf(Switcher.heroes, scene.Hero(PlayableCharacter.Warrior)));
        var necromancer = Switcher.FigureCenter(Array.IndexOf(Switcher.heroes, scene.Hero(PlayableCharacter.Necromancer)));
        // The midpoint lies in both pictures, so HeroAt has to choose by depth and not by the
        // order of the array.
        Assert.Equal(Array.IndexOf(Switcher.heroes, scene.Hero(PlayableCharacter.Warrior)), Switcher.HeroAt((warrior + necromancer) / 2f));
        scene.ClickHero(PlayableCharacter.Knight);
        Assert.True(scene.Chooser.GameStarted);
        Assert.Equal(PlayableCharacter.Knight, GameManager.Instance!.PlayerInfo!.PlayableCharacter);
    }

    [Fact]
    public void A_locked_hero_wears_a_padlock_darkened_by_its_depth_over_a_body_in_the_locked_colour()
    {
        scene.Open();
        var changes = Switcher.changes;
        var knight = scene.Hero(PlayableCharacter.Knight);
        // The Knight is open without a saved record, so it serves as the unlocked one to compare
        // with: no padlock and an untinted body.
        Assert.False(knight.padlockRenderer!.SceneObject.ActiveSelf);
        Assert.Equal(new Shardkeep.Engine.Mathematics.Color(1f, 1f, 1f, 1f), knight.Renderer!.Color);

        var wizard = scene.Hero(PlayableCharacter.Wizard);
        var ranger = scene.Hero(PlayableCharacter.Ranger);
        foreach (var locked in new[] { wizard, ranger })
        {
            Assert.True(locked.padlockRenderer!.SceneObject.ActiveSelf);
            // The body takes the locked colour exactly; depth darkens only the padlock.
            Assert.Equal(changes.lockedCharacterColor, locked.Renderer!.Color);
            // FrontValue grows with the distance from the front. With a value of 0.9 and an amount
            // of 0.5, for example, 1 - 0.45 leaves 0.55 of the padlock's original red and green.
            var dark = 1f - locked.FrontValue * changes.darkChangeAmount;
            Assert.Equal(locked.originalPadlockColor.R * dark, locked.padlockRenderer.Color.R, 4);
            Assert.Equal(locked.originalPadlockColor.G * dark, locked.padlockRenderer.Color.G, 4);
            // Darkening must leave alpha alone, or the padlock would turn see-through.
            Assert.Equal(1f, locked.padlockRenderer.Color.A);
        }
        // The Wizard stands far back, the Ranger beside the front.
        Assert.InRange(wizard.FrontValue, 0.85f, 0.95f);
        // Two places from the front against one: the Wizard's padlock must be the darker.
        Assert.True(wizard.padlockRenderer!.Color.R < ranger.padlockRenderer!.Color.R);
    }
}
