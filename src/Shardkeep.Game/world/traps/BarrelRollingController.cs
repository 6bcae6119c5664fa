using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>
/// A barrel the spawner rolls in through a wall: its spin drives it along, a wall ahead turns it back,
/// it hurts the hero it runs into and bursts at the first hit it takes.
/// </summary>
public sealed class BarrelRollingController : CustomBehaviour
{
    /// <summary>Degrees per second; clockwise for <see cref="direction"/> +1, which rolls it right.</summary>
    public const float SPIN_SPEED = 200f;
    public const float OBSTACLE_RAY_LENGTH = 0.96f;
    public const float CONTACT_DAMAGE = 50f;
    public const float FALLEN_DESTROY_DELAY = 1f;

    public int obstacleMask = (1 << PhysicsLayerNames.GroundLayer) | (1 << PhysicsLayerNames.PlatformLayer);
    public int direction = 1;
    public ObjectTemplate[] barrelExplosionParts = [];
    public Body? body;
    public float rayDirection;

    private float radius;
    private bool fallen;
    private bool exploded;

    protected override void Start()
    {
        body = SceneObject.GetComponent<Body>();
        radius = SceneObject.GetComponent<CircleCollider>()?.Radius ?? 0.5f;
        rayDirection = MathF.Sign(body?.Velocity.X ?? 0f);
    }

    protected override void Update()
    {
        rayDirection = MathF.Sign(body?.Velocity.X ?? 0f);
        var hit = Host!.Physics.Raycast(Transform.Position, new Vector2(rayDirection, 0f), OBSTACLE_RAY_LENGTH, obstacleMask);
        if (hit.Hit)
            direction = direction == 1 ? -1 : 1;
        if (!fallen && Transform.Position.Y < 0f)
        {
            fallen = true;
            Destroy(Owner, FALLEN_DESTROY_DELAY);
        }
    }

    protected override void FixedUpdate()
    {
        if (body is null)
            return;
        body.AngularVelocity = -SPIN_SPEED * direction;
        // On the ground the spin rolls it without slipping; in the air it keeps its flight.
        if (body.IsGrounded)
            body.Velocity = new Vector2(SPIN_SPEED / Extensions.RAD_TO_DEG * radius * direction, body.Velocity.Y);
    }

    protected override void OnTriggerEnter(Collider other) => HurtPlayer(other);

    protected override void OnTriggerStay(Collider other) => HurtPlayer(other);

    public override void ApplyDamage(DamageInfo damageInfo) => Explode();

    public void Explode()
    {
        if (exploded)
            return;
        exploded = true;
        SoundFxManager.Instance?.PlayBarrelExplode(1f);
        if (barrelExplosionParts.Length > 0)
        {
            var parts = Host!.Graph.Instantiate(barrelExplosionParts[0], Transform.Position);
            var random = Host.Random;
            parts.GetComponent<Body>()?.AddImpulse(new Vector2(random.Next(-20, 20), random.Next(-5, 20)));
        }
        Destroy(Owner);
    }

    private SceneObject Owner => Transform.Parent?.SceneObject ?? SceneObject;

    private static void HurtPlayer(Collider other)
    {
        if (other.IsTrigger && other.SceneObject.CompareTag(GameManager.PLAYER_TAG))
            other.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(CONTACT_DAMAGE));
    }
}
