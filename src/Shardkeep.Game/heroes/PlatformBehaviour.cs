using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// Moves a body along platforms: constant-speed walking in the input's direction, jumps from the
/// ground, a capped fall, facing, and a decaying extra velocity. Subclasses call
/// <see cref="BaseUpdate"/> every frame and <see cref="BaseFixedUpdate"/> every physics step.
/// </summary>
public abstract class PlatformBehaviour : CustomBehaviour
{
    /// <summary>How far above the feet the ground probe starts, its height and how far down it looks.</summary>
    public const float PROBE_LIFT = 0.05f;
    public const float PROBE_HEIGHT = 0.1f;
    public const float PROBE_DISTANCE = 0.2f;

    public int groundMask = (1 << PhysicsLayerNames.GroundLayer) | (1 << PhysicsLayerNames.PlatformLayer);
    public SceneObject? visuals;
    public int direction = 1;
    public Vector2 additiveVelocity;
    public float collisionOffsetX = 0.05f;
    public float decelerationOfAdditiveVelocity = 200f;
    public float moveSpeed;
    public float maxFallSpeed = 30f;
    public float jumpStrength = 24f;

    protected bool isGrounded;
    protected bool isFalling;

    public float HorizontalInput { get; set; }
    public bool Jump { get; set; }
    public bool IsGrounded => isGrounded;
    public bool IsFalling => isFalling;

    public float MoveSpeed
    {
        get => moveSpeed;
        set => moveSpeed = value;
    }

    /// <summary>Run whenever the body lands.</summary>
    public Action? GroundedAction { get; set; }

    public Body? Body { get; private set; }
    public Rect ColliderBounds { get; protected set; }

    protected override void Awake()
    {
        Body = GetComponent<Body>();
        if (GetComponent<BoxCollider>() is { } box)
            ColliderBounds = box.Bounds;
    }

    protected virtual void OnJump()
    {
    }

    protected virtual void OnFall()
    {
    }

    protected virtual void OnGrounded()
    {
    }

    /// <summary>The probe below the feet: the first ground it meets, if any.</summary>
    public PhysicsHit CheckIfGrounded()
    {
        if (Body is null || Host is not { } host)
            return default;
        var origin = Body.Position + new Vector2(0f, PROBE_LIFT);
        var size = new Vector2(ColliderBounds.Width - 2f * collisionOffsetX, PROBE_HEIGHT);
        return host.Physics.BoxCast(origin, size, -Vector2.UnitY, PROBE_DISTANCE, groundMask);
    }

    /// <summary>The frame step: landing, and a jump when one is asked for on the ground.</summary>
    public void BaseUpdate()
    {
        if (Body is null)
            return;
        var hit = CheckIfGrounded();
        if (hit.Hit && hit.Normal.Y > 0f && Body.Velocity.Y <= 0f)
        {
            if (!isGrounded)
            {
                isGrounded = true;
                isFalling = false;
                OnGrounded();
            }
            if (Jump)
            {
                Body.Velocity = new Vector2(Body.Velocity.X, jumpStrength);
                isGrounded = false;
                isFalling = false;
                OnJump();
            }
            return;
        }
        isGrounded = false;
    }

    /// <summary>The physics step: walking speed from the input's sign, the fall cap, facing, extra velocity.</summary>
    public void BaseFixedUpdate()
    {
        if (Body is null || Host is not { } host)
            return;
        var velocity = new Vector2(moveSpeed * MathF.Sign(float.IsNaN(HorizontalInput) ? 0f : HorizontalInput), Body.Velocity.Y);
        if (velocity.Y < 0f)
        {
            if (!isFalling)
            {
                isFalling = true;
                OnFall();
            }
            velocity.Y = MathF.Max(velocity.Y, -maxFallSpeed);
        }
        if (velocity.X != 0f)
        {
            direction = MathF.Sign(velocity.X);
            SetDirection(direction);
        }
        var deceleration = decelerationOfAdditiveVelocity * host.Time.FixedDeltaTime;
        // The step time enters twice on purpose: the push dies away quickly but smoothly.
        if (additiveVelocity.Length() > deceleration)
            additiveVelocity -= Vector2.Normalize(additiveVelocity) * deceleration * host.Time.FixedDeltaTime;
        else
            additiveVelocity = Vector2.Zero;
        Body.Velocity = velocity + additiveVelocity;
    }

    /// <summary>Mirrors the drawn part for a facing of −1.</summary>
    public void SetDirection(int newDirection)
    {
        if (visuals is not null)
            visuals.Transform.LocalScale = new Vector2(newDirection, 1f);
    }

    public void AddForce(Vector2 force) => additiveVelocity += force;
}
