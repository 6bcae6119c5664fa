using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>
/// Loops a decoration's frames on the sprite renderer beside it, in game time, or in real time for
/// menus that stay alive while the game is paused. Frames may have their own lengths.
/// </summary>
public sealed class DecorationAnimator : CustomBehaviour
{
    public IReadOnlyList<Sprite> frames = [];
    public float framesPerSecond = 8f;

    /// <summary>Optional seconds per frame, overriding the steady rate.</summary>
    public float[]? frameDurations;

    public bool useRealTime;

    private SpriteRenderer? spriteRenderer;
    private int frame;
    private float elapsed;

    public int Frame => frame;

    /// <summary>Shows frame <paramref name="index"/> (wrapped), so neighbouring decorations do not move in step.</summary>
    public void SetFrame(int index)
    {
        if (frames.Count == 0)
            return;
        frame = ((index % frames.Count) + frames.Count) % frames.Count;
        elapsed = 0f;
        (spriteRenderer ??= GetComponent<SpriteRenderer>())?.Sprite = frames[frame];
    }

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (frames.Count > 0 && spriteRenderer is { Sprite: null })
            spriteRenderer.Sprite = frames[frame];
    }

    protected override void Update()
    {
        if (frames.Count < 2 || spriteRenderer is null || framesPerSecond <= 0f)
            return;
        var time = Host!.Time;
        elapsed += useRealTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        var duration = FrameDuration();
        while (elapsed >= duration)
        {
            elapsed -= duration;
            frame = (frame + 1) % frames.Count;
            duration = FrameDuration();
        }
        spriteRenderer.Sprite = frames[frame];
    }

    private float FrameDuration() =>
        frameDurations is { } durations && frame < durations.Length && durations[frame] > 0f ? durations[frame] : 1f / framesPerSecond;
}
