using System.Collections;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>
/// One hero's power demonstration, two levels below the <see cref="SpecialPowerInfoPanelController"/>
/// whose pools it shoots from. While shown it launches on its own beat, as the power would in play.
/// </summary>
public abstract class SpecialInfoPanelController : CustomBehaviour
{
    /// <summary>Seconds from showing to the first launch, and between launches.</summary>
    public float firstLaunchDelay = 0.4f;
    public float launchInterval = 0.8f;

    private readonly List<Renderer> renderers = [];

    /// <summary>The demonstrations' parent, two levels above.</summary>
    protected SpecialPowerInfoPanelController? Powers =>
        Transform.Parent?.Parent?.SceneObject.GetComponent<SpecialPowerInfoPanelController>();

    /// <summary>Launches made since the panel was last shown.</summary>
    public int LaunchCount { get; private set; }

    protected override void OnEnable()
    {
        TakePool();
        LaunchCount = 0;
        StartTask(DemonstrationTask());
    }

    /// <summary>Takes this hero's pool from the parent of the demonstrations.</summary>
    protected abstract void TakePool();

    /// <summary>One beat of the demonstration.</summary>
    protected abstract void Launch();

    private IEnumerator DemonstrationTask()
    {
        yield return WaitForSecondsTask(firstLaunchDelay);
        while (true)
        {
            Launch();
            LaunchCount++;
            yield return WaitForSecondsTask(launchInterval);
        }
    }

    /// <summary>
    /// Pulls a projectile for the window: drawn through the panel's view on the "UI" layer, its
    /// sprite and its first <paramref name="particleRenderers"/> particle systems at the panel's orders.
    /// </summary>
    protected PlayerProjectileController? Pull(ObjectPooler? pool, Transform at, int particleRenderers = int.MaxValue)
    {
        if (pool is null || Powers is not { } powers)
            return null;
        var info = pool.Pull();
        info.SceneObject.Transform.Position = at.Position;
        info.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var particles = 0;
        foreach (var renderer in renderers)
        {
            if (renderer is ParticleSystem)
            {
                if (particles++ >= particleRenderers)
                    continue;
                renderer.SortingOrder = powers.particleSortingOrder;
            }
            else
            {
                renderer.SortingOrder = powers.spriteSortingOrder;
            }
            renderer.SortingLayerName = SortingLayerNames.UI;
            renderer.View = powers.View;
        }
        renderers.Clear();
        var projectile = info.SceneObject.GetComponent<PlayerProjectileController>();
        projectile?.Owner = SceneObject;
        return projectile;
    }
}
