using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>A fire bug drifting in slow loops around the place it was released.</summary>
public sealed class FireBugMotion : CustomBehaviour
{
    public Vector2 radius = new(1.5f, 0.6f);
    public float speed = 0.9f;

    private Vector2 home;
    private float phase;
    private float time;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        // Bugs at different places start at different points of their loop.
        phase = home.X * 1.7f + home.Y * 2.3f;
    }

    protected override void Update()
    {
        time += Host!.Time.FrameDeltaTime;
        var t = time * speed + phase;
        Transform.LocalPosition = home + new Vector2(MathF.Sin(t) * radius.X, MathF.Sin(t * 1.9f) * radius.Y);
    }
}
