/*
 * Assembles in code the widget trees of the score panel and the advert card, and hands the parts
 * that change at run time to controllers through their fields. Build creates the panel and passes
 * the inner body to the row and unlock helpers, which fill the same ScorePanelController;
 * BuildAdvertCard is independent of it and feeds an AdvertCardController. VictimCell is a template
 * given to the score controller rather than placed here. Both trees end up inactive, so nothing
 * shows until other code activates them. The game's assets must be loaded before either is built
 * or a cell is instantiated.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Ads;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Score;

namespace Shardkeep.Game.Content;

/// <summary>
/// The score panel between levels (a gold-framed panel under a ribbon: the victims in a row, the
/// souls and coins, the freed hero and three buttons), and the full-screen card of the simulated
/// adverts.
/// </summary>
public static class ScorePanelScreen
{
    /// <summary>
    /// The three sizes nest: a 30 unit body in a 36 unit cell leaves 3 on each side, and a 26 unit
    /// image in that body leaves 2.
    /// </summary>
    public const int CELL_WIDTH = 36;
    public const int CELL_BODY = 30;
    public const int CELL_IMAGE_MAX = 26;

    /// <summary>
    /// The victims row takes its width from this, but the button row's 276 in Build is written out
    /// as 300 - 24, so a change of width has to be made there too.
    /// </summary>
    private static readonly Vector2 PanelSize = new(300, 180);
    private static readonly UiBorder FrameBorder = UiBorder.All(6);
    private static readonly UiBorder RibbonBorder = new(9, 4, 9, 4);
    private static readonly UiBorder CellBorder = UiBorder.All(3);

    public static readonly Color LevelClearedColor = Color.FromHex("2ce8f5");
    public static readonly Color WorldClearedColor = Color.FromHex("feae34");

    /// <summary>
    /// Looked up on each use instead of kept in a static field, so this class can be initialised
    /// before the assets exist; only building needs them, and it throws if they are missing.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    /// <summary>
    /// Returns the screen inactive with its controller's fields filled; the caller decides when to
    /// show it.
    /// </summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var screen = UiBuilder.Rect(canvas, "ScorePanelScreen").SceneObject;
        // Switched off before anything is added, so the panel is never visible half built.
        screen.SetActive(false);
        UiKit.Veil(screen, "Veil");
        var panel = UiBuilder.Panel(screen, "Panel", Assets.Sprite("score_panel_frame"), FrameBorder, Color.White);
        panel.GetComponent<UiRect>()!.Place(UiAnchor.Center, new Vector2(0, 6), PanelSize);
        var body = panel.SceneObject;

        var score = screen.AddComponent<ScorePanelController>();
        score.ribbonLevelClearedColor = LevelClearedColor;
        score.ribbonWorldClearedColor = WorldClearedColor;
        score.counterTextColor = GameColors.Gold;

        var ribbon = UiBuilder.Panel(body, "Ribbon", Assets.Sprite("score_ribbon"), RibbonBorder, Color.White);
        // Offsets from the top grow downwards, so -9 lifts the 17 unit ribbon over the panel's
        // upper edge and it ends at 8, clear of the victims row that starts at 18.
        ribbon.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, -9), new Vector2(200, 17));
        score.ribbon = ribbon;
        var title = UiBuilder.Label(ribbon.SceneObject, "Title", "", TextAlignment.Center, UiVerticalAlignment.Middle);
        title.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 2), new Vector2(160, 10));
        title.Color = GameColors.White;
        title.Outline = GameColors.Ink;
        score.ribbonTitleText = title;

        // At 276 wide the row holds seven cells exactly: 7 * 36 plus 6 gaps of 4. The height of 44
        // equals the height VictimCell fixes for itself, so change both together.
        var victims = UiBuilder.Rect(body, "Victims").Place(UiAnchor.Top, new Vector2(0, 18), new Vector2(PanelSize.X - 24, 44));
        var stack = victims.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = 4;
        stack.MainAlignment = UiAlign.Center;
        score.victimLayout = victims.SceneObject;
        score.victimInfoCellTemplate = VictimCell;

        score.collectedSoulsTitleText = RowTitle(body, "SoulsTitle", "Souls", 70);
        score.collectedSoulsText = RowValue(body, "Souls", 70);
        score.collectedCoinsTitleText = RowTitle(body, "CoinsTitle", "Coins", 86);
        score.collectedCoinsText = RowValue(body, "Coins", 86);
        var coin = UiBuilder.Image(body, "CoinIcon", Assets.Sprite("hud_icon_coin"), Color.White);
        coin.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(-64, 87), new Vector2(10, 10));
        score.coinIconImage = coin;

        BuildUnlockNotification(body, score);

        var hint = UiKit.Text(body, "SkipHint", "Any key or click: skip", UiAnchor.Bottom, new Vector2(0, -16), new Vector2(200, 10), TextAlignment.Center);
        hint.Color = GameColors.Mist;
        score.skipHintText = hint;

        var row = UiKit.ButtonRow(body, 12, 276);
        // The callbacks do nothing by themselves; the controller receives the buttons through its
        // fields. Their widths add up to 236 of the row's 276, which leaves 40 for the gaps.
        score.earnCoinsButton = UiKit.Button(row, "EarnCoins", "Double coins", 86, () => { });
        score.marketButton = UiKit.Button(row, "Market", "Market", 70, () => { });
        score.continueButton = UiKit.Button(row, "Continue", "Continue", 80, () => { });
        var group = screen.AddComponent<UiGroup>();
        group.FirstSelected = score.continueButton;
        return screen;
    }

    /// <summary>
    /// Title and value of a row line up only because both are given the same top, 70 for souls and
    /// 86 for coins; a moved coin row must take the icon at 87 with it.
    /// </summary>
    private static UiLabel RowTitle(SceneObject body, string name, string text, int top)
    {
        var label = UiKit.Text(body, name, text, UiAnchor.Top, new Vector2(-20, top), new Vector2(70, 12), TextAlignment.Left);
        label.Color = UiKit.TextColor;
        return label;
    }

    private static UiLabel RowValue(SceneObject body, string name, int top)
    {
        var label = UiKit.Text(body, name, "0", UiAnchor.Top, new Vector2(40, top), new Vector2(60, 12), TextAlignment.Right);
        label.Outline = GameColors.Ink;
        return label;
    }

    /// <summary>
    /// Fills the band from 102 to 142 below the panel's top, just under the coin row, which ends at
    /// 98. The controller gets the portrait, the name and the container, so it can fill them in
    /// before showing the block.
    /// </summary>
    private static void BuildUnlockNotification(SceneObject body, ScorePanelController score)
    {
        var container = UiBuilder.Rect(body, "CharacterUnlocked").Place(UiAnchor.Top, new Vector2(0, 102), new Vector2(200, 40)).SceneObject;
        container.AddComponent<UiGroup>();
        var frame = UiBuilder.Image(container, "PortraitFrame", Assets.Sprite("hud_portrait_frame"), Color.White);
        frame.GetComponent<UiRect>()!.Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(36, 36));
        var portrait = UiBuilder.Image(frame.SceneObject, "Portrait", null, Color.White);
        portrait.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(32, 32));
        score.characterPortrait = portrait;
        // The text starts at 68 because the portrait frame ends at 24 + 36 = 60; 130 wide, it
        // stops at 198 inside the 200 unit container.
        var caption = UiKit.Text(container, "Caption", "New hero unlocked!", UiAnchor.Left, new Vector2(68, -7), new Vector2(130, 10));
        caption.Color = UiKit.TitleColor;
        var name = UiBuilder.Label(container, "Name", "", TextAlignment.Left, UiVerticalAlignment.Middle);
        name.GetComponent<UiRect>()!.Place(UiAnchor.Left, new Vector2(68, 8), new Vector2(130, 18));
        name.Color = GameColors.White;
        name.Outline = GameColors.Ink;
        name.Scale = 2;
        score.unlockedCharacterNameText = name;
        score.characterUnlockedTextContainer = container;
        container.SetActive(false);
    }

    /// <summary>One victim: a small frame with the enemy in it and the count under it.</summary>
    public static readonly ObjectTemplate VictimCell = new("VictimInfoCell", root =>
    {
        // The height of 44 holds the 30 unit body at the top and the 11 unit count at the bottom,
        // with 3 between them.
        root.AddComponent<UiRect>().SetFixedSize(new Vector2(CELL_WIDTH, 44));
        var frame = UiBuilder.Panel(root, "Body", Assets.Sprite("score_cell_frame"), CellBorder, Color.White);
        // Placed without a size and turned about its centre, which sits at 15, so a body of 30
        // spans 0 to 30 from the cell's top and scales evenly around that point. The full size
        // goes to the controller as bodySize.
        var bodyRect = frame.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, CELL_BODY / 2f), Vector2.Zero);
        bodyRect.Pivot = new Vector2(0.5f, 0.5f);
        var image = UiBuilder.Image(frame.SceneObject, "Victim", null, Color.White);
        image.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, Vector2.Zero);
        var count = UiBuilder.Label(root, "Count", "0", TextAlignment.Center, UiVerticalAlignment.Middle);
        count.GetComponent<UiRect>()!.Place(UiAnchor.Bottom, new Vector2(0, 0), new Vector2(CELL_WIDTH, 11));
        count.Color = GameColors.White;
        count.Outline = GameColors.Ink;
        var cell = root.AddComponent<VictimInfoCellController>();
        cell.victimImage = image;
        cell.scoreText = count;
        cell.rectTransform = bodyRect;
        cell.bodySize = new Vector2(CELL_BODY, CELL_BODY);
        cell.imageMaxSize = CELL_IMAGE_MAX;
    });

    /// <summary>The card the simulated adverts show: our own game, clearly labelled as a sample.</summary>
    public static void BuildAdvertCard(SceneObject canvas)
    {
        var container = UiBuilder.Image(canvas, "AdvertCard", null, GameColors.Ink).SceneObject;
        var group = container.AddComponent<UiGroup>();
        // Modal and working while input is blocked, so the card can still be answered when the
        // rest of the game's input is held back.
        group.Modal = true;
        group.WorksWhileInputBlocked = true;
        var panel = UiBuilder.Panel(container, "Card", Assets.Sprite("score_panel_frame"), FrameBorder, Color.White);
        panel.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(360, 220));
        var card = panel.SceneObject;

        var tag = UiKit.Text(card, "Tag", "SAMPLE ADVERT", UiAnchor.TopLeft, new Vector2(12, 10), new Vector2(120, 10));
        tag.Color = GameColors.Gold;
        var logo = UiBuilder.Image(card, "Logo", Assets.Sprite("title_logo"), Color.White);
        logo.SetNativeSize();
        logo.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 28), new Vector2(logo.Sprite!.Width, logo.Sprite.Height));

        var knight = UiBuilder.Image(card, "Knight", Assets.Sprite("splash_knight"), Color.White);
        knight.GetComponent<UiRect>()!.Place(UiAnchor.Left, new Vector2(30, 16), new Vector2(32, 48));
        var crystal = UiBuilder.Image(card, "Crystal", Assets.Sprite("splash_crystal"), Color.White);
        crystal.GetComponent<UiRect>()!.Place(UiAnchor.Center, new Vector2(0, 18), new Vector2(32, 64));
        var demon = UiBuilder.Image(card, "Demon", Assets.Sprite("splash_demon"), Color.White);
        demon.GetComponent<UiRect>()!.Place(UiAnchor.Right, new Vector2(-26, 20), new Vector2(40, 40));

        var pitch = UiKit.Text(card, "Pitch", "Five heroes. Five worlds. One crystal keep.", UiAnchor.Center, new Vector2(0, 60), new Vector2(330, 10), TextAlignment.Center);
        pitch.Color = GameColors.White;

        // Sits on the canvas and not on the container, because the container is switched off below
        // and the controller has to stay reachable to bring it back.
        var controller = canvas.AddComponent<AdvertCardController>();
        controller.cardContainer = container;
        var countdown = UiKit.Text(card, "Countdown", "", UiAnchor.BottomLeft, new Vector2(12, -12), new Vector2(120, UiKit.BUTTON_HEIGHT));
        countdown.Color = UiKit.TextColor;
        controller.countdownText = countdown;
        var skip = UiKit.Button(card, "Skip", "Skip", 60, () => { });
        // Replaces the position the button was created with, putting it in the corner opposite the
        // countdown at the same height.
        skip.GetComponent<UiRect>()!.Place(UiAnchor.BottomRight, new Vector2(-12, -12), new Vector2(60, UiKit.BUTTON_HEIGHT));
        controller.skipButton = skip;
        group.FirstSelected = skip;
        // Cancelling goes to the controller's Skip directly, not through the button, whose own
        // callback is empty.
        group.Cancelled += controller.Skip;
        container.SetActive(false);
    }
}
