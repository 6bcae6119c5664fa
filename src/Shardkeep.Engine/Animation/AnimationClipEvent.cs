namespace Shardkeep.Engine.Animation;

/// <summary>A call made when a clip reaches a frame; <see cref="Line"/> locates it in the controller file.</summary>
public sealed class AnimationClipEvent
{
    internal AnimationClipEvent(int frame, float time, string method, int line)
    {
        Frame = frame;
        Time = time;
        Method = method;
        Line = line;
    }

    public int Frame { get; }

    /// <summary>Seconds into the clip at which the frame starts.</summary>
    public float Time { get; }

    public string Method { get; }
    public int Line { get; }
}
