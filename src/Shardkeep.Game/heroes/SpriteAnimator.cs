using System.Collections;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// Plays named frame lists on the sprite renderer of its object, without a state machine: each sprite
/// stays for its own delay divided by <see cref="animSpeed"/> (negative plays backwards, 0 holds), and
/// the frame's callbacks run when its delay is over. The breakables use it.
/// </summary>
public sealed class SpriteAnimator : CustomBehaviour
{
    public List<Animations> animList = [];
    public string defaultAnim = "";
    public float animSpeed = 1f;
    public SpriteRenderer? spriteRenderer;
    public int spriteCount;
    public float commonDelay;
    public bool loop = true;

    // One wait reused for every frame, so a playing animation allocates nothing.
    private WaitInstruction? frameWait;
    private double frameDue;

    protected override void OnEnable()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        foreach (var animation in animList)
        {
            if (!animation.useFpsInsteadDelays)
                continue;
            commonDelay = 1f / animation.frameRate;
            foreach (var frame in animation.spritesAndDelayList)
                frame.afterDelay = commonDelay;
        }
        if (!string.IsNullOrEmpty(defaultAnim))
            SwitchAnimationTo(defaultAnim, true);
    }

    public void SwitchAnimationTo(string triggerName, bool loopAnimation)
    {
        if (Host is null)
            return;
        StopAllTasks();
        loop = loopAnimation;
        var index = GetAnimIndexWithName(triggerName);
        if (index != -1 && spriteRenderer is not null)
            StartTask(FrameTask(index));
        else
            Logger.LogError("SwitchAnimationTo", "Sprite Renderer or animation is not found (" + SceneObject.Name + ")");
    }

    public int GetAnimIndexWithName(string animationName)
    {
        for (var i = 0; i < animList.Count; i++)
        {
            if (animList[i].animName == animationName)
                return i;
        }
        return -1;
    }

    private IEnumerator FrameTask(int index)
    {
        var frames = animList[index].spritesAndDelayList;
        do
        {
            spriteCount = frames.Count;
            if (MathUtil.Approximately(animSpeed, 0f))
            {
                yield return null;
            }
            else if (animSpeed > 0f)
            {
                for (var i = 0; i < spriteCount; i++)
                {
                    spriteRenderer!.Sprite = frames[i].sprite;
                    if (MathUtil.Approximately(animSpeed, 0f))
                        break;
                    yield return WaitFor(frames[i].afterDelay / animSpeed);
                    RunEvents(frames[i]);
                }
            }
            else
            {
                for (var i = spriteCount - 1; i >= 0; i--)
                {
                    spriteRenderer!.Sprite = frames[i].sprite;
                    if (MathUtil.Approximately(animSpeed, 0f))
                        break;
                    yield return WaitFor(frames[i].afterDelay / -animSpeed);
                    RunEvents(frames[i]);
                }
            }
        }
        while (loop && spriteCount > 0);
    }

    /// <summary>Game-time wait, due at the first task phase at or past now + seconds.</summary>
    private WaitInstruction WaitFor(float seconds)
    {
        frameDue = Host!.Time.Time + seconds;
        return frameWait ??= Wait.Until(FrameDelayOver);
    }

    private bool FrameDelayOver() => Host!.Time.Time >= frameDue - 1e-9;

    private static void RunEvents(AnimationProperties frame)
    {
        var callbacks = frame.myEvent;
        for (var i = 0; i < callbacks.Count; i++)
            callbacks[i]();
    }
}
