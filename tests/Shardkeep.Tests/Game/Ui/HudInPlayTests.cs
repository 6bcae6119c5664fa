using Shardkeep.Engine.Input;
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

        game.Hero.AddSoul(game.Hero.CharacterProperties.SoulMax * 0.25f);
        Assert.Equal(0.25f, gauges.soulImage.FillAmount, 4);
    }

    [Fact]
    public void The_power_button_stays_dimmed_with_its_cost_until_the_souls_reach_it_and_the_power_has_rested()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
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
        hero.AddSoul(power.cost - 1f);
        Expect(usable: false, costShown: true);
        hero.AddSoul(1f);
        Expect(usable: true, costShown: false);

        game.Tap(Key.L);
        Assert.True(hero.IsSpecialPowerActive);
        Expect(usable: false, costShown: true);
        hero.AddSoul(power.cost);
        Expect(usable: false, costShown: false);

        game.Step((int)(power.duration * 30f) + 2);
        Assert.False(hero.IsSpecialPowerActive);
        Expect(usable: false, costShown: false);
        game.Step((int)(power.coolDown * 30f) + 2);
        Expect(usable: true, costShown: false);
    }
}
