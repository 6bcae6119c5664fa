/*
 * Turns unscaled frame times into a smoothed frame rate and draws it through a render overlay
 * registered from Awake to OnDestroy. Update keeps the samples in a queue beside their running
 * sum, and Draw only prints the text Update last built. DebugOverlayController adds the component
 * and switches ShowFPS.
 */
using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Core;

/// <summary>The frame-rate read-out: the average of the last 60 frames' rates, over the object count in the bottom-left corner.</summary>
public sealed class FpsDisplayController : CustomBehaviour
{
    public const int NUMBER_OF_FPS_INSTANCE = 60;

    private readonly Queue<float> queue = new(NUMBER_OF_FPS_INSTANCE);
    /// <summary>
    /// Held in a field so that adding and removing the overlay pass the same delegate.
    /// </summary>
    private readonly Action<DrawContext> drawAction;
    private float sum;
    private string fpsText = "0.0";
    /// <summary>
    /// NaN differs from every number, so the first average always builds the text.
    /// </summary>
    private float lastShownAverage = float.NaN;

    public FpsDisplayController() => drawAction = Draw;

    public static FpsDisplayController? Instance { get; private set; }

    public bool ShowFPS { get; set; }

    public string FpsText => fpsText;

    protected override void Awake()
    {
        Instance ??= this;
        ShowFPS = true;
        Host!.Rendering.AddOverlay(drawAction);
    }

    protected override void OnDestroy()
    {
        Host?.Rendering.RemoveOverlay(drawAction);
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (!ShowFPS)
        {
            // Samples from before the read-out was hidden must not weigh on the average once it
            // shows again; queue and sum are emptied together to stay in step.
            queue.Clear();
            sum = 0f;
            return;
        }
        var delta = Host!.Time.UnscaledDeltaTime;
        // A zero delta counts as 0, since an infinite sample would spoil the running sum for good;
        // 0.02 s gives 50.
        var sample = delta == 0f ? 0f : 1f / delta;
        if (queue.Count < NUMBER_OF_FPS_INSTANCE)
        {
            queue.Enqueue(sample);
            sum += sample;
        }
        else
        {
            sum -= queue.Dequeue();
        }
        var average = queue.Count == 0 ? 0f : sum / queue.Count;
        var rounded = MathF.Round(average, 1);
        if (rounded != lastShownAverage)
        {
            // Only a changed read-out builds a new string.
            lastShownAverage = rounded;
            fpsText = rounded.ToString("0.0", CultureInfo.InvariantCulture);
        }
    }

    internal static void ResetStatics() => Instance = null;

    private void Draw(DrawContext context)
    {
        if (!ShowFPS || !IsActiveAndEnabled || context.Font is null)
            return;
        context.Font.Draw(context.Device, fpsText, DebugOverlayController.ReadOutPosition(context, 1), Color.FromHex("fee761"));
    }
}
