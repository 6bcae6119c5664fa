using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>Loops a sprite's frames on the renderer beside it, in real time so menus stay alive while paused.</summary>
public sealed class FrameLoop : CustomBehaviour
{
    public IReadOnlyList<Sprite> frames = [];
    public float framesPerSecond = 8f;

    /// <summary>Optional seconds per frame, overriding the steady rate.</summary>
    public float[]? frameDurations;

    private SpriteRenderer? spriteRenderer;
    private int frame;
    private float elapsed;

    public int Frame => frame;

    public void SetFrame(int index)
    {
        if (frames.Count == 0)
            return;
        frame = ((index % frames.Count) + frames.Count) % frames.Count;
        elapsed = 0f;
        (spriteRenderer ??= GetComponent<SpriteRenderer>())?.Sprite = frames[frame];
    }

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (frames.Count < 2 || spriteRenderer is null)
            return;
        elapsed += Host!.Time.UnscaledDeltaTime;
        var duration = frameDurations is { } durations && frame < durations.Length ? durations[frame] : 1f / framesPerSecond;
        if (elapsed < duration)
            return;
        elapsed -= duration;
        frame = (frame + 1) % frames.Count;
        spriteRenderer.Sprite = frames[frame];
    }
}
