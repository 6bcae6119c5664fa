using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.World.Transfer;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// What every enemy shares: taking hits (Fire burns, Ice slows), dying (shrink, sound, rewards, the
/// soul that flies to whoever struck last) and diving into a crystal that is not yet saved. The
/// first child of the enemy's object is its visual: it is what shrinks, tints and faces.
/// </summary>
public abstract class EnemyControllerBase : CustomBehaviour
{
    public const float FIRE_EFFECT_DURATION = 2f;
    public const float ICE_EFFECT_DURATION = 1f;
    public const float ICE_SLOW_FACTOR = 0.7f;

    /// <summary>The animation's move speed runs at half the walking speed.</summary>
    public const float MOVE_SPEED_FACTOR = 0.5f;

    /// <summary>A Fire hit of A burns A / 3 a second on top of the hit.</summary>
    public const float FIRE_DAMAGE_DIVISOR = 3f;

    public const int ELEMENT_PARTICLE_COUNT = 20;
    public const float SHRINK_DURATION = 0.3f;
    public const float SOUL_HEIGHT = 0.75f;
    public const float SOUL_PRE_SIMULATION = 1.5f;
    public const float SOUL_EMISSION_DURATION = 0.5f;
    public const float LARGE_COIN_HEIGHT = 2f;
    public const float MEDIUM_COIN_HEIGHT = 1.5f;
    public const float SMALL_COIN_HEIGHT = 1f;

    public static readonly Color FireTint = new(1f, 0f, 0f, 1f);
    public static readonly Color IceTint = new(0f, 1f, 1f, 1f);

    public BoxCollider? damageCollider;
    public ObjectTemplate? soulTransferEffectTemplate;
    public ParticleSystem? fireEffect;
    public ParticleSystem? iceEffect;
    public ParticleSystem? deathEffect;
    public int obstacleMask;
    public EnemyProperties enemyProperties = new();
    public Transform? targetTransform;
    public EnemyAnimator? enemyAnimator;
    public bool wallEnemy;
    public PlayerController? targetPlayerController;
    public bool stopSpawn;
    public float currentWalkSpeed = 1f;
    public float flySpeed = 1f;
    public float spawnHealthPotPossibility = 0.1f;
    public bool spawnHealthPot;

    /// <summary>What a lucky death drops; the game's health pot unless a template says otherwise.</summary>
    public ObjectTemplate? healthPotTemplate = PickupTemplates.HealthPot;

    public int environmentCheckInternal = 10;

    protected TaskHandle? iceEffectTask;
    protected TaskHandle? fireEffectTask;
    protected TransferDeadParticleEffectController? soulEffectController;
    protected SpriteRenderer[] spriteRenderers = [];
    protected Transform? lastDamageSource;
    protected EnemyPlatformController? enemyPlatformController;
    protected float walkSpeed = 1f;
    protected float damagePerSecond;
    protected bool isFireDamageOverTimeEnabled;
    protected SceneObject? particleEffectContainer;

    private bool deathRewardsGiven;
    private bool isFrozen;
    private bool isDiving;

    /// <summary>Raised when a dead enemy's soul starts on its way.</summary>
    public event Action<TransferDeadParticleEffectController>? SoulSpawned;

    public bool IsDead => enemyAnimator?.IsDead ?? false;
    public bool IsBurning => isFireDamageOverTimeEnabled;
    public bool IsFrozen => isFrozen;
    public bool IsDiving => isDiving;
    public float WalkSpeedNow => walkSpeed;
    public float DamagePerSecond => damagePerSecond;
    public Transform? LastDamageSource => lastDamageSource;
    public TransferDeadParticleEffectController? SoulEffectController => soulEffectController;

    /// <summary>The drawn part: the first child.</summary>
    public Transform? Visual => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    public abstract void SetMoveSpeed(float speed);
    public abstract void SetWalkSpeed(float speed);

