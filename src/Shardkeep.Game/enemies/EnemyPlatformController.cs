using System.Numerics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Enemies;

/// <summary>Walks a grounded enemy along the platforms and tells it when it lands again after a fall.</summary>
public sealed class EnemyPlatformController : PlatformBehaviour
{
    public const float FRONT_CHECK_DISTANCE = 0.5f;
    public const float FRONT_CHECK_HEIGHT = 0.55f;

    public bool firstTimeGround;
    public bool secondFalls;

    protected override void Awake()
    {
        base.Awake();
        // A walker stands on a round body; its probe spans the circle's width.
        if (GetComponent<BoxCollider>() is null && GetComponent<CircleCollider>() is { } circle)
            ColliderBounds = circle.Bounds;
    }

    protected override void Start() => HorizontalInput = 1f;

    protected override void Update() => BaseUpdate();

    protected override void FixedUpdate() => BaseFixedUpdate();

    protected override void OnGrounded()
    {
        if (firstTimeGround)
            secondFalls = true;
        firstTimeGround = true;
    }

    /// <summary>Whether anything on the mask lies just ahead, at chest height.</summary>
    public bool FrontCheck(int mask, float size)
    {
        if (Host is not { } host)
            return false;
        var position = Body?.Position ?? Transform.Position;
        var centre = new Vector2(position.X + direction * FRONT_CHECK_DISTANCE, position.Y + FRONT_CHECK_HEIGHT);
        return host.Physics.OverlapCircle(centre, size, mask) is not null;
    }
}
