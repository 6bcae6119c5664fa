using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Effects;

namespace Shardkeep.Game.World.Weather;

/// <summary>
/// The storm cloud: drifts along the top of the view and now and then hunts the hero, sliding over
/// it, flickering, flashing the screen and striking the ground below where the hero stood.
/// </summary>
public sealed class CloudController : CustomBehaviour
{
    public const float ARENA_WIDTH = 30f;

    /// <summary>Half the view height (<c>SCREEN_HEIGHT</c> / <c>CELL_SIZE</c> / 2).</summary>
    public const float HALF_VIEW_HEIGHT = GameManager.SCREEN_HEIGHT / (float)GameManager.CELL_SIZE / 2f;

    public const float TOP_MARGIN = 2.4f;
    public const float HEALTH_FRACTION_PER_STRIKE = 0.25f;

    public float regularMoveSpeed = 3f;
    public float beforeThunderBoltMoveSpeed = 10f;
    public float followPlayerChance = 20f;
    public float changeDirectionChance = 50f;
    public int groundLayer = (1 << PhysicsLayerNames.GroundLayer) | (1 << PhysicsLayerNames.PlatformLayer);

    public ParticleSystem? rainEffect;
    public ParticleSystem? smokeEffect;
    public SceneObject? glows;
    public SceneObject[] thunderBolts = [];
    public SpriteRenderer? cloudSpriteRenderer;
    public SceneObject? currentThunderBolt;
    public ITintedImage? renderTargetImage;

    public Color whiteColor = new(1f, 1f, 1f, 1f);
    public Color thunderBackgroundColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color transparentColor = new(0f, 0f, 0f, 0f);
    public Color cloudDarkColor = new(0.254f, 0.148f, 0.324f, 1f);

    public int direction;
    public float leftBound;
    public float rightBound;

    private const float FLASH_STEP = 0.05f;
    private const float BOLT_SECONDS = 0.4f;
    private const float COOL_DOWN_SECONDS = 1f;
    private const float SMOOTH_TIME = 0.1f;

    // The thunder's flash (0 to 4, −1 when quiet), the time into it and the frame it began.
    private int thunderFlash = -1;
    private float thunderElapsed;
    private long thunderFrame = -1;

    public static CloudController? Instance { get; private set; }

    /// <summary>True from the moment a hunt starts until its cool-down ends.</summary>
    public bool IsHunting { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        SceneEffectManager.AddCloud(SceneObject);
        cloudSpriteRenderer ??= GetComponent<SpriteRenderer>();
        renderTargetImage ??= Host!.Graph.FindWithTag(GameManager.RENDER_TEXTURE_RAW_IMAGE_TAG)?.GetComponent<ITintedImage>();
        direction = Host!.Random.Stream(RandomStreams.WEATHER).Value < 0.5f ? -1 : 1;
        var halfWidth = cloudSpriteRenderer?.Sprite is { } sprite ? sprite.WorldSize.X / 2f : 0f;
        leftBound = halfWidth;
        rightBound = ARENA_WIDTH - halfWidth;
        SetThunderBoltVisible(false);
    }

    protected override void OnEnable() => StartTask(ManageCloudTask());

    protected override void OnDisable()
    {
        // Like a task, the thunder ends with the cloud.
        thunderFlash = -1;
        IsHunting = false;
        SetThunderBoltVisible(false);
        if (cloudSpriteRenderer is not null)
            cloudSpriteRenderer.Color = whiteColor;
    }

    protected override void OnDestroy()
    {
        ResetToDefault();
        SceneEffectManager.RemoveCloud(SceneObject);
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        var cameraY = GameManager.Instance?.cameraScript is { } camera ? camera.Transform.Position.Y : HALF_VIEW_HEIGHT;
        Transform.Position = new Vector2(Transform.Position.X, cameraY + HALF_VIEW_HEIGHT - TOP_MARGIN);
        StepThunder();
    }

    /// <summary>Shows only the chosen bolt and the glows, or hides every bolt and the glows.</summary>
    public void SetThunderBoltVisible(bool state)
    {
        foreach (var bolt in thunderBolts)
            bolt.SetActive(state && bolt == currentThunderBolt);
        glows?.SetActive(state);
    }

    public void PickRandomThunderBolt()
    {
        if (thunderBolts.Length > 0)
            currentThunderBolt = thunderBolts[Host!.Random.Stream(RandomStreams.WEATHER).Next(0, thunderBolts.Length)];
    }

    /// <summary>Where a bolt aimed at <paramref name="playerPosition"/> meets the ground; the position itself over open space.</summary>
    public Vector3 CalculateGroundedPosition(Vector3 playerPosition)
    {
        var hit = Host!.Physics.Raycast(new Vector2(playerPosition.X, playerPosition.Y), -Vector2.UnitY, float.PositiveInfinity, groundLayer);
        return hit.Hit ? new Vector3(playerPosition.X, hit.Point.Y, 0f) : playerPosition;
    }

    public bool CheckIfPossible(float percent) => percent >= Host!.Random.Stream(RandomStreams.WEATHER).Range(0f, 100f);

    /// <summary>Takes the screen flash and the darkened game image away.</summary>
    public void ResetToDefault()
    {
        if (FadeBackgroundEffectController.Instance is { } fade)
        {
            fade.Hide();
            fade.SetColor(transparentColor);
        }
        renderTargetImage?.Color = whiteColor;
    }

