using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>
/// The parent of the five heroes' power demonstrations on the hero info panel. Its projectiles are
/// the real ones, from pools of its own made while it shows; they live at a far corner of the world
/// (this object's position) and are seen through <see cref="View"/> inside the panel's window.
/// </summary>
public sealed class SpecialPowerInfoPanelController : CustomBehaviour
{
    public const int POOL_SIZE = 5;
    public const string SWORD_WAVE_POOL = "UiSwordWavePool";
    public const string SHURIKEN_POOL = "UiNinjaShurikenPool";
    public const string BURNING_SKULL_POOL = "UiNecromancerBurningSkullPool";
    public const string ELEMENTAL_BALL_POOL = "UiWizardElementalBallPool";
    public const string MONSTER_PROJECTILE_POOL = "UiWarriorMonsterProjectilePool";

    public ObjectTemplate? swordWaveTemplate;
    public ObjectTemplate? shurikenTemplate;
    public ObjectTemplate? burningSkullTemplate;
    public ObjectTemplate? elementalBallTemplate;
    public ObjectTemplate? monsterProjectileTemplate;

    /// <summary>The panel's window: this object's position is drawn at the middle of its left edge.</summary>
    public UiRect? window;

    /// <summary>Orders on the "UI" sorting layer: above the screen the panel is on, particles over sprites.</summary>
    public int spriteSortingOrder = 2;
    public int particleSortingOrder = 3;

    public ObjectPooler? SwordWavePooler { get; set; }
    public ObjectPooler? ShurikenPooler { get; set; }
    public ObjectPooler? BurningSkullPooler { get; set; }
    public ObjectPooler? ElementalBallPooler { get; set; }
    public ObjectPooler? MonsterProjectilePooler { get; set; }

    /// <summary>How the window looks at the demonstrations.</summary>
    public WorldView View { get; } = new();

    protected override void OnEnable()
    {
        SwordWavePooler = MakePool(swordWaveTemplate, SWORD_WAVE_POOL);
        ShurikenPooler = MakePool(shurikenTemplate, SHURIKEN_POOL);
        BurningSkullPooler = MakePool(burningSkullTemplate, BURNING_SKULL_POOL);
        ElementalBallPooler = MakePool(elementalBallTemplate, ELEMENTAL_BALL_POOL);
        MonsterProjectilePooler = MakePool(monsterProjectileTemplate, MONSTER_PROJECTILE_POOL);
        PlaceView();
    }

    protected override void OnDisable()
    {
        SwordWavePooler?.Destroy();
        ShurikenPooler?.Destroy();
        BurningSkullPooler?.Destroy();
        ElementalBallPooler?.Destroy();
        MonsterProjectilePooler?.Destroy();
        SwordWavePooler = null;
        ShurikenPooler = null;
        BurningSkullPooler = null;
        ElementalBallPooler = null;
        MonsterProjectilePooler = null;
    }

    protected override void LateUpdate() => PlaceView();

    private void PlaceView()
    {
        if (window is null || Host is not { } host)
            return;
        var rect = window.Rect;
        var device = host.Rendering.Device;
        View.Place(Transform.Position, new Vector2(rect.X, rect.Y + rect.Height / 2), device.TargetWidth, device.TargetHeight);
    }

    private ObjectPooler? MakePool(ObjectTemplate? template, string containerName) =>
        template is null ? null : new ObjectPooler(template, POOL_SIZE, poolContainerName: containerName, keepAcrossSceneLoads: false, containerParent: Transform);
}
