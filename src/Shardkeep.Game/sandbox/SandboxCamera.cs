using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// Points the game's camera at the crate for as long as the sandbox is loaded, keeping the screen
/// inside the arena, and hands the camera back as it was when the sandbox goes.
/// </summary>
public sealed class SandboxCamera : CustomBehaviour
{
    public Transform? target;

    /// <summary>The rectangle the screen's centre stays in.</summary>
    public Rect centerBounds;

    private CameraController? camera;
    private Rect? previousBounds;

    protected override void Start()
    {
        camera = Host!.Rendering.Camera;
        if (camera is null || target is null)
            return;
        previousBounds = camera.CenterBounds;
        camera.CenterBounds = centerBounds;
        camera.AddTarget(target);
        camera.MoveInstantly(target.Position);
    }

    protected override void OnDestroy()
    {
        if (camera is null || camera.SceneObject.IsDestroyed)
            return;
        if (target is not null)
            camera.RemoveTarget(target);
        camera.CenterBounds = previousBounds;
        camera.MoveInstantly(GameManager.MENU_CAMERA_CENTER);
    }
}
