/*
 * Builds the tutorial's widgets and hands them to a TutorialController, which is created first
 * because the buttons call its methods. Build makes two canvases, one for the tutorial and one for
 * the level's veil, then a blocker for each TutorialControl, the jump button, the prompt, the skip
 * button and the hands. Later pieces draw over earlier ones, so this order matters. The two arrow
 * templates are only passed on here, for the controller to instantiate.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Tutorial;

namespace Shardkeep.Game.Content;

/// <summary>
/// The first level's walk-through: a canvas over the HUD with the prompt panel, the skip button,
/// the two pointing hands, a veil for each control it keeps blocked and its own jump button; a
/// faint veil under the HUD over the still level; and the arrows it sets over the play.
/// </summary>
public static class TutorialScreen
{
    /// <summary>The veil over the level while a prompt stands the game still.</summary>
    public static readonly Color LevelVeilColor = GameColors.Ink.WithAlpha(0.35f);

    /// <summary>The veil over a control not taught yet.</summary>
    public static readonly Color ControlVeilColor = GameColors.Ink.WithAlpha(0.7f);

    /// <summary>
    /// Read when a template or Build needs it, not when the class loads, so the static templates
    /// below can exist before the assets do.
    /// </summary>
    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    public static readonly ObjectTemplate ArrowTemplate = new("TutorialArrow", root => Arrow(root, "tutorial_arrow"));

    public static readonly ObjectTemplate RedArrowTemplate = new("TutorialSoulArrow", root => Arrow(root, "tutorial_arrow_red"));

    private static void Arrow(SceneObject root, string sprite)
    {
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = Assets.Sprite(sprite);
        renderer.SortingLayerName = SortingLayerNames.Foreground;
    }

    public static TutorialController Build(SceneObject root)
    {
        var canvas = root.CreateChild("Tutorial").AddComponent<UiCanvas>();
        canvas.SortingLayerName = SortingLayerNames.UI;
        canvas.SortingOrder = TutorialLayout.CANVAS_ORDER;
        var screen = canvas.SceneObject;
        var tutorial = screen.AddComponent<TutorialController>();
        tutorial.arrow = ArrowTemplate;
        tutorial.redArrow = RedArrowTemplate;
        tutorial.handDownSprite = Assets.Sprite("tutorial_hand");
        tutorial.handUpSprite = Assets.Sprite("tutorial_hand_up");

        // A canvas of its own, though it hangs under the tutorial's: the separate order is what
        // lets it lie below the HUD while the prompt lies above. Despite the field's name, the
        // object stored in moveButtonsDisablerPanel is this veil over the level.
        var veil = screen.CreateChild("LevelVeil").AddComponent<UiCanvas>();
        veil.SortingLayerName = SortingLayerNames.UI;
        veil.SortingOrder = TutorialLayout.VEIL_ORDER;
        UiBuilder.Image(veil.SceneObject, "Veil", null, LevelVeilColor);
        tutorial.moveButtonsDisablerPanel = veil.SceneObject;

        // Covers every value of the enum, so a new control gets its blocker without a change here.
        // It must run before the jump button is added to its entry below, or that lookup would
        // fail.
        foreach (var control in Enum.GetValues<TutorialControl>())
            tutorial.disablers[control] = Disabler(screen, control);

        var jump = HudScreens.ActionButton(screen, "Jump", ControllerActions.JUMP, UiAnchor.BottomLeft, new Vector2(44, -14), Assets.Sprite("tutorial_icon_jump"));
        tutorial.jumpButton = jump;
        // Puts the tutorial's own jump button among the targets of the Jump blocker, so that it is
        // handled along with the control it stands for.
        tutorial.disablers[TutorialControl.Jump].targets.Add(jump);

        BuildPrompt(screen, tutorial);

        // Its label names the bound skip key and pad button each time it shows.
        var skip = UiKit.Button(screen, "Skip", TutorialController.SKIP_TEXT, TutorialLayout.SKIP_WIDTH, tutorial.OnSkipButton);
        skip.GetComponent<UiRect>()!.Place(UiAnchor.TopRight, new Vector2(TutorialLayout.SKIP_RIGHT, TutorialLayout.SKIP_TOP), new Vector2(TutorialLayout.SKIP_WIDTH, UiKit.BUTTON_HEIGHT));
        skip.PointerOnly = true;
        tutorial.skipButton = skip;
        // Stays null if the button has no child named "Label", so the field has to be checked
        // before use.
        tutorial.skipLabel = skip.SceneObject.FindChild("Label")?.GetComponent<UiLabel>();

        // Made last, so the hands point over the prompt and the buttons instead of vanishing
        // behind them.
        tutorial.clickHand = Hand(screen, "Hand");
        tutorial.clickHandClone = Hand(screen, "SecondHand");
        return tutorial;
    }

    private static TouchRegionDisabler Disabler(SceneObject screen, TutorialControl control)
    {
        var veil = UiBuilder.Image(screen, control + "Veil", null, ControlVeilColor);
        // Starts with no size and so covers nothing; the veil has to be given its control's place
        // and size before it blocks anything.
        veil.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, Vector2.Zero, Vector2.Zero);
        // It catches the clicks meant for the control under it, and does nothing with them.
        var blocker = veil.SceneObject.AddComponent<UiButton>();
        blocker.Target = veil;
        blocker.Looks = UiLooks.Untinted();
        // Keeps the invisible button out of keyboard and pad focus, which would otherwise stop on
        // something that does nothing.
        blocker.PointerOnly = true;
        var disabler = veil.SceneObject.AddComponent<TouchRegionDisabler>();
        disabler.control = control;
        disabler.veil = veil;
        disabler.blocker = blocker;
        return disabler;
    }

    private static void BuildPrompt(SceneObject screen, TutorialController tutorial)
    {
        var panel = UiBuilder.Panel(screen, "Prompt", Assets.Sprite("tutorial_panel"), UiKit.PanelBorder, Color.White);
        // The height of 60 is only a starting value, as are the text's 30 and the key line's 40.
        // The controller gets the panel's rect and both labels, so it can refit them to a prompt
        // of another length.
        var panelRect = panel.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, TutorialLayout.PANEL_TOP), new Vector2(TutorialLayout.PANEL_WIDTH, 60));
        tutorial.promptPanel = panelRect;

        var text = UiBuilder.Label(panel.SceneObject, "Text", "", TextAlignment.Center, UiVerticalAlignment.Top);
        text.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, TutorialLayout.PADDING), new Vector2(TutorialLayout.TEXT_WIDTH, 30));
        text.WordWrap = true;
        text.Color = GameColors.White;
        text.Shadow = GameColors.Ink;
        tutorial.tutorialText = text;

        var keys = UiBuilder.Label(panel.SceneObject, "Keys", "", TextAlignment.Center, UiVerticalAlignment.Top);
        keys.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(TutorialLayout.TEXT_WIDTH, 10));
        keys.Color = GameColors.Gold;
        keys.Shadow = GameColors.Ink;
        tutorial.keyText = keys;

        var keyHand = UiBuilder.Image(panel.SceneObject, "KeyHand", Assets.Sprite("tutorial_hand_up"), Color.White);
        // Left of the centred key line, its finger beside the text.
        keyHand.GetComponent<UiRect>()!.Place(UiAnchor.Top, new Vector2(-62, 40), new Vector2(TutorialLayout.HAND_WIDTH, TutorialLayout.HAND_HEIGHT));
        // The sprite is changed before SetNativeSize, which then takes the new picture's size in
        // place of the one given to Place. The position from Place is what remains.
        keyHand.Sprite = Assets.Sprite("tutorial_key_hand");
        keyHand.SetNativeSize();
        tutorial.keyHand = keyHand;

        var ok = UiKit.Button(panel.SceneObject, "Ok", "OK", 84, tutorial.OnOkButtonClicked);
        ok.GetComponent<UiRect>()!.Place(UiAnchor.Bottom, new Vector2(0, -6), new Vector2(84, UiKit.BUTTON_HEIGHT));
        ok.PointerOnly = true;
        tutorial.okButton = ok;
        tutorial.okLabel = ok.SceneObject.FindChild("Label")?.GetComponent<UiLabel>();
    }

    /// <summary>
    /// Both hands start in the top left corner and are moved from there to whatever they point at.
    /// </summary>
    private static UiImage Hand(SceneObject screen, string name)
    {
        var hand = UiBuilder.Image(screen, name, Assets.Sprite("tutorial_hand"), Color.White);
        hand.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(TutorialLayout.HAND_WIDTH, TutorialLayout.HAND_HEIGHT));
        return hand;
    }
}
