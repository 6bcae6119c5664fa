using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// Keeps the sandbox barrel rolling: while it is on the ground it is spun up to its rolling speed
/// (the rim's grip turns the spin into travel), and a knock against a wall sends it back the other way.
/// </summary>
public sealed class BarrelRoller : CustomBehaviour
{
    /// <summary>Degrees per second; at a radius of half a unit this rolls about 3 units a second.</summary>
    public float spinSpeed = 340f;
    public float spinAcceleration = 600f;

    /// <summary>1 rolls right (clockwise), -1 rolls left.</summary>
    public int direction = 1;

    private Body? body;

    protected override void Awake()
    {
        body = GetComponent<Body>();
        // Already turning when the scene opens, so it sets off at once.
        body?.AngularVelocity = -direction * spinSpeed;
    }

    protected override void FixedUpdate()
    {
        if (body is null || !body.IsGrounded)
            return;
        var target = -direction * spinSpeed;
        body.AngularVelocity = MathUtil.MoveTowards(body.AngularVelocity, target, spinAcceleration * Host!.Time.DeltaTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var push = collision.Normal.X;
        if (MathF.Abs(push) > 0.7f)
            direction = push > 0f ? 1 : -1;
    }
}
