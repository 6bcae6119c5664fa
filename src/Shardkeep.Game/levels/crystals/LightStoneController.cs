using System.Collections;
using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Texts;

namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// One crystal of a level. It starts half charged, corrupts by itself after a quiet spell, is
/// corrupted by the enemies that reach it and healed by the hero who feeds it. Its three layers
/// blend from the corrupted colour to the purest one with the charge, a light edge keeps its shape
/// once it is low, and a meter over it shows the charge; it smokes when nearly lost and shines when
/// fully healed. The container on its parent hears when it is healed or lost.
/// </summary>
public sealed class LightStoneController : CustomBehaviour
{
    /// <summary>How fast the hero's feeding adds charge, per second of game time.</summary>
    public const float HEAL_PER_SECOND = 100f;

    public const string SHINE_TRIGGER = "Shine";

    /// <summary>Below this share of the charge the crystal smokes.</summary>
    public const float SMOKE_THRESHOLD = 0.2f;

    /// <summary>Below this share of the charge the shard's edge is drawn light, so it keeps its shape.</summary>
    public const float RIM_THRESHOLD = 0.35f;

    /// <summary>The damage numbers: 1.5 units above the crystal, red, size 1, half a second.</summary>
    public const float DAMAGE_TEXT_HEIGHT = 1.5f;
    public const float DAMAGE_TEXT_SIZE = 1f;
    public const float DAMAGE_TEXT_LIFETIME = 0.5f;

    /// <summary>Most a self-corruption hit adds to its base.</summary>
    public const float SELF_CORRUPT_RANDOM_DAMAGE = 3f;

    // Made up front: a text made the first time its number shows would allocate in play.
    private static readonly string[] damageTexts = MakeDamageTexts(100);

    public float healthMax = 1000f;
    public float health = 500f;
    public float selfCorruptDelay = 20f;
    public float selfCorruptDamageInterval = 0.5f;
    public float selfCorruptBaseDamage = 1f;
    public Color purestColor = new(1f, 1f, 1f, 1f);
    public Color corruptedColor = new(0.1f, 0f, 0f, 1f);
    public SpriteRenderer? crystalShard;
    public SpriteRenderer? crystalLight;
    public SpriteRenderer? crystalAura;
    public ParticleSystem? smokeEffect;
    public ParticleSystem? lightEffect;
    public LightStoneChargeMeter? chargeMeter;

    /// <summary>The shard's outer edge, untinted, shown while the charge is low.</summary>
    public SpriteRenderer? corruptionRim;

    private LightStoneContainerController? lightStoneContainerController;
    private BoxCollider? feedCollider;
    private BoxCollider? damageCollider;
    private Animator? animator;
    private bool isFullyHealed;
    private bool isFullyCorrupted;
    private float alphaShard = 1f;
    private float alphaLight = 1f;
    private float alphaAura = 1f;
    private float selfCorruptionDelayCountDown;

    public bool IsDamageEnabled { get; set; }

    /// <summary>The current charge; setting it refreshes the look.</summary>
    public float Health
    {
        get => health;
        set
        {
            health = value;
            UpdateHealth();
        }
    }

    public bool IsFullyHealed => isFullyHealed;
    public bool IsFullyCorrupted => isFullyCorrupted;

    /// <summary>The feed zone: the hero feeds the crystal while standing in it.</summary>
    public BoxCollider? Collider => feedCollider;

    /// <summary>Where enemies strike the crystal.</summary>
    public BoxCollider? DamageCollider => damageCollider;

    public LightStoneContainerController? Container => lightStoneContainerController;

    public float SelfCorruptionDelayCountDown => selfCorruptionDelayCountDown;

    /// <summary>The layer colour for a charge share of <paramref name="t"/> (clamped to 0..1).</summary>
    public Color TintAt(float t) => Color.Lerp(corruptedColor, purestColor, t);

    protected override void Awake()
    {
        var parent = Transform.Parent;
        lightStoneContainerController = parent?.SceneObject.GetComponent<LightStoneContainerController>();
        feedCollider = GetComponent<BoxCollider>();
        damageCollider = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>() : null;
        animator = GetComponent<Animator>();
        alphaShard = crystalShard?.Color.A ?? 1f;
        alphaLight = crystalLight?.Color.A ?? 1f;
        alphaAura = crystalAura?.Color.A ?? 1f;
        UpdateHealth();
        feedCollider?.Enabled = true;
        damageCollider?.Enabled = true;
        IsDamageEnabled = true;
        selfCorruptionDelayCountDown = selfCorruptDelay;
        StartTask(SelfCorruptionTask());
    }

