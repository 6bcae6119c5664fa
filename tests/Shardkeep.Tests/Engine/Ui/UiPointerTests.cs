/*
 * Drives buttons, toggles and sliders with a scripted mouse and checks the resulting events,
 * select states and drawn pixels. Mouse input is queued by frame number through UiTestScene, and
 * nothing reacts until the scene is stepped over those frames, so a script has to be queued before
 * its step. The fixture creates its own scene, with pixel drawing on because some tests read the
 * frame back. Button rectangles are chosen to overlap, so that drawing order and hit order can be
 * compared at one point.
 */
using System.Numerics;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

[Collection(GameHostCollection.Name)]
public sealed class UiPointerTests : IDisposable
{
    private readonly UiTestScene scene = new(drawPixels: true);

    public void Dispose() => scene.Dispose();

    // The button covers x 100..139, y 50..61.
    [Theory]
    [InlineData(110, 55, 110, 55, 1, true, true, 1, 1)]
    [InlineData(110, 55, 139, 61, 4, true, true, 1, 1)]
    [InlineData(110, 55, 140, 55, 1, true, true, 0, 1)]
    [InlineData(110, 55, 300, 200, 3, true, true, 0, 1)]
    [InlineData(99, 55, 110, 55, 1, true, true, 0, 0)]
    [InlineData(110, 55, 110, 55, 1, false, true, 0, 0)]
    [InlineData(110, 55, 110, 55, 1, true, false, 0, 0)]
    public void A_click_presses_once_only_when_released_inside_an_interactable_button(int downX, int downY, int upX, int upY, int holdFrames, bool interactable, bool groupInteractable, int presses, int downs)
    {
        // The button is a child of this group, and switching off either one has to stop Down as
        // well as Pressed.
        var group = UiBuilder.Rect(scene.Canvas.SceneObject, "Group").SceneObject.AddComponent<UiGroup>();
        group.Interactable = groupInteractable;
        var button = scene.Button("Play", 100, 50, parent: group.SceneObject);
        button.Interactable = interactable;
        var pressed = 0;
        var down = 0;
        button.Pressed += () => pressed++;
        button.Down += () => down++;

        scene.Click(new Vector2(downX, downY), new Vector2(upX, upY), holdFrames);
        scene.Step(3);

        Assert.Equal((presses, downs), (pressed, down));
    }

    [Fact]
    public void The_topmost_button_takes_the_click_and_focus_and_looks_follow_the_pointer()
    {
        var back = scene.Button("Back", 100, 50);
        var front = scene.Button("Front", 120, 50);
        var disabled = scene.Button("Off", 200, 50);
        disabled.Interactable = false;
        front.Looks.Hover = new Color(1f, 0.5f, 0.25f);
        string? clicked = null;
        back.Pressed += () => clicked = "Back";
        front.Pressed += () => clicked = "Front";

        // Point 130 lies in both Back (100..139) and Front (120..159), so the hover has to go to
        // the one on top.
        scene.Input.MoveMouse(new Vector2(130, 55), scene.Next, scene.Next);
        scene.Step();
        Assert.Same(front, scene.Ui.Hovered);
        Assert.Equal((UiSelectState.Hover, UiSelectState.Focused, UiSelectState.Disabled), (front.State, back.State, disabled.State));

        var at = scene.Next;
        scene.Input.HoldMouse(new Vector2(130, 55), at, at);
        scene.Step();
        Assert.Equal(UiSelectState.Pressed, front.State);
        Assert.Same(front, scene.Ui.Focused);
        // The press ends on this frame with the pointer still over Front, which raises Pressed and
        // returns Front to its hover look for the pixel check below.
        scene.Input.MoveMouse(new Vector2(130, 55), scene.Next, scene.Next);
        scene.Step();
        Assert.Equal("Front", clicked);
        // Looks tint the target graphic on top of its own colour.
        Assert.Equal(Color.White, front.Target!.Color);
        // The white target times the hover tint gives 1 * 255 = 255, 0.5 * 255 = 127.5 rounded to
        // 128, and 0.25 * 255 = 63.75 rounded to 64.
        Assert.Equal(new Rgba32(255, 128, 64, 255), scene.Pixel(121, 51));
    }

    [Fact]
    public void Canvases_draw_and_take_clicks_by_sorting_order_not_by_age()
    {
        var top = scene.Button("Top", 100, 50);
        top.Target!.Color = Color.FromHex("ff0000");
        // This canvas is created after the scene's own, so ordering by age would put Below on top;
        // the order of -1 has to keep it underneath.
        var lower = UiBuilder.Canvas(scene.Host.Graph, "Lower", sortingOrder: -1);
        var below = scene.Button("Below", 100, 50, parent: lower.SceneObject);
        below.Target!.Color = Color.FromHex("00ff00");
        var pressed = new List<string>();
        top.Pressed += () => pressed.Add("Top");
        below.Pressed += () => pressed.Add("Below");
        // Without tints the pixel shows the target's own colour, whatever state the click leaves
        // the button in.
        top.Looks = below.Looks = UiLooks.Untinted();

        scene.Click(new Vector2(101, 51));

        Assert.Equal(["Top"], pressed);
        Assert.Equal(new Rgba32(255, 0, 0, 255), scene.Pixel(101, 51));
    }

    [Fact]
    public void Toggles_flip_on_click_and_sliders_follow_a_drag_even_outside()
    {
        var toggle = UiBuilder.Toggle(scene.Canvas.SceneObject, "Shake", "Shake", null, null, 9, Color.White);
        UiTestScene.Place(toggle, 10, 10, 60, 9);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        var slider = UiBuilder.Slider(scene.Canvas.SceneObject, "Music", null, null, null, 3, Color.Black, Color.White, Color.White);
        // The slider covers x 100..200, so the fraction is (x - 100) / 100. With a maximum of 10
        // and whole numbers, 130 gives 3, 151 gives 5.1 and so 5, and 400 is clamped to 10.
        UiTestScene.Place(slider, 100, 100, 101, 6);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        scene.Click(new Vector2(12, 12));
        // A different point of the same toggle, which covers x 10..69 and y 10..18, so this click
        // flips it back.
        scene.Click(new Vector2(60, 15));
        Assert.Equal([true, false], changes);
        Assert.False(toggle.Checkmark!.Visible);

        var at = scene.Next;
        // Holds on three consecutive frames form one drag. It has to start on the slider; the
        // later points at y 300 and y 0 are outside it and still move the value.
        scene.Input.HoldMouse(new Vector2(130, 102), at, at);
        scene.Input.HoldMouse(new Vector2(151, 300), at + 1, at + 1);
        scene.Input.HoldMouse(new Vector2(400, 0), at + 2, at + 2);
        scene.Step(4);
        Assert.Equal([3f, 5f, 10f], values);
        Assert.Equal(1f, slider.Fill!.FillAmount);
        Assert.Equal(new Vector2(1f, 0f), slider.Handle!.AnchorMin);
    }
}
