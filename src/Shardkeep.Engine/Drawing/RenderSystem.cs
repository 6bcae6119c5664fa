using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Draws one frame: world renderers by sorting layer and order through the camera, then screen
/// renderers, then overlays (debug, frame rate). Sorting reuses one array and is stable, so an
/// unchanged scene costs no allocation. A leaving renderer only empties its slot, so tearing down
/// a scene of many renderers stays linear; the slots close up, in order, before the next drawing.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<Renderer?> renderers = [];
    private int emptySlots;
    private readonly List<Action<DrawContext>> overlays = [];
    private Renderer[] drawList = new Renderer[256];
    private long nextSequence;
    private readonly Hosting.GameHost host;

    internal RenderSystem(Hosting.GameHost host, IGraphicsDevice device)
    {
        this.host = host;
        Device = device;
        Context = new DrawContext(device);
        Debug = new DebugDraw(host.Time);
    }

    public IGraphicsDevice Device { get; }
    public DrawContext Context { get; }
    public SortingLayers SortingLayers { get; } = new();
    public DebugDraw Debug { get; }
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>The player's screen-shake switch.</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>Debug overlay (F3): frame rate, object count and debug lines.</summary>
    public bool DebugOverlayVisible { get; set; }

    public PixelFont? Font
    {
        get => Context.Font;
        set => Context.Font = value;
    }

    /// <summary>The camera in use: the first live camera controller, if any.</summary>
    public CameraController? Camera { get; set; }

    /// <summary>Where the screen's centre is when there is no camera: the bottom-left of the world at the corner.</summary>
    public Vector2 DefaultCameraCenter { get; set; } = new(15f, 8.4375f);

    public int RendererCount => renderers.Count - emptySlots;

    /// <summary>Adds a drawing step run after every renderer (debug views, error screens).</summary>
    public void AddOverlay(Action<DrawContext> overlay) => overlays.Add(overlay);

    public void RemoveOverlay(Action<DrawContext> overlay) => overlays.Remove(overlay);

    internal void Register(Renderer renderer)
    {
        renderer.Sequence = nextSequence++;
        renderer.LayerIndexDirty = true;
        if (emptySlots > renderers.Count / 2)
            CloseEmptySlots();
        renderer.Slot = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        var slot = renderer.Slot;
        if (slot < 0 || slot >= renderers.Count || renderers[slot] != renderer)
            return;
        renderers[slot] = null;
        renderer.Slot = -1;
        emptySlots++;
    }

    // Keeps the renderers in the order they joined, so sorting the next frame starts from the same order.
    private void CloseEmptySlots()
    {
        var kept = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer is null)
                continue;
            renderer.Slot = kept;
            renderers[kept++] = renderer;
        }
        renderers.RemoveRange(kept, renderers.Count - kept);
        emptySlots = 0;
    }

    internal void DrawFrame()
    {
        Device.BeginFrame(ClearColor);
        var camera = Camera is { SceneObject.IsDestroyed: false } c ? c : null;
        var center = camera?.Transform.Position ?? DefaultCameraCenter;
        var shake = camera?.ShakeOffset ?? Vector2.Zero;
        var cameraCenter = center - new Vector2(shake.X, -shake.Y) / Sprite.PixelsPerUnit;
        Context.CameraCenter = cameraCenter;

        var count = Collect();
        Sort(drawList, count);
        for (var i = 0; i < count; i++)
        {
            try
            {
                if (drawList[i] is { Space: DrawSpace.World, View: { } view })
                {
                    Context.CameraCenter = view.Center;
                    drawList[i].Draw(Context);
                    Context.CameraCenter = cameraCenter;
                }
                else
                {
                    drawList[i].Draw(Context);
                }
            }
            catch (Exception e)
            {
                Context.CameraCenter = cameraCenter;
                drawList[i].Visible = false;
                host.ReportError(e, drawList[i], "Draw");
            }
            drawList[i] = null!;
        }

        if (DebugOverlayVisible)
            Debug.Draw(Context);
        foreach (var overlay in overlays)
            overlay(Context);
        Device.EndFrame();
        Debug.Expire();
    }

    private int Collect()
    {
        if (emptySlots > 0)
            CloseEmptySlots();
        if (drawList.Length < renderers.Count)
            drawList = new Renderer[renderers.Count * 2];
        var count = 0;
        foreach (var renderer in renderers)
        {
            if (renderer is null)
                continue;
            if (!renderer.Visible || !renderer.SceneObject.ActiveInHierarchy)
                continue;
            if (renderer.LayerIndexDirty)
                ResolveLayer(renderer);
            drawList[count++] = renderer;
        }
        return count;
    }

    private void ResolveLayer(Renderer renderer)
    {
        renderer.LayerIndexDirty = false;
        if (SortingLayers.TryGetIndex(renderer.SortingLayerName, out var index))
        {
            renderer.LayerIndex = index;
            return;
        }
        renderer.LayerIndex = 0;
        if (SortingLayers.Names.Count > 0)
            host.Log.Warning($"{renderer} uses the unknown sorting layer '{renderer.SortingLayerName}'; drawn at the back");
    }

    // Screen renderers (and world renderers seen through a view) come after every world renderer; then layer, order and age. Insertion sort
    // is stable and allocation-free; scenes here hold a few hundred renderers at most.
    private static void Sort(Renderer[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static int Compare(Renderer a, Renderer b)
    {
        if (a.InScreenPass != b.InScreenPass)
            return a.InScreenPass ? 1 : -1;
        if (a.LayerIndex != b.LayerIndex)
            return a.LayerIndex.CompareTo(b.LayerIndex);
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
