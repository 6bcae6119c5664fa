using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Game.World.Throwables;
using Shardkeep.Game.World.Transfer;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The base of the five heroes: running values (health, souls, damage), damage and death, pickups,
/// feeding the crystal the hero stands at (souls first, then health down to half), the timed pickup
/// effects, the special power's timing, the level-up sequence and the hooks movement, input and
/// combat are built on. The hero's object is a child of a root that survives scene loads.
/// </summary>
public abstract class PlayerController : CustomBehaviour, ISalutingHero, World.Weather.IHeroHealth
{
    public const string PLAYER_NAME = "Player";

    /// <summary>Health points a held heal button pours into a crystal per second.</summary>
    public const float HEAL_PER_SECOND = 100f;

    /// <summary>Game seconds after a survived hit during which no damage lands.</summary>
    public const float DAMAGE_WINDOW = 1f;

    /// <summary>Game seconds the peace, speed-boost and invulnerability pickups last.</summary>
    public const float PICKUP_EFFECT_DURATION = 10f;

    /// <summary>Speed added while a speed boost runs.</summary>
    public const float SPEED_BOOST = 5f;

    /// <summary>Height above the feet at which the transfer effects sit.</summary>
    public const float TRANSFER_EFFECT_HEIGHT = 0.75f;

    public PlayableCharacter playableCharacter;
    public SpecialPowerProperties specialPowerProperties = new(10f, 15f, 50f);
    public Transform? throwableSpawnPoint;
    public ObjectTemplate? healthParticleEffectTemplate;
    public ObjectTemplate? soulParticleEffectTemplate;
    public LightShaftController? lightShaftController;
    public int characterStartingLevel = 1;
    public PlayerInvulnerabilityController? invulnerabilityController;
    public ParticleSystem? peaceParticleEffect;
    public ParticleSystem? deathEffect;

    /// <summary>The melee weapon's hit box; live only on the swing frames of the attack clips.</summary>
    public BoxCollider? weaponCollider;

    /// <summary>Where the hit box sits, facing right; mirrored for a hero facing left.</summary>
    public Vector2 weaponColliderOffset = new(0.7f, 0.7f);

    /// <summary>Clones in each hero's pool of special projectiles.</summary>
    public const int PROJECTILE_POOL_SIZE = 25;

    /// <summary>The pool of the hero's special projectile, made at creation and gone with the hero.</summary>
    protected ObjectPooler? specialProjectilePooler;

    protected TransferParticleEffectController? healthTransferEffectController;
    protected TransferParticleEffectController? soulTransferEffectController;
    protected bool isSpecialPowerCooledDown = true;
    public WeaponInventoryItem currentThrowableWeapon = new();
    protected ObjectPooler? throwablePooler;
    protected Body? body;
    protected BoxCollider? bodyCollider;
    protected Animator? animator;
    protected PlatformBehaviour? platformBehaviour;
    protected PlayerInputController? inputController;
    protected TaskHandle? specialPowerTask;
    private TaskHandle? coolDownTask;
    protected TaskHandle? speedBoostTask;
    protected bool canThrow = true;
    protected float throwableCooldown = 0.25f;
    protected float remainingSoulsToAdd;
    protected float throwableDamageFactor = 1f;
    protected bool isPeaceEffectActive;
    protected bool isTouchingLightStone;
    protected bool isEnteredLightStone;
    protected bool isSpeedBoostActive;
    protected int lightStoneControllerIndex = -1;
    private bool isDuplicate;
    private Action? onHeldWeaponLeftSlot;

    // The hit window and the throw gate count down in the frame step rather than in timed tasks:
    // they start many times a level, and a countdown costs nothing each time.
    private float damageWindowLeft;
    private DamageHold damageHolds;
    private float throwCooldownLeft;

    public InputPlayer? Player { get; private set; }
    public AnimatorBase? AnimatorBase { get; protected set; }
    public PlayerExpInfo PlayerExpInfo { get; private set; } = null!;
    public PlayerCharacterProperties CharacterProperties { get; private set; } = new();
    public PlayerCharacterAttributes CharacterAttributes { get; protected set; } = new(0, 0, 0, 0);
    public PlayerGaugesController? GaugeController { get; private set; }
    public bool HealLightStone { get; set; }
    public bool SoulTransferButtonReleased { get; set; }
    public bool IsLevelingUp { get; private set; }
    public bool IsLevelFinished { get; set; }
    public Action? LevelUpStartAction { get; set; }
    public Action? LevelUpEndAction { get; set; }

    /// <summary>Whether the hero obeys input; menus, salute, level-up, demon, dash and death lock it.</summary>
    public LockableBool IsInputEnabled { get; private set; } = new(true);

