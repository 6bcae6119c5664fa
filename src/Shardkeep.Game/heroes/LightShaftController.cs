using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The column of light that comes down on a hero levelling up. When it has come down its clip calls
/// <see cref="OnTurnedOn"/>, which runs the callback it was turned on with; while it shines it
/// burns every enemy standing in it.
/// </summary>
public sealed class LightShaftController : CustomBehaviour
{
    public const string START_TRIGGER = "Start";
    public const string STOP_TRIGGER = "Stop";

    public DamageInfo damageInfo = new(40f);

    /// <summary>The burning zone; live only from the shaft's start to its stop.</summary>
    public BoxCollider? zone;

    public ParticleSystem? sparkles;

    private Animator? animator;
    private Action? turnedOnAction;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void TurnOn(Action callback)
    {
        turnedOnAction = callback;
        if (zone is not null)
            zone.Enabled = true;
        sparkles?.Play();
        if (animator?.Controller is null)
        {
            OnTurnedOn();
            return;
        }
        animator.SetTrigger(START_TRIGGER);
    }

    public void TurnOff()
    {
        if (zone is not null)
            zone.Enabled = false;
        sparkles?.Stop();
        animator?.SetTrigger(STOP_TRIGGER);
    }

    /// <summary>Clip event: the shaft has reached the hero.</summary>
    public void OnTurnedOn()
    {
        var action = turnedOnAction;
        turnedOnAction = null;
        action?.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // The receiver sits on the parent of the touched collider (an enemy's contact trigger has a
        // behaviour of its own).
        if (other.SceneObject.CompareTag(GameManager.ENEMY_TAG))
            other.Transform.Parent?.SceneObject.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(damageInfo);
    }
}
