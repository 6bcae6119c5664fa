using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// The trigger overlaps and solid contacts of the last two steps. After a step it compares them and
/// calls the behaviours: trigger exits, then trigger enters and stays, then collision enters, each in
/// the order of the colliders' ids. A collider that left the world (deactivated, destroyed, disabled,
/// its body no longer simulated) is simply missing from the new step, so its partners get their exits.
/// </summary>
internal sealed class ContactTracker
{
    private readonly GameHost host;
    private readonly ColliderRegistry registry;
    private PairBuffer triggers = new();
    private PairBuffer lastTriggers = new();
    private PairBuffer collisions = new();
    private PairBuffer lastCollisions = new();

    public ContactTracker(GameHost host, ColliderRegistry registry)
    {
        this.host = host;
        this.registry = registry;
    }

    /// <summary>Tests set this to read every collider's object instead of the world's flag (see <see cref="Listens"/>).</summary>
    public bool ReadObjects { get; set; }

    public PairBuffer Triggers => triggers;
    public PairBuffer Collisions => collisions;

    public void BeginStep()
    {
        (lastTriggers, triggers) = (triggers, lastTriggers);
        (lastCollisions, collisions) = (collisions, lastCollisions);
        triggers.Clear();
        collisions.Clear();
    }

    /// <summary>
    /// A trigger overlap of two colliders, with their ids and slots (−1 for a tilemap) as the caller
    /// has them, so their objects are not read.
    /// </summary>
    public void AddTrigger(Collider a, int aId, int aSlot, Collider b, int bId, int bSlot)
    {
        if (aId > bId)
            (a, b, aId, bId, aSlot, bSlot) = (b, a, bId, aId, bSlot, aSlot);
        ref var pair = ref triggers.Add();
        pair.Key = ContactPair.KeyOf(aId, bId);
        pair.A = a;
        pair.B = b;
        pair.SlotA = aSlot;
        pair.SlotB = bSlot;
    }

    /// <summary>A body's collider <paramref name="mine"/> pressed against <paramref name="other"/>.</summary>
    public void AddCollision(Collider mine, int mineId, int mineSlot, Collider other, int otherSlot, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        ref var pair = ref collisions.Add();
        pair.Key = ContactPair.KeyOf(mineId, other.Id);
        pair.A = mine;
        pair.B = other;
        pair.SlotA = mineSlot;
        pair.SlotB = otherSlot;
        pair.Point = point;
        pair.Normal = normal;
        pair.RelativeVelocity = relativeVelocity;
    }

    public void Deliver()
    {
        triggers.SortUnique();
        collisions.SortUnique();

        var j = 0;
        for (var i = 0; i < lastTriggers.Count; i++)
        {
            ref var pair = ref lastTriggers[i];
            while (j < triggers.Count && triggers[j].Key < pair.Key)
                j++;
            if (j < triggers.Count && triggers[j].Key == pair.Key)
                continue;
            SendTrigger(pair.A, pair.SlotA, pair.B, TriggerPhase.Exit);
            SendTrigger(pair.B, pair.SlotB, pair.A, TriggerPhase.Exit);
        }

        j = 0;
        for (var i = 0; i < triggers.Count; i++)
        {
            ref var pair = ref triggers[i];
            while (j < lastTriggers.Count && lastTriggers[j].Key < pair.Key)
                j++;
            var phase = j < lastTriggers.Count && lastTriggers[j].Key == pair.Key ? TriggerPhase.Stay : TriggerPhase.Enter;
            SendTrigger(pair.A, pair.SlotA, pair.B, phase);
            SendTrigger(pair.B, pair.SlotB, pair.A, phase);
        }

        j = 0;
        for (var i = 0; i < collisions.Count; i++)
        {
            ref var pair = ref collisions[i];
            while (j < lastCollisions.Count && lastCollisions[j].Key < pair.Key)
                j++;
            if (j < lastCollisions.Count && lastCollisions[j].Key == pair.Key)
                continue;
            if (Listens(pair.A, pair.SlotA))
                SendCollision(pair.A, new Collision(pair.B, pair.A, pair.Point, pair.Normal, pair.RelativeVelocity));
            if (Listens(pair.B, pair.SlotB))
                SendCollision(pair.B, new Collision(pair.A, pair.B, pair.Point, -pair.Normal, -pair.RelativeVelocity));
        }
    }

    public bool AreTouching(Collider a, Collider b)
    {
        var key = a.Id < b.Id ? ContactPair.KeyOf(a, b) : ContactPair.KeyOf(b, a);
        return triggers.IndexOf(key) >= 0 || collisions.IndexOf(ContactPair.KeyOf(a, b)) >= 0 || collisions.IndexOf(ContactPair.KeyOf(b, a)) >= 0;
    }

    public bool IsTouchingLayers(Collider collider, int layerMask) =>
        TouchesLayers(triggers, collider, layerMask) || TouchesLayers(collisions, collider, layerMask);

    private static bool TouchesLayers(PairBuffer buffer, Collider collider, int layerMask)
    {
        for (var i = 0; i < buffer.Count; i++)
        {
            ref var pair = ref buffer[i];
            var other = pair.A == collider ? pair.B : pair.B == collider ? pair.A : null;
            if (other is not null && (layerMask & (1 << other.SceneObject.Layer)) != 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the collider's object may have behaviours to call, from the world's flag while the
    /// collider still holds its slot (a callback may have destroyed it, or handed the slot on).
    /// </summary>
    private bool Listens(Collider collider, int slot) =>
        ReadObjects || slot < 0 || registry[slot] != collider || registry.Listens(slot);

    private void SendTrigger(Collider target, int slot, Collider other, TriggerPhase phase)
    {
        if (!Listens(target, slot))
            return;
        var obj = target.SceneObject;
        if (!obj.HasBehaviours || obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
                continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter:
                        behaviour.OnTriggerEnter(other);
                        break;
                    case TriggerPhase.Stay:
                        behaviour.OnTriggerStay(other);
                        break;
                    default:
                        behaviour.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e) when (e is not HostException)
            {
                host.ReportError(e, behaviour, phase switch
                {
                    TriggerPhase.Enter => nameof(Behaviour.OnTriggerEnter),
                    TriggerPhase.Stay => nameof(Behaviour.OnTriggerStay),
                    _ => nameof(Behaviour.OnTriggerExit),
                });
            }
        }
    }

    private void SendCollision(Collider target, in Collision collision)
    {
        var obj = target.SceneObject;
        if (!obj.HasBehaviours || obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
                continue;
            try
            {
                behaviour.OnCollisionEnter(collision);
            }
            catch (Exception e) when (e is not HostException)
            {
                host.ReportError(e, behaviour, nameof(Behaviour.OnCollisionEnter));
            }
        }
    }

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }
}
