using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Transfer;

/// <summary>
/// Steers the particles of one of a hero's heal effects (health or souls) into the crystal being
/// healed. Sits on the first child of the hero's transfer-effect object; the hero plays and stops
/// it and points it at the crystal.
/// </summary>
public sealed class TransferParticleEffectController : CustomBehaviour
{
    /// <summary>A destination nearer than this to the effect is being fed.</summary>
    public const float TRANSFER_DISTANCE = 6f;

    /// <summary>Seconds after which a self-removing effect goes.</summary>
    public const float SELF_DESTROY_DELAY = 10f;

    public Transform? destinationPoint;
    public Vector2 destinationPointOffset;

    /// <summary>Seconds of emission per transfer; 0 or less for as long as the hero keeps it playing.</summary>
    public float duration;

    public bool destroyAutomatically;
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
            transferAvailable = false;
            StartTask(DestroyParticleTask());
        }
    }

    /// <summary>Removes a self-removing effect after <see cref="SELF_DESTROY_DELAY"/> seconds.</summary>
    public IEnumerator DestroyParticleTask()
    {
        yield return WaitForSecondsTask(SELF_DESTROY_DELAY);
        // The whole effect goes: the particle object alone would leave its empty root behind.
        Destroy(EffectObject);
    }

    /// <summary>True starts the stream; false ends it at once: no particles left, no destination.</summary>
    public void SetRunningState(bool state)
    {
        if (state)
        {
            ParticleSystem?.Play();
            return;
        }
        ParticleSystem?.Stop(clear: true);
        destinationPoint = null;
    }

    protected override void LateUpdate()
    {
        if (ParticleSystem is not { } system)
            return;
        var frameTime = Host!.Time.FrameDeltaTime;
        if (destinationPoint is { SceneObject.IsDestroyed: true })
            destinationPoint = null;

        if (destinationPoint is { } destination)
        {
            if (transferAvailable)
            {
                particles = TransferParticleSteering.EnsureBuffer(particles, system);
                TransferParticleSteering.Steer(system, particles, destination.Position + destinationPointOffset, frameTime);
            }
            if (Vector2.DistanceSquared(destination.Position, Transform.Position) < TRANSFER_DISTANCE * TRANSFER_DISTANCE)
            {
                transferAvailable = true;
                AdvanceTiming(system, frameTime);
            }
        }
        else if (transferAvailable)
        {
            AdvanceTiming(system, frameTime);
        }
        if (destroyAutomatically && !system.IsAlive())
            Destroy(EffectObject);
    }

    /// <summary>Counts emission time; at <see cref="duration"/> the stream ends and lets go of its destination.</summary>
    private void AdvanceTiming(ParticleSystem system, float frameTime)
    {
        if (duration <= 0f || !system.IsAlive())
            return;
        timeEllapsed += frameTime;
        if (timeEllapsed < duration)
            return;
        timeEllapsed = 0f;
        system.Stop();
        destinationPoint = null;
    }

    private SceneObject EffectObject => Transform.Parent?.SceneObject ?? SceneObject;
}
