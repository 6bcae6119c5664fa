/*
 * Lays out a hidden screen of lifetime figures and stores its labels in a StatisticsController,
 * which needs them to show the numbers. Build makes the totals through Total, then the attribute
 * headers, then one HeroRow per entry of StatisticsController.Heroes, and last the back button.
 * Positions are computed from the constants at the top, which headers and rows share so that their
 * columns line up. The finished screen is handed over through screens.statistics.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Game.Ui.Statistics;

namespace Shardkeep.Game.Content;

/// <summary>
/// The lifetime statistics: the totals down the left, the five heroes with their portraits, level
/// and attributes on the right, and a back button.
/// </summary>
public static class StatisticsScreen
{
    /// <summary>
    /// The hero rows start at 200 and are 242 wide, so they end at 442 and leave 14 pixels on the
    /// right, the same as TOTALS_LEFT.
    /// </summary>
    private static readonly Vector2 PanelSize = new(456, 248);
    private const int TOTALS_LEFT = 14;
    private const int TOTALS_TOP = 36;
    private const int TOTALS_PITCH = 16;
    private const int HEROES_LEFT = 200;
    private const int HEROES_TOP = 46;
    /// <summary>
    /// Rows are 32 high, so this leaves 2 pixels between them. The fifth starts at 46 + 4 * 34 =
    /// 182 and ends at 214 in a panel 248 high.
    /// </summary>
    private const int HERO_PITCH = 34;
    private const int ATTRIBUTE_LEFT = 120;
    private const int ATTRIBUTE_PITCH = 30;

    /// <summary>
    /// Matched by index with StatisticsController.Heroes, so both must keep the same order. A hero
    /// added there without a name here makes HeroRow fail with an index out of range. The names
    /// also form the portrait sprites' names.
    /// </summary>
    private static readonly string[] HeroNames = ["Knight", "Ranger", "Wizard", "Necromancer", "Warrior"];
    private static readonly string[] AttributeNames = ["Dmg", "Hp", "Mag", "Spd"];

    /// <summary>
    /// Looked up at each use rather than stored, so the class can be touched before the assets are
    /// loaded; building the screen before then throws.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    /// <summary>Builds the screen under the screens' canvas and hands it to the screen switcher.</summary>
    public static void Build(SceneObject canvas, ScreenGaugesController screens)
    {
        var screen = UiBuilder.Rect(canvas, "StatisticsScreen").SceneObject;
        screen.SetActive(false);
        UiKit.Veil(screen, "Veil");
        var panel = UiKit.Panel(screen, "Panel", UiAnchor.Center, Vector2.Zero, PanelSize).SceneObject;
        UiKit.Title(panel, "Statistics", 8);
        var statistics = screen.AddComponent<StatisticsController>();
        statistics.lockedPortraitColor = GameColors.Night;
        statistics.levelTextColor = GameColors.Gold;
        statistics.lockedTextColor = GameColors.Mist;

        // Total advances this counter, so the order of the calls is the order on screen. The ninth
        // row lies at 36 + 8 * 16 = 164.
        var row = 0;
        statistics.soulsText = Total(panel, "Souls collected", ref row);
        statistics.killsText = Total(panel, "Demons slain", ref row);
        statistics.powerKillsText = Total(panel, "Slain with a power", ref row);
        statistics.savedCrystalsText = Total(panel, "Crystals saved", ref row);
        statistics.powersUsedText = Total(panel, "Powers used", ref row);
        statistics.deathsText = Total(panel, "Deaths", ref row);
        statistics.peacePotsText = Total(panel, "Peace pots", ref row);
        statistics.coinsText = Total(panel, "Coins", ref row);
        statistics.worldsText = Total(panel, "Worlds unlocked", ref row);

        for (var i = 0; i < AttributeNames.Length; i++)
        {
            // Measured from the panel, so HEROES_LEFT is added; the values below are measured from
            // their row, which already starts there. "Mag", at index 2, is centred in 380 to 410
            // in both.
            var header = UiKit.Text(panel, AttributeNames[i] + "Header", AttributeNames[i], UiAnchor.TopLeft,
                new Vector2(HEROES_LEFT + ATTRIBUTE_LEFT + i * ATTRIBUTE_PITCH, HEROES_TOP - 12), new Vector2(ATTRIBUTE_PITCH, 10), TextAlignment.Center);
            header.Color = GameColors.Mist;
        }
        for (var i = 0; i < StatisticsController.Heroes.Length; i++)
            statistics.heroRows.Add(HeroRow(panel, i));

        var buttons = UiKit.ButtonRow(panel, 8, 200);
        statistics.backButton = UiKit.Button(buttons, "Back", "Back", 70, () => { });
        var group = screen.AddComponent<UiGroup>();
        group.FirstSelected = statistics.backButton;
        screens.statistics = screen;
    }

    /// <summary>
    /// Writes the caption and a right-aligned value beside it, then returns only the value, since
    /// the caption never changes here. The "0" shows until the controller writes a number.
    /// </summary>
    private static UiLabel Total(SceneObject panel, string text, ref int row)
    {
        var y = TOTALS_TOP + row * TOTALS_PITCH;
        UiKit.Text(panel, text + "Label", text, UiAnchor.TopLeft, new Vector2(TOTALS_LEFT, y), new Vector2(110, 10));
        var value = UiKit.Text(panel, text + "Value", "0", UiAnchor.TopLeft, new Vector2(TOTALS_LEFT + 110, y), new Vector2(60, 10), TextAlignment.Right);
        value.Color = UiKit.ValueColor;
        row++;
        return value;
    }

    private static StatisticsHeroRow HeroRow(SceneObject panel, int index)
    {
        var hero = StatisticsController.Heroes[index];
        var name = HeroNames[index];
        var top = HEROES_TOP + index * HERO_PITCH;
        var row = UiBuilder.Rect(panel, name + "Row").Place(UiAnchor.TopLeft, new Vector2(HEROES_LEFT, top), new Vector2(242, 32)).SceneObject;
        // "Knight" becomes "knight_portrait". The invariant lower case keeps the sprite name the
        // same in every system language.
        var portrait = UiBuilder.Image(row, "Portrait", Assets.Sprite(name.ToLowerInvariant() + "_portrait"), Color.White);
        portrait.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(32, 32));
        var nameText = UiKit.Text(row, "Name", name, UiAnchor.TopLeft, new Vector2(38, 5), new Vector2(80, 10));
        nameText.Color = GameColors.White;
        var state = UiKit.Text(row, "State", "", UiAnchor.TopLeft, new Vector2(38, 18), new Vector2(80, 10));
        return new StatisticsHeroRow
        {
            playableCharacter = hero,
            portraitImage = portrait,
            nameText = nameText,
            stateText = state,
            damageText = Attribute(row, 0),
            healthText = Attribute(row, 1),
            magicText = Attribute(row, 2),
            speedText = Attribute(row, 3),
        };
    }

    /// <summary>
    /// The column picks both the name and the x position, so the indices 0 to 3 in HeroRow must
    /// follow the order of AttributeNames.
    /// </summary>
    private static UiLabel Attribute(SceneObject row, int column)
    {
        var label = UiKit.Text(row, AttributeNames[column], "", UiAnchor.TopLeft, new Vector2(ATTRIBUTE_LEFT + column * ATTRIBUTE_PITCH, 11), new Vector2(ATTRIBUTE_PITCH, 10), TextAlignment.Center);
        label.Color = UiKit.ValueColor;
        return label;
    }
}
