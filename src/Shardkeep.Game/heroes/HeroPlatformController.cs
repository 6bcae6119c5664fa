/*
 * Runs the shared platform steps each frame and physics step, and passes jumps, falls and landings
 * on to the hero's PlayerController.
 */
using Shardkeep.Game.Audio;

namespace Shardkeep.Game.Heroes;

/// <summary>A hero's movement: the shared platform rules tied to the hero's animator and jump sound.</summary>
public abstract class HeroPlatformController : PlatformBehaviour
{
    public const float JUMP_VOLUME = 0.2f;

    protected PlayerController? mainController;

    protected override void Awake()
    {
        base.Awake();
        // A controller assigned before Awake is kept.
        mainController ??= GetComponent<PlayerController>();
    }

    protected override void Update() => BaseUpdate();

    protected override void FixedUpdate() => BaseFixedUpdate();

    protected override void OnJump()
    {
        SoundFxManager.Instance?.PlayPlayerJump(JUMP_VOLUME);
        mainController?.OnJump();
    }

    protected override void OnFall() => mainController?.OnFall();

    protected override void OnGrounded()
    {
        // The controller clears the falling flag first, so GroundedAction runs with the hero
        // already landed.
        mainController?.OnGrounded();
        GroundedAction?.Invoke();
    }
}