    /// <summary>Fills the renderers the elemental tints colour.</summary>
    protected void CollectSpriteRenderers() => spriteRenderers = [.. Transform.GetAllComponents<SpriteRenderer>()];

    public override void ApplyDamage(DamageInfo damageInfo)
    {
        // A diving enemy is already spent on the crystal: it cannot die as well and pay for it.
        if (enemyAnimator is null || enemyAnimator.IsDead || isDiving)
            return;
        if (damageInfo.damageSource is { } source)
            lastDamageSource = source.Transform;
        enemyProperties.Health -= damageInfo.amount;
        if (enemyProperties.Health <= 0f)
        {
            Die(false);
            return;
        }
        // A new hit of an element starts its effect afresh: the one still running would otherwise
        // end early for both, thawing or putting out the enemy while the new hit's time runs.
        switch (damageInfo.element)
        {
            case Element.None:
                enemyAnimator.OnGetDamage();
                break;
            case Element.Fire:
                StopTask(fireEffectTask);
                fireEffectTask = StartFireEffect(damageInfo.amount);
                break;
            case Element.Ice:
                StopTask(iceEffectTask);
                iceEffectTask = StartTask(ApplyEffectTask(ICE_EFFECT_DURATION, IceTint, StartFreezing, StopFreezing));
                break;
        }
    }

    // Apart from the hit: the closure is made only for a fire hit, not on every blow.
    private TaskHandle StartFireEffect(float amount) =>
        StartTask(ApplyEffectTask(FIRE_EFFECT_DURATION, FireTint, () => StartBurning(amount), StopBurning));

    private void StartBurning(float amount)
    {
        damagePerSecond = amount / FIRE_DAMAGE_DIVISOR;
        isFireDamageOverTimeEnabled = true;
        enemyAnimator?.OngetDamageFire();
        PlayElementEffect(fireEffect);
    }

    private void StopBurning()
    {
        isFireDamageOverTimeEnabled = false;
        fireEffect?.Stop();
    }

    // The move speed is set before the walk speed: a flyer keeps one speed for both, and the
    // walking speed is the one that must stand (70 % while frozen, the full speed after).
    private void StartFreezing()
    {
        isFrozen = true;
        enemyAnimator?.OngetDamageIce();
        PlayElementEffect(iceEffect);
        SetMoveSpeed(currentWalkSpeed * ICE_SLOW_FACTOR * MOVE_SPEED_FACTOR);
        SetWalkSpeed(currentWalkSpeed * ICE_SLOW_FACTOR);
    }

    private void StopFreezing()
    {
        SetMoveSpeed(currentWalkSpeed * MOVE_SPEED_FACTOR);
        SetWalkSpeed(currentWalkSpeed);
        isFrozen = false;
        iceEffect?.Stop();
    }

    private static void PlayElementEffect(ParticleSystem? effect)
    {
        if (effect is null)
            return;
        effect.Emit(ELEMENT_PARTICLE_COUNT);
        effect.Play();
    }

    /// <summary>Tints the enemy for the effect's time, with what to do before and after.</summary>
    public IEnumerator ApplyEffectTask(float duration, Color effectColor, Action? beforeEffect, Action? afterEffect)
    {
        beforeEffect?.Invoke();
        Tint(effectColor);
        var time = Host!.Time;
        var elapsed = 0f;
        do
        {
            elapsed += time.FrameDeltaTime;
            yield return null;
        }
        while (elapsed < duration);
        afterEffect?.Invoke();
        // The other element may still hold: its colour stays.
        Tint(isFireDamageOverTimeEnabled ? FireTint : isFrozen ? IceTint : Color.White);
    }

    private void Tint(Color color)
    {
        foreach (var renderer in spriteRenderers)
        {
            if (!renderer.SceneObject.IsDestroyed)
                renderer.Color = color;
        }
    }