    /// <summary>A bolt's trigger met something: a hero loses a quarter of its maximum health.</summary>
    public void OnThunderBoltTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != GameManager.PLAYER_TAG)
            return;
        var target = other.SceneObject.GetComponentInParent<CustomBehaviour>();
        var hero = other.SceneObject.GetComponentInParent<IHeroHealth>();
        if (target is null || hero is null)
            return;
        target.ApplyDamage(new DamageInfo(HEALTH_FRACTION_PER_STRIKE * hero.HealthMax, Element.None, SceneObject));
    }

    public IEnumerator ManageCloudTask()
    {
        var hunting = false;
        var turn = false;
        var timer = 0f;
        IsHunting = false;
        while (true)
        {
            if (!hunting)
            {
                if (turn)
                    direction = -direction;
                var x = Transform.Position.X + regularMoveSpeed * direction * Host!.Time.FrameDeltaTime;
                if (x < leftBound)
                {
                    direction = -direction;
                    x = leftBound;
                }
                else if (x > rightBound)
                {
                    direction = -direction;
                    x = rightBound;
                }
                Transform.Position = new Vector2(x, Transform.Position.Y);

                timer += Host.Time.FrameDeltaTime;
                if (timer >= 1f)
                {
                    timer = 0f;
                    hunting = CheckIfPossible(followPlayerChance);
                    turn = !hunting && CheckIfPossible(changeDirectionChance);
                }
                else
                {
                    hunting = false;
                    turn = false;
                }
                yield return null;
                continue;
            }

            var recorded = HeroPosition();
            if (recorded == Vector3.Zero)
            {
                hunting = turn = false;
                continue;
            }

            IsHunting = true;
            var velocity = 0f;
            while (MathF.Abs(Transform.Position.X - recorded.X) > 0.1f)
            {
                var x = SmoothDamp(Transform.Position.X, recorded.X, ref velocity, SMOOTH_TIME, beforeThunderBoltMoveSpeed, Host!.Time.FrameDeltaTime);
                Transform.Position = new Vector2(x, Transform.Position.Y);
                yield return null;
            }
            // The flash, the thunder and the bolt are stepped here and in Update: a strike is steady
            // play, and nested or started tasks would each cost an iterator.
            SoundFxManager.Instance?.PlayThunderBoltCharge(1f);
            var time = Host!.Time;
            for (var i = 0; i < 6; i++)
            {
                SetCloudColor(i % 2 == 0 ? cloudDarkColor : whiteColor);
                // Each flash step is waited in place, as WaitForSecondsTask counts it.
                var elapsed = 0f;
                do
                {
                    elapsed += time.FrameDeltaTime;
                    yield return null;
                }
                while (elapsed < FLASH_STEP);
            }
            SetCloudColor(cloudDarkColor);
            StartThunder();
            StrikeBolt(recorded);
            yield return WaitForSecondsTask(BOLT_SECONDS);
            SetThunderBoltVisible(false);
            if (cloudSpriteRenderer is not null)
                cloudSpriteRenderer.Color = whiteColor;
            yield return WaitForSecondsTask(COOL_DOWN_SECONDS);
            hunting = turn = false;
            IsHunting = false;
        }
    }

    /// <summary>The screen flashes white five times (a step of <see cref="FLASH_STEP"/> each), then clears.</summary>
    public void StartThunder()
    {
        var fade = FadeBackgroundEffectController.Instance;
        fade?.SetColor(whiteColor);
        fade?.Show();
        renderTargetImage?.Color = thunderBackgroundColor;
        thunderFlash = 0;
        // The frame the thunder starts in counts, as the flashes' waits count it.
        thunderElapsed = Host!.Time.FrameDeltaTime;
        thunderFrame = Host.Time.FrameCount;
    }

    private void StepThunder()
    {
        if (thunderFlash < 0 || Host!.Time.FrameCount == thunderFrame)
            return;
        if (thunderElapsed < FLASH_STEP)
        {
            thunderElapsed += Host.Time.FrameDeltaTime;
            return;
        }
        if (thunderFlash == 4)
        {
            thunderFlash = -1;
            ResetToDefault();
            return;
        }
        if (thunderFlash % 2 == 0)
            FadeBackgroundEffectController.Instance?.Hide();
        else
            FadeBackgroundEffectController.Instance?.Show();
        thunderFlash++;
        thunderElapsed = Host.Time.FrameDeltaTime;
    }

    /// <summary>Shows a bolt, chosen at random, where one aimed at the hero meets the ground, with its smoke and sound.</summary>
    public void StrikeBolt(Vector3 playerPosition)
    {
        PickRandomThunderBolt();
        var grounded = CalculateGroundedPosition(playerPosition);
        if (currentThunderBolt is { } bolt)
        {
            bolt.Transform.Position = new Vector2(bolt.Transform.Position.X, grounded.Y);
            smokeEffect?.Transform.Position = bolt.Transform.Position;
        }
        SetThunderBoltVisible(true);
        smokeEffect?.Play();
        SoundFxManager.Instance?.PlayThunderBoltHit(1f);
    }

    private void SetCloudColor(Color color)
    {
        if (cloudSpriteRenderer is not null)
            cloudSpriteRenderer.Color = color;
    }

    /// <summary>The hero's position, or the origin while there is no hero.</summary>
    private static Vector3 HeroPosition() =>
        GameManager.Instance?.PlayerInfo?.PlayerController is { SceneObject.IsDestroyed: false } hero
            ? new Vector3(hero.Transform.Position, 0f)
            : Vector3.Zero;

    /// <summary>A critically damped step towards the target, never faster than the speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        var clampedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = clampedTarget + (change + temp) * exp;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }
}
