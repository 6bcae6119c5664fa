using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Core;

/// <summary>
/// The debug overlay (F3): the frame-rate read-out, the live object count and the debug boxes.
/// The frame-rate display is made the first time the overlay opens.
/// </summary>
public sealed class DebugOverlayController : CustomBehaviour
{
    private readonly Action<DrawContext> drawAction;
    private FpsDisplayController? fpsDisplay;
    private int shownObjectCount = -1;
    private string objectCountText = "";

    public DebugOverlayController() => drawAction = Draw;

    protected override void Awake() => Host!.Rendering.AddOverlay(drawAction);

    protected override void OnDestroy() => Host?.Rendering.RemoveOverlay(drawAction);

    protected override void Update()
    {
        var visible = Host!.Rendering.DebugOverlayVisible;
        if (visible && fpsDisplay is null)
            fpsDisplay = SceneObject.AddComponent<FpsDisplayController>();
        else if (fpsDisplay is not null)
            fpsDisplay.ShowFPS = visible;

        var count = Host.Graph.ObjectCount;
        if (visible && count != shownObjectCount)
        {
            shownObjectCount = count;
            objectCountText = "objects " + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Draw(DrawContext context)
    {
        if (!Host!.Rendering.DebugOverlayVisible || context.Font is null)
            return;
        context.Font.Draw(context.Device, objectCountText, new Vector2(2, 12), Color.FromHex("2ce8f5"));
    }
}
