using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Animation;

/// <summary>Sprites shown one after another, each for its own time; looping or holding the last frame.</summary>
public sealed class AnimationClip
{
    private readonly Sprite[] frames;
    private readonly float[] starts;
    private readonly float[] durations;

    internal AnimationClip(Sprite[] frames, float[] durations, bool loop, AnimationClipEvent[] events)
    {
        this.frames = frames;
        this.durations = durations;
        starts = new float[durations.Length];
        var time = 0f;
        for (var i = 0; i < durations.Length; i++)
        {
            starts[i] = time;
            time += durations[i];
        }
        Length = time;
        Loop = loop;
        EventArray = events;
    }

    public IReadOnlyList<Sprite> Frames => frames;
    public IReadOnlyList<float> Durations => durations;

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Ordered by time, then as written.</summary>
    public IReadOnlyList<AnimationClipEvent> Events => EventArray;

    internal AnimationClipEvent[] EventArray { get; }

    public Sprite GetSprite(int frame) => frames[frame];

    /// <summary>The frame shown <paramref name="time"/> seconds after the clip started (past the end: wrapped or the last).</summary>
    public int FrameAt(double time)
    {
        if (Loop)
            time -= Math.Floor(time / Length) * Length;
        else if (time >= Length)
            return frames.Length - 1;
        var frame = 0;
        while (frame + 1 < starts.Length && starts[frame + 1] <= time)
            frame++;
        return frame;
    }
}
