/*
 * Builds the world map as one inactive screen and wires it to a WorldMapController. Build adds
 * children from back to front (sea, waves, compass, route, title, isles, then texts and buttons),
 * so the order of its calls is also the drawing order. Isle makes one isle with its overlays and
 * returns its controller, which Build adds to the map's list in world order. That index ties
 * everything together: it picks the position and the art, and it is what a pressed isle reports to
 * the map controller.
 */
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Map;

namespace Shardkeep.Game.Content;

/// <summary>
/// The world map: a sea chart with the five isles on a dotted route, each with its ribbon and
/// padlock, the back button, the market and continue buttons of a world's entry and the hints.
/// </summary>
public static class WorldMapScreen
{
    /// <summary>
    /// Key into the loaded animator controllers for the animation that Isle attaches to each isle's
    /// padlock.
    /// </summary>
    public const string ISLE_CONTROLLER = "world_map_isle";
    public const string MARKER_CONTROLLER = "world_map_marker";

    /// <summary>
    /// Shared by the isle picture, its white mask and Centre, so the mask covers the picture and
    /// the route meets its middle.
    /// </summary>
    public static readonly Vector2 IsleSize = new(80, 58);
    private static readonly Vector2 RibbonSize = new(88, 17);
    private static readonly UiBorder RibbonBorder = new(9, 4, 9, 4);

    /// <summary>Top-left corners of the five isles on the 480 × 270 screen, in world order.</summary>
    public static readonly Vector2[] IslePositions =
    [
        new(34, 132),
        new(122, 62),
        new(202, 136),
        new(284, 60),
        new(366, 128),
    ];

    /// <summary>The picture of each world's isle, in world order.</summary>
    public static readonly string[] IsleArt = ["keep", "crypt", "spire", "lava", "citadel"];

    private static readonly Vector2 PadlockOffset = new(33, 22);
    /// <summary>
    /// Measured from the isle's top-left corner; the negative y lifts the marker above the
    /// picture's top edge.
    /// </summary>
    private static readonly Vector2 MarkerOffset = new(36, -12);

    public static readonly Color SeaColor = Color.FromHex("124e89");
    public static readonly Color RouteColor = Color.FromHex("ead4aa");
    public static readonly Color LockedIsleColor = Color.FromHex("8b9bb4");
    public static readonly Color LockedRibbonColor = Color.FromHex("8b9bb4");
    public static readonly Color UnlockedRibbonColor = Color.FromHex("fee761");

    /// <summary>
    /// A lower bound rather than the exact gap: Route rounds the number of steps down and spreads
    /// them evenly over the leg.
    /// </summary>
    private const int ROUTE_DOT_SPACING = 7;

