/*
 * Runs whole levels through HeroGame and compares what the HUD shows with the hero's own numbers.
 * The tests cover the gauge bars, the gold cost mark, and the on-screen buttons with their
 * dimming, hiding and fading. They change the hero by direct calls, key taps or by moving it, step
 * frames where the controllers need time to react, then read the widgets.
 * TouchItemStateController.OnScreenButtonsEnabled is static and starts off, so a test that needs
 * the buttons turns it on after creating its HeroGame.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>The HUD over a real level with a real hero.</summary>
[Collection(GameHostCollection.Name)]
public sealed class HudInPlayTests
{
    [Theory]
    [InlineData(PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Wizard)]
    [InlineData(PlayableCharacter.Warrior)]
    public void A_new_game_shows_full_health_and_empty_soul_and_experience_bars(PlayableCharacter character)
    {
        using var game = new HeroGame(character);
        var gauges = game.Hero.GaugeController!;

        Assert.Equal(1f, gauges.healthImage!.FillAmount);
        Assert.Equal(0f, gauges.soulImage!.FillAmount);
        Assert.Equal(0f, gauges.expImage!.FillAmount);

        // The bar starts at 0, so a quarter of SoulMax must bring it to that same share, compared
        // to four decimals.
        game.Hero.AddSoul(game.Hero.CharacterProperties.SoulMax * 0.25f);
        Assert.Equal(0.25f, gauges.soulImage.FillAmount, 4);
    }

    [Theory]
    [InlineData(PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Wizard)]
    [InlineData(PlayableCharacter.Necromancer)]
    public void A_gold_mark_on_the_soul_bar_shows_where_the_souls_pay_for_the_power(PlayableCharacter character)
    {
        using var game = new HeroGame(character);
        var hero = game.Hero;
        var gauges = hero.GaugeController!;
        // The rectangles read below come from the layout, so it is brought up to date first.
        game.Game.Host.Ui.RefreshLayout();
        var fill = gauges.soulImage!.GetComponent<UiRect>()!.Rect;
        var mark = gauges.soulCostMark!.GetComponent<UiRect>()!.Rect;

        // The mark's offset is the cost's share of the bar: a cost of 25 with a SoulMax of 100 on
        // a 60-pixel fill would give 15 pixels.
        var share = hero.specialPowerProperties.cost / hero.CharacterProperties.SoulMax;
        Assert.True(gauges.soulCostMark.Visible);
        Assert.Equal((int)MathF.Round(share * fill.Width), mark.X - fill.X);
        Assert.Equal((fill.Y, fill.Height), (mark.Y, mark.Height));
    }

    [Fact]
    public void The_power_button_stays_dimmed_with_its_cost_until_the_souls_reach_it_and_the_power_has_rested()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        TouchItemStateController.OnScreenButtonsEnabled = true;
        var hero = game.Hero;
        var power = hero.specialPowerProperties;
        var touch = TouchItemStateController.Instance!;
        var button = touch.specialPowerButton!;
        var cost = touch.specialPowerCostText!;
        var icon = button.GetComponent<TouchActionButtonController>()!.iconImage!;
        var expectedCost = ((int)power.cost).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Short of souls, exactly the cost, running, then resting with the souls in hand.
        void Expect(bool usable, bool costShown)
        {
            // The hero sets the button in its frame, the button redraws its look in the next.
            game.Step(2);
            Assert.Equal(usable, button.Interactable);
            Assert.Equal(costShown, cost.Visible);
            Assert.Equal(usable ? 1f : TouchActionButtonController.DIMMED_ALPHA, icon.Color.A, 3);
        }

        Expect(usable: false, costShown: true);
        Assert.Equal(expectedCost, cost.Text);
        // One soul short, then exactly the cost, so the threshold itself must count as enough.
        hero.AddSoul(power.cost - 1f);
        Expect(usable: false, costShown: true);
        hero.AddSoul(1f);
        Expect(usable: true, costShown: false);

        game.Tap(Key.L);
        Assert.True(hero.IsSpecialPowerActive);
        // Starting the power has spent the souls, so the cost is shown again.
        Expect(usable: false, costShown: true);
        // With the souls back the cost disappears, yet the button stays dimmed while the power
        // runs: the label follows the souls alone, the button also the power's state.
        hero.AddSoul(power.cost);
        Expect(usable: false, costShown: false);

        // Seconds become frames at 30 a second, with two more as a margin for rounding; a duration
        // of 4 would give 122 frames.
        game.Step((int)(power.duration * 30f) + 2);
        Assert.False(hero.IsSpecialPowerActive);
        Expect(usable: false, costShown: false);
        game.Step((int)(power.coolDown * 30f) + 2);
        Expect(usable: true, costShown: false);
    }

    [Fact]
    public void The_play_buttons_start_hidden_and_one_can_be_shown_alone_until_the_buttons_are_reset()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var touch = TouchItemStateController.Instance!;
        UiButton[] all = [touch.attackButton!, touch.throwButton!, touch.specialPowerButton!, touch.healLightStoneButton!];
        Assert.False(TouchItemStateController.OnScreenButtonsEnabled);
        Assert.All(all, b => Assert.False(b.SceneObject.ActiveInHierarchy));
        Assert.False(ScreenGaugesController.Instance!.pauseButton!.FindChild("Pause")!.ActiveSelf);

        // This works while the on-screen buttons are switched off, so one button can appear
        // without the other three.
        TouchItemStateController.ShowButtonAlone(touch.attackButton, true);
        game.Step();
        Assert.Equal([true, false, false, false], all.Select(b => b.SceneObject.ActiveInHierarchy));

        touch.ResetToDefaults();
        game.Step();
        Assert.All(all, b => Assert.False(b.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(HeroGame.ARENA, 28.5f, "Attack", "")]
    [InlineData(HeroGame.ARENA, 1.5f, "HealLightStone", "")]
    [InlineData(HeroGame.ARENA, 24.5f, "SpecialPower", "")]
    [InlineData(HeroGame.ARENA, 15f, "", "")]
    [InlineData("double_shelves", 15f, "", "Attack")]
    [InlineData("single_low_crystal", 24.5f, "SpecialPower", "Throw")]
    public void A_button_fades_while_the_hero_or_a_crystal_is_behind_it_and_comes_back_when_the_hero_leaves(string template, float heroX, string overHero, string overCrystal)
    {
        using var game = new HeroGame(PlayableCharacter.Knight, template);
        TouchItemStateController.OnScreenButtonsEnabled = true;
        var touch = TouchItemStateController.Instance!;
        TouchActionButtonController[] all = [.. new[] { touch.attackButton!, touch.throwButton!, touch.specialPowerButton!, touch.healLightStoneButton! }
            .Select(b => b.GetComponent<TouchActionButtonController>()!)];
        // Fading is matched by name, so a name that belongs to no button leaves all four at full
        // alpha.
        float[] Expected(params string[] faded) => [.. all.Select(b => faded.Contains(b.Name) ? TouchActionButtonController.FADED_ALPHA : 1f)];
        float[] Alphas() => [.. all.Select(b => b.FadeAlpha)];

        game.Hero.Transform.Position = new Vector2(heroX, 1f);
        // The alphas are compared without tolerance, so the fade has to be finished within these
        // ten frames.
        game.Step(10);
        Assert.Equal(Expected(overHero, overCrystal), Alphas());

        // Up on the middle of the arena nothing is behind the hero's buttons any more.
        game.Hero.Transform.Position = new Vector2(15f, 9f);
        game.Step(10);
        // Only a crystal can still fade a button here, since the hero has moved away but the
        // crystals have not.
        Assert.Equal(Expected(overCrystal), Alphas());
    }
}
