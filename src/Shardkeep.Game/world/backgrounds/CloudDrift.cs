using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>A background cloud sliding slowly across the sky, coming back in on the left.</summary>
public sealed class CloudDrift : CustomBehaviour
{
    public float speed = 0.15f;
    public float fromX = -4f;
    public float toX = 30f;

    protected override void Update()
    {
        var position = Transform.LocalPosition + new Vector2(speed * Host!.Time.FrameDeltaTime, 0f);
        if (position.X > toX)
            position.X = fromX;
        Transform.LocalPosition = position;
    }
}
