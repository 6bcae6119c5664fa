using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Game.Traps;

namespace Shardkeep.Tests.Game.Throwables;

/// <summary>Stand-ins for enemies: a root that records its damage, with a hurt box as its child.</summary>
public static class Targets
{
    public static readonly Vector2 HurtBoxSize = new(0.8f, 1.4f);

    /// <summary>
    /// A target whose hurt box (on the "Enemy" layer) is centred on <paramref name="position"/>. With
    /// <paramref name="parented"/> false the hurt box is itself the root and carries the recorder.
    /// </summary>
    public static (DamageRecorder? Recorder, SceneObject HurtBox) Add(SceneGraph graph, Vector2 position, bool trigger = true, TargetBody body = TargetBody.KinematicOnHurtBox, bool parented = true, bool behaviourOnParent = true)
    {
        SceneObject hurtBox;
        DamageRecorder? recorder = null;
        if (parented)
        {
            var root = graph.Create("Target", position);
            if (behaviourOnParent)
                recorder = root.AddComponent<DamageRecorder>();
            if (body == TargetBody.KinematicOnParent)
                root.AddComponent(new Body { Type = BodyType.Kinematic });
            hurtBox = root.CreateChild("HurtBox");
        }
        else
        {
            hurtBox = graph.Create("HurtBox", position);
            recorder = hurtBox.AddComponent<DamageRecorder>();
        }
        hurtBox.Layer = PhysicsLayerNames.EnemyLayer;
        if (body is TargetBody.KinematicOnHurtBox or TargetBody.Dynamic)
            hurtBox.AddComponent(new Body { Type = body == TargetBody.Dynamic ? BodyType.Dynamic : BodyType.Kinematic, GravityScale = 0f });
        hurtBox.AddComponent(new BoxCollider { Size = HurtBoxSize, IsTrigger = trigger });
        return (recorder, hurtBox);
    }
}
