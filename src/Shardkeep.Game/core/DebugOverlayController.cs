using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Core;

/// <summary>
/// The debug overlay (F3): the frame-rate read-out, the live object count and the debug boxes.
/// The frame-rate display is made the first time the overlay opens. The read-outs sit in the
/// bottom-left corner, clear of the hero's portrait and bars.
/// </summary>
public sealed class DebugOverlayController : CustomBehaviour
{
    public const int READ_OUT_MARGIN = 2;
    public const int READ_OUT_LINE_HEIGHT = 10;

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
        context.Font.Draw(context.Device, objectCountText, ReadOutPosition(context, 0), Color.FromHex("2ce8f5"));
    }

    /// <summary>Where read-out line <paramref name="lineFromBottom"/> starts, counted up from the bottom edge.</summary>
    public static Vector2 ReadOutPosition(DrawContext context, int lineFromBottom) =>
        new(READ_OUT_MARGIN, context.Device.TargetHeight - READ_OUT_MARGIN - (lineFromBottom + 1) * READ_OUT_LINE_HEIGHT);
}
