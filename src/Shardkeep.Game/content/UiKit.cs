/*
 * Builds the shared widgets of screens and dialogs: a method asks UiBuilder for the scene object,
 * then applies the common borders, colours and placement, and mostly returns the component so the
 * caller can still adjust it. The methods that use sprites fetch them through Assets when called,
 * so they only work once the game's assets are loaded. Button sets a size but no position: its
 * result is meant to go into the object returned by ButtonRow or ButtonColumn, or to be placed by
 * the caller. Colours and borders are shared static values, while looks are assigned per widget.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Content;

/// <summary>The game's look for screens and dialogs: panels, buttons, sliders and text in one style.</summary>
public static class UiKit
{
    /// <summary>
    /// Used for buttons and for the height of ButtonRow, so a row stays exactly as tall as what it
    /// holds.
    /// </summary>
    public const int BUTTON_HEIGHT = 18;
    public static readonly UiBorder PanelBorder = UiBorder.All(5);
    public static readonly UiBorder ButtonBorder = UiBorder.All(3);
    public static readonly Color Dim = Color.FromHex("181425").WithAlpha(0.6f);
    public static readonly Color TitleColor = Color.FromHex("fee761");
    public static readonly Color TextColor = Color.FromHex("c0cbdc");
    public static readonly Color ValueColor = Color.FromHex("ffffff");

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so the class can be touched before
    /// the assets exist; a sprite requested too early fails with this message rather than a null
    /// reference.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    public static UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var panel = UiBuilder.Panel(parent, name, Assets.Sprite("ui_panel"), PanelBorder, Color.White);
        panel.GetComponent<UiRect>()!.Place(anchor, offset, size);
        return panel;
    }

    /// <summary>A screen-wide dark veil that also catches clicks aimed at what lies behind.</summary>
    public static UiImage Veil(SceneObject parent, string name) => UiBuilder.Image(parent, name, null, Dim);

    /// <summary>
    /// The offset y grows downwards from the top edge, so a top of 6 leaves the title 6 units below
    /// it. The text is wrapped in a size tag, which makes it part of the label's markup.
    /// </summary>
    public static UiLabel Title(SceneObject parent, string text, int top)
    {
        var label = UiBuilder.Label(parent, "Title", $"<size=16>{text}</size>", TextAlignment.Center);
        label.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, top), new Vector2(220, 18));
        label.Color = TitleColor;
        label.Outline = GameColors.Ink;
        label.Shadow = Color.FromHex("733e39");
        label.ShadowOffset = new Vector2(1, 2);
        return label;
    }

    /// <summary>
    /// Text is centred vertically in its box. The colour set here is only a starting value: a
    /// caller may replace it on the returned label.
    /// </summary>
    public static UiLabel Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, TextAlignment alignment = TextAlignment.Left)
    {
        var label = UiBuilder.Label(parent, name, text, alignment, UiVerticalAlignment.Middle);
        label.GetComponent<UiRect>()!.Place(anchor, offset, size);
        label.Color = TextColor;
        label.Shadow = GameColors.Ink;
        return label;
    }

    public static UiButton Button(SceneObject parent, string name, string text, int width, Action onPressed)
    {
        // One set of looks supplies both the first sprite and the later state changes, so the
        // button starts with its normal sprite.
        var looks = ButtonLooks();
        var button = UiBuilder.Button(parent, name, text, looks.NormalSprite, ButtonBorder, Color.White);
        button.Looks = looks;
        // Only the size is fixed; the position comes from a stack or from a later Place call.
        button.GetComponent<UiRect>()!.SetFixedSize(new Vector2(width, BUTTON_HEIGHT));
        // Relies on UiBuilder naming the caption child "Label"; under another name this lookup
        // would fail with a null reference.
        var label = button.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;
        label.Color = ValueColor;
        label.Shadow = GameColors.Ink;
        button.Pressed += onPressed;
        // Added after the caller's action, so the sound follows it. The instance is looked up at
        // the press, not at build time, and without one the press is silent.
        button.Pressed += () => Audio.SoundFxManager.Instance?.PlayUiSelect();
        return button;
    }

    /// <summary>The sprites and tints of a button in each state.</summary>
    public static UiLooks ButtonLooks()
    {
        // A new object for each call, so changing one button's looks leaves the others alone. The
        // disabled state gets no sprite here and shows through half opacity instead.
        return new UiLooks
        {
            Normal = Color.White,
            Hover = Color.White,
            Pressed = Color.White,
            Focused = Color.White,
            Disabled = new Color(1, 1, 1, 0.5f),
            NormalSprite = Assets.Sprite("button_normal"),
            HoverSprite = Assets.Sprite("button_hover"),
            FocusedSprite = Assets.Sprite("button_focused"),
            PressedSprite = Assets.Sprite("button_pressed"),
        };
    }

    /// <summary>
    /// Makes <paramref name="label"/> a hint whose {n} name the keys and pad buttons bound now to
    /// <paramref name="actionNames"/>[n], refreshed each time it is shown, so it follows a rebinding.
    /// </summary>
    public static void BoundKeysHint(UiLabel label, string format, params string[] actionNames)
    {
        // The label's own text is left untouched here, so it can be created empty. The order of
        // the names matters: the first fills {0}, the second {1}.
        var hint = label.SceneObject.AddComponent<Ui.Menus.BindingHintText>();
        hint.label = label;
        hint.format = format;
        hint.actionNames.AddRange(actionNames);
    }

    /// <summary>A whole-number slider from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static UiSlider Slider(SceneObject parent, string name, float min, float max, Vector2 offset, Vector2 size)
    {
        var slider = UiBuilder.Slider(parent, name, null, null, Assets.Sprite("slider_handle"), 5, GameColors.Ink, Color.FromHex("0099db"), Color.White);
        slider.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, offset, size);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        // The looks are replaced before the focus tint is set; the other way round, the tint would
        // be lost with the old object.
        slider.Looks = UiLooks.Untinted();
        slider.Looks.Focused = TitleColor;
        return slider;
    }

    public static UiToggle Toggle(SceneObject parent, string name, string text, Vector2 offset, Vector2 size)
    {
        var toggle = UiBuilder.Toggle(parent, name, text, Assets.Sprite("toggle_box"), Assets.Sprite("toggle_check"), 9, Color.White);
        toggle.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, offset, size);
        toggle.Looks = UiLooks.Untinted();
        toggle.Looks.Focused = TitleColor;
        // As in Button, the caption is found by its child name "Label", but it takes the softer
        // text colour instead of white.
        var label = toggle.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;
        label.Color = TextColor;
        label.Shadow = GameColors.Ink;
        return toggle;
    }

    /// <summary>A horizontal row of buttons centred under its parent's bottom edge.</summary>
    public static SceneObject ButtonRow(SceneObject parent, int bottom, int width)
    {
        // The caller passes a positive distance; negating it moves the row up from the bottom
        // edge, so 14 becomes a y of -14.
        var row = UiBuilder.Rect(parent, "Buttons").Place(UiAnchor.Bottom, new Vector2(0, -bottom), new Vector2(width, BUTTON_HEIGHT));
        var stack = row.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        // Gaps count towards the width the caller must allow: buttons of 70 and 80 take 70 + 10 +
        // 80 = 160, which a row of 200 centres with 20 to spare on each side.
        stack.Spacing = 10;
        stack.MainAlignment = UiAlign.Center;
        return row.SceneObject;
    }

    /// <summary>A vertical column of buttons.</summary>
    public static SceneObject ButtonColumn(SceneObject parent, Vector2 offset, int width, int height)
    {
        var column = UiBuilder.Rect(parent, "Buttons").Place(UiAnchor.Top, offset, new Vector2(width, height));
        var stack = column.SceneObject.AddComponent<UiStack>();
        stack.Axis = UiAxis.Vertical;
        // With buttons 18 high, four of them need 4 × 18 + 3 × 6 = 90 of height. They stack from
        // the top, so spare height stays below them.
        stack.Spacing = 6;
        stack.MainAlignment = UiAlign.Start;
        stack.CrossAlignment = UiAlign.Center;
        return column.SceneObject;
    }
}