    /// <summary>Wave marks on the sea: fixed, so the chart looks the same every time.</summary>
    private static readonly Vector2[] WavePositions =
    [
        new(20, 40), new(70, 100), new(110, 30), new(186, 40), new(250, 104), new(240, 32), new(330, 30),
        new(400, 50), new(440, 100), new(420, 220), new(300, 210), new(150, 214), new(60, 220), new(380, 96),
        new(24, 110), new(200, 230), new(460, 30), new(130, 130),
    ];

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    public static SceneObject Build(SceneObject canvas)
    {
        var screen = UiBuilder.Rect(canvas, "WorldMapScreen").SceneObject;
        // Switched off before any child is added, and returned that way; whoever shows the map has
        // to activate it.
        screen.SetActive(false);
        UiBuilder.Image(screen, "Sea", null, SeaColor);
        foreach (var position in WavePositions)
            Place(UiBuilder.Image(screen, "Wave", Assets.Sprite("map_wave"), Color.White), position);
        Place(UiBuilder.Image(screen, "Compass", Assets.Sprite("map_compass"), Color.White), new Vector2(446, 200));
        // Joins neighbours only, so five isles give four legs. Running before the isles are built
        // keeps the dots beneath them.
        for (var i = 0; i + 1 < IslePositions.Length; i++)
            Route(screen, Centre(i), Centre(i + 1));
        UiKit.Title(screen, "World map", 6);

        // Created before the isles because each isle's press handler and controller hold a
        // reference to it.
        var map = screen.AddComponent<WorldMapController>();
        map.isleUnlockedColor = Color.White;
        map.isleLockedColor = LockedIsleColor;
        map.isleRibbonUnlockedColor = UnlockedRibbonColor;
        map.isleRibbonLockedColor = LockedRibbonColor;
        for (var i = 0; i < IslePositions.Length; i++)
            map.isleControllerList.Add(Isle(screen, map, i));
        // Left and right run along the route; up and down too, to the nearest isle.
        for (var i = 0; i < map.isleControllerList.Count; i++)
        {
            // A separate pass, since an isle's right neighbour does not exist yet while the isle
            // is being built. The clamped index makes the ends point to themselves: left from isle
            // 0 stays on 0, and right from isle 4 gives Min(4, 5) = 4.
            var button = map.isleControllerList[i].Button!;
            button.NavLeft = map.isleControllerList[Math.Max(0, i - 1)].Button;
            button.NavRight = map.isleControllerList[Math.Min(map.isleControllerList.Count - 1, i + 1)].Button;
        }

        // Starts empty and is handed to the map controller. It sits 14 units above the explanation
        // line, which keeps the two lines of height 10 apart.
        var focused = UiKit.Text(screen, "FocusedIsle", "", UiAnchor.Bottom, new Vector2(0, -28), new Vector2(300, 10), TextAlignment.Center);
        focused.Outline = GameColors.Ink;
        map.focusedIsleText = focused;
        var explanation = UiKit.Text(screen, "Explanation", "",
            UiAnchor.Bottom, new Vector2(0, -14), new Vector2(400, 10), TextAlignment.Center);
        // The argument order must match the sentence: {0} becomes the confirm binding and {1} the
        // cancel binding.
        UiKit.BoundKeysHint(explanation, "Pick a world: arrows / pad to choose, {0} to sail, {1} back", ControllerActions.UI_OK, ControllerActions.UI_CANCEL);
        explanation.Color = UiKit.ValueColor;
        map.explanationText = explanation;

        // The action is empty, so the only effect attached here is the select sound from
        // UiKit.Button; the controller receives the button itself.
        map.backButton = UiKit.Button(screen, "Back", "Back", 60, () => { });
        // Needed because UiKit.Button does not position anything. The width of 60 is repeated and
        // must match the one above, or this call would resize the button.
        map.backButton.GetComponent<UiRect>()!.Place(UiAnchor.BottomLeft, new Vector2(8, -30), new Vector2(60, UiKit.BUTTON_HEIGHT));

        var row = UiKit.ButtonRow(screen, 14, 200);
        // The entry buttons get a group of their own, separate from the screen's, with its own
        // first selection and the ability to work while input is blocked.
        var entry = row.AddComponent<UiGroup>();
        entry.WorksWhileInputBlocked = true;
        map.entryButtonsGroup = entry;
        map.marketButton = UiKit.Button(row, "Market", "Market", 70, () => { });
        map.continueButton = UiKit.Button(row, "Continue", "Continue", 80, () => { });
        entry.FirstSelected = map.continueButton;

        var group = screen.AddComponent<UiGroup>();
        // Requires the isle list to be filled already; selection on the map begins at the first
        // isle.
        group.FirstSelected = map.isleControllerList[0].Button;
        return screen;
    }

    /// <summary>
    /// Half the size is added to the top-left corner: isle 0 gives (34, 132) + (40, 29) = (74,
    /// 161).
    /// </summary>
    private static Vector2 Centre(int isle) => IslePositions[isle] + IsleSize / 2;

