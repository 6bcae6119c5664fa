using System.Numerics;

namespace Shardkeep.Engine.Core;

/// <summary>
/// A named object in a scene: a transform, a tag, a layer, an active flag and components.
/// A new object is detached until it is added to a scene graph (directly, by instantiation, or by
/// being parented under an object that is in one); behaviours wake up only then, so a template can
/// build a whole tree before any of it runs.
/// </summary>
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Physics and query layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            // The physics keeps its colliders' layers between steps.
            Transform.Watcher?.NoteMoved(Transform);
        }
    }

    public Transform Transform { get; }
    public SceneGraph? Graph { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool IsPendingDestroy { get; set; }

    /// <summary>Root objects with this flag are kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Name of the scene this object was created in (the survivors keep their original one).</summary>
    public string SceneName { get; internal set; } = "";

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active; kept up to date as flags and parents change.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The list itself, for engine loops that must not box an enumerator.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Whether any behaviour was ever added (components are never taken off), so callers with nothing to call skip the list.</summary>
    internal bool HasBehaviours { get; private set; }

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
            return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the cached hierarchy flag top-down and tells the graph about each change.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = activeSelf && parentActive;
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (now)
            Graph?.OnObjectActivated(this);
        else
            Graph?.OnObjectDeactivated(this);
        foreach (var child in Transform.ChildList)
            child.SceneObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a ready-made component; on a live, active object it wakes at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException($"{component} is already attached");
        component.AttachTo(this);
        components.Add(component);
        if (component is Behaviour && !HasBehaviours)
        {
            HasBehaviours = true;
            // The physics knows which colliders have someone to call back.
            Transform.Watcher?.NoteBehaviours(Transform);
        }
        Graph?.OnComponentAdded(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                results.Add(match);
        }
    }

    /// <summary>Searches this object, then its descendants depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.SceneObject.activeSelf)
                continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every matching component of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            if (includeInactive || child.SceneObject.activeSelf)
                child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Searches this object, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.ChildList)
        {
            if (child.Name == name)
                return child.SceneObject;
        }
        return null;
    }

    /// <summary>A child object created under this one at a local position.</summary>
    public SceneObject CreateChild(string name, Vector2 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = localPosition;
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void OnParentChanged()
    {
        var parentGraph = Transform.Parent?.SceneObject.Graph;
        if (Transform.Parent is null)
        {
            Graph?.AddRoot(this);
        }
        else if (parentGraph is not null && Graph is null)
        {
            RefreshActiveInHierarchy();
            parentGraph.Attach(this);
            return;
        }
        RefreshActiveInHierarchy();
    }

    internal void SetGraph(SceneGraph? graph) => Graph = graph;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Graph = null;
    }

    public override string ToString() => $"'{Name}'";
}
