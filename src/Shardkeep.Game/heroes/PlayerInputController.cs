/*
 * Polls the player's controls each frame and forwards them to two components on the same object,
 * looked up in Awake: movement and jump go to PlatformBehaviour, combat and healing to
 * PlayerController. Movement is written first, then at most one combat action, then button
 * releases and the heal button. While the hero is dead, or a component or the player is missing,
 * nothing is forwarded and the values written last stay in place.
 */
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// Turns the mapped actions into the hero's movement requests and operations, once a frame while
/// enabled. Among attack, throw and power only the first pressed in that order is honoured.
/// </summary>
public abstract class PlayerInputController : CustomBehaviour
{
    protected PlayerController? playerController;
    protected PlatformBehaviour? platformBehaviour;

    protected override void Awake()
    {
        playerController = GetComponent<PlayerController>();
        platformBehaviour = GetComponent<PlatformBehaviour>();
    }

    protected override void Update()
    {
        if (playerController?.Player is not { } player || platformBehaviour is null || playerController.IsDead)
            return;
        var horizontal = player.GetAxis(ControllerActions.MOVE_HORIZONTAL);
        // NaN != 0f is true, so an unfiltered NaN would set the hero walking and reach the
        // movement code.
        if (horizontal == 0f || float.IsNaN(horizontal))
            horizontal = 0f;
        platformBehaviour.HorizontalInput = horizontal;
        playerController.SetWalking(horizontal != 0f);
        platformBehaviour.Jump = player.GetButtonDown(ControllerActions.JUMP);

        if (player.GetButtonDown(ControllerActions.ATTACK))
            playerController.AttackIfPossible();
        else if (player.GetButtonDown(ControllerActions.THROW))
            playerController.Throw();
        else if (player.GetButtonDown(ControllerActions.SPECIAL_POWER) && playerController.IsSpecialPowerActivationPossible())
            playerController.ActivateSpecialPower();

        // Releases sit outside the chain above, so letting go of attack cancels it even in a frame
        // that starts a throw.
        if (player.GetButtonUp(ControllerActions.ATTACK))
            playerController.AnimatorBase?.CancelAttack();
        if (player.GetButtonUp(ControllerActions.THROW))
            playerController.AnimatorBase?.CancelThrow();

        if (player.GetButtonDown(ControllerActions.HEAL_LIGHT_STONE))
        {
            playerController.HealLightStone = true;
        }
        else if (player.GetButtonUp(ControllerActions.HEAL_LIGHT_STONE))
        {
            playerController.HealLightStone = false;
            playerController.SoulTransferButtonReleased = true;
        }
    }
}
