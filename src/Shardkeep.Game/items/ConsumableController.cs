using System.Collections;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// The life every pick-up shares: fully visible for <see cref="duration"/> − <see cref="blinkDuration"/>
/// seconds of game time, then blinking (hidden and shown in turn every <see cref="BLINK_STEP"/>
/// seconds, hidden first) until <see cref="duration"/> is over, then gone. The hero recognises the
/// kind by its collider's tag and calls <see cref="Destroy()"/>, which acts once only.
/// </summary>
public class ConsumableController : CustomBehaviour
{
    /// <summary>Game seconds between two changes of visibility while blinking.</summary>
    public const float BLINK_STEP = 0.03f;

    /// <summary>Total lifetime in game seconds, from activation to destruction.</summary>
    public float duration = 10f;

    /// <summary>What blinks: every sprite renderer of the object's hierarchy, taken at creation.</summary>
    public List<SpriteRenderer> spriteRendererList = [];

    /// <summary>Length of the blinking phase at the end of the lifetime.</summary>
    public float blinkDuration = 2f;

    public bool isDestroyed;

    /// <summary>The running lifetime task, kept so that it can be stopped.</summary>
    public TaskHandle? blinkAndDestroyTask;

    /// <summary>The creation hook: collect the renderers and start the lifetime.</summary>
    protected override void Awake()
    {
        CollectSpriteRenderers();
        StartBlinkAndDestroyTask();
    }

    /// <summary>Every sprite renderer of the hierarchy, inactive ones included, into <see cref="spriteRendererList"/>.</summary>
    protected void CollectSpriteRenderers()
    {
        spriteRendererList.Clear();
        SceneObject.GetComponentsInChildren(spriteRendererList, includeInactive: true);
    }

    /// <summary>Starts the lifetime task with a callback that shows or hides every renderer; keeps its handle.</summary>
    public virtual void StartBlinkAndDestroyTask() =>
        blinkAndDestroyTask = StartTask(BlinkAndDestroyTask(SetRenderersVisible));

    /// <summary>Once only: marks the pick-up destroyed and removes its scene object at the end of the frame.</summary>
    public virtual void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        Destroy(SceneObject);
    }

    /// <summary>
    /// Waits out the visible part, blinks for <see cref="blinkDuration"/> (inverting the visibility,
    /// hiding first, every <see cref="BLINK_STEP"/> seconds), then <see cref="Destroy()"/>. The blink
    /// runs in this task: starting another when the blink begins would allocate in play.
    /// </summary>
    public virtual IEnumerator BlinkAndDestroyTask(Action<bool> visibilityStateChangeAction)
    {
        yield return Wait.Seconds(duration - blinkDuration);
        var time = Host!.Time;
        var end = time.Time + blinkDuration;
        var nextToggle = time.Time;
        var visible = true;
        while (time.Time < end - 1e-9)
        {
            if (time.Time >= nextToggle - 1e-9)
            {
                visible = !visible;
                visibilityStateChangeAction(visible);
                nextToggle = time.Time + BLINK_STEP;
            }
            yield return null;
        }
        Destroy();
    }

    /// <summary>Shows or hides every renderer of <see cref="spriteRendererList"/>.</summary>
    protected void SetRenderersVisible(bool visible)
    {
        foreach (var renderer in spriteRendererList)
            renderer.Visible = visible;
    }
}