    /// <summary>
    /// False in the window after a hit and while any scripted moment holds damage off. Setting it
    /// is the outside scene's own hold, and ends a running hit window either way, so a hit taken
    /// just before the scene cannot switch damage back on in its middle.
    /// </summary>
    public bool IsDamageEnabled
    {
        get => damageHolds == DamageHold.None && damageWindowLeft <= 0f;
        set
        {
            damageWindowLeft = 0f;
            if (value)
                ReleaseDamage(DamageHold.Scene);
            else
                damageHolds |= DamageHold.Scene;
        }
    }

    public PlatformBehaviour? PlatformBehaviour => platformBehaviour;
    public string PlayerName => PLAYER_NAME;
    public bool IsDead => AnimatorBase?.IsDead ?? false;
    public bool IsSpecialPowerActive => AnimatorBase?.IsSpecialPowerActive ?? false;
    public bool IsSpecialPowerCooledDown => isSpecialPowerCooledDown;
    public bool IsPeaceEffectActive => isPeaceEffectActive;
    public bool IsSpeedBoostActive => isSpeedBoostActive;
    public bool CanThrow => canThrow;
    public float ThrowableDamageFactor => throwableDamageFactor;
    public float RemainingSoulsToAdd => remainingSoulsToAdd;
    public int LightStoneControllerIndex => lightStoneControllerIndex;
    public ObjectPooler? ThrowablePooler => throwablePooler;
    public TransferParticleEffectController? HealthTransferEffect => healthTransferEffectController;
    public TransferParticleEffectController? SoulTransferEffect => soulTransferEffectController;

    /// <summary>The facing used for every throw: 1 right, −1 left.</summary>
    public int FacingDirection => platformBehaviour?.direction ?? 1;

    float World.Weather.IHeroHealth.HealthMax => CharacterProperties.HealthMax;

    // ---- creation -------------------------------------------------------------------------

    /// <summary>
    /// Becomes the class's one hero, or removes its own root when one already plays. Returns false
    /// for a duplicate, which must do nothing else.
    /// </summary>
    protected bool ClaimInstance<T>(ref T? instance) where T : PlayerController
    {
        if (instance is not null && !instance.SceneObject.IsDestroyed)
        {
            isDuplicate = true;
            var root = Transform.Parent?.SceneObject ?? SceneObject;
            root.SetActive(false);
            Host!.Graph.Destroy(root);
            return false;
        }
        instance = (T)this;
        Host!.Graph.KeepAcrossSceneLoads(Transform.Root.SceneObject);
        return true;
    }

    protected bool IsDuplicate => isDuplicate;

    /// <summary>The creation hook: the components of the hero's own object.</summary>
    protected virtual void OnCreated()
    {
        body = GetComponent<Body>();
        bodyCollider = GetComponent<BoxCollider>();
        animator = GetComponent<Animator>();
        platformBehaviour = GetComponent<PlatformBehaviour>();
        inputController = GetComponent<PlayerInputController>();
        invulnerabilityController ??= GetComponent<PlayerInvulnerabilityController>();
        CharacterAttributes = new PlayerCharacterAttributes(playableCharacter);
        // Made with its handler at once, so a lock taken before the first frame still stops the input.
        IsInputEnabled = new LockableBool(true, null, OnInputEnabledChanged);
    }

    protected override void Start()
    {
        if (!isDuplicate)
            Initialize();
    }

    public void Initialize()
    {
        PlayerExpInfo = new PlayerExpInfo(this, OnLevelUp, characterStartingLevel);
        Player = Host!.Input.GetPlayer(GameInput.PLAYER_NAME);
        CharacterProperties = new PlayerCharacterProperties();
        if (ScreenGaugesController.Instance is { } screens)
        {
            GaugeController = screens.GetPlayerGaugesController();
            screens.ShowStatsPanelGauge();
        }
        GaugeController?.UpdateAll();
        GaugeController?.InitializeInventoryGaugeSlots();
        healthTransferEffectController = CreateTransferEffect(healthParticleEffectTemplate);
        soulTransferEffectController = CreateTransferEffect(soulParticleEffectTemplate);
        UpdateCharacterProperties(true);
        TouchItemStateController.Instance?.SetIconsForCharacter(playableCharacter);
    }

    private TransferParticleEffectController? CreateTransferEffect(ObjectTemplate? template)
    {
        if (template is null)
            return null;
        var position = Transform.Position + new Vector2(0f, TRANSFER_EFFECT_HEIGHT);
        var clone = Host!.Graph.Instantiate(template, position, 0f, Transform);
        var first = clone.Transform.ChildCount > 0 ? clone.Transform.GetChild(0).SceneObject : clone;
        return first.GetComponent<TransferParticleEffectController>();
    }

