/*
 * Drives the UI with keys and clicks and checks where the focus goes and what gets pressed. Most
 * tests share the pattern of building controls, stepping once so that the UI picks its first
 * focus, tapping keys and then looking at Ui.Focused. They cover direction keys with wrapping,
 * explicit neighbours, submit and cancel, modal dialogs, pointer-only buttons and sliders.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

[Collection(GameHostCollection.Name)]
public sealed class UiNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own scene, and
    /// Dispose ends it.
    /// </summary>
    private readonly UiTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Splitting an empty string would yield one empty name that Enum.Parse rejects, so no keys is
    /// handled apart.
    /// </summary>
    private static Key[] Keys(string keys) =>
        keys.Length == 0 ? [] : keys.Split(' ').Select(Enum.Parse<Key>).ToArray();

    /// <summary>A column A, B, C at the left, and a grid TL TR / BL BR to its right with a wide W under it.</summary>
    private Dictionary<string, UiButton> BuildMenu()
    {
        var buttons = new Dictionary<string, UiButton>();
        void Add(string name, int x, int y, int width = 40) => buttons[name] = scene.Button(name, x, y, width);
        Add("A", 10, 10);
        Add("B", 10, 30);
        Add("C", 10, 50);
        Add("TL", 100, 10);
        Add("TR", 150, 10);
        Add("BL", 100, 30);
        Add("BR", 150, 30);
        // W spans both grid columns, so going down from either BL or BR leads to it.
        Add("W", 100, 50, 80);
        return buttons;
    }

    /// <summary>
    /// The empty case shows the starting focus, A. "Right Down Right Right" goes TL, BL, BR and
    /// then wraps within the row to B. "Down Down Right Up" goes B, C, W and then BL.
    /// </summary>
    [Theory]
    [InlineData("", "A")]
    [InlineData("Down", "B")]
    [InlineData("Down Down Down", "A")]
    [InlineData("Up", "C")]
    [InlineData("Left", "TR")]
    [InlineData("Right", "TL")]
    [InlineData("Right Right", "TR")]
    [InlineData("Right Right Right", "A")]
    [InlineData("Right Down Down", "W")]
    [InlineData("Right Down Right Right", "B")]
    [InlineData("Down Down Right", "W")]
    [InlineData("Down Down Right Up", "BL")]
    public void Directions_move_to_the_nearest_selectable_and_wrap_to_the_far_side(string keys, string expected)
    {
        var buttons = BuildMenu();
        scene.Step();
        scene.Tap(Keys(keys));
        Assert.Same(buttons[expected], scene.Ui.Focused);
    }

    [Fact]
    public void Navigation_skips_what_cannot_be_used_and_takes_explicit_neighbours()
    {
        var buttons = BuildMenu();
        buttons["B"].Interactable = false;
        buttons["TL"].SceneObject.SetActive(false);
        buttons["A"].NavUp = buttons["W"];
        // The handler is attached before the first step, yet A is missing from the expected list:
        // taking the first focus does not count as navigation.
        var moves = new List<UiSelectable>();
        scene.Ui.Navigated += moves.Add;
        scene.Step();

        // B is not interactable, so one press goes from A straight to C.
        scene.Tap(Key.Down);
        Assert.Same(buttons["C"], scene.Ui.Focused);
        // Down wraps from C to A. Up then follows NavUp to W, where the usual wrap would have led
        // to C.
        scene.Tap(Key.Down, Key.Up);
        Assert.Same(buttons["W"], scene.Ui.Focused);
        // Up from W reaches BL. TL above it is inactive, so the next Up takes TR.
        scene.Tap(Key.Up, Key.Up);
        Assert.Same(buttons["TR"], scene.Ui.Focused);
        Assert.Equal([buttons["C"], buttons["A"], buttons["W"], buttons["BL"], buttons["TR"]], moves);
    }

    [Fact]
    public void Submit_presses_the_focused_button_and_cancel_reports_the_modal_group()
    {
        var buttons = BuildMenu();
        var pressed = new List<string>();
        foreach (var (name, button) in buttons)
            button.Pressed += () => pressed.Add(name);
        var cancels = new List<UiGroup?>();
        scene.Ui.Cancelled += cancels.Add;
        scene.Step();

        // No modal group is open yet, so this Escape reports null, the first entry expected in
        // cancels.
        scene.Tap(Key.Down, Key.Enter, Key.Escape);
        Assert.Equal(["B"], pressed);

        var dialog = UiBuilder.Rect(scene.Canvas.SceneObject, "Dialog").SceneObject.AddComponent<UiGroup>();
        dialog.Modal = true;
        var dialogCancels = 0;
        dialog.Cancelled += () => dialogCancels++;
        var yes = scene.Button("Yes", 200, 200, parent: dialog.SceneObject);
        var no = scene.Button("No", 250, 200, parent: dialog.SceneObject);
        // The second button is named on purpose, to tell FirstSelected from simply taking the
        // first one.
        dialog.FirstSelected = no;
        scene.Step();
        Assert.Same(no, scene.Ui.Focused);

        // Focus stays inside the dialog and the click behind it does nothing.
        scene.Tap(Key.Down, Key.Left, Key.Escape);
        // Down finds nothing below No inside the dialog and leaves the focus there; Left then
        // moves to Yes.
        Assert.Same(yes, scene.Ui.Focused);
        scene.Click(new Vector2(20, 15));
        Assert.Equal(["B"], pressed);
        Assert.Equal([null, dialog], cancels);
        // The group's own event fires together with the general one, and the Escape from before
        // the dialog did not reach it.
        Assert.Equal(1, dialogCancels);

        // Closing the dialog gives focus back to what had it before.
        dialog.SceneObject.SetActive(false);
        scene.Step();
        Assert.Same(buttons["B"], scene.Ui.Focused);
    }

    [Fact]
    public void Pointer_only_buttons_are_clicked_but_never_focused_or_submitted()
    {
        var pad = scene.Button("Pad", 10, 10);
        pad.PointerOnly = true;
        var menu = scene.Button("Menu", 10, 40);
        var pressed = new List<string>();
        pad.Pressed += () => pressed.Add("Pad");
        menu.Pressed += () => pressed.Add("Menu");
        scene.Step();
        Assert.Same(menu, scene.Ui.Focused);

        // Navigation passes over it, even when it is the only thing that way.
        scene.Tap(Key.Up, Key.Down, Key.Enter);
        Assert.Same(menu, scene.Ui.Focused);
        Assert.Equal(["Menu"], pressed);

        // A click presses it and leaves the focus where it was, so the next submit is not its.
        scene.Click(new Vector2(20, 15));
        Assert.Equal(["Menu", "Pad"], pressed);
        Assert.Same(menu, scene.Ui.Focused);

        // With nothing else to focus, nothing is focused.
        menu.SceneObject.SetActive(false);
        // Even a direct request does not leave a pointer-only button focused after the step.
        scene.Ui.SetFocus(pad);
        scene.Step();
        Assert.Null(scene.Ui.Focused);
        scene.Tap(Key.Enter);
        Assert.Equal(["Menu", "Pad"], pressed);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.5f, "Right Right Right", 0.65f)]
    [InlineData(0f, 1f, false, 0.95f, "Right Right", 1f)]
    [InlineData(0f, 10f, true, 3f, "Right Right", 5f)]
    [InlineData(0f, 10f, true, 1f, "Left Left Left", 0f)]
    [InlineData(-5f, 5f, false, 0f, "Left", -0.5f)]
    [InlineData(0f, 10f, true, 7.6f, "", 8f)]
    [InlineData(0f, 10f, true, 12f, "", 10f)]
    public void Sliders_step_with_left_and_right_and_stay_in_range(float min, float max, bool whole, float start, string keys, float expected)
    {
        var slider = UiBuilder.Slider(scene.Canvas.SceneObject, "Volume", null, null, null, 3, default, default, default);
        UiTestScene.Place(slider, 10, 10, 100, 6);
        // The range and whole-number mode are set before the value, so that the start value meets
        // the limits of the case.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = start;
        var below = scene.Button("Below", 10, 30);
        scene.Step();

        scene.Tap(Keys(keys));
        // A press moves the value by a twentieth of the range, so three from 0.5 over 0 to 1 give
        // 0.65, or by 1 for whole numbers. The start value is adjusted too: 7.6 becomes 8, and 12
        // is held to 10. Four decimals absorb the float error of repeated steps.
        Assert.Equal(expected, slider.Value, 4);
        // Left and Right are used up by the slider, even at the end of its range, while Down still
        // moves the focus on.
        Assert.Same(slider, scene.Ui.Focused);
        scene.Tap(Key.Down);
        Assert.Same(below, scene.Ui.Focused);
    }
}
