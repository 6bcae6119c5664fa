using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Content;

/// <summary>
/// The screen overlay that lives for the whole run: the top-level screens, and above them the
/// messages, dialogs and the screen fade. Every scene brings one; the first stays.
/// </summary>
public static class ScreenOverlay
{
    public const string OBJECT_NAME = "ScreenOverlay";

    public static readonly ObjectTemplate Template = new(OBJECT_NAME, root =>
    {
        // First on the root, so a duplicate removes itself before anything under it wakes.
        var screens = root.AddComponent<ScreenGaugesController>();
        screens.mainMenu = Screen(root, "MainMenuScreen");
        screens.options = Screen(root, "OptionsScreen");
        screens.inGameMenu = Screen(root, "InGameMenuScreen");

        var fade = root.CreateChild("ScreenFade");
        var fadeController = fade.AddComponent<FadeScreenEffectController>();
        var cover = fade.CreateChild("Cover");
        var coverImage = cover.AddComponent<ScreenCover>();
        coverImage.SortingOrder = short.MaxValue;
        cover.SetActive(false);
        fadeController.fadeEffectImage = coverImage;
    });

    public static void AddTo(GameHost host) => host.Graph.Instantiate(Template);

    private static SceneObject Screen(SceneObject root, string name)
    {
        var screen = root.CreateChild(name);
        screen.SetActive(false);
        return screen;
    }
}
