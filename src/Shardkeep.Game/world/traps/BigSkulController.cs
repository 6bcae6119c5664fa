using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>One giant skull: its attack animation opens the jaw and calls the breath on and off.</summary>
public sealed class BigSkulController : CustomBehaviour
{
    public const string ATTACK_TRIGGER = "Attack";

    public ParticleSystem? flameThrower;
    public Animator? animator;

    protected override void Awake() => animator = SceneObject.GetComponent<Animator>();

    public void Attack() => animator?.SetTrigger(ATTACK_TRIGGER);

    public void OnAttackBegin() => flameThrower?.Play();

    public void OnAttackEnd() => flameThrower?.Stop();
}