    /// <summary>One frame of burning; the subclass calls it while the enemy burns.</summary>
    public void ApplyFireDamage()
    {
        if (enemyAnimator is null || enemyAnimator.IsDead || isDiving)
            return;
        enemyProperties.Health -= damagePerSecond * Host!.Time.FrameDeltaTime;
        if (enemyProperties.Health > 0f)
            return;
        enemyProperties.Health = 0f;
        isFireDamageOverTimeEnabled = false;
        Die(false);
    }

    /// <summary>
    /// Starts dying: a muted death (spawning stopped) is silent and pays nothing; otherwise the
    /// rewards come at the end of the shrink and the soul once the death effect is over.
    /// </summary>
    public virtual void Die(bool isMuted)
    {
        if (isMuted)
            stopSpawn = true;
        else
            SoundFxManager.Instance?.PlayEnemyDied(1f);
        if (damageCollider is not null)
            damageCollider.Enabled = false;
        if (GetComponent<Collider>() is { } ownCollider)
            ownCollider.Enabled = false;
        if (GetComponent<Body>() is { } body)
            body.Simulated = false;
        if (enemyAnimator is not null)
            enemyAnimator.IsDead = true;
        if (enemyPlatformController is not null)
            enemyPlatformController.Enabled = false;
        if (deathEffect is not null && !deathEffect.IsPlaying)
            deathEffect.Play();
        if (Visual is not { } visual)
        {
            GiveDeathRewards(isMuted);
            return;
        }
        var startScale = visual.LocalScale;
        StartTask(LerpTask(t => visual.LocalScale = startScale * (1f - t), () => GiveDeathRewards(isMuted), null, SHRINK_DURATION));
    }

    private void GiveDeathRewards(bool isMuted)
    {
        // Death can be asked for twice (a muted stop during a shrink); it pays once.
        if (deathRewardsGiven || isMuted || stopSpawn)
            return;
        deathRewardsGiven = true;
        var hero = GameManager.Instance?.PlayerInfo?.PlayerController;
        if (hero is null)
            return;
        RecordVictim(hero);
        hero.PlayerExpInfo.AddExp(enemyProperties.Soul);
        SetIfHealthPotCanBeSpawned();
        if (spawnHealthPot && healthPotTemplate is not null)
            Host!.Graph.Instantiate(healthPotTemplate, Transform.Position);
        SpawnCoins();
    }

    /// <summary>The kill goes into the level's record, the lifetime totals and the hero's own record.</summary>
    private void RecordVictim(PlayerController hero) =>
        GamePlayObserver.Instance?.WriteDeadEnemyInfo(hero.playableCharacter, hero.IsSpecialPowerActive, enemyProperties);

    /// <summary>Rolls the health-pot chance; a roll that came out true stays true.</summary>
    public void SetIfHealthPotCanBeSpawned()
    {
        if (Host!.Random.Stream(RandomStreams.DROPS).Value < spawnHealthPotPossibility)
            spawnHealthPot = true;
    }

    /// <summary>Drops coins worth the enemy's coin value, the large ones highest.</summary>
    public void SpawnCoins()
    {
        if (GameManager.Instance is not { } manager)
            return;
        CoinDropper.Split(enemyProperties.Coin, out var large, out var medium, out var small);
        var position = Transform.Position;
        PullCoins(manager.CoinPoolLarge, large, position + new Vector2(0f, LARGE_COIN_HEIGHT));
        PullCoins(manager.CoinPoolMedium, medium, position + new Vector2(0f, MEDIUM_COIN_HEIGHT));
        PullCoins(manager.CoinPoolSmall, small, position + new Vector2(0f, SMALL_COIN_HEIGHT));
    }

    private static void PullCoins(ObjectPooler? pool, int count, Vector2 position)
    {
        if (pool is null)
            return;
        for (var i = 0; i < count; i++)
            pool.Pull().SceneObject.Transform.Position = position;
    }

