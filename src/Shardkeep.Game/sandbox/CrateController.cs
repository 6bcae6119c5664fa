using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// Drives the sandbox crate from the gameplay actions: Move Horizontal steers it, Jump launches it
/// when it stands on something. A jump pressed just before landing, or just after running off an
/// edge, still counts; letting go early cuts the jump short.
/// </summary>
public sealed class CrateController : CustomBehaviour
{
    public const float MOVE_SPEED = 6f;
    public const float JUMP_HEIGHT = 3.5f;
    public const float GRAVITY_SCALE = 2.5f;
    public const float GROUND_ACCELERATION = 70f;
    public const float AIR_ACCELERATION = 45f;
    public const float JUMP_BUFFER_SECONDS = 0.12f;
    public const float COYOTE_SECONDS = 0.08f;
    public const float MAX_FALL_SPEED = 18f;

    private Body? body;
    private InputAction? move;
    private InputAction? jump;
    private float jumpBuffer;
    private float coyote;
    private bool cutJump;

    /// <summary>The take-off speed that lifts the crate <see cref="JUMP_HEIGHT"/> units under its gravity.</summary>
    public static float JumpSpeed => MathF.Sqrt(2f * 9.81f * GRAVITY_SCALE * JUMP_HEIGHT);

    protected override void Awake()
    {
        body = GetComponent<Body>();
        if (body is not null)
            body.GravityScale = GRAVITY_SCALE;
    }

    protected override void Start()
    {
        var player = Host!.Input.GetPlayer(GameInput.PLAYER_NAME);
        move = player.GetAction(ControllerActions.MOVE_HORIZONTAL);
        jump = player.GetAction(ControllerActions.JUMP);
    }

    protected override void Update()
    {
        if (jump is null)
            return;
        if (jump.WasPressedThisFrame)
            jumpBuffer = JUMP_BUFFER_SECONDS;
        if (jump.WasReleasedThisFrame)
            cutJump = true;
    }

    protected override void FixedUpdate()
    {
        if (body is null || move is null)
            return;
        var dt = Host!.Time.DeltaTime;
        var grounded = body.IsGrounded && body.GroundNormal.Y > 0.5f;
        coyote = grounded ? COYOTE_SECONDS : coyote - dt;

        var velocity = body.Velocity;
        var target = Math.Clamp(move.Value, -1f, 1f) * MOVE_SPEED;
        velocity.X = MathUtil.MoveTowards(velocity.X, target, (grounded ? GROUND_ACCELERATION : AIR_ACCELERATION) * dt);
        velocity.Y = MathF.Max(velocity.Y, -MAX_FALL_SPEED);
        if (cutJump)
        {
            if (velocity.Y > 0f)
                velocity.Y *= 0.5f;
            cutJump = false;
        }
        body.Velocity = velocity;

        if (jumpBuffer > 0f && coyote > 0f)
        {
            body.AddImpulse(new Vector2(0f, (JumpSpeed - velocity.Y) * body.Mass));
            jumpBuffer = 0f;
            coyote = 0f;
        }
        jumpBuffer -= dt;
    }
}