    /// <summary>
    /// Sizes the image to its sprite's own pixels, so it must have a sprite; flat colour images
    /// such as the sea cannot go through here.
    /// </summary>
    private static void Place(UiImage image, Vector2 topLeft)
    {
        image.SetNativeSize();
        image.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, topLeft, new Vector2(image.Sprite!.Width, image.Sprite.Height));
    }

    /// <summary>A dotted line from one isle's centre to the next, drawn under the isles.</summary>
    private static void Route(SceneObject screen, Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        // From isle 0 to isle 1 the length is about 112.4, which gives 16 steps of roughly 7.03.
        // The loop skips both ends and draws 15 dots; a leg shorter than two spacings draws none,
        // and a zero length never reaches the division.
        var dots = (int)(length / ROUTE_DOT_SPACING);
        for (var i = 1; i < dots; i++)
        {
            // The cast keeps the division fractional; with integers every dot would land on the
            // start. Rounding then puts dots on whole pixels: the first of that leg, (79.5,
            // 156.625), becomes (80, 157).
            var at = Vector2.Lerp(from, to, i / (float)dots);
            var dot = UiBuilder.Image(screen, "RouteDot", null, RouteColor);
            dot.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), new Vector2(2, 2));
        }
    }

    private static WorldMapIsleController Isle(SceneObject screen, WorldMapController map, int index)
    {
        // Each art name needs three sprites: for index 0 they are "map_isle_keep" and the same
        // name with "_outlined" and "_mask".
        var art = "map_isle_" + IsleArt[index];
        var image = UiBuilder.Image(screen, "Isle" + (index + 1), Assets.Sprite(art), Color.White);
        image.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, IslePositions[index], IsleSize);
        var outlined = Assets.Sprite(art + "_outlined");
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Target = image;
        // Hover, focus and press share the outlined sprite, so mouse and pad users see the same
        // highlight.
        var looks = UiLooks.Untinted();
        looks.HoverSprite = outlined;
        looks.FocusedSprite = outlined;
        looks.PressedSprite = outlined;
        button.Looks = looks;
        // The index is this call's own parameter, so each isle's handler keeps its own number;
        // capturing a loop variable of Build would report the final value for all.
        button.Pressed += () => map.OnAnyWorldTapped(index);

        var body = image.SceneObject;
        var mask = UiBuilder.Image(body, "WhiteMask", Assets.Sprite(art + "_mask"), Color.White);
        // Children are placed relative to the isle, so zero lines the mask up with the picture. It
        // starts hidden and is handed to the isle controller.
        mask.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, Vector2.Zero, IsleSize);
        mask.SceneObject.SetActive(false);

        var ribbon = UiBuilder.Panel(body, "TitleRibbon", Assets.Sprite("score_ribbon"), RibbonBorder, LockedRibbonColor);
        // The offset is 17 - 6 = 11 below the isle's bottom edge, so the ribbon hangs from the
        // picture while still overlapping it by 6.
        ribbon.GetComponent<UiRect>()!.Place(UiAnchor.Bottom, new Vector2(0, RibbonSize.Y - 6), RibbonSize);
        var title = UiBuilder.Label(ribbon.SceneObject, "Title", "", TextAlignment.Center, UiVerticalAlignment.Middle);
        title.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 2), new Vector2(RibbonSize.X - 8, 10));
        title.Color = GameColors.White;
        title.Outline = GameColors.Ink;

        var padlock = UiBuilder.Image(body, "Padlock", Assets.Sprite("map_padlock"), Color.White);
        padlock.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, PadlockOffset, new Vector2(padlock.Sprite!.Width, padlock.Sprite.Height));

        var marker = UiBuilder.Image(body, "Marker", Assets.Sprite("map_marker"), Color.White);
        marker.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, MarkerOffset, new Vector2(marker.Sprite!.Width, marker.Sprite.Height));
        // Controller and image are set before the animator is attached, so it never sits on the
        // object without them. This one drives the marker's own image.
        marker.SceneObject.AddComponent(new Animator { Controller = Assets.AnimatorControllers[MARKER_CONTROLLER], Image = marker });
        marker.SceneObject.SetActive(false);

        // Sits on the isle's body but targets the padlock image, so its sprite changes leave the
        // isle's art alone. It is attached before the isle controller, which therefore joins an
        // object that already has its animator.
        body.AddComponent(new Animator { Controller = Assets.AnimatorControllers[ISLE_CONTROLLER], Image = padlock });
        var isle = body.AddComponent<WorldMapIsleController>();
        isle.worldMapController = map;
        isle.Button = button;
        isle.whiteMask = mask;
        isle.titleRibbon = ribbon;
        isle.titleText = title;
        isle.padLock = padlock;
        isle.marker = marker.SceneObject;
        // Both pictures are handed over so the controller can switch between them; the regular one
        // is read back from the image created above.
        isle.isleRegularSprite = image.Sprite;
        isle.isleOutlinedSprite = outlined;
        return isle;
    }
}
