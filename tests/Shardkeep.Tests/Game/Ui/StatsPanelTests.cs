/*
 * Follows the level-up panel from the moment a hero gains a level to the answer it raises through
 * UpdatedAction. LevelUp brings a hero there, records the answers in picks and waits until the
 * panel accepts presses. Game time stands at 0 while the panel asks, so guard, animation and
 * closing run on real time and tests wait by stepping frames. A pick raises the shown value at
 * once, but the answer comes only after the animation.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class StatsPanelTests : IDisposable
{
    private readonly HudScene scene = new();
    /// <summary>
    /// Answers in the order they were raised; empty means the panel has given none.
    /// </summary>
    private readonly List<PlayerAttributeType> picks = [];

    public void Dispose() => scene.Dispose();

    private PlayerAttributeButtonController Button(PlayerAttributeType type) =>
        scene.Panel.attributeControllerList.Single(b => b.attributeType == type);

    /// <summary>
    /// The guard time in frames at 30 a second, rounded up, plus one to be past it. A guard of 0.25
    /// s would give 8 + 1 = 9.
    /// </summary>
    private static readonly int PickGuardFrames = (int)MathF.Ceiling(StatsPanelController.PICK_GUARD * 30f) + 1;

    /// <summary>The hero levels up as in play: game time stops and the panel asks.</summary>
    private HudHero LevelUp()
    {
        var hero = scene.StartPlay();
        // Adds just the experience the level requires, which takes the hero to level 2.
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp);
        Assert.True(hero.IsLevelingUp);
        Assert.Equal(0f, scene.Game.Host.Time.TimeScale);
        Assert.True(scene.Panel.IsShowing);
        scene.Panel.UpdatedAction += picks.Add;
        // Past the moment in which the panel ignores presses.
        scene.Step(PickGuardFrames);
        return hero;
    }

    [Fact]
    public void The_panel_shows_the_level_and_attributes_in_place_of_the_gauges_and_buttons()
    {
        var hero = LevelUp();
        Assert.Equal("2", scene.Panel.levelNumberText!.Text);
        // In list order; the third value is Magic and the fourth Speed, as the picks in the other
        // tests show.
        Assert.Equal([5, 5, 1, 2], scene.Panel.attributeControllerList.Select(b => b.AttributeValue));
        Assert.Equal(["<size=18>5</size>", "<size=18>5</size>", "<size=18>1</size>", "<size=18>2</size>"], scene.Panel.attributeControllerList.Select(b => b.attributeText!.Text));
        Assert.All(scene.Panel.attributeControllerList, b => Assert.True(b.Interactable));
        Assert.False(scene.Panel.gauge!.ActiveSelf);
        Assert.False(scene.Screens.touchController!.ActiveSelf);
        Assert.False(scene.Screens.pauseButton!.ActiveSelf);
        Assert.Same(Button(PlayerAttributeType.Damage).attributeButton, scene.Game.Host.Ui.Focused);
        Assert.NotNull(hero);
    }

    [Fact]
    public void Arrows_and_confirm_pick_an_attribute_which_grows_and_shrinks_in_real_time_before_the_answer()
    {
        var hero = LevelUp();
        scene.Tap(Key.Right);
        scene.Tap(Key.Right);
        Assert.Same(Button(PlayerAttributeType.Magic).attributeButton, scene.Game.Host.Ui.Focused);
        scene.Tap(Key.Enter);
        var magic = Button(PlayerAttributeType.Magic);
        // The value shown rises from 1 to 2 on the press itself, and the buttons lock so that no
        // second pick can follow.
        Assert.Equal(2, magic.AttributeValue);
        Assert.All(scene.Panel.attributeControllerList, b => Assert.False(b.Interactable));

        // Game time stands still the whole while: the animation runs on real time.
        var scales = new List<int>();
        var sizes = new List<float>();
        // Ends with the answer, or after 45 frames so that a stuck animation fails the checks
        // below and does not loop forever.
        for (var i = 0; i < 45 && picks.Count == 0; i++)
        {
            Assert.Equal(0f, scene.Game.Host.Time.TimeScale);
            // Sampled before the step, so the last entry is the state just before the answer:
            // scale back at 2 and the default font size.
            scales.Add(magic.TextScale);
            sizes.Add(magic.FontSize);
            scene.Step();
        }
        Assert.Equal(StatsPanelController.FONT_SIZE_BIG, sizes.Max(), 3);
        Assert.Contains(3, scales);
        Assert.Equal(2, scales[^1]);
        Assert.Equal(StatsPanelController.FONT_SIZE_DEFAULT, sizes[^1], 3);
        // 0.5 s up, 0.5 s down, 0.25 s waiting: about 37 frames at 30 a second.
        Assert.InRange(sizes.Count, 35, 40);

        Assert.Equal([PlayerAttributeType.Magic], picks);
        Assert.False(scene.Panel.IsShowing);
        Assert.True(scene.Panel.gauge!.ActiveSelf);
        Assert.True(scene.Screens.touchController!.ActiveSelf);
        Assert.Equal(2, hero.CharacterAttributes.Magic);
        Assert.Equal(1f, scene.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void A_confirm_pressed_as_the_panel_appears_picks_nothing()
    {
        var hero = scene.StartPlay();
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp);
        scene.Panel.UpdatedAction += picks.Add;
        // Tapped without waiting out the guard, unlike in LevelUp.
        scene.Tap(Key.Space);
        // Longer than the roughly 37 frames a pick takes, so a wrongly accepted press would have
        // answered by now.
        scene.Step(45);
        Assert.Empty(picks);
        Assert.True(scene.Panel.IsShowing);
        Assert.Equal(hero.CharacterAttributes.Damage, Button(PlayerAttributeType.Damage).AttributeValue);

        Assert.Same(Button(PlayerAttributeType.Damage).attributeButton, scene.Game.Host.Ui.Focused);
        scene.Tap(Key.Enter);
        scene.Step(45);
        Assert.Equal([PlayerAttributeType.Damage], picks);
    }

    [Fact]
    public void Two_quick_picks_raise_only_the_first()
    {
        LevelUp();
        scene.Click(Button(PlayerAttributeType.Speed).attributeButton!);
        // Calls the handler directly, past the button's own Interactable check, so the controller
        // must refuse a second pick by itself.
        Button(PlayerAttributeType.Health).OnAttributeSelected();
        scene.Click(Button(PlayerAttributeType.Damage).attributeButton!);
        scene.Step(45);

        Assert.Equal([PlayerAttributeType.Speed], picks);
        // Only Speed has grown, from 2 to 3; the refused picks leave their values alone.
        Assert.Equal([5, 5, 1, 3], scene.Panel.attributeControllerList.Select(b => b.AttributeValue));
    }

    [Fact]
    public void The_panel_works_while_input_is_switched_off_and_a_cancel_closes_it_without_an_answer()
    {
        LevelUp();
        // With the player's action maps off, the panel must still get its arrow keys.
        scene.Game.Host.Input.FindPlayer(Shardkeep.Game.Core.GameInput.PLAYER_NAME)!.DisableAllMaps();
        scene.Tap(Key.Down);
        scene.Tap(Key.Left);
        Assert.Same(Button(PlayerAttributeType.Speed).attributeButton, scene.Game.Host.Ui.Focused);

        // Closes the panel without an answer, yet the gauges must come back as they do after a
        // pick.
        scene.Panel.CancelRequest();
        scene.Step(45);
        Assert.Empty(picks);
        Assert.False(scene.Panel.IsShowing);
        Assert.True(scene.Panel.gauge!.ActiveSelf);
    }
}
