/*
 * Assembles the five playable heroes from shared parts plus a few parts of their own. Each
 * template's recipe calls Build with the hero's controller, movement and input types, and Build
 * creates the object tree, wires the components together and returns the typed controller. The
 * recipe then fills in what only that hero has, such as a projectile template or a power effect.
 * Build relies on BuildLightShaft for the shaft and on Controller for the animations.
 * ShardkeepGame.Assets must be set before a recipe runs, because sprites, hero data and animator
 * controllers come from it.
 */
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Content;

/// <summary>
/// The five heroes as object templates. Each is a root (it survives scene loads) holding the hero's
/// object: controller first (hazards hurt the first game behaviour they find), body, collider,
/// animator, input and movement; under it the drawn part, the hit box, the weapon's hit box, the
/// light shaft and the effects.
/// </summary>
public static class HeroTemplates
{
    /// <summary>
    /// Gravity on the hero: with the jump speed of 24 units a second the apex comes out at about 3.5
    /// tiles in 0.02-s physics steps (24² / (2 × 9.81 × 7.6) ≈ 3.9 in continuous time, less the
    /// steps' loss), which the arena templates are built around.
    /// </summary>
    public const float GRAVITY_SCALE = 7.6f;

    /// <summary>The hero's body box in units (a 16 × 24 px figure, a little narrower than its art).</summary>
    public static readonly Vector2 BODY_SIZE = new(0.7f, 1.4f);

    /// <summary>The melee hit box, its centre facing right.</summary>
    public static readonly Vector2 WEAPON_SIZE = new(1.1f, 1.3f);

    /// <summary>The light shaft's hit box: a column over the hero.</summary>
    public static readonly Vector2 LIGHT_SHAFT_SIZE = new(1.4f, 4f);

    /// <summary>The invulnerability halo's resting colour (light cyan, half transparent).</summary>
    public static readonly Color GLOW_COLOR = new(0.17f, 0.91f, 0.96f, 0.55f);

    public static readonly ObjectTemplate Knight = new("Knight", root =>
    {
        // The type arguments pick the Knight's behaviours, and "knight" is the prefix of his art
        // names. Build returns a KnightController, so the fields below can be set without a cast.
        var knight = Build<KnightController, KnightPlatformController, KnightInputController>(root, PlayableCharacter.Knight, "knight");
        knight.swordWaveProjectileTemplate = HeroProjectileTemplates.SwordWave;
        knight.specialPowerEffect = HeroEffectTemplates.KnightPowerEffect(knight.SceneObject.CreateChild("PowerEffect", new Vector2(0f, 0.8f)));
    });

    /// <summary>
    /// Adds the shuriken and the after-images, whose emitter sits at the hero's origin because its
    /// child gets no offset.
    /// </summary>
    public static readonly ObjectTemplate Ranger = new("Ranger", root =>
    {
        var ranger = Build<RangerController, RangerPlatformController, RangerInputController>(root, PlayableCharacter.Ranger, "ranger");
        // Build puts the damage script on the same object as the weapon collider, so it is reached
        // through that collider. Moving the script to another object would leave this null.
        ranger.swordDamageCollider = ranger.weaponCollider?.SceneObject.GetComponent<GenericDamageScript>();
        ranger.shurikenTemplate = HeroProjectileTemplates.NinjaShuriken;
        ranger.ninjaShadowEffect = HeroEffectTemplates.NinjaShadowEffect(ranger.SceneObject.CreateChild("ShadowEffect"));
    });

    public static readonly ObjectTemplate Wizard = new("Wizard", root =>
    {
        var wizard = Build<WizardController, WizardPlatformController, WizardInputController>(root, PlayableCharacter.Wizard, "wizard");
        wizard.staffDamageController = wizard.weaponCollider?.SceneObject.GetComponent<GenericDamageScript>();
        wizard.elementalBallProjectileTemplate = HeroProjectileTemplates.ElementalBall;
        // The tip hangs under the drawn part, so it follows whatever the movement code does to the
        // visuals. The lookup relies on Build having created the child named VISUALS. At 1.35
        // units up it sits just below the top of the 1.4-unit body box.
        var staffTip = wizard.SceneObject.FindChild(VISUALS)!.CreateChild("StaffTip", new Vector2(0.45f, 1.35f));
        // Fire and ice get a child each, so the controller holds two separate systems at the same
        // point.
        wizard.fireBallEffect = HeroEffectTemplates.WizardFireBallEffect(staffTip.CreateChild("Fire"));
        wizard.iceBallEffect = HeroEffectTemplates.WizardIceBallEffect(staffTip.CreateChild("Ice"));
    });

