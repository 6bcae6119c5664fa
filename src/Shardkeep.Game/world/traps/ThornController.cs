using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.World.Traps;

/// <summary>
/// A group of thorns: tinted in the world's colour, it hurts whatever of <see cref="targetMask"/>
/// stays in its trigger on every physics step; the victim's own damage handling spaces out the losses.
/// </summary>
public sealed class ThornController : CustomBehaviour
{
    public int targetMask = 1 << PhysicsLayerNames.PlayerLayer;
    public float damage = 30f;

    /// <summary>One colour per world index.</summary>
    public Color[] colors = [];

    /// <summary>The world whose colour it takes when no level is being played (previews, tests).</summary>
    public int fallbackWorldIndex;

    protected override void Start()
    {
        if (colors.Length == 0)
            return;
        var world = Math.Clamp(LevelManager.Instance?.WorldIndex ?? fallbackWorldIndex, 0, colors.Length - 1);
        foreach (var renderer in Transform.GetAllComponents<SpriteRenderer>())
            renderer.Color = colors[world];
    }

    protected override void OnTriggerEnter(Collider other) => Hurt(other);

    protected override void OnTriggerStay(Collider other) => Hurt(other);

    private void Hurt(Collider other)
    {
        if (targetMask.ContainsLayer(other.SceneObject.Layer))
            other.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(damage));
    }
}
