/*
 * Plays a Knight game from the main menu for 3000 frames with the built-in player at the keys, and
 * writes one line of state to the test output on every 60th frame, from frame 0 to 2940, so 50
 * lines in all. It asserts nothing and fails only when something throws. The pilot is attached
 * before the first step, so it sees the run from its start.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Autoplay;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Support;
using Xunit.Abstractions;

namespace Shardkeep.Tests.Game.Autoplay;

[Collection(GameHostCollection.Name)]
public sealed class AutoplayDebugTests(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 7, configure: o => o with { StartWorldIndex = 0, StartHero = PlayableCharacter.Knight });
        var pilot = AutoplayPilot.Attach(game.Host, 7);
        for (var f = 0; f < 3000; f++)
        {
            game.Step();
            if (f % 60 != 0) continue;
            // The hero may be missing, as in the menu; the chain then gives null and the line is
            // still written.
            var hero = GameManager.Instance?.PlayerInfo?.PlayerController;
            var keys = "";
            foreach (var k in new[] { Key.Left, Key.Right, Key.Space, Key.J, Key.K, Key.Down, Key.Enter })
                if (pilot.Input.IsHeld(k)) keys += k + " ";
            var stones = "";
            if (LightStoneContainerController.Instance is { } c)
                foreach (var s in c.lightStoneControllerList) stones += $"{s.Transform.Position} {s.Health:0} | ";
            var sp = EnemySpawnManager.Instance;
            output.WriteLine($"{f} scene={game.Scene} hero={hero?.PlatformBehaviour?.Body?.Position} g={hero?.PlatformBehaviour?.IsGrounded} soul={hero?.CharacterProperties.Soul:0} hp={hero?.CharacterProperties.Health:0} keys={keys} stones={stones} spawner={(sp is null ? "none" : sp.enemyContainer?.Transform.ChildCount.ToString())}");
        }
    }
}