    /// <summary>Sends the soul on its way to the last damage source (unless muted) and removes the enemy.</summary>
    public void OnDeathAnimationFinish()
    {
        if (SceneObject.IsDestroyed)
            return;
        if (!stopSpawn && soulTransferEffectTemplate is not null)
        {
            var effect = Host!.Graph.Instantiate(soulTransferEffectTemplate, Transform.Position + new Vector2(0f, SOUL_HEIGHT));
            soulEffectController = effect.Transform.ChildCount > 0
                ? effect.Transform.GetChild(0).SceneObject.GetComponent<TransferDeadParticleEffectController>()
                : null;
            AddToEffectContainer(effect);
            if (soulEffectController is not null)
            {
                soulEffectController.soul = enemyProperties.Soul;
                soulEffectController.destinationPoint = lastDamageSource;
                soulEffectController.destinationPointOffset = new Vector2(0f, SOUL_HEIGHT);
                soulEffectController.duration = SOUL_EMISSION_DURATION;
                if (soulEffectController.GetComponent<ParticleSystem>() is { } particles)
                {
                    particles.Looping = false;
                    particles.Simulate(SOUL_PRE_SIMULATION);
                    particles.Play();
                }
                SoulSpawned?.Invoke(soulEffectController);
            }
        }
        Destroy(SceneObject);
    }

    /// <summary>Puts a loose effect under the shared container, making the container when there is none.</summary>
    public void AddToEffectContainer(SceneObject effect)
    {
        if (particleEffectContainer is null || particleEffectContainer.IsDestroyed)
        {
            particleEffectContainer = Host!.Graph.FindWithTag(GameManager.PARTICLE_EFFECT_CONTAINER_TAG);
            if (particleEffectContainer is null)
            {
                particleEffectContainer = Host.Graph.Create(GameManager.PARTICLE_EFFECT_CONTAINER_TAG);
                particleEffectContainer.Tag = GameManager.PARTICLE_EFFECT_CONTAINER_TAG;
            }
        }
        effect.Transform.SetParent(particleEffectContainer.Transform);
    }

    /// <summary>
    /// Dives into a crystal that is not yet saved: corrupts it by the enemy's damage once and
    /// vanishes without death, soul, statistics or drops. False when there was nothing to dive into.
    /// </summary>
    public bool HandleLightStone(Collider other)
    {
        if (isDiving || IsDead || !other.SceneObject.CompareTag(GameManager.LIGHT_STONE_TAG))
            return false;
        var crystal = other.SceneObject.GetComponentInParent<LightStoneController>();
        if (crystal is null || crystal.IsFullyHealed)
            return false;
        isDiving = true;
        isFireDamageOverTimeEnabled = false;
        if (GetComponent<Body>() is { } body)
            body.Simulated = false;
        if (GetComponent<Collider>() is { } ownCollider)
            ownCollider.Enabled = false;
        crystal.Corrupt(enemyProperties.Damage);
        SetWalkSpeed(0f);
        if (Visual is { } visual)
            ShrinkInto(visual, crystal.Transform.Position);
        else
            Destroy(SceneObject);
        return true;
    }

    // Apart from the trigger check: the closure is made only for a dive, not on every contact.
    private void ShrinkInto(Transform visual, Vector2 crystalPosition)
    {
        var startScale = visual.LocalScale;
        var startPosition = visual.Position;
        StartTask(LerpTask(t =>
        {
            visual.LocalScale = startScale * (1f - t);
            visual.Position = Vector2.Lerp(startPosition, crystalPosition, t);
        }, () => Destroy(SceneObject), null, SHRINK_DURATION));
    }

    /// <summary>Once a frame: a dead enemy whose death effect is over hands its soul on.</summary>
    protected void CheckDeathFinished()
    {
        if (IsDead && (deathEffect is null || !deathEffect.IsPlaying))
            OnDeathAnimationFinish();
    }
}
