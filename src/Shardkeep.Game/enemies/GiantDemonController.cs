/*
 * Plays the lost-level scene as one chain of tasks around a single shared instance. Awake claims
 * Instance and registers the static hooks by which other code starts the catch and asks whether
 * experience is frozen. StartToFollow freezes the level, puts head and hands back to rest, chooses
 * a hand and starts FadeInTask, which passes on to FollowTask and then to the game over.
 * isFollowing holds from StartToFollow until the game over reports back, IsCaught only for the
 * last part of that.
 */
using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Game.World.Traps;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The loss of a level: when a crystal is fully corrupted a giant demon fades in above the arena, the
/// hand nearer to the hero glides to it and closes, and the game over follows. From the start the
/// level is frozen for the player: no spawning, no input, no menu, no damage to the hero or crystals.
/// </summary>
public sealed class GiantDemonController : CustomBehaviour
{
    public const string DEFAULT_SORTING_LAYER_NAME = SortingLayerNames.Enemy;
    public const int DEFAULT_SORTING_ORDER = 15;
    public const string COUGHT_SORTING_LAYER_NAME = SortingLayerNames.PlayableCharacters;
    public const int COUGHT_SORTING_ORDER = 100;
    public const float FADE_DURATION = 1f;
    public const float FOLLOW_SMOOTH_TIME = 0.25f;
    public const float FOLLOW_MAX_SPEED = 10f;
    public const float CATCH_DISTANCE = 0.01f;
    public const float GAME_OVER_DELAY = 2f;

    public SceneObject? head;
    public SceneObject? leftHand;
    public SceneObject? rightHand;
    public Sprite? handOpenedSprite;
    public Sprite? handClosedSprite;
    public PlayerController? followedPlayerController;
    public SceneObject? handToUse;
    /// <summary>
    /// Added to the hero's position to give the catch point: a hero at (3, 2) is caught at (3,
    /// 3.1).
    /// </summary>
    public Vector2 offset = new(0f, 1.1f);
    /// <summary>
    /// Both tints are white and differ only in alpha, so a fade changes nothing but transparency:
    /// halfway, alpha is 0.5.
    /// </summary>
    public Color transparentColor = new(1f, 1f, 1f, 0f);
    public Color opaqueColor = new(1f, 1f, 1f, 1f);

    private SpriteRenderer? headRenderer;
    private SpriteRenderer? leftHandRenderer;
    private SpriteRenderer? rightHandRenderer;
    private SpriteRenderer? handToUseRenderer;
    private Vector2 headDefaultPosition;
    private Vector2 leftHandDefaultPosition;
    private Vector2 rightHandDefaultPosition;
    private bool isFollowing;

    public static GiantDemonController? Instance { get; private set; }

    /// <summary>Runs when the chase starts.</summary>
    public Action? BeforeStartToFollowAction { get; set; }

    public bool IsFollowing => isFollowing;

    /// <summary>True from the hand closing on the hero until the game over has been handed on.</summary>
    public bool IsCaught { get; private set; }

    protected override void Awake()
    {
        // The first living instance wins. A second one returns before it caches renderers or
        // registers hooks, while a destroyed one can be replaced.
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        headRenderer = head?.GetComponent<SpriteRenderer>();
        leftHandRenderer = leftHand?.GetComponent<SpriteRenderer>();
        rightHandRenderer = rightHand?.GetComponent<SpriteRenderer>();
        // Rest positions are read before any chase moves a hand, because Reset writes them back.
        StoreDefaultValues();
        LightStoneOutcomeHooks.StartGiantDemonCatch = StartTheCatch;
        PlayerExpInfo.IsExperienceFrozen = IsAnyDemonFollowing;
    }

    protected override void OnDestroy()
    {
        // A spare instance must not clear the shared state of the active one. The catch hook is
        // removed only while it still points here; the experience hook stays set and answers false
        // while Instance is null.
        if (Instance != this)
            return;
        Instance = null;
        if (LightStoneOutcomeHooks.StartGiantDemonCatch == StartTheCatch)
            LightStoneOutcomeHooks.StartGiantDemonCatch = null;
    }

