using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>
/// The Knight's sword wave: a crescent that cuts through every enemy in its way, fades after
/// <see cref="PlayerProjectileController.LIFETIME"/> seconds and returns once its sparks are gone.
/// </summary>
public sealed class SwordWaveProjectileController : PlayerProjectileController
{
    public ParticleSystem? effect;
    public SpriteRenderer? spriteRenderer;

    protected override void Awake()
    {
        base.Awake();
        effect = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnEnable()
    {
        spriteRenderer?.Visible = true;
        effect?.Play();
        StartTask(FadeTask());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        effect?.Stop(clear: true);
    }

    public override void Throw(float direction)
    {
        Transform.LocalScale = new Vector2(direction, Transform.LocalScale.Y);
        Launch(new Vector2(SPEED * direction, 0f));
        effect?.Play();
    }

    /// <summary>Shines for its lifetime, then fades out and goes back once the last spark has died.</summary>
    private IEnumerator FadeTask()
    {
        yield return WaitForSecondsTask(LIFETIME);
        spriteRenderer?.Visible = false;
        effect?.Stop();
        if (damageCollider is not null)
            damageCollider.Enabled = false;
        while (effect is not null && effect.IsAlive())
            yield return null;
        ReturnToPool();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // It does not stop: every enemy it passes takes the hit.
        if (CanHit(other))
            DealDamage(other, MAGIC_DAMAGE_FACTOR, Element.None);
    }
}
