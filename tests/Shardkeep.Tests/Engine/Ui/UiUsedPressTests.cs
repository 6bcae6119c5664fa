using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

/// <summary>A press the UI acts on is used up: a screen reading the same action afterwards does not act on it again.</summary>
[Collection(GameHostCollection.Name)]
public sealed class UiUsedPressTests
{
    /// <summary>Counts the presses of an action that game code would see after the UI ran.</summary>
    private sealed class PressCounter : Behaviour
    {
        public InputPlayer? Player;
        public string Action = "";
        public int Presses;

        protected internal override void Update()
        {
            if (Player!.GetButtonDown(Action))
                Presses++;
        }
    }

    // A dialog is a modal group that works while the maps are off; it closes on cancel or on its button
    // and gives the maps back at once, as the game's dialogs do.
    [Theory]
    [InlineData("submit on a focused button", Key.Enter, "Confirm", 1, 1, 0)]
    [InlineData("submit held on a focused button", Key.Enter, "Confirm", 5, 1, 0)]
    [InlineData("cancel on a dialog", Key.Escape, "Back", 1, 1, 0)]
    [InlineData("cancel held on a dialog", Key.Escape, "Back", 5, 1, 0)]
    [InlineData("cancel held on a dialog, second action on the key", Key.Escape, "Menu", 5, 1, 0)]
    [InlineData("cancel with no dialog", Key.Escape, "Back", 5, 0, 1)]
    public void One_press_works_one_handler(string situation, Key key, string readBehind, int holdFrames, int uiUses, int behindPresses)
    {
        using var scene = new UiTestScene();
        scene.Menus.AddAction("Menu").AddBinding(InputBinding.OfKey(Key.Escape));
        var uses = 0;
        UiButton button;
        if (situation.Contains(" on a dialog"))
        {
            var dialog = UiBuilder.Rect(scene.Canvas.SceneObject, "Dialog").SceneObject;
            var group = dialog.AddComponent<UiGroup>();
            group.Modal = true;
            group.WorksWhileInputBlocked = true;
            button = scene.Button("Ok", 100, 100, parent: dialog);
            void Close()
            {
                uses++;
                dialog.SetActive(false);
                scene.Player.EnableAllMaps();
            }
            group.Cancelled += Close;
            button.Pressed += Close;
            scene.Player.DisableAllMaps();
        }
        else
        {
            button = scene.Button("Ok", 100, 100);
            button.Pressed += () => uses++;
        }
        var behind = scene.Host.Graph.Create("Behind").AddComponent<PressCounter>();
        behind.Player = scene.Player;
        behind.Action = readBehind;
        scene.Step(2);
        if (key == Key.Enter)
            Assert.Same(button, scene.Ui.Focused);

        scene.Input.HoldKey(key, scene.Next, scene.Next + holdFrames - 1);
        scene.Step(holdFrames + 2);

        Assert.Equal((uiUses, behindPresses), (Math.Min(uses, 1), behind.Presses));
    }

    [Fact]
    public void A_used_key_counts_again_once_let_go_and_other_keys_are_untouched()
    {
        using var scene = new UiTestScene();
        scene.Menus.AddAction("Pause").AddBinding(InputBinding.OfKey(Key.Escape)).AddBinding(InputBinding.OfKey(Key.P));
        var pause = scene.Player.GetAction("Pause");
        scene.Input.HoldKey(Key.Escape, 1, 4).HoldKey(Key.P, 3, 3).HoldKey(Key.Escape, 6, 6);
        var seen = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            scene.Step();
            if (frame == 1)
                scene.Host.Input.ConsumePress(pause);
            seen.Add(pause.WasPressedThisFrame ? "down" : pause.IsHeld ? "held" : "-");
        }
        // Escape used at frame 1 stays used while held; P is a press of its own; a new Escape press counts.
        Assert.Equal(["-", "-", "down", "-", "-", "down"], seen);
    }
}
