/*
 * Builds the play-time overlay in code: it creates one canvas, fills it with images, labels and
 * buttons, and stores references to them in the controllers that run them. Build is the entry
 * point. It makes the gauges first, then the touch buttons and the pause button, and last the
 * level-up panel, which receives those earlier parts. Once Build returns, this class keeps no
 * state of its own. Positions are offsets from an anchor, with y growing downwards. Sprites are
 * fetched by name from the game's assets, which must be loaded beforehand.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Content;

/// <summary>
/// The in-game HUD: top left the portrait with the health, soul and experience bars and the level;
/// top centre the three item slots; top right the coins and the pause button; along the bottom
/// corners the on-screen play buttons, each with its key; and the level-up panel in the centre.
/// </summary>
public static class HudScreens
{
    public const int HUD_ORDER = 45;
    public const int SLOT_SIZE = 20;
    /// <summary>
    /// The step from one slot to the next: a holder of SLOT_SIZE + 4 = 24 and a gap of 2. The
    /// market screen spaces its slots by this value too, so a change moves both.
    /// </summary>
    public const int SLOT_PITCH = 26;
    public const int BUTTON_SIZE = 24;
    public const int PAUSE_SIZE = 18;
    public const int BAR_WIDTH = 100;

    /// <summary>The timer's distance from the top centre, clear of the item slots.</summary>
    public const int TIMER_OFFSET_X = 70;

    /// <summary>
    /// Seven tenths opaque, so the item's icon still shows through the cooldown cover.
    /// </summary>
    public static readonly Color CoverColor = Color.FromHex("181425").WithAlpha(0.7f);

    /// <summary>
    /// Runs parallel to Heroes: the name at an index is the sprite prefix of the hero at the same
    /// index, so both lists must keep the same order and length. Index 1 gives "ranger_portrait"
    /// and "hud_icon_ranger_attack".
    /// </summary>
    private static readonly string[] HeroNames = ["knight", "ranger", "wizard", "necromancer", "warrior"];
    private static readonly PlayableCharacter[] Heroes =
        [PlayableCharacter.Knight, PlayableCharacter.Ranger, PlayableCharacter.Wizard, PlayableCharacter.Necromancer, PlayableCharacter.Warrior];

    /// <summary>
    /// Looked up again on each use instead of being kept in a field, so a reload of the assets is
    /// picked up. Building before they are loaded stops here with a clear message instead of a null
    /// reference further on.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    /// <summary>Builds the HUD canvas under the overlay's root and hands its parts to the screens.</summary>
    public static void Build(SceneObject root, ScreenGaugesController screens)
    {
        var canvas = root.CreateChild("Hud").AddComponent<UiCanvas>();
        canvas.SortingLayerName = SortingLayerNames.UI;
        canvas.SortingOrder = HUD_ORDER;
        var hud = canvas.SceneObject;

        for (var i = 0; i < Heroes.Length; i++)
            screens.playerPortraits.Add(new PlayerPortrait(Heroes[i], Assets.Sprite(HeroNames[i] + "_portrait")));

        var gaugesScreen = UiBuilder.Rect(hud, "PlayerGauges").SceneObject;
        // Switched off before the controller is added, so the controller's fields are filled while
        // its object is inactive. The touch controls do the opposite and are built active.
        gaugesScreen.SetActive(false);
        var gauges = gaugesScreen.AddComponent<PlayerGaugesController>();
        // The visible gauges hang under a child of their own, apart from the object that carries
        // the controller. The level-up panel is given this child, so it can be switched without
        // switching off the controller.
        var gauge = UiBuilder.Rect(gaugesScreen, "Gauge").SceneObject;
        BuildStatus(gauge, gauges);
        BuildSlots(gauge, gauges);
        BuildCoins(gauge, gauges);
        BuildTimer(gauge);
        screens.playerGauges = gaugesScreen;

        var touch = BuildTouchControls(hud);
        screens.touchController = touch.SceneObject;
        screens.pauseButton = BuildPauseButton(hud);

        // Comes last because the panel takes references to the gauge, the touch controls and the
        // pause button, which must exist by now. The gauges get the panel in return, so the two
        // sides know each other.
        var panel = BuildStatsPanel(hud);
        panel.gauge = gauge;
        panel.touchItems = touch.SceneObject;
        panel.pauseButton = screens.pauseButton;
        gauges.statsPanelController = panel;
    }

    /// <summary>
    /// Works on the rectangle of the component's own object. The component must therefore sit on an
    /// object that has a UiRect; otherwise the lookup gives null and the call throws.
    /// </summary>
    private static UiRect Place(Component component, Vector2 anchor, Vector2 offset, Vector2 size) =>
        component.GetComponent<UiRect>()!.Place(anchor, offset, size);

    /// <summary>
    /// Gives the HUD's common text look, white with a dark outline so it reads over the moving
    /// game. Callers that want another colour set it on the returned label afterwards.
    /// </summary>
    private static UiLabel SmallText(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, TextAlignment alignment)
    {
        var label = UiBuilder.Label(parent, name, text, alignment, UiVerticalAlignment.Middle);
        Place(label, anchor, offset, size);
        label.Color = GameColors.White;
        label.Outline = GameColors.Ink;
        return label;
    }

    private static void BuildStatus(SceneObject gauge, PlayerGaugesController gauges)
    {
        var frame = UiBuilder.Image(gauge, "PortraitFrame", Assets.Sprite("hud_portrait_frame"), Color.White);
        Place(frame, UiAnchor.TopLeft, new Vector2(4, 4), new Vector2(36, 36));
        var portrait = UiBuilder.Image(frame.SceneObject, "Portrait", null, Color.White);
        Place(portrait, UiAnchor.TopLeft, new Vector2(2, 2), new Vector2(32, 32));
        // There is no sprite to draw yet, so the image stays hidden until a hero's portrait has
        // been put in.
        portrait.Visible = false;
        gauges.portraitImage = portrait;

        gauges.healthImage = Bar(gauge, "Health", "hud_bar_health", 6, 9);
        gauges.soulImage = Bar(gauge, "Soul", "hud_bar_soul", 16, 8);
        // The price of the special power on the soul bar, in gold so it shows on the fill and off it.
        var mark = UiBuilder.Image(gauges.soulImage.SceneObject.Transform.Parent!.SceneObject, "PowerCost", null, GameColors.Gold);
        // The mark is a child of the bar's frame, not of the fill, so its position counts from the
        // frame's corner and does not depend on the fill. Its height of 4 is the inside of the
        // soul bar: 8 less a border of 2 above and below. The soul bar must exist before this
        // runs.
        Place(mark, UiAnchor.TopLeft, new Vector2(2, 2), new Vector2(1, 4));
        mark.Visible = false;
        gauges.soulCostMark = mark;
        // These two values describe the span inside the border along which the mark can lie: it
        // starts at 2 and is 100 - 4 = 96 wide, ending at 98. They must follow the border width
        // used in Bar.
        gauges.soulBarInsideLeft = 2;
        gauges.soulBarInsideWidth = BAR_WIDTH - 4;
        gauges.expImage = Bar(gauge, "Exp", "hud_bar_exp", 25, 6);

        var caption = SmallText(gauge, "LevelCaption", "LV", UiAnchor.TopLeft, new Vector2(43, 32), new Vector2(14, 9), TextAlignment.Left);
        caption.Color = GameColors.Gold;
        gauges.levelText = SmallText(gauge, "Level", "1", UiAnchor.TopLeft, new Vector2(58, 32), new Vector2(30, 9), TextAlignment.Left);
    }

    /// <summary>A framed bar whose fill sprite is as tall as the inside, so it only stretches sideways.</summary>
    private static UiImage Bar(SceneObject gauge, string name, string fillSprite, int top, int height)
    {
        // The bars are stacked with one empty row between them: health covers 6 to 15, soul 16 to
        // 24 and experience 25 to 31, with the level text from 32. A taller bar means moving
        // everything below it.
        var frame = UiBuilder.Panel(gauge, name + "Bar", Assets.Sprite("hud_bar_frame"), UiBorder.All(2), Color.White);
        Place(frame, UiAnchor.TopLeft, new Vector2(42, top), new Vector2(BAR_WIDTH, height));
        var fill = UiBuilder.Image(frame.SceneObject, name + "Fill", Assets.Sprite(fillSprite), Color.White);
        // Insets the fill by the frame's 2 pixel border on all four sides. A bar 100 by 9 leaves
        // 96 by 5 for the fill, and the fill sprite's height has to match that.
        fill.GetComponent<UiRect>()!.Stretch(2, 2, 2, 2);
        fill.Fill = UiFillMethod.Horizontal;
        fill.FillOrigin = UiFillOrigin.Left;
        fill.FillAmount = 1f;
        return fill;
    }

    private static void BuildSlots(SceneObject gauge, PlayerGaugesController gauges)
    {
        // The row is three pitches wide, 78, and centred at the top, while the loop below runs to
        // NUMBER_OF_SLOTS. The two must agree for the slots to stay centred.
        var row = UiBuilder.Rect(gauge, "Slots").Place(UiAnchor.Top, new Vector2(0, 4), new Vector2(3 * SLOT_PITCH, SLOT_SIZE + 4)).SceneObject;
        for (var i = 0; i < Items.InventoryManager.NUMBER_OF_SLOTS; i++)
            gauges.gaugeSlotItemControllers.Add(Slot(row, i, gauges));
    }

    private static GaugeInventorySlotItemController Slot(SceneObject row, int index, PlayerGaugesController gauges)
    {
        // The extra 1 centres the 24 wide holder in its pitch of 26: the holders start at 1, 27
        // and 53, and the last ends at 77 of 78. The holder is 4 larger than the frame, which
        // leaves a rim of 2 around it for the selection.
        var holder = UiBuilder.Rect(row, "Slot" + (index + 1)).Place(UiAnchor.TopLeft, new Vector2(index * SLOT_PITCH + 1, 0), new Vector2(SLOT_SIZE + 4, SLOT_SIZE + 4)).SceneObject;
        var selection = UiBuilder.Image(holder, "Selection", Assets.Sprite("hud_slot_selection"), Color.White);
        selection.SceneObject.SetActive(false);

        var frame = UiBuilder.Image(holder, "Frame", Assets.Sprite("hud_slot_frame"), Color.White);
        Place(frame, UiAnchor.Center, Vector2.Zero, new Vector2(SLOT_SIZE, SLOT_SIZE));
        var button = frame.SceneObject.AddComponent<UiButton>();
        button.Target = frame;
        button.Looks = new UiLooks { Normal = Color.White, Hover = GameColors.Sand, Pressed = GameColors.Mist, Disabled = Color.White };
        button.Looks.HoverSprite = Assets.Sprite("hud_slot_frame_hover");
        // The slot can be tapped or clicked but stays out of key selection, so the arrow keys do
        // not land on it during play.
        button.PointerOnly = true;

        var icon = UiBuilder.Image(frame.SceneObject, "Icon", null, Color.White);
        Place(icon, UiAnchor.Center, Vector2.Zero, new Vector2(16, 16));
        icon.Visible = false;
        // Created after the icon so that it lies over it. The inset of 2 in a frame of 20 leaves
        // 16 by 16, exactly the icon's size, and the radial fill lets the cover open like a clock
        // hand as the cooldown runs.
        var cover = UiBuilder.Image(frame.SceneObject, "Cooldown", null, CoverColor);
        cover.GetComponent<UiRect>()!.Stretch(2, 2, 2, 2);
        cover.Fill = UiFillMethod.Radial;
        cover.SceneObject.SetActive(false);
        var quantity = UiBuilder.Label(frame.SceneObject, "Quantity", "", TextAlignment.Right, UiVerticalAlignment.Bottom);
        // In the frame's lower right corner, over the border rather than the icon: two digits and
        // their outline end on the frame's last pixels (the font's line keeps 2 empty rows below).
        quantity.GetComponent<UiRect>()!.Stretch(0, 0, 0, -1);
        quantity.Outline = GameColors.Ink;

        // The controller shares the frame's object with the button and gets its parts by
        // reference, so renaming the child objects does not break it. The selection lies outside
        // the frame, under the holder.
        var view = frame.SceneObject.AddComponent<GaugeInventorySlotItemController>();
        view.iconImage = icon;
        view.quantityText = quantity;
        view.disablerImage = cover;
        view.selectionFrameImage = selection;
        view.touchButton = button;
        view.playerGaugesContoller = gauges;
        return view;
    }

    private static void BuildCoins(SceneObject gauge, PlayerGaugesController gauges)
    {
        var icon = UiBuilder.Image(gauge, "CoinIcon", Assets.Sprite("hud_icon_coin"), Color.White);
        Place(icon, UiAnchor.TopRight, new Vector2(-82, 8), new Vector2(10, 10));
        // Measured from the right edge, the text covers 80 to 34 and the icon 92 to 82. The pause
        // button begins at 24, which leaves 10 pixels free between it and the coins.
        gauges.coinText = SmallText(gauge, "Coins", "0", UiAnchor.TopRight, new Vector2(-34, 8), new Vector2(46, 10), TextAlignment.Left);
        gauges.coinText.Color = GameColors.Gold;
    }

    /// <summary>
    /// The level timer right of the item slots: the spawner finds it by its tag and writes the
    /// seconds left; the hourglass shows only while there is a count.
    /// </summary>
    private static void BuildTimer(SceneObject gauge)
    {
        // No controller receives this label, so the tag set below is its one link to the code that
        // writes the count. Without the tag the timer would stay empty.
        var timer = SmallText(gauge, "Timer", "", UiAnchor.Top, new Vector2(TIMER_OFFSET_X, 8), new Vector2(26, 10), TextAlignment.Left);
        timer.SceneObject.Tag = GameManager.TIMER_TAG;
        var icon = UiBuilder.Image(timer.SceneObject, "TimerIcon", Assets.Sprite("hud_icon_timer"), Color.White);
        // Hangs the icon's right edge 3 pixels left of the text. The text runs from 57 to 83 right
        // of centre and the icon from 44 to 54, so it clears the slot row, which ends at 39.
        icon.GetComponent<UiRect>()!.Place(UiAnchor.Left, UiAnchor.Right, new Vector2(-3, 0), new Vector2(10, 10));
        icon.Visible = false;
    }

    private static TouchItemStateController BuildTouchControls(SceneObject hud)
    {
        // Built active so the controller claims its instance at once; the screens hide it until play.
        var controls = UiBuilder.Rect(hud, "TouchControls").SceneObject;
        var touch = controls.AddComponent<TouchItemStateController>();
        // The buttons get a parent of their own so they can be hidden together while the object
        // carrying the controller and the visibility component stays active. The debug row is
        // placed beside this parent, not inside it.
        var buttons = UiBuilder.Rect(controls, "Buttons").SceneObject;
        var visibility = controls.AddComponent<OnScreenButtonsVisibility>();
        visibility.buttons = buttons;

        var throwSprite = Assets.Sprite("hud_icon_throw");
        // The three right-hand buttons step by 36, a width of 24 and a gap of 12. The 14 pixels
        // below leave room for the key hint, which ends 4 above the screen's edge. Attack and
        // special power start without an icon because their pictures depend on the hero.
        touch.attackButton = ActionButton(buttons, "Attack", ControllerActions.ATTACK, UiAnchor.BottomRight, new Vector2(-8, -14), null);
        touch.throwButton = ActionButton(buttons, "Throw", ControllerActions.THROW, UiAnchor.BottomRight, new Vector2(-44, -14), throwSprite);
        touch.specialPowerButton = ActionButton(buttons, "SpecialPower", ControllerActions.SPECIAL_POWER, UiAnchor.BottomRight, new Vector2(-80, -14), null);
        touch.specialPowerCostText = PowerCost(touch.specialPowerButton.SceneObject);
        touch.healLightStoneButton = ActionButton(buttons, "HealLightStone", ControllerActions.HEAL_LIGHT_STONE, UiAnchor.BottomLeft, new Vector2(8, -14), Assets.Sprite("hud_icon_heal"));
        // Usable only while the hero stands at a crystal.
        touch.healLightStoneButton.Interactable = false;
        touch.throwSprite = throwSprite;
        // The lookup relies on ActionButton having put the controller on the same object as the
        // button. A further play button must be added to this array to follow the visibility
        // rules.
        foreach (var button in new[] { touch.attackButton, touch.throwButton, touch.specialPowerButton, touch.healLightStoneButton })
            visibility.buttonList.Add(button.GetComponent<TouchActionButtonController>()!);

        // Collects one set of pictures for each hero. The sprites are passed by position, in the
        // order attack, power, power_attack, power_throw, so swapping two would compile and show
        // the wrong icons.
        for (var i = 0; i < Heroes.Length; i++)
        {
            var prefix = "hud_icon_" + HeroNames[i] + "_";
            touch.touchControllerImageList.Add(new TouchControllerImages(
                Heroes[i],
                Assets.Sprite(prefix + "attack"),
                Assets.Sprite(prefix + "power"),
                Assets.Sprite(prefix + "power_attack"),
                Assets.Sprite(prefix + "power_throw")));
        }
        touch.debugButtons = BuildDebugButtons(controls, touch);
        return touch;
    }

    internal static UiButton ActionButton(SceneObject parent, string name, string actionName, Vector2 anchor, Vector2 offset, Sprite? icon)
    {
        var face = UiBuilder.Image(parent, name, Assets.Sprite("hud_button_face"), Color.White);
        Place(face, anchor, offset, new Vector2(BUTTON_SIZE, BUTTON_SIZE));
        var button = face.SceneObject.AddComponent<UiButton>();
        button.Target = face;
        button.Looks = ButtonLooks("hud_button_face");
        var iconImage = UiBuilder.Image(face.SceneObject, "Icon", icon, Color.White);
        iconImage.Visible = icon is not null;
        // An image without a sprite has no native size to take, so this step is skipped for
        // buttons that get their picture later.
        if (icon is not null)
            iconImage.SetNativeSize();

        // The key hint sits under the button, centred on it.
        var hint = SmallText(face.SceneObject, "Key", "", UiAnchor.Bottom, new Vector2(0, 10), new Vector2(60, 9), TextAlignment.Center);
        hint.Outline = GameColors.Ink;
        // Centred, a hint 60 wide under a button 24 wide at x 8 would start at 8 + 12 - 30 = -10,
        // off the screen. Here it is aligned left instead and starts at 8 - 4 = 4.
        if (anchor == UiAnchor.BottomLeft)
        {
            hint.Alignment = TextAlignment.Left;
            Place(hint, UiAnchor.BottomLeft, new Vector2(-4, 10), new Vector2(60, 9));
        }

        var controller = face.SceneObject.AddComponent<TouchActionButtonController>();
        controller.button = button;
        controller.iconImage = iconImage;
        controller.keyText = hint;
        controller.actionName = actionName;
        // The group sits on the face, which is the parent of the icon and the hint, so fading it
        // takes them along.
        controller.fadeGroup = face.SceneObject.AddComponent<UiGroup>();
        return button;
    }

    /// <summary>The power's price in souls, in the soul bar's colour across the lower half of its button.</summary>
    private static UiLabel PowerCost(SceneObject face)
    {
        // In a button 24 high the text covers the rows from 12 to 21. It is added after the icon
        // so that it lies on top, and stays hidden while there is no price to show.
        var cost = SmallText(face, "Cost", "", UiAnchor.Bottom, new Vector2(0, -3), new Vector2(BUTTON_SIZE, 9), TextAlignment.Center);
        cost.Color = GameColors.Cyan;
        cost.Visible = false;
        return cost;
    }

    private static UiLooks ButtonLooks(string sprite)
    {
        var looks = UiLooks.Untinted();
        // A disabled button has no sprite of its own; it fades to the same alpha the button
        // controller uses for dimming, so both ways of switching a button off look alike.
        looks.Disabled = new Color(1f, 1f, 1f, TouchActionButtonController.DIMMED_ALPHA);
        looks.NormalSprite = Assets.Sprite(sprite);
        looks.HoverSprite = Assets.Sprite(sprite + "_hover");
        looks.PressedSprite = Assets.Sprite(sprite + "_pressed");
        return looks;
    }

    private static SceneObject BuildPauseButton(SceneObject hud)
    {
        // The holder is what the screens switch on and off, and it also carries the visibility
        // component. The face is a child, so the button can be hidden without touching the holder.
        var holder = UiBuilder.Rect(hud, "PauseButton").SceneObject;
        var face = UiBuilder.Image(holder, "Pause", Assets.Sprite("hud_pause_face"), Color.White);
        Place(face, UiAnchor.TopRight, new Vector2(-6, 4), new Vector2(PAUSE_SIZE, PAUSE_SIZE));
        var button = face.SceneObject.AddComponent<UiButton>();
        button.Target = face;
        button.Looks = ButtonLooks("hud_pause_face");
        var icon = UiBuilder.Image(face.SceneObject, "Icon", Assets.Sprite("hud_icon_pause"), Color.White);
        icon.SetNativeSize();
        // The hint ends 2 pixels right of the button, which is 4 from the screen's edge, and grows
        // to the left from there. A longer key name therefore stays on the screen.
        var hint = SmallText(face.SceneObject, "Key", "", UiAnchor.TopRight, new Vector2(2, PAUSE_SIZE + 2), new Vector2(70, 9), TextAlignment.Right);
        var controller = face.SceneObject.AddComponent<TouchActionButtonController>();
        controller.button = button;
        controller.iconImage = icon;
        controller.keyText = hint;
        controller.actionName = ControllerActions.UI_MENU;
        controller.fadeGroup = face.SceneObject.AddComponent<UiGroup>();
        holder.AddComponent<OnScreenButtonsVisibility>().buttonList.Add(controller);
        holder.SetActive(false);
        return holder;
    }

    private static SceneObject BuildDebugButtons(SceneObject controls, TouchItemStateController touch)
    {
        // Starts at 34, below the slot row that ends at 28. Four buttons of 48 with three gaps of
        // 4 take 204 of the 220, and the stack centres them.
        var row = UiBuilder.Rect(controls, "DebugButtons").Place(UiAnchor.Top, new Vector2(0, 34), new Vector2(220, UiKit.BUTTON_HEIGHT));
        var stack = row.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = 4;
        stack.MainAlignment = UiAlign.Center;
        DebugButton(row.SceneObject, "SkipLevel", "Level", touch.OnSkipLevel);
        DebugButton(row.SceneObject, "SkipWorld", "World", touch.OnSkipWorld);
        DebugButton(row.SceneObject, "Cheat", "Cheat", touch.OnCheatToggled);
        DebugButton(row.SceneObject, "Money", "+1000", touch.OnMoneyAddTapped);
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }

    private static void DebugButton(SceneObject row, string name, string text, Action pressed) =>
        UiKit.Button(row, name, text, 48, pressed).PointerOnly = true;

    private static StatsPanelController BuildStatsPanel(SceneObject hud)
    {
        var screen = UiBuilder.Rect(hud, "StatsPanel").SceneObject;
        var group = screen.AddComponent<UiGroup>();
        group.Modal = true;
        // The game stands still and may have input switched off while the panel asks.
        group.WorksWhileInputBlocked = true;
        var panel = UiKit.Panel(screen, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(224, 128)).SceneObject;
        UiKit.Title(panel, "Level up!", 8);

        var caption = UiKit.Text(panel, "LevelCaption", "Level", UiAnchor.Top, new Vector2(-24, 30), new Vector2(44, 14), TextAlignment.Right);
        caption.Color = UiKit.TextColor;
        var number = UiBuilder.Label(panel, "LevelNumber", "", TextAlignment.Left, UiVerticalAlignment.Middle);
        // The number is 16 high from 29 and the caption 14 high from 30, so both centre on 37. The
        // caption ends 2 left of the panel's middle and the number begins 2 right of it.
        Place(number, UiAnchor.Top, new Vector2(22, 29), new Vector2(40, 16));
        number.Scale = 2;
        number.Color = UiKit.ValueColor;
        number.Shadow = GameColors.Ink;

        var stats = screen.AddComponent<StatsPanelController>();
        stats.levelNumberText = number;
        var row = UiKit.ButtonRow(panel, 26, 208);
        // Replaces the row's usual height with 46 to suit the square attribute buttons. Four of
        // them with three gaps of 6 take 202 of the 208.
        row.GetComponent<UiRect>()!.SetFixedSize(new Vector2(208, 46));
        row.GetComponent<UiStack>()!.Spacing = 6;
        stats.attributeControllerList.Add(AttributeButton(row, "Damage", PlayerAttributeType.Damage));
        stats.attributeControllerList.Add(AttributeButton(row, "Health", PlayerAttributeType.Health));
        stats.attributeControllerList.Add(AttributeButton(row, "Magic", PlayerAttributeType.Magic));
        stats.attributeControllerList.Add(AttributeButton(row, "Speed", PlayerAttributeType.Speed));
        // Can be set only after the buttons have been added; Damage, the first in the list, is
        // selected when the panel opens.
        group.FirstSelected = stats.attributeControllerList[0].attributeButton;

        var hint = UiKit.Text(panel, "Hint", "Pick the attribute to raise", UiAnchor.Bottom, new Vector2(0, -8), new Vector2(200, 10), TextAlignment.Center);
        hint.Color = GameColors.Mist;
        screen.SetActive(false);
        return stats;
    }

    private static PlayerAttributeButtonController AttributeButton(SceneObject row, string text, PlayerAttributeType type)
    {
        // The press action is left empty because the controller added below gets both the button
        // and the attribute it stands for.
        var button = UiKit.Button(row, text, "", 46, () => { });
        button.GetComponent<UiRect>()!.SetFixedSize(new Vector2(46, 46));
        var name = UiKit.Text(button.SceneObject, "Name", text, UiAnchor.Top, new Vector2(0, 4), new Vector2(44, 10), TextAlignment.Center);
        name.Color = UiKit.TextColor;
        // Reuses the label that the button builder creates, found by its name "Label", to show the
        // attribute's value. The top inset of 14 keeps it below the name, which covers 4 to 14.
        var value = button.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;
        value.GetComponent<UiRect>()!.Stretch(0, 14, 0, 2);
        value.Outline = GameColors.Ink;
        var controller = button.SceneObject.AddComponent<PlayerAttributeButtonController>();
        controller.attributeButton = button;
        controller.attributeText = value;
        controller.attributeType = type;
        return controller;
    }
}
