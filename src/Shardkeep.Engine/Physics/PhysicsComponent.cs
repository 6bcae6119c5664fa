using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// A component the physics world keeps track of (bodies and colliders): it joins the world while its
/// object is active in a live scene and leaves it when deactivated or destroyed.
/// </summary>
public abstract class PhysicsComponent : Component
{
    internal PhysicsWorld? World { get; private set; }
    internal bool Registered { get; private set; }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            if (!Registered && Host is { } host)
            {
                World = host.Physics;
                Registered = true;
                AddToWorld(World);
            }
        }
        else
        {
            Unregister();
        }
    }

    internal override void OnDetachedFromGraph() => Unregister();

    private protected abstract void AddToWorld(PhysicsWorld world);

    private protected abstract void RemoveFromWorld(PhysicsWorld world);

    private void Unregister()
    {
        if (!Registered)
            return;
        Registered = false;
        RemoveFromWorld(World!);
    }
}
