/*
 * Measures the gap to a watched transform each frame and writes the result as one animator bool,
 * leaving the response to the animator controller.
 */
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>Tells the owl's animator when the crate comes within reach of its perch.</summary>
public sealed class OwlWatcher : CustomBehaviour
{
    public const string NEAR_PARAMETER = "near";

    public Transform? watched;
    public float reachX = 3.5f;
    public float reachY = 3f;

    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator?.Controller is null || watched is null || watched.SceneObject.IsDestroyed)
            return;
        var offset = watched.Position - Transform.Position;
        // Strict per-axis limits make the reach a box: (3, 2.9) is near, (3.5, 0) is not.
        animator.SetBool(NEAR_PARAMETER, MathF.Abs(offset.X) < reachX && MathF.Abs(offset.Y) < reachY);
    }
}
