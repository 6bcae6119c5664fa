using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Glowing eyes in the dark that now and then close for a tenth of a second.</summary>
public sealed class BlinkingDemonEyesController : CustomBehaviour
{
    public const float BLINK_SECONDS = 0.1f;
    public const int BLINK_CHANCE = 500;

    public SceneObject? eyes;
    public bool isBlinking;

    // Kept as a time, not a timed task: dozens of eyes blink all level long.
    private double openTime;

    protected override void Awake() => eyes = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    protected override void Update()
    {
        if (isBlinking)
        {
            if (Host!.Time.Time >= openTime - 1e-9)
            {
                eyes?.SetActive(true);
                isBlinking = false;
            }
        }
        else if (Host!.Random.Stream(RandomStreams.BACKGROUNDS).Next(0, BLINK_CHANCE) == 0)
            Blink();
    }

    public void Blink()
    {
        isBlinking = true;
        eyes?.SetActive(false);
        openTime = Host!.Time.Time + BLINK_SECONDS;
    }
}
