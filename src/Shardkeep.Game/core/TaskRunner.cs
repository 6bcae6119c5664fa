namespace Shardkeep.Game.Core;

/// <summary>Runs timed tasks for others whose own object may be inactive. The first one created is kept.</summary>
public sealed class TaskRunner : CustomBehaviour
{
    public static TaskRunner? Instance { get; private set; }

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
