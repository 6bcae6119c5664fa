using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Weather;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>
/// The background manager templates of the five worlds, and the entry point level construction uses:
/// <see cref="Create"/> builds the world's manager at the origin, which keeps one background chosen by the
/// level's generator and dresses it.
/// </summary>
public static class WorldBackgrounds
{
    public const int WORLD_COUNT = 5;

    public static readonly ObjectTemplate[] ManagerTemplates =
    [
        Manager("BackgroundManagerW1", BackgroundLayoutsW1.Build, root =>
        {
            var manager = root.AddComponent<BackgroundManagerControllerW1>();
            manager.torchTemplate = DecorationTemplates.Torch;
            manager.lanternTemplate = DecorationTemplates.Lantern;
            manager.torchFireTemplate = DecorationTemplates.TorchFire;
            manager.flagBlueTemplate = DecorationTemplates.FlagBlue;
            manager.flagRedTemplate = DecorationTemplates.FlagRed;
            manager.demonEyesTemplate = DecorationTemplates.DemonEyes;
            manager.lightiningEffectTemplate = WeatherTemplates.LightningEffect;
            return manager;
        }),
        Manager("BackgroundManagerW2", BackgroundLayoutsW2.Build, root =>
        {
            var manager = root.AddComponent<BackgroundManagerControllerW2>();
            manager.torchTemplate = DecorationTemplates.Torch;
            manager.torchW2Template = DecorationTemplates.TorchW2;
            manager.flagTemplates = [DecorationTemplates.FlagGreen, DecorationTemplates.FlagCryptBlue];
            manager.demonEyesTemplate = DecorationTemplates.DemonEyes;
            manager.liquidFlowEffectTemplate = DecorationTemplates.LiquidFlow;
            return manager;
        }),
        Manager("BackgroundManagerW3", BackgroundLayoutsW3.Build, root =>
        {
            var manager = root.AddComponent<BackgroundManagerControllerW3>();
            manager.demonEyesTemplate = DecorationTemplates.DemonEyes;
            manager.fireBugTemplates = [DecorationTemplates.FireBugYellow, DecorationTemplates.FireBugRed];
            manager.cloudTemplate = WeatherTemplates.Cloud;
            return manager;
        }),
        Manager("BackgroundManagerW4", BackgroundLayoutsW4.Build, root =>
        {
            var manager = root.AddComponent<BackgroundManagerControllerW4>();
            manager.fire1Template = DecorationTemplates.Fire1;
            manager.fire2Template = DecorationTemplates.Fire2;
            manager.fire3Template = DecorationTemplates.Fire3;
            manager.fire4Template = DecorationTemplates.Fire4;
            manager.fire5Template = DecorationTemplates.Fire5;
            return manager;
        }),
        Manager("BackgroundManagerW5", BackgroundLayoutsW5.Build, root =>
        {
            var manager = root.AddComponent<BackgroundManagerControllerW5>();
            manager.demonEyesTemplate = DecorationTemplates.DemonEyes;
            manager.fireTemplate = DecorationTemplates.GroundFire;
            manager.meteorEffectTemplate = WeatherTemplates.MeteorShower;
            manager.bigSkullsTemplate = Traps.TrapTemplates.BigSkulls;
            return manager;
        }),
    ];

    /// <summary>The manager template of world <paramref name="worldIndex"/> (0 to 4).</summary>
    public static ObjectTemplate ManagerTemplate(int worldIndex) =>
        (uint)worldIndex < WORLD_COUNT ? ManagerTemplates[worldIndex] : throw new ArgumentOutOfRangeException(nameof(worldIndex), worldIndex, "worlds are 0 to 4");

    /// <summary>
    /// Builds world <paramref name="worldIndex"/>'s (0 to 4) background manager at the origin with the level's
    /// generator; the background is chosen at once, the decorations are placed before the first frame.
    /// Templates of effects made elsewhere (lightning, storm cloud, giant skulls, meteors) can be set on
    /// the detached manager through <paramref name="configure"/> before it joins the scene.
    /// </summary>
    public static BackgroundManagerControllerBase Create(int worldIndex, SceneGraph graph, ImRandom random, Action<BackgroundManagerControllerBase>? configure = null)
    {
        var root = ManagerTemplate(worldIndex).Build();
        var manager = root.GetComponent<BackgroundManagerControllerBase>()!;
        manager.random = random;
        configure?.Invoke(manager);
        graph.Add(root);
        return manager;
    }

    private static ObjectTemplate Manager(string name, Action<SceneObject> buildBackgrounds, Func<SceneObject, BackgroundManagerControllerBase> addManager) =>
        new(name, root =>
        {
            addManager(root).isSideWallsExist = true;
            buildBackgrounds(root.CreateChild(BackgroundManagerControllerBase.BACKGROUNDS));
        });
}
