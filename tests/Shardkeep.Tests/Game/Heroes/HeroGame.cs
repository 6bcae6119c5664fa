using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

/// <summary>
/// A new game of one hero in a fixed arena (one crystal on the floor, 1.5 tiles left of where the
/// hero lands), stepped until the hero stands on the floor and obeys input.
/// </summary>
public sealed class HeroGame : IDisposable
{
    public const string ARENA = "single_pit";

    /// <param name="configure">Adjusts the new game's hero record before the hero is made.</param>
    /// <param name="dataDirectory">A data folder to play with (one an earlier host saved in); a fresh one by default.</param>
    /// <param name="drawPixels">For tests that read the drawn frame.</param>
    public HeroGame(PlayableCharacter hero, string template = ARENA, Action<PlayerInfo>? configure = null, string? dataDirectory = null, bool drawPixels = false)
    {
        Game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with
        {
            StartWorldIndex = 0,
            StartTemplate = template,
            StartHero = hero,
            DataDirectory = dataDirectory ?? options.DataDirectory,
        }, drawPixels: drawPixels);
        // The menu scene has started the game; the level scene and the hero come with the next frame.
        configure?.Invoke(GameManager.Instance!.PlayerInfo!);
        Game.StepUntil(() => Hero is { PlatformBehaviour.IsGrounded: true } && Hero.IsInputEnabled.GetState(), 200, "the hero landing in the arena");
        // The probe reports ground a little before the feet touch it; let the landing finish.
        Game.Step(10);
    }

    public GameTestHost Game { get; }

    public PlayerController Hero => GameManager.Instance!.PlayerInfo!.PlayerController!;

    public LightStoneController Crystal => LightStoneContainerController.Instance!.lightStoneControllerList[0];

    public long Frame => Game.Frame;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Holds a key from the next frame for <paramref name="frames"/> frames, stepping through them.</summary>
    public void Hold(Key key, int frames)
    {
        Game.Input.HoldKey(key, Frame + 1, Frame + frames);
        Step(frames);
    }

    /// <summary>Presses a key for one frame, then steps one more frame so it is released.</summary>
    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Frame + 1);
        Step(2);
    }

    public Vector2 Position => Hero.Transform.Position;

    /// <summary>Steps until the score panel of a won level shows, then leaves it as its continue button does.</summary>
    public void ContinueFromScorePanel(int maxFrames = 300)
    {
        var screens = Shardkeep.Game.Ui.Screens.ScreenGaugesController.Instance!;
        Game.StepUntil(() => screens.GaugesStatus == Shardkeep.Game.Ui.Screens.GaugesStatus.ScorePanel, maxFrames, "the score panel");
        Step(2);
        screens.ScorePanelController!.OnContinueButtonPressed();
    }

    /// <summary>Steps until the game-over text shows, then presses a key to go on.</summary>
    public void LeaveGameOver(int maxFrames = 200)
    {
        Game.StepUntil(() => Shardkeep.Game.Ui.Screens.GameOverTextController.Instance!.IsShown, maxFrames, "the game-over text");
        Tap(Key.Enter);
    }

    public void Dispose() => Game.Dispose();
}