    internal static void ResetStatics() => Instance = null;

    private static void StartTheCatch() => Instance?.StartToFollow();

    private static bool IsAnyDemonFollowing() => Instance is { IsFollowing: true };

    /// <summary>Starts the catch of the current hero.</summary>
    public void StartToFollow()
    {
        if (GameManager.Instance?.PlayerInfo?.PlayerController is not { } hero)
            return;
        // Set this early so that experience is already frozen when BeforeStartToFollowAction runs;
        // at that point this method has not yet switched off input, spawning or damage.
        isFollowing = true;
        var screens = ScreenGaugesController.Instance;
        screens?.pauseButton?.SetActive(false);
        BeforeStartToFollowAction?.Invoke();

        hero.GaugeController?.statsPanelController?.gauge?.SetActive(false);
        if (screens is not null)
            screens.InGameMenuLocked = true;
        SceneEffectManager.Instance?.Stop(true);
        if (TouchItemStateController.Instance is { } touch)
        {
            touch.ResetToDefaults();
            touch.SceneObject.SetActive(false);
        }

        if (LightStoneContainerController.Instance is { } crystals)
        {
            foreach (var lightStone in crystals.lightStoneControllerList)
                lightStone.IsDamageEnabled = false;
        }

        hero.IsInputEnabled.SetState(false, CallReason.GiantDemon);
        hero.invulnerabilityController?.Stop();

        // Reset comes before the choice of hand, so the distances are measured from the rest
        // positions and not from where an earlier catch left a hand.
        Reset();
        GameManager.Instance.StopAllSpawnings();

        handToUse = FindClosestHand(hero);
        handToUseRenderer = handToUse == leftHand ? leftHandRenderer : rightHandRenderer;
        followedPlayerController = hero;
        hero.IsDamageEnabled = false;

        ShowHand(handToUseRenderer, handOpenedSprite, DEFAULT_SORTING_LAYER_NAME, DEFAULT_SORTING_ORDER);
        Tint(headRenderer, transparentColor, true);
        Tint(handToUseRenderer, transparentColor, true);
        StartTask(FadeInTask());
    }

    /// <summary>Head and hands back at rest, invisible, the hands open.</summary>
    public void Reset()
    {
        Tint(headRenderer, transparentColor, true);
        ShowHand(leftHandRenderer, handOpenedSprite, DEFAULT_SORTING_LAYER_NAME, DEFAULT_SORTING_ORDER);
        ShowHand(rightHandRenderer, handOpenedSprite, DEFAULT_SORTING_LAYER_NAME, DEFAULT_SORTING_ORDER);
        Tint(leftHandRenderer, transparentColor, true);
        Tint(rightHandRenderer, transparentColor, true);
        if (head is not null)
            head.Transform.Position = headDefaultPosition;
        if (leftHand is not null)
            leftHand.Transform.Position = leftHandDefaultPosition;
        if (rightHand is not null)
            rightHand.Transform.Position = rightHandDefaultPosition;
    }

    /// <summary>Where the closing hand ends: just over the hero's position.</summary>
    public Vector2 CatchPoint(PlayerController hero) => hero.Transform.Position + offset;

    private void StoreDefaultValues()
    {
        headDefaultPosition = head?.Transform.Position ?? Vector2.Zero;
        leftHandDefaultPosition = leftHand?.Transform.Position ?? Vector2.Zero;
        rightHandDefaultPosition = rightHand?.Transform.Position ?? Vector2.Zero;
    }

    /// <summary>The hand nearer to the catch point; a tie goes to the right hand.</summary>
    private SceneObject? FindClosestHand(PlayerController hero)
    {
        // A missing hand leaves the other one, or null if both are missing. Otherwise the
        // distances run to the catch point, not to the hero's own position: 3 on the left and 4 on
        // the right picks the left hand.
        if (leftHand is null || rightHand is null)
            return leftHand ?? rightHand;
        var point = CatchPoint(hero);
        var left = Vector2.Distance(leftHand.Transform.Position, point);
        var right = Vector2.Distance(rightHand.Transform.Position, point);
        return left >= right ? rightHand : leftHand;
    }

