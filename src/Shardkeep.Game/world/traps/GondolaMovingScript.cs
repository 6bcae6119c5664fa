/*
 * Moves its object between two transforms by a damped spring. Start seats it on pointA, and Update
 * steps it towards the current destination until it is within ARRIVAL_DISTANCE, then swaps the
 * destination, mirrors the sprite, clears the velocity and raises Arrived. The velocity is carried
 * from frame to frame, so SmoothDamp needs the same field each time.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>A gondola shuttling between two points, easing in and out and turning round at each end.</summary>
public sealed class GondolaMovingScript : CustomBehaviour
{
    public const float ARRIVAL_DISTANCE = 0.01f;
    public const float SMOOTH_TIME = 0.1f;
    public const float MAX_SPEED = 1f;

    public Transform? pointA;
    public Transform? pointB;
    public SpriteRenderer? spriteRenderer;
    public Vector2 currentVelocity;
    public Transform? destination;

    /// <summary>Raised at each end point, once the gondola has turned round.</summary>
    public event Action<GondolaMovingScript>? Arrived;

    protected override void Start()
    {
        spriteRenderer ??= SceneObject.GetComponent<SpriteRenderer>();
        if (pointA is not null)
            Transform.Position = pointA.Position;
        // The gondola already stands here, so the first Update counts as an arrival: it flips the
        // sprite, raises Arrived and heads for pointB.
        destination = pointA;
    }

    protected override void Update()
    {
        if (destination is null)
            return;
        var target = destination.Position;
        if (Vector2.Distance(Transform.Position, target) > ARRIVAL_DISTANCE)
        {
            Transform.Position = SmoothDamp(Transform.Position, target, ref currentVelocity, SMOOTH_TIME, MAX_SPEED, Host!.Time.FrameDeltaTime);
            return;
        }
        destination = destination == pointA ? pointB : pointA;
        if (spriteRenderer is not null)
            spriteRenderer.FlipX = !spriteRenderer.FlipX;
        currentVelocity = Vector2.Zero;
        Arrived?.Invoke(this);
    }

    /// <summary>A critically damped spring towards the target, its speed capped, never overshooting.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x, the spring's decay over this step: at 60 frames a second x is 20 / 60
        // = 0.333 and the result about 0.717.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        // This caps the speed: the spring chases a point at most 1 × 0.1 = 0.1 units away, so
        // easing out starts only that close to the end.
        var maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange)
            change = Vector2.Normalize(change) * maxChange;
        var clampedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = clampedTarget + (change + temp) * exp;
        // Past the target means arrived.
        if (Vector2.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }
}
