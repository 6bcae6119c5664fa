/*
 * Pins the text of damage numbers: ties go to the even number, so 2.5 gives -2 and 3.5 gives -4,
 * and zero has no minus sign.
 */
using Shardkeep.Game.Levels.Crystals;

namespace Shardkeep.Tests.Game.Crystals;

public sealed class DamageTextTests
{
    [Theory]
    [InlineData(2.6f, "-3")]
    [InlineData(0.4f, "0")]
    [InlineData(2.5f, "-2")]
    [InlineData(3.5f, "-4")]
    [InlineData(150f, "-150")]
    public void Damage_numbers_are_the_negated_amount_rounded_half_to_even(float amount, string text) =>
        Assert.Equal(text, LightStoneController.DamageText(amount));
}
