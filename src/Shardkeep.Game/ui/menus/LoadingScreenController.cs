using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>The start-up scene: sets the frame rate, shows a loading figure and moves on to the intro.</summary>
public sealed class LoadingScreenController : CustomBehaviour
{
    public const int TARGET_FRAME_RATE = 30;

    public List<ObjectTemplate> enemyTemplateList = [];

    protected override void Awake()
    {
        var host = Host!;
        host.Time.TargetFrameRate = TARGET_FRAME_RATE;
        host.Platform.SetTargetFrameRate(TARGET_FRAME_RATE);
    }

    protected override void Start()
    {
        if (enemyTemplateList.Count > 0)
            Host!.Graph.Instantiate(enemyTemplateList.GetRandomItem(), Transform.Position, 0f, Transform);
        Host!.Scenes.LoadInBackground(nameof(Level.Intro));
    }
}
