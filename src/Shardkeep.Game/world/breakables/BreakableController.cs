using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.World.Breakables;

/// <summary>
/// A breakable prop. The first trigger contact breaks it, once: the health pot is rolled, the break
/// sound plays, its trigger goes off and the break animation plays; when the animation has ended a
/// lucky break leaves a health pot. The broken prop stays in the level.
/// </summary>
public sealed class BreakableController : CustomBehaviour
{
    /// <summary>The animation every breakable breaks with.</summary>
    public const string BREAK_ANIMATION = "anim";

    public ObjectTemplate? healthPot;

    /// <summary>Chance of a health pot per break.</summary>
    public float spawnPossibility = 0.2f;

    public SpriteAnimator? animator;
    public Collider? damageCollider;
    public Body? body;

    /// <summary>The roll of the last break.</summary>
    public bool spawnHealthPot;

    public bool bodyWasKinematic;

    private bool finishEventHooked;

    /// <summary>True once broken (its trigger is off).</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Raised when the break animation has ended (after the health pot, if any, was created).</summary>
    public event Action<BreakableController>? AnimationFinished;

    protected override void Awake()
    {
        animator ??= GetComponent<SpriteAnimator>();
        if (animator is not null)
        {
            animator.defaultAnim = BREAK_ANIMATION;
            animator.loop = false;
            HookFinishEvent(animator);
        }
        damageCollider ??= GetComponent<Collider>();
        body ??= GetComponent<Body>();
        bodyWasKinematic = body is null || body.Type == BodyType.Kinematic;
    }

    /// <summary>True when a uniform random number in [0, 1) is below <see cref="spawnPossibility"/>.</summary>
    public bool CheckIfHealthPotCanBeSpawned() => Host!.Random.Stream(RandomStreams.DROPS).Value < spawnPossibility;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBroken)
            return;
        Break();
    }

    /// <summary>Breaks the prop as a hit does (nothing if it is already broken).</summary>
    public void Break()
    {
        if (IsBroken)
            return;
        IsBroken = true;
        spawnHealthPot = CheckIfHealthPotCanBeSpawned();
        SoundFxManager.Instance?.PlayBreakableBreak(1f);
        if (damageCollider is not null)
            damageCollider.Enabled = false;
        if (!bodyWasKinematic && Transform.ChildCount > 0)
            Transform.GetChild(0).SceneObject.Layer = PhysicsLayerNames.GroundOnlyLayer;
        if (animator is not null)
        {
            animator.animSpeed = 1f;
            animator.SwitchAnimationTo(BREAK_ANIMATION, false);
        }
    }

    /// <summary>The break animation has ended: a lucky break leaves a health pot where the prop stood.</summary>
    public void OnAnimationFinished()
    {
        if (spawnHealthPot && healthPot is not null)
            Host!.Graph.Instantiate(healthPot, Transform.Position, 0f);
        AnimationFinished?.Invoke(this);
    }

    // The last frame's callbacks run when its delay is over: the end of the break animation.
    private void HookFinishEvent(SpriteAnimator spriteAnimator)
    {
        if (finishEventHooked)
            return;
        var index = spriteAnimator.GetAnimIndexWithName(BREAK_ANIMATION);
        if (index < 0 || spriteAnimator.animList[index].spritesAndDelayList.Count == 0)
            return;
        spriteAnimator.animList[index].spritesAndDelayList[^1].myEvent.Add(OnAnimationFinished);
        finishEventHooked = true;
    }
}
