/*
 * Checks which button a click or a submit reaches when the player's input maps are on or off and a
 * modal dialog may be open. Each case builds a scene, sends one input and compares the press
 * counts of a button behind the dialog and one inside it.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

[Collection(GameHostCollection.Name)]
public sealed class UiBlockingTests
{
    // "allowed" is a modal dialog that works while input is blocked, "plain" a modal dialog that does not.
    [Theory]
    [InlineData(true, "none", "click behind", 1, 0)]
    [InlineData(true, "none", "submit", 1, 0)]
    [InlineData(false, "none", "click behind", 0, 0)]
    [InlineData(false, "none", "submit", 0, 0)]
    [InlineData(false, "allowed", "click dialog", 0, 1)]
    [InlineData(false, "allowed", "submit", 0, 1)]
    [InlineData(false, "allowed", "click behind", 0, 0)]
    [InlineData(false, "plain", "click dialog", 0, 0)]
    [InlineData(false, "plain", "submit", 0, 0)]
    [InlineData(true, "plain", "click dialog", 0, 1)]
    [InlineData(true, "plain", "click behind", 0, 0)]
    public void Disabled_maps_block_the_ui_except_a_modal_group_that_works_while_blocked(bool mapsEnabled, string dialog, string input, int behindPresses, int dialogPresses)
    {
        using var scene = new UiTestScene();
        var behind = scene.Button("Play", 10, 10);
        // Both handlers capture this variable itself, so their increments are visible to the
        // assertion at the end.
        var presses = (Behind: 0, Dialog: 0);
        behind.Pressed += () => presses.Behind++;
        if (dialog != "none")
        {
            var group = UiBuilder.Rect(scene.Canvas.SceneObject, "Dialog").SceneObject.AddComponent<UiGroup>();
            group.Modal = true;
            group.WorksWhileInputBlocked = dialog == "allowed";
            scene.Button("Ok", 200, 200, parent: group.SceneObject).Pressed += () => presses.Dialog++;
        }
        // The maps go off before the step, so the UI has already run once in that state when the
        // input arrives.
        if (!mapsEnabled)
            scene.Player.DisableAllMaps();
        scene.Step();

        switch (input)
        {
            // Nothing here sets the focus, so this case relies on the UI having picked a button by
            // itself.
            case "submit":
                scene.Tap(Key.Enter);
                break;
            case "click dialog":
                scene.Click(new Vector2(210, 205));
                break;
            default:
                scene.Click(new Vector2(20, 15));
                break;
        }

        Assert.Equal((behindPresses, dialogPresses), presses);
        // A plain modal dialog does not change this value: with the maps on it stays true,
        // although a click behind the dialog presses nothing.
        Assert.Equal(mapsEnabled || dialog == "allowed", scene.Ui.AcceptsInput);
    }
}
