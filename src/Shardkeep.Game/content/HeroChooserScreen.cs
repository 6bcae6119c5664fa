/*
 * Assembles the hero chooser as a tree of inactive objects under a canvas and hands its buttons,
 * labels and sprites to the controllers that run it. Build makes the info panel first, with its
 * stat cells and power window, then the carousel, and last links the two to each other and to the
 * menu controller. The class holds only constants and fixed tables; what changes while the screen
 * is in use lives in the controllers. The carousel and panels are laid out in screen pixels, while
 * the power demonstrations stand in world units at a far-off stage. The game's assets must be
 * loaded before Build is called.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Ui.Chooser;
using Shardkeep.Game.Ui.Powers;

namespace Shardkeep.Game.Content;

/// <summary>
/// The hero chooser: on the left the five heroes on a turning platform with their name and the
/// arrows, on the right the front hero's level, attributes, power and its demonstration, with the
/// start and reset buttons; back and market at the bottom left.
/// </summary>
public static class HeroChooserScreen
{
    /// <summary>The carousel's centre on the screen and the circle's diameter, in pixels.</summary>
    public static readonly Vector2 CarouselCenter = new(150, 150);
    /// <summary>
    /// The switcher's circle and the clickable area both follow this width. The arrows, the name
    /// and the locked note are set at fixed offsets from CarouselCenter, so a wider platform needs
    /// them moved by hand.
    /// </summary>
    public const float PLATFORM_WIDTH = 180f;

    /// <summary>
    /// The drawing orders form a ladder above SCREENS_ORDER: +1 the platform and the wizard's
    /// runes, +2 the demonstrations' sprites, +3 their particles, +4 the figures, +16 the window
    /// frame. The +2 and +3 are written in BuildPowerWindow, so moving a step here means checking
    /// it there too.
    /// </summary>
    public const int PLATFORM_ORDER = ScreenOverlay.SCREENS_ORDER + 1;
    public const int FIGURE_ORDER = ScreenOverlay.SCREENS_ORDER + 4;

    /// <summary>Drawn over the demonstrations, which fly out of the window under it and off the screen.</summary>
    public const int WINDOW_FRAME_ORDER = FIGURE_ORDER + 12;

    /// <summary>Where the demonstrations fly, far from anything else in the world (units).</summary>
    public static readonly Vector2 StagePosition = new(-400f, -400f);

    public static readonly Color PadlockColor = Color.FromHex("feae34");

    /// <summary>
    /// Runs in step with Heroes: index i must mean the same hero in both, and in the array of
    /// demonstration panels in BuildPowerWindow. Each name is also the figure's object name, the
    /// heroName given to its controller and, in lower case, the start of its sprite names.
    /// </summary>
    private static readonly string[] HeroNames = ["Knight", "Ranger", "Wizard", "Necromancer", "Warrior"];
    private static readonly PlayableCharacter[] Heroes =
        [PlayableCharacter.Knight, PlayableCharacter.Ranger, PlayableCharacter.Wizard, PlayableCharacter.Necromancer, PlayableCharacter.Warrior];

    /// <summary>
    /// The stage on the left is 300 pixels wide, so the panel starts 6 pixels after it.
    /// </summary>
    private const int PANEL_LEFT = 306;
    /// <summary>
    /// The extra 8 pixels push the panel's right edge past the screen's. Anything that should look
    /// centred or end on screen must be measured from SCREEN_WIDTH - PANEL_LEFT instead.
    /// </summary>
    private const int PANEL_WIDTH = GameManager.SCREEN_WIDTH - PANEL_LEFT + 8;
    /// <summary>
    /// Counted from the panel's top. The window's cover is placed from the screen's top and so adds
    /// the panel's own offset of 6.
    /// </summary>
    private const int WINDOW_TOP = 124;
    private const int WINDOW_HEIGHT = 62;
    /// <summary>
    /// The length of one pixel in world units, for placing things on the demonstration stage.
    /// </summary>
    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    /// <summary>
    /// Looked up at each use, so a build attempted before the assets are loaded stops at its first
    /// sprite with a clear message rather than a null reference.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    /// <summary>
    /// Returns the screen still switched off; the caller has to activate it. The carousel and the
    /// info panel are switched off separately, so each needs its own activation besides the
    /// screen's.
    /// </summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var screen = UiBuilder.Rect(canvas, "HeroChooserScreen").SceneObject;
        screen.SetActive(false);
        UiKit.Veil(screen, "Veil");
        var chooser = screen.AddComponent<HeroChooserMenuController>();

        // Twice the carousel's centre, 2 * 150 = 300 pixels, so whatever is centred in this area
        // stands over the middle of the platform.
        var left = UiBuilder.Rect(screen, "Stage").Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(CarouselCenter.X * 2, GameManager.SCREEN_HEIGHT)).SceneObject;
        UiKit.Title(left, "Choose your hero", 8);
        // Left empty because the key hint bound below supplies the text, with the names of the
        // confirm and cancel controls in place of {0} and {1}.
        var hint = UiKit.Text(left, "Hint", "", UiAnchor.Bottom, new Vector2(0, -26), new Vector2(296, 10), TextAlignment.Center);
        // One line under the stage, with room for the pad's face buttons named in full.
        UiKit.BoundKeysHint(hint, "Arrows: turn  {0}: start  {1}: back", ControllerActions.UI_OK, ControllerActions.UI_CANCEL);
        hint.Color = GameColors.Mist;
        var buttons = UiBuilder.Rect(left, "Buttons").Place(UiAnchor.BottomLeft, new Vector2(8, -6), new Vector2(150, UiKit.BUTTON_HEIGHT));
        var stack = buttons.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = 8;
        chooser.backButton = PointerButton(buttons.SceneObject, "Back", "Back", 60);
        chooser.marketButton = PointerButton(buttons.SceneObject, "Market", "Market", 60);

        var info = BuildInfoPanel(screen);
        var switcher = BuildSwitcher(screen, chooser, info);
        // The panel and the switcher refer to each other, so these links can only be made once
        // both exist.
        info.heroSwitcherSystemController = switcher;
        switcher.heroInfoPanel = info;
        chooser.switcherSystem = switcher;
        chooser.heroInfoPanel = info;
        return screen;
    }

    private static HeroSwitcherSystemController BuildSwitcher(SceneObject screen, HeroChooserMenuController chooser, HeroInfoPanelController info)
    {
        // The objects under this root mix two kinds of placing: sprites in screen space go by
        // their transform, the labels and buttons by their UiRect.
        var root = screen.CreateChild("HeroSwitcher");
        root.Transform.Position = CarouselCenter;
        var switcher = root.AddComponent<HeroSwitcherSystemController>();
        switcher.platformWidth = PLATFORM_WIDTH;
        switcher.figureSortingOrder = FIGURE_ORDER;
        switcher.changes = new ShowedHeroChanges
        {
            useScale = true,
            scaleChangeAmout = 1f,
            useDark = true,
            darkChangeAmount = 0.55f,
            lockedCharacterColor = GameColors.Slate,
        };

        // Three orders below the figures, so the heroes stand in front of the platform wherever
        // they are on the circle.
        var platform = SplashArt.AddScreenSprite(root, "Platform", Assets.Sprite("chooser_platform"), CarouselCenter, PLATFORM_ORDER);
        platform.SceneObject.Transform.Position = CarouselCenter;

        var figures = root.CreateChild("Heroes");
        // The figures get no place on the circle and no sorting order here; the switcher receives
        // the width and the base order it needs for that, and the array in the order of Heroes.
        var heroes = new SelectableHeroController[Heroes.Length];
        for (var i = 0; i < Heroes.Length; i++)
        {
            // "Knight" becomes "knight", giving the sprites "knight_chooser" and
            // "knight_chooser_selected". The invariant form keeps the asset names the same under
            // every system language.
            var art = HeroNames[i].ToLowerInvariant();
            var figure = figures.CreateChild(HeroNames[i]);
            var body = figure.AddComponent<SpriteRenderer>();
            body.Space = DrawSpace.Screen;
            body.SortingLayerName = SortingLayerNames.UI;
            var hero = figure.AddComponent<SelectableHeroController>();
            hero.normalSprite = Assets.Sprite(art + "_chooser");
            hero.selectedSprite = Assets.Sprite(art + "_chooser_selected");
            body.Sprite = hero.normalSprite;
            hero.heroName = HeroNames[i];
            hero.playableCharacter = Heroes[i];
            hero.originalPadlockColor = PadlockColor;
            // Over the figure's chest, at the figure's scale.
            var padlock = figure.CreateChild("Padlock", new Vector2(0, -16));
            var padlockRenderer = padlock.AddComponent<SpriteRenderer>();
            padlockRenderer.Sprite = Assets.Sprite("chooser_padlock");
            padlockRenderer.Space = DrawSpace.Screen;
            padlockRenderer.SortingLayerName = SortingLayerNames.UI;
            hero.padlockRenderer = padlockRenderer;
            heroes[i] = hero;

        }
        switcher.heroes = heroes;

        var hit = root.CreateChild("CarouselHit");
        // From (150 - 130, 150 - 90) = (20, 60) with a size of 260 by 140, the area reaches to
        // (280, 200): 40 pixels beyond the platform on both sides, and ending above the hero's
        // name at 207.
        hit.AddComponent<UiRect>().Place(UiAnchor.TopLeft, CarouselCenter - new Vector2(PLATFORM_WIDTH / 2 + 40, 90), new Vector2(PLATFORM_WIDTH + 80, 140));
        var area = hit.AddComponent<UiImage>();
        // The image is there only to give the button a surface to hit. It is transparent, and the
        // untinted looks keep the button's states from colouring it.
        area.Color = Color.Clear;
        var button = hit.AddComponent<UiButton>();
        button.Target = area;
        button.Looks = UiLooks.Untinted();
        button.PointerOnly = true;
        switcher.carouselButton = button;

        var name = UiBuilder.Label(root, "HeroName", "", TextAlignment.Center, UiVerticalAlignment.Middle);
        // Starting 80 pixels left of the centre with a width of 160 centres the text under the
        // platform; the locked note below uses the same numbers.
        name.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(CarouselCenter.X - 80, 207), new Vector2(160, 18));
        name.Scale = 2;
        name.Color = GameColors.White;
        name.Outline = GameColors.Ink;
        switcher.selectedHeroNameText = name;
        var locked = UiKit.Text(root, "LockedNote", "Locked", UiAnchor.TopLeft, new Vector2(CarouselCenter.X - 80, 224), new Vector2(160, 9), TextAlignment.Center);
        locked.Color = GameColors.Amber;
        switcher.lockedNote = locked.SceneObject;

        // Both arrows are placed by their top left corner, at x = 8 and x = 274. The offsets 142
        // and 124 mirror each other only for an arrow drawn 18 pixels wide, so new art of another
        // width needs new offsets.
        chooser.leftArrowButton = ArrowButton(root, "LeftArrow", "chooser_arrow_left", new Vector2(CarouselCenter.X - 142, CarouselCenter.Y - 22));
        chooser.rightArrowButton = ArrowButton(root, "RightArrow", "chooser_arrow_right", new Vector2(CarouselCenter.X + 124, CarouselCenter.Y - 22));
        root.SetActive(false);
        return switcher;
    }

    /// <summary>
    /// The rectangle takes twice the sprite's size, matching the scale the image is drawn at, so
    /// the area to click equals the picture.
    /// </summary>
    private static UiButton ArrowButton(SceneObject parent, string name, string sprite, Vector2 topLeft)
    {
        var image = UiBuilder.Image(parent, name, Assets.Sprite(sprite), Color.White);
        image.SetNativeSize(2);
        image.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, topLeft, new Vector2(image.Sprite!.Width * 2, image.Sprite.Height * 2));
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Target = image;
        button.Looks = new UiLooks { Normal = Color.White, Hover = GameColors.Gold, Pressed = GameColors.Amber, Focused = Color.White, Disabled = new Color(1, 1, 1, 0.4f) };
        button.PointerOnly = true;
        return button;
    }

    /// <summary>A button for the mouse: the keys of this screen turn the platform and confirm instead.</summary>
    private static UiButton PointerButton(SceneObject parent, string name, string text, int width)
    {
        // The click action is empty because the callers store the button in a field of their
        // controller, which is where it is put to use.
        var button = UiKit.Button(parent, name, text, width, () => { });
        button.PointerOnly = true;
        return button;
    }

    /// <summary>
    /// Top to bottom, in panel pixels: the level at 8, two rows of stats at 32 and 52, the power
    /// text from 76 to 122, the window from 124 to 186 and the buttons at 234. The text and the
    /// window are only 2 pixels apart, so neither can grow downwards alone.
    /// </summary>
    private static HeroInfoPanelController BuildInfoPanel(SceneObject screen)
    {
        // Its right edge runs off the screen: the demonstrations leave the window that way.
        var panel = UiKit.Panel(screen, "HeroInfoPanel", UiAnchor.TopLeft, new Vector2(PANEL_LEFT, 6), new Vector2(PANEL_WIDTH, 258)).SceneObject;
        var info = panel.AddComponent<HeroInfoPanelController>();
        var level = UiKit.Title(panel, "Level 1", 8);
        // Spans only the visible part of the panel, without the 8 pixels that lie off the screen.
        level.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(0, 8), new Vector2(GameManager.SCREEN_WIDTH - PANEL_LEFT, 18));
        // The panel writes the level as plain text: the title's size comes from the label.
        level.Scale = 2;
        info.selectedHeroLevelText = level;

        info.damage = StatRow(panel, "Damage", new Vector2(10, 32));
        info.health = StatRow(panel, "Health", new Vector2(92, 32));
        info.magic = StatRow(panel, "Magic", new Vector2(10, 52));
        info.speed = StatRow(panel, "Speed", new Vector2(92, 52));

        var power = UiBuilder.Label(panel, "PowerDescription", "", TextAlignment.Left, UiVerticalAlignment.Top);
        power.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(10, 76), new Vector2(156, 46));
        power.WordWrap = true;
        power.LineSpacing = 1;
        power.Color = UiKit.TextColor;
        power.Shadow = GameColors.Ink;
        info.powerDescriptionText = power;
        // Takes every hero in the data, not just those listed in Heroes.
        foreach (var (hero, data) in Assets.Data.Heroes)
            info.powerDescriptions[hero] = data.power;

        BuildPowerWindow(panel, info);

        // The two buttons and the gap fill the row exactly: 70 + 8 + 78 = 156.
        var row = UiBuilder.Rect(panel, "Buttons").Place(UiAnchor.TopLeft, new Vector2(10, 234), new Vector2(156, UiKit.BUTTON_HEIGHT));
        var stack = row.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = 8;
        info.startButton = PointerButton(row.SceneObject, "Start", "Start", 70);
        // Relies on UiKit.Button naming its text child "Label". Under another name the lookup
        // finds nothing, and the next call on it throws while the screen is being built.
        info.startButtonText = info.startButton.SceneObject.FindChild("Label")!.GetComponent<UiLabel>();
        info.startTextColor = UiKit.ValueColor;
        info.lockedStartTextColor = GameColors.Stone;
        info.newCharacterButton = PointerButton(row.SceneObject, "Reset", "Reset hero", 78);
        panel.SetActive(false);
        return info;
    }

    /// <summary>
    /// A row is 70 pixels wide, 44 for the label and 26 for the cell, so the columns at 10 and 92
    /// leave 12 pixels between them. The label sits 3 pixels lower to line up with the middle of
    /// the 16 pixel cell.
    /// </summary>
    private static StatCellController StatRow(SceneObject panel, string name, Vector2 topLeft)
    {
        var label = UiKit.Text(panel, name + "Label", name, UiAnchor.TopLeft, topLeft + new Vector2(0, 3), new Vector2(44, 10));
        label.Color = UiKit.TextColor;
        var frame = UiBuilder.Panel(panel, name, Assets.Sprite("score_cell_frame"), UiBorder.All(3), Color.White);
        frame.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, topLeft + new Vector2(44, 0), new Vector2(26, 16));
        var focus = UiBuilder.Panel(frame.SceneObject, "Focus", Assets.Sprite("ui_focus_frame"), UiBorder.All(2), Color.White);
        focus.GetComponent<UiRect>()!.Stretch(-2, -2, -2, -2);
        var value = UiBuilder.Label(frame.SceneObject, "Value", "0", TextAlignment.Center, UiVerticalAlignment.Middle);
        value.Color = UiKit.ValueColor;
        value.Outline = GameColors.Ink;
        var cell = frame.SceneObject.AddComponent<StatCellController>();
        cell.button = frame;
        cell.focusFrame = focus;
        cell.valueText = value;
        cell.upSprite = Assets.Sprite("score_cell_frame");
        cell.downSprite = Assets.Sprite("chooser_stat_cell_down");
        cell.Focused = false;
        return cell;
    }

    /// <summary>
    /// The window the demonstrations fly through: a dark pane, the five heroes' panels in the world
    /// far away, and over them, on a canvas of its own, the window's frame and the strip to the
    /// screen's edge that hide where they go.
    /// </summary>
    private static void BuildPowerWindow(SceneObject panel, HeroInfoPanelController info)
    {
        // Leaves 8 pixels of panel to the left of the window and 8 to its right before the
        // screen's edge.
        var windowWidth = GameManager.SCREEN_WIDTH - PANEL_LEFT - 16;
        var pane = UiBuilder.Image(panel, "PowerWindow", null, GameColors.Ink);
        var paneRect = pane.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(8, WINDOW_TOP), new Vector2(windowWidth, WINDOW_HEIGHT));

        // A canvas of its own lets the frame sort above the demonstrations, while the pane stays
        // with the panel beneath them. Its children are placed in screen coordinates, hence
        // PANEL_LEFT + 8 and 6 + WINDOW_TOP where the pane has 8 and WINDOW_TOP; the two must
        // change together.
        var cover = panel.CreateChild("PowerWindowCover").AddComponent<UiCanvas>();
        cover.SortingLayerName = SortingLayerNames.UI;
        cover.SortingOrder = WINDOW_FRAME_ORDER;
        var frame = UiBuilder.Panel(cover.SceneObject, "Frame", Assets.Sprite("chooser_window_frame"), UiBorder.All(2), Color.White);
        frame.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(PANEL_LEFT + 8, 6 + WINDOW_TOP), new Vector2(windowWidth, WINDOW_HEIGHT));
        var strip = UiBuilder.Image(cover.SceneObject, "Edge", null, GameColors.Night);
        // The width works out at 8 pixels, exactly the gap between the window's right side and the
        // screen's edge.
        strip.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(PANEL_LEFT + 8 + windowWidth, 6 + WINDOW_TOP), new Vector2(GameManager.SCREEN_WIDTH - PANEL_LEFT - 8 - windowWidth, WINDOW_HEIGHT));

        var stage = panel.CreateChild("SpecialPowerInfoPanel");
        stage.Transform.Position = StagePosition;
        var powers = stage.AddComponent<SpecialPowerInfoPanelController>();
        powers.swordWaveTemplate = HeroProjectileTemplates.SwordWave;
        powers.shurikenTemplate = HeroProjectileTemplates.NinjaShuriken;
        powers.burningSkullTemplate = HeroProjectileTemplates.BurningSkull;
        powers.elementalBallTemplate = HeroProjectileTemplates.ElementalBall;
        powers.monsterProjectileTemplate = HeroProjectileTemplates.MonsterProjectile;
        powers.window = paneRect;
        // Must be set before the runes are made further down, since Rune reads it to find its own
        // order.
        powers.spriteSortingOrder = ScreenOverlay.SCREENS_ORDER + 2;
        powers.particleSortingOrder = ScreenOverlay.SCREENS_ORDER + 3;
        var panels = stage.CreateChild("Panels");

        // The demonstrations start 14 pixels to the right of their panel's origin. The wizard has
        // two starting points, 12 pixels to either side of that line.
        var launch = new Vector2(14 * PIXEL, 0);
        var knight = panels.CreateChild("KnightPanel").AddComponent<KnightSpecialInfoPanelController>();
        knight.offset = knight.SceneObject.CreateChild("Offset", launch).Transform;
        var ranger = panels.CreateChild("RangerPanel").AddComponent<RangerSpecialInfoPanelController>();
        ranger.offset = ranger.SceneObject.CreateChild("Offset", launch).Transform;
        var necromancer = panels.CreateChild("NecromancerPanel").AddComponent<NecromancerSpecialInfoPanelController>();
        necromancer.offset = necromancer.SceneObject.CreateChild("Offset", launch).Transform;
        var warrior = panels.CreateChild("WarriorPanel").AddComponent<WarriorSpecialInfoPanelController>();
        warrior.offset = warrior.SceneObject.CreateChild("Offset", launch).Transform;

        var wizard = panels.CreateChild("WizardPanel").AddComponent<WizardSpecialInfoPanelController>();
        wizard.offsetPrimary = wizard.SceneObject.CreateChild("OffsetPrimary", new Vector2(14 * PIXEL, 12 * PIXEL)).Transform;
        wizard.offsetSecondary = wizard.SceneObject.CreateChild("OffsetSecondary", new Vector2(14 * PIXEL, -12 * PIXEL)).Transform;
        wizard.specialPowerEffectPrimary = Rune(wizard.offsetPrimary.SceneObject, "chooser_rune_fire", powers);
        wizard.specialPowerEffectSecondary = Rune(wizard.offsetSecondary.SceneObject, "chooser_rune_ice", powers);

        // Listed in the order of Heroes, not in the order of creation above, because the loop
        // pairs them by index. A hero added to Heroes without a panel here runs past the end of
        // this array; two swapped entries would show the wrong power.
        SpecialInfoPanelController[] all = [knight, ranger, wizard, necromancer, warrior];
        for (var i = 0; i < Heroes.Length; i++)
        {
            // All demonstrations start switched off; the list gives the info panel each hero's
            // object to switch on.
            all[i].SceneObject.SetActive(false);
            info.playableCharacterSpecialPowerInfoPanelItemList.Add(new PlayableCharacterSpecialPowerInfoPanelItem(Heroes[i], all[i].SceneObject));
        }
    }

    /// <summary>
    /// Needs a controller that is already set up, as the order and the view are read once, here.
    /// One below the demonstrations' sprites puts the rune behind what is launched from it.
    /// </summary>
    private static Transform Rune(SceneObject at, string sprite, SpecialPowerInfoPanelController powers)
    {
        var rune = at.CreateChild("Rune");
        var renderer = rune.AddComponent<SpriteRenderer>();
        renderer.Sprite = Assets.Sprite(sprite);
        renderer.SortingLayerName = SortingLayerNames.UI;
        renderer.SortingOrder = powers.spriteSortingOrder - 1;
        renderer.View = powers.View;
        return rune.Transform;
    }
}
