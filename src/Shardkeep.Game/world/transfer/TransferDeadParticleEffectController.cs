using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.World.Transfer;

/// <summary>
/// The souls of a dead enemy: a cloud of particles that waits where the enemy fell until a hero
/// who can still take souls comes near, credits the hero at once, then streams its particles into
/// the hero. Sits on the first child of the soul-effect object; with
/// <see cref="destroyAutomatically"/> the whole effect goes when its particles are gone, or after
/// <see cref="SELF_DESTROY_DELAY"/> seconds if nobody came for it.
/// </summary>
public sealed class TransferDeadParticleEffectController : CustomBehaviour
{
    /// <summary>A hero nearer than this collects the souls.</summary>
    public const float TRANSFER_DISTANCE = 6f;

    /// <summary>Seconds after which a self-removing cloud goes, collected or not.</summary>
    public const float SELF_DESTROY_DELAY = 10f;

    public Transform? destinationPoint;
    public Vector2 destinationPointOffset;

    /// <summary>Seconds the cloud keeps emitting once the transfer runs; 0 or less for as long as it plays.</summary>
    public float duration;

    /// <summary>Souls handed to the hero who collects the cloud.</summary>
    public float soul;

    public bool destroyAutomatically;
    public PlayerController? playerController;
    public float timeEllapsed;
    public bool transferAvailable = true;

    private Particle[] particles = [];

    public ParticleSystem? ParticleSystem { get; private set; }

    protected override void Awake() => ParticleSystem = GetComponent<ParticleSystem>();

    protected override void Start()
    {
        if (ParticleSystem is { } system)
            particles = TransferParticleSteering.EnsureBuffer(particles, system);
        if (destroyAutomatically)
        {
            // A self-removing cloud hovers until a hero collects it.
            transferAvailable = false;
            StartTask(DestroyParticle());
        }
    }

    /// <summary>Removes the cloud after <see cref="SELF_DESTROY_DELAY"/> seconds.</summary>
    public IEnumerator DestroyParticle()
    {
        yield return WaitForSecondsTask(SELF_DESTROY_DELAY);
        // The whole effect goes: the particle object alone would leave its empty root behind.
        Destroy(EffectObject);
    }

    protected override void LateUpdate()
    {
        if (ParticleSystem is not { } system)
            return;
        var frameTime = Host!.Time.FrameDeltaTime;
        if (destinationPoint is { SceneObject.IsDestroyed: true })
            destinationPoint = null;

        HandOver();
        if (destinationPoint is { } destination && transferAvailable)
        {
            particles = TransferParticleSteering.EnsureBuffer(particles, system);
            TransferParticleSteering.Steer(system, particles, destination.Position + destinationPointOffset, frameTime);
        }
        if (transferAvailable && duration > 0f && system.IsAlive())
        {
            timeEllapsed += frameTime;
            if (timeEllapsed >= duration)
                system.Stop();
        }
        if (destroyAutomatically && !system.IsAlive())
            Destroy(EffectObject);
    }

    /// <summary>The first hero to come near who can still take souls gets them, once.</summary>
    private void HandOver()
    {
        if (playerController is not null)
            return;
        if (GameManager.Instance?.PlayerInfo?.PlayerController is not { } hero || hero.SceneObject.IsDestroyed || hero.IsDead)
            return;
        var properties = hero.CharacterProperties;
        if (properties.Soul == properties.SoulMax)
            return;
        if (Vector2.DistanceSquared(hero.Transform.Position, Transform.Position) >= TRANSFER_DISTANCE * TRANSFER_DISTANCE)
            return;
        transferAvailable = true;
        playerController = hero;
        destinationPoint = hero.Transform;
        hero.TransferSouls(soul);
    }

    private SceneObject EffectObject => Transform.Parent?.SceneObject ?? SceneObject;
}
