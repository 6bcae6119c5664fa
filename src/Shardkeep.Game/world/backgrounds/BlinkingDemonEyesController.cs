using System.Collections;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Glowing eyes in the dark that now and then close for a tenth of a second.</summary>
public sealed class BlinkingDemonEyesController : CustomBehaviour
{
    public const float BLINK_SECONDS = 0.1f;
    public const int BLINK_CHANCE = 500;

    public SceneObject? eyes;
    public bool isBlinking;

    protected override void Awake() => eyes = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    protected override void Update()
    {
        if (!isBlinking && Host!.Random.Next(0, BLINK_CHANCE) == 0)
            Blink();
    }

    public void Blink() => StartTask(BlinkTask());

    private IEnumerator BlinkTask()
    {
        isBlinking = true;
        eyes?.SetActive(false);
        yield return Wait.Seconds(BLINK_SECONDS);
        eyes?.SetActive(true);
        isBlinking = false;
    }
}