    protected override void OnDestroy()
    {
        if (isDuplicate)
            return;
        StopAllTasks();
        specialProjectilePooler?.Destroy();
        // The stack stays in the inventory for the next hero; it must not call back into this one.
        currentThrowableWeapon.LeftSlotAction -= onHeldWeaponLeftSlot;
    }

    // ---- running values --------------------------------------------------------------------

    /// <summary>Derives health, souls, damage, speed and the throw factor from the attributes.</summary>
    public void UpdateCharacterProperties(bool setHealthToMax)
    {
        var properties = CharacterProperties;
        properties.HealthMax = PlayerCharacterProperties.HEALTH_BASE + 50 * CharacterAttributes.Health;
        properties.SoulMax = PlayerCharacterProperties.SOUL_BASE + 50 * CharacterAttributes.Magic;
        if (setHealthToMax || CharacterAttributes.IsHealthUpgraded)
            properties.Health = properties.HealthMax;
        properties.Damage = PlayerCharacterProperties.DAMAGE_BASE + 50 * CharacterAttributes.Damage;
        SetMoveSpeed();
        GaugeController?.UpdateHealth();
        GaugeController?.UpdateSoul();
        throwableDamageFactor = 1f + 0.1f * CharacterAttributes.Damage;
    }

    public void SetMoveSpeed()
    {
        if (platformBehaviour is null)
            return;
        platformBehaviour.MoveSpeed = PlayerCharacterProperties.SPEED_BASE + 0.5f * CharacterAttributes.Speed + (isSpeedBoostActive ? SPEED_BOOST : 0f);
    }

    public void AddSoul(float amount)
    {
        var properties = CharacterProperties;
        if (properties.Soul + amount > properties.SoulMax)
        {
            properties.Soul = properties.SoulMax;
            remainingSoulsToAdd = 0f;
        }
        else
        {
            properties.Soul += amount;
        }
        GaugeController?.UpdateSoul();
    }

    public void SpendSoul(float amount)
    {
        CharacterProperties.Soul = MathF.Max(0f, CharacterProperties.Soul - amount);
        GaugeController?.UpdateSoul();
    }

    /// <summary>Souls of a dead enemy; they flow in over the next frames.</summary>
    public void TransferSouls(float amount) => remainingSoulsToAdd += amount;

    // ---- every frame ------------------------------------------------------------------------

    protected override void Update()
    {
        if (isDuplicate || IsDead)
            return;
        var frameTime = Host!.Time.FrameDeltaTime;
        if (damageWindowLeft > 0f)
            damageWindowLeft -= frameTime;
        CountDown(ref throwCooldownLeft, frameTime, ref canThrow);
        if (remainingSoulsToAdd > 0.1f)
        {
            var step = remainingSoulsToAdd * 4f * frameTime;
            remainingSoulsToAdd -= step;
            AddSoul(step);
        }
        else
        {
            remainingSoulsToAdd = 0f;
        }

        if (HealLightStone && isEnteredLightStone && isTouchingLightStone)
            HealTheLightStone();
        else if (IsTransferPlaying(healthTransferEffectController) || IsTransferPlaying(soulTransferEffectController))
            StopTransferEffects();

        if (TouchItemStateController.Instance is { } touch)
        {
            touch.ActivateSpecailPowerButton(IsSpecialPowerActivationPossible());
            touch.ShowSpecialPowerCost(specialPowerProperties.cost, CharacterProperties.Soul < specialPowerProperties.cost);
            touch.ActivateThrowButton(IsSpecialPowerActive || currentThrowableWeapon.quantity > 0);
        }
    }

    /// <summary>Turns damage off for a scripted moment (salute, level-up, dash) until it lets go.</summary>
    protected void SuspendDamage(DamageHold hold)
    {
        damageHolds |= hold;
        damageWindowLeft = 0f;
    }

    /// <summary>The moment is over; damage comes back only when no other moment holds it.</summary>
    protected void ReleaseDamage(DamageHold hold) => damageHolds &= ~hold;

    /// <summary>Runs a countdown and sets <paramref name="flag"/> when it reaches 0.</summary>
    private static void CountDown(ref float left, float frameTime, ref bool flag)
    {
        if (left <= 0f)
            return;
        left -= frameTime;
        if (left <= 0f)
            flag = true;
    }

    private static bool IsTransferPlaying(TransferParticleEffectController? effect) => effect?.ParticleSystem is { IsPlaying: true };

    private void StopTransferEffects()
    {
        healthTransferEffectController?.SetRunningState(false);
        soulTransferEffectController?.SetRunningState(false);
    }

