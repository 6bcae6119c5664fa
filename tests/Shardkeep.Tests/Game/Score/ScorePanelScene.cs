/*
 * Drives the score panel inside the running game, so that tests can open it with chosen deaths,
 * souls and coins and then wait, press or click. The constructor brings up the main menu; Open
 * puts the live managers into the state of a won level and switches to the panel. The managers and
 * the panel are looked up through the game's singletons on each access. Counters move only as
 * frames are stepped, so Open alone does not run the sequence.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Ads;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Score;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Score;

/// <summary>The whole game at the main menu, opening the score panel as a won level does.</summary>
public sealed class ScorePanelScene : IDisposable
{
    /// <summary>From showing to the end of the counting with no victims and no press: fade, two counters, two pauses.</summary>
    public const int MAX_SEQUENCE_FRAMES = 30 * 20;

    public ScorePanelScene(bool simulatedAdverts = false)
    {
        Game = new GameTestHost("MainMenu", configure: options => options with { SimulatedAdverts = simulatedAdverts });
        Game.Step();
    }

    public GameTestHost Game { get; }
    public ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    public ScorePanelController Panel => Screens.ScorePanelController!;
    public AdManager Ads => AdManager.Instance!;
    public AdvertCardController Card => AdvertCardController.Instance!;
    public CurrencyManager Currency => CurrencyManager.Instance!;
    /// <summary>
    /// Adds up over all openings; Open does not set it back to zero.
    /// </summary>
    public int FinishedCount { get; private set; }
    public long Frame => Game.Frame;

    /// <summary>
    /// Shows the panel as after winning level <paramref name="levelNumber"/> of the first world,
    /// or, with <paramref name="worldCompleted"/>, its last level.
    /// </summary>
    public void Open(int[] deaths, int souls, int coins, int levelNumber = 1, bool worldCompleted = false)
    {
        var levels = LevelManager.Instance!;
        string? noForcedScene = null;
        levels.NewGame(ref noForcedScene);
        if (worldCompleted)
            levels.SetLevelMaxLevelIndexForDebug();
        else
        {
            // Level 3 takes two moves here and the one below, which stands for winning the level
            // itself. After the jump to the last level, that same move completes the world.
            for (var i = 1; i < levelNumber; i++)
                levels.GotoNextLevel();
        }
        levels.GotoNextLevel();

        var rank = GamePlayObserver.Instance!.CurrentLevelRankInfo;
        rank.VictimList.Clear();
        var sprite = ShardkeepGame.Assets!.Sprite("splash_demon");
        for (var i = 0; i < deaths.Length; i++)
            rank.VictimList.Add(new LevelVictimsInfo { victimName = "Kind " + i, numberOfDeaths = deaths[i], sprite = sprite });
        rank.CurrentLevelTotalSoul = souls;
        // AddCoin adds to the level's count, so coins left from an earlier opening must go first.
        Currency.ResetInLevelCollectedCoins();
        Currency.AddCoin(coins);
        Panel.FinishedAction = () => FinishedCount++;
        // This shows the panel, which takes its ribbon text at once, so the level, victims, souls
        // and coins must be in place before it.
        Screens.GaugesStatus = GaugesStatus.ScorePanel;
    }

    public List<VictimInfoCellController> Cells()
    {
        var cells = new List<VictimInfoCellController>();
        Panel.victimLayout!.GetComponentsInChildren(cells);
        return cells;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepUntil(Func<bool> condition, string what, int maxFrames = MAX_SEQUENCE_FRAMES) => Game.StepUntil(condition, maxFrames, what);

    public void RunSequence() => StepUntil(() => Panel.IsSequenceFinished, "the end of the counting");

    /// <summary>A key tap, then a frame with it up.</summary>
    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Frame + 1);
        Step(2);
    }

    public void Click(UiSelectable target)
    {
        // The target's rectangle is only right once the layout is up to date.
        Game.Host.Ui.RefreshLayout();
        var rect = target.Rect;
        var point = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // One frame each to hover, press and release, matching the three steps below.
        Game.Input.MoveMouse(point, Frame + 1, Frame + 1).HoldMouse(point, Frame + 2, Frame + 2).MoveMouse(point, Frame + 3, Frame + 3);
        Step(3);
    }

    /// <summary>
    /// A null button counts as not shown, and so does an active one under a hidden parent.
    /// </summary>
    public static bool IsShown(UiSelectable? button) => button is not null && button.SceneObject.ActiveInHierarchy;

    public void Dispose() => Game.Dispose();
}
