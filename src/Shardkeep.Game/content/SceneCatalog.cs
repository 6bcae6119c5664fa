using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Menus;

namespace Shardkeep.Game.Content;

/// <summary>The game's scenes, built by code: start-up, intro, main menu and the level scene.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(GameHost host)
    {
        host.Scenes.Register(ShardkeepGame.LOADING_SCENE, BuildLoading);
        host.Scenes.Register(nameof(Level.Intro), BuildIntro);
        host.Scenes.Register(nameof(Level.MainMenu), BuildMainMenu);
        host.Scenes.Register(nameof(Level.LevelTemplate), BuildLevelTemplate);
    }

    private static void BuildLoading(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var loading = host.Graph.Create("LoadingScreen");
        loading.AddComponent<LoadingScreenController>();
        AddText(loading, "Loading", new Vector2(GameManager.SCREEN_WIDTH / 2, 130), GameColors.Mist, 1, TextAlignment.Center);
    }

    private static void BuildIntro(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var assets = ShardkeepGame.Assets!;
        var intro = host.Graph.Create("Intro");
        var controller = intro.AddComponent<IntroController>();
        intro.AddComponent<QuitOnCancel>().onlyOnMainMenuScreen = false;

        var splash = intro.CreateChild("Splash");
        SplashArt.Build(splash, assets);
        controller.splash = splash.AddComponent<TintGroup>();
        controller.splash.Color = controller.transparentColorBlack;

        var prompt = intro.CreateChild("SplashText");
        AddText(prompt, "Press any key", new Vector2(GameManager.SCREEN_WIDTH / 2, 76), GameColors.White, 1, TextAlignment.Center);
        controller.splashText = prompt;
    }

    private static void BuildMainMenu(GameHost host)
    {
        PersistentObjects.AddTo(host);
        var menu = host.Graph.Create("MainMenu");
        menu.AddComponent<QuitOnCancel>();
        SplashArt.BuildBackdrop(menu.CreateChild("Backdrop"), ShardkeepGame.Assets!);
    }

    private static void BuildLevelTemplate(GameHost host)
    {
        PersistentObjects.AddTo(host);
        SplashArt.BuildBackdrop(host.Graph.Create("Backdrop"), ShardkeepGame.Assets!);
    }

    internal static TextRenderer AddText(SceneObject owner, string text, Vector2 screenPosition, Engine.Mathematics.Color color, int scale, TextAlignment alignment)
    {
        owner.Transform.Position = screenPosition;
        var label = owner.AddComponent<TextRenderer>();
        label.Text = text;
        label.Color = color;
        label.Scale = scale;
        label.Alignment = alignment;
        label.SortingLayerName = SortingLayerNames.UI;
        label.SortingOrder = 100;
        label.Shadow = GameColors.Ink;
        return label;
    }
}