    // ---- crystals ---------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!isDuplicate)
            TouchLightStone(other);
    }

    /// <summary>Every physics step in a crystal's feed zone, the first included.</summary>
    private bool TouchLightStone(Collider other)
    {
        if (!other.SceneObject.CompareTag(GameManager.LIGHT_STONE_TAG))
            return false;
        if (!isEnteredLightStone)
        {
            var stone = other.GetComponentInParent<LightStoneController>();
            lightStoneControllerIndex = stone is not null && LightStoneContainerController.Instance is { } container
                ? container.lightStoneControllerList.IndexOf(stone)
                : -1;
            HandleEnterLightStone();
        }
        isTouchingLightStone = true;
        return true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isDuplicate && other.SceneObject.CompareTag(GameManager.LIGHT_STONE_TAG))
            HandleExitLightStone();
    }

    public virtual void HandleEnterLightStone()
    {
        isEnteredLightStone = true;
        SoulTransferButtonReleased = false;
        SetHealButtonInteractable(true);
    }

    public virtual void HandleExitLightStone()
    {
        isEnteredLightStone = false;
        isTouchingLightStone = false;
        StopTransferEffects();
        SetHealButtonInteractable(false);
    }

    private static void SetHealButtonInteractable(bool interactable)
    {
        if (TouchItemStateController.Instance?.healLightStoneButton is { } button)
            button.Interactable = interactable;
    }

    /// <summary>Pours up to 100 health a second into the touched crystal, paid by souls, then health.</summary>
    public virtual void HealTheLightStone()
    {
        var stones = LightStoneContainerController.Instance?.lightStoneControllerList;
        if (stones is null || lightStoneControllerIndex < 0 || lightStoneControllerIndex >= stones.Count)
            return;
        var stone = stones[lightStoneControllerIndex];
        var frameTime = Host!.Time.FrameDeltaTime;
        var amount = HEAL_PER_SECOND * frameTime;
        if (healthTransferEffectController is { destinationPoint: null } || soulTransferEffectController is { destinationPoint: null })
        {
            if (healthTransferEffectController is not null)
                healthTransferEffectController.destinationPoint = stone.Transform;
            if (soulTransferEffectController is not null)
                soulTransferEffectController.destinationPoint = stone.Transform;
        }
        if (stone.Health < stone.healthMax && amount > 0f)
        {
            if (stone.Health + amount > stone.healthMax)
                amount = stone.healthMax - stone.Health;
            DrainSoul(ref amount);
            if (amount > 0f)
            {
                stone.Heal(amount);
                PlayerExpInfo.AddExp(0.1 * amount + Math.Pow(PlayerExpInfo.Level + 1, GameManager.GENERIC_EXP_FACTOR) * frameTime);
            }
        }
        else
        {
            StopTransferEffects();
        }
    }

    /// <summary>
    /// Pays <paramref name="amount"/> with souls; when they run out, with health, but only after the
    /// button was released and pressed again, and never below half of the maximum health.
    /// </summary>
    public virtual void DrainSoul(ref float amount)
    {
        var properties = CharacterProperties;
        var half = 0.5f * properties.HealthMax;
        float unpaid;
        var soulSystem = soulTransferEffectController?.ParticleSystem;
        var healthSystem = healthTransferEffectController?.ParticleSystem;
        if (properties.Soul >= amount)
        {
            properties.Soul -= amount;
            if (soulSystem is { IsPlaying: false })
            {
                healthSystem?.Stop();
                soulSystem.Play();
            }
            GaugeController?.UpdateSoul();
            SoulTransferButtonReleased = false;
            unpaid = 0f;
        }
        else
        {
            unpaid = amount - properties.Soul;
            properties.Soul = 0f;
            GaugeController?.UpdateSoul();
            if (soulSystem is { IsPlaying: true })
                soulSystem.Stop();
            if (SoulTransferButtonReleased && properties.Health > half)
            {
                if (healthSystem is { IsPlaying: false })
                    healthSystem.Play();
                if (properties.Health - unpaid >= half)
                {
                    properties.Health -= unpaid;
                    unpaid = 0f;
                }
                else
                {
                    unpaid -= properties.Health - half;
                    properties.Health = half;
                }
                GaugeController?.UpdateHealth();
            }
            else if (healthSystem is { IsPlaying: true })
            {
                healthSystem.Stop();
            }
        }
        amount -= unpaid;
    }

    // ---- damage and death -------------------------------------------------------------------

    public override void ApplyDamage(DamageInfo damageInfo) => ApplyCommonDamage(damageInfo.amount);

    /// <summary>The damage rule every hero shares; only the amount counts.</summary>
    protected void ApplyCommonDamage(float amount)
    {
        if (isDuplicate || amount <= 0f || IsDead || invulnerabilityController is { IsInvulnerabilityActive: true } || !IsDamageEnabled || IsLevelFinished)
            return;
        SoundFxManager.Instance?.PlayPlayerGetDamage(0.3f);
        // The hit interrupts any swing, which then never reaches its closing event.
        DisableWeaponDamage();
        var properties = CharacterProperties;
        properties.Health -= amount;
        if (properties.Health > 0f)
        {
            GaugeController?.UpdateHealth();
            AnimatorBase?.GetDamage();
            damageWindowLeft = DAMAGE_WINDOW;
            return;
        }
        properties.Health = 0f;
        GaugeController?.UpdateHealth();
        if (GameManager.Instance?.IsCheatEnabled != true)
            HandleDeath(false);
    }

    public virtual void HandleDeath(bool wasDemon)
    {
        if (GamePlayObserver.Instance is { } observer)
            observer.TotalPlayerDeathCount++;
        SoundFxManager.Instance?.PlayPlayerDied(1f);
        invulnerabilityController?.Stop();
        StopAllTasks();
        specialPowerTask = null;
        speedBoostTask = null;
        coolDownTask = null;
        if (!wasDemon)
            IsInputEnabled.SetState(false, CallReason.Death);
        DeactivateSpecialPower();
        isSpecialPowerCooledDown = true;
        if (AnimatorBase is not null)
            AnimatorBase.IsDead = true;
        healthTransferEffectController?.ParticleSystem?.Stop();
        soulTransferEffectController?.ParticleSystem?.Stop();
        isPeaceEffectActive = false;
        peaceParticleEffect?.Stop();
        Host!.Input.ResetAxes();
        GameManager.Instance?.OnAnyPlayerDied();
        var root = Transform.Parent?.SceneObject ?? SceneObject;
        Destroy(root, 2f);
    }

    // ---- pickups ----------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDuplicate || TouchLightStone(other) || IsDead)
            return;
        _ = HandleHealthPotPickup(other)
            || HandlePoisonPotPickup(other)
            || HandleExperiencePotPickup(other)
            || HandlePeacePotPickup(other)
            || HandleSpeedBoostPickup(other)
            || HandleInvulnerabilityOrbPickup(other)
            || HandleCoinPickup(other);
    }

    private static bool Is(Collider other, string tag) => other.SceneObject.CompareTag(tag);

    private static void Consume(Collider other) => other.GetComponentInParent<ConsumableController>()?.Destroy();

    public virtual bool HandleCoinPickup(Collider other)
    {
        if (!Is(other, GameManager.COIN_TAG))
            return false;
        var amount = other.GetComponentInParent<CoinController>()?.PickUp() ?? 0;
        CurrencyManager.Instance?.AddCoin(amount);
        GaugeController?.UpdateCoins();
        SoundFxManager.Instance?.PlayPlayerCoinPickup(1f);
        return true;
    }

    public virtual bool HandleHealthPotPickup(Collider other)
    {
        if (!Is(other, GameManager.HEALTH_POT_TAG))
            return false;
        var properties = CharacterProperties;
        if (properties.Health < properties.HealthMax)
        {
            Consume(other);
            properties.Health = MathF.Min(properties.HealthMax, properties.Health + 0.25f * properties.HealthMax);
            GaugeController?.UpdateHealth();
            SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
        }
        return true;
    }

    public virtual bool HandlePoisonPotPickup(Collider other)
    {
        if (!Is(other, GameManager.POISON_POT_TAG))
            return false;
        Consume(other);
        SoundFxManager.Instance?.PlayPlayerBadCollectiblePickup(1f);
        ApplyDamage(new DamageInfo(0.5f * CharacterProperties.HealthMax));
        return true;
    }

    public virtual bool HandleExperiencePotPickup(Collider other)
    {
        if (!Is(other, GameManager.EXPERIENCE_POT_TAG))
            return false;
        Consume(other);
        SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
        PlayerExpInfo.AddExp(0.25 * PlayerExpInfo.RequiredExp);
        return true;
    }

    public virtual bool HandlePeacePotPickup(Collider other)
    {
        if (!Is(other, GameManager.PEACE_POT_TAG))
            return false;
        Consume(other);
        SoundFxManager.Instance?.PlayPlayerBadCollectiblePickup(1f);
        if (GamePlayObserver.Instance is { } observer)
            observer.TotalCollectedPeacePotCount++;
        isPeaceEffectActive = true;
        peaceParticleEffect?.Play();
        StartDelayed(PICKUP_EFFECT_DURATION, () =>
        {
            isPeaceEffectActive = false;
            peaceParticleEffect?.Stop();
        });
        return true;
    }

    public virtual bool HandleSpeedBoostPickup(Collider other)
    {
        if (isSpeedBoostActive || !Is(other, GameManager.SPEED_BOOST_TAG))
            return false;
        Consume(other);
        SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
        StartSpeedBoost(PICKUP_EFFECT_DURATION);
        return true;
    }

    public virtual bool HandleInvulnerabilityOrbPickup(Collider other)
    {
        if (invulnerabilityController is { IsInvulnerabilityActive: true } || !Is(other, GameManager.INVULNERABILITY_ORB_TAG))
            return false;
        Consume(other);
        SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
        invulnerabilityController?.StartByOrbPickup();
        return true;
    }

    private void StartSpeedBoost(float seconds)
    {
        isSpeedBoostActive = true;
        SetMoveSpeed();
        speedBoostTask = StartDelayed(seconds, () =>
        {
            isSpeedBoostActive = false;
            SetMoveSpeed();
            speedBoostTask = null;
        });
    }

    public void StopSpeedBoost()
    {
        StopTask(speedBoostTask);
        speedBoostTask = null;
        isSpeedBoostActive = false;
        SetMoveSpeed();
    }

    public void StopInvulnerability() => invulnerabilityController?.Stop();

    /// <summary>Uses a consumable from a HUD slot; false when it cannot be used now.</summary>
    public bool OnGenericSlotItemSelected(GenericInventoryItem item)
    {
        if (IsDead || isDuplicate)
            return false;
        var properties = CharacterProperties;
        switch (item.itemType)
        {
            case GenericItemType.HealthPotion when properties.Health < properties.HealthMax:
                SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
                properties.Health = MathF.Min(properties.HealthMax, properties.Health + 0.25f * properties.HealthMax);
                GaugeController?.UpdateHealth();
                return true;
            case GenericItemType.InvulnerabilityOrb when invulnerabilityController is { IsInvulnerabilityActive: false }:
                SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
                invulnerabilityController.StartByOrbPickup();
                return true;
            case GenericItemType.SpeedBoost when !isSpeedBoostActive:
                SoundFxManager.Instance?.PlayPlayerHealthPotPickup(1f);
                StartSpeedBoost(item.coolDown);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Makes the stack the thrown weapon and takes the matching pool.</summary>
    public void OnWeaponSlotItemSelected(WeaponInventoryItem weapon)
    {
        // Only a stack still in its slot can be thrown: the hero lets go of one taken out.
        onHeldWeaponLeftSlot ??= OnHeldWeaponLeftSlot;
        currentThrowableWeapon.LeftSlotAction -= onHeldWeaponLeftSlot;
        weapon.LeftSlotAction -= onHeldWeaponLeftSlot;
        weapon.LeftSlotAction += onHeldWeaponLeftSlot;
        currentThrowableWeapon = weapon;
        throwablePooler = GameManager.Instance?.ThrowablePoolManager is { } pools && pools.objectPoolerDict.TryGetValue(weapon.weaponType, out var pool)
            ? pool
            : null;
    }

    /// <summary>The held stack left its slot: the hand empties and the HUD offers the next weapon.</summary>
    private void OnHeldWeaponLeftSlot()
    {
        OnWeaponSlotItemSelected(new WeaponInventoryItem());
        if (GaugeController is not { } gauges)
            return;
        foreach (var view in gauges.gaugeSlotItemControllers)
            view.CheckAndFixEmptySlot();
        if (gauges.gaugeSlotItemControllers.Count > 0)
            gauges.gaugeSlotItemControllers[0].SelectFirstWeaponSlot();
    }

    // ---- movement and combat hooks ----------------------------------------------------------

    public virtual void SetWalking(bool isWalking)
    {
        if (AnimatorBase is not null)
            AnimatorBase.IsWalking = isWalking;
    }

    public virtual void OnJump()
    {
        if (AnimatorBase is null)
            return;
        AnimatorBase.IsFalling = false;
        AnimatorBase.Jump();
    }

    public virtual void AttackIfPossible()
    {
        if (!isPeaceEffectActive)
            Attack();
    }

    public virtual void Attack() => AnimatorBase?.Attack();

    /// <summary>The throw request: the power's projectile while it runs, else the selected weapon.</summary>
    public abstract void Throw();

    /// <summary>The rule every hero's <see cref="Throw"/> follows.</summary>
    protected void ThrowIfPossible()
    {
        if (isPeaceEffectActive)
            return;
        if (IsSpecialPowerActive)
        {
            ThrowSpecial();
            return;
        }
        if (currentThrowableWeapon.quantity > 0 && canThrow)
        {
            ThrowRegular(FacingDirection);
            currentThrowableWeapon.quantity -= 1;
            currentThrowableWeapon.QuantityChangedAction?.Invoke();
        }
    }

    /// <summary>Throws the selected inventory weapon from the spawn point.</summary>
    public virtual void ThrowRegular(int direction)
    {
        SoundFxManager.Instance?.PlayPlayerThrow(1f);
        AnimatorBase?.Throw();
        if (throwablePooler is not null)
        {
            var info = throwablePooler.Pull();
            info.SceneObject.Transform.Position = (throwableSpawnPoint ?? Transform).Position;
            if (info.SceneObject.GetComponentInChildren<ThrowableController>() is { } throwable)
            {
                throwable.Owner = SceneObject;
                throwable.Throw(direction < 0 ? Direction.Left : Direction.Right, throwableDamageFactor, currentThrowableWeapon.weaponElement);
            }
        }
        canThrow = false;
        throwCooldownLeft = throwableCooldown;
    }

    public virtual void ThrowSpecial() => AnimatorBase?.Throw();

    public virtual void OnFall()
    {
        if (AnimatorBase is not null)
            AnimatorBase.IsFalling = true;
    }

    public virtual void OnGrounded()
    {
        if (AnimatorBase is not null)
            AnimatorBase.IsFalling = false;
    }

    /// <summary>Clip event: the swing frame begins, the weapon hurts.</summary>
    public void EnableWeaponDamage()
    {
        if (weaponCollider is null)
            return;
        weaponCollider.Offset = new Vector2(weaponColliderOffset.X * FacingDirection, weaponColliderOffset.Y);
        weaponCollider.Enabled = true;
    }

    /// <summary>Clip event: the swing is over.</summary>
    public void DisableWeaponDamage()
    {
        if (weaponCollider is not null)
            weaponCollider.Enabled = false;
    }

    /// <summary>Makes the pool of the hero's special projectile, kept across levels.</summary>
    protected void CreateSpecialProjectilePool(ObjectTemplate? template) =>
        specialProjectilePooler = template is null ? null : new ObjectPooler(template, PROJECTILE_POOL_SIZE, keepAcrossSceneLoads: true);

    /// <summary>Pulls a special projectile and places it by the hero, on the side the hero faces.</summary>
    protected T? LaunchProjectile<T>(Vector2 templateOffset, bool playThrowSound) where T : Projectiles.PlayerProjectileController
    {
        if (specialProjectilePooler is not { } pool)
            return null;
        if (playThrowSound)
            SoundFxManager.Instance?.PlayPlayerThrow(1f);
        var direction = FacingDirection;
        var info = pool.Pull();
        info.SceneObject.Transform.Position = Transform.Position + new Vector2(templateOffset.X * direction, templateOffset.Y);
        var projectile = info.SceneObject.GetComponentInChildren<T>();
        if (projectile is not null)
            projectile.Owner = SceneObject;
        return projectile;
    }

    /// <summary>The attack sound of a melee clip's swing frame.</summary>
    protected static void PlayAttackSound() => SoundFxManager.Instance?.PlayPlayerAttack(1f);

    // ---- special power ----------------------------------------------------------------------

    public bool IsSpecialPowerActivationPossible() =>
        !IsSpecialPowerActive && isSpecialPowerCooledDown && CharacterProperties.Soul >= specialPowerProperties.cost;

    public void ActivateSpecialPowerIfPossible()
    {
        if (IsSpecialPowerActivationPossible())
            ActivateSpecialPower();
    }

    /// <summary>Counts and announces the power, pays for it and starts its timer; heroes add their effects.</summary>
    public virtual void ActivateSpecialPower()
    {
        if (GamePlayObserver.Instance is { } observer)
            observer.TotalSpecialPowerUsageCount++;
        TouchItemStateController.Instance?.ActivateSpecialPower();
        SoundFxManager.Instance?.PlayPlayerActivateSpecialPower(1f);
        SpendSoul(specialPowerProperties.cost);
        if (AnimatorBase is not null)
            AnimatorBase.IsSpecialPowerActive = true;
        isSpecialPowerCooledDown = false;
        StopCoolDown();
        PlaySpecialPowerEffects();
        StopTask(specialPowerTask);
        specialPowerTask = StartTask(SpecialPowerTimerTask());
    }

    /// <summary>The hero's own power effects, started at activation.</summary>
    protected virtual void PlaySpecialPowerEffects()
    {
    }

    private IEnumerator SpecialPowerTimerTask()
    {
        yield return WaitForSecondsTask(specialPowerProperties.duration);
        specialPowerTask = null;
        OnSpecialPowerTimeUp();
        canThrow = true;
        throwCooldownLeft = 0f;
    }

    /// <summary>The power's time is over: it ends and cools down.</summary>
    protected virtual void OnSpecialPowerTimeUp()
    {
        DeactivateSpecialPower();
        StartCoolDown();
    }

    /// <summary>
    /// Starts the rest after a power; kept by handle so an older one, left over from a salute or a
    /// level change, can never end a newer one early.
    /// </summary>
    protected void StartCoolDown()
    {
        StopCoolDown();
        isSpecialPowerCooledDown = false;
        coolDownTask = StartDelayed(specialPowerProperties.coolDown, OnCoolDownFinished);
    }

    private void OnCoolDownFinished()
    {
        coolDownTask = null;
        isSpecialPowerCooledDown = true;
    }

    private void StopCoolDown()
    {
        StopTask(coolDownTask);
        coolDownTask = null;
    }

    /// <summary>The power ends and is ready at once, with no rest still running.</summary>
    private void ResetSpecialPower()
    {
        DeactivateSpecialPower();
        StopCoolDown();
        isSpecialPowerCooledDown = true;
    }

    public virtual void DeactivateSpecialPower()
    {
        TouchItemStateController.Instance?.DeactivateSpecialPower();
        StopTask(specialPowerTask);
        specialPowerTask = null;
        if (AnimatorBase is not null)
            AnimatorBase.IsSpecialPowerActive = false;
    }

    // ---- input enable -----------------------------------------------------------------------

    private void OnInputEnabledChanged(bool value, CallReason reason)
    {
        if (inputController is not null)
            inputController.Enabled = value;
        if (value)
            return;
        // A swing cut short never reaches its closing event.
        DisableWeaponDamage();
        if (platformBehaviour is not null)
        {
            platformBehaviour.HorizontalInput = 0f;
            platformBehaviour.Jump = false;
        }
        if (body is not null)
            body.Velocity = Vector2.Zero;
        HealLightStone = false;
        if (PlaysIdleWhenInputLocked(reason))
            AnimatorBase?.Idle();
    }

    /// <summary>Whether a lock for this reason puts the hero back in its idle pose.</summary>
    protected virtual bool PlaysIdleWhenInputLocked(CallReason reason) => true;

    // ---- level up ---------------------------------------------------------------------------

    private void OnLevelUp()
    {
        if (IsDead)
            return;
        IsLevelingUp = true;
        SoundFxManager.Instance?.PlayPlayerLevelUp(1f);
        LevelUpStartAction?.Invoke();
        GaugeController?.UpdateExp();
        GaugeController?.UpdateLevel();
        IsInputEnabled.SetState(false, CallReason.LevelUp);
        SuspendDamage(DamageHold.LevelUp);
        if (platformBehaviour is not null)
            platformBehaviour.Enabled = false;
        if (ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = true;
        if (lightShaftController is not null)
            lightShaftController.TurnOn(OnLightShaftDown);
        else
            OnLightShaftDown();
    }

    private void OnLightShaftDown()
    {
        Host!.Time.TimeScale = 0f;
        Ui.Effects.FadeBackgroundEffectController.Instance?.SetColor(new Engine.Mathematics.Color(1f, 1f, 1f, 0.5f));
        if (GaugeController is { } gauges)
            gauges.RequestUpgrade(OnAttributeUpgraded);
        else
            OnAttributeUpgraded(PlayerAttributeType.Health);
    }

    /// <summary>The player chose the attribute to raise: play resumes.</summary>
    private void OnAttributeUpgraded(PlayerAttributeType type)
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = false;
        CharacterAttributes.UpgradeAttribute(type);
        UpdateCharacterProperties(false);
        IsInputEnabled.SetState(true, CallReason.LevelUp);
        // A salute or a scene that began meanwhile keeps damage off until it ends itself.
        ReleaseDamage(DamageHold.LevelUp);
        if (platformBehaviour is not null)
            platformBehaviour.Enabled = true;
        Host!.Time.TimeScale = 1f;
        Ui.Effects.FadeBackgroundEffectController.Instance?.SetColor(new Engine.Mathematics.Color(1f, 1f, 1f, 1f));
        lightShaftController?.TurnOff();
        IsLevelingUp = false;
        LevelUpEndAction?.Invoke();
    }

    // ---- level end --------------------------------------------------------------------------

    /// <summary>From the salute's start to its end the hero takes no damage.</summary>
    public void BeginSalute()
    {
        IsInputEnabled.SetState(false, CallReason.Salute);
        AnimatorBase?.Salute();
        ResetSpecialPower();
        SuspendDamage(DamageHold.Salute);
    }

    public void EndSalute() => ReleaseDamage(DamageHold.Salute);

    /// <summary>The salute clip ended: back to the idle pose two seconds later.</summary>
    public virtual void OnSaluteAnimationFinished() => StartDelayed(2f, () => AnimatorBase?.Idle());

    public void OnDeathAnimStarted() => deathEffect?.Play();

    public void OnDeathAnimFinished() => deathEffect?.Stop();

    /// <summary>Leaving a won level: no effects carry over into the next one.</summary>
    public void OnLevelLeft()
    {
        // The salute has waited for any level-up to end: nothing still holds damage off rightly.
        damageHolds = DamageHold.None;
        damageWindowLeft = 0f;
        IsLevelFinished = true;
        healthTransferEffectController?.ParticleSystem?.Stop();
        soulTransferEffectController?.ParticleSystem?.Stop();
        deathEffect?.Stop();
        StopInvulnerability();
        StopSpeedBoost();
        ResetSpecialPower();
    }
}
