/*
 * Open starts a new game, asks for the next level and fills the current rank record with fixed
 * figures, then switches the screens to the score panel. FirstWorldKinds supplies the names and
 * sprites of the victims from the enemy data and the atlas. The record, coins and finish action
 * are set before the status, because changing the status is what activates the panel.
 */
using System.Text.Json;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The "score-panel" developer screen: the panel after the last level of the first world, with a
/// few of its creatures killed, some souls and coins, and the hero that frees. Continue goes back
/// to the menu.
/// </summary>
public static class ScorePanelPreview
{
    public const int PREVIEW_SOULS = 250;
    public const int PREVIEW_COINS = 37;

    private static readonly int[] PreviewDeaths = [7, 3, 12, 1];

    public static void Open()
    {
        // Checked before NewGame, so a missing controller leaves the running state untouched.
        if (GameManager.Instance is not { } manager || ScreenGaugesController.Instance is not { } screens
            || LevelManager.Instance is not { } levels || GamePlayObserver.Instance is not { } observer)
            return;
        string? noForcedScene = null;
        levels.NewGame(ref noForcedScene);
        levels.SetLevelMaxLevelIndexForDebug();
        levels.GotoNextLevel();

        var rank = observer.CurrentLevelRankInfo;
        rank.VictimList.Clear();
        var kinds = FirstWorldKinds();
        // Pairs by index and stops at the shorter list: two kinds give 7 and 3 deaths, and a fifth
        // kind is left out.
        for (var i = 0; i < kinds.Count && i < PreviewDeaths.Length; i++)
            rank.VictimList.Add(new LevelVictimsInfo { victimName = kinds[i].Name, numberOfDeaths = PreviewDeaths[i], sprite = kinds[i].Sprite });
        rank.CurrentLevelTotalSoul = PREVIEW_SOULS;
        CurrencyManager.Instance?.AddCoin(PREVIEW_COINS);

        // The lookup includes inactive objects, so the panel is found while still hidden.
        if (screens.ScorePanelController is { } panel)
            panel.FinishedAction = manager.GotoMainMenu;
        screens.GaugesStatus = GaugesStatus.ScorePanel;
    }

    /// <summary>The first world's creatures from the enemy tables; the splash demon while there are none.</summary>
    private static List<(string Name, Sprite? Sprite)> FirstWorldKinds()
    {
        var kinds = new List<(string, Sprite?)>();
        if (ShardkeepGame.Assets is not { } assets)
            return kinds;
        var file = Path.Combine(assets.Root, "data", "enemies.json");
        if (File.Exists(file))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (json.RootElement.TryGetProperty("kinds", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var kind in list.EnumerateArray())
                {
                    var name = kind.TryGetProperty("name", out var n) ? n.GetString() : null;
                    var art = kind.TryGetProperty("art", out var a) ? a.GetString() : null;
                    // Art "bat" needs a sprite "bat_idle"; an entry without one is dropped and
                    // uses up no death count.
                    if (name is not null && art is not null && assets.Atlas.TryGet(art + "_idle", out var sprite))
                        kinds.Add((name, sprite));
                }
            }
        }
        // Also covers a missing file, no "kinds" array, or every entry dropped.
        if (kinds.Count == 0 && assets.Atlas.TryGet("splash_demon", out var demon))
            kinds.Add(("Demon", demon));
        return kinds;
    }
}
