/*
 * Builds in code the object tree of the interface that lies over the game. AddTo instantiates
 * Template, whose lambda gives one root a canvas per layer and passes each canvas to a builder. A
 * builder makes the widgets, adds the controller that runs them and stores the widgets in that
 * controller's fields, while finished top-level screens go into the shared ScreenGaugesController.
 * Where buttons call a controller's methods directly, the controller has to be added before the
 * buttons. Sprites come from ShardkeepGame.Assets, so the assets must be loaded before the
 * template is instantiated.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Content;

/// <summary>
/// The screen overlay that lives for the whole run: the top-level screens, and above them the
/// messages, dialogs, alerts, the save indicator and the screen fade. Every scene brings one; the
/// first stays.
/// </summary>
public static class ScreenOverlay
{
    public const string OBJECT_NAME = "ScreenOverlay";
    /// <summary>
    /// Sorting orders within the UI layer, where a higher number draws over a lower one: an alert
    /// at 80 shows over a dialog at 70, and a dialog over a banner message at 60. The steps leave
    /// room to slip a layer between two others, as the advert at 85 does.
    /// </summary>
    public const int SCREENS_ORDER = 50;
    public const int MESSAGE_ORDER = 60;
    public const int DIALOG_ORDER = 70;
    public const int ALERT_ORDER = 80;
    public const int ADVERT_ORDER = 85;
    public const int INDICATOR_ORDER = 90;

    private const int LOGO_TOP = 6;
    /// <summary>
    /// Measured from the top of the screen. With no spacing, five entries take 5 * 15 = 75 pixels
    /// and end at 124, 2 pixels short of the window's top; a sixth would end at 139 and run into
    /// it.
    /// </summary>
    private const int MENU_ITEMS_TOP = 49;
    private const int MENU_ITEM_SPACING = 0;

    /// <summary>Five entries of this height fit between the logo and the hall's window (top at 126).</summary>
    private const int MENU_ITEM_HEIGHT = 15;

    public static readonly ObjectTemplate Template = new(OBJECT_NAME, root =>
    {
        // First on the root, so a duplicate removes itself before anything under it wakes.
        var screens = root.AddComponent<ScreenGaugesController>();
        var screensCanvas = Canvas(root, "Screens", SCREENS_ORDER);
        screens.mainMenu = BuildMainMenu(screensCanvas);
        screens.worldMap = WorldMapScreen.Build(screensCanvas);
        screens.options = BuildOptions(screensCanvas);
        screens.inGameMenu = BuildInGameMenu(screensCanvas);
        screens.scorePanel = ScorePanelScreen.Build(screensCanvas);
        screens.market = MarketScreen.Build(screensCanvas);
        // Returns nothing, unlike the builders around it that hand back a screen: it receives the
        // controller and sets screens.statistics itself.
        StatisticsScreen.Build(screensCanvas, screens);
        screens.heroChooserMenu = HeroChooserScreen.Build(screensCanvas);
        HudScreens.Build(root, screens);
        TutorialScreen.Build(root);

        // Passes the Canvas method itself, so the end-game screens can make canvases of their own
        // under the root with the same layer and naming rules as the ones here.
        EndGameScreens.Build(root, Canvas);
        BuildMessage(Canvas(root, "Message", MESSAGE_ORDER));
        BuildDialog(Canvas(root, "Dialog", DIALOG_ORDER));
        BuildAlert(Canvas(root, "Alert", ALERT_ORDER));
        ScorePanelScreen.BuildAdvertCard(Canvas(root, "Advert", ADVERT_ORDER));
        BuildSaveIndicator(Canvas(root, "SaveIndicator", INDICATOR_ORDER));
        BuildFade(root);
        AudioObjects.AddTo(root);
    });

    /// <summary>The overlay, unless the first one still lives (a later copy would only remove itself).</summary>
    public static void AddTo(GameHost host)
    {
        // The pattern fails both for a null Instance and for one whose object was destroyed, so
        // either case builds a new overlay. Only a living instance skips the call.
        if (ScreenGaugesController.Instance is not { SceneObject.IsDestroyed: false })
            host.Graph.Instantiate(Template);
    }

    /// <summary>
    /// Returns the canvas's scene object rather than the component, because the builders only need
    /// a parent to hang their widgets on. The order is what separates the layers, since they share
    /// one sorting layer.
    /// </summary>
    private static SceneObject Canvas(SceneObject root, string name, int order)
    {
        var canvas = root.CreateChild(name).AddComponent<UiCanvas>();
        canvas.SortingLayerName = SortingLayerNames.UI;
        canvas.SortingOrder = order;
        return canvas.SceneObject;
    }

    /// <summary>
    /// The screen is switched off before anything is added to it, so it starts hidden and has to be
    /// activated to show. A screen built without this call must do the same, or it would be visible
    /// over the others from the start.
    /// </summary>
    private static SceneObject Screen(SceneObject canvas, string name)
    {
        var screen = UiBuilder.Rect(canvas, name).SceneObject;
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildMainMenu(SceneObject canvas)
    {
        var screen = Screen(canvas, "MainMenuScreen");
        screen.AddComponent<MainMenuController>();
        var logo = UiBuilder.Image(screen, "Logo", ShardkeepGame.Assets!.Sprite("title_logo"), Color.White);
        logo.SetNativeSize();
        // The size is taken from the sprite, so the logo is drawn pixel for pixel and a new
        // picture of another size needs no change here.
        logo.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, LOGO_TOP), new Vector2(logo.Sprite!.Width, logo.Sprite.Height));

        var menu = screen.AddComponent<MenuController>();
        // Between the logo and the hall's window behind the menu, clear of both.
        var column = UiBuilder.Rect(screen, "Items").Place(UiAnchor.Top, new Vector2(0, MENU_ITEMS_TOP), new Vector2(120, 5 * MENU_ITEM_HEIGHT)).SceneObject;
        // The stack lays out the column's children in the order they are made, so the order of the
        // MenuEntry calls is the order on screen. It also has to match itemList, which those same
        // calls fill.
        var stack = column.AddComponent<UiStack>();
        stack.Axis = UiAxis.Vertical;
        stack.Spacing = MENU_ITEM_SPACING;
        // Fetches the controller added at the top of the method. The entries below bind its
        // methods as their actions, so it must already be on the screen at this point.
        var controller = screen.GetComponent<MainMenuController>()!;
        menu.itemList.Add(MenuEntry(column, "Start", controller.OnStartGameTapped));
        menu.itemList.Add(MenuEntry(column, "Market", controller.OnMarketTapped));
        menu.itemList.Add(MenuEntry(column, "Statistics", controller.OnStatisticsTapped));
        menu.itemList.Add(MenuEntry(column, "Options", controller.OnOptionsTapped));
        menu.itemList.Add(MenuEntry(column, "Quit", controller.OnQuitTapped));
        // A child of the screen and not of the column, since the stack would otherwise lay the
        // arrow out as one more entry.
        menu.focusMarker = UiBuilder.Image(screen, "FocusArrow", ShardkeepGame.Assets.Sprite("ui_focus_arrow"), Color.White).GetComponent<UiRect>();

        var version = UiKit.Text(screen, "Version", "", UiAnchor.BottomRight, new Vector2(-6, -4), new Vector2(60, 10), TextAlignment.Right);
        // Both sit on the hall's floor: light enough to read on its lightest stones.
        version.Color = UiKit.ValueColor;
        menu.versionText = version;
        var hint = UiKit.Text(screen, "Hint", "", UiAnchor.Bottom, new Vector2(0, -4), new Vector2(300, 10), TextAlignment.Center);
        hint.Color = UiKit.ValueColor;
        UiKit.BoundKeysHint(hint, "Arrows / pad to choose, {0} to confirm", ControllerActions.UI_OK);
        return screen;
    }

    /// <summary>
    /// Makes one line of the main menu and pairs its label with the action to run when it is
    /// chosen. The fixed size of 120 by 15 matches the column's width and a fifth of its height, so
    /// five entries fill the column exactly.
    /// </summary>
    private static MenuItem MenuEntry(SceneObject column, string text, Action selected)
    {
        var label = UiBuilder.Label(column, text, $"<size=16>{text}</size>", TextAlignment.Center, UiVerticalAlignment.Middle);
        label.GetComponent<UiRect>()!.SetFixedSize(new Vector2(120, MENU_ITEM_HEIGHT));
        label.Outline = GameColors.Ink;
        return new MenuItem(label, selected);
    }

    /// <summary>
    /// Lays the rows out from top to bottom with a running y, which the row helpers advance by
    /// reference. The controls are stored in OptionsController's fields, which is how that
    /// controller reaches them.
    /// </summary>
    private static SceneObject BuildOptions(SceneObject canvas)
    {
        var screen = Screen(canvas, "OptionsScreen");
        UiKit.Veil(screen, "Veil");
        var panel = UiKit.Panel(screen, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(260, 212)).SceneObject;
        UiKit.Title(panel, "Options", 10);

        var options = screen.AddComponent<OptionsController>();
        // The volume rows land at 40, 58 and 76, the tutorial row at 94 and the toggles at 112 and
        // 129. That leaves y at 146, so the Controls button starts at 150 in a panel 212 high. A
        // new row pushes down whatever comes after it, and the panel's height then needs checking
        // against the Back button.
        var y = 40;
        options.masterVolumeSlider = VolumeRow(panel, "Master volume", ref y);
        options.musicVolumeSlider = VolumeRow(panel, "Music", ref y);
        options.soundFxVolumeSlider = VolumeRow(panel, "Effects", ref y);

        var tutorialRow = OptionRow(panel, "TutorialRow", y, 16);
        var tutorialFocus = AddFocusFrame(tutorialRow);
        UiKit.Text(tutorialRow, "TutorialLabel", "Tutorial", UiAnchor.TopLeft, new Vector2(6, 3), new Vector2(100, 10));
        // A slider from 0 to 1 used as a switch. It is 24 pixels wide where the volume sliders
        // have 82, which leaves room for the word beside it.
        var tutorial = UiKit.Slider(tutorialRow, "Tutorial", 0, 1, new Vector2(116, 5), new Vector2(24, 6));
        tutorialFocus.target = tutorial;
        options.tutorialSlider = tutorial;
        // Null when the slider has no fill, so code that uses this field has to allow for that.
        options.tutorialSliderFillRect = tutorial.Fill?.SceneObject;
        options.tutorialSliderValueText = UiKit.Text(tutorialRow, "TutorialValue", "Off", UiAnchor.TopLeft, new Vector2(150, 3), new Vector2(40, 10));
        y += 18;

        options.screenShakeToggle = ToggleRow(panel, "ScreenShake", "Screen shake", ref y);
        options.touchControlsToggle = ToggleRow(panel, "TouchControls", "On-screen buttons", ref y);

        // The action given here is empty, as it is for Back below; what a press does has to be
        // attached through the controller's field.
        options.controlsButton = UiKit.Button(panel, "Controls", "Controls", 110, () => { });
        options.controlsButton.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, y + 4), new Vector2(110, UiKit.BUTTON_HEIGHT));

        var row = UiKit.ButtonRow(panel, 12, 200);
        options.backButton = UiKit.Button(row, "Back", "Back", 70, () => { });
        // Built after the options panel and under the same screen, so it draws over that panel and
        // is hidden along with the screen.
        options.controlsPanel = ControlsPanel.Build(screen);
        var group = screen.AddComponent<UiGroup>();
        group.FirstSelected = options.masterVolumeSlider;
        return screen;
    }

    /// <summary>A row across the panel that holds one setting and wears the focus frame.</summary>
    private static SceneObject OptionRow(SceneObject panel, string name, int y, int height) =>
        UiBuilder.Rect(panel, name).Place(UiAnchor.TopLeft, new Vector2(OPTION_ROW_LEFT, y), new Vector2(OPTION_ROW_WIDTH, height)).SceneObject;

    /// <summary>
    /// With 14 pixels on the left and a width of 232, a row ends at 246 and leaves the same 14
    /// pixels on the right of the 260-pixel panel.
    /// </summary>
    private const int OPTION_ROW_LEFT = 14;
    private const int OPTION_ROW_WIDTH = 232;

    /// <summary>Made first in its row, so it draws behind the row's own pieces.</summary>
    private static FocusFrame AddFocusFrame(SceneObject row)
    {
        var frame = UiBuilder.Panel(row, "FocusFrame", ShardkeepGame.Assets!.Sprite("ui_focus_frame"), UiBorder.All(2), Color.White);
        // The target is left unset because the row's control does not exist yet: the frame has to
        // be made first to lie behind it. The caller sets focus.target once it has made the
        // control.
        var focus = row.AddComponent<FocusFrame>();
        focus.frame = frame;
        return focus;
    }

    /// <summary>A volume: its name, a slider stepping by <see cref="OptionsController.VOLUME_STEP"/> and the value in per cent.</summary>
    private static UiSlider VolumeRow(SceneObject panel, string text, ref int y)
    {
        var row = OptionRow(panel, text + "Row", y, 16);
        var focus = AddFocusFrame(row);
        UiKit.Text(row, text + "Label", text, UiAnchor.TopLeft, new Vector2(6, 3), new Vector2(100, 10));
        var slider = UiKit.Slider(row, text, 0, 100, new Vector2(116, 5), new Vector2(82, 6));
        slider.KeyStep = OptionsController.VOLUME_STEP;
        focus.target = slider;
        // Starts empty; the SliderValueText below is given both the slider and this label to keep
        // the number up to date. The label spans 200 to 228 in the row, just right of the slider,
        // which ends at 198.
        var value = UiKit.Text(row, text + "Value", "", UiAnchor.TopLeft, new Vector2(200, 3), new Vector2(28, 10), TextAlignment.Right);
        value.Color = UiKit.ValueColor;
        var shown = row.AddComponent<SliderValueText>();
        shown.slider = slider;
        shown.label = value;
        // Row height 16 plus a gap of 2. The toggle rows are 15 high and advance by 17 for the
        // same gap.
        y += 18;
        return slider;
    }

    private static UiToggle ToggleRow(SceneObject panel, string name, string text, ref int y)
    {
        var row = OptionRow(panel, name + "Row", y, 15);
        var focus = AddFocusFrame(row);
        var toggle = UiKit.Toggle(row, name, text, new Vector2(6, 3), new Vector2(150, 9));
        focus.target = toggle;
        y += 17;
        return toggle;
    }

    /// <summary>
    /// The buttons call the controller's methods directly, so the controller is added before them.
    /// Focus starts on Continue, so confirming at once resumes the game instead of leaving it.
    /// </summary>
    private static SceneObject BuildInGameMenu(SceneObject canvas)
    {
        var screen = Screen(canvas, "InGameMenuScreen");
        UiKit.Veil(screen, "Veil");
        var panel = UiKit.Panel(screen, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(160, 130)).SceneObject;
        UiKit.Title(panel, "Paused", 10);
        var menu = screen.AddComponent<InGameMenuController>();
        var column = UiKit.ButtonColumn(panel, new Vector2(0, 40), 110, 80);
        var resume = UiKit.Button(column, "Continue", "Continue", 110, menu.OnContinueButtonPressed);
        UiKit.Button(column, "Options", "Options", 110, menu.OnOptionsButtonPressed);
        UiKit.Button(column, "MainMenu", "Main menu", 110, menu.OnMainMenuButtonPressed);
        var group = screen.AddComponent<UiGroup>();
        group.FirstSelected = resume;
        return screen;
    }

    private static void BuildMessage(SceneObject canvas)
    {
        // Made before the label, so it dims what lies behind without covering the text. The
        // controller sits on the label's object and is given the darkener, a sibling, through a
        // field.
        var darkener = UiKit.Veil(canvas, "Darkener");
        var label = UiBuilder.Label(canvas, "OnScreenMessage", "", TextAlignment.Center, UiVerticalAlignment.Middle);
        label.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(440, 80));
        label.Color = GameColors.White;
        label.Outline = GameColors.Ink;
        label.Shadow = Color.FromHex("733e39");
        var message = label.SceneObject.AddComponent<OnScreenMessageController>();
        message.disablerImage = darkener;
        message.message = label;
        // The banner's outline glows like embers.
        label.SceneObject.AddComponent<TextMaterialAnimator>().textSample = label;
    }

    /// <summary>
    /// The controller goes on the canvas and not on the container, because the container is
    /// switched off at the end and a controller inside it would be switched off too. Showing the
    /// dialog means activating contentContainer.
    /// </summary>
    private static void BuildDialog(SceneObject canvas)
    {
        var container = UiBuilder.Rect(canvas, "PromptDialog").SceneObject;
        var group = container.AddComponent<UiGroup>();
        group.Modal = true;
        // Lets the dialog's buttons answer while input is blocked for the rest of the game;
        // without it a prompt raised during a block could not be closed.
        group.WorksWhileInputBlocked = true;
        UiKit.Veil(container, "Veil");
        var panel = UiKit.Panel(container, "Panel", UiAnchor.Center, Vector2.Zero, DialogSize).SceneObject;
        var text = UiBuilder.Label(panel, "Message", "", TextAlignment.Center, UiVerticalAlignment.Middle);
        text.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 12), new Vector2(236, 56));
        text.WordWrap = true;
        text.LineSpacing = 2;
        text.Color = GameColors.Sand;
        text.Shadow = GameColors.Ink;

        var dialog = canvas.AddComponent<PromptDialogController>();
        dialog.contentContainer = container;
        dialog.message = text;
        var row = UiKit.ButtonRow(panel, 12, 220);
        // All three buttons are made here, and the controller gets each button and its label.
        // Three at 60 pixels take 180 of the row's 220, which leaves 40 for the gaps.
        dialog.positiveButton = UiKit.Button(row, "Positive", "YES", 60, () => { });
        dialog.negativeButton = UiKit.Button(row, "Negative", "NO", 60, () => { });
        dialog.informationButton = UiKit.Button(row, "Information", "OK", 60, () => { });
        dialog.positiveButtonText = ButtonLabel(dialog.positiveButton);
        dialog.negativeButtonText = ButtonLabel(dialog.negativeButton);
        dialog.informationButtonText = ButtonLabel(dialog.informationButton);
        container.SetActive(false);
    }

    /// <summary>
    /// Relies on UiKit.Button naming its text child "Label". If that name changed, building the
    /// overlay would fail here on a null.
    /// </summary>
    private static UiLabel ButtonLabel(UiButton button) => button.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;

    private static readonly Vector2 DialogSize = new(260, 110);
    private static readonly Vector2 AlertSize = new(280, 64);

    /// <summary>Pixels between an alert and the dialog panel below it.</summary>
    private const int ALERT_GAP = 6;

    private static void BuildAlert(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, "OnScreenAlert", UiAnchor.Center, Vector2.Zero, AlertSize);
        var text = UiBuilder.Label(panel.SceneObject, "Message", "", TextAlignment.Center, UiVerticalAlignment.Middle);
        text.GetComponent<UiRect>()!.Stretch(10, 8, 10, 8);
        text.WordWrap = true;
        text.Color = GameColors.Sand;
        text.Shadow = GameColors.Ink;
        var alert = panel.SceneObject.AddComponent<OnScreenAlertController>();
        alert.panel = panel;
        alert.message = text;
        // Half of each height puts the two panels edge to edge, and the gap parts them: -(110 +
        // 64) / 2 - 6 = -93. Negative is up, so the alert's lower edge lies at -61 and the
        // dialog's top at -55. It follows both sizes when they change.
        alert.offsetOverDialog = new Vector2(0, -(DialogSize.Y + AlertSize.Y) / 2 - ALERT_GAP);
    }

    /// <summary>
    /// The version line is 10 high and starts 4 pixels from the bottom, so it reaches 14; the icon
    /// starts at 18 and clears it by 4.
    /// </summary>
    private static void BuildSaveIndicator(SceneObject canvas)
    {
        var icon = UiBuilder.Image(canvas, "SaveIndicator", ShardkeepGame.Assets!.Sprite("ui_save_icon"), Color.White);
        // Above the main menu's version line, which the first start's save would otherwise cover.
        icon.GetComponent<UiRect>()!.Place(UiAnchor.BottomRight, new Vector2(-6, -18), new Vector2(12, 12));
        icon.SceneObject.AddComponent<SaveIndicatorController>().saveIndicatorImage = icon;
    }

    /// <summary>
    /// The controller stays on the active parent while the cover, a child, starts switched off.
    /// This way the fade can be started although nothing is drawn between fades.
    /// </summary>
    private static void BuildFade(SceneObject root)
    {
        var fade = root.CreateChild("ScreenFade");
        var fadeController = fade.AddComponent<FadeScreenEffectController>();
        var cover = fade.CreateChild("Cover");
        var coverImage = cover.AddComponent<ScreenCover>();
        // 32767, far above the layer orders at the top of the class, so the fade covers the save
        // indicator too.
        coverImage.SortingOrder = short.MaxValue;
        cover.SetActive(false);
        fadeController.fadeEffectImage = coverImage;
    }
}