    /// <summary>
    /// Needs only the staff's damage script and the skull on top of the shared build.
    /// </summary>
    public static readonly ObjectTemplate Necromancer = new("Necromancer", root =>
    {
        var necromancer = Build<NecromancerController, NecromancerPlatformController, NecromancerInputController>(root, PlayableCharacter.Necromancer, "necromancer");
        necromancer.staffDamageController = necromancer.weaponCollider?.SceneObject.GetComponent<GenericDamageScript>();
        necromancer.burningSkullTemplate = HeroProjectileTemplates.BurningSkull;
    });

    /// <summary>
    /// Needs only the axe's damage script and the spit projectile on top of the shared build.
    /// </summary>
    public static readonly ObjectTemplate Warrior = new("Warrior", root =>
    {
        var warrior = Build<WarriorController, WarriorPlatformController, WarriorInputController>(root, PlayableCharacter.Warrior, "warrior");
        warrior.axeDamageController = warrior.weaponCollider?.SceneObject.GetComponent<GenericDamageScript>();
        warrior.monsterProjectileTemplate = HeroProjectileTemplates.MonsterProjectile;
    });

    /// <summary>
    /// Name of the child holding the drawn part. Build creates it and the Wizard's recipe finds it
    /// by this name, so both must use the constant.
    /// </summary>
    public const string VISUALS = "Visuals";

    /// <summary>The five templates for the game manager.</summary>
    public static PlayableCharacterTemplateInfo All => new()
    {
        knightTemplate = Knight,
        rangerTemplate = Ranger,
        wizardTemplate = Wizard,
        necromancerTemplate = Necromancer,
        warriorTemplate = Warrior,
    };

    /// <summary>
    /// Builds everything the heroes share and returns the controller for the recipe to finish. The
    /// art name is a prefix: "ranger" loads the sprites "ranger_idle" and "ranger_glow" and the
    /// animator controller "ranger", and a missing controller stops the build with an exception.
    /// </summary>
    private static TController Build<TController, TPlatform, TInput>(SceneObject root, PlayableCharacter hero, string art)
        where TController : PlayerController, new()
        where TPlatform : HeroPlatformController, new()
        where TInput : PlayerInputController, new()
    {
        var assets = ShardkeepGame.Assets ?? throw new InvalidOperationException("the heroes need the game's assets");
        root.Tag = GameManager.PLAYER_ROOT_TAG;
        var heroObject = root.CreateChild(hero.ToString());
        heroObject.Tag = GameManager.PLAYER_TAG;
        heroObject.Layer = PhysicsLayerNames.PlayerLayer;

        var controller = heroObject.AddComponent<TController>();
        controller.playableCharacter = hero;
        controller.specialPowerProperties = HeroCatalog.Get(assets.Data.Heroes, hero).SpecialPowerProperties;

        var body = heroObject.AddComponent<Body>();
        body.GravityScale = GRAVITY_SCALE;
        body.FreezeRotation = true;
        var box = heroObject.AddComponent<BoxCollider>();
        box.Size = BODY_SIZE;
        // Lifts the box by half its height, 1.4 / 2 = 0.7, so it spans 0 to 1.4 and its bottom
        // edge rests at the object's origin, the feet.
        box.Offset = new Vector2(0f, BODY_SIZE.Y / 2f);
        box.Material = new PhysicsMaterial(0f, 0f);

        var visuals = heroObject.CreateChild(VISUALS);
        var renderer = visuals.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite(art + "_idle");
        renderer.SortingLayerName = SortingLayerNames.PlayableCharacters;
        var animator = heroObject.AddComponent<Animator>();
        // The animator sits on the hero object but the picture is on the child, so the renderer
        // has to be handed over explicitly.
        animator.SpriteRenderer = renderer;
        animator.Controller = Controller(assets, art);

        heroObject.AddComponent<TInput>();
        var platform = heroObject.AddComponent<TPlatform>();
        // The sprite, halo, throw point and staff tip all hang under this child and move with it,
        // while the body, hit box and weapon stay outside it.
        platform.visuals = visuals;

        var glow = visuals.CreateChild("Glow").AddComponent<SpriteRenderer>();
        glow.Sprite = assets.Sprite(art + "_glow");
        glow.Color = GLOW_COLOR;
        glow.SortingLayerName = SortingLayerNames.PlayableCharacters;
        // Same sorting layer as the hero's picture but a lower order, so the halo shows behind the
        // figure.
        glow.SortingOrder = -1;
        var invulnerability = heroObject.AddComponent<PlayerInvulnerabilityController>();
        invulnerability.glowEffectSpriteRenderer = glow;
        controller.invulnerabilityController = invulnerability;

        var hitBox = heroObject.CreateChild("HitBox");
        hitBox.Tag = GameManager.PLAYER_TAG;
        hitBox.Layer = PhysicsLayerNames.PlayerLayer;
        // Covers the same area as the solid body box but as a trigger, so it reports overlaps
        // without blocking movement. Its size and offset come from the same values, which keeps
        // the two aligned.
        var hitCollider = hitBox.AddComponent<BoxCollider>();
        hitCollider.Size = BODY_SIZE;
        hitCollider.Offset = box.Offset;
        hitCollider.IsTrigger = true;

        var weapon = heroObject.CreateChild("Weapon");
        weapon.Layer = PhysicsLayerNames.PlayerProjectileLayer;
        var weaponBox = weapon.AddComponent<BoxCollider>();
        weaponBox.Size = WEAPON_SIZE;
        weaponBox.IsTrigger = true;
        // Starts off, so the weapon touches nothing until a swing enables it.
        weaponBox.Enabled = false;
        weapon.AddComponent<GenericDamageScript>();
        controller.weaponCollider = weaponBox;

        // Placed under the visuals, half a unit ahead and one unit up, so it keeps its place
        // relative to the drawn figure.
        controller.throwableSpawnPoint = visuals.CreateChild("ThrowableSpawnPoint", new Vector2(0.5f, 1f)).Transform;
        controller.healthParticleEffectTemplate = TransferEffectTemplates.HealthTransfer;
        controller.soulParticleEffectTemplate = TransferEffectTemplates.SoulTransfer;
        // Unlike the two transfer effects above, which are handed over as templates, the peace and
        // death effects are built here as children and travel with the hero.
        controller.peaceParticleEffect = HeroEffectTemplates.PeaceEffect(heroObject.CreateChild("PeaceEffect", new Vector2(0f, 0.8f)));
        controller.deathEffect = HeroEffectTemplates.DeathEffect(heroObject.CreateChild("DeathEffect", new Vector2(0f, 0.6f)));
        controller.lightShaftController = BuildLightShaft(heroObject, assets);
        return controller;
    }

