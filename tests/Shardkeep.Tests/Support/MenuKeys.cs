using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Tests.Support;

/// <summary>The menus between Start and play, taken with the keys a player would press.</summary>
public static class MenuKeys
{
    /// <summary>Frames between two presses of Enter on the hero chooser, for its screen to settle.</summary>
    public const int CHOOSER_PRESS_INTERVAL = 10;

    /// <summary>
    /// On the world map: Enter on the focused isle, then Enter on the hero chooser (when there is
    /// one) until the hero stands in the level with its input on, or until <paramref name="arrived"/>.
    /// </summary>
    public static void PickWorldAndHero(GameTestHost game, int maxFrames = 400, Func<bool>? arrived = null)
    {
        arrived ??= () => GameManager.Instance!.PlayerInfo?.PlayerController is { } hero && hero.IsInputEnabled.GetState();
        game.StepUntil(() => ScreenGaugesController.Instance!.GaugesStatus == GaugesStatus.WorldMap, 30, "the world map");
        // A key held over from the last screen is no new press: let it go first.
        game.Step(2);
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.Step(2);
        game.StepUntil(() =>
        {
            if (ScreenGaugesController.Instance!.GaugesStatus == GaugesStatus.HeroChooserMenu && game.Frame % CHOOSER_PRESS_INTERVAL == 0)
                game.Input.TapKey(Key.Enter, game.Frame + 1);
            return arrived();
        }, maxFrames, "the hero in the level");
    }
}
