using System.Numerics;

namespace Shardkeep.Engine.Drawing;

/// <summary>A transform the camera follows, with how strongly it pulls on each axis (0..1).</summary>
public sealed class CameraTarget
{
    public required Core.Transform Transform { get; init; }
    public Vector2 Influence { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>Seconds over which a new target's pull fades in (0 = at once).</summary>
    public float TransitionSeconds { get; set; }

    internal float Weight { get; set; }
}