    private void SetHandSpriteAsCought()
    {
        // The closed hand moves to the heroes' layer at order 100 and the hero's object is
        // switched off, so the hand takes the hero's place on screen.
        ShowHand(handToUseRenderer, handClosedSprite, COUGHT_SORTING_LAYER_NAME, COUGHT_SORTING_ORDER);
        followedPlayerController?.SceneObject.SetActive(false);
    }

    private static void ShowHand(SpriteRenderer? hand, Sprite? sprite, string layer, int order)
    {
        if (hand is null)
            return;
        hand.Sprite = sprite;
        hand.SortingLayerName = layer;
        hand.SortingOrder = order;
        hand.Visible = true;
    }

    private static void Tint(SpriteRenderer? renderer, Color color, bool visible)
    {
        if (renderer is null)
            return;
        renderer.Color = color;
        renderer.Visible = visible;
    }

    private IEnumerator FadeInTask()
    {
        // A level-up in progress is allowed to end before the scene begins.
        while (followedPlayerController is { IsLevelingUp: true })
            yield return null;
        var faded = false;
        if (FadeBackgroundEffectController.Instance is { } background)
        {
            background.SetColor(GameColors.White);
            // The callback sets the captured flag, and the loop below gives up one frame at a time
            // until it does. With no background controller this stage is skipped.
            background.FadeOut(() => faded = true, FADE_DURATION);
            while (!faded)
                yield return null;
        }
        // Each yield waits for its nested task, so the head appears first, then the hand, and only
        // then does the chase begin.
        yield return LerpTask(t => Tint(headRenderer, Color.Lerp(transparentColor, opaqueColor, t), true), null, null, FADE_DURATION);
        yield return LerpTask(t => Tint(handToUseRenderer, Color.Lerp(transparentColor, opaqueColor, t), true), null, null, FADE_DURATION);
        yield return FollowTask();
    }

    private IEnumerator FollowTask()
    {
        if (handToUse is null || followedPlayerController is not { } hero)
            yield break;
        var hand = handToUse.Transform;
        // SmoothDamp carries the speed from frame to frame in this variable, so it has to live
        // outside the loop; cleared each frame, the hand would keep starting from rest.
        var velocity = Vector2.Zero;
        // The catch point is worked out anew each frame, so the hand follows a hero who is still
        // moving. Smoothing slows down near the goal, so a gap of 0.01 counts as arrival and the
        // assignment after the loop closes it.
        while (Vector2.Distance(CatchPoint(hero), hand.Position) > CATCH_DISTANCE)
        {
            hand.Position = GondolaMovingScript.SmoothDamp(hand.Position, CatchPoint(hero), ref velocity, FOLLOW_SMOOTH_TIME, FOLLOW_MAX_SPEED, Host!.Time.FrameDeltaTime);
            yield return null;
        }
        hand.Position = CatchPoint(hero);
        SetHandSpriteAsCought();
        IsCaught = true;
        var handedOver = false;
        // The callback ends the wait: until it comes, IsCaught and isFollowing stay true and the
        // demon stays on screen. Without a GameManager, StartGameOver calls it at once and no
        // frame is spent waiting.
        StartGameOver(() => handedOver = true);
        while (!handedOver)
            yield return null;
        if (headRenderer is not null)
            headRenderer.Visible = false;
        if (handToUseRenderer is not null)
            handToUseRenderer.Visible = false;
        IsCaught = false;
        // Cleared last, so experience stays frozen until head and hand are hidden.
        isFollowing = false;
    }

    /// <summary>Hands the level over to the game over, which reports back when it is done.</summary>
    private static void StartGameOver(Action completed)
    {
        if (GameManager.Instance is { } manager)
            manager.HandleGameOverTask(completed, GAME_OVER_DELAY, false);
        else
            completed();
    }
}
