/*
 * Builds a complete options dialog in its constructor and exposes the controls a test wants to
 * look at. The wall tiles come first, then the canvas with a dimming image, and inside that the
 * modal panel with its texts, slider, toggle and button row. Button and MakeSprite supply the
 * styled buttons and the sprites drawn from strings. After construction the one moving part is the
 * focus arrow, which a FocusChanged handler places, so the host's UI drives it without an update
 * method here.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Ui;

/// <summary>
/// A small options dialog over the splash wall, built with the toolkit from the real font and panel
/// sprite plus a few sprites drawn here: a title, a wrapped text, a slider, a toggle and two buttons,
/// with the focus arrow following the focused entry.
/// </summary>
internal sealed class UiDemoScreen
{
    // Palette keys of the format doc; '.' is transparent.
    private const string ButtonNormal = "kkkkkkkkkkkk/knnnnnnnnnnk/knKKKKKKKKnk/knKKKKKKKKnk/knKKKKKKKKnk/knKKKKKKKKnk/knKKKKKKKKnk/knKKKKKKKKnk/knKKKKKKKKnk/knKKKKKKKKnk/kmmmmmmmmmmk/kkkkkkkkkkkk";
    /// <summary>
    /// The four button sprites are all 12 by 12, so the border of 3 given in Button suits each of
    /// them.
    /// </summary>
    private const string ButtonHover = "kkkkkkkkkkkk/kGGGGGGGGGGk/kGggggggggGk/kGggggggggGk/kGggggggggGk/kGggggggggGk/kGggggggggGk/kGggggggggGk/kGggggggggGk/kGggggggggGk/knnnnnnnnnnk/kkkkkkkkkkkk";
    /// <summary>
    /// The corner is 'y', and pixel (1, 1) of ButtonHover is 'G'. The demo test looks for exactly
    /// these colours on screen, so a change here must be carried over there.
    /// </summary>
    private const string ButtonFocused = "yyyyyyyyyyyy/yoooooooooOy/yonnnnnnnnOy/yonnnnnnnnOy/yonnnnnnnnOy/yonnnnnnnnOy/yonnnnnnnnOy/yonnnnnnnnOy/yonnnnnnnnOy/yonnnnnnnnOy/yOOOOOOOOOOy/yyyyyyyyyyyy";
    /// <summary>
    /// The 'm' row is on top and the 'n' row at the bottom, the reverse of ButtonNormal.
    /// </summary>
    private const string ButtonPressed = "kkkkkkkkkkkk/kmmmmmmmmmmk/kmkkkkkkkkmk/kmkkkkkkkkmk/kmkkkkkkkkmk/kmkkkkkkkkmk/kmkkkkkkkkmk/kmkkkkkkkkmk/kmkkkkkkkkmk/kmkkkkkkkkmk/knnnnnnnnnnk/kkkkkkkkkkkk";
    /// <summary>
    /// 5 wide, which is the number handed to UiBuilder.Slider, and 8 high, so it is taller than the
    /// slider's rect of 6.
    /// </summary>
    private const string Handle = "kkkkk/klllk/klwlk/klwlk/klwlk/klwlk/kGGGk/kkkkk";
    /// <summary>
    /// Box and Check are both 9 by 9 and must stay equal for the mark to line up with its box; the
    /// 9 returns in the Toggle call and as the height of its rect.
    /// </summary>
    private const string Box = "kkkkkkkkk/kKKKKKKKk/kKKKKKKKk/kKKKKKKKk/kKKKKKKKk/kKKKKKKKk/kKKKKKKKk/kKKKKKKKk/kkkkkkkkk";
    private const string Check = "........./........./......E../.....E.../.E..E..../..EE...../...E...../........./.........";

    public UiDemoScreen(GameHost host, SpriteAtlas atlas)
    {
        var graphics = host.Platform.Graphics;
        Sprite Make(string rows) => MakeSprite(graphics, rows);
        Color Hex(string hex) => Color.FromHex(hex);

        var wall = atlas.Get("splash_backdrop_tile");
        var backdrop = host.Graph.Create("Backdrop");
        // Tiles start at the top left and go on while their origin is inside the target, so the
        // last row and column may run past the edge but leave no gap.
        for (var y = 0; y < graphics.TargetHeight; y += wall.Height)
        {
            for (var x = 0; x < graphics.TargetWidth; x += wall.Width)
            {
                var tile = backdrop.CreateChild("Wall").AddComponent<SpriteRenderer>();
                tile.Sprite = wall;
                tile.Space = DrawSpace.Screen;
                // A sprite is positioned by its pivot, so adding the pivot puts the tile's top
                // left corner at (x, y).
                tile.Transform.Position = new Vector2(x, y) + wall.Pivot;
            }
        }

        Canvas = UiBuilder.Canvas(host.Graph, "Options", sortingOrder: 10);
        // The last two digits are the alpha: 0x99 is 153 of 255, so 60 percent, and the wall stays
        // visible through it.
        var dim = UiBuilder.Image(Canvas.SceneObject, "Dim", null, Hex("18142599"));
        var panel = UiBuilder.Panel(dim.SceneObject, "Panel", atlas.Get("ui_panel"), UiBorder.All(5), Color.White);
        // On a target of 480 by 270 this puts the panel at x (480 - 232) / 2 = 124 and y (270 -
        // 150) / 2 = 60.
        panel.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(232, 150));
        var dialog = panel.SceneObject.AddComponent<UiGroup>();
        // The group sits on the panel, so the controls created below it belong to the dialog and
        // focus stays among them.
        dialog.Modal = true;

        // Size 16 maps to scale 2, so the title is drawn at twice the size of the other texts.
        var title = UiBuilder.Label(panel.SceneObject, "Title", "<size=16>Options</size>", TextAlignment.Center);
        title.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(200, 18));
        title.Color = Hex("fee761");
        title.Outline = Hex("181425");
        title.Shadow = Hex("733e39");
        title.ShadowOffset = new Vector2(1, 2);

        var info = UiBuilder.Label(panel.SceneObject, "Info", "Changes to <color=#2ce8f5>music</color> and <color=#f77622>screen shake</color> are saved at once.", TextAlignment.Center);
        info.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 34), new Vector2(196, 20));
        info.WordWrap = true;
        info.Color = Hex("c0cbdc");
        info.LineSpacing = 2;

        var musicLabel = UiBuilder.Label(panel.SceneObject, "MusicLabel", "Music", TextAlignment.Left, UiVerticalAlignment.Middle);
        musicLabel.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(20, 66), new Vector2(60, 10));
        Slider = UiBuilder.Slider(panel.SceneObject, "Music", null, null, Make(Handle), 5, Hex("181425"), Hex("0099db"), Color.White);
        Slider.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(96, 68), new Vector2(112, 6));
        // The range comes before the value because a slider keeps its value in range; set first, 7
        // would be held to whatever maximum applied then.
        Slider.MaxValue = 10;
        Slider.WholeNumbers = true;
        Slider.Value = 7;
        Slider.Looks = UiLooks.Untinted();
        Slider.Looks.Focused = Hex("fee761");

        Toggle = UiBuilder.Toggle(panel.SceneObject, "Shake", "Screen shake", Make(Box), Make(Check), 9, Color.White);
        Toggle.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(20, 88), new Vector2(120, 9));
        Toggle.IsOn = true;
        Toggle.Looks = UiLooks.Untinted();
        Toggle.Looks.Focused = Hex("fee761");

        // Offsets count downwards, so -16 lifts the row 16 pixels above the panel's bottom edge.
        var row = UiBuilder.Rect(panel.SceneObject, "Buttons").Place(UiAnchor.Bottom, new Vector2(0, -16), new Vector2(200, 20));
        var stack = row.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = 12;
        // Two buttons of 72 and the gap of 12 take 156 of the 200 pixels, which leaves 22 free on
        // either side.
        stack.MainAlignment = UiAlign.Center;
        // White tints leave the sprite colours unchanged, so the state is told by the sprite
        // alone. Both buttons get this same object.
        var looks = new UiLooks
        {
            Normal = Color.White,
            Hover = Color.White,
            Pressed = Color.White,
            NormalSprite = Make(ButtonNormal),
            HoverSprite = Make(ButtonHover),
            FocusedSprite = Make(ButtonFocused),
            PressedSprite = Make(ButtonPressed),
        };
        Resume = Button(row.SceneObject, "Resume", looks);
        Quit = Button(row.SceneObject, "Quit", looks);
        Canvas.FirstSelected = Resume;
        dialog.FirstSelected = Resume;

        var arrowSprite = atlas.Get("ui_focus_arrow");
        // The arrow hangs on the canvas and not on the panel, so its top left offset can be taken
        // straight from the focused entry's screen rect.
        Arrow = UiBuilder.Image(Canvas.SceneObject, "FocusArrow", arrowSprite, Color.White);
        // With no focus the arrow is hidden and keeps its place. Otherwise it stands 10 to the
        // left, which leaves a gap of 3 after its own 7 pixels, and is centred in height: for a
        // button 20 high it starts at 20 / 2 - 3 = 7. The rect is read when the focus changes, so
        // layout must be up to date by then.
        host.Ui.FocusChanged += focused =>
        {
            Arrow.Visible = focused is not null;
            if (focused is not null)
                Arrow.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(focused.Rect.X - 10, focused.Rect.Y + focused.Rect.Height / 2 - 3), new Vector2(7, 7));
        };
    }

    public UiCanvas Canvas { get; }
    public UiSlider Slider { get; }
    public UiToggle Toggle { get; }
    public UiButton Resume { get; }
    public UiButton Quit { get; }
    public UiImage Arrow { get; }

    private static UiButton Button(Shardkeep.Engine.Core.SceneObject parent, string text, UiLooks looks)
    {
        var button = UiBuilder.Button(parent, text, text, looks.NormalSprite, UiBorder.All(3), Color.White);
        // Just the size is set, because the stack in the row decides the position.
        button.GetComponent<UiRect>()!.Size = new Vector2(72, 20);
        button.Looks = looks;
        // Depends on UiBuilder.Button naming its text child "Label"; under another name this
        // lookup would fail with a null reference.
        var label = button.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;
        label.Color = Color.FromHex("ffffff");
        label.Shadow = Color.FromHex("181425");
        return button;
    }

    private static Sprite MakeSprite(IGraphicsDevice device, string rows)
    {
        var lines = rows.Split('/');
        // The first row sets the width for all, so the rows of a string must be equally long.
        var pixels = new Rgba32[lines.Length * lines[0].Length];
        for (var y = 0; y < lines.Length; y++)
        {
            for (var x = 0; x < lines[y].Length; x++)
                pixels[y * lines[0].Length + x] = lines[y][x] == '.' ? Rgba32.Transparent : ContentFixtures.Color(lines[y][x]);
        }
        var texture = device.CreateTexture(lines[0].Length, lines.Length, pixels);
        return new Sprite("demo", texture, new RectInt(0, 0, lines[0].Length, lines.Length), Vector2.Zero);
    }
}