    /// <summary>
    /// Builds the shaft as a child of the hero, with its picture, animation, trigger zone and
    /// sparkles, and returns the controller that Build stores on the hero.
    /// </summary>
    private static LightShaftController BuildLightShaft(SceneObject heroObject, GameAssets assets)
    {
        var shaft = heroObject.CreateChild("LightShaft");
        shaft.Layer = PhysicsLayerNames.PlayerProjectileLayer;
        var renderer = shaft.AddComponent<SpriteRenderer>();
        renderer.Sprite = assets.Sprite("hero_light_shaft_empty");
        renderer.SortingLayerName = SortingLayerNames.Effects;
        var animator = shaft.AddComponent<Animator>();
        animator.Controller = Controller(assets, "light_shaft");
        // It shines on while the game stands still for the choice of an attribute.
        animator.UseUnscaledTime = true;
        var zone = shaft.AddComponent<BoxCollider>();
        zone.Size = LIGHT_SHAFT_SIZE;
        // Half the height, 4 / 2 = 2, puts the column's foot at the hero's feet and its top 4
        // units up.
        zone.Offset = new Vector2(0f, LIGHT_SHAFT_SIZE.Y / 2f);
        zone.IsTrigger = true;
        // Off at first, so the column hits nothing until it is enabled.
        zone.Enabled = false;
        var controller = shaft.AddComponent<LightShaftController>();
        controller.zone = zone;
        controller.sparkles = HeroEffectTemplates.LevelUpSparkles(shaft.CreateChild("Sparkles", new Vector2(0f, 0.6f)));
        // Runs on unscaled time like the animator, so the sparkles don't freeze while the shaft
        // keeps shining.
        controller.sparkles.UseUnscaledTime = true;
        return controller;
    }

    /// <summary>
    /// Finds an animator controller by name and throws with that name when it is missing, so a
    /// wrong art name fails while the hero is built instead of leaving a figure without animation.
    /// </summary>
    private static AnimatorController Controller(GameAssets assets, string name) =>
        assets.AnimatorControllers.TryGetValue(name, out var controller)
            ? controller
            : throw new InvalidOperationException($"no animator controller named '{name}' in assets/animation");
}
