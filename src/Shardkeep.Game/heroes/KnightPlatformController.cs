using Shardkeep.Game.Audio;

namespace Shardkeep.Game.Heroes;

/// <summary>The Knight's movement: his machine tells landing by time, so he never sets a falling flag.</summary>
public sealed class KnightPlatformController : HeroPlatformController
{
    protected override void OnJump()
    {
        SoundFxManager.Instance?.PlayPlayerJump(JUMP_VOLUME);
        mainController?.AnimatorBase?.Jump();
    }

    protected override void OnFall()
    {
    }

    protected override void OnGrounded() => GroundedAction?.Invoke();
}
