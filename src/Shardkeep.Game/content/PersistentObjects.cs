using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Content;

/// <summary>
/// The game manager's object, which every scene brings: the first copy survives every scene load
/// and later copies remove themselves. It carries the camera, the task runner, the logger and the
/// debug read-outs.
/// </summary>
public static class PersistentObjects
{
    public const string GAME_MANAGER_OBJECT = "GameManager";

    public static readonly ObjectTemplate GameManagerTemplate = new(GAME_MANAGER_OBJECT, root =>
    {
        root.Tag = GameManager.GAME_CONTROLLER_TAG;
        var camera = root.CreateChild("MainCamera", GameManager.MENU_CAMERA_CENTER);
        camera.Tag = GameManager.MAIN_CAMERA_TAG;
        camera.AddComponent<CameraController>();
        var manager = root.AddComponent<GameManager>();
        manager.throwableWeaponInfo = World.Throwables.ThrowableTemplates.WeaponInfo;
        manager.explosionEffectTemplate = World.Throwables.ThrowableTemplates.Explosion;
        manager.molotovFireTemplate = World.Throwables.ThrowableTemplates.MolotovFire;
        manager.coinSmallTemplate = Items.CoinTemplates.Small;
        manager.coinMediumTemplate = Items.CoinTemplates.Medium;
        manager.coinLargeTemplate = Items.CoinTemplates.Large;
        manager.playableCharacterTemplateInfo = HeroTemplates.All;
        root.AddComponent<TaskRunner>();
        root.AddComponent<Logger>();
        root.AddComponent<DebugOverlayController>();
        root.AddComponent<Levels.GamePlayObserver>();
        root.AddComponent<Items.InventoryManager>();
        root.AddComponent<Items.CurrencyManager>();
        root.AddComponent<Ads.AdManager>();
        var levels = root.AddComponent<Levels.LevelManager>();
        // Thorns take the colours of the world being played when they wake.
        levels.singleThornTemplate = World.Traps.TrapTemplates.SingleThorn(0);
        levels.doubleThornTemplate = World.Traps.TrapTemplates.DoubleThorn(0);
        levels.tripleThornTemplate = World.Traps.TrapTemplates.TripleThorn(0);
    });

    public static void AddTo(GameHost host)
    {
        // Once the first copy lives, a later one would only be built to remove itself.
        if (GameManager.Instance is not { SceneObject.IsDestroyed: false })
            host.Graph.Instantiate(GameManagerTemplate);
        ScreenOverlay.AddTo(host);
    }
}
