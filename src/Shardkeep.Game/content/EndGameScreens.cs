using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Content;

/// <summary>
/// The two screens that end a game: the game-over text over the frozen level, and the end-game
/// story with its credits, drawn over everything (the screen fade included, which stays dark
/// behind it).
/// </summary>
public static class EndGameScreens
{
    /// <summary>Above the HUD and the screens, below messages and dialogs.</summary>
    public const int GAME_OVER_ORDER = 55;

    /// <summary>Above the screen fade's cover.</summary>
    public const int END_GAME_ORDER = short.MaxValue + 1;

    /// <summary>The story pictures' sprites, in the order they are told.</summary>
    public static readonly string[] StoryPictures = ["end_story_crystals", "end_story_gate", "end_story_demons", "end_story_dawn", "end_story_home"];

    public const string GAME_OVER_TEXT = "<size=24>GAME OVER</size>";
    public const string GAME_OVER_HINT = "Press any key or button to return to the main menu";

    private const int CREDITS_WIDTH = 320;

    public const string CREDITS = """
        <size=24>SHARDKEEP</size>

        <color=#fee761>by the Shardkeep team</color>



        <color=#feae34>Game design</color>
        The Shardkeep team

        <color=#feae34>Programming</color>
        The Shardkeep team

        <color=#feae34>Pixel art and animation</color>
        The Shardkeep team

        <color=#feae34>Music and sound</color>
        The Shardkeep team

        <color=#feae34>Levels and tuning</color>
        The Shardkeep team



        Made with our own engine



        <color=#2ce8f5>The crystals shine again.</color>
        <color=#2ce8f5>Thank you for playing!</color>
        """;

    public static void Build(SceneObject overlayRoot, Func<SceneObject, string, int, SceneObject> canvas)
    {
        BuildGameOverText(canvas(overlayRoot, "GameOver", GAME_OVER_ORDER));
        BuildEndGame(canvas(overlayRoot, "EndGame", END_GAME_ORDER));
    }

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the game's assets are not loaded");

    private static void BuildGameOverText(SceneObject canvas)
    {
        var content = UiBuilder.Rect(canvas, "GameOverContent").SceneObject;
        // A dark band across the middle: the frozen level stays in view above and below it.
        UiBuilder.Image(content, "Band", null, GameColors.Ink.WithAlpha(0.8f)).GetComponent<UiRect>()!
            .Place(UiAnchor.Center, Vector2.Zero, new Vector2(GameManager.SCREEN_WIDTH, 70));
        var title = UiBuilder.Label(content, "GameOverText", GAME_OVER_TEXT, TextAlignment.Center, UiVerticalAlignment.Middle);
        title.GetComponent<UiRect>()!.Place(UiAnchor.Center, new Vector2(0, -8), new Vector2(300, 28));
        title.Color = Color.FromHex("e43b44");
        title.Outline = GameColors.Ink;
        title.Shadow = Color.FromHex("3e2731");
        title.ShadowOffset = new Vector2(1, 2);
        var hint = UiKit.Text(content, "GameOverHint", GAME_OVER_HINT, UiAnchor.Center, new Vector2(0, 20), new Vector2(400, 10), TextAlignment.Center);
        hint.Color = UiKit.ValueColor;
        canvas.AddComponent<GameOverTextController>().content = content;
    }

    private static void BuildEndGame(SceneObject canvas)
    {
        // The first child holds the pictures; its own image is the dark stage behind the whole sequence.
        var stage = UiBuilder.Image(canvas, "Story", null, GameColors.Ink);
        foreach (var name in StoryPictures)
        {
            var sprite = Assets.Sprite(name);
            var picture = UiBuilder.Image(stage.SceneObject, name, sprite, Color.Clear);
            picture.GetComponent<UiRect>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(sprite.Width, sprite.Height));
            picture.SceneObject.SetActive(false);
        }

        var creditsPanel = UiBuilder.Rect(canvas, "Credits").SceneObject;
        var credits = UiBuilder.Label(creditsPanel, "CreditsText", CREDITS, TextAlignment.Center);
        // Resting just below the screen, so the scroll brings it in from the bottom.
        credits.GetComponent<UiRect>()!.Place(UiAnchor.Top, UiAnchor.Top, new Vector2(0, GameManager.SCREEN_HEIGHT), new Vector2(CREDITS_WIDTH, GameManager.SCREEN_HEIGHT));
        credits.Color = GameColors.White;
        credits.Shadow = Color.FromHex("3a4466");
        credits.LineSpacing = 2;
        creditsPanel.SetActive(false);

        var skipPanel = UiBuilder.Rect(canvas, "SkipPanel").SceneObject;
        var group = skipPanel.AddComponent<UiGroup>();
        group.Modal = true;
        group.WorksWhileInputBlocked = true;
        var skip = UiKit.Button(skipPanel, "Skip", "Skip", 50, () => { });
        skip.GetComponent<UiRect>()!.Place(UiAnchor.BottomRight, new Vector2(-6, -6), new Vector2(50, UiKit.BUTTON_HEIGHT));
        group.FirstSelected = skip;
        skipPanel.SetActive(false);

        var controller = canvas.AddComponent<EndGameController>();
        controller.rootCanvasRectTransform = canvas.GetComponent<UiRect>();
        controller.creditsText = credits;
        controller.skipButton = skip;
        controller.skipButtonPanel = skipPanel;
        group.Cancelled += controller.OnSkipTapped;
        stage.SceneObject.SetActive(false);
    }
}