    /// <summary>Lowers the charge: a hit by an enemy, or the crystal corrupting by itself.</summary>
    public void Corrupt(float amount)
    {
        // Nothing to take (a negative amount would heal): no number, no sound.
        if (amount <= 0f || !IsDamageEnabled || isFullyHealed || isFullyCorrupted || health <= 0f)
            return;
        health -= amount;
        TextThrower.Instance?.Throw(Transform.Position + new Vector2(0f, DAMAGE_TEXT_HEIGHT), DamageText(amount), GameColors.Red, DAMAGE_TEXT_SIZE, DAMAGE_TEXT_LIFETIME);
        SoundFxManager.Instance?.PlayLightStoneGetDamage(1f);
        if (health <= 0f)
        {
            health = 0f;
            if (GameManager.Instance is not { IsCheatEnabled: true })
            {
                feedCollider?.Enabled = false;
                StopAllTasks();
                lightStoneContainerController?.OnAnyLightStoneCorrupted();
            }
        }
        UpdateHealth();
    }

    /// <summary>Raises the charge: the hero's feeding, or the cheat that skips a level.</summary>
    public void Heal(float amount)
    {
        if (amount <= 0f)
            return;
        selfCorruptionDelayCountDown = selfCorruptDelay;
        if (isFullyHealed)
            return;
        isFullyCorrupted = false;
        health += amount;
        if (health >= healthMax)
        {
            health = healthMax;
            isFullyHealed = true;
            if (animator?.Controller is not null)
                animator.SetTrigger(SHINE_TRIGGER);
            StopAllTasks();
            lightStoneContainerController?.OnAnyLightStoneHealed();
        }
        UpdateHealth();
    }

    /// <summary>Called at the end of the shine animation: the burst of light.</summary>
    public void OnShineAnimationFinished() => lightEffect?.Play();

    /// <summary>Smoke when nearly lost, and the three layers tinted by the charge.</summary>
    private void UpdateHealth()
    {
        var t = healthMax > 0f ? Math.Clamp(health / healthMax, 0f, 1f) : 0f;
        if (smokeEffect is not null)
        {
            if (t < SMOKE_THRESHOLD)
            {
                if (!smokeEffect.IsPlaying)
                    smokeEffect.Play();
            }
            else if (smokeEffect.IsPlaying)
            {
                smokeEffect.Stop();
            }
        }
        chargeMeter?.ShowCharge(t);
        var rim = t < RIM_THRESHOLD;
        if (corruptionRim is not null && corruptionRim.Visible != rim)
            corruptionRim.Visible = rim;
        var tint = TintAt(t);
        crystalShard?.Color = tint.WithAlpha(alphaShard);
        crystalLight?.Color = tint.WithAlpha(alphaLight);
        crystalAura?.Color = tint.WithAlpha(alphaAura);
    }

    private IEnumerator SelfCorruptionTask()
    {
        var time = Host!.Time;
        while (true)
        {
            while (selfCorruptionDelayCountDown > 0f)
            {
                selfCorruptionDelayCountDown -= time.FrameDeltaTime;
                if (selfCorruptionDelayCountDown <= 0f)
                    break;
                yield return null;
            }
            Corrupt(selfCorruptBaseDamage + RandomDamage());
            // The interval waited in place (as WaitForSecondsTask counts it): a nested wait would
            // cost a new iterator every half second of play.
            var elapsed = 0f;
            while (true)
            {
                elapsed += time.FrameDeltaTime;
                yield return null;
                if (elapsed >= selfCorruptDamageInterval)
                    break;
            }
        }
    }

    /// <summary>A real number in [0, 3] from the global source, both ends included.</summary>
    private float RandomDamage() =>
        Host!.Random.Next(0, int.MaxValue) / (float)(int.MaxValue - 1) * SELF_CORRUPT_RANDOM_DAMAGE;

    /// <summary>"-3" for 2.6: the negated amount rounded half to even, texts cached.</summary>
    public static string DamageText(float amount)
    {
        var shown = -(int)MathF.Round(amount, MidpointRounding.ToEven);
        var index = -shown;
        if (index >= 0 && index < damageTexts.Length)
            return damageTexts[index];
        return shown.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeDamageTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
            texts[i] = (-i).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
