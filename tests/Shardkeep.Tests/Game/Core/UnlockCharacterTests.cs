/*
 * Checks that a hero unlocks only while still locked and only on the first call; each case starts
 * from a new main-menu host.
 */
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class UnlockCharacterTests : IDisposable
{
    private readonly GameTestHost game = new("MainMenu");

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(PlayableCharacter.None, false)]
    [InlineData(PlayableCharacter.Knight, false)]
    [InlineData(PlayableCharacter.Ranger, true)]
    [InlineData(PlayableCharacter.Warrior, true)]
    public void Only_a_locked_hero_is_unlocked_and_only_once(PlayableCharacter hero, bool unlocks)
    {
        game.Step();
        var manager = GameManager.Instance!;
        Assert.Equal(unlocks, manager.UnlockCharacter(hero));
        // The repeat must fail in each row, for Ranger and Warrior because the line above has just
        // unlocked them.
        Assert.False(manager.UnlockCharacter(hero));
    }
}
