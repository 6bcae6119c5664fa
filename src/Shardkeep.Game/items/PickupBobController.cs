using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// Makes a pick-up bob: the object it sits on (the pick-up's picture, not its body) rises and sinks
/// by whole pixels above its resting place, so the body keeps standing still on the ground.
/// </summary>
public sealed class PickupBobController : CustomBehaviour
{
    /// <summary>Height of the bob in pixels.</summary>
    public float amplitudePixels = 2f;

    /// <summary>Seconds of one rise and fall.</summary>
    public float period = 1.2f;

    /// <summary>Where the bob starts within its period (0..1), so neighbours do not move in step.</summary>
    public float phase;

    private Vector2 restPosition;
    private float elapsed;

    /// <summary>Pixels above the resting place at this moment.</summary>
    public float CurrentPixels { get; private set; }

    protected override void Awake() => restPosition = Transform.LocalPosition;

    protected override void Update()
    {
        elapsed += Host!.Time.DeltaTime;
        var t = elapsed / period + phase;
        // From rest up to the top and back: (1 − cos) / 2 of the amplitude, in whole pixels.
        CurrentPixels = MathF.Round(amplitudePixels * (1f - MathF.Cos(t * 2f * MathF.PI)) * 0.5f);
        Transform.LocalPosition = restPosition + new Vector2(0f, CurrentPixels / GameManager.CELL_SIZE);
    }
}
