using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>Stops game time while its object is active, and gives back the time scale it found.</summary>
public sealed class FreezeWhenEnabled : CustomBehaviour
{
    public float savedTimeScale = 1f;

    protected override void OnEnable()
    {
        savedTimeScale = Host!.Time.TimeScale;
        Host.Time.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        if (Host is { } host)
            host.Time.TimeScale = savedTimeScale;
    }
}
