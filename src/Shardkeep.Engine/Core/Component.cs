namespace Shardkeep.Engine.Core;

/// <summary>Anything attached to a scene object. Behaviours, renderers and colliders derive from it.</summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name => sceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The host that runs this component, or null while its object is not in a scene.</summary>
    public Hosting.GameHost? Host => sceneObject?.Graph?.Host;

    internal bool IsAttached => sceneObject is not null;

    /// <summary>Set once a non-behaviour component has joined the live graph.</summary>
    internal bool AttachedToGraph { get; set; }

    internal void AttachTo(SceneObject owner) => sceneObject = owner;

    /// <summary>Called once when the component's object first joins a live scene graph and is active.</summary>
    internal virtual void OnAttachedToGraph() { }

    /// <summary>Called when the component's object is destroyed, before it leaves the graph.</summary>
    internal virtual void OnDetachedFromGraph() { }

    /// <summary>Called when the component's object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
