/*
 * Builds the shop screen in code and hands its parts to the market, tab and popup controllers,
 * which run it afterwards. Build makes the panel, then a header and a list for each tab, the side
 * column, and last the popup that covers the rest, and returns the screen switched off. The lists
 * start empty; their rows come from two templates, one for goods on sale and one for owned items,
 * which share the same body and button helpers. The order of TabTitles ties headers, lists and
 * controller fields together. The game's assets must be loaded before anything is built.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Market;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Content;

/// <summary>
/// The market screen: a panel with three tabs (weapons, items, the inventory) of entries with the
/// big icons, names, prices and trade buttons, five at a time; the coins top right, the three
/// slots and the key help on the right, the back button under them; and the quantity popup.
/// </summary>
public static class MarketScreen
{
    public const int VISIBLE_ROWS = 5;
    public const int ROW_WIDTH = 282;
    public const int ROW_HEIGHT = 34;
    public const int ROW_SPACING = 1;
    public const int TAB_WIDTH = 78;
    public const int NORMAL_TAB_HEIGHT = 14;
    public const int SELECTED_TAB_HEIGHT = 18;

    private static readonly Vector2 PanelSize = new(440, 252);
    private static readonly Vector2 PopupSize = new(232, 140);
    private const int LIST_LEFT = 10;
    private const int LIST_TOP = 48;
    /// <summary>
    /// The list frame runs from 7 to 307, so the side column starts 3 pixels to its right. Widening
    /// the rows means moving this as well.
    /// </summary>
    private const int SIDE_LEFT = 310;
    private static readonly UiBorder CellBorder = UiBorder.All(3);

    public static readonly Color TooDearColor = Color.FromHex("e43b44");

    /// <summary>
    /// The order is fixed by Build, which assigns the lists to the controller by index: 0 weapons,
    /// 1 items, 2 inventory. The titles also name the header and list objects.
    /// </summary>
    public static readonly string[] TabTitles = ["Weapons", "Items", "Inventory"];

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    public static SceneObject Build(SceneObject canvas)
    {
        var screen = UiBuilder.Rect(canvas, "MarketScreen").SceneObject;
        // Switched off before the controllers are added, so they are wired up while the screen is
        // inactive. The caller gets it in that state and has to switch it on.
        screen.SetActive(false);
        UiKit.Veil(screen, "Veil");
        var panel = UiKit.Panel(screen, "Panel", UiAnchor.Center, Vector2.Zero, PanelSize).SceneObject;
        // Overrides the place the title helper chose, moving the title to the left above the list
        // and leaving the right corner to the coins.
        UiKit.Title(panel, "Market", 6).GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(LIST_LEFT, 6), new Vector2(120, 18));

        var market = screen.AddComponent<MarketController>();
        market.genericSlotItemTemplate = ForSaleEntry;
        market.inventorySlotItemTemplate = InventoryEntry;
        BuildCoins(panel, market);

        // Made before the lists because each list takes it as the button to focus when it has no
        // other. The empty press action is a placeholder for the helper's argument; the market
        // controller receives the button itself.
        var back = UiKit.Button(panel, "Back", "Back", 70, () => { });
        back.GetComponent<UiRect>()!.Place(UiAnchor.BottomRight, new Vector2(-10, -10), new Vector2(70, UiKit.BUTTON_HEIGHT));
        market.backButton = back;

        var tabs = screen.AddComponent<TabController>();
        tabs.normalTabHeight = NORMAL_TAB_HEIGHT;
        tabs.selectedTabHeight = SELECTED_TAB_HEIGHT;
        market.tabController = tabs;
        var lists = new MarketEntryList[TabTitles.Length];
        for (var i = 0; i < TabTitles.Length; i++)
        {
            var header = TabHeader(panel, TabTitles[i], i);
            var list = EntryList(panel, TabTitles[i] + "List", tabs, back);
            lists[i] = list;
            // The list component sits on the rows, so its parent is the frame. Switching the frame
            // shows or hides the rows together with their scroll buttons and background.
            tabs.tabInfoList.Add(new TabInfo { header = header, content = list.SceneObject.Transform.Parent!.SceneObject });
        }
        // The market controller gets the row containers, where entries belong, while the tab
        // controller got the frames around them. Mixing the two up would put entries outside the
        // stack that lines them up.
        market.weaponsTabContent = lists[0].SceneObject;
        market.genericItemsTabContent = lists[1].SceneObject;
        market.inventoryTabContent = lists[2].SceneObject;
        // A child of the frame, not of the rows, since the stack would otherwise lay the note out
        // as if it were an entry. It still hides with its tab.
        var note = UiKit.Text(lists[2].SceneObject.Transform.Parent!.SceneObject, "Empty", "Nothing to sell yet: buy weapons and items in the other tabs.", UiAnchor.Center, Vector2.Zero, new Vector2(ROW_WIDTH - 40, 24), TextAlignment.Center);
        note.WordWrap = true;
        note.Color = GameColors.Mist;
        market.emptyInventoryNote = note.SceneObject;

        BuildSide(panel, market);
        // Created after the panel and directly under the screen, so that its veil lies over
        // everything else while it is open.
        market.popupController = BuildPopup(screen);
        return screen;
    }

    private static void BuildCoins(SceneObject panel, MarketController market)
    {
        var icon = UiBuilder.Image(panel, "CoinIcon", Assets.Sprite("hud_icon_coin"), Color.White);
        // From the panel's right edge the icon covers 66 to 56 and the text 52 to 10. Both are
        // centred on the same height: 11 + 5 and 10 + 6 give 16.
        icon.GetComponent<UiRect>()!.Place(UiAnchor.TopRight, new Vector2(-56, 11), new Vector2(10, 10));
        var coins = UiKit.Text(panel, "Coins", "0", UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(42, 12), TextAlignment.Left);
        coins.Color = GameColors.Gold;
        coins.Outline = GameColors.Ink;
        market.coinText = coins;
    }

    /// <summary>Headers stand on the list's top edge, so the selected one grows upwards.</summary>
    private static UiButton TabHeader(SceneObject panel, string title, int index)
    {
        var header = UiBuilder.Button(panel, title + "Tab", title, Assets.Sprite("market_tab"), UiBorder.All(3), Color.White);
        // The second vector is the pivot, here the lower left corner, which keeps the bottom edge
        // at 47 when the height changes. A normal tab covers 33 to 47 and the selected one 29 to
        // 47, still clear of the title that ends at 24. The tabs start at 10, 90 and 170.
        header.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(0, 1), new Vector2(LIST_LEFT + index * (TAB_WIDTH + 2), LIST_TOP - 1), new Vector2(TAB_WIDTH, NORMAL_TAB_HEIGHT));
        // The selected tab cannot be tapped again; it shows bright rather than greyed.
        header.Looks = new UiLooks
        {
            Normal = Color.White,
            Hover = GameColors.Sand,
            Pressed = GameColors.Mist,
            Disabled = Color.White,
            DisabledSprite = Assets.Sprite("market_tab_selected"),
        };
        // Keeps the headers out of arrow-key selection, which belongs to the entries. The key help
        // names Q and E for changing tabs.
        header.PointerOnly = true;
        // The button builder names its text child "Label"; the lookup depends on that name and
        // would fail on null if it changed.
        var label = header.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;
        label.Color = UiKit.ValueColor;
        label.Shadow = GameColors.Ink;
        return header;
    }

    private static MarketEntryList EntryList(SceneObject panel, string name, TabController tabs, UiButton back)
    {
        // Five rows and the four gaps between them: 5 * 34 + 4 * 1 = 174. The frame adds 3 above
        // and below, which gives 180.
        var height = VISIBLE_ROWS * ROW_HEIGHT + (VISIBLE_ROWS - 1) * ROW_SPACING;
        var frame = UiBuilder.Panel(panel, name + "Frame", Assets.Sprite("ui_panel"), UiBorder.All(5), GameColors.Mist);
        frame.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(LIST_LEFT - 3, LIST_TOP - 1), new Vector2(ROW_WIDTH + 18, height + 6));
        var rows = UiBuilder.Rect(frame.SceneObject, name).Place(UiAnchor.TopLeft, new Vector2(3, 3), new Vector2(ROW_WIDTH, height));
        var stack = rows.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Vertical;
        stack.Spacing = ROW_SPACING;
        // Placed on the same object as the stack, so the entries the list manages are the ones the
        // stack lines up.
        var list = rows.SceneObject.AddComponent<MarketEntryList>();
        list.visibleRows = VISIBLE_ROWS;
        list.tabController = tabs;
        // Gives the keys somewhere to go when the list holds no entry that can take the focus, as
        // with an empty inventory.
        list.fallbackFocus = back;
        list.scrollUpButton = ScrollButton(frame.SceneObject, "ScrollUp", "market_arrow_up", 3);
        list.scrollDownButton = ScrollButton(frame.SceneObject, "ScrollDown", "market_arrow_down", height - 12);
        // The tab's content is the frame with its rows; the list switches on with it.
        frame.SceneObject.SetActive(false);
        return list;
    }

    private static UiButton ScrollButton(SceneObject frame, string name, string arrowSprite, int top)
    {
        var button = UiBuilder.Button(frame, name, "", Assets.Sprite("button_normal"), UiKit.ButtonBorder, Color.White);
        button.Looks = UiKit.ButtonLooks();
        // The rows end at 3 + 282 = 285 inside the frame, so the button stands 1 pixel to their
        // right, from 286 to 297, and leaves 3 to the frame's edge.
        button.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(ROW_WIDTH + 4, top), new Vector2(11, 14));
        button.PointerOnly = true;
        var arrow = UiBuilder.Image(button.SceneObject, "Arrow", Assets.Sprite(arrowSprite), Color.White);
        arrow.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(7, 5));
        return button;
    }

    private static void BuildSide(SceneObject panel, MarketController market)
    {
        var caption = UiKit.Text(panel, "SlotsCaption", "Your slots", UiAnchor.TopLeft, new Vector2(SIDE_LEFT + 6, LIST_TOP), new Vector2(110, 10));
        caption.Color = UiKit.TitleColor;
        // Uses the same slot count as the HUD, so this column mirrors the slots seen in play.
        for (var i = 0; i < Items.InventoryManager.NUMBER_OF_SLOTS; i++)
            market.gaugeSlotItemControllers.Add(SlotView(panel, i));
        var help = UiKit.Text(panel, "KeyHelp", "", UiAnchor.TopLeft, new Vector2(SIDE_LEFT + 6, LIST_TOP + 56), new Vector2(116, 60));
        // The action names fill the placeholders by position: {0} shows the key bound to UI_OK and
        // {1} the one bound to UI_CANCEL. The arrows and Q / E are written out as fixed text and
        // do not follow a changed binding.
        UiKit.BoundKeysHint(help, "Arrows: choose\n{0}: trade\nQ / E: tabs\n{1}: back", ControllerActions.UI_OK, ControllerActions.UI_CANCEL);
        help.WordWrap = true;
        help.LineSpacing = 3;
        help.VerticalAlignment = UiVerticalAlignment.Top;
        help.Color = GameColors.Mist;
    }

    /// <summary>The HUD's slot look, for showing only: no button, no cooldown cover.</summary>
    private static GaugeInventorySlotItemController SlotView(SceneObject panel, int index)
    {
        var frame = UiBuilder.Image(panel, "Slot" + (index + 1), Assets.Sprite("hud_slot_frame"), Color.White);
        // Takes size and pitch from the HUD so both look alike. The slots start at 318, 344 and
        // 370, and the last ends at 390, inside the panel's 440.
        frame.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(SIDE_LEFT + 8 + index * HudScreens.SLOT_PITCH, LIST_TOP + 16), new Vector2(HudScreens.SLOT_SIZE, HudScreens.SLOT_SIZE));
        var icon = UiBuilder.Image(frame.SceneObject, "Icon", null, Color.White);
        icon.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(16, 16));
        icon.Visible = false;
        var quantity = UiBuilder.Label(frame.SceneObject, "Quantity", "", TextAlignment.Right, UiVerticalAlignment.Bottom);
        quantity.GetComponent<UiRect>()!.Stretch(0, 0, 0, -1);
        quantity.Outline = GameColors.Ink;
        // The same controller as in the HUD, but with its button, cooldown cover, selection frame
        // and gauges left unassigned. Code in that controller must not count on those four being
        // there.
        var view = frame.SceneObject.AddComponent<GaugeInventorySlotItemController>();
        view.iconImage = icon;
        view.quantityText = quantity;
        return view;
    }

    private static MarketPopupController BuildPopup(SceneObject screen)
    {
        // The popup's root is a veil of its own, which covers the market behind it. The controller
        // lives on this same object and also keeps it as its container, so hiding the container
        // switches the controller off too.
        var container = UiKit.Veil(screen, "Popup").SceneObject;
        var group = container.AddComponent<UiGroup>();
        group.Modal = true;
        group.WorksWhileInputBlocked = true;
        var panel = UiKit.Panel(container, "Panel", UiAnchor.Center, Vector2.Zero, PopupSize).SceneObject;
        var popup = container.AddComponent<MarketPopupController>();
        popup.container = container;

        var message = UiKit.Text(panel, "Message", "", UiAnchor.Top, new Vector2(0, 8), new Vector2(210, 12), TextAlignment.Center);
        message.Color = UiKit.TitleColor;
        popup.messageText = message;
        var iconFrame = UiBuilder.Panel(panel, "IconFrame", Assets.Sprite("score_cell_frame"), CellBorder, Color.White);
        iconFrame.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(14, 24), new Vector2(38, 38));
        var icon = UiBuilder.Image(iconFrame.SceneObject, "Icon", null, Color.White);
        icon.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(32, 32));
        popup.itemIcon = icon;
        var name = UiKit.Text(panel, "Name", "", UiAnchor.TopLeft, new Vector2(60, 28), new Vector2(160, 12));
        name.Color = UiKit.ValueColor;
        name.Outline = GameColors.Ink;
        popup.itemNameText = name;
        var totalCaption = UiKit.Text(panel, "TotalCaption", "Total", UiAnchor.TopLeft, new Vector2(60, 46), new Vector2(40, 12));
        totalCaption.Color = UiKit.TextColor;
        var coin = UiBuilder.Image(panel, "CoinIcon", Assets.Sprite("hud_icon_coin"), Color.White);
        coin.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(100, 47), new Vector2(10, 10));
        var total = UiKit.Text(panel, "Total", "0", UiAnchor.TopLeft, new Vector2(114, 46), new Vector2(60, 12));
        total.Color = GameColors.Gold;
        total.Outline = GameColors.Ink;
        popup.coinText = total;

        // The top of the quantity line, from which the parts below are measured. From left to
        // right the minus button covers 14 to 32, the slider 38 to 158, the plus button 164 to 182
        // and the number 186 to 218, which leaves 14 free on both sides of the 232 wide popup.
        const int amountTop = 72;
        popup.minusButton = UiKit.Button(panel, "Minus", "-", 18, () => { });
        popup.minusButton.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(14, amountTop), new Vector2(18, UiKit.BUTTON_HEIGHT));
        // The slider is 6 high from 78 and the number 12 high from 75, so both centre on 81.
        var slider = UiKit.Slider(panel, "Amount", 1, 1, new Vector2(38, amountTop + 6), new Vector2(120, 6));
        popup.slider = slider;
        popup.plusButton = UiKit.Button(panel, "Plus", "+", 18, () => { });
        popup.plusButton.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(164, amountTop), new Vector2(18, UiKit.BUTTON_HEIGHT));
        var quantity = UiKit.Text(panel, "Quantity", "1", UiAnchor.TopLeft, new Vector2(186, amountTop + 3), new Vector2(32, 12), TextAlignment.Right);
        quantity.Color = UiKit.ValueColor;
        quantity.Outline = GameColors.Ink;
        popup.itemQuantityText = quantity;

        var hint = UiKit.Text(panel, "Hint", "Left / Right: how many", UiAnchor.TopLeft, new Vector2(14, amountTop + 22), new Vector2(204, 10), TextAlignment.Center);
        hint.Color = GameColors.Mist;

        var row = UiKit.ButtonRow(panel, 10, 200);
        popup.buyButton = TradeButton(row, "Buy", "Buy", 70);
        popup.sellButton = TradeButton(row, "Sell", "Sell", 70);
        popup.closeButton = UiKit.Button(row, "Close", "Close", 70, () => { });
        // Has to follow the creation of the buy button, as the group keeps the object it is given
        // at this point.
        group.FirstSelected = popup.buyButton;
        container.SetActive(false);
        return popup;
    }

    /// <summary>A button in the game's look that its owner can give the arrow keys.</summary>
    private static MarketButton TradeButton(SceneObject parent, string name, string text, int width)
    {
        // Puts the button together by hand from a panel, a component and a label, because it needs
        // a MarketButton where the usual helper makes a plain button. Look, border and height come
        // from the shared kit so the two match side by side.
        var looks = UiKit.ButtonLooks();
        var image = UiBuilder.Panel(parent, name, looks.NormalSprite, UiKit.ButtonBorder, Color.White);
        var button = image.SceneObject.AddComponent<MarketButton>();
        button.Target = image;
        button.Looks = looks;
        image.GetComponent<UiRect>()!.SetFixedSize(new Vector2(width, UiKit.BUTTON_HEIGHT));
        var label = UiBuilder.Label(image.SceneObject, "Label", text, TextAlignment.Center, UiVerticalAlignment.Middle);
        label.Color = UiKit.ValueColor;
        label.Shadow = GameColors.Ink;
        // The button gets its label and that label's normal colour, so it can recolour the text
        // and return to it. Keep labelColor equal to the colour set on the label above.
        button.label = label;
        button.labelColor = UiKit.ValueColor;
        return button;
    }

    /// <summary>The trade buttons of an entry sit on its right, the last one at the edge.</summary>
    private static MarketButton EntryButton(SceneObject row, string name, string text, int right)
    {
        var button = TradeButton(row, name, text, 44);
        // The right parameter is the distance from the row's right edge, so it is negated here.
        // With 6 the button covers the pixels from 50 to 6 before the edge.
        button.GetComponent<UiRect>()!.Place(UiAnchor.Right, new Vector2(-right, 0), new Vector2(44, UiKit.BUTTON_HEIGHT));
        // Adds the click sound beside whatever handlers the entry's controller attaches. The sound
        // manager is looked up at the moment of the press, and without one the press is simply
        // silent.
        button.Pressed += () => Audio.SoundFxManager.Instance?.PlayUiSelect();
        return button;
    }

    /// <summary>An entry's frame and big icon; returns the frame.</summary>
    private static SceneObject EntryBody(SceneObject root, out UiImage icon, out UiLabel title)
    {
        // The root needs a rectangle of its own, and a fixed size lets the vertical stack place
        // it. The height must stay ROW_HEIGHT, since the list's visible area is worked out from
        // it.
        root.AddComponent<UiRect>().SetFixedSize(new Vector2(ROW_WIDTH, ROW_HEIGHT));
        var frame = UiBuilder.Panel(root, "Body", Assets.Sprite("score_cell_frame"), CellBorder, Color.White).SceneObject;
        icon = UiBuilder.Image(frame, "Icon", null, Color.White);
        icon.GetComponent<UiRect>()!.Place(UiAnchor.Left, new Vector2(2, 0), new Vector2(32, 32));
        // Ends at 40 + 140 = 180. In an inventory entry the left button begins at 282 - 56 - 44 =
        // 182, so a wider title would run under it.
        title = UiKit.Text(frame, "Title", "", UiAnchor.TopLeft, new Vector2(40, 4), new Vector2(140, 12));
        title.Color = UiKit.ValueColor;
        title.Outline = GameColors.Ink;
        return frame;
    }

    /// <summary>
    /// Holds the steps that build one entry, which run on the root object they are given. The parts
    /// are stored in the entry's controller, which fills in icon, title and price.
    /// </summary>
    public static readonly ObjectTemplate ForSaleEntry = new("MarketForSaleEntry", root =>
    {
        var frame = EntryBody(root, out var icon, out var title);
        var coin = UiBuilder.Image(frame, "CoinIcon", Assets.Sprite("hud_icon_coin"), Color.White);
        coin.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(40, 19), new Vector2(10, 10));
        var price = UiKit.Text(frame, "Price", "", UiAnchor.TopLeft, new Vector2(54, 18), new Vector2(60, 12));
        price.Color = GameColors.Gold;
        var entry = root.AddComponent<GenericSlotItemController>();
        // The price label starts in the affordable gold; the controller is given both colours so
        // that it can switch to red when the coins do not suffice.
        entry.affordableColor = GameColors.Gold;
        entry.unaffordableColor = TooDearColor;
        entry.itemIcon = icon;
        entry.titleText = title;
        entry.priceText = price;
        entry.buyButton = EntryButton(frame, "Buy", "Buy", 6);
    });

    /// <summary>
    /// Shares the body with the sale entry but shows how many are owned where the price would be,
    /// and carries two trade buttons.
    /// </summary>
    public static readonly ObjectTemplate InventoryEntry = new("MarketInventoryEntry", root =>
    {
        var frame = EntryBody(root, out var icon, out var title);
        var count = UiKit.Text(frame, "Count", "", UiAnchor.TopLeft, new Vector2(40, 18), new Vector2(60, 12));
        count.Color = UiKit.TextColor;
        var entry = root.AddComponent<InventorySlotItemController>();
        entry.itemIcon = icon;
        entry.titleText = title;
        entry.itemCountText = count;
        // Left to right: buy more, then sell.
        entry.buyButton = EntryButton(frame, "Buy", "Buy", 56);
        entry.sellButton = EntryButton(frame, "Sell", "Sell", 6);
    });
}
